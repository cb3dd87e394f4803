namespace Qelvar.GameCore;

/// <summary>The stars of a level's three star scores.</summary>
public enum StarType
{
    None = 0,
    First = 1,
    Second = 2,
    Third = 3,
}

/// <summary>
/// The level being played, reached through <see cref="current"/>: its own copy of the design (whose moves count
/// is the moves left), the rule and the goals spawned from the design's templates, the reaction sources added
/// during play, the colours played, the score and stars and the deep-level row. Creating a session bakes it.
/// Moves and score change only through <see cref="BurnMove"/>, <see cref="AddMoves"/> and <see cref="AddScorePoint"/>.
/// The session stays current after its level ends, so the finish and the lobby can still read it.
/// </summary>
public sealed partial class SessionInfo
{
    public const string lastSessionKey = "lastSession";

    /// <summary>Per-session switches; all on in a new session.</summary>
    public sealed class Settings
    {
        /// <summary>Multiple-use boosters may be picked.</summary>
        public bool mBoostersEnable = true;
        /// <summary>Single-use boosters may be picked.</summary>
        public bool sBoostersEnable = true;
        /// <summary>Snapshots may be written (a tutorial script clears it while it runs).</summary>
        public bool allowsToSave = true;
        /// <summary>The swap rule's move hint may show.</summary>
        public bool showHints = true;
    }

    /// <summary>Bake has run: the design and the colour mask are fixed.</summary>
    public bool baked;

    /// <summary>The session being played; null before the first level.</summary>
    public static SessionInfo? current { get => _currentOfWorld.Value; set => _currentOfWorld.Value = value; }
    static readonly PerWorldValue<SessionInfo?> _currentOfWorld = new();

    /// <summary>The session being played in the given world.</summary>
    internal static SessionInfo? CurrentIn(World world) => _currentOfWorld.In(world);

    public Settings settings = new();

    /// <summary>The fall physics of this level.</summary>
    public IChipPhysic? chipPhysic;

    /// <summary>The row of the design where the active area of a deep level begins.</summary>
    public int deepIndex;

    /// <summary>The step of the out-of-moves offer reached so far.</summary>
    public int BuyMovesCount = 1;

    /// <summary>Bombs made by the bombs bonus, paid as extra gold.</summary>
    public int BombsGenerated;

    /// <summary>
    /// A tutorial bubble or script is showing: the swap rule shows no move hint, rule tutorial or selection frame
    /// while it is set.
    /// </summary>
    public bool Tutorial;

    area _activeArea = new();

    /// <summary>The goals in level-file order.</summary>
    public List<ILevelGoal> goals = new();

    /// <summary>Reaction sources added during play; they run after the rule's reactions.</summary>
    public List<IReactionProvider> reactions = new();

    /// <summary>The level rule.</summary>
    public LevelRule? rule;

    LevelDesign? _design;

    /// <summary>Set while the session routine plays the level; falls wait while it is clear.</summary>
    public bool isPlaying;

    /// <summary>Why the board of this session could not be built; null while nothing went wrong.</summary>
    public System.Runtime.ExceptionServices.ExceptionDispatchInfo? buildError;

    int score;

    /// <summary>Successful player swaps and double taps.</summary>
    public int swapEvent;

    /// <summary>The player picked a selectable booster during this session.</summary>
    public bool boosterSelected;

    /// <summary>The selectable booster picked by the player; the Booster mode runs it and clears it.</summary>
    public IBooster? mBooster;

    /// <summary>Moves spent in this session (the player's and the boosters' alike).</summary>
    public int MovesMade;

    /// <summary>Raised after every spent move.</summary>
    public event Action? OnBurnMove;

    /// <summary>Stars reached (0 to 3) as last announced.</summary>
    int starCount;

    bool _isCompleteTarget;

    /// <summary>A session with its defaults only (the snapshot reader fills it).</summary>
    public SessionInfo() { }

    /// <summary>
    /// A baked session for a copy of the design: colours mapped, the rule and the goals spawned, the open chip
    /// colours chosen, the deep level's start row set. A rule or goal template that does not exist stops it.
    /// </summary>
    public SessionInfo(LevelDesign design)
    {
        _design = design.Clone();
        SetMask();
        Bake(true);
        AllowMovesTutorial();
    }

    /// <summary>The session's own copy of the level design.</summary>
    public LevelDesign design => _design ?? throw new InvalidOperationException("The session has no design.");

    /// <summary>The cells in play.</summary>
    public area activeArea => _activeArea;

    public int level => design.number;

    public bool IsBaked() => baked;

    /// <summary>Replaces the design; ignored once the session is baked.</summary>
    public void SetDesign(LevelDesign design)
    {
        if (baked) return;
        _design = design;
    }

    /// <summary>
    /// Spawns the rule and the goals, and with <paramref name="colorGeneration"/> gives the chip records their
    /// played colours; sets the deep level's start row and the fall physics.
    /// </summary>
    public void Bake(bool colorGeneration)
    {
        var design = this.design;
        // A design without a rule template (board tests) gets no rule; starting it fails with a clear error.
        if (!string.IsNullOrEmpty(design.type)) rule = Spawn<LevelRule>(design.type, "rule");
        _activeArea = design.area;

        if (colorGeneration) GenerateChipColors();

        foreach (var info in design.goals)
        {
            var goal = Spawn<ILevelGoal>(info.goalTemplate, "goal");
            if (rule is not null) goal.Transform.SetParent(rule.Transform, false);
            goal.Transform.ResetLocal();
            goal.SetInfo(info, this);
            goals.Add(goal);
        }

        if (design.deep)
        {
            var deepGoal = goals.OfType<IDeepLevelGoal>().FirstOrDefault();
            int row = deepGoal is not null && deepGoal.GetDirection() == DeepLevelDirection.Up ? 0 : design.deepHeight - design.height;
            SetDeepIndex(row);
            if (Content.GetTemplate<DeepLevelEdges>() is not null) Content.Emit<DeepLevelEdges>();
        }

        chipPhysic = IChipPhysic.Get(design.chipPhysic);
        baked = true;
    }

