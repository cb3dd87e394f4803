namespace Qelvar.GameCore;

/// <summary>
/// Base of everything the engine owns (scene objects and components).
/// A destroyed object compares equal to null and converts to false, so every presence test
/// (<c>x == null</c>, <c>if (x)</c>, <c>x.IsAlive()</c>) treats it as absent.
/// Use those tests, not <c>is null</c>, which sees only real nulls.
/// </summary>
public abstract class HostObject
{
    // Numbered per world: a world's tables of objects, hashed by the number, iterate alike in every run, whatever other
    // worlds make meanwhile.
    protected HostObject() => InstanceId = World.Current.NextInstanceId();

    /// <summary>A number unique to this object among the objects made while its world was current.</summary>
    public int InstanceId { get; }

    bool _destroyed;

    /// <summary>
    /// True once the engine has destroyed the object (for a component, also before it is attached and once its
    /// object is destroyed). A plain flag, since every presence test reads it: the engine sets it at each of
    /// those moments.
    /// </summary>
    public bool IsDestroyed => _destroyed;

    internal void SetDestroyed(bool value) => _destroyed = value;

    public static bool operator ==(HostObject? a, HostObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(HostObject? a, HostObject? b) => !(a == b);

    public static implicit operator bool(HostObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>
    /// Identity, and equal to null once destroyed. Two different destroyed objects are not equal here (they are
    /// under <c>==</c>), so lists, sets and maps of engine objects keep telling them apart.
    /// </summary>
    public override bool Equals(object? obj) => obj is null ? IsDestroyed : ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId;
}

public static class HostObjectExtensions
{
    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool IsAlive(this HostObject? o) => o is not null && !o.IsDestroyed;
}
