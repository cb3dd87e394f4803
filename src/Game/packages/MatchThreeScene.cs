using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The match-three scene, built from the templates: the project tuning, the content manager with the chip, board
/// and rule templates, the field, session and input services, the field camera, and the HUD whose field area
/// sets aside the part of the screen the board is framed in. Building it starts the session of the chosen level.
/// </summary>
public static class MatchThreeScene
{
    /// <summary>The HUD's layout size: the overlay is laid out for this width whatever the screen (it scales).</summary>
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>Room kept free round the field area, in HUD units: left, bottom, right, top (the HUD's bars).</summary>
    public static readonly Vector4 FieldMargins = new(40, 200, 40, 330);

    public sealed record Scene(Camera Camera, GameCamera FieldCamera, FieldArea FieldArea, SessionAssistant Sessions, LevelsLoader Levels);

    /// <summary>
    /// Builds the scene in the world and starts level <paramref name="levelNumber"/> of the level list in
    /// <paramref name="levelsFolder"/> (the shipped "Levels" folder by default). A level that is not in the list or
    /// can't be read fails with an error naming it.
    /// </summary>
    public static Scene Build(World world, int levelNumber = 1, string? levelsFolder = null)
    {
        if (!ReferenceEquals(World.Current, world)) throw new InvalidOperationException("Build the scene in the current world.");
        var levels = new LevelsLoader(Match3LevelsList.Load(levelsFolder ?? Path.Combine(Assets.Root, "Levels")));

        new SceneObject("Project").AddComponent<Project>();
        new SceneObject("RoutineRunner").AddComponent<RoutineRunner>();
        var content = new SceneObject("Content").AddComponent<Content>();
        ChipTemplates.Register(content);
        BoardViewTemplates.Register(content);
        BombTemplates.Register(content);
        PlayTemplates.Register(content);
        var background = Content.GetTemplate<SlotRenderer>();
        foreach (var rule in content.cItems.Select(i => i.item?.GetComponent<LevelRule>()))
            if (rule is not null) rule.slotRenderer = background;

        var cameraObject = new SceneObject("FieldCamera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 0, GameCamera.Depth);
        var camera = cameraObject.AddComponent<Camera>();
        var fieldCamera = cameraObject.AddComponent<GameCamera>();

        var area = Hud();

        new SceneObject("FieldAssistant").AddComponent<FieldAssistant>();
        var control = new SceneObject("ControlAssistant").AddComponent<ControlAssistant>();
        control.controlCamera = camera;
        var sessions = new SceneObject("SessionAssistant").AddComponent<SessionAssistant>();

        _ = new LevelAssistant(() => levels, static () => { });
        LevelAssistant.SelectDesign(levelNumber);
        sessions.StartSession((SessionInfo?)null);
        var sequence = new SceneObject("LevelSequence").AddComponent<LevelSequence>();
        sequence.levels = levels;
        sequence.sessions = sessions;
        return new Scene(camera, fieldCamera, area, sessions, levels);
    }

    /// <summary>
    /// The moves left while the running level waits for the player's move with its board at rest: the field
    /// camera has arrived, no swap or double tap is being carried out. Null at any other moment.
    /// </summary>
    public static int? WaitingMoves()
    {
        var session = SessionInfo.current;
        if (session is null || !session.isPlaying || session.rule is not MatchThreeSwapRule rule || !rule.IsAlive()) return null;
        if (rule.GetMode() != PlayingMode.Wait || rule.Swaping || rule.DoubleClicked) return null;
        if (GameCamera.Main is { } camera && camera.IsAlive() && camera.IsMoving) return null;
        return session.GetMovesCount();
    }

    /// <summary>The HUD canvas with the page manager, the "Field" page and its field area between the bars.</summary>
    static FieldArea Hud()
    {
        var canvasObject = new SceneObject("HUD");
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

        var statusObject = page.CreateChild("Status");
        var statusRect = RectTransform.Of(statusObject);
        statusRect.anchorMin = new Vector2(0f, 1f);
        statusRect.anchorMax = new Vector2(1f, 1f);
        statusRect.pivot = new Vector2(0.5f, 1f);
        statusRect.sizeDelta = new Vector2(-2 * FieldMargins.X, FieldMargins.W - 40);
        statusRect.anchoredPosition = new Vector2(0f, -40f);
        var label = statusObject.AddComponent<Text>();
        label.fontSize = 52;
        label.alignment = TextAnchor.UpperCenter;
        label.color = Color.white;
        label.raycastTarget = false;
        statusObject.AddComponent<HudStatus>().label = label;

        canvas.UpdateLayout();
        return areaObject.AddComponent<FieldArea>();
    }
}
