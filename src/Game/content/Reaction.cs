using System.Collections;
using System.Reflection;

namespace Qelvar.GameCore;

/// <summary>Which reaction stages a reaction takes part in.</summary>
[Flags]
public enum ReactionType
{
    /// <summary>The stage right after a spent move.</summary>
    Move = 1,
    /// <summary>Every reaction stage.</summary>
    Match = 2,
}

/// <summary>What a reaction asks of the rule when its routine ends.</summary>
public enum ReactionResult
{
    /// <summary>Done; let the board fall, then go on with the next reaction.</summary>
    Gravity = 0,
    /// <summary>Let the board fall, then run this reaction again.</summary>
    GravityAndRepeate = 1,
    /// <summary>Done; go on with the next reaction at once.</summary>
    Complete = 2,
}

/// <summary>
/// An after-move reaction: something the board does by itself after it settles (water drowns chips,
/// lava spreads, dynamite counts down...). Every concrete class derived from this one is a reaction of
/// every session where it is suitable; the rule runs them one at a time in priority order.
/// </summary>
public abstract class Reaction
{
    /// <summary>Lower priorities run first.</summary>
    public abstract int GetPriority();

    /// <summary>The reaction's routine; the last <see cref="ReactionResult"/> it yields decides what follows (none: Complete).</summary>
    public abstract IEnumerator React();

    public abstract ReactionType GetReactionType();

    /// <summary>Whether the reaction applies to the current session; decided once, at the session's start.</summary>
    public virtual bool IsSuitable() => true;

    /// <summary>
    /// One instance of every concrete reaction class of the game, the unsuitable ones left out, ordered by
    /// priority. Equal priorities keep the order of the class names, so the list is the same on every run.
    /// </summary>
    public static List<Reaction> GetReactions() => GetReactions(typeof(Reaction).Assembly);

    /// <summary>The same over the given assemblies (tests add their own).</summary>
    public static List<Reaction> GetReactions(params Assembly[] assemblies)
    {
        var types = new List<Type>();
        foreach (var assembly in assemblies.Distinct())
            types.AddRange(ReactionTypes(assembly));

        var reactions = new List<Reaction>();
        foreach (var type in types.OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            var reaction = (Reaction)Activator.CreateInstance(type)!;
            if (reaction.IsSuitable()) reactions.Add(reaction);
        }
        // OrderBy is a stable sort: equal priorities stay in class-name order.
        return reactions.OrderBy(r => r.GetPriority()).ToList();
    }

    // The reaction classes of each assembly seen, found once: an assembly's types never change, and every
    // session asks for them.
    static readonly Dictionary<Assembly, Type[]> _typesByAssembly = new();

    static Type[] ReactionTypes(Assembly assembly)
    {
        lock (_typesByAssembly)
        {
            if (_typesByAssembly.TryGetValue(assembly, out var known)) return known;
            var types = new List<Type>();
            foreach (var type in LoadableTypes(assembly))
                if (type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters &&
                    typeof(Reaction).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null)
                    types.Add(type);
            return _typesByAssembly[assembly] = types.ToArray();
        }
    }

    static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }
}
