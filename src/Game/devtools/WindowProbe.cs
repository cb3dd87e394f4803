using System.Globalization;
using System.Text;

namespace Qelvar.GameCore;

/// <summary>
/// The game's state in one line of "key=value" words, for a program that drives the window from outside (the
/// window tests wait on it instead of counting frames): the level and its mode, moves left, the score (and the
/// figure the HUD's score counter shows, and the pictures flying to the goal counters), whether it plays and swaps,
/// the length of the chain being drawn,
/// whether the field camera moves, the pointer, the clicks on buttons and the contents generated so far, whether a
/// level could not be opened, whether the notification banner shows, the blockers (the frost on the board and its
/// cells, the cells its region draws, the layers left on every layered blocker), the first move the board offers while it waits
/// ("x,y>x,y" or none), whether a tutorial or hint holds the session, whether cells are lit, the script of the
/// text a tutorial bubble shows (none, latin, cyrillic), and the energy, gold and stars the lobby shows;
/// first the boot (none, loading, ready with its start buttons shown, done once its screen is gone), the scene, the
/// developer's panel (none, closed, open), its automatic player (off, or run/done with the plays finished) and
/// console (on, off) and the popup on top.
/// </summary>
public sealed class WindowProbe : Component
{
    /// <summary>Clicks that reached a button.</summary>
    public int clicks { get; private set; }

    /// <summary>Contents the field has put into cells since the probe began.</summary>
    public int spawned { get; private set; }

    FieldAssistant? _field;
    readonly StringBuilder _line = new();
    readonly StringBuilder _cells = new();

    /// <summary>Hits made by the HUD's boosters since the probe began.</summary>
    public int boosterHits { get; private set; }

    protected internal override void OnCreated()
    {
        World.EventSystem.Clicked += OnClick;
        Project.onHitSolution.AddKept(OnHit);
    }

    void OnHit(HitContext context)
    {
        if (context.reason == HitReason.GameBooster) boosterHits++;
    }

    protected internal override void OnDestroy()
    {
        World.EventSystem.Clicked -= OnClick;
        Project.onHitSolution.Remove(OnHit);
        if (_field is not null) _field.OnContentGenerate -= OnGenerate;
    }

    void OnClick(SceneObject _) => clicks++;

    void OnGenerate(ISlotContent _) => spawned++;

    protected internal override void Update() => Follow();

    /// <summary>Listens to the field service of the scene (a new scene brings a new one).</summary>
    void Follow()
    {
        var field = FieldAssistant.main;
        if (ReferenceEquals(field, _field)) return;
        if (_field is not null) _field.OnContentGenerate -= OnGenerate;
        _field = field.IsAlive() ? field : null;
        if (_field is not null) _field.OnContentGenerate += OnGenerate;
    }

    /// <summary>The state now.</summary>
    public string Describe()
    {
        Follow();
        var inv = CultureInfo.InvariantCulture;
        var session = SessionInfo.current;
        var rule = session?.rule;
        var camera = GameCamera.Main;
        var sequence = World.FindObjectOfType<LevelMessage>();
        _line.Clear();
        var loader = Loader.Instance;
        var scenes = loader?.SceneLoader;
        _line.Append("boot=").Append(loader is null ? "none" : loader.ReadyToStart ? "ready" : loader._mainScene.IsAlive() ? "loading" : "done");
        _line.Append(" scene=").Append(scenes is null ? "none" : scenes.IsSwitching ? "switching" : scenes.CurrentSceneName ?? "boot");
        var panel = World.FindObjectOfType<DebugUI>();
        _line.Append(" debug=").Append(panel is null ? "none" : panel.DebugWindow is { ActiveSelf: true } ? "open" : "closed");
        _line.Append(" console=").Append(DebugPanel.isActive ? "on" : "off");
        var pilot = panel?.CurrentAutopilot;
        _line.Append(inv, $" autopilot={(pilot is null ? "off" : (pilot.IsRunning ? "run" : "done") + pilot.Plays.ToString(inv))}");
        _line.Append(" popup=").Append(loader?.PopupManager?.CurrentPopup is { } popup && popup.IsAlive() && popup.SceneObject.ActiveInHierarchy ? popup.Name : "none");
        _line.Append(inv, $" level={(session is null ? "none" : session.level.ToString(inv))}");
        _line.Append(inv, $" mode={(rule.IsAlive() ? rule!.GetMode().ToString() : "none")}");
        _line.Append(inv, $" moves={(session is null ? "none" : session.GetMovesCount().ToString(inv))}");
        _line.Append(inv, $" score={(session is null ? "none" : session.GetScore().ToString(inv))}");
        // What the HUD shows: the score counter's figure and the pictures still flying to the goal counters.
        var counter = World.FindObjectOfType<ScoreCounter>();
        _line.Append(inv, $" hudscore={(counter is null ? "none" : MathF.Round(counter.current).ToString(inv))}");
        _line.Append(inv, $" flying={ILiveContent.Count<CollectionEffect>()}");
        _line.Append(inv, $" playing={(session is { isPlaying: true } ? 1 : 0)}");
        _line.Append(inv, $" swapping={(rule is MatchThreeSwapRule { Swaping: true } ? 1 : 0)}");
        _line.Append(inv, $" chain={(rule is MatchChainRule chain ? chain.slot_stack.Count : 0)}");
        _line.Append(inv, $" camera={(camera is not null && camera.IsMoving ? "moving" : "still")}");
        _line.Append(inv, $" pointer={(World.Input.GetButton(0) ? "down" : "up")}");
        _line.Append(inv, $" clicks={clicks} spawned={spawned}");
        _line.Append(inv, $" failure={(sequence?.failure is null ? 0 : 1)}");
        AppendBlockers(rule);
        _line.Append(inv, $" tutorial={(session is { Tutorial: true } ? 1 : 0)} lit={(World.FindObjectOfType<SlotHighlight>() is { hidden: false } ? 1 : 0)}");
        _line.Append(" bubble=").Append(BubbleScript());
        AppendBoosters();
        _line.Append(inv, $" banner={(World.FindObjectOfType<NotificationBanner>()?.Current is null ? 0 : 1)}");
        if (World.FindObjectOfType<LobbyUi>(includeInactive: true) is not null && Loader.Instance?.ResourceManager is { IsLoaded: true } counts)
            _line.Append(inv, $" energy={Count(counts, ResourceManager.Energy)} gold={Count(counts, ResourceManager.Gold)} stars={Count(counts, ResourceManager.Stars)}");
        else _line.Append(" energy=none gold=none stars=none");
        return _line.ToString();
    }

