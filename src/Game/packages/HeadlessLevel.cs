namespace Qelvar.GameCore;

/// <summary>
/// The level scene without a window: its services (project, routine runner, session assistant, content manager,
/// field) in the current world, and the game's templates in the scene's order. The benchmarks, the automatic
/// player's runs and the tests that play shipped levels build their worlds with it.
/// </summary>
public sealed class HeadlessLevel
{
    HeadlessLevel(Project project, SessionAssistant assistant, Content content, FieldAssistant field)
    {
        Project = project;
        Assistant = assistant;
        Content = content;
        Field = field;
    }

    public Project Project { get; }
    public SessionAssistant Assistant { get; }
    public Content Content { get; }
    public FieldAssistant Field { get; }

    /// <summary>
    /// The templates of the level scene's content manager in their order (the first template that fits a request is
    /// used): chips, the board (its window art with <paramref name="view"/>), special cells, bombs, blockers,
    /// multi-cell objects, goal chips, the tutorials' (in the window), the selectable boosters (with
    /// <paramref name="boosterPanel"/>) and the rules with their bonuses and goals.
    /// </summary>
    public static void RegisterTemplates(Content content, bool view = false, bool boosterPanel = false)
    {
        ChipTemplates.Register(content);
        if (view) BoardViewTemplates.Register(content);
        else BoardTemplates.Register(content);
        SpecialCellTemplates.Register(content);
        BombTemplates.Register(content);
        BlockTemplates.Register(content);
        MultiCellTemplates.Register(content);
        GoalChipTemplates.Register(content);
        if (view) TutorialTemplates.Register(content);
        if (boosterPanel) SelectableBoosterTemplates.Register(content);
        PlayTemplates.Register(content);
    }

    /// <summary>
    /// The level scene's services in the current world, the content manager filled by <paramref name="templates"/>
    /// (the game's templates when null) before the field is made.
    /// </summary>
    public static HeadlessLevel Create(Action<Content>? templates = null)
    {
        var project = new SceneObject("Project").AddComponent<Project>();
        new SceneObject("Runner").AddComponent<RoutineRunner>();
        var assistant = new SceneObject("Session").AddComponent<SessionAssistant>();
        var content = new SceneObject("Content").AddComponent<Content>();
        if (templates is null) RegisterTemplates(content);
        else templates(content);
        var field = new SceneObject("Field").AddComponent<FieldAssistant>();
        return new HeadlessLevel(project, assistant, content, field);
    }
}
