namespace Qelvar.GameCore;

/// <summary>
/// The first-run lobby tutorial. Back from level 1 it starts the first tutorial quest; back from level 2 the second,
/// and when that one is done it leads the player with a speech bubble and highlights from the tablet button to the
/// first quest card, and, once that quest is done and the stars help has been read, to the play button; pressing it
/// opens the level-start popup and marks the tutorial done ("tutorial" = 1). A player who quits before that starts
/// again from a clean save at the next boot.
/// </summary>
public sealed class LobbyTutorial : Component
{
    public const string _tutorialKey = Loader.TutorialKey;
    public const string FirstQuest = "TutorialQuest1";
    public const string SecondQuest = "TutorialQuest2";

    /// <summary>The steps of the tutorial, as the tests and the window report them.</summary>
    public enum Stage { Idle, WaitingForQuest, Tablet, WaitingForTablet, Quest, WaitingForQuestDone, StarsHelp, Play, Done }

    public SceneObject? _blackCircleTablet;
    public Button? _blackCircleTabletButton;
    public string _localizationTabletBubble = "";
    public int _bubbleTabletHigh;
    public SceneObject? _blackCircleQuest;
    public Button? _blackCircleQuestButton;
    public string _localizationQuestBubble = "";
    public int _bubbleQuestHigh;
    public SceneObject? _blackCirclePlay;
    public Button? _blackCirclePlayButton;
    public string _localizationPlayBubble = "";
    public int _bubblePlayHigh;
    /// <summary>The canvas order of the bubble's screen root in the lobby (over the tablet, which the quest step points into).</summary>
    public int _bubbleCanvasOrder = TutorialTemplates.uiOrder;

    [Runtime] QuestController? _questController;
    [Runtime] Dialogue? _dialogueObject;
    [Runtime] SpeechBubble? _bubble;
    [Runtime] Stage _stage;
    [Runtime] bool _cameraLocked;

    public Stage CurrentStage => _stage;

    /// <summary>The lobby tutorial is done.</summary>
    public static bool IsComplete() => PlayerPrefs.GetInt(_tutorialKey, 0) == 1;

    protected internal override void Start()
    {
        foreach (var highlight in new[] { _blackCircleTablet, _blackCircleQuest, _blackCirclePlay })
            if (highlight.IsAlive()) highlight!.SetActive(false);
        if (IsComplete()) return;
        _questController = Loader.Instance?.QuestController;
        if (_questController is null) return;
        int level = (Loader.Instance?.ResourceManager?.GetResourceByName(ResourceManager.Match3Level) as NumericResource)?.Value ?? 0;
        if (level == 2) _questController.MakeQuest(FirstQuest);
        else if (level == 3)
        {
            _stage = Stage.WaitingForQuest;
            _questController.QuestCompleted += OnSecondQuestDone;
            _questController.MakeQuest(SecondQuest);
        }
    }

    protected internal override void OnDestroy()
    {
        if (_questController is not null)
        {
            _questController.QuestCompleted -= OnSecondQuestDone;
            _questController.QuestCompleted -= OnCardQuestDone;
        }
        if (Loader.Instance?.PopupManager is { } popups) popups.OnPopupOpen -= OnTabletOpened;
        if (_cameraLocked) Camera()?.CameraTurnOnTouches();
    }

    // ---- the steps ----

    void OnSecondQuestDone(QuestModel _)
    {
        _questController!.QuestCompleted -= OnSecondQuestDone;
        _cameraLocked = true;
        Camera()?.CameraTurnOffTouches();
        _stage = Stage.Tablet;
        ShowHighlight(_blackCircleTablet, _blackCircleTabletButton, OnTabletPressed);
        Say(_localizationTabletBubble, _bubbleTabletHigh);
    }

    void OnTabletPressed()
    {
        HideHighlight(_blackCircleTablet);
        Bubble()?.ForceHide();
        _stage = Stage.WaitingForTablet;
        var popups = Loader.Instance?.PopupManager;
        if (popups is not null) popups.OnPopupOpen += OnTabletOpened;
        popups?.OpenPopup(TabletPopup.PopupName, true);
        if (_cameraLocked)
        {
            _cameraLocked = false;
            Camera()?.CameraTurnOnTouches();
        }
        if (_questController is not null) _questController.QuestCompleted += OnCardQuestDone;
    }

