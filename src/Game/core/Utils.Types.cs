using System.Reflection;
using System.Runtime.CompilerServices;

namespace Qelvar.GameCore;

// Type discovery over the game's own classes.
public static partial class Utils
{
    static Type[]? gameTypes;

    // The game's classes and interfaces in a fixed order (by full name), so discovery does not depend on
    // the order in which the compiler happened to emit them. Compiler-made helper classes are left out.
    static Type[] GameTypes => gameTypes ??= typeof(Utils).Assembly.GetTypes()
        .Where(type => (type.IsClass || type.IsInterface) && !type.IsDefined(typeof(CompilerGeneratedAttribute), false))
        .OrderBy(type => type.FullName, StringComparer.Ordinal)
        .ToArray();

    /// <summary>Every class or interface of the game assignable to T (abstract ones included), T itself excluded.</summary>
    public static List<Type> FindInheritorTypes<T>() =>
        GameTypes.Where(type => type != typeof(T) && typeof(T).IsAssignableFrom(type)).ToList();

    /// <summary>The first annotation of the type (inherited ones included) that is a T, else null.</summary>
    public static T? GetAttribute<T>(Type type) where T : Attribute =>
        type.GetCustomAttributes(typeof(T), true).OfType<T>().FirstOrDefault();

    public static List<T> GetAttributes<T>(Type type) where T : Attribute =>
        type.GetCustomAttributes(typeof(T), true).OfType<T>().ToList();
}
