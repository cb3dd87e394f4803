namespace Qelvar.GameCore;

/// <summary>
/// Until the win and retry popups and the lobby exist, the window goes on by itself when a level ends: a short
/// pause after the session routine has ended, then the next level of the list after a win (the first again after
/// the last) or the same level again after a loss.
/// </summary>
public sealed class LevelSequence : Component
{
    /// <summary>Real seconds between the end of a level and the start of the next.</summary>
    public float pause = 1.5f;

    [Runtime] public LevelsLoader? levels;
    [Runtime] public SessionAssistant? sessions;

    SessionInfo? _playing;
    bool _won;
    float _endedAt = -1f;

    protected internal override void Update()
    {
        var session = SessionInfo.current;
        if (session is null || levels is null || !sessions.IsAlive()) return;
        if (session.isPlaying)
        {
            // The rule passes YouWin or YouLose while the session still plays; its mode is NA once it has ended.
            if (!ReferenceEquals(session, _playing)) { _playing = session; _won = false; _endedAt = -1f; }
            if (session.rule is { } rule) _won = rule.mode == PlayingMode.YouWin || (_won && rule.mode == PlayingMode.NA);
            return;
        }
        if (!ReferenceEquals(session, _playing)) return;
        if (_endedAt < 0f) { _endedAt = World.Time.realtimeSinceStartup; return; }
        if (World.Time.realtimeSinceStartup - _endedAt < pause) return;

        int next = _won ? session.level % levels.LevelCount + 1 : session.level;
        _playing = null;
        LevelAssistant.SelectDesign(next);
        sessions!.StartSession((SessionInfo?)null);
    }
}
