using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The match-three scene "Match3" as one template, built from the templates by code when its package opens: the
/// content manager with the chip, board and rule templates, the field camera, the HUD whose field area sets aside
/// the part of the screen the board is framed in, the field, session and input services, the pause and skip buttons and the message label.
/// A copy starts its level when it starts, unless <see cref="Build"/> started it already or a launch of the level
/// flow waits for it (the flow starts the player's level once the switch is complete).
/// </summary>
public static class MatchThreeScene
{
    public const string SceneName = "Match3";

    /// <summary>The HUD's layout size: the overlay is laid out for this width whatever the screen (it scales).</summary>
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>Room kept free round the field area, in HUD units: left, bottom, right, top (the HUD's bars).</summary>
    public static readonly Vector4 FieldMargins = new(40, 370, 40, 330);

    /// <summary>
    /// The scene carries the selectable boosters (their templates, the booster assistant, the overlay and a panel of
    /// the boosters that wait for a tap over the top bar); the game's own scene does not (the developer's --booster-panel).
    /// </summary>
    public static bool WithBoosterPanel { get; set; }

    /// <summary>The level a switch to "Match3" that no launch asked for opens in the running world (the developer's --level).</summary>
    public static int NextLevel { get => _nextLevelOfWorld.Value; set => _nextLevelOfWorld.Value = value; }
    static readonly PerWorldValue<int> _nextLevelOfWorld = new(static () => 1);

    public sealed record Scene(Camera Camera, GameCamera FieldCamera, FieldArea FieldArea, SessionAssistant Sessions, LevelsLoader Levels);

    /// <summary>Builds the scene's template into the package, as the scene switch finds it.</summary>
    public static void Register(ContentPackage package) => package.AddTemplate(SceneLoader.ScenePath(SceneName), Template());

    /// <summary>
    /// Copies the scene into the world and starts level <paramref name="levelNumber"/> of the level list in
    /// <paramref name="levelsFolder"/> (the shipped "Levels" folder by default), with the project tuning and the
    /// routine runner the boot would give it. A level that is not in the list, can't be read or can't be laid out
    /// fails with an error naming it.
    /// </summary>
    public static Scene Build(World world, int levelNumber = 1, string? levelsFolder = null)
    {
        if (!ReferenceEquals(World.Current, world)) throw new InvalidOperationException("Build the scene in the current world.");
        if (Project.main == null) new SceneObject("Project").AddComponent<Project>();
        if (RoutineRunner.Instance is null) new SceneObject("RoutineRunner").AddComponent<RoutineRunner>();
        var root = World.Instantiate(Template());
        root.Name = SceneName;
        return StartLevel(root, levelNumber, levelsFolder);
    }

    /// <summary>Starts the level in a copy of the scene: the scene prepared, the design selected, the session run.</summary>
    internal static Scene StartLevel(SceneObject root, int levelNumber, string? levelsFolder = null)
    {
        var levels = Prepare(root, levelsFolder);
        var sessions = root.GetComponentInChildren<SessionAssistant>()!;
        LevelAssistant.SelectDesign(levelNumber);
        sessions.StartSession((SessionInfo?)null);
        return new Scene(root.GetComponentInChildren<Camera>()!, root.GetComponentInChildren<GameCamera>()!,
            root.GetComponentInChildren<FieldArea>()!, sessions, levels);
    }

    /// <summary>
    /// Readies a copy of the scene for a level: the level list read, the level assistant over it (which removes the
    /// saved session), the level screen's popups through the popup manager.
    /// </summary>
    internal static LevelsLoader Prepare(SceneObject root, string? levelsFolder = null)
    {
        var start = root.GetComponent<MatchThreeStart>();
        if (start is not null) start.started = true;
        BombGenerator.TutorialHook ??= new BombMeterBubble();
        var levels = Loader.Instance?.LevelsLoader is { } shared && levelsFolder is null
            ? shared
            : new LevelsLoader(Match3LevelsList.Load(levelsFolder ?? Path.Combine(Assets.Root, "Levels")));
        _ = new LevelAssistant(() => levels, SessionInfo.RemoveSavedSession);
        return levels;
    }

    /// <summary>The scene as a template of the current world.</summary>
    public static SceneObject Template()
    {
        var root = SceneObject.CreateTemplate(SceneName);
        root.AddComponent<MatchThreeStart>();
        var content = root.CreateChild("Content").AddComponent<Content>();
        HeadlessLevel.RegisterTemplates(content, view: true, boosterPanel: WithBoosterPanel);
        var background = content.cItems.Select(i => i.item?.GetComponent<SlotRenderer>()).FirstOrDefault(r => r is not null);
        foreach (var rule in content.cItems.Select(i => i.item?.GetComponent<LevelRule>()))
            if (rule is not null) rule.slotRenderer = background;

        var cameraObject = root.CreateChild("FieldCamera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, GameCamera.Depth);
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<GameCamera>();

        var message = Hud(root);
        if (WithBoosterPanel)
            SelectableBoosterTemplates.AddToScene(root, RectTransform.Of(root.Transform.Find("HUD")!.SceneObject), BoosterPanel.Type.MultipleUse, content);
        RuleTemplates.AddChainTint(root);

        root.CreateChild("FieldAssistant").AddComponent<FieldAssistant>();
        var control = root.CreateChild("ControlAssistant").AddComponent<ControlAssistant>();
        control.controlCamera = camera;
        root.CreateChild("SessionAssistant").AddComponent<SessionAssistant>().save_sessions = true;
        root.CreateChild("LevelMessage").AddComponent<LevelMessage>().message = message;
        return root;
    }

    /// <summary>The pause button in HUD units from the top left of a 1080 x 1920 screen: bottom right, beside the bomb meter.</summary>
    public static readonly RectF PauseButtonRect = new(920, 1760, 120, 120);
    /// <summary>The skip button of the level-complete bonus, between the bomb meter and the pause button.</summary>
    public static readonly RectF SkipButtonRect = new(700, 1760, 200, 120);

    /// <summary>
    /// The pause button (bottom right; it opens the settings popup) and the bonus's skip button (beside it, shown
    /// while the bonus runs). The HUD is made before any package is open: the buttons are drawn without pictures.
    /// </summary>
    static void HudButtons(SceneObject canvasObject)
    {
        var canvas = RectTransform.Of(canvasObject);
        var pause = PopupLook.AddButton(null, canvas, "Pause", "II", PauseButtonRect, PopupLook.TitleColor, 64);
        canvasObject.AddComponent<MatchPauseButton>()._pauseButton = pause.SceneObject;
        var skip = PopupLook.AddButton(null, canvas, "Skip", "", SkipButtonRect, PopupLook.CloseColor, 44);
        PopupLook.Localize(skip.GetComponentInChildren<Text>()!, "skip");
        canvasObject.AddComponent<SkipBonusButton>()._skipButton = skip.SceneObject;
    }

    /// <summary>The pause page's "go on" button.</summary>
    public static readonly RectF ContinueButtonRect = new(290, 1000, 500, 160);
    public static readonly Color32 PauseShade = new(10, 8, 30, 200);

    /// <summary>The pause page's panel: a shade over the whole screen, "Paused", and the button that goes on.</summary>
    static CPanel PausePanel(SceneObject canvasObject)
    {
        var o = canvasObject.CreateChild("Pause");
        var rect = RectTransform.Of(o);
        rect.Stretch();
        o.AddComponent<Image>().color = PauseShade;
        PopupLook.Localize(PopupLook.AddText(rect, "Title", "", new RectF(90, 760, 900, 160), 110, PopupLook.CaptionColor, bold: true), "paused");
        var go = PopupLook.AddButton(null, rect, "Continue", "", ContinueButtonRect, PopupLook.ButtonColor, 72);
        PopupLook.Localize(go.GetComponentInChildren<Text>()!, "continue");
        o.AddComponent<PausePage>();
        o.SetActive(false);
        return o.AddComponent<CPanel>();
    }

    /// <summary>
    /// The HUD canvas with the page manager, the "Field" page and its field area between the bars, the HUD's
    /// counters, score bar and bomb meter, and a message label over the middle of the screen (empty until a level
    /// can't be opened).
    /// </summary>
    static Text Hud(SceneObject root)
    {
        var canvasObject = root.CreateChild("HUD");
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = ReferenceResolution;
        scaler.matchWidthOrHeight = 0f;
        var pages = canvasObject.AddComponent<UIAssistant>();

        var page = canvasObject.CreateChild("Field");
        RectTransform.Of(page).Stretch();
        var fieldPanel = page.AddComponent<CPanel>();
        var areaObject = page.CreateChild("FieldArea");
        var rect = RectTransform.Of(areaObject);
        rect.Stretch();
        rect.offsetMin = new Vector2(FieldMargins.X, FieldMargins.Y);
        rect.offsetMax = new Vector2(-FieldMargins.Z, -FieldMargins.W);

        MatchThreeHud.Build(RectTransform.Of(page));
        areaObject.AddComponent<FieldArea>();
        HudButtons(canvasObject);
        var pausePanel = PausePanel(canvasObject);
        // The board's page, and the pause page over it, which holds the game still until the player goes on.
        pages.pages.Add(new UIAssistant.Page { name = "Field", default_page = true, panels = [fieldPanel] });
        pages.pages.Add(new UIAssistant.Page { name = "Pause", panels = [fieldPanel, pausePanel], timeScale = 0f });

        var messageObject = page.CreateChild("Message");
        var messageRect = RectTransform.Of(messageObject);
        messageRect.Stretch();
        messageRect.offsetMin = new Vector2(FieldMargins.X + 40, FieldMargins.Y);
        messageRect.offsetMax = new Vector2(-FieldMargins.Z - 40, -FieldMargins.W);
        var message = messageObject.AddComponent<Text>();
        message.fontSize = 48;
        message.alignment = TextAnchor.MiddleCenter;
        message.color = Color.white;
        message.raycastTarget = false;
        message.supportRichText = false;   // an error quotes elements such as "<slot>" as they stand
        return message;
    }
}

/// <summary>The pause page's button: the session goes on (the board's page again).</summary>
public sealed class PausePage : Component
{
    protected internal override void Start() =>
        SceneObject.GetComponentInChildren<Button>()?.onClick.AddListener(static () => SessionAssistant.main?.Continue());
}

/// <summary>
/// When a copy of the scene starts: a launch of the level flow waiting for it gets the scene ready (the flow starts
/// the session once the switch is complete); a switch no launch asked for starts <see cref="MatchThreeScene.NextLevel"/>
/// at once, spending nothing. Nothing when the copy was started already.
/// </summary>
public sealed class MatchThreeStart : Component
{
    [Runtime] public bool started;

    protected internal override void Start()
    {
        if (started) return;
        var flow = Loader.Instance?.Match3Controller;
        try
        {
            if (flow is { WaitingForScene: true })
            {
                MatchThreeScene.Prepare(SceneObject);
                return;
            }
            flow?.StartedWithoutLaunch();
            MatchThreeScene.StartLevel(SceneObject, MatchThreeScene.NextLevel);
        }
        catch (Exception e) when (e is LevelFormatException or ArgumentOutOfRangeException or InvalidOperationException)
        {
            // Told on the level's screen as well as in the log: the player sees why no board came.
            LevelMessage.Fail($"Level {MatchThreeScene.NextLevel} can't be opened: {e.Message}");
        }
    }
}
