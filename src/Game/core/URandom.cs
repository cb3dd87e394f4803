namespace Qelvar.GameCore;

/// <summary>
/// The kit's own seeded generator. Without a key it is an ordinary sequence that advances on every draw;
/// with a text key the value depends only on the seed and the key, so it repeats in every run and process.
/// All integer arithmetic wraps around in 32 bits; remainders take the sign of the dividend.
/// </summary>
public sealed class URandom
{
    /// <summary>A weighted choice for <see cref="ValueByProbability{T}"/>.</summary>
    public sealed class Event<T>
    {
        public T info;
        public float probability;

        public Event(T info, float probability)
        {
            this.info = info;
            this.probability = probability;
        }
    }

    static readonly PerWorld<URandom> _main = new(static () => new URandom());

    /// <summary>The running world's generator, seeded from the host random at its first use in that world.</summary>
    public static URandom main => _main.Value;

    public readonly int seed;
    public readonly int m = 325648;
    public readonly int c = 270312;
    public readonly int a = 123856;
    public int last;

    public URandom(int seed)
    {
        this.seed = seed;
        last = seed;
    }

    /// <summary>A generator with a seed drawn from the host random over the whole 32-bit range.</summary>
    public URandom() : this(HostRandom.Range(int.MinValue, int.MaxValue)) { }

    /// <summary>The key's code: its stable text hash, mixed.</summary>
    public static int GetCode(string key)
    {
        int t = TextHash.Of(key) % 9651348;
        float cube = CubeInSinglePrecision(t);
        double q = (double)cube % 7645289.0;
        return (int)q;
    }

    // t * t * t rounded once to the nearest float (ties to even). Done with exact integers, so the
    // result is the same on every machine, whatever its maths library does with powers.
    static float CubeInSinglePrecision(int t)
    {
        Int128 exact = (Int128)t * t * t;
        bool negative = exact < 0;
        UInt128 magnitude = (UInt128)(negative ? -exact : exact);
        int bits = 128 - (int)UInt128.LeadingZeroCount(magnitude);
        float result;
        if (bits <= 24)
            result = (float)(uint)magnitude;
        else
        {
            int shift = bits - 24;
            UInt128 mantissa = magnitude >> shift;
            UInt128 rest = magnitude & ((UInt128.One << shift) - 1);
            UInt128 half = UInt128.One << (shift - 1);
            if (rest > half || (rest == half && (mantissa & 1) == 1))
                mantissa++;
            result = MathF.ScaleB((float)(uint)mantissa, shift);
        }
        return negative ? -result : result;
    }

    static bool HasKey(string? key) => !string.IsNullOrEmpty(key);

    // The keyed code plus the seed, or the next state of the sequence.
    int Next(string? key)
    {
        unchecked
        {
            if (HasKey(key)) return GetCode(key!) + seed;
            last = (last * a + c) % m;
            return last;
        }
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value(string? key = null)
    {
        float y = unchecked(Next(key) * a + c);
        return Math.Abs(y % m / m);
    }

    public int Seed(string? key = null) => unchecked((Next(key) * a + c) % m);

    public URandom NewRandom(string? key = null) => new(Seed(key));

    public bool Chance(float probability, string? key = null) => Value(key) < probability;

    /// <summary>A float between the two bounds, in either order.</summary>
    public float Range(float min, float max, string? key = null)
    {
        float lo = Math.Min(min, max);
        float hi = Math.Max(min, max);
        return lo + (hi - lo) * Value(key);
    }

    /// <summary>An integer from the smaller to the larger bound, both included.</summary>
    public int Range(int min, int max, string? key = null)
    {
        int lo = Math.Min(min, max);
        int hi = Math.Max(min, max);
        float value = lo + ((float)hi + 1 - lo) * Value(key);
        // Float rounding must not carry a draw outside the bounds on very wide ranges.
        return (int)Math.Clamp(Math.Floor(value), lo, hi);
    }

    public float Range(FloatRange range, string? key = null) => Range(range.min, range.max, key);

    public int Range(IntRange range, string? key = null) => Range(range.min, range.max, key);

    /// <summary>A random element of the array; an empty array gives the default.</summary>
    public T? ValueRange<T>(string? key, T[]? array) =>
        array == null || array.Length == 0 ? default : array[Range(0, array.Length - 1, key)];

    /// <summary>A pick weighted by the events' probabilities.</summary>
    public T? ValueByProbability<T>(IList<Event<T>>? list, string? key = null)
    {
        if (list == null) return default;
        float total = 0;
        foreach (Event<T> item in list)
            total += item.probability;
        float r = total * Value(key);
        foreach (Event<T> item in list)
        {
            r -= item.probability;
            if (r <= 0) return item.info;
        }
        return default;
    }
}
