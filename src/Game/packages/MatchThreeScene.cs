using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The match-three scene "Match3" as one template, built from the templates by code when its package opens: the
/// content manager with the chip, board and rule templates, the field camera, the HUD whose field area sets aside
/// the part of the screen the board is framed in, the field, session and input services and the level sequence.
/// A copy starts its level when it starts (a scene switch), unless <see cref="Build"/> started it already.
/// </summary>
public static class MatchThreeScene
{
    public const string SceneName = "Match3";

    /// <summary>The HUD's layout size: the overlay is laid out for this width whatever the screen (it scales).</summary>
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>Room kept free round the field area, in HUD units: left, bottom, right, top (the HUD's bars).</summary>
    public static readonly Vector4 FieldMargins = new(40, 200, 40, 330);

    /// <summary>The level a scene switch to "Match3" opens, until the level flow takes it from the player's progress.</summary>
    public static int NextLevel { get; set; } = 1;

    public sealed record Scene(Camera Camera, GameCamera FieldCamera, FieldArea FieldArea, SessionAssistant Sessions, LevelsLoader Levels,
        LevelSequence Sequence);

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

    /// <summary>
    /// Starts the level in a copy of the scene: the level list read, the saved session removed, the design selected,
    /// the session run. The level sequence knows the level's place in the list first, so that it can tell of a level
    /// that fails here.
    /// </summary>
    internal static Scene StartLevel(SceneObject root, int levelNumber, string? levelsFolder = null)
    {
        var start = root.GetComponent<MatchThreeStart>();
        if (start is not null) start.started = true;
        BombGenerator.TutorialHook ??= new BombMeterBubble();
        var levels = Loader.Instance?.LevelsLoader is { } shared && levelsFolder is null
            ? shared
            : new LevelsLoader(Match3LevelsList.Load(levelsFolder ?? Path.Combine(Assets.Root, "Levels")));
        var sessions = root.GetComponentInChildren<SessionAssistant>()!;
        var sequence = root.GetComponentInChildren<LevelSequence>()!;
        sequence.levels = levels;
        sequence.sessions = sessions;
        sequence.place = levelNumber;
        _ = new LevelAssistant(() => levels, SessionInfo.RemoveSavedSession);
        LevelAssistant.SelectDesign(levelNumber);
        sessions.StartSession((SessionInfo?)null);
        return new Scene(root.GetComponentInChildren<Camera>()!, root.GetComponentInChildren<GameCamera>()!,
            root.GetComponentInChildren<FieldArea>()!, sessions, levels, sequence);
    }

    /// <summary>The scene as a template of the current world.</summary>
    public static SceneObject Template()
    {
        var root = SceneObject.CreateTemplate(SceneName);
        root.AddComponent<MatchThreeStart>();
        var content = root.CreateChild("Content").AddComponent<Content>();
        ChipTemplates.Register(content);
        BoardViewTemplates.Register(content);
        SpecialCellTemplates.Register(content);
        BombTemplates.Register(content);
        BlockTemplates.Register(content);
        MultiCellTemplates.Register(content);
        GoalChipTemplates.Register(content);
        TutorialTemplates.Register(content);
        PlayTemplates.Register(content);
        var background = content.cItems.Select(i => i.item?.GetComponent<SlotRenderer>()).FirstOrDefault(r => r is not null);
        foreach (var rule in content.cItems.Select(i => i.item?.GetComponent<LevelRule>()))
            if (rule is not null) rule.slotRenderer = background;

        var cameraObject = root.CreateChild("FieldCamera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, GameCamera.Depth);
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<GameCamera>();

        var message = Hud(root);
        RuleTemplates.AddChainTint(root);

        root.CreateChild("FieldAssistant").AddComponent<FieldAssistant>();
        var control = root.CreateChild("ControlAssistant").AddComponent<ControlAssistant>();
        control.controlCamera = camera;
        root.CreateChild("SessionAssistant").AddComponent<SessionAssistant>();
        root.CreateChild("LevelSequence").AddComponent<LevelSequence>().message = message;
        return root;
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
        pages.pages.Add(new UIAssistant.Page { name = "Field", default_page = true });

        var page = canvasObject.CreateChild("Field");
        RectTransform.Of(page).Stretch();
        var areaObject = page.CreateChild("FieldArea");
        var rect = RectTransform.Of(areaObject);
        rect.Stretch();
        rect.offsetMin = new Vector2(FieldMargins.X, FieldMargins.Y);
        rect.offsetMax = new Vector2(-FieldMargins.Z, -FieldMargins.W);

        MatchThreeHud.Build(RectTransform.Of(page));
        areaObject.AddComponent<FieldArea>();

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

/// <summary>Starts the level of <see cref="MatchThreeScene.NextLevel"/> when a copy of the scene starts, unless it was started already.</summary>
public sealed class MatchThreeStart : Component
{
    [Runtime] public bool started;

    protected internal override void Start()
    {
        if (started) return;
        try
        {
            MatchThreeScene.StartLevel(SceneObject, MatchThreeScene.NextLevel);
        }
        catch (Exception e) when (e is LevelFormatException or ArgumentOutOfRangeException or InvalidOperationException)
        {
            // Told on the level's screen as well as in the log: the player sees why no board came.
            var text = $"Level {MatchThreeScene.NextLevel} can't be opened: {e.Message}";
            if (SceneObject.GetComponentInChildren<LevelSequence>() is { } sequence) sequence.Fail(text);
            else Log.Error(text);
        }
    }
}
