using System.Numerics;
using System.Text;

namespace Qelvar.GameCore;

/// <summary>
/// A named object of the scene: an active flag, a tag, a transform with ordered children and a list of components.
/// A template (<see cref="IsTemplate"/>) is an inert tree: its components get no callbacks and queries never find it;
/// <see cref="World.Instantiate"/> copies it into the scene.
/// </summary>
public sealed class SceneObject : HostObject
{
    readonly List<Component> _components;
    bool _activeSelf = true;

    /// <summary>A live object at the root of the current world's scene.</summary>
    public SceneObject(string name = "New Object") : this(World.Current, name, false) { }

    /// <param name="components">room for that many components (a copy knows how many it gets)</param>
    internal SceneObject(World world, string name, bool template, int components = 0)
    {
        _components = new List<Component>(components);
        World = world;
        Name = name;
        IsTemplate = template;
        Transform = new Transform(this);
        if (!template) world.AddRoot(this);
    }

    /// <summary>Makes an inert template object (not in the scene).</summary>
    public static SceneObject CreateTemplate(string name) => new(World.Current, name, true);

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool IsTemplate { get; }
    internal bool PendingDestroy { get; set; }
    internal bool KeepAcrossLoads { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveChanged(was);
    }

    internal void OnHierarchyActiveChanged(bool wasActive)
    {
        if (IsTemplate || IsDestroyed) return;
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        World.PropagateActive(this, now);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException("Not a component type: " + type.FullName);
        var c = (Component)Activator.CreateInstance(type)!;
        c.Attach(this);
        _components.Add(c);
        if (!IsTemplate) World.OnComponentAdded(c);
        return c;
    }

    internal void AddCopiedComponent(Component c)
    {
        c.Attach(this);
        _components.Add(c);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>This object's T, else the first in its descendants (depth first); inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            if (child.IsDestroyed) continue;
            if (!includeInactive && !child.SceneObject._activeSelf) continue;
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The T components of this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
    }

    /// <summary>Adds the T components of this object and its descendants, depth first, to the list.</summary>
    internal void CollectInChildren<T>(List<T> into, bool includeInactive = false) where T : class => Collect(this, into, includeInactive);

    static void Collect<T>(SceneObject o, List<T> list, bool includeInactive) where T : class
    {
        if (o.IsDestroyed) return;
        if (!includeInactive && !o._activeSelf) return;
        foreach (var c in o._components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        var transform = o.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            Collect(transform.GetChild(i).SceneObject, list, includeInactive);
    }

    /// <summary>This object's T, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>A new live child object (or a template child, under a template).</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(World, name, IsTemplate);
        if (IsTemplate) Transform.AttachChildRaw(child.Transform);
        else child.Transform.SetParent(Transform, false);
        return child;
    }

    /// <summary>The object, its transform and its components are destroyed from now on.</summary>
    internal void MarkDestroyed()
    {
        SetDestroyed(true);
        Transform.SetDestroyed(true);
        foreach (var c in _components) c.SetDestroyed(true);
    }
    internal void SetActiveRaw(bool value) => _activeSelf = value;

    string? _cloneOf, _cloneName;

    /// <summary>The name a copy of this object gets, made once for each name the object has.</summary>
    internal string CloneName()
    {
        var name = Name;
        if (!ReferenceEquals(name, _cloneOf))
        {
            _cloneName = name + "(Clone)";
            _cloneOf = name;
        }
        return _cloneName!;
    }

    public string Path
    {
        get
        {
            var sb = new StringBuilder(Name);
            for (var p = Transform.Parent; p is not null; p = p.Parent) sb.Insert(0, p.Name + "/");
            return sb.ToString();
        }
    }

    public override string ToString() =>
        $"{Path} ({(IsTemplate ? "template" : IsDestroyed ? "destroyed" : ActiveInHierarchy ? "active" : "inactive")})";

    // Short forms of the transform's common members.
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Vector3 LocalPosition { get => Transform.LocalPosition; set => Transform.LocalPosition = value; }
}
