/*
 * Plays whole quests in the booted lobby and checks what they leave in the home, the resources,
 * the events and the saved files. A test builds a story with the helpers of QuestFixture, opens
 * the lobby over it, starts quests through the controller and steps frames until a dialogue, an
 * unlock or a scene change is reached. Finishing a quest activates those bound to it, and the
 * controller counts as busy until these activations end too. Changes made during such a chain are
 * stored only after it, so saved values are read one frame later.
 */
using System.Numerics;
using Game.Tests.Support;
using Qelvar.GameCore;
using static Game.Tests.Story.QuestFixture;
using T = Qelvar.GameCore.QuestSceneType;

namespace Game.Tests.Story;

/// <summary>Quests in the lobby as the game opens it, with stories of the tests.</summary>
public class QuestLobbyTests : IDisposable
{
    LobbyFixture? _lobby;

    public void Dispose() => _lobby?.Dispose();

    /// <summary>
    /// Call it once per test, as Dispose takes down only the lobby held last.
    /// </summary>
    LobbyFixture Open(DaysList story, int? stars = null, int? gold = null) => _lobby = new LobbyFixture(story, stars, gold);


    /// <summary>Taps the dialogue window shown now until its command goes on (at most a few taps).</summary>
    static void TapThrough(LobbyFixture lobby)
    {
        // The casts and the first check fail at once when no window is shown, so wait for the
        // dialogue before calling this.
        var dialog = (SimpleDialog)lobby.Dialogues.CurrentDialog!;
        Assert.True(dialog.SceneObject.ActiveSelf);
        dialog.Click();
        // A first tap need not release the command, so a second follows only while the window
        // still waits. One tap too many could land on whatever comes next.
        if (dialog.IsWaiting) dialog.Click();
        Assert.False(dialog.IsWaiting);
    }

