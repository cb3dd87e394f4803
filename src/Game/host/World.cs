using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The engine state: the scene's objects, the frame loop, the clock, the routines and the game state kept per world
/// (<see cref="PerWorld{T}"/>). A world is current only on a thread that has entered it (<see cref="Enter"/>, and
/// every frame of <see cref="Step"/>): making one does not make it current, and a thread that entered none has no
/// world (<see cref="Current"/> says so). Several worlds can so run side by side on several threads, each entered
/// on its own, and no code picks up a world it did not ask for.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] static World? t_entered;
    // The random sequence a world made on this thread goes on with: the last made one's, or the last seed given here.
    [ThreadStatic] static Random? t_sequence;

    // The per-world state's values, by the index of its PerWorld holder.
    object?[] _state = new object?[32];

    readonly List<SceneObject> _roots = new();
    readonly TickList _pendingStart = new();
    readonly TickList _updaters = new();
    readonly TickList _lateUpdaters = new();
    readonly List<HostObject> _pendingDestroy = new();
    bool _inFrame;

    /// <summary>Makes a world; it becomes current only where it is entered (<see cref="Enter"/>, <see cref="Step"/>).</summary>
    public World()
    {
        Routines = new RoutineScheduler(this);
        // The random sequence goes on from the world made before on this thread (or the seed given before it), as one
        // sequence, until it is seeded anew: a seeded run draws the same whatever number of worlds it makes.
        Random = t_sequence ??= new Random(Environment.TickCount);
    }

    /// <summary>
    /// The world the game runs in: the one this thread entered. A thread that entered none gets an error naming the
    /// fix rather than a world of its own, so that nothing is built in a world nobody steps or draws.
    /// </summary>
    public static World Current => t_entered ?? throw NoWorld();

    /// <summary>The world this thread entered, or null.</summary>
    internal static World? CurrentOrNull => t_entered;

    static InvalidOperationException NoWorld() => new(
        "No world is current on this thread: enter the world first (using (world.Enter()) { ... }); World.Step enters " +
        "its own world for the frame, and a thread of its own (a worker, a test's thread) must enter the world it builds in.");

    /// <summary>Restarts the random sequence of the current world, if any, and of the next worlds made on this thread.</summary>
    internal static void Seed(Random random)
    {
        t_sequence = random;
        if (t_entered is { } world) world.Random = random;
    }

    /// <summary>Makes this world the current one of this thread until the returned scope is disposed.</summary>
    public EnteredScope Enter()
    {
        var previous = t_entered;
        t_entered = this;
        return new EnteredScope(previous);
    }

    /// <summary>The scope of an <see cref="Enter"/>: disposing it gives the thread back the world it had entered before.</summary>
    public readonly struct EnteredScope : IDisposable
    {
        readonly World? _previous;
        internal EnteredScope(World? previous) => _previous = previous;
        public void Dispose() => t_entered = _previous;
    }

    int _lastInstanceId;

    internal int NextInstanceId() => ++_lastInstanceId;

    /// <summary>The generator behind <see cref="HostRandom"/> in this world.</summary>
    internal Random Random { get; set; }

    /// <summary>The value of a per-world holder in this world, made on first use.</summary>
    internal T StateOf<T>(int index, Func<T> make) where T : class
    {
        var state = _state;
        if (index >= state.Length) Array.Resize(ref _state, Math.Max(index + 1, state.Length * 2));
        return (T)(_state[index] ??= make());
    }

    public TimeState Time { get; } = new();
    public RoutineScheduler Routines { get; }

    /// <summary>Phase hooks for the backend: input is read before the frame, drawing after late update.</summary>
    public event Action? InputPhase;
    public event Action? DrawPhase;

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject o) { if (!o.IsTemplate && !_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);
    internal void SetRootIndex(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    // ---- the frame loop ----

    /// <summary>
    /// Runs one frame of <paramref name="dt"/> real seconds:
    /// input, pending starts, updates and tweens, routines, late updates, drawing, end-of-frame waits, deferred destroys.
    /// </summary>
    public void Step(float dt)
    {
        if (_inFrame) throw new InvalidOperationException("A frame is already running.");
        _inFrame = true;
        var previous = t_entered;
        t_entered = this;
        try
        {
            var t = Time;
            dt = Math.Max(0f, dt);
            t.frameCount++;
            t.unscaledDeltaTime = dt;
            t.unscaledTime += dt;
            t.realtimeSinceStartup += dt;
            t.deltaTime = Math.Min(dt, t.maximumDeltaTime) * t.timeScale;
            t.time += t.deltaTime;

            // 1. input: the backend's hook, the input source read for this frame, the UI's pointer events, presses on objects
            InputPhase?.Invoke();
            Input.Poll();
            EventSystem.Process();
            Physics2D.DispatchMouse(this);
            // 2. start the components that were enabled since the last frame
            RunStarts();
            // 3. update
            RunUpdates(_updaters, late: false);
            //    then the tweens
            _tweens?.Update();
            // 4. resume the routines whose waits are over
            Routines.ResumeReady();
            // 5. late update
            RunUpdates(_lateUpdaters, late: true);
            // 6. draw
            DrawPhase?.Invoke();
            // 7. routines waiting for the end of the frame
            Routines.ResumeEndOfFrame();
            // 8. destroy what was asked to be destroyed during the frame
            FlushDestroys();
        }
        finally
        {
            _inFrame = false;
            t_entered = previous;
        }
    }

    /// <summary>Steps frames of <paramref name="dt"/> until the condition holds; false when it did not within the cap.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10000, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    public void RunFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>
    /// One update pass over the components that were in the list when it began (components added during the pass
    /// start later anyway; destroyed ones are skipped).
    /// </summary>
    static void RunUpdates(TickList list, bool late)
    {
        int count = list.BeginPass();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = list[i];
                if (c is null || (!late && c.UpdateIdle) || !c.Started || !c.IsActiveAndEnabled) continue;
                try
                {
                    if (late) c.LateUpdate();
                    else c.Update();
                }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            list.EndPass();
        }
    }

    void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // The components enabled during these starts wait for the next frame; the ones still disabled stay pending.
        int count = _pendingStart.BeginPass();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = _pendingStart[i];
                if (c is null) continue;
                if (c.IsDestroyed) { TakePending(i, c); continue; }
                if (!c.IsActiveAndEnabled) continue;
                TakePending(i, c);
                c.Started = true;
                Call(c, static x => x.Start());
            }
        }
        finally
        {
            _pendingStart.EndPass();
        }
    }

    void TakePending(int index, Component c)
    {
        _pendingStart.Take(index);
        c.PendingStart = false;
    }

    static void Call(Component c, Action<Component> callback)
    {
        try { callback(c); }
        catch (Exception e) { Log.Exception(e); }
    }

    // ---- lifecycle ----

    internal void OnComponentAdded(Component c)
    {
        c.Registered = true;
        Call(c, static x => x.OnCreated());
        var (update, late) = Component.Ticks(c.GetType());
        if (update) { _updaters.Add(c); c.InUpdaters = true; }
        if (late) { _lateUpdaters.Add(c); c.InLateUpdaters = true; }
        if (c.SceneObject.ActiveInHierarchy) Wake(c);
    }

    void Wake(Component c)
    {
        if (!c.Awoken && !c.IsDestroyed)
        {
            c.Awoken = true;
            Call(c, static x => x.Awake());
        }
        RefreshEnabled(c);
    }

    internal void RefreshEnabled(Component c)
    {
        if (c.IsDestroyed && !c.EnabledAndActive) return;
        bool now = c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy;
        if (now == c.EnabledAndActive) return;
        if (now && !c.Awoken) { Wake(c); return; }
        c.EnabledAndActive = now;
        if (c is Renderer drawn) SetDrawn(drawn, now);
        if (now)
        {
            Call(c, static x => x.OnEnable());
            if (!c.Started && !c.PendingStart)
            {
                c.PendingStart = true;
                _pendingStart.Add(c);
            }
        }
        else Call(c, static x => x.OnDisable());
    }

    /// <summary>
    /// Tells the object's components and then its descendants' (parents first) that they became active or inactive.
    /// As in <see cref="Walk"/>, an object's children are listed only once its own components have been told.
    /// </summary>
    internal void PropagateActive(SceneObject root, bool active)
    {
        if (!root.IsDestroyed)
        {
            if (!active) Routines.StopAllOf(root);
            foreach (var c in root.Components.ToArray())
            {
                if (active) Wake(c);
                else RefreshEnabled(c);
            }
        }
        if (root.Transform.ChildCount == 0) return;
        foreach (var child in root.Transform.Children.ToArray())
            PropagateActive(child.SceneObject, active);
    }

    /// <summary>The object and its descendants, parents first, as they are now.</summary>
    static void CollectTree(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectTree(t.GetChild(i).SceneObject, into);
    }

    /// <summary>The object and its descendants, parents first.</summary>
    public static IEnumerable<SceneObject> Walk(SceneObject root)
    {
        yield return root;
        foreach (var child in root.Transform.Children.ToArray())
            foreach (var o in Walk(child.SceneObject))
                yield return o;
    }

    // ---- destruction ----

    /// <summary>Destroys an object (with its children) or a component after the current frame's update.</summary>
    public void Destroy(HostObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        if (target is Transform t) target = t.SceneObject;
        // An object is destroyed by its own world (its lists hold it), whichever world was asked.
        if (OwnerOf(target) is { } owner && !ReferenceEquals(owner, this))
        {
            owner.Destroy(target);
            return;
        }
        if (target is SceneObject so)
        {
            if (so.PendingDestroy) return;
            so.PendingDestroy = true;
        }
        _pendingDestroy.Add(target);
        if (!_inFrame && target is SceneObject { IsTemplate: true }) FlushDestroys();
    }

    /// <summary>Destroys at once (scene unloads and tests).</summary>
    public void DestroyImmediate(HostObject? target)
    {
        if (target is not null && OwnerOf(target) is { } owner && !ReferenceEquals(owner, this))
        {
            owner.DestroyImmediate(target);
            return;
        }
        if (target is null) return;
        // The callbacks run in this world, as in its frames.
        using (Enter())
        {
            switch (target)
            {
                case Transform t: DestroyObject(t.SceneObject); break;
                case SceneObject so: DestroyObject(so); break;
                case Component c: DestroyComponent(c); break;
            }
        }
    }

    /// <summary>The world a scene object or component lives in; null for the other kinds (pictures, sounds).</summary>
    static World? OwnerOf(HostObject target) => target switch
    {
        SceneObject so => so.World,
        Transform t => t.SceneObject.World,
        Component c => c.AttachedWorld,
        _ => null,
    };

    void FlushDestroys()
    {
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var item in batch) DestroyImmediate(item);
        }
    }

    void DestroyObject(SceneObject root)
    {
        if (root.IsDestroyed) return;
        // The tree's list and the copy of each object's components (the callbacks may add or remove some) are
        // reused: objects are destroyed all through a move, and a callback that destroys another object meanwhile
        // takes lists of its own.
        var all = _spareTrees.Count > 0 ? _spareTrees.Pop() : new List<SceneObject>();
        CollectTree(root, all);
        var copy = _spareComponents.Count > 0 ? _spareComponents.Pop() : new List<Component>();
        foreach (var o in all)
        {
            copy.AddRange(o.Components);
            foreach (var c in copy)
                if (c.EnabledAndActive) { c.EnabledAndActive = false; Undraw(c); Call(c, static x => x.OnDisable()); }
            copy.Clear();
        }
        foreach (var o in all)
        {
            Routines.StopAllOf(o);
            copy.AddRange(o.Components);
            foreach (var c in copy)
                if (c.Awoken) Call(c, static x => x.OnDestroy());
            copy.Clear();
        }
        _spareComponents.Push(copy);
        if (root.Transform.Parent is { } parent) parent.DetachChild(root.Transform);
        else RemoveRoot(root);
        foreach (var o in all)
        {
            o.MarkDestroyed();
            var components = o.Components;
            for (int i = 0; i < components.Count; i++) Forget(components[i]);
        }
        all.Clear();
        _spareTrees.Push(all);
    }

    readonly Stack<List<SceneObject>> _spareTrees = new();
    readonly Stack<List<Component>> _spareComponents = new();

    void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledAndActive) { c.EnabledAndActive = false; Undraw(c); Call(c, static x => x.OnDisable()); }
        Routines.StopAll(c);
        if (c.Awoken) Call(c, static x => x.OnDestroy());
        c.MarkDestroyed();
        c.SceneObject.RemoveComponent(c);
        Forget(c);
    }

    void Forget(Component c)
    {
        if (c.PendingStart)
        {
            c.PendingStart = false;
            _pendingStart.Remove(c);
        }
        if (c.InUpdaters)
        {
            c.InUpdaters = false;
            _updaters.Remove(c);
        }
        if (c.InLateUpdaters)
        {
            c.InLateUpdaters = false;
            _lateUpdaters.Remove(c);
        }
    }

    // ---- the draw list ----

    readonly List<Renderer> _renderers = new();

    /// <summary>
    /// The renderers the backend draws: those enabled on active objects, in no particular order (the backend sorts
    /// them, see <see cref="CompareSceneOrder"/>). A renderer joins the list when it is enabled and leaves when it is not.
    /// </summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    void SetDrawn(Renderer r, bool drawn)
    {
        if (drawn && r.DrawIndex < 0)
        {
            r.DrawIndex = _renderers.Count;
            _renderers.Add(r);
        }
        else if (!drawn && r.DrawIndex >= 0)
        {
            int last = _renderers.Count - 1;
            var moved = _renderers[last];
            _renderers[r.DrawIndex] = moved;
            moved.DrawIndex = r.DrawIndex;
            _renderers.RemoveAt(last);
            r.DrawIndex = -1;
        }
    }

    void Undraw(Component c)
    {
        if (c is Renderer r) SetDrawn(r, false);
    }

    /// <summary>
    /// The order of two components of the scene as <see cref="FindObjectsOfType{T}"/> lists them: parents before
    /// children, siblings in order, and an object's components in the order they were added.
    /// </summary>
    public static int CompareSceneOrder(Component a, Component b)
    {
        if (ReferenceEquals(a, b)) return 0;
        var x = a.Transform;
        var y = b.Transform;
        if (ReferenceEquals(x, y))
        {
            var components = a.SceneObject.Components;
            return IndexOf(components, a).CompareTo(IndexOf(components, b));
        }
        int dx = Depth(x), dy = Depth(y);
        var px = x;
        var py = y;
        for (int d = dx; d > dy; d--) px = px.Parent!;
        for (int d = dy; d > dx; d--) py = py.Parent!;
        if (ReferenceEquals(px, py)) return dx.CompareTo(dy);
        while (!ReferenceEquals(px.Parent, py.Parent))
        {
            px = px.Parent!;
            py = py.Parent!;
        }
        return px.GetSiblingIndex().CompareTo(py.GetSiblingIndex());
    }

    static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) depth++;
        return depth;
    }

    static int IndexOf(IReadOnlyList<Component> components, Component c)
    {
        for (int i = 0; i < components.Count; i++)
            if (ReferenceEquals(components[i], c)) return i;
        return -1;
    }

    // ---- scenes ----

    /// <summary>Keeps a root object (and its children) alive across scene unloads.</summary>
    public void KeepAcrossSceneLoads(SceneObject o)
    {
        var root = o.Transform.Root.SceneObject;
        root.KeepAcrossLoads = true;
    }

    /// <summary>Destroys every root object not kept across scene loads.</summary>
    public void UnloadScene()
    {
        foreach (var root in _roots.ToArray())
            if (!root.KeepAcrossLoads) DestroyImmediate(root);
    }

    // ---- queries ----

    // The queries walk the scene depth first, parents before children, as Walk does, without making an enumerator
    // per object: the game asks them every frame in places (a service nobody placed is looked for again and again).
    // An inactive object's descendants are inactive too, so a query of active objects skips them whole.

    /// <summary>The T components of the live scene in scene order (active objects and enabled components only, unless asked).</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        var roots = _roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], list, includeInactive);
        return list;
    }

    static void Collect<T>(SceneObject o, List<T> list, bool includeInactive) where T : class
    {
        if (!o.IsDestroyed)
        {
            if (!includeInactive && !o.ActiveInHierarchy) return;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T t && !components[i].IsDestroyed && (includeInactive || components[i].Enabled)) list.Add(t);
        }
        var transform = o.Transform;
        for (int i = 0; i < transform.ChildCount; i++) Collect(transform.GetChild(i).SceneObject, list, includeInactive);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var roots = _roots;
        for (int i = 0; i < roots.Count; i++)
            if (First<T>(roots[i], includeInactive) is { } found) return found;
        return null;
    }

    static T? First<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (!o.IsDestroyed)
        {
            if (!includeInactive && !o.ActiveInHierarchy) return null;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T t && !components[i].IsDestroyed && (includeInactive || components[i].Enabled)) return t;
        }
        var transform = o.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            if (First<T>(transform.GetChild(i).SceneObject, includeInactive) is { } found) return found;
        return null;
    }

    public List<Component> FindObjectsOfType(Type type, bool includeInactive = false) =>
        FindObjectsOfType<Component>(includeInactive).Where(type.IsInstanceOfType).ToList();

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag) => FindActive(tag, byTag: true);

    /// <summary>The first active object with the name, or null.</summary>
    public SceneObject? Find(string name) => FindActive(name, byTag: false);

    SceneObject? FindActive(string key, bool byTag)
    {
        var roots = _roots;
        for (int i = 0; i < roots.Count; i++)
            if (FirstActive(roots[i], key, byTag) is { } found) return found;
        return null;
    }

    static SceneObject? FirstActive(SceneObject o, string key, bool byTag)
    {
        if (!o.IsDestroyed)
        {
            if (!o.ActiveInHierarchy) return null;
            if ((byTag ? o.Tag : o.Name) == key) return o;
        }
        var transform = o.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            if (FirstActive(transform.GetChild(i).SceneObject, key, byTag) is { } found) return found;
        return null;
    }

    // ---- application events ----

    public void Pause(bool paused)
    {
        foreach (var c in FindObjectsOfType<Component>())
            Call(c, x => x.OnApplicationPause(paused));
    }

    public void Quit()
    {
        foreach (var c in FindObjectsOfType<Component>())
            Call(c, static x => x.OnApplicationQuit());
    }

    // ---- shortcuts for the current world ----

    /// <summary>Destroys an object or component by its own world (it needs no world entered).</summary>
    public static void DestroyObject(HostObject? o)
    {
        if (o is not null) (OwnerOf(o) ?? Current).Destroy(o);
    }

    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) => Current.Copy(template, parent, null, null);

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Current.Copy(template, parent, position, rotation);

    /// <summary>Copies the component's object and gives the copy's matching component.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        Current.Copy(component.SceneObject, parent, null, null, component, out var copy);
        return (T)copy!;
    }
}
