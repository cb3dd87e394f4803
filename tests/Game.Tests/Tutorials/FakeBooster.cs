using Qelvar.GameCore;

namespace Game.Tests.Tutorials;

/// <summary>A HUD booster button as the tutorial steps see it: it counts its locks and is tapped and used by the test.</summary>
sealed class FakeBooster : Component, ITutorialBooster
{
    public bool IsLocked { get; private set; }
    public int locks;
    public int Count { get; set; } = 1;
    public event Action BoosterClick = static () => { };
    public event Action BoosterUse = static () => { };

    /// <summary>A button on an object of its own under a HUD parent.</summary>
    public static FakeBooster Make(string name)
    {
        var hud = new SceneObject(name + "Panel");
        return hud.CreateChild(name).AddComponent<FakeBooster>();
    }

    public void Lock()
    {
        IsLocked = true;
        locks++;
    }

    public void Unlock() => IsLocked = false;
    public void Use() => BoosterUse();
    public void Tap() => BoosterClick();
}