    /// <summary>
    /// Three quests chained by their bindings run from an empty save: Welcome is free, Fence costs
    /// one star and NameTheCat ten gold. Each one done unlocks the next, whose activation plays
    /// before the player may start it.
    /// </summary>
    [Fact]
    public void A_fixture_story_of_three_quests_runs_from_a_new_save_through_costs_commands_dialogues_and_unlocks()
    {
        var welcome = Q("Welcome",
            activation: [Queue(S(T.Person_show, "Hero"), S(T.DialogueShowPerson, "welcome_text", StoryArt.PortraitPath("Hero"), "lobby", "hero_name"), S(T.DialogueClose))],
            main: [Queue(S(T.PersonTeleport, "Hero", "2", "5", "False"), S(T.PersonMove, "Hero", "3", "5", "True"),
                S(T.SetObjectState, "House", "Repaired", "True"), S(T.DialogueShowSimple, "house_done"), S(T.DialogueClose))]);
        var lead = S(T.PersonTeleport, "Friend", "8", "8", "False");
        // Makes this command start the queue at index 1, Friend's walk, beside the rest of the
        // main queue. StopParallels later brings that walk to its end before the two persons talk.
        lead.ParallelQueuePosition = 1;
        var fence = Q("Fence", 1, after: ["Welcome"],
            activation: [Queue(S(T.CloudBlob, "fence_hint", "Hero"))],
            main: [Queue(lead, S(T.SetObjectState, "Fence", "Fixed", "True"), S(T.StopParallels),
                    S(T.DialogueShowTwoPersons, "fence_done", StoryArt.PortraitPath("Hero"), "lobby", "hero_name", StoryArt.PortraitPath("Friend"), "lobby", "friend_name", "False"),
                    S(T.DialogueClose)),
                Queue(S(T.Person_show, "Friend"), S(T.PersonMove, "Friend", "8", "1", "True"), S(T.PersonLookAt, "Friend", "90", "False"))]);
        // The phone call of the activation closes itself after 1.5 s, so no tap is needed for it.
        var name = Q("NameTheCat", 10, CostType.Gold, ["Fence"],
            activation: [Queue(S(T.PhoneCall_show, StoryArt.PortraitPath("Friend"), "lobby", "friend_name"), S(T.WaitForTime, "1,5"), S(T.PhoneCall_close))],
            main: [Queue(S(T.DialogueInput, "name_prompt", "username"), S(T.SetAnimalState, "Cat", "2"), S(T.BlackCircle, "day_end"))]);
        // The star and the gold are exactly the costs, so both must end at zero.
        var lobby = Open(Days(welcome, Day("Day1", false, (welcome, 30), (fence, 30), (name, 40))), stars: 1, gold: 10);

        // The first lobby visit of a new player plays the first quest's activation: Hero shows and speaks.
        Assert.Equal("Welcome", lobby.Quests.CurrentActivatedQuest?.Name);
        // Both the kind of window and its visibility are asked for, since the controller may hold
        // a dialogue that is not shown.
        Assert.True(lobby.RunUntil(() => lobby.Dialogues.CurrentDialog is PersonDialog { SceneObject.ActiveSelf: true }, 300), "the first dialogue never came");
        var person = (PersonDialog)lobby.Dialogues.CurrentDialog!;
        Assert.NotNull(person._personImage!.sprite);
        Assert.True(lobby.Field.GetIsoFieldObjectByName("Hero")!.SceneObject.ActiveSelf);
        TapThrough(lobby);
        Assert.True(lobby.RunUntil(() => !lobby.Quests.IsActiveQuest));
        Assert.Equal(QuestStatus.Active, lobby.Quests.GetQuestByName("Welcome")!.QuestStatus);

        // Welcome: a walk, the house repaired (waited for), a dialogue.
        Assert.True(lobby.Quests.MakeQuest("Welcome"));
        // PersonDialog is a SimpleDialog too, so it is ruled out to be sure that this is the plain
        // house_done window.
        Assert.True(lobby.RunUntil(() => lobby.Dialogues.CurrentDialog is SimpleDialog { SceneObject.ActiveSelf: true } d && d is not PersonDialog, 900), "the house was never repaired");
        Assert.Equal("Repaired", ((IsoStaticFieldObject)lobby.Field.GetIsoFieldObjectByName("House")!).CurrentState);
        // Hero was put at (2, 5) and walked to (3, 5) before the house changed, as that move is
        // waited for.
        Assert.Equal(new Vector2(3, 5), ((IsoPersonFieldObject)lobby.Field.GetIsoFieldObjectByName("Hero")!).IsoPosition);
        TapThrough(lobby);
        // Fence unlocked: its activation's cloud goes by itself.
        Assert.True(lobby.RunUntil(() => lobby.Quests.CurrentActivatedQuest?.Name == "Fence"));
        Assert.True(lobby.Cloud.IsShown);
        Assert.True(lobby.RunUntil(() => !lobby.Quests.IsActiveQuest, 400));

        // Fence, for the player's one star: the fence fixed while Friend walks, fast-forwarded, then two persons talk.
        Assert.True(lobby.Quests.MakeQuest("Fence"));
        Assert.True(lobby.RunUntil(() => lobby.Dialogues.CurrentDialog is TwoPersonsDialog { SceneObject.ActiveSelf: true }, 900), "the two persons never talked");
        // The fast-forward must have given the normal speed back by the time the dialogue shows.
        Assert.Equal(1f, Time.timeScale);
        // Friend began at (8, 8). Standing at the walk's target proves that the parallel queue was
        // finished and not just cut off.
        Assert.Equal(new Vector2(8, 1), ((IsoPersonFieldObject)lobby.Field.GetIsoFieldObjectByName("Friend")!).IsoPosition);
        Assert.Equal("Fixed", ((IsoStaticFieldObject)lobby.Field.GetIsoFieldObjectByName("Fence")!).CurrentState);
        Assert.Equal(1, lobby.Value(ResourceManager.Stars));   // paid, stored when the chain ends
        TapThrough(lobby);
        // Idle comes only after NameTheCat's activation, so this wait includes the phone call.
        Assert.True(lobby.RunUntil(() => !lobby.Quests.IsActiveQuest, 400), "the phone call never ended");
        lobby.Step();   // the lock released, the waiting saves are written in the next frame
        Assert.Equal(0, lobby.Value(ResourceManager.Stars));

        // Naming the cat, for ten gold: the player types a name, the cat becomes the player's, the day ends.
        Assert.False(lobby.Quests.MakeQuest("Welcome"));
        Assert.True(lobby.Quests.MakeQuest("NameTheCat"));
        // No frame is stepped after the start: the input window is the first command and shows
        // within MakeQuest.
        var input = (InputDialog)lobby.Dialogues.CurrentDialog!;
        input._input!.text = "Ann";
        input.Click();
        // The tap also runs the cat's command, so the circle is already there without a frame in
        // between.
        Assert.NotNull(lobby.Dialogues.Circle);
        Assert.True(lobby.RunUntil(() => !lobby.Quests.IsActiveQuest, 600), "the black circle never opened again");
        lobby.Step();

        // The records stand in the order in which the quests were unlocked.
        Assert.Equal(Json(("Welcome", QuestStatus.Success), ("Fence", QuestStatus.Success), ("NameTheCat", QuestStatus.Success)), File.ReadAllText(lobby.QuestsFile));
        Assert.Equal((0, 0), (lobby.Value(ResourceManager.Stars), lobby.Value(ResourceManager.Gold)));
        // The command's parameter "username" is stored under a key with the prefix "special_".
        Assert.Equal("Ann", PlayerPrefs.GetString("special_username"));
        Assert.Contains("\"Name\":\"Cat\",\"State\":2", File.ReadAllText(Path.Combine(lobby.DataFolder, AnimalResource.FileName)));
        var home = File.ReadAllText(Path.Combine(lobby.DataFolder, IsoResource.FileName));
        Assert.Contains("{\"Name\":\"House\",\"State\":\"Repaired\"}", home);
        Assert.Contains("{\"Name\":\"Fence\",\"State\":\"Fixed\"}", home);
        // Each quest reports once when added and once when done, and Fence is added only after
        // Welcome is done. The filter drops the other events, such as those of popups.
        Assert.Equal(new[] { "quest_Welcome_added", "quest_Welcome_done", "quest_Fence_added", "quest_Fence_done", "quest_NameTheCat_added", "quest_NameTheCat_done" },
            lobby.Events.Where(e => e.StartsWith("quest_")));
        Assert.Null(lobby.Quests.GetCurrentDay());   // no main quest is left
        Assert.Equal(0, lobby.Quests.GetCurrentProgress());
    }

