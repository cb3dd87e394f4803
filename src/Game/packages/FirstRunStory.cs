using System.Globalization;
using T = Qelvar.GameCore.QuestSceneType;

namespace Qelvar.GameCore;

/// <summary>
/// The game's story, as the days list of its settings. Day one: Hero and Friend arrive at the old home (the first
/// quest's activation only starts level 1, from the boot screen; its main run, back from that level, tells the
/// arrival and starts level 2), the house is repaired (no level), the fence is fixed (the lobby tutorial's card),
/// the cat gets its name (paid with gold, then a level) and the roof is chosen; a side day paints the bench, and the
/// roof waits for both the cat and the bench. A last day holds the quest that ends the story for now. Together the
/// quests use every command of the interpreter; their texts are in both text tables.
/// </summary>
public static class FirstRunStory
{
    public const string FirstQuest = LobbyTutorial.FirstQuest;
    public const string SecondQuest = LobbyTutorial.SecondQuest;
    public const string FenceQuest = "FixTheFence";
    public const string CatQuest = "NameTheCat";
    public const string BenchQuest = "PaintTheBench";
    public const string RoofQuest = "NewRoof";
    /// <summary>The quest the story stops at: while it is the day's, the tablet says the story goes on later.</summary>
    public const string FinishQuest = "StoryGoesOn";
    public const string ComicPath = StoryArt.ComicPath;

    const string Lobby = GamePackages.Lobby;

    /// <summary>The portraits the story's dialogues and calls name.</summary>
    static string Portrait(string person) => StoryArt.PortraitPath(person);

    static QuestScene S(T type, params string[] parameters) => new(type, parameters);

    static QuestScene Parallel(int queue, T type, params string[] parameters) => new(type, parameters) { ParallelQueuePosition = queue };

    static QuestSceneQueue Queue(params QuestScene[] scenes) => new(scenes);

    /// <summary>A decimal as the quest data write it ("," as the decimal mark).</summary>
    static string D(float value) => value.ToString("0.###", CultureInfo.InvariantCulture).Replace('.', ',');

    /// <summary>The camera's place over a tile of the home.</summary>
    static (string x, string y) Over(float x, float y)
    {
        var p = HomePainter.Iso(x, y);
        return (D(p.X), D(p.Y));
    }

    static QuestScene Person(string text, string person, string nameKey) => S(T.DialogueShowPerson, text, Portrait(person), Lobby, nameKey);

