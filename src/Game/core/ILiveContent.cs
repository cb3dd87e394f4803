namespace Qelvar.GameCore;

/// <summary>
/// Base of everything spawned from a template of the content manager. Every spawned object is listed in one
/// registry, in spawn order, from its spawn (<see cref="Content.Emit{T}(string)"/>) until it is killed.
/// Life of a live object: copied from its template -> named and given its <see cref="original"/> ->
/// <see cref="Initialize"/> -> in the registry -> <see cref="Kill"/> (out of the registry, <see cref="OnKill"/>)
/// -> destroyed by the engine at the end of the frame.
/// </summary>
public abstract class ILiveContent : Component
{
    /// <summary>
    /// Passes of <see cref="KillEverything"/> before it gives up on objects that keep spawning new ones while
    /// they are killed.
    /// </summary>
    internal const int MaxKillPasses = 100;

    static readonly PerWorld<List<ILiveContent>> _all = new(static () => new List<ILiveContent>());

    SceneObject? _original;
    bool _killed;

    internal static List<ILiveContent> all => _all.Value;

    /// <summary>The template this object was copied from; null for objects the content manager did not spawn.</summary>
    public SceneObject? original => _original;

    internal void SetOriginal(SceneObject template) => _original = template;

    /// <summary>Called when the object is spawned, after its name and original are set and before it is listed.</summary>
    protected internal virtual void Initialize() { }

    /// <summary>Called once when the object is killed, after it left the registry and before its destruction.</summary>
    protected internal virtual void OnKill() { }

    /// <summary>Registers a freshly spawned object: runs its <see cref="Initialize"/>, then lists it last.</summary>
    public static void Add(ILiveContent item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.Initialize();
        all.Add(item);
    }

    /// <summary>
    /// Ends the object: takes it out of the registry, runs its <see cref="OnKill"/> and asks the engine to destroy
    /// its scene object at the end of the frame. Killing an object again does nothing more.
    /// </summary>
    public void Kill()
    {
        Unlist(this);
        if (_killed) return;
        _killed = true;
        try
        {
            OnKill();
        }
        finally
        {
            World.Destroy(SceneObject);
        }
    }

    /// <summary>
    /// Kills every listed object, in registry order, until the registry is empty: objects spawned while others are
    /// killed (by an <see cref="OnKill"/>) are killed too. A failing <see cref="OnKill"/> is logged and the sweep
    /// goes on.
    /// </summary>
    public static void KillEverything()
    {
        var list = all;
        for (int pass = 0; list.Count > 0; pass++)
        {
            if (pass == MaxKillPasses)
            {
                Log.Error($"Live objects kept spawning new ones while everything was killed; {list.Count} left are destroyed without OnKill.");
                foreach (var left in list.ToArray())
                    if (left.IsAlive()) left.World.Destroy(left.SceneObject);
                list.Clear();
                return;
            }
            foreach (var item in list.ToArray())
            {
                if (item == null)
                {
                    // Destroyed without a kill: there is nothing left to end.
                    Unlist(item!);
                    continue;
                }
                try { item.Kill(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
    }

    static void Unlist(ILiveContent item)
    {
        // From the end: the objects killed soonest (effects, new chips) were listed last, and the fewer entries
        // follow the one removed, the fewer move up.
        var list = all;
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return;
            }
    }

    /// <summary>The registry itself (not a copy), in registration order.</summary>
    public static List<ILiveContent> GetAll() => all;

    /// <summary>
    /// The listed objects of type T, in registry order; with a condition, only those it holds for; with a template
    /// (a T on a template object), only copies of that template.
    /// </summary>
    public static List<T> GetAll<T>(Func<T, bool>? condition = null, T? template = null) where T : class
    {
        var result = new List<T>();
        var origin = OriginOf(template);
        foreach (var x in all)
            if (Matches(x, condition, origin, out var t)) result.Add(t);
        return result;
    }

    /// <summary>How many listed objects match (see <see cref="GetAll{T}"/>).</summary>
    public static int Count<T>(Func<T, bool>? condition = null, T? template = null) where T : class
    {
        int count = 0;
        var origin = OriginOf(template);
        foreach (var x in all)
            if (Matches(x, condition, origin, out _)) count++;
        return count;
    }

    /// <summary>Whether any listed object matches (see <see cref="GetAll{T}"/>); stops at the first.</summary>
    public static bool Contains<T>(Func<T, bool>? condition = null, T? template = null) where T : class
    {
        var origin = OriginOf(template);
        foreach (var x in all)
            if (Matches(x, condition, origin, out _)) return true;
        return false;
    }

    /// <summary>The template object a query selects copies of; null when no (present) template was given.</summary>
    static SceneObject? OriginOf<T>(T? template) where T : class =>
        template is Component c && c.IsAlive() ? c.SceneObject : null;

    static bool Matches<T>(ILiveContent x, Func<T, bool>? condition, SceneObject? origin, out T match) where T : class
    {
        match = null!;
        if (origin is not null && !ReferenceEquals(x._original, origin)) return false;
        if (x is not T t) return false;
        if (condition is not null && !condition(t)) return false;
        match = t;
        return true;
    }

    /// <summary>Whether both objects come from the same template, or one is the template of the other.</summary>
    public bool EqualContent(ILiveContent? other)
    {
        if (other == null) return false;
        if (ReferenceEquals(other, this)) return true;
        if (_original != null && other._original != null) return ReferenceEquals(_original, other._original);
        return ReferenceEquals(other._original, SceneObject) || ReferenceEquals(_original, other.SceneObject);
    }
}
