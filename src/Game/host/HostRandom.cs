namespace Qelvar.GameCore;

/// <summary>
/// The engine's pseudo-random generator: one sequence per world (a new world goes on with the sequence of the world
/// made before it on its thread until it is seeded). Seedable for tests and replays.
/// Integer ranges exclude the upper bound; unit and float ranges include both bounds.
/// </summary>
public static class HostRandom
{
    static Random _random => World.Current.Random;

    /// <summary>
    /// Restarts the current world's sequence from a seed, and the sequence the next worlds made on this thread go on
    /// with (with no world entered, only theirs).
    /// </summary>
    public static void InitState(int seed) => World.Seed(new Random(seed));

    /// <summary>An integer in [min, max); equal bounds give min; reversed bounds give a value in (max, min].</summary>
    public static int Range(int min, int max)
    {
        if (min == max) return min;
        if (min < max) return (int)(min + (long)(_random.NextDouble() * ((long)max - min)));
        return (int)(min - (long)(_random.NextDouble() * ((long)min - max)));
    }

    /// <summary>A float in [min, max], both bounds included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both bounds included.</summary>
    public static float Value => (float)(_random.Next(0, 16777217) / 16777216.0);

    // One per thread: worlds on several threads draw looks at once, and a generator is not safe to share.
    [ThreadStatic] static Random? t_looks;

    static Random _looks => t_looks ??= new Random(Environment.TickCount ^ 0x5bd1e995 ^ Environment.CurrentManagedThreadId);

    /// <summary>
    /// An integer in [min, max) from a generator of its own, for what only looks or sounds different (particle
    /// seeds, which of a sound's files plays): how many effects happen to play never shifts the game's own sequence,
    /// so a seeded play repeats whatever was shown before it.
    /// </summary>
    public static int LooksRange(int min, int max) => min >= max ? min : _looks.Next(min, max);
}
