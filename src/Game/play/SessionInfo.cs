namespace Qelvar.GameCore;

/// <summary>
/// The level being played: its own copy of the design (whose moves count is the moves left), the colours played,
/// the score and stars. Moves and score change only through <see cref="BurnMove"/>, <see cref="AddMoves"/> and
/// <see cref="AddScorePoint"/>.
/// </summary>
public sealed partial class SessionInfo
{
    /// <summary>Bake has run: the design and the colour mask are fixed.</summary>
    public bool baked;

    /// <summary>The session being played; null before the first level.</summary>
    public static SessionInfo? current;

    /// <summary>The fall physics of this level.</summary>
    public IChipPhysic? chipPhysic;

    /// <summary>Set while the session routine plays the level; falls wait while it is clear.</summary>
    public bool isPlaying;

    /// <summary>The level rule.</summary>
    public LevelRule? rule;

    area _activeArea = new();
    LevelDesign? _design;

    /// <summary>A session with its defaults only (the snapshot reader fills it).</summary>
    public SessionInfo() { }

    /// <summary>A session for a copy of the design: the rule spawned from the design's rule template, the whole level in play.</summary>
    public SessionInfo(LevelDesign design)
    {
        _design = design.Clone();
        if (!string.IsNullOrEmpty(_design.type))
            rule = Content.Emit<LevelRule>(_design.type);
        _activeArea = _design.area;
        chipPhysic = IChipPhysic.Get(_design.chipPhysic);
    }

    /// <summary>The session's own copy of the level design.</summary>
    public LevelDesign design => _design ?? throw new InvalidOperationException("The session has no design.");

    /// <summary>The cells in play.</summary>
    public area activeArea => _activeArea;

    public bool IsBaked() => baked;

    /// <summary>Replaces the design; ignored once the session is baked.</summary>
    public void SetDesign(LevelDesign design)
    {
        if (baked) return;
        _design = design;
    }
}
