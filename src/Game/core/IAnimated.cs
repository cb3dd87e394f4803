namespace Qelvar.GameCore;

/// <summary>A component that plays named clips and lists their names (for the template builders and checks).</summary>
public interface IAnimated
{
    IEnumerable<string> GetAnimationNames();
}
