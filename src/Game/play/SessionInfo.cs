namespace Qelvar.GameCore;

// The minimal session the board needs: the design copy, the active area, the playing flag, the rule and the
// fall physics. The session issue replaces this class with the full session state (colours, goals, moves,
// score, deep levels, the snapshot).
/// <summary>The state of the level being played.</summary>
public class SessionInfo
{
    /// <summary>The session being played; null before the first level.</summary>
    public static SessionInfo? current;

    /// <summary>The fall physics of this level.</summary>
    public IChipPhysic? chipPhysic;

    /// <summary>Set while the session routine plays the level; falls wait while it is clear.</summary>
    public bool isPlaying;

    /// <summary>The level rule.</summary>
    public LevelRule? rule;

    area _activeArea = new();
    LevelDesign _design = new();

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
    public LevelDesign design => _design;

    /// <summary>The cells in play.</summary>
    public area activeArea => _activeArea;
}
