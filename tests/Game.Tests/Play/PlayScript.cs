using System.Runtime.CompilerServices;
using System.Numerics;
using System.Xml.Linq;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Play;

/// <summary>
/// A step script for level-play tests: a fresh world with the level scene's services and templates, a session of
/// a small level text started as the game starts one, swaps and taps, stepping until the board waits for the next
/// move, and a record of the global events raised.
/// </summary>
sealed class PlayScript
{
    public const float frameTime = 1f / 60f;

    /// <summary>The level reader's catalogue of the play tests: the shipped names and the test bombs.</summary>
    public static readonly ITemplateCatalog catalog = TemplateCatalog.Shipped()
        .Add(TemplateKind.Goal, TestTemplates.collectionGoalName, TestTemplates.ingredientGoalName)
        .Add(TemplateKind.Content, TestTemplates.standInNames)
        .Add(TemplateKind.Content, TestTemplates.bombNames.Append(TestTemplates.deafBombName).Append(TestTemplates.blockName).ToArray())
        .Add(TemplateKind.Content, BombTemplates.bombNames.ToArray())
        .Add(TemplateKind.Content, ChipTemplates.contentNames.ToArray());

    public World World { get; private set; } = null!;
    public Content Content { get; private set; } = null!;
    public FieldAssistant Field { get; private set; } = null!;
    public SessionAssistant Assistant { get; private set; } = null!;
    public SessionInfo Session { get; private set; } = null!;
    public MatchThreeSwapRule Rule => (MatchThreeSwapRule)Session.rule!;
    public MatchClickRule ClickRule => (MatchClickRule)Session.rule!;
    public MatchChainRule ChainRule => (MatchChainRule)Session.rule!;

    /// <summary>The global events raised, in order ("onPlayingModeChanged:Matching", "onLevelComplete", ...).</summary>
    public List<string> Events { get; } = new();
    /// <summary>Every matching hit: the cells it covered.</summary>
    public List<int2[]> MatchHits { get; } = new();
    /// <summary>Every content the field put into a cell during play that is not a plain chip: (name, cell).</summary>
    public List<(string name, int2 cell)> Placed { get; } = new();
    public List<string> Popups { get; } = new();

    /// <summary>Starts a session of the level; the field is built and the first frames run until the board waits.</summary>
    /// <summary>The scene's input dispatcher, when the script was started with one.</summary>
    public ControlAssistant? Control { get; private set; }

    /// <param name="bombs">play with the game's bombs; without, the bomb rows make test bombs that only destroy themselves</param>
    /// <param name="templates">more templates, added after the game's and before the rule's</param>
    /// <param name="bonuses">with the game's level-complete bonuses; without, a won level ends at once</param>
    public static PlayScript Start(string levelText, int seed = 1, bool settle = true, Action<SessionInfo>? setup = null,
        bool withInput = false, bool bombs = false, Action<Content>? templates = null, bool bonuses = false)
    {
        var script = new PlayScript();
        script.World = GameRun.Restart(seed);
        LevelScreen.OpenPopup = (name, closed) =>
        {
            script.Popups.Add(name);
            closed?.Invoke();
        };

        var level = HeadlessLevel.Create(content =>
        {
            ChipTemplates.Register(content);
            BoardTemplates.Register(content);
            if (bombs)
            {
                BombTemplates.Register(content);
                MultiCellTemplates.Register(content);
            }
            templates?.Invoke(content);
            TestTemplates.Register(content);
            PlayTemplates.Register(content, bonuses);
        });
        script.Assistant = level.Assistant;
        script.Content = level.Content;
        script.Field = level.Field;
        if (withInput) script.Control = new SceneObject("Control").AddComponent<ControlAssistant>();
        script.Listen();

        var design = LevelDesign.Deserialize(XElement.Parse(levelText), catalog);
        var session = new SessionInfo(design);
        script.Session = session;
        setup?.Invoke(session);
        script.Assistant.StartSession(session);
        script.Field.OnContentGenerate += content =>
        {
            if (content.Name != ChipTemplates.simpleChip && content.slot is { } cell)
                script.Placed.Add((content.Name, cell.position.GetClone()));
        };
        if (settle) script.StepUntilWaiting();
        return script;
    }

