using System.Runtime.CompilerServices;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Xml.Linq;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Board;

/// <summary>
/// A step script for board tests: builds a fresh world with the board templates, a session of a small level
/// text and its field, lets it play in the Gravity mode, steps frames and records the global events raised.
/// Level rows are given top row first: '.' is a hole, '_' an empty cell, R G B Y P O a test chip of that colour.
/// </summary>
sealed class BoardScript
{
    public const string ruleName = "TestRule";

    public static readonly ITemplateCatalog catalog = new TemplateCatalog()
        .Add(TemplateKind.Rule, ruleName)
        .Add(TemplateKind.Content, TestChip.templateName, "TestBlock", "SlowBlock", "TestModifier", "TestBigBlock",
            "OffCentreBigBlock", "Generator", "Ghost", "EmptyBlock", "Ice")
        .Add(TemplateKind.Content, SpecialCellTemplates.contentNames.ToArray())
        .Add(TemplateKind.Extension, "Walls", "AntiGravity", ConveyorExtension.templateName);

    public World World { get; private set; } = null!;
    public Content Content { get; private set; } = null!;
    public Project Project { get; private set; } = null!;
    public FieldAssistant Field { get; private set; } = null!;
    public SessionInfo Session { get; private set; } = null!;
    public LevelRule Rule => Session.rule!;
    public List<string> Events { get; } = new();
    public List<(string name, int frame)> TimedEvents { get; } = new();

    /// <summary>A world with the templates and a session of the level; the field is built unless asked not to.</summary>
    public static BoardScript Start(string levelText, bool buildField = true)
    {
        var script = new BoardScript();
        script.World = GameRun.Restart();

        script.Project = new SceneObject("Project").AddComponent<Project>();
        script.Content = new SceneObject("Content").AddComponent<Content>();
        RegisterTemplates(script.Content);
        script.Field = new SceneObject("Field").AddComponent<FieldAssistant>();

        var design = LevelDesign.Deserialize(XElement.Parse(levelText), catalog);
        script.Session = new SessionInfo(design);
        SessionInfo.current = script.Session;
        script.Listen();
        if (buildField)
            script.Build();
        return script;
    }

    /// <summary>Builds the field and lets the session play in the Gravity mode.</summary>
    public void Build()
    {
        Field.CreateField();
        Session.isPlaying = true;
        SetMode(PlayingMode.Gravity);
    }

    static void RegisterTemplates(Content content)
    {
        BoardTemplates.Register(content);
        content.Add(Template<LevelRule>(ruleName));
        content.Add(Template<TestBlock>("TestBlock"));
        var slow = Template<TestBlock>("SlowBlock");
        slow.GetComponent<TestBlock>()!.destroySeconds = 0.5f;
        content.Add(slow);
        content.Add(Template<TestModifier>("TestModifier"));
        content.Add(Template<TestBigBlock>("TestBigBlock"));
        var offCentre = Template<TestBigBlock>("OffCentreBigBlock");
        offCentre.GetComponent<TestBigBlock>()!.shape = new List<int2> { new(1, 0), new(0, 1) };
        content.Add(offCentre);
        content.Add(Template<SlotGenerator>("Generator"));
        content.Add(Template<Wall>("Walls"));
        content.Add(Template<AntiGravitation>("AntiGravity"));
        SpecialCellTemplates.Register(content);
        BlockTemplates.Register(content);
    }

