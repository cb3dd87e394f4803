namespace Qelvar.GameCore;

/// <summary>A content that can be set off in place (boosters and the rules call <see cref="Explode"/>).</summary>
public interface IBomb : IDestroyable
{
    void Explode();
}