    /// <summary>The script of the text a tutorial bubble shows: cyrillic when it has Cyrillic letters, else latin; none without one.</summary>
    string BubbleScript()
    {
        foreach (var bubble in World.FindObjectsOfType<SpeechBubble>())
            if (bubble._simple is { } panel && panel.SceneObject.ActiveInHierarchy && panel._label is { } label)
                return label.text.Any(static c => c is >= '\u0400' and <= '\u04FF') ? "cyrillic" : "latin";
        return "none";
    }

    static int Count(ResourceManager counts, string name) => (counts.GetResourceByName(name) as NumericResource)?.Value ?? -1;

    /// <summary>The HUD booster switched on (its resource, or none), the hits of the boosters, the rainbow balls on the board.</summary>
    void AppendBoosters()
    {
        var on = World.FindObjectsOfType<GameBooster>().FirstOrDefault(b => b.IsOn);
        int rainbows = Slot.allActive.Values.Count(c => c.chip is { Name: BombTemplates.rainbowBall } chip && chip.IsAlive() && !chip.destroying);
        _line.Append(" booster=").Append(on?._resourceName ?? "none");
        _line.Append(CultureInfo.InvariantCulture, $" boosterHits={boosterHits} rainbows={rainbows}");
    }

    void AppendBlockers(LevelRule? rule)
    {
        var inv = CultureInfo.InvariantCulture;
        int frost = 0, layers = 0;
        _cells.Clear();
        foreach (var content in ILiveContent.GetAll())
        {
            if (content is Frost f && !f.destroying)
            {
                frost++;
                if (f.slot is { } cell) _cells.Append(_cells.Length == 0 ? "" : ";").Append(inv, $"{cell.x},{cell.y}");
            }
            else if (content is ILayered layered and (IBlock or ISlotModifier) && !((ISlotContent)content).destroying) layers += layered.Layer;
        }
        _line.Append(inv, $" frost={frost} frostCells={(_cells.Length == 0 ? "none" : _cells.ToString())}");
        // The bears (anchor and size), the pinatas' layers and the rockets and fireworks on the board.
        _cells.Clear();
        int rockets = 0, fireworks = 0, pinata = 0;
        foreach (var content in ILiveContent.GetAll())
        {
            if (content is GummyBear bear && !bear.destroying && bear.slot is { } anchor)
                _cells.Append(_cells.Length == 0 ? "" : ";").Append(inv, $"{anchor.x},{anchor.y},{bear.size.x},{bear.size.y}");
            else if (content is RocketChip) rockets++;
            else if (content is FireworkBomb) fireworks++;
            else if (content is BigPinata big && !big.destroying) pinata += big.Layer;
        }
        _line.Append(inv, $" bears={(_cells.Length == 0 ? "none" : _cells.ToString())} rockets={rockets} fireworks={fireworks} pinata={pinata}");
        _line.Append(inv, $" frostRegion={Frost.Renderer?.slots.Count ?? 0} layers={layers}");
        _line.Append(" move=");
        if (rule is MatchThreeSwapRule swap && swap.GetMode() == PlayingMode.Wait && !swap.Swaping
            && swap.FindMoves().FirstOrDefault(m => m.from != m.to) is { } move)
            _line.Append(inv, $"{move.from.x},{move.from.y}>{move.to.x},{move.to.y}");
        else _line.Append("none");
    }
}
