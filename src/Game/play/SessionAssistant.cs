namespace Qelvar.GameCore;

// The minimal session the board needs: only the scene singleton whose enabled flag lets generation run. The
// session issue gives it the starting and ending of sessions.
/// <summary>The scene singleton that starts and ends sessions.</summary>
public class SessionAssistant : BehaviourAssistant<SessionAssistant>
{
}
