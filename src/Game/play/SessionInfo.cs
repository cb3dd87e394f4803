namespace Qelvar.GameCore;

// Stand-in until level play lands: only what the presentation helpers read (the current session and whether it
// is playing). Level play's full session state replaces this file.
/// <summary>The state of the level being played.</summary>
public class SessionInfo
{
    /// <summary>The session being played; null before the first level.</summary>
    public static SessionInfo? current;

    /// <summary>Set while the session routine plays the level.</summary>
    public bool isPlaying;
}