    static SceneObject Template<T>(string name) where T : Component, new()
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<T>();
        return template;
    }

    void Listen()
    {
        Project.onHitSolution.Add(context => Record("onHitSolution:" + context.reason));
        Project.onChipCrush.Add(() => Record("onChipCrush"));
        Project.onSlotContentPrepareToDestroy.Add(content => Record("onSlotContentPrepareToDestroy:" + content.Name));
        Project.onSlotContentDestroyed.Add(content => Record("onSlotContentDestroyed:" + content.Name));
        Project.onSomeContentDestroyed.Add(() => Record("onSomeContentDestroyed"));
    }

    void Record(string name)
    {
        Events.Add(name);
        TimedEvents.Add((name, World.Time.frameCount));
    }

    /// <summary>Sets the rule's mode as the session routine does: stored, then announced.</summary>
    public void SetMode(PlayingMode mode)
    {
        Rule.mode = mode;
        Project.onPlayingModeChanged.Invoke(mode);
    }

    public const float frameTime = 1f / 60f;

    public void Step(int frames = 1) => World.RunFrames(frames, frameTime);

    /// <summary>Steps until the condition holds; fails the test when it does not within the cap. Returns the frames stepped.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 1200, [CallerArgumentExpression(nameof(condition))] string? what = null) =>
        Steps.Until(World, condition, maxFrames, frameTime, what);

    /// <summary>Steps until nothing moves, nothing holds gravity and no cell could pass its contents on.</summary>
    public int StepUntilSettled(int maxFrames = 1200) => StepUntil(Settled, maxFrames);

    public bool Settled()
    {
        if (ISlotContent.gravityLockers.Count > 0) return false;
        foreach (var chip in ILiveContent.GetAll<IChip>())
            if (chip.falling || chip.Transform.LocalPosition != Vector3.Zero || chip.impuls != Vector3.Zero || chip.destroying) return false;
        foreach (var block in ILiveContent.GetAll<IBlock>())
            if (block.falling || block.Transform.LocalPosition != Vector3.Zero || block.destroying) return false;
        foreach (var cell in Slot.allActive.Values)
            if (cell.gravity && cell.falling.Count > 0 && (cell.chip.IsAlive() || cell.block.IsAlive()) && Session.chipPhysic!.GetFallingSlot(cell) is not null)
                return false;
        return true;
    }

    public static Slot Cell(int x, int y) => Slot.HasSlot(x, y) ?? throw new InvalidOperationException($"no cell at ({x}, {y})");

    /// <summary>The board as rows, top first: '.' hole, '_' empty, a chip's colour letter, 'k' a block on top.</summary>
    public static string[] Picture(int width, int height)
    {
        var rows = new string[height];
        for (int y = height - 1; y >= 0; y--)
        {
            var row = new StringBuilder();
            for (int x = 0; x < width; x++)
            {
                var cell = Slot.HasSlot(x, y);
                if (cell is null) row.Append('.');
                else if (cell.block.IsAlive()) row.Append('k');
                else if (cell.chip is { } chip && chip.IsAlive()) row.Append(Letter(chip.colored?.color ?? ItemColor.Unknown));
                else row.Append('_');
            }
            rows[height - 1 - y] = row.ToString();
        }
        return rows;
    }

    static char Letter(ItemColor color) => (int)color is >= 0 and < 6 ? "RGBYPO"[(int)color] : '?';

    // ---- level texts ----

    /// <summary>
    /// A level text from rows of cells (top row first) with extra content records per cell, extension and
    /// big-object elements.
    /// </summary>
    public static string Level(string[] rowsTopFirst, IDictionary<(int x, int y), string>? extras = null,
        string extensions = "", string bigObjects = "", string physic = "")
    {
        int height = rowsTopFirst.Length, width = rowsTopFirst[0].Length;
        var slots = new StringBuilder();
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                char letter = rowsTopFirst[height - 1 - y][x];
                if (letter == '.') continue;
                slots.Append(CultureInfo.InvariantCulture, $"<slot position=\"({x}, {y})\">");
                int colour = "RGBYPO".IndexOf(letter);
                if (colour >= 0)
                    slots.Append(C(TestChip.templateName, 0, ("color", 0, colour)));
                if (extras is not null && extras.TryGetValue((x, y), out var extra))
                    slots.Append(extra);
                slots.Append("</slot>");
            }
        return
            $"<level type=\"{ruleName}\" bonus=\"\" number=\"7\" deep=\"0\" deepHeight=\"12\" color=\"4\" size=\"({width}, {height})\" " +
            $"star1=\"100\" star2=\"200\" star3=\"300\" moves=\"30\" path=\"\" physic=\"{physic}\">" +
            $"<parameters /><goals /><extensions>{extensions}</extensions><slots>{slots}</slots><bigObjects>{bigObjects}</bigObjects></level>";
    }

    /// <summary>A content record: its template name, kind (0 chip, 1 block, 2 modifier) and parameters (name, value, colour).</summary>
    public static string C(string name, int type, params (string name, float value, int color)[] parameters)
    {
        var text = new StringBuilder($"<c name=\"{name}\" type=\"{type}\">");
        foreach (var (parameter, value, color) in parameters)
            text.Append(CultureInfo.InvariantCulture, $"<p name=\"{parameter}\" value=\"{value}\" coord=\"(0, 0)\" color=\"{color}\" />");
        return text.Append("</c>").ToString();
    }

    /// <summary>An extension element with boolean cell flags.</summary>
    public static string Exten(string type, params (int x, int y, string[] flags)[] cells)
    {
        var text = new StringBuilder($"<exten type=\"{type}\">");
        foreach (var (x, y, flags) in cells)
        {
            text.Append(CultureInfo.InvariantCulture, $"<slot coord=\"({x}, {y})\">");
            foreach (var flag in flags)
                text.Append($"<param name=\"{flag}\" value=\"1\" coord=\"(0, 0)\" color=\"100\" />");
            text.Append("</slot>");
        }
        return text.Append("</exten>").ToString();
    }

    public static string BigObject(int x, int y, string name) =>
        string.Create(CultureInfo.InvariantCulture, $"<bigObject position=\"({x}, {y})\">{C(name, 1)}</bigObject>");
}
