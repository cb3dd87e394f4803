/*
 * Checks the shipped story data without playing it: the default settings give the list of days,
 * and a quest loader turns it into quests with their command queues. The helpers flatten those
 * queues into single commands, from which the tests gather text keys and picture paths to look up
 * in the localization tables and packages. A broken link, missing translation or absent picture
 * therefore fails here rather than in the middle of a game. The loaded data is static and shared
 * by the tests, which only read it.
 */
using Qelvar.GameCore;
using T = Qelvar.GameCore.QuestSceneType;

namespace Game.Tests.Story;

/// <summary>The story the game ships: its quests' chain, commands, texts and pictures.</summary>
public sealed class FirstRunStoryTests
{
    static readonly DaysList Story = GameSettingsData.Default().DaysList;
    /// <summary>
    /// Must stay below Story: static fields are initialised in the order they are written, and the
    /// loader would otherwise be given null.
    /// </summary>
    static readonly QuestLoader Loaded = new(Story, null);

    /// <summary>
    /// Takes the activation queue first, then the quest's own, so a check over Scenes covers both.
    /// </summary>
    static IEnumerable<QuestScene> Scenes(QuestModel quest) =>
        quest.ActivationQuestSceneQueue.Concat(quest.QuestSceneQueue).SelectMany(q => q.ScenesQueue);

    static IEnumerable<QuestScene> AllScenes => Loaded.LoadedQuests.SelectMany(Scenes);

    [Fact]
    public void Every_quest_is_reached_from_the_first_through_a_chain_with_a_quest_bound_to_two_and_the_last_day_holds_the_finish()
    {
        var first = Loaded.LoadedQuestModelByName[Story.FirstActiveQuest!.ObjectName];
        Assert.Equal(LobbyTutorial.FirstQuest, first.Name);
        // Walks the chain breadth first. Add returns false for a name already seen, so quests that
        // share a successor are visited once and a loop cannot run forever. A next name that no
        // loaded quest bears fails at the lookup.
        var reached = new HashSet<string> { first.Name };
        var next = new Queue<QuestModel>([first]);
        while (next.TryDequeue(out var quest))
            foreach (var name in quest.NextQuestsNames)
                if (reached.Add(name)) next.Enqueue(Loaded.LoadedQuestModelByName[name]);
        // Both sides are sorted because the order of visiting does not matter; a quest left out of
        // the chain, or two quests with one name, breaks the equality.
        Assert.Equal(Loaded.LoadedQuests.Select(q => q.Name).Order(), reached.Order());
        // Every binding names a known quest, and one quest waits for two.
        Assert.All(Loaded.LoadedQuests.SelectMany(q => q.BindingQuestsNames), b => Assert.Contains(b, Loaded.LoadedQuestModelByName.Keys));
        Assert.Contains(Loaded.LoadedQuests, q => q.BindingQuestsNames.Count == 2);
        // Only the first quest may be free of bindings; any other without one would not wait for
        // an earlier quest.
        Assert.Equal([LobbyTutorial.FirstQuest], Loaded.LoadedQuests.Where(q => q.BindingQuestsNames.Count == 0).Select(q => q.Name));
        Assert.Equal(LobbyTutorial.SecondQuest, Loaded.LoadedQuestModelByName[LobbyTutorial.SecondQuest].Name);

        Assert.Contains(Story.Days, d => d.Side);
        var last = Story.Days[^1];
        Assert.False(last.Side);
        Assert.Equal([GameSettingsData.Default().questFinishClass], last.Quests.Select(q => q.Name));
        // Percentages are matched to quests by count, and each day's must add up to exactly 100.
        Assert.All(Story.Days, d => Assert.Equal(d.Quests.Count, d.QuestsPercentage.Count));
        Assert.All(Story.Days, d => Assert.Equal(100, d.QuestsPercentage.Sum()));
        Assert.Contains(Loaded.LoadedQuests, q => q.CostType == CostType.Gold);
    }