    void Listen()
    {
        Project.onPlayingModeChanged.Add(mode => Events.Add("mode:" + mode));
        Project.onLevelCreate.Add(() => Events.Add("onLevelCreate"));
        Project.onLevelStart.Add(() => Events.Add("onLevelStart"));
        Project.onStartWaitingNextMove.Add(() => Events.Add("onStartWaitingNextMove"));
        Project.onSwapSuccess.Add(() => Events.Add("onSwapSuccess"));
        Project.onAllTargetsIsReached.Add(() => Events.Add("onAllTargetsIsReached"));
        Project.onLevelComplete.Add(() => Events.Add("onLevelComplete"));
        Project.onLevelFailed.Add(() => Events.Add("onLevelFailed"));
        Project.onLevelEnd.Add(() => Events.Add("onLevelEnd"));
        Project.onReachedTheStar.Add(() => Events.Add("onReachedTheStar"));
        Project.onHitSolution.Add(context =>
        {
            if (context.reason == HitReason.Matching) MatchHits.Add(context.group.Select(c => c.position.GetClone()).ToArray());
        });
    }

    public PlayingMode Mode => Session.rule.IsAlive() ? Session.rule!.GetMode() : PlayingMode.NA;

    /// <summary>The board waits for a move (no swap running), or the session has ended.</summary>
    public bool Waiting => Mode == PlayingMode.NA
        || (Mode == PlayingMode.Wait && (Session.rule is not MatchThreeSwapRule swap || (!swap.Swaping && !swap.DoubleClicked)));

    public void Step(int frames = 1) => World.RunFrames(frames, frameTime);

    /// <summary>Steps until the condition holds; fails the test when it does not within the cap.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 3000, [CallerArgumentExpression(nameof(condition))] string? what = null) =>
        Steps.Until(World, condition, maxFrames, frameTime, what, $"mode {Mode}");

    /// <summary>Steps at least one frame, then until the board waits for the next move or the session ended.</summary>
    public int StepUntilWaiting(int maxFrames = 3000)
    {
        Step();
        return 1 + StepUntil(() => Waiting, maxFrames);
    }

    public Slot Cell(int x, int y) => Slot.HasSlot(x, y) ?? throw new InvalidOperationException($"no cell at ({x}, {y})");

    /// <summary>Swaps two cells as the player does, then steps until the board waits again.</summary>
    public void Swap(int ax, int ay, int bx, int by)
    {
        Rule.SwapByPlayer(Cell(ax, ay), Cell(bx, by));
        StepUntilWaiting();
    }

    /// <summary>The board's chip colours as rows of letters, the top row first ('_' an empty cell, '.' no cell, '*' a chip without colour).</summary>
    public string[] Board()
    {
        var area = Session.design.area;
        var rows = new List<string>();
        for (int y = area.height - 1; y >= 0; y--)
        {
            var row = new char[area.width];
            for (int x = 0; x < area.width; x++)
            {
                var cell = Slot.HasSlot(x, y);
                row[x] = cell is null ? '.'
                    : !cell.chip.IsAlive() ? '_'
                    : cell.chip is IColored colored && ItemColorUtils.IsPhysicalColor(colored.color) ? "RGBYPO"[(int)colored.color]
                    : '*';
            }
            rows.Add(new string(row));
        }
        return rows.ToArray();
    }

    /// <summary>The world position of a cell's centre.</summary>
    public Vector2 PointOf(int x, int y)
    {
        var p = Cell(x, y).Transform.Position;
        return new Vector2(p.X, p.Y);
    }
}
