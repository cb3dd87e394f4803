using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// The move undo: once recording is on, the snapshot of the board is kept each time the rule is back in Wait after a
/// move; undo ends the running session and starts the level again from the snapshot before the last move. In memory
/// only. Another level (or a restart from the design) clears what was recorded, and recording goes on with it.
/// </summary>
public sealed partial class DebugUI
{
    /// <summary>The snapshot of the position the next move starts from.</summary>
    string? _currentSession;
    /// <summary>The snapshots of earlier positions, the latest on top.</summary>
    readonly Stack<string> _sessionStack = new();
    /// <summary>The session whose moves are recorded, or null while recording is off.</summary>
    SessionInfo? _recordedSession;
    bool _waitingForMove;
    /// <summary>A recorded move was spent whose position is not kept yet.</summary>
    bool _moveToRecord;
    /// <summary>An undo is between ending the session and starting the restored one.</summary>
    bool _undoing;

    /// <summary>Whether moves are recorded.</summary>
    public bool IsRecording => _recordedSession is not null;

    /// <summary>The positions an undo can go back to.</summary>
    public int UndoSteps => _sessionStack.Count;

    /// <summary>Starts recording the moves of the running level from its position now.</summary>
    public void StartRecord()
    {
        if (RunningSession() is not { } session) return;
        StopListening();
        _sessionStack.Clear();
        _currentSession = session.ToXml();
        Listen(session);
    }

    /// <summary>The recorded session spent a move: its position is kept once the board has settled.</summary>
    public void OnBurnMove()
    {
        _moveToRecord = true;
        if (_waitingForMove) return;
        _waitingForMove = true;
        StartRoutine(WaitForMove());
    }

    IEnumerator WaitForMove()
    {
        var session = SessionInfo.current;
        try
        {
            while (session is not null && ReferenceEquals(session, SessionInfo.current) && ReferenceEquals(session, _recordedSession)
                   && session.isPlaying && session.rule.IsPresent() && session.rule!.GetMode() != PlayingMode.Wait)
                yield return null;
            if (session is null || !ReferenceEquals(session, SessionInfo.current) || !ReferenceEquals(session, _recordedSession)
                || !session.isPlaying || !session.rule.IsPresent())
                yield break;
            if (_moveToRecord) Record(session);
        }
        finally { _waitingForMove = false; }
    }

    /// <summary>The settled position after a move: the one before it goes on the stack.</summary>
    void Record(SessionInfo session)
    {
        _moveToRecord = false;
        if (_currentSession is not null) _sessionStack.Push(_currentSession);
        _currentSession = session.ToXml();
    }

    /// <summary>
    /// Undoes the last recorded move: the running session ends at its next Wait and the level starts again from the
    /// position before that move. Nothing without a recorded position or a running level.
    /// </summary>
    public void GetPreviousStep()
    {
        if ((_sessionStack.Count == 0 && !_moveToRecord) || _undoing || RunningSession() is not { } session || !ReferenceEquals(session, _recordedSession)) return;
        _undoing = true;
        StopListening();
        StartRoutine(LoadLevelRoutine(session));
    }

    IEnumerator LoadLevelRoutine(SessionInfo session)
    {
        // A move still settling is kept first, so that it is the one undone.
        while (ReferenceEquals(SessionInfo.current, session) && session.isPlaying && session.rule.IsPresent()
               && session.rule!.GetMode() != PlayingMode.Wait)
            yield return null;
        if (_moveToRecord && ReferenceEquals(SessionInfo.current, session) && session.isPlaying && session.rule.IsPresent()) Record(session);
        bool restarted = false;
        var stop = StopThenRestart(session, () =>
        {
            if (_sessionStack.Count == 0) return;
            restarted = true;
            var snapshot = _sessionStack.Pop();
            _currentSession = snapshot;
            var restored = SessionInfo.FromXml(snapshot);
            if (restored is null) Report("The recorded position can't be read; the level starts from its design.");
            SessionAssistant.main?.RestartLevel(restored);
        });
        try
        {
            while (stop.MoveNext()) yield return stop.Current;
        }
        finally { _undoing = false; }
        if (restarted && SessionInfo.current is { } now) Listen(now);
        else _sessionStack.Clear();
    }

    void Listen(SessionInfo session)
    {
        _moveToRecord = false;
        _recordedSession = session;
        session.OnBurnMove += OnBurnMove;
    }

    void StopListening()
    {
        if (_recordedSession is not null) _recordedSession.OnBurnMove -= OnBurnMove;
        _recordedSession = null;
    }

    /// <summary>Another session started while recording (another level, or a restart): the record starts again from it.</summary>
    void FollowRecordedLevel()
    {
        if (_recordedSession is null || _undoing || SessionInfo.current is not { } current || ReferenceEquals(current, _recordedSession)) return;
        if (!current.isPlaying || !current.rule.IsPresent() || current.rule!.GetMode() != PlayingMode.Wait) return;
        StopListening();
        _sessionStack.Clear();
        _currentSession = current.ToXml();
        Listen(current);
    }
}
