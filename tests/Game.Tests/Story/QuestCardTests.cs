/*
 * Checks a single quest card against a running lobby, without the tablet around it. The
 * constructor opens a story of two quests and waits until Fence is active and nothing runs, so
 * each test starts with a quest that its five stars can pay for. Card then builds the widgets and
 * binds a clone to a quest. Its look is settled by the quest's state at that moment, so a test
 * brings the quest and the resources into the wanted state before making the card.
 */
using Game.Tests.Support;
using Qelvar.GameCore;
using static Game.Tests.Story.QuestFixture;
using T = Qelvar.GameCore.QuestSceneType;

namespace Game.Tests.Story;

/// <summary>The quest card of the tablet, made by code over the lobby.</summary>
public class QuestCardTests : IDisposable
{
    readonly LobbyFixture _lobby;

    public QuestCardTests()
    {
        // Costs 3 stars, and its activation is a lone camera command, so the wait in the
        // constructor is short.
        var fence = Q("Fence", 3, activation: [Queue(S(T.CameraSetZoom, "5"))], main: [Queue(S(T.WaitForTime, "1"))]);
        fence.Icon = new BundleObject("lobby", "Cards/Fence.png");
        var roof = Q("Roof", after: ["Fence"], main: [Queue(S(T.WaitForTime, "1"))]);
        _lobby = new LobbyFixture(Days(fence, Day("Day1", false, (fence, 50), (roof, 50))), stars: 5);
        // Without this wait Fence would still be in activation and its card could not start it.
        Assert.True(_lobby.RunUntil(() => !_lobby.Quests.IsActiveQuest));
    }

    public void Dispose() => _lobby.Dispose();

    /// <summary>A card: title, cost, picture, the start button and the done mark, and an animator whose done state lasts 0.5 s.</summary>
    static QuestTemplate Card(QuestModel quest)
    {
        // Built as a template and cloned below, so the card tested is a copy.
        var root = SceneObject.CreateTemplate("Card");
        var card = root.AddComponent<QuestTemplate>();
        card._questTitle = root.CreateChild("Title").AddComponent<Text>();
        card._questCost = root.CreateChild("Cost").AddComponent<Text>();
        card._questIcon = root.CreateChild("Icon").AddComponent<Image>();
        card._doneButton = root.CreateChild("Start");
        card._doneButton.AddComponent<Image>();
        // Bound to the template's component, yet the tests press the clone's button and expect the
        // clone's event, so the listener has to follow the clone.
        card._doneButton.AddComponent<Button>().onClick.AddListener(card.OnActiveButtonClick);
        card._markDone = root.CreateChild("Done");
        var animator = root.AddComponent<Animator>();
        var graph = new AnimatorController("Card");
        graph.AddState("Idle").loopOverride = true;
        var done = graph.AddState(QuestTemplate.DoneAnimationState);
        done.duration = 0.5f;
        // Reports the end of the done state; the card relies on it to remove itself.
        done.AddBehaviour<QuestAnimationComplete>();
        // An exit time of 1 lets the done state play its whole 0.5 s before Idle.
        graph.AddTransition(QuestTemplate.DoneAnimationState, "Idle", exitTime: 1f);
        animator.controller = graph;
        card._animator = animator;
        var copy = World.Instantiate(root).GetComponent<QuestTemplate>()!;
        copy.Initialize(quest);
        return copy;
    }

    [Fact]
    public void A_card_shows_its_quests_title_cost_and_picture_and_its_start_button_until_the_quest_is_done()
    {
        var picture = Sprite.Create(DemoScene.MakeSquare(4, new Color32(1, 2, 3, 255)), 100f, "Fence");
        // Registered under the same bundle and path as the quest's Icon, and before the card is
        // made, since the card looks its picture up when it is initialized.
        _lobby.Boot.Bundles.AddMadeAsset("lobby", "Cards/Fence.png", () => picture);
        var card = Card(_lobby.Quests.GetQuestByName("Fence")!);
        Assert.Equal("title_fence", card._questTitle!.text);
        Assert.Equal("3", card._questCost!.text);
        Assert.Same(picture, card._questIcon!.sprite);
        Assert.True(card._doneButton!.ActiveSelf);
        Assert.False(card._markDone!.ActiveSelf);
    }

    [Fact]
    public void The_start_button_starts_the_quest_it_may_start_and_tells_the_tablet()
    {
        // Fence is active, nothing runs and 5 stars cover its cost of 3, so every condition for a
        // start is met.
        var card = Card(_lobby.Quests.GetQuestByName("Fence")!);
        int told = 0;
        card.QuestStart += () => told++;
        card._doneButton!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(1, told);
        Assert.Equal("Fence", _lobby.Quests.CurrentQuest?.Name);
    }

    /// <summary>
    /// Both rows refuse the start, for different reasons: 2 stars against a cost of 3, or another
    /// quest running while the 5 stars would do. Only the first may lead to the stars popup.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_quest_that_may_not_start_opens_the_stars_popup_only_when_the_cost_is_what_failed(bool tooDear)
    {
        var fence = _lobby.Quests.GetQuestByName("Fence")!;
        if (tooDear)
        {
            var stars = (NumericResource)_lobby.Resources.GetResourceByName(ResourceManager.Stars)!;
            stars.CreateAndApplyNewValue(2);
            _lobby.Resources.SaveModification(stars);
        }
        else _lobby.Quests.MakeQuestDebug("Roof");   // a quest runs: the card's may not start now
        var card = Card(fence);
        int told = 0;
        card.QuestStart += () => told++;
        using var log = new LogCapture();
        card.OnActiveButtonClick();
        Assert.Equal(0, told);
        Assert.Contains(QuestTemplate.CannotStartMessage, log.Messages.Select(m => m.text));
        // The popup is recognised by its analytics event, so the two outcomes are compared in one
        // line.
        Assert.Equal(tooDear, _lobby.Events.Contains("show_" + QuestController.NotEnoughStarsPopup));
        // A refused start leaves the quest as it was, ready for another try.
        Assert.Equal(QuestStatus.Active, fence.QuestStatus);
    }

    [Fact]
    public void A_done_card_plays_its_done_animation_and_goes_when_it_ends()
    {
        var fence = _lobby.Quests.GetQuestByName("Fence")!;
        Assert.True(_lobby.Quests.MakeQuest(fence));
        // Covers the quest's 1 s and the 0.5 s activation of Roof, which it unlocks.
        Assert.True(_lobby.RunUntil(() => !_lobby.Quests.IsActiveQuest, 300));
        Assert.Same(fence, _lobby.Quests.LastQuestDone);
        // Made only now, so that it is initialized with a done quest and takes the done mark in
        // place of the start button.
        var card = Card(fence);
        Assert.False(card._doneButton!.ActiveSelf);
        Assert.True(card._markDone!.ActiveSelf);
        // The animator enters the done state with a frame, not within the card's initialization.
        _lobby.Step();
        Assert.Equal(QuestTemplate.DoneAnimationState, card._animator!.GetCurrentAnimatorStateInfo(0).name);
        Assert.True(_lobby.RunUntil(() => card.SceneObject.IsDestroyed, 120), "the done card never went");
        Assert.Null(_lobby.Quests.LastQuestDone);
    }
}
