namespace Qelvar.GameCore;

/// <summary>
/// Until the win and retry popups and the lobby exist, the window goes on by itself when a level ends: a short
/// pause after the session routine has ended, then the next place of the level list after a win (the first again
/// after the last) or the same place again after a loss. A level that can't be opened stops the sequence and its
/// error is shown in the message label.
/// </summary>
public sealed class LevelSequence : Component
{
    /// <summary>Real seconds between the end of a level and the start of the next.</summary>
    public float pause = 1.5f;

    [Runtime] public LevelsLoader? levels;
    [Runtime] public SessionAssistant? sessions;
    /// <summary>Where a level that can't be opened is told of.</summary>
    public Text? message;

    /// <summary>The place in the level list (from 1) of the level being played.</summary>
    [Runtime] public int place = 1;

    /// <summary>Why the last level asked for could not be opened; null while all went well.</summary>
    public string? failure { get; private set; }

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

        int next = _won ? place % levels.LevelCount + 1 : place;
        _playing = null;
        try
        {
            LevelAssistant.SelectDesign(next);
            sessions!.StartSession((SessionInfo?)null);
            place = next;
        }
        catch (Exception e) when (e is LevelFormatException or ArgumentOutOfRangeException or InvalidOperationException)
        {
            Fail("Level " + next + " can't be opened: " + e.Message);
        }
    }

    /// <summary>Stops on a level that can't be opened: the error goes to the log and the message label.</summary>
    public void Fail(string text)
    {
        failure = text;
        Log.Error(text);
        if (message is not null) message.text = text;
    }
}
