using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// Refills the board during one level session. Once per frame, while the session waits or falls, it visits every
/// generator cell in a fresh random order and spawns one content into each empty one: a special chip when one of
/// its special-chip controllers says so, else a plain chip of the cell's queued colour, else of a colour drawn by
/// the cell's weights. New contents start one unit above the cell and fall in.
///
/// One generator per session: the session creates it before the field is built (the generator cells register with
/// it while the field is built) and closes it when the session ends; closing stops its routine. A level that asks for
/// adaptive generation gets an <see cref="GameCore.Adaptivity"/> that plans the colours into the cells' queues.
/// </summary>
public sealed class ChipGenerator
{
    /// <summary>Where a new content appears, relative to its cell, in world units.</summary>
    public static readonly Vector3 generatorOffset = new(0f, 1f, 0f);

    readonly List<SlotGenerator> _generators = new();
    readonly SessionInfo? _session;
    readonly LevelRule? _rule;
    readonly MatchThreeSwapRule? _levelRule;
    readonly IChip? _mainChip;
    readonly LevelDesign? _design;
    readonly Adaptivity? _adaptivity;
    Routine? _routine;
    bool _closed;

    // The visiting order of one frame; grown to the number of generators, never limited.
    bool[] _visited = new bool[100];

    public ChipGenerator()
    {
        _session = SessionInfo.current;
        _rule = _session?.rule;
        // A new level starts with fresh special-chip tables and cell masks.
        SlotGenerator.ResetLevelState();
        SlotGenerator.InitializeContent();
        _levelRule = _rule as MatchThreeSwapRule;
        _mainChip = SlotGenerator.mainChip;
        _design = _session?.design;
        // Sized from the design, which the board's limits are checked against first: a design beyond them is refused here.
        if (_design is { UseAdaptivity: true }) _adaptivity = new Adaptivity(_design);
        var runner = RoutineRunner.Instance;
        if (runner.IsAlive()) _routine = runner!.RunRoutine(GeneratorRoutine());
        else Log.Error("The chip generator needs a routine runner in the scene; nothing will be generated.");
    }

    /// <summary>The generator cells in the order they registered.</summary>
    public IReadOnlyList<SlotGenerator> Generators => _generators;

    public bool IsClosed => _closed;

    /// <summary>The adaptive generator of the session, when its design asks for one.</summary>
    public Adaptivity? Adaptivity => _adaptivity;

    /// <summary>The session's design (null outside a session).</summary>
    public LevelDesign? Design => _design;

    public void RegisterGenerator(SlotGenerator generator)
    {
        ArgumentNullException.ThrowIfNull(generator);
        _generators.Add(generator);
    }

    /// <summary>True while some generator cell holds neither a chip nor a block: new contents are still to come.</summary>
    public bool IsFallingToGenerator()
    {
        for (int i = _generators.Count - 1; i >= 0; i--)
        {
            var cell = CellOf(_generators[i]);
            if (cell is not null && !cell.chip.IsAlive() && !cell.block.IsAlive()) return true;
        }
        return false;
    }

    /// <summary>Ends the generator: its routine stops and it generates nothing more.</summary>
    public void Close()
    {
        _adaptivity?.Close();
        _closed = true;
        _routine?.Stop();
        _routine = null;
    }

    /// <summary>The generation routine: one pass over the generator cells per frame.</summary>
    public IEnumerator GeneratorRoutine()
    {
        // Nothing is generated in the frame the generator was made in.
        yield return null;
        while (!_closed)
        {
            // A generator belongs to its session: once another session runs, or its rule is gone with the
            // field, it is done.
            if (!ReferenceEquals(SessionInfo.current, _session) || (_rule is not null && !_rule.IsAlive()))
            {
                _closed = true;
                yield break;
            }
            if (CanGenerate()) GenerateFrame();
            yield return null;
        }
    }

    static bool SessionAssistantEnabled
    {
        get
        {
            var assistant = BehaviourAssistant<SessionAssistant>.main;
            return assistant.IsAlive() && assistant!.Enabled;
        }
    }

    bool Swapping => _levelRule.IsAlive() && _levelRule!.Swaping;

    bool CanGenerate()
    {
        if (!_rule.IsAlive() || !SessionAssistantEnabled || Swapping) return false;
        var mode = _rule!.GetMode();
        return mode is PlayingMode.Wait or PlayingMode.Gravity;
    }

    /// <summary>
    /// One frame's generation. At the automatic player's time scale the new contents are passed down their columns at
    /// once and the emptied generator cells are filled again, within the frame, until the columns are full.
    /// </summary>
    void GenerateFrame()
    {
        GeneratePass();
        if (Time.timeScale < ContentFall.fastTimeScale) return;
        for (int pass = 1; pass < maxPassesPerFrame && PassNewContentsDown() && CanGenerate(); pass++)
            GeneratePass();
    }

    /// <summary>At the automatic player's time scale, the most generation passes in one frame.</summary>
    const int maxPassesPerFrame = 64;

    /// <summary>Passes the contents of the generator cells on as far as they fall now; true when a generator cell was emptied.</summary>
    bool PassNewContentsDown()
    {
        bool emptied = false;
        foreach (var generator in _generators)
        {
            var cell = CellOf(generator);
            if (cell is null) continue;
            var content = cell.chip;
            if (!content.IsAlive()) continue;
            for (int step = 0; step < Slot.all.Count && content!.slot is { } at && at.IsAlive() && at.GravityReaction(); step++) { }
            if (!cell.chip.IsAlive() && !cell.block.IsAlive()) emptied = true;
        }
        return emptied;
    }

    void GeneratePass()
    {
        int n = _generators.Count;
        if (n == 0) return;
        if (_visited.Length < n) _visited = new bool[Math.Max(n, _visited.Length * 2)];
        Array.Clear(_visited, 0, n);
        // Draw an index until an unvisited one comes up: every generator is visited once, in random order.
        for (int k = 0; k < n; k++)
        {
            int index;
            do index = HostRandom.Range(0, n);
            while (_visited[index]);
            _visited[index] = true;
            Generate(_generators[index]);
        }
    }

    void Generate(SlotGenerator generator)
    {
        var cell = CellOf(generator);
        if (cell is null) return;
        if (!SessionAssistantEnabled || cell.chip.IsAlive() || cell.block.IsAlive() || Swapping) return;
        if (_rule!.GetMode() == PlayingMode.Wait) _rule.SetMode(PlayingMode.Gravity);
        if (_rule.GetMode() != PlayingMode.Gravity) return;

        var field = FieldAssistant.main;
        if (!field.IsAlive()) return;
        _adaptivity?.MakeGenerationQueue(_generators);

        ISlotContent? created = null;
        bool special = false;
        foreach (var (template, controller) in SlotGenerator.generatedChips)
        {
            if (!controller.CanItBeGenerated(cell.position)) continue;
            special = true;
            if (template.IsAlive()) created = field!.CreateNewContent(template, cell, generatorOffset, ItemColor.Unknown);
            break;
        }
        if (!special && _mainChip.IsAlive())
        {
            ItemColor color;
            var queue = generator.ColorQueue;
            if (queue.Count > 0)
            {
                color = queue[0];
                queue.RemoveAt(0);
            }
            else color = generator.GenerateColor();
            created = field!.CreateNewContent(_mainChip!, cell, generatorOffset, color);
        }
        if (created is IChip chip && chip.IsAlive()) chip.ChangeRenderersLayer("UI");
    }

    static Slot? CellOf(SlotGenerator generator)
    {
        if (!generator.IsAlive()) return null;
        var cell = generator.slot;
        return cell.IsAlive() ? cell : null;
    }
}
