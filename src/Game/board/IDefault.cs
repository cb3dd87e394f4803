namespace Qelvar.GameCore;

/// <summary>Marks the default entry among classes found by type (the default fall physics).</summary>
public interface IDefault
{
}
