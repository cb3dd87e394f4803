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

    LevelDesign? _design;

    /// <summary>The session's own copy of the level design.</summary>
    public LevelDesign design => _design ?? throw new InvalidOperationException("The session has no design.");

    /// <summary>A session with its defaults only (the snapshot reader fills it).</summary>
    public SessionInfo() { }

    public bool IsBaked() => baked;

    /// <summary>Replaces the design; ignored once the session is baked.</summary>
    public void SetDesign(LevelDesign design)
    {
        if (baked) return;
        _design = design;
    }
}