    T Spawn<T>(string? template, string what) where T : ILiveContent
    {
        try
        {
            return Content.Emit<T>(template ?? "")
                   ?? throw new InvalidOperationException("there is no content manager in the scene");
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            throw new InvalidOperationException(
                $"Level {design.number}: the {what} template \"{template}\" can't be spawned: {e.Message}", e);
        }
    }

    void SetDeepIndex(int row)
    {
        deepIndex = row;
        var design = this.design;
        _activeArea = new area(new int2(0, row), new int2(design.width, design.height));
    }

    // ---- moves ----

    public int GetMovesCount() => design.movesCount;

    public bool OutOfLimit() => design.movesCount <= 0;

    /// <summary>Adds moves (no event).</summary>
    public void AddMoves(int count) => design.movesCount += count;

    /// <summary>Spends one move and raises <see cref="OnBurnMove"/>; false, with nothing changed, when none is left.</summary>
    public bool BurnMove()
    {
        if (design.movesCount <= 0) return false;
        design.movesCount--;
        MovesMade++;
        CheckMovesTutorial();
        OnBurnMove?.Invoke();
        return true;
    }

    // ---- score and stars ----

    public int GetScore() => score;

    /// <summary>Adds points, raises <see cref="Project.onScoreChanged"/>, and <see cref="Project.onReachedTheStar"/> when the star count changes.</summary>
    public void AddScorePoint(int count)
    {
        score += count;
        Project.onScoreChanged.Invoke();
        int stars = GetStarCount();
        if (stars == starCount) return;
        starCount = stars;
        Project.onReachedTheStar.Invoke();
    }

    /// <summary>The stars the score has reached; each threshold counts when reached exactly.</summary>
    public int GetStarCount()
    {
        var design = this.design;
        if (score >= design.thirdStarScore) return 3;
        if (score >= design.secondStarScore) return 2;
        if (score >= design.firstStarScore) return 1;
        return 0;
    }

    public StarType GetStar() => (StarType)GetStarCount();

    /// <summary>Sets the score to the third-star score, without events.</summary>
    public void ReachTheThiedStar() => score = design.thirdStarScore;

    // ---- goals ----

    public List<ILevelGoal> GetGoals() => goals;

    /// <summary>The first goal whose object name is the text, or null.</summary>
    public ILevelGoal? GetGoal(string goalName) => goals.FirstOrDefault(g => g.IsAlive() && g.Name == goalName);

    /// <summary>The first goal whose type is exactly T, or null.</summary>
    public T? GetGoal<T>() where T : ILevelGoal => goals.FirstOrDefault(g => g.GetType() == typeof(T)) as T;

    public bool IsLevelGoal<T>() where T : ILevelGoal => goals.Any(g => g.GetType() == typeof(T));

    /// <summary>True once every goal was found complete; else whether the first goal that is a T is complete (true without one).</summary>
    public bool IsCompleteTarget<T>() where T : ILevelGoal
    {
        if (_isCompleteTarget) return true;
        var goal = goals.OfType<T>().FirstOrDefault();
        return goal is null || goal.IsComplete();
    }

    /// <summary>Every goal is complete (true without goals); latched once true.</summary>
    public bool IsCompleteTarget()
    {
        if (_isCompleteTarget) return true;
        foreach (var goal in goals)
            if (!goal.IsComplete()) return false;
        _isCompleteTarget = true;
        return true;
    }

    public bool IsFaildedTarget() => goals.Any(g => g.IsFailed());

    // ---- reactions ----

    public void AddReaction(IReactionProvider provider) => reactions.Add(provider);

    public List<IReactionProvider> GetReactions() => reactions;

    // ---- deep levels ----

    /// <summary>
    /// Moves the active area of a deep level to the row the unfinished deep goals ask for; true when it moved
    /// (or, with <paramref name="force"/>, was set again). False on a level that is not deep or has no unfinished
    /// deep goal.
    /// </summary>
    public bool DeepIndexUpdate(bool force)
    {
        var design = this.design;
        if (!design.deep) return false;
        int wanted = int.MinValue;
        foreach (var goal in goals)
            if (goal is IDeepLevelGoal deep && !goal.IsComplete())
                wanted = Math.Max(wanted, deep.ChangeDeepIndex());
        if (wanted == int.MinValue) return false;
        int index = Math.Clamp(wanted - design.height, 0, Math.Max(0, design.deepHeight - design.height));
        if (index == deepIndex && !force) return false;
        SetDeepIndex(index);
        Slot.CalculateActiveSlots();
        return true;
    }

    /// <summary>Deletes the saved session snapshot and saves the preferences.</summary>
    public static void RemoveSavedSession()
    {
        PlayerPrefs.DeleteKey(lastSessionKey);
        PlayerPrefs.Save();
    }
}
