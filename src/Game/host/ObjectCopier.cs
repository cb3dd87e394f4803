using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Qelvar.GameCore;

public sealed partial class World
{
    /// <summary>
    /// Copies an object tree into the live scene. The copy's components are fresh instances (their own field
    /// initialisers), then take the source's settings: public fields and fields marked [Setting], copied deep for
    /// arrays, lists, dictionaries and [Serializable] records; references to objects inside the copied tree point to
    /// their copies (delegates bound to them too), other engine objects and assets are shared, and so are fields marked
    /// [Shared] (editor tables nothing changes at run time). When the tree is built, every component gets its
    /// creation callbacks (OnCreated, Awake, OnEnable), parents first.
    /// </summary>
    public SceneObject Copy(SceneObject source, Transform? parent, Vector3? position, Quaternion? rotation) =>
        Copy(source, parent, position, rotation, null, out _);

    /// <summary>A copy that also tells what became of one part of the source (looked up before any callback runs).</summary>
    internal SceneObject Copy(SceneObject source, Transform? parent, Vector3? position, Quaternion? rotation,
        HostObject? part, out HostObject? copyOfPart)
    {
        if (source.IsDestroyed) throw new ArgumentException("Can't copy a destroyed object.");
        // The map of a small copy is kept for the next one: most copies are chips of a dozen parts, and each new map
        // would be garbage a moment later. It is free again before any callback runs.
        var map = _spareCopyMap ?? new Dictionary<HostObject, HostObject>(CountParts(source), ReferenceEqualityComparer.Instance);
        _spareCopyMap = null;
        // So is the table of the values already copied for a component, and the context that holds both.
        var context = _spareCopyContext ?? new CopyContext();
        _spareCopyContext = null;
        context.Reset(map, _spareCopyVisited);
        _spareCopyVisited = null;
        SceneObject root;
        try
        {
            root = Build(source, map, null);
            root.Name = source.CloneName();
            foreach (var (from, to) in map)
                if (from is Component fc) CopySettings(fc, (Component)to, context);

            if (parent is not null)
            {
                if (parent.SceneObject.IsTemplate) throw new InvalidOperationException("A live copy can't be placed under a template.");
                RemoveRoot(root);
                parent.AttachChildRaw(root.Transform);
            }
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;

            copyOfPart = part is not null && map.TryGetValue(part, out var found) ? found : null;
        }
        finally
        {
            if (map.Count <= SpareCopyMapParts)
            {
                map.Clear();
                _spareCopyMap = map;
            }
            if (context.Visited is { Count: <= SpareCopyMapParts } visited)
            {
                visited.Clear();
                _spareCopyVisited = visited;
            }
            context.Reset(null!, null);
            _spareCopyContext = context;
        }
        Announce(root);
        return root;
    }

    /// <summary>The largest copy whose map is kept for the next copy.</summary>
    const int SpareCopyMapParts = 64;

    Dictionary<HostObject, HostObject>? _spareCopyMap;
    Dictionary<object, object>? _spareCopyVisited;
    CopyContext? _spareCopyContext;

