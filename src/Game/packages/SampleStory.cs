using T = Qelvar.GameCore.QuestSceneType;

namespace Qelvar.GameCore;

/// <summary>
/// A sample quest for developers (the window's --quest SampleQuest plays it; the game's own story never names it):
/// Hero appears and speaks with his portrait, walks to the house, the house is repaired, and Hero speaks again.
/// It lives on a side day of its own, added to the game's story only for such a run.
/// </summary>
public static class SampleStory
{
    public const string SampleQuest = "SampleQuest";
    public const string HelloKey = "sample_hello";
    public const string DoneKey = "sample_done";
    public const string HeroNameKey = "hero_name";

    static QuestScene S(T type, params string[] parameters) => new(type, parameters);

    /// <summary>The sample quest's asset.</summary>
    public static QuestAsset Quest()
    {
        string portrait = StoryArt.PortraitPath("Hero");
        return new QuestAsset
        {
            Name = SampleQuest,
            Title = "sample_title",
            QuestSceneQueue =
            {
                new QuestSceneQueue(
                    S(T.PersonTeleport, "Hero", "2", "6", "False"),
                    S(T.Person_show, "Hero"),
                    S(T.DialogueShowPerson, HelloKey, portrait, GamePackages.Lobby, HeroNameKey),
                    S(T.DialogueClose),
                    S(T.PersonMove, "Hero", "3", "5", "True"),
                    S(T.SetObjectState, "House", "Repaired", "True"),
                    S(T.DialogueShowPerson, DoneKey, portrait, GamePackages.Lobby, HeroNameKey),
                    S(T.DialogueClose)),
            },
        };
    }

    /// <summary>The story with the sample's side day added after its days (the story itself is not changed).</summary>
    public static DaysList AddTo(DaysList? story) => new()
    {
        FirstActiveQuest = story?.FirstActiveQuest,
        Days = (story?.Days ?? []).Append(new DayAsset { Name = "Samples", Side = true, Quests = { Quest() }, QuestsPercentage = { 0 } }).ToList(),
    };

    /// <summary>Plays the quest with a developer start once the lobby is shown and its quests are built (once).</summary>
    public static void PlayWhenLobbyShown(World world, string questName)
    {
        var o = new SceneObject("QuestStarter");
        world.KeepAcrossSceneLoads(o);
        o.AddComponent<Starter>().quest = questName;
    }

    sealed class Starter : Component
    {
        [Runtime] public string quest = "";

        protected internal override void Update()
        {
            var loader = Loader.Instance;
            if (loader?.QuestController is not { } quests || loader.SceneLoader is not { } scenes) return;
            if (scenes.CurrentSceneName != HomeScene.SceneName || scenes.IsSwitching || quests.IsActiveQuest) return;
            if (World.FindObjectOfType<IsoField>() is not { IsLoaded: true }) return;
            quests.MakeQuestDebug(quest);
            World.Destroy(SceneObject);
        }
    }
}