    /// <summary>The story's days, a fresh copy each call (the settings own theirs).</summary>
    public static DaysList Days()
    {
        var centre = Over(5, 5);
        var house = Over(4, 3);

        var first = new QuestAsset
        {
            Name = FirstQuest,
            Title = "quest_arrival",
            Cost = 0,
            Icon = new BundleObject(Lobby, Portrait("Hero"), "Hero"),
            // From the boot screen: only level 1.
            ActivationQuestSceneQueue = { Queue(S(T.PlayNextLevel)) },
            QuestSceneQueue =
            {
                Queue(
                    S(T.Comics_show, ComicPath, Lobby, "True"),
                    S(T.Comics_close),
                    S(T.BlackCircleIn),
                    S(T.BlackCircleText, "story_arrival"),
                    S(T.BlackCircleOut),
                    S(T.CameraSetPosition, centre.x, centre.y),
                    S(T.CameraSetZoom, "5"),
                    S(T.PersonTeleport, "Hero", "2", "6", "True", "5", "1"),
                    S(T.Person_show, "Hero"),
                    Person("story_hero_hello", "Hero", "hero_name"),
                    S(T.Person_show, "Friend", "True", "5", "1"),
                    S(T.DialogueShowTwoPersons, "story_friend_hello", Portrait("Hero"), Lobby, "hero_name", Portrait("Friend"), Lobby, "friend_name", "False"),
                    S(T.DialogueClose),
                    S(T.PersonMove, "Hero", "3", "5", "True"),
                    S(T.PersonLookAt, "Hero", "90"),
                    S(T.CloudBlob, "story_hero_think", "Hero"),
                    S(T.PlayNextLevel)),
            },
        };
        var repair = new QuestAsset
        {
            Name = SecondQuest,
            Title = "quest_repair",
            Cost = 1,
            Icon = new BundleObject(Lobby, Portrait("Friend"), "Friend"),
            BindingQuestsNames = { FirstQuest },
            ActivationQuestSceneQueue = { Queue(S(T.CameraSetDefaulZoom)) },
            QuestSceneQueue =
            {
                Queue(
                    S(T.PhoneCall_show, Portrait("Friend"), Lobby, "friend_name"),
                    S(T.WaitForTime, "1,5"),
                    S(T.PhoneCall_close),
                    S(T.CameraMoveAndZoom, house.x, house.y, "4,5", "1", "True"),
                    S(T.SetObjectState, "House", "Repaired", "True"),
                    Person("story_house_done", "Hero", "hero_name"),
                    S(T.DialogueClose)),
            },
        };
        // The lobby tutorial's card: its activation is empty, so its card is in the tablet at once.
        var fence = new QuestAsset
        {
            Name = FenceQuest,
            Icon = new BundleObject(Lobby, Portrait("Hero"), "Hero"),
            Title = "quest_fence",
            Cost = 1,
            BindingQuestsNames = { SecondQuest },
            QuestSceneQueue =
            {
                Queue(
                    S(T.CameraFollowPerson, "Hero", "True", "5", "0,8"),
                    S(T.PersonMove, "Hero", "4", "5", "True"),
                    S(T.CameraFollowPersonStop),
                    S(T.SetObjectState, "Fence", "Fixed", "True"),
                    S(T.PersonShowAnimation, "Hero", "Wave"),
                    S(T.DialogueShowSimple, "story_fence_done"),
                    S(T.DialogueClose)),
            },
        };
        var cat = new QuestAsset
        {
            Name = CatQuest,
            Icon = new BundleObject(Lobby, Portrait("Friend"), "Friend"),
            Title = "quest_cat",
            CostType = CostType.Gold,
            Cost = 100,
            BindingQuestsNames = { FenceQuest },
            QuestSceneQueue =
            {
                Queue(
                    S(T.Person_show, "Cat"),
                    S(T.DialogueInput, "story_cat_name", "catname"),
                    S(T.SetAnimalState, "Cat", "2"),
                    S(T.PersonShowAnimation, "Friend", "Dance"),
                    S(T.WaitForTime, "1"),
                    S(T.PersonStopLoopAnimation, "Friend"),
                    S(T.GiveReward),
                    // The first daily bonus: from now on it comes once a day by itself.
                    S(T.OpenPopup, DailyBonusPopup.PopupName),
                    S(T.PlayNextLevel)),
            },
        };
        var bench = new QuestAsset
        {
            Name = BenchQuest,
            Icon = new BundleObject(Lobby, Portrait("Friend"), "Friend"),
            Title = "quest_bench",
            Cost = 1,
            BindingQuestsNames = { FenceQuest },
            QuestSceneQueue =
            {
                Queue(
                    S(T.SetObjectState, "Bench", "Painted", "True"),
                    S(T.DialogueShowSimple, "story_bench_done"),
                    S(T.DialogueClose),
                    S(T.OpenPopup, HelpStarsPopup.PopupName)),
            },
        };
        // The roof waits for the cat and the bench; Friend walks off meanwhile, the rest hurried along.
        var roof = new QuestAsset
        {
            Name = RoofQuest,
            Icon = new BundleObject(Lobby, Portrait("Hero"), "Hero"),
            Title = "quest_roof",
            Cost = 2,
            BindingQuestsNames = { CatQuest, BenchQuest },
            QuestSceneQueue =
            {
                Queue(
                    Parallel(1, T.CameraSetDefaulZoom),
                    S(T.StopParallels),
                    S(T.SetObjectState, "House", "NewRoof", "True"),
                    S(T.SelectObject, "House"),
                    S(T.Person_hide, "Friend"),
                    S(T.BlackCircle, "story_day_end"),
                    S(T.PlayNextLevel)),
                Queue(S(T.PersonMove, "Friend", "8", "1", "True")),
            },
        };
        var goesOn = new QuestAsset
        {
            Name = FinishQuest,
            Icon = new BundleObject(Lobby, ComicPath, "Comic"),
            Title = "quest_goes_on",
            Cost = 3,
            BindingQuestsNames = { RoofQuest },
            QuestSceneQueue = { Queue(S(T.DialogueShowSimple, "story_goes_on"), S(T.DialogueClose)) },
        };
        return new DaysList
        {
            FirstActiveQuest = first,
            Days =
            {
                new DayAsset { Name = "Arrival", Title = "day_arrival", Quests = { first, repair, fence, cat, roof }, QuestsPercentage = { 20, 20, 20, 20, 20 } },
                new DayAsset { Name = "Garden", Title = "day_garden", Side = true, PreviousDayName = "Arrival", Quests = { bench }, QuestsPercentage = { 100 } },
                new DayAsset { Name = "Later", Title = "day_later", PreviousDayName = "Arrival", Quests = { goesOn }, QuestsPercentage = { 100 } },
            },
        };
    }
}