    /// <summary>The first quest Fence, quick to activate, runs the scenes given and unlocks Roof, whose activation waits 1 s.</summary>
    static DaysList LevelStory(params QuestScene[] fenceMain)
    {
        // Fence costs nothing, so these tests need no stars.
        var fence = Q("Fence", activation: [Queue(S(T.CameraSetZoom, "5"))], main: [Queue(fenceMain)]);
        return Days(fence, Day("Day1", false, (fence, 50), (Q("Roof", after: ["Fence"], activation: [Queue(S(T.WaitForTime, "1"))]), 50)));
    }

    /// <summary>
    /// The level command comes first but the fence is still set after it, as the scene changes only
    /// when the quest has ended. Roof is unlocked while the lobby is being left, so its activation
    /// is put off and saved, and plays on the return.
    /// </summary>
    [Fact]
    public void A_level_started_by_a_quest_starts_once_and_the_activations_it_unlocked_wait_stored_for_the_next_lobby_visit()
    {
        var lobby = Open(LevelStory(S(T.PlayNextLevel), S(T.SetObjectState, "Fence", "Fixed", "False")));
        Assert.True(lobby.RunUntil(() => !lobby.Quests.IsActiveQuest));
        var quests = lobby.Quests;
        // Neither command waits, so the whole quest runs inside this call and the checks below
        // need no frame.
        Assert.True(quests.MakeQuest("Fence"));
        Assert.True(lobby.Boot.Scenes.IsSwitching);
        Assert.Equal(MatchThreeScene.SceneName, lobby.Boot.Scenes.TargetSceneName);
        Assert.Equal(new[] { "Roof" }, quests.DeferredActivations.Select(q => q.Name));
        Assert.Null(quests.CurrentActivatedQuest);
        Assert.False(quests.IsActiveQuest);
        // With the lock released the waiting saves can be written, which happens in the step
        // below.
        Assert.False(lobby.Resources.IsLock);
        lobby.Step();
        Assert.Equal(Json(("Fence", QuestStatus.Success), ("Roof", QuestStatus.Activation)), File.ReadAllText(lobby.QuestsFile));

        Assert.True(lobby.RunUntil(() => lobby.Boot.Scenes.CurrentSceneName == MatchThreeScene.SceneName && !lobby.Boot.Scenes.IsSwitching, 300));
        // Still in activation inside the level: the put-off commands need the lobby's home.
        Assert.Equal(QuestStatus.Activation, quests.GetQuestByName("Roof")!.QuestStatus);
        Assert.True(lobby.Boot.Scenes.LoadScene(HomeScene.SceneName));
        // Finds the field, camera and dialogues again, as the earlier ones belonged to the scene
        // that was left.
        lobby.WaitForLobby();
        Assert.Equal("Roof", quests.CurrentActivatedQuest?.Name);
        Assert.True(lobby.RunUntil(() => !quests.IsActiveQuest, 300));
        Assert.Equal(QuestStatus.Active, quests.GetQuestByName("Roof")!.QuestStatus);
        // One load event over the whole trip shows that neither the deferral nor the return
        // started the level again.
        Assert.Equal(1, lobby.Events.Count(e => e == MatchThreeScene.SceneName + "_load"));
    }

