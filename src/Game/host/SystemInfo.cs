namespace Qelvar.GameCore;

/// <summary>What the game may ask about the machine it runs on.</summary>
public static class SystemInfo
{
    static int? _memory;

    /// <summary>
    /// The machine's memory in megabytes: what the runtime says it may use (the physical memory, or a container's
    /// limit). Tests set it.
    /// </summary>
    public static int systemMemorySize
    {
        get => _memory ??= (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        set => _memory = value;
    }

    /// <summary>Forgets a size set by a test: the machine's own is measured again.</summary>
    public static void ResetMemorySize() => _memory = null;
}
