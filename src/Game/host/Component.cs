using System.Collections;
using System.Reflection;

namespace Qelvar.GameCore;

/// <summary>Marks a private field as a setting: template copies take its value (public fields always are settings).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SettingAttribute : Attribute { }

/// <summary>
/// Marks a settings field whose value template copies share as it is instead of copying it deep: an editor table
/// (a list of names and assets) that nothing changes at run time, so that each copy need not build its own.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SharedAttribute : Attribute { }

/// <summary>Marks a public field as runtime state: template copies start with its initial value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeAttribute : Attribute { }

/// <summary>
/// Base of every behaviour on a scene object. The engine calls, on live objects only (never on templates):
///   Awake          once, when the component exists on an object that is active in the hierarchy
///   OnEnable       each time it becomes enabled and active in the hierarchy (right after Awake the first time)
///   Start          once, at the start of the first frame after it was enabled, before its first Update
///   Update         every frame, while enabled and active (only if the class overrides it)
///   LateUpdate     every frame after the routines have run (only if the class overrides it)
///   OnDisable      each time it stops being enabled and active (also just before destruction)
///   OnDestroy      once, when the object is destroyed (at the end of the frame of the destroy request)
///   OnApplicationPause / OnApplicationQuit  when the application pauses, resumes or quits
/// Routines started on a component stop when its object is destroyed or deactivated.
/// </summary>
public abstract class Component : HostObject
{
    SceneObject? _sceneObject;
    bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool PendingStart;       // waits in the world's list of components to start
    internal bool Registered;         // the world knows it: created callback made, in the update lists
    internal bool InUpdaters, InLateUpdaters;   // in the world's update and late update lists
    /// <summary>
    /// Set by an engine component whose update has nothing to do until its state changes (an idle clip player);
    /// the update pass skips it. The component clears it when there is work again.
    /// </summary>
    internal bool UpdateIdle;
    internal bool EnabledAndActive;   // last state reported through OnEnable/OnDisable

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached.");
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    internal World? AttachedWorld => _sceneObject?.World;

    /// <summary>The name of the object this component is on.</summary>
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }

    public string Tag => SceneObject.Tag;


    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject is not null && !_sceneObject.IsTemplate) World.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy && !SceneObject.IsTemplate;

    // Not attached yet: absent.
    protected Component() => SetDestroyed(true);

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        SetDestroyed(owner.IsDestroyed);
    }

    internal void MarkDestroyed() => SetDestroyed(true);
    internal void SetEnabledRaw(bool value) => _enabled = value;

    /// <summary>Called by the engine when a live component comes into being, before Awake.</summary>
    protected internal virtual void OnCreated() { }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // Shortcuts to the object.
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a routine owned by this component; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    public override string ToString() => GetType().Name + " on " + (_sceneObject?.ToString() ?? "nothing");

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool update, bool late)> _overrides = new();

    internal static (bool update, bool late) Ticks(Type type)
    {
        if (_overrides.TryGetValue(type, out var v)) return v;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        bool update = type.GetMethod(nameof(Update), flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
        bool late = type.GetMethod(nameof(LateUpdate), flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
        return _overrides.GetOrAdd(type, (update, late));
    }
}
