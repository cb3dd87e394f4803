using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Story;

/// <summary>
/// The game as it ships, story included, from a new save over a data folder of the test: the boot, its start button,
/// the levels, the lobby with its tutorial, and the next boots over the same folder. A player's hand is played by
/// <see cref="Play"/>: it goes on through dialogues, comics, the name field, the chooser and the story's popups.
/// </summary>
sealed class FirstRun : IDisposable
{
    public readonly TempFolder Folder = new();
    public World World = null!;
    public Loader Loader = null!;
    public LocalStoreSimulator Store = null!;
    public readonly LogCapture Log = new();

    public FirstRun()
    {
        AppPaths.DataFolder = Folder.File("data");
        HomeWalks.Still = true;
        Boot();
    }

    /// <summary>A start of the game (a fresh world over the same data folder), until its start buttons show.</summary>
    public void Boot()
    {
        World = GameRun.Restart();
        PlayerPrefs.Store = new FilePreferenceStore(Path.Combine(AppPaths.DataFolder, "prefs.json"));
        Application.systemLanguage = SystemLanguage.English;
        Store = LocalStoreSimulator.ForGame();
        Loader = GameBoot.Build(Folder.File("cache"), new BootScene.Options { Store = Store }, story: true);
        RealTime.RunUntil(World, () => Loader.ReadyToStart && Loader.ResourceManager is { IsLoaded: true } && Loader.QuestController is not null);
        QuestInterpreter.OnActionStart += scene => _lastScene = scene.ToString();
    }

    string _lastScene = "";

    public void Dispose()
    {
        Log.Dispose();
        HomeWalks.Still = false;
        AppPaths.UseDefaultDataFolder();
        Folder.Dispose();
    }

    public QuestController Quests => Loader.QuestController!;
    public SceneLoader Scenes => Loader.SceneLoader!;
    public PopupManager Popups => Loader.PopupManager!;
    public int Count(string name) => ((NumericResource)Loader.ResourceManager!.GetResourceByName(name)!).Value;
    public QuestStatus Status(string quest) => Quests.GetQuestByName(quest)!.QuestStatus;
    public Popup? Top => Popups.CurrentPopup is { } p && p.IsAlive() && p.SceneObject.ActiveInHierarchy ? p : null;
    public bool InScene(string name) => Scenes.CurrentSceneName == name && !Scenes.IsSwitching;
    public LobbyTutorial Tutorial => World.FindObjectOfType<LobbyTutorial>()!;
    public string File(string name) => System.IO.File.ReadAllText(Path.Combine(AppPaths.DataFolder, name));

    public void PressStart() => GameBoot.StartButton(Loader).onClick.Invoke();

