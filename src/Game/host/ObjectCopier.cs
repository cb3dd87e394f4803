using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Qelvar.GameCore;

public sealed partial class World
{
    /// <summary>The template-to-copy map of the last copy (components, objects and transforms).</summary>
    internal Dictionary<HostObject, HostObject>? LastCopyMap { get; private set; }

    /// <summary>
    /// Copies an object tree into the live scene. The copy's components are fresh instances (their own field
    /// initialisers), then take the source's settings: public fields and fields marked [Setting], copied deep for
    /// arrays, lists, dictionaries and [Serializable] records; references to objects inside the copied tree point to
    /// their copies (delegates bound to them too), other engine objects and assets are shared. When the tree is built, every component gets its
    /// creation callbacks (OnCreated, Awake, OnEnable), parents first.
    /// </summary>
    public SceneObject Copy(SceneObject source, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (source.IsDestroyed) throw new ArgumentException("Can't copy a destroyed object.");
        var map = new Dictionary<HostObject, HostObject>(ReferenceEqualityComparer.Instance);
        var root = Build(source, map, null);
        root.Name = source.Name + "(Clone)";
        foreach (var (from, to) in map)
            if (from is Component fc) CopySettings(fc, (Component)to, map);

        if (parent is not null)
        {
            if (parent.SceneObject.IsTemplate) throw new InvalidOperationException("A live copy can't be placed under a template.");
            RemoveRoot(root);
            parent.AttachChildRaw(root.Transform);
        }
        if (position is { } p) root.Transform.Position = p;
        if (rotation is { } r) root.Transform.Rotation = r;

        LastCopyMap = map;
        foreach (var o in Walk(root))
            foreach (var c in o.Components.ToArray())
                if (!c.IsDestroyed) OnComponentAdded(c);
        return root;
    }

    SceneObject Build(SceneObject source, Dictionary<HostObject, HostObject> map, SceneObject? parent)
    {
        var copy = new SceneObject(this, source.Name, false) { Tag = source.Tag, Layer = source.Layer };
        if (!source.ActiveSelf) copy.SetActiveRaw(false);
        copy.Transform.CopyLocalFrom(source.Transform);
        if (parent is not null)
        {
            RemoveRoot(copy);
            parent.Transform.AttachChildRaw(copy.Transform);
        }
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            if (!c.Enabled) cc.SetEnabledRaw(false);
            copy.AddCopiedComponent(cc);
            map[c] = cc;
        }
        foreach (var child in source.Transform.Children)
            if (!child.IsDestroyed) Build(child.SceneObject, map, copy);
        return copy;
    }

    static readonly Dictionary<Type, FieldInfo[]> _settingFields = new();

    /// <summary>The fields of a component type that copies take from their source.</summary>
    internal static FieldInfo[] SettingFields(Type type)
    {
        if (_settingFields.TryGetValue(type, out var cached)) return cached;
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                bool setting = f.IsDefined(typeof(SettingAttribute));
                bool isPublic = f.IsPublic && !f.IsDefined(typeof(NonSerializedAttribute)) && !f.IsDefined(typeof(RuntimeAttribute));
                if (setting || isPublic) list.Add(f);
            }
        var arr = list.ToArray();
        _settingFields[type] = arr;
        return arr;
    }

    static void CopySettings(Component from, Component to, Dictionary<HostObject, HostObject> map)
    {
        var visited = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var f in SettingFields(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), map, visited));
    }

    /// <summary>A delegate whose targets are components or objects of the copied tree, bound to their copies.</summary>
    static Delegate Rebind(Delegate d, Dictionary<HostObject, HostObject> map)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        for (int i = 0; i < parts.Length; i++)
            if (parts[i].Target is HostObject h && map.TryGetValue(h, out var copy))
            {
                parts[i] = Delegate.CreateDelegate(parts[i].GetType(), copy, parts[i].Method);
                changed = true;
            }
        return changed ? Delegate.Combine(parts)! : d;
    }

    internal static object? CopyValue(object? value, Dictionary<HostObject, HostObject> map, Dictionary<object, object> visited)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case HostObject h: return map.TryGetValue(h, out var mapped) ? mapped : h;
            case Delegate d: return Rebind(d, map);
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            // A record struct that holds references (lists, engine objects) is copied field by field, so its
            // references are remapped and its lists are not shared with the source.
            if (!HoldsReferences(type)) return value;
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            foreach (var f in InstanceFields(type))
                f.SetValue(copy, CopyValue(f.GetValue(value), map, visited));
            return copy;
        }
        if (visited.TryGetValue(value, out var done)) return done;

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            visited[value] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map, visited), i);
            return copy;
        }
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                var src = (IList)value;
                var copy = (IList)Activator.CreateInstance(type, src.Count)!;
                visited[value] = copy;
                foreach (var item in src) copy.Add(CopyValue(item, map, visited));
                return copy;
            }
            if (def == typeof(Dictionary<,>))
            {
                var src = (IDictionary)value;
                var copy = (IDictionary)Activator.CreateInstance(type)!;
                visited[value] = copy;
                foreach (DictionaryEntry e in src) copy[CopyValue(e.Key, map, visited)!] = CopyValue(e.Value, map, visited);
                return copy;
            }
            if (def == typeof(HashSet<>))
            {
                var copy = Activator.CreateInstance(type)!;
                visited[value] = copy;
                var add = type.GetMethod("Add")!;
                foreach (var item in (IEnumerable)value) add.Invoke(copy, [CopyValue(item, map, visited)]);
                return copy;
            }
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            visited[value] = copy;
            foreach (var f in InstanceFields(type))
                f.SetValue(copy, CopyValue(f.GetValue(value), map, visited));
            return copy;
        }
        // Assets and anything else are shared.
        return value;
    }

    static readonly Dictionary<Type, FieldInfo[]> _instanceFields = new();
    static readonly Dictionary<Type, bool> _holdsReferences = new();

    static FieldInfo[] InstanceFields(Type type)
    {
        if (_instanceFields.TryGetValue(type, out var cached)) return cached;
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        var arr = list.ToArray();
        _instanceFields[type] = arr;
        return arr;
    }

    /// <summary>Whether a struct has a field of a reference type (directly or in a nested struct).</summary>
    static bool HoldsReferences(Type type)
    {
        if (type.IsPrimitive || type.IsEnum) return false;
        if (_holdsReferences.TryGetValue(type, out var cached)) return cached;
        _holdsReferences[type] = false;   // guards against recursion through the type itself
        bool holds = false;
        foreach (var f in InstanceFields(type))
            if (!f.FieldType.IsValueType || (f.FieldType != type && HoldsReferences(f.FieldType))) { holds = true; break; }
        _holdsReferences[type] = holds;
        return holds;
    }
}