    [Fact]
    public void The_first_quests_activation_only_starts_level_one_and_the_second_quest_starts_no_level()
    {
        var first = Loaded.LoadedQuestModelByName[LobbyTutorial.FirstQuest];
        // Exactly one command in the whole activation, so anything added before or after the level
        // start fails.
        Assert.Equal([T.PlayNextLevel], first.ActivationQuestSceneQueue.SelectMany(q => q.ScenesQueue).Select(s => s.questSceneType));
        Assert.Contains(first.QuestSceneQueue.SelectMany(q => q.ScenesQueue), s => s.questSceneType == T.PlayNextLevel);
        Assert.DoesNotContain(Scenes(Loaded.LoadedQuestModelByName[LobbyTutorial.SecondQuest]), s => s.questSceneType == T.PlayNextLevel);
    }

    [Fact]
    public void Together_the_quests_use_every_command()
    {
        var used = AllScenes.Select(s => s.questSceneType).ToHashSet();
        // A command in the enum that no quest uses fails here, so a new one must also appear in
        // the story and the count below must be raised.
        Assert.Equal(Enum.GetValues<T>().Order(), used.Order());
        Assert.Equal(35, used.Count);
    }

    /// <summary>The text keys of the story and the lobby: titles, days, the commands' texts and names, the tutorial's bubbles.</summary>
    static IEnumerable<string> TextKeys()
    {
        foreach (var quest in Loaded.LoadedQuests) yield return quest.Title;
        foreach (var day in Story.Days) yield return day.Title;
        foreach (var scene in AllScenes)
        {
            var p = scene.parameters;
            // Positions of the parameters that are text keys. For two persons the layout is text,
            // picture, package, name, picture, package, name, hence 0, 3 and 6. Commands not
            // listed yield nothing, so a new command with a text has to be added here to be
            // checked.
            int[] positions = scene.questSceneType switch
            {
                T.DialogueShowSimple or T.CloudBlob or T.BlackCircleText or T.BlackCircle or T.DialogueInput => [0],
                T.DialogueShowPerson => [0, 3],
                T.DialogueShowTwoPersons => [0, 3, 6],
                T.PhoneCall_show => [2],
                _ => [],
            };
            foreach (var i in positions) yield return p[i];
        }
        // The lobby's bubbles are not part of the quest data, so their keys are listed by hand.
        yield return "tutorial_lobby_tablet";
        yield return "tutorial_lobby_quest";
        yield return "tutorial_lobby_play";
    }

    [Theory]
    [InlineData(LocalizationManager.English)]
    [InlineData(LocalizationManager.Russian)]
    public void Every_text_key_of_the_story_is_in_both_tables(string language)
    {
        var path = "Localization/" + language + ".Localization";
        var table = LocalizationManager.ReadTable(Assets.LoadText(path), path);
        // Keys are lowered before the lookup, so a key's case in the story does not matter.
        // Collecting the missing ones into a list makes a failure name them.
        var missing = TextKeys().Select(k => k.ToLowerInvariant()).Distinct().Where(k => !table.ContainsKey(k)).ToList();
        Assert.Empty(missing);
        // The tutorial's bubble keys are the ones the lobby's template carries.
        Assert.True(table.ContainsKey("tutorial_lobby_tablet"));
    }

    [Fact]
    public void Every_picture_the_story_names_is_in_its_package()
    {
        var pictures = new List<(string path, string package)>();
        foreach (var quest in Loaded.LoadedQuests)
            if (!string.IsNullOrEmpty(quest.Icon.FullPath)) pictures.Add((quest.Icon.FullPath, quest.Icon.BundleName));
        foreach (var scene in AllScenes)
        {
            var p = scene.parameters;
            // Positions of picture paths; the parameter right after each path is its package,
            // which is why the loop below reads i and i + 1.
            int[] positions = scene.questSceneType switch
            {
                T.DialogueShowPerson => [1],
                T.DialogueShowTwoPersons => [1, 4],
                T.PhoneCall_show or T.Comics_show => [0],
                _ => [],
            };
            foreach (var i in positions) pictures.Add((p[i], p[i + 1]));
        }
        // Makes sure the gathering found the comic, so that the loop below cannot pass on an empty
        // list.
        Assert.Contains(pictures, p => p.path == StoryArt.ComicPath);
        foreach (var (path, package) in pictures.Distinct())
        {
            var files = GamePackages.Files(package);
            Assert.True(files.ContainsKey(path), $"the package {package} has no picture {path}");
            // Decoding goes beyond the name check: the file must be a readable PNG with a width.
            Assert.True(PngCodec.Decode(files[path]).Width > 0);
        }
    }
}
