using System.Collections;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// Base of the level rules and owner of the routine that plays one level from the built board to a win or a
/// loss. The routine is a state machine over <see cref="PlayingMode"/>: every mode runs a pipeline of three
/// stages (a common stage before, the rule's own <see cref="SessionModes"/>, a common stage after), and a stage
/// ends the pipeline by yielding the next mode. Board contents, boosters, goals and tutorials read the mode
/// through <see cref="GetMode"/> and change it only through <see cref="SetMode"/>.
/// The session routine and its stages are in LevelRule.Session.cs. The base itself is a passive rule (no moves,
/// no matches, input ignored) that board tests use to hold a mode.
/// </summary>
public partial class LevelRule : ILiveContent
{
    public const string modeChangeRefused = "You can change playing mode only when current mode is Wait";

    /// <summary>How a new chip's colours are chosen by <see cref="ColorGeneration"/>.</summary>
    public enum GenerationType
    {
        AllUnkonwn = 0,
        EvenSlots = 1,
        OddSlots = 2,
        EvenFinal = 3,
    }

    /// <summary>
    /// The rule's match counter: each destroying step raises it by one; contents born at or after it are not hit
    /// by the current step.
    /// </summary>
    [Runtime] public int matchDate;

    /// <summary>The value of <see cref="matchDate"/> when the current Matching pipeline began.</summary>
    [Runtime] public int startMatchingDate;

    /// <summary>The targets-reached notice has been shown; latched for the session.</summary>
    [Runtime] public bool targetIsReached;

    /// <summary>When set the level is never left and the bonus is skipped (the automatic player sets it).</summary>
    bool _stayOnLevel;

    ChipGenerator? _chipGenerator;

    /// <summary>The template of the board background, spawned by the field construction when set.</summary>
    public SlotRenderer? slotRenderer;

    /// <summary>The current mode; NA outside a session.</summary>
    [Runtime] public PlayingMode mode = PlayingMode.NA;

    bool _openPreLose;
    bool _noMoves;
    int _allMovesCount;

    /// <summary>Gold paid for a win.</summary>
    [Setting] int _startGoldEarnd = 50;

    /// <summary>The named score bonuses <see cref="Feedback.Play"/> plays (the tap rule's "Mix", the chain rule's long lines).</summary>
    public List<ScoreBonus> scoreBonus = new();

    /// <summary>Short names counted as bombs made by the bombs bonus.</summary>
    readonly HashSet<string> _bombHash = new(StringComparer.Ordinal) { "vGB", "hGB", "GB" };

    bool _skipBonus;

    /// <summary>The level's board reactions, taken at session start.</summary>
    [Runtime] public List<Reaction> reactions = new();

    /// <summary>The reactions still to run after the current move.</summary>
    [Runtime] public List<Reactor> reactors = new();

    /// <summary>Moves left minus one, taken when Wait began.</summary>
    [Runtime] public int eachMoveReaction = -1;

    /// <summary>The level-complete bonus once it is spawned.</summary>
    [Runtime] public CompleteBonus? bonus;

    bool _bonusStarted;

    /// <summary>The session's chip generator.</summary>
    public ChipGenerator? ChipGenerator => _chipGenerator;

    internal void SetChipGenerator(ChipGenerator? generator) => _chipGenerator = generator;

    public bool StayOnLevel
    {
        get => _stayOnLevel;
        set => _stayOnLevel = value;
    }

    /// <summary>Moves left when the session started.</summary>
    public int getAllMovesCount => _allMovesCount;

    /// <summary>Gold paid for a win.</summary>
    public int StartGoldEarnd => _startGoldEarnd;

    /// <summary>Short names of the bombs the bombs bonus pays for.</summary>
    public IReadOnlyCollection<string> BombHash => _bombHash;

    /// <summary>The player or a tool asked to skip the bonus.</summary>
    public bool BonusSkipped => _skipBonus;

    // ---- the rule's own part ----

    /// <summary>The rule's own preparation, first thing in the session routine.</summary>
    public virtual void SessionStart() { }

    /// <summary>The rule's stage of the pipeline of a mode (between the common stages).</summary>
    public virtual IEnumerator SessionModes(PlayingMode mode)
    {
        yield break;
    }

    /// <summary>Called every frame by the input routine with the pointer's state and world position.</summary>
    public virtual void Control(bool isBegan, bool isPress, bool IsOverUI, System.Numerics.Vector2 point) { }

    /// <summary>Some player move would make a match.</summary>
    public virtual bool IsThereAnyMoves() => false;

    /// <summary>A ready match lies on the board.</summary>
    public virtual bool IsThereAnySolutions() => false;