    /// <summary>Steps frames, playing the player's part in the story each frame, until the condition holds.</summary>
    public void Until(Func<bool> condition, string what, int frames = 20_000)
    {
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return;
            Play();
            World.Step(1f / 60f);
        }
        Assert.Fail($"never {what}; scene {Scenes.CurrentSceneName}, popup {Top?.Name ?? "none"}, quest {Quests.CurrentQuest?.Name ?? "none"}, " +
                    $"activation {Quests.CurrentActivatedQuest?.Name ?? "none"}, stage {World.FindObjectOfType<LobbyTutorial>()?.CurrentStage}, last command {_lastScene}; errors: {string.Join(" | ", Log.Errors)}");
    }

    /// <summary>The player's hand in the lobby's story: whatever waits for a tap gets one.</summary>
    public void Play()
    {
        if (World.FindObjectOfType<DialogueController>() is { } dialogues && dialogues.CurrentDialog is SimpleDialog dialog
            && (dialog.IsWaiting || dialog is InputDialog) && dialog.SceneObject.ActiveSelf)
        {
            if (dialog is InputDialog input) input._input!.text = "Tom";
            dialog.Click();
        }
        if (World.FindObjectOfType<Comics>() is { IsShown: true } comics) comics.OnButtonClick();
        foreach (var bubble in World.FindObjectsOfType<SpeechBubble>())
            if (bubble.clickHandler is { } tap && tap.SceneObject.ActiveInHierarchy) tap.onClick.Invoke();
        if (World.FindObjectOfType<SelectUI>() is { IsOpen: true } chooser) chooser.SaveButtonClick();
        if (Top is RewardPopup or DailyBonusPopup or OfferPopup or AcceptPrivacyAndTermsPopup or HelpStarsPopup && Tutorial_NotWaitingFor(Top)) Top!.ForceClose();
    }

    /// <summary>The stars help the tutorial opens is closed by the test itself (it checks what follows).</summary>
    bool Tutorial_NotWaitingFor(Popup? popup) =>
        popup is not HelpStarsPopup || World.FindObjectOfType<LobbyTutorial>() is not { CurrentStage: LobbyTutorial.Stage.StarsHelp };

    static bool Touchable(int2 cell) => Slot.HasSlot(cell) is { } slot && Slot.IsInteractive(slot);

    /// <summary>The level waits for a move, with no popup over it.</summary>
    public bool Waiting => InScene(MatchThreeScene.SceneName) && SessionInfo.current?.rule is { } rule && RandomPlayer.Ready(rule) && Top is null;

    /// <summary>Wins the level shown: by the rule's own moves (the best first; a tutorial's locked board gets random ones), or at once.</summary>
    public void WinLevel(bool withMoves)
    {
        Until(() => Waiting, "waited for a move in the level");
        var session = SessionInfo.current!;
        int level = session.level;
        if (withMoves)
        {
            Until(() =>
            {
                if (Top is WinPopup) return true;
                if (Waiting && session.rule is MatchThreeSwapRule swap) Move(swap);
                return false;
            }, $"won level {level} by moves", 60_000);
        }
        else
        {
            session.rule!.Complete();
            Until(() => Top is WinPopup, $"won level {level}");
        }
        var win = (WinPopup)Top!;
        World.RunFrames(2, 1f / 60f);
        win._continueButton!.onClick.Invoke();
        Until(() => InScene(HomeScene.SceneName), "back in the lobby after the win");
    }

    /// <summary>The rule's best move among those on cells the player may touch (a tutorial may allow only some).</summary>
    static void Move(MatchThreeSwapRule rule)
    {
        var moves = rule.FindMoves().Where(m => Touchable(m.from) && Touchable(m.to)).ToList();
        if (moves.Count == 0) return;
        var best = moves.OrderByDescending(m => m.potencial).First();
        var from = Slot.HasSlot(best.from);
        var to = Slot.HasSlot(best.to);
        if (from is null || to is null) return;
        if (ReferenceEquals(from, to)) rule.MakeDoubleClick(from);
        else rule.SwapByPlayer(from, to);
    }
}

public sealed class FirstRunTests : IDisposable
{
    readonly FirstRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>From the start button through levels 1 and 2 and their quests, until the tablet highlight shows.</summary>
    void ToTheTablet()
    {
        var run = _run;
        Assert.True(run.Loader.Wiped);
        run.PressStart();
        // No lobby yet: the first quest's activation starts level 1 from the boot screen.
        run.Until(() => run.InScene(MatchThreeScene.SceneName), "in level 1");
        Assert.Equal(1, SessionInfo.current!.level);
        run.WinLevel(withMoves: true);
        Assert.Equal(2, run.Count(ResourceManager.Match3Level));

        // Back at level 2 the tutorial starts the first quest; its end starts level 2.
        Assert.Equal(LobbyTutorial.FirstQuest, run.Quests.CurrentQuest?.Name);
        run.Until(() => run.InScene(MatchThreeScene.SceneName), "in level 2");
        Assert.Equal(QuestStatus.Success, run.Status(LobbyTutorial.FirstQuest));
        run.WinLevel(withMoves: false);

        // At level 3 the second quest, and when it is done the tablet highlight.
        Assert.Equal(LobbyTutorial.SecondQuest, run.Quests.CurrentQuest?.Name);
        run.Until(() => run.Tutorial.CurrentStage == LobbyTutorial.Stage.Tablet, "shown the tablet highlight");
        Assert.Equal(QuestStatus.Success, run.Status(LobbyTutorial.SecondQuest));
    }

