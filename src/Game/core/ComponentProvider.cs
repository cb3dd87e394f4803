using System.Globalization;

namespace Qelvar.GameCore;

/// <summary>
/// Finds the single live object of a type and caches it. The provider itself is found once in the scene and
/// survives scene loads; a cached object found destroyed clears the whole cache.
/// </summary>
public sealed class ComponentProvider : Component
{
    static ComponentProvider? _instance { get => _instanceOfWorld.Value; set => _instanceOfWorld.Value = value; }
    static readonly PerWorldValue<ComponentProvider?> _instanceOfWorld = new();

    readonly Dictionary<Type, Component> cachedObjects = new();

    /// <summary>The cached provider, else the first active one in the scene (cached); null when there is none.</summary>
    public static ComponentProvider? Instance
    {
        get
        {
            if (!_instance.IsPresent()) _instance = World.Current.FindObjectOfType<ComponentProvider>();
            return _instance;
        }
    }

    protected internal override void Start() => World.KeepAcrossSceneLoads(SceneObject);

    /// <summary>Sets the cache entry of the type, replacing any earlier one.</summary>
    public void RegisterComponent(Type type, Component component) => cachedObjects[type] = component;

    /// <summary>The single active object of the type, or null when there is none; two or more are an error.</summary>
    public Component? GetCachedComponent(Type type)
    {
        if (cachedObjects.TryGetValue(type, out var cached))
        {
            if (cached.IsPresent()) return cached;
            cachedObjects.Clear();
        }
        var found = World.FindObjectsOfType(type);
        if (found.Count == 0) return null;
        if (found.Count > 1)
            throw new InvalidOperationException(
                "ComponentProvider" + type.FullName + " have " + found.Count.ToString(CultureInfo.InvariantCulture) + " objects");
        cachedObjects[type] = found[0];
        return found[0];
    }
}