    /// <summary>The colours allowed for a new chip, from the candidates and the neighbours' colours.</summary>
    public virtual ItemColor[] ColorGeneration(ItemColor[] colors, Dictionary<Side, ItemColor> nears, GenerationType type) => colors;

    public virtual void Serialize(XElement element) { }

    public virtual void Deserialize(XElement element) { }

    // ---- the mode ----

    /// <summary>The log console of development builds shows the mode every frame (one row, updated in place).</summary>
    protected internal override void Update()
    {
        if (DebugPanel.isActive) DebugPanel.Log("Session", "Mode", GetMode());
    }

    /// <summary>The mode the session is in.</summary>
    public virtual PlayingMode GetMode() =>
        mode == PlayingMode.Booster && BoosterAssistant.main is { boosterMode: { } own } ? own : mode;

    /// <summary>
    /// Changes the mode and raises <see cref="Project.onPlayingModeChanged"/>, but only from Wait; otherwise logs
    /// an error and changes nothing.
    /// </summary>
    public void SetMode(PlayingMode newMode)
    {
        if (GetMode() != PlayingMode.Wait)
        {
            Log.Error(modeChangeRefused);
            return;
        }
        mode = newMode;
        Project.onPlayingModeChanged.Invoke(newMode);
    }

    /// <summary>Wins the level from Wait (no event): the session then passes the win stage as usual.</summary>
    public void Complete()
    {
        if (mode == PlayingMode.Wait) mode = PlayingMode.YouWin;
    }

    /// <summary>Loses the level from Wait (no event).</summary>
    public void Fail()
    {
        if (mode == PlayingMode.Wait) mode = PlayingMode.YouLose;
    }

    /// <summary>Asks the level-complete bonus to stop.</summary>
    public void SkipBonus()
    {
        _skipBonus = true;
        if (bonus.IsAlive()) bonus!.Skip();
    }

    /// <summary>Starts the session routine and, when the scene has an input dispatcher, its input routine.</summary>
    public void Run()
    {
        StartRoutine(Session());
        var control = ControlAssistant.main;
        if (control.IsAlive()) StartRoutine(control!.ControlRoutine(this));
    }

    // ---- board helpers ----

    /// <summary>Lets every active cell pass its contents on; true at the first cell that moved something.</summary>
    public bool HasFall()
    {
        foreach (var cell in Slot.allActive.Values)
            if (cell.IsAlive() && cell.GravityReaction())
                return true;
        return false;
    }

    /// <summary>
    /// Shuffles the shuffleable chips of real colours among their cells until the board holds no ready match and
    /// some move exists (at most 100 attempts; the last one stays when none succeeds). With
    /// <paramref name="immediate"/> the chips are put straight on their cells; otherwise they move there.
    /// </summary>
    public bool Shuffle(bool immediate)
    {
        var cells = new List<Slot>();
        var chips = new List<IChip>();
        foreach (var cell in Slot.allActive.Values)
        {
            if (cell.GetCurrentContent() is not IChip chip || chip is not IShuffled || chip is not IColored colored) continue;
            if (!ItemColorUtils.IsPhysicalColor(colored.color)) continue;
            cells.Add(cell);
            chips.Add(chip);
        }
        for (int attempt = 0; attempt < 100; attempt++)
        {
            foreach (var cell in cells) cell.chip = null;
            chips = Utils.Unsort(chips)!;
            for (int i = 0; i < cells.Count; i++) cells[i].chip = chips[i];
            if (IsThereAnySolutions() || !IsThereAnyMoves()) continue;
            if (immediate)
                foreach (var chip in chips) chip.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            return true;
        }
        return false;
    }

    /// <summary>One after-move reaction ready to run: the reaction (null for a provider) and its routine.</summary>
    public sealed class Reactor
    {
        public readonly Reaction? reaction;
        public readonly Func<IEnumerator> provider;
        public IEnumerator logic;

        public Reactor(Reaction? reaction, Func<IEnumerator> provider)
        {
            this.reaction = reaction;
            this.provider = provider;
            logic = provider();
        }

        /// <summary>A fresh routine from the provider.</summary>
        public void Reset() => logic = provider();

        /// <summary>One reactor per reaction of the rule, then one per reaction provider of the session.</summary>
        public static List<Reactor> GenerateRectionList(LevelRule rule)
        {
            var list = new List<Reactor>();
            foreach (var reaction in rule.reactions)
                list.Add(new Reactor(reaction, reaction.React));
            var session = SessionInfo.current;
            if (session is not null)
                foreach (var provider in session.reactions)
                    list.Add(new Reactor(null, provider.GetReactorLogic()));
            return list;
        }
    }
}