    void OnTabletOpened(Popup popup)
    {
        if (Loader.Instance?.PopupManager is { } popups) popups.OnPopupOpen -= OnTabletOpened;
        _stage = Stage.Quest;
        if (_blackCircleQuest.IsAlive() && Container()?.uiRoot is { } root && root.IsAlive())
            _blackCircleQuest!.Transform.SetParent(root.Transform, false);
        ShowHighlight(_blackCircleQuest, _blackCircleQuestButton, OnQuestPressed);
        Say(_localizationQuestBubble, _bubbleQuestHigh);
    }

    void OnQuestPressed()
    {
        HideHighlight(_blackCircleQuest);
        Bubble()?.ForceHide();
        _stage = Stage.WaitingForQuestDone;
        var tablet = Loader.Instance?.PopupManager?.GetPopupFromStack(TabletPopup.PopupName) as TabletPopup;
        tablet?.PlayTutorialTemplate();
    }

    void OnCardQuestDone(QuestModel _)
    {
        _questController!.QuestCompleted -= OnCardQuestDone;
        _stage = Stage.StarsHelp;
        var opened = Loader.Instance?.PopupManager?.OpenPopup(LobbyUi.HelpStarsPopupName, true, null, _ => OnStarsHelpClosed());
        if (opened is null) OnStarsHelpClosed();
    }

    void OnStarsHelpClosed()
    {
        if (_stage != Stage.StarsHelp || !this.IsAlive()) return;
        _stage = Stage.Play;
        ShowHighlight(_blackCirclePlay, _blackCirclePlayButton, OnPlayPressed);
        Say(_localizationPlayBubble, _bubblePlayHigh);
    }

    void OnPlayPressed()
    {
        HideHighlight(_blackCirclePlay);
        Bubble()?.ForceHide();
        _stage = Stage.Done;
        Loader.Instance?.PopupManager?.OpenPopup(LevelStartPopup.PopupName, true);
        PlayerPrefs.SetInt(_tutorialKey, 1);
        PlayerPrefs.Save();
    }

    // ---- the highlights and the bubble ----

    static void ShowHighlight(SceneObject? highlight, Button? button, Action handler)
    {
        if (highlight.IsAlive()) highlight!.SetActive(true);
        if (!button.IsAlive()) return;
        button!.onClick.RemoveAllListeners();
        button.onClick.AddListener(handler);
    }

    static void HideHighlight(SceneObject? highlight)
    {
        if (highlight.IsAlive()) highlight!.SetActive(false);
    }

    void Say(string key, int high) =>
        Bubble()?.Say(ShellServices.GetText(key), high, ActionSay.HighLightType.None, 1f, false);

    static CameraController? Camera() =>
        ComponentProvider.Instance?.GetCachedComponent(typeof(CameraController)) as CameraController ?? World.Current.FindObjectOfType<CameraController>();

    /// <summary>The tutorial container, made on first use: its screen root shown, its dimming hidden.</summary>
    Dialogue? Container()
    {
        if (_dialogueObject.IsAlive()) return _dialogueObject;
        if (Content.main is null) return null;
        _dialogueObject = Content.Emit<Dialogue>();
        if (_dialogueObject is null) return null;
        if (_dialogueObject.uiRoot.IsAlive())
        {
            if (_dialogueObject.uiRoot!.GetComponent<Canvas>() is { } canvas)
            {
                if (GameCamera.camera is { } camera) canvas.worldCamera = camera;
                canvas.sortingOrder = _bubbleCanvasOrder;
            }
            _dialogueObject.uiRoot.SetActive(false);
            _dialogueObject.uiRoot.SetActive(true);
        }
        _dialogueObject.HideOverlay();
        return _dialogueObject;
    }

    /// <summary>The speech bubble, made on first use under the container's screen root.</summary>
    SpeechBubble? Bubble()
    {
        if (_bubble.IsAlive()) return _bubble;
        if (Container()?.uiRoot is not { } root || !root.IsAlive()) return null;
        _bubble = Content.Emit<SpeechBubble>();
        _bubble?.AttachTo(root);
        return _bubble;
    }

    /// <summary>The bubble, when it has been made.</summary>
    public SpeechBubble? CurrentBubble => _bubble.IsAlive() ? _bubble : null;
}
