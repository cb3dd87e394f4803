namespace Qelvar.GameCore;

/// <summary>
/// The scene singleton that starts sessions: it makes the <see cref="SessionInfo"/> of a level (which bakes it)
/// and runs its rule, whose session routine builds the field in its first step. Generation runs only while it is
/// enabled.
/// </summary>
public class SessionAssistant : BehaviourAssistant<SessionAssistant>
{
    /// <summary>Session snapshots are written and read only while it is set.</summary>
    public bool save_sessions;

    /// <summary>
    /// Makes the session current (a new one of <see cref="LevelDesign.selected"/> when none is given) and runs its
    /// rule, whose first step builds the board. An error of that build (a <see cref="LevelFormatException"/> for a
    /// level that can't be laid out) reaches the caller, as an error of reading the level does, and leaves no board.
    /// </summary>
    public void StartSession(SessionInfo? session)
    {
        StopAllRoutines();
        if (session is null)
        {
            var design = LevelDesign.selected ?? throw new InvalidOperationException("No level design is selected to start a session.");
            session = new SessionInfo(design);
        }
        SessionInfo.current = session;
        DynamicLabel.session = SessionWords;
        var rule = session.rule ?? throw new InvalidOperationException($"Level {session.level} has no rule.");
        rule.Run();
        if (session.buildError is { } failed)
        {
            rule.StopAllRoutines();
            failed.Throw();
        }
    }

    /// <summary>What the labels show of the level being played: its score and moves left.</summary>
    static (int score, int moves)? SessionWords() =>
        SessionInfo.current is { } s ? (s.GetScore(), s.GetMovesCount()) : null;

    /// <summary>A new session of the design, started.</summary>
    public void StartSession(LevelDesign design) => StartSession(new SessionInfo(design));

    /// <summary>Starts the given session; without one, the current session's level again with a new design.</summary>
    public void RestartLevel(SessionInfo? info)
    {
        if (info is not null)
        {
            StartSession(info);
            return;
        }
        var current = SessionInfo.current ?? throw new InvalidOperationException("There is no session to restart.");
        LevelAssistant.SelectDesign(current.level);
        StartSession((SessionInfo?)null);
    }

    /// <summary>Shows the board's page again after the pause page.</summary>
    public void Continue() => LevelScreen.ShowPage("Field");

    protected internal override void OnApplicationPause(bool paused)
    {
        if (SessionInfo.current is { isPlaying: true }) LevelScreen.ShowPage("Pause");
    }
}
