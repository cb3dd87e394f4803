namespace Qelvar.GameCore;

/// <summary>An unordered pair used as a lookup key: (a, b) equals (b, a) and hashes alike.</summary>
public class Pair<T>
{
    public T a;
    public T b;

    public Pair(T a, T b)
    {
        this.a = a;
        this.b = b;
    }

    static bool Same(T first, T second) => EqualityComparer<T>.Default.Equals(first, second);

    public override bool Equals(object? obj) =>
        obj is Pair<T> other && ((Same(a, other.a) && Same(b, other.b)) || (Same(a, other.b) && Same(b, other.a)));

    public override int GetHashCode() => unchecked(HashOf(a) + HashOf(b));

    // Texts use the stable text hash, so a pair of texts hashes alike in every process.
    static int HashOf(T value) => value switch
    {
        null => 0,
        string text => TextHash.Of(text),
        _ => EqualityComparer<T>.Default.GetHashCode(value),
    };

    public static bool operator ==(Pair<T>? left, Pair<T>? right)
    {
        if (ReferenceEquals(left, right)) return true;
        if (left is null || right is null) return false;
        return left.Equals(right);
    }

    public static bool operator !=(Pair<T>? left, Pair<T>? right) => !(left == right);
}

/// <summary>An unordered pair of texts.</summary>
public sealed class Pair : Pair<string>
{
    public Pair(string a, string b) : base(a, b) { }
}
