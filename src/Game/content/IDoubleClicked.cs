namespace Qelvar.GameCore;

/// <summary>A chip that answers a double tap (bombs that go off when tapped twice).</summary>
public interface IDoubleClicked
{
    void DoubleClick();
}
