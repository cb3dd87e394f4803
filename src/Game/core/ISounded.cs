namespace Qelvar.GameCore;

/// <summary>A component that plays named sounds and lists their local names (for the template builders and checks).</summary>
public interface ISounded
{
    IEnumerable<string> GetSoundNames();
}
