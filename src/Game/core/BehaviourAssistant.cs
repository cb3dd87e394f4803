namespace Qelvar.GameCore;

/// <summary>
/// Base of the scene singletons: <see cref="main"/> is the most recently created live instance of T.
/// It is set when the engine creates the component (templates never become main) and never cleared, so once that
/// object is destroyed <c>main == null</c> holds until another instance is created.
/// </summary>
public abstract class BehaviourAssistant<T> : Component where T : BehaviourAssistant<T>
{
    static T? _main { get => _mainOfWorld.Value; set => _mainOfWorld.Value = value; }
    static readonly PerWorldValue<T?> _mainOfWorld = new();

    /// <summary>The last created instance of T; absent when none exists or it was destroyed.</summary>
    public static T? main => _main.OfCurrentWorld();

    protected internal sealed override void OnCreated()
    {
        _main = (T)this;
        OnAssistantCreated();
    }

    /// <summary>Called when the instance is created, right after it became <see cref="main"/>.</summary>
    protected virtual void OnAssistantCreated() { }
}