    /// <summary>
    /// The creation callbacks of a new copy, parents first (an object's children are listed once its own components
    /// are done, as in <see cref="Walk"/>). A component that a callback adds has had its own callbacks already.
    /// </summary>
    void Announce(SceneObject o)
    {
        // The callbacks may add or remove components and children: each level walks what the object had when it
        // came, kept on a shared stack of its own (nested copies made by a callback stack theirs above it).
        var stack = _announcing;
        int start = stack.Count;
        try
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++) stack.Add(components[i]);
            int end = stack.Count;
            for (int i = start; i < end; i++)
            {
                var c = (Component)stack[i];
                if (!c.IsDestroyed && !c.Registered) OnComponentAdded(c);
            }
            var children = o.Transform.Children;
            if (children.Count == 0) return;
            int first = stack.Count;
            for (int i = 0; i < children.Count; i++) stack.Add(children[i]);
            end = stack.Count;
            for (int i = first; i < end; i++) Announce(((Transform)stack[i]).SceneObject);
        }
        finally
        {
            stack.RemoveRange(start, stack.Count - start);
        }
    }

    /// <summary>The components and children that <see cref="Announce"/> is walking, outermost first.</summary>
    readonly List<HostObject> _announcing = new();

    /// <summary>How many entries the copy map of the tree gets: each live object, its transform and its live components.</summary>
    static int CountParts(SceneObject o)
    {
        int n = 2;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (!components[i].IsDestroyed) n++;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (!t.GetChild(i).IsDestroyed) n += CountParts(t.GetChild(i).SceneObject);
        return n;
    }

    SceneObject Build(SceneObject source, Dictionary<HostObject, HostObject> map, SceneObject? parent)
    {
        var copy = new SceneObject(this, source.Name, false, source.Components.Count) { Tag = source.Tag, Layer = source.Layer };
        if (!source.ActiveSelf) copy.SetActiveRaw(false);
        copy.Transform.CopyLocalFrom(source.Transform);
        if (parent is not null)
        {
            RemoveRoot(copy);
            parent.Transform.AttachChildRaw(copy.Transform);
        }
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        var components = source.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            if (!c.Enabled) cc.SetEnabledRaw(false);
            copy.AddCopiedComponent(cc);
            map[c] = cc;
        }
        var t = source.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (!t.GetChild(i).IsDestroyed) Build(t.GetChild(i).SceneObject, map, copy);
        return copy;
    }

    // The copy plans are worked out once per type for the whole process: worlds on several threads read them at once.
    static readonly ConcurrentDictionary<Type, FieldInfo[]> _settingFields = new();
    static readonly ConcurrentDictionary<Type, FieldsCopier> _settingPlans = new();
    /// <summary>Held while a plan that refers to itself (through a record or a struct) is being worked out.</summary>
    static readonly object _planGate = new();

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
        return _settingFields.GetOrAdd(type, list.ToArray());
    }

    static FieldsCopier SettingPlan(Type type)
    {
        if (_settingPlans.TryGetValue(type, out var cached)) return cached;
        return _settingPlans.GetOrAdd(type, FieldsCopierBuilder.Build(type, SettingFields(type)));
    }

    static void CopySettings(Component from, Component to, CopyContext context)
    {
        context.BeginObject();
        SettingPlan(from.GetType())(from, to, context);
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

    /// <summary>
    /// What one copy needs: the template-to-copy map, and the containers and records already copied for the
    /// component at hand (so two fields holding one list still hold one list in the copy).
    /// </summary>
    internal sealed class CopyContext
    {
        public Dictionary<HostObject, HostObject> Map { get; private set; } = null!;
        Dictionary<object, object>? _visited;

        public CopyContext() { }

        /// <param name="visited">an empty table to note the copied values in, or null to make one when needed</param>
        public CopyContext(Dictionary<HostObject, HostObject> map, Dictionary<object, object>? visited = null) => Reset(map, visited);

        /// <summary>Starts a copy with this map and table of copied values (the context is kept for the next copy).</summary>
        public void Reset(Dictionary<HostObject, HostObject> map, Dictionary<object, object>? visited)
        {
            Map = map;
            _visited = visited;
        }

        /// <summary>The table of copied values, when there is one.</summary>
        public Dictionary<object, object>? Visited => _visited;

        /// <summary>Starts the next component: nothing copied for an earlier one is reused.</summary>
        public void BeginObject() => _visited?.Clear();

        public bool TryGetCopied(object value, out object copy)
        {
            if (_visited is null) { copy = null!; return false; }
            return _visited.TryGetValue(value, out copy!);
        }

        public void Copied(object value, object copy) =>
            (_visited ??= new Dictionary<object, object>(8, ReferenceEqualityComparer.Instance))[value] = copy;
    }

    /// <summary>
    /// The copy of a list setting for a field that holds <paramref name="current"/>: an empty list of the template
    /// leaves the copy the empty list its own field initialiser made (a copy's list is as new either way), so a
    /// copy does not make a list only to drop one. Anything else is copied as <see cref="CopyValue"/> does.
    /// </summary>
    internal static object? CopyList(object? value, object? current, CopyContext context)
    {
        if (value is not IList { Count: 0 } || current is not IList { Count: 0 } || current.GetType() != value.GetType()
            || ReferenceEquals(value, current))
            return CopyValue(value, context);
        if (context.TryGetCopied(value, out var done)) return done;
        context.Copied(value, current);
        return current;
    }

    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    internal static object? CopyValue(object? value, CopyContext context)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case HostObject h: return context.Map.TryGetValue(h, out var mapped) ? mapped : h;
            case Delegate d: return Rebind(d, context.Map);
        }
        var plan = TypeCopy.Of(value.GetType());
        switch (plan.Kind)
        {
            case CopyKind.Shared:
                return value;
            case CopyKind.Struct:
            {
                // A record struct that holds references (lists, engine objects) is copied field by field, so its
                // references are remapped and its lists are not shared with the source.
                var copy = RuntimeHelpers.GetUninitializedObject(plan.Type);
                foreach (var f in plan.Fields) f.Copy(value, copy, context);
                return copy;
            }
        }
        if (context.TryGetCopied(value, out var done)) return done;
        switch (plan.Kind)
        {
            case CopyKind.Array:
            {
                var array = (Array)value;
                var copy = Array.CreateInstance(plan.Element!, array.Length);
                context.Copied(value, copy);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), context), i);
                return copy;
            }
            case CopyKind.List:
            {
                var src = (IList)value;
                var copy = plan.NewList!(src.Count);
                context.Copied(value, copy);
                foreach (var item in src) copy.Add(CopyValue(item, context));
                return copy;
            }
            case CopyKind.Dictionary:
            {
                var src = (IDictionary)value;
                var copy = (IDictionary)Activator.CreateInstance(plan.Type)!;
                context.Copied(value, copy);
                foreach (DictionaryEntry e in src) copy[CopyValue(e.Key, context)!] = CopyValue(e.Value, context);
                return copy;
            }
            case CopyKind.Set:
            {
                var copy = Activator.CreateInstance(plan.Type)!;
                context.Copied(value, copy);
                foreach (var item in (IEnumerable)value) plan.AddToSet!.Invoke(copy, [CopyValue(item, context)]);
                return copy;
            }
            default:   // a [Serializable] record
            {
                var copy = RuntimeHelpers.GetUninitializedObject(plan.Type);
                context.Copied(value, copy);
                plan.RecordFields!(value, copy, context);
                return copy;
            }
        }
    }

    enum CopyKind { Shared, Struct, Array, List, Dictionary, Set, Record }

    /// <summary>How a value of one runtime type is copied, worked out once per type.</summary>
    sealed class TypeCopy
    {
        static readonly ConcurrentDictionary<Type, TypeCopy> _plans = new();
        // The plans being worked out, under the plan gate: a record may hold a list of its own type.
        static readonly Dictionary<Type, TypeCopy> _partial = new();

        public Type Type = null!;
        public CopyKind Kind;
        public FieldCopy[] Fields = [];
        public FieldsCopier? RecordFields;
        public Type? Element;
        public Func<int, IList>? NewList;
        public MethodInfo? AddToSet;

        public static TypeCopy Of(Type type)
        {
            if (_plans.TryGetValue(type, out var plan)) return plan;
            lock (_planGate)
            {
                if (_plans.TryGetValue(type, out plan) || _partial.TryGetValue(type, out plan)) return plan;
                plan = new TypeCopy { Type = type, Kind = KindOf(type) };
                _partial[type] = plan;   // before the fields: a record may hold a list of its own type
                try
                {
                    plan.Plan();
                }
                finally
                {
                    _partial.Remove(type);
                }
                _plans[type] = plan;
                return plan;
            }
        }

        void Plan()
        {
            var plan = this;
            var type = Type;
            switch (plan.Kind)
            {
                case CopyKind.Struct:
                    plan.Fields = FieldCopy.Plan(InstanceFields(type));
                    break;
                case CopyKind.Record:
                    plan.RecordFields = FieldsCopierBuilder.Build(type, InstanceFields(type));
                    break;
                case CopyKind.Array:
                    plan.Element = type.GetElementType()!;
                    break;
                case CopyKind.List:
                    plan.NewList = typeof(TypeCopy).GetMethod(nameof(MakeList), BindingFlags.NonPublic | BindingFlags.Static)!
                        .MakeGenericMethod(type.GetGenericArguments()[0]).CreateDelegate<Func<int, IList>>();
                    break;
                case CopyKind.Set:
                    plan.AddToSet = type.GetMethod("Add")!;
                    break;
            }
        }

        static IList MakeList<T>(int capacity) => new List<T>(capacity);

        internal static CopyKind KindOf(Type type)
        {
            if (type.IsValueType) return HoldsReferences(type) ? CopyKind.Struct : CopyKind.Shared;
            if (type.IsArray) return CopyKind.Array;
            if (type.IsGenericType)
            {
                var def = type.GetGenericTypeDefinition();
                if (def == typeof(List<>)) return CopyKind.List;
                if (def == typeof(Dictionary<,>)) return CopyKind.Dictionary;
                if (def == typeof(HashSet<>)) return CopyKind.Set;
            }
            if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type)) return CopyKind.Record;
            // Assets and anything else are shared.
            return CopyKind.Shared;
        }
    }

    /// <summary>Copies the given fields from one object of a type to another (a component or a record).</summary>
    delegate void FieldsCopier(object from, object to, CopyContext context);

    /// <summary>
    /// Whether a field of this type can only hold values a copy shares as they are: numbers, enums, text, structs of
    /// those, and sealed asset classes (a sealed type holds nothing but itself, and it is neither an engine object,
    /// a delegate, a container nor a record).
    /// </summary>
    static bool IsPlain(Type t)
    {
        if (t == typeof(string)) return true;
        if (t.IsValueType) return !HoldsReferences(t);
        return t.IsSealed && !typeof(HostObject).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t)
            && TypeCopy.KindOf(t) == CopyKind.Shared;
    }

    /// <summary>
    /// Builds, once per type, the code that copies its fields: plain fields are assigned, the others go through
    /// <see cref="CopyValue"/>. Where code can't be generated, or for a read-only field, the fields go by reflection.
    /// </summary>
    static class FieldsCopierBuilder
    {
        static readonly MethodInfo _copyValue = typeof(World).GetMethod(nameof(CopyValue), BindingFlags.NonPublic | BindingFlags.Static)!;
        static readonly MethodInfo _copyList = typeof(World).GetMethod(nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!;

        public static FieldsCopier Build(Type type, FieldInfo[] fields)
        {
            if (!RuntimeFeature.IsDynamicCodeCompiled || type.IsValueType) return Reflected(fields);
            var from = Expression.Parameter(typeof(object), "from");
            var to = Expression.Parameter(typeof(object), "to");
            var context = Expression.Parameter(typeof(CopyContext), "context");
            var src = Expression.Variable(type, "src");
            var dst = Expression.Variable(type, "dst");
            var body = new List<Expression>
            {
                Expression.Assign(src, Expression.Convert(from, type)),
                Expression.Assign(dst, Expression.Convert(to, type)),
            };
            foreach (var f in fields)
            {
                if (f.IsInitOnly)
                {
                    var one = new FieldCopy(f);
                    FieldsCopier slow = (a, b, c) => one.Copy(a, b, c);
                    body.Add(Expression.Invoke(Expression.Constant(slow), from, to, context));
                    continue;
                }
                Expression value = Expression.Field(src, f);
                if (IsList(f.FieldType) && !f.IsDefined(typeof(SharedAttribute)))
                    value = Expression.Convert(Expression.Call(_copyList, Expression.Convert(value, typeof(object)),
                        Expression.Convert(Expression.Field(dst, f), typeof(object)), context), f.FieldType);
                else if (!IsPlain(f.FieldType) && !f.IsDefined(typeof(SharedAttribute)))
                    value = Expression.Convert(Expression.Call(_copyValue, Expression.Convert(value, typeof(object)), context), f.FieldType);
                body.Add(Expression.Assign(Expression.Field(dst, f), value));
            }
            var lambda = Expression.Lambda<FieldsCopier>(Expression.Block([src, dst], body), from, to, context);
            return lambda.Compile();
        }

        static FieldsCopier Reflected(FieldInfo[] fields)
        {
            var plan = FieldCopy.Plan(fields);
            return (a, b, c) =>
            {
                foreach (var f in plan) f.Copy(a, b, c);
            };
        }
    }

    /// <summary>
    /// One field copied by reflection. A field whose type can only hold plain values is taken as it is; any other
    /// goes through <see cref="CopyValue"/>, which looks at what it holds.
    /// </summary>
    readonly struct FieldCopy
    {
        readonly FieldInfo _field;
        readonly bool _plain, _list;

        public FieldCopy(FieldInfo field)
        {
            _field = field;
            _plain = IsPlain(field.FieldType) || field.IsDefined(typeof(SharedAttribute));
            _list = !_plain && IsList(field.FieldType);
        }

        public static FieldCopy[] Plan(FieldInfo[] fields) => Array.ConvertAll(fields, f => new FieldCopy(f));

        public void Copy(object from, object to, CopyContext context)
        {
            var value = _field.GetValue(from);
            _field.SetValue(to, _plain ? value : _list ? CopyList(value, _field.GetValue(to), context) : CopyValue(value, context));
        }
    }

    static readonly ConcurrentDictionary<Type, FieldInfo[]> _instanceFields = new();
    static readonly ConcurrentDictionary<Type, bool> _holdsReferences = new();
    static readonly Dictionary<Type, bool> _holdsPartial = new();

    static FieldInfo[] InstanceFields(Type type)
    {
        if (_instanceFields.TryGetValue(type, out var cached)) return cached;
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return _instanceFields.GetOrAdd(type, list.ToArray());
    }

    /// <summary>Whether a struct has a field of a reference type (directly or in a nested struct).</summary>
    static bool HoldsReferences(Type type)
    {
        if (type.IsPrimitive || type.IsEnum) return false;
        if (_holdsReferences.TryGetValue(type, out var cached)) return cached;
        lock (_planGate)
        {
            if (_holdsReferences.TryGetValue(type, out cached) || _holdsPartial.TryGetValue(type, out cached)) return cached;
            _holdsPartial[type] = false;   // guards against recursion through the type itself
            bool holds = false;
            try
            {
                foreach (var f in InstanceFields(type))
                    if (!f.FieldType.IsValueType || (f.FieldType != type && HoldsReferences(f.FieldType))) { holds = true; break; }
            }
            finally
            {
                _holdsPartial.Remove(type);
            }
            _holdsReferences[type] = holds;
            return holds;
        }
    }
}