    /// <summary>
    /// Locks are counted, not switched: a running quest holds one and an open popup another.
    /// Closing the popup therefore goes from 2 to 1 and leaves the camera locked for the quest.
    /// </summary>
    [Fact]
    public void While_a_quest_runs_the_camera_takes_no_touches_and_after_it_does()
    {
        var lobby = Open(LevelStory(S(T.WaitForTime, "1")));
        Assert.True(lobby.RunUntil(() => !lobby.Quests.IsActiveQuest));
        Assert.Equal(0, lobby.Camera.LockCount);
        lobby.Quests.MakeQuest("Fence");
        Assert.Equal(1, lobby.Camera.LockCount);
        lobby.Boot.Popups.OpenPopup(PopupTemplates.SamplePopup);
        Assert.Equal(2, lobby.Camera.LockCount);
        lobby.Boot.Popups.CloseAllPopups();
        Assert.True(lobby.RunUntil(() => lobby.Quests.CurrentActivatedQuest?.Name == "Roof", 300));
        Assert.Equal(1, lobby.Camera.LockCount);   // the quest done, the activation it unlocked running
        Assert.True(lobby.RunUntil(() => !lobby.Quests.IsActiveQuest, 300));
        Assert.Equal(0, lobby.Camera.LockCount);
    }

    /// <summary>
    /// The level command is followed by a wait of 1 s. Right after the boot the activation is still
    /// in that wait and no switch has begun; once the switch comes, the quest is already active.
    /// </summary>
    [Fact]
    public void A_level_asked_for_by_an_activation_starts_when_that_activation_ends()
    {
        var first = Q("Fence", activation: [Queue(S(T.PlayNextLevel), S(T.WaitForTime, "1"))]);
        var lobby = Open(Days(first, Day("Day1", false, (first, 100))));
        Assert.False(lobby.Boot.Scenes.IsSwitching);
        Assert.True(lobby.RunUntil(() => lobby.Boot.Scenes.IsSwitching, 120), "the level never started");
        Assert.Equal(QuestStatus.Active, lobby.Quests.GetQuestByName("Fence")!.QuestStatus);
    }
}