    [Fact]
    public void A_new_player_goes_from_the_start_button_through_level_one_and_the_lobby_tutorial_plays_a_level_from_a_quest_and_a_second_boot_resumes_in_the_lobby()
    {
        var run = _run;
        ToTheTablet();
        var tutorial = run.Tutorial;
        var camera = run.World.FindObjectOfType<CameraController>()!;
        Assert.True(tutorial._blackCircleTablet!.ActiveSelf);
        Assert.True(camera.IsLocked);
        int locks = camera.LockCount;
        var bubble = tutorial.CurrentBubble!;
        Assert.True(bubble.SceneObject.ActiveSelf);
        Assert.Equal(ShellServices.GetText("tutorial_lobby_tablet"), bubble._simple!._label!.text);

        // The tablet highlight's button opens the tablet, and its quest highlight shows over it.
        tutorial._blackCircleTabletButton!.onClick.Invoke();
        Assert.False(tutorial._blackCircleTablet.ActiveSelf);
        var tablet = Assert.IsType<TabletPopup>(run.Top);
        // The tutorial's own hold is released; the tablet holds the camera while it is open.
        Assert.Equal(locks, camera.LockCount);
        Assert.Equal(LobbyTutorial.Stage.Quest, tutorial.CurrentStage);
        Assert.True(tutorial._blackCircleQuest!.ActiveSelf);
        Assert.Same(run.World.FindObjectOfType<Dialogue>()!.uiRoot!.Transform, tutorial._blackCircleQuest.Transform.Parent);
        Assert.Equal(ShellServices.GetText("tutorial_lobby_quest"), bubble._simple!._label!.text);
        Assert.Equal(FirstRunStory.FenceQuest, tablet.Cards[0].Quest!.Name);

        // Its button starts the first card's quest, paid with a star.
        int stars = run.Count(ResourceManager.Stars);
        tutorial._blackCircleQuestButton!.onClick.Invoke();
        Assert.False(tutorial._blackCircleQuest.ActiveSelf);
        Assert.Equal(FirstRunStory.FenceQuest, run.Quests.CurrentQuest?.Name);
        run.Until(() => tutorial.CurrentStage == LobbyTutorial.Stage.StarsHelp, "opened the stars help");
        Assert.Equal(stars - 1, run.Count(ResourceManager.Stars));
        var help = Assert.IsType<HelpStarsPopup>(run.Top);
        Assert.NotEqual(1, PlayerPrefs.GetInt(Loader.TutorialKey, 0));
        help.ForceClose();
        Assert.Equal(LobbyTutorial.Stage.Play, tutorial.CurrentStage);
        Assert.True(tutorial._blackCirclePlay!.ActiveSelf);
        Assert.Equal(ShellServices.GetText("tutorial_lobby_play"), bubble._simple!._label!.text);

        // The play highlight opens the start popup and ends the tutorial.
        tutorial._blackCirclePlayButton!.onClick.Invoke();
        Assert.False(tutorial._blackCirclePlay.ActiveSelf);
        Assert.False(bubble.SceneObject.ActiveSelf);
        var start = Assert.IsType<LevelStartPopup>(run.Top);
        Assert.Equal(1, PlayerPrefs.GetInt(Loader.TutorialKey, 0));
        Assert.True(LobbyTutorial.IsComplete());
        start._playButton!.onClick.Invoke();
        run.Until(() => run.InScene(MatchThreeScene.SceneName), "in level 3");
        run.WinLevel(withMoves: false);

        // A level from a quest: the cat's name, paid with gold, ends in level 4 and back in the lobby.
        int gold = run.Count(ResourceManager.Gold);
        Assert.True(gold >= 100, $"only {gold} gold for the cat");
        run.World.FindObjectOfType<LobbyUi>()!.TabletButtonClick();
        tablet = Assert.IsType<TabletPopup>(run.Top);
        tablet.Cards.Single(c => c.Quest!.Name == FirstRunStory.CatQuest).OnActiveButtonClick();
        run.Until(() => run.InScene(MatchThreeScene.SceneName), "in level 4");
        Assert.Equal(QuestStatus.Success, run.Status(FirstRunStory.CatQuest));
        Assert.Equal("Tom", PlayerPrefs.GetString("special_catname"));
        run.WinLevel(withMoves: false);
        Assert.Equal(5, run.Count(ResourceManager.Match3Level));
        run.Until(() => !run.Quests.IsActiveQuest && !run.Loader.ResourceManager!.IsLock, "idle in the lobby");
        run.World.Step(1f / 60f);

        string quests = QuestFixture.Json((LobbyTutorial.FirstQuest, QuestStatus.Success), (LobbyTutorial.SecondQuest, QuestStatus.Success),
            (FirstRunStory.FenceQuest, QuestStatus.Success), (FirstRunStory.CatQuest, QuestStatus.Success), (FirstRunStory.BenchQuest, QuestStatus.Active));
        Assert.Equal(quests, run.File(QuestsResource.FileName));
        var home = run.File(IsoResource.FileName);
        Assert.Contains("{\"Name\":\"House\",\"State\":\"Repaired\"}", home);
        Assert.Contains("{\"Name\":\"Fence\",\"State\":\"Fixed\"}", home);
        Assert.Empty(run.Log.Errors);

        // The next start keeps everything and leads into the lobby, where nothing replays.
        run.Boot();
        Assert.False(run.Loader.Wiped);
        run.PressStart();
        run.Until(() => run.InScene(HomeScene.SceneName), "in the lobby at the second boot");
        run.World.RunFrames(5, 1f / 60f);
        Assert.False(run.Quests.IsActiveQuest);
        Assert.Equal(5, run.Count(ResourceManager.Match3Level));
        Assert.Equal(quests, run.File(QuestsResource.FileName));
        Assert.Equal(LobbyTutorial.Stage.Idle, run.Tutorial.CurrentStage);
        Assert.Equal(QuestStatus.Active, run.Status(FirstRunStory.BenchQuest));
        Assert.True(run.World.FindObjectOfType<LobbyUi>()!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Quitting_during_the_lobby_tutorial_starts_it_over_from_a_clean_save_and_keeps_what_was_bought_meanwhile()
    {
        var run = _run;
        ToTheTablet();
        int gold = run.Count(ResourceManager.Gold);
        // The shop is open to the tutorial: a pack of gold bought now.
        run.World.FindObjectOfType<LobbyUi>()!.OpenShopPopupHandler();
        var shop = Assert.IsType<ShopListPopup>(run.Top);
        run.World.Step(1f / 60f);
        shop.Controller!.Tiles.Single(t => t.Data!.packName == ShopCatalogue.GoldSmall).buyButton!.onClick.Invoke();
        run.Until(() => run.Count(ResourceManager.Gold) > gold, "paid the gold pack");
        int bought = run.Count(ResourceManager.Gold) - gold;
        Assert.NotEqual(1, PlayerPrefs.GetInt(Loader.TutorialKey, 0));

        // Quit and start again: the save is wiped, the start leads into level 1 again, and the pack's gold is back.
        run.Boot();
        Assert.True(run.Loader.Wiped);
        Assert.False(System.IO.File.Exists(Path.Combine(AppPaths.DataFolder, QuestsResource.FileName)));
        Assert.Equal(1, run.Count(ResourceManager.Match3Level));
        Assert.Equal(bought, run.Count(ResourceManager.Gold));
        Assert.Equal(QuestStatus.Activation, run.Status(LobbyTutorial.FirstQuest));
        run.PressStart();
        run.Until(() => run.InScene(MatchThreeScene.SceneName), "in level 1 again");
        Assert.Equal(1, SessionInfo.current!.level);
    }
}
