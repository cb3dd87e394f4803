namespace Qelvar.GameCore;

/// <summary>A bomb that goes off in place.</summary>
public interface IBomb
{
    void Explode();
}
