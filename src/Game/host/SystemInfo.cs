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

    static string? _deviceId;

    /// <summary>
    /// This machine's identifier for the game: 32 hex digits derived from the system's machine id (or, without one,
    /// the machine's name) and the game's identifier, so it stays the same between runs and tells nothing of the machine.
    /// </summary>
    public static string deviceUniqueIdentifier => _deviceId ??= DeviceId();

    static string DeviceId()
    {
        string seed = Environment.MachineName;
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(path)) { seed = File.ReadAllText(path).Trim(); break; }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(seed + "|" + Application.identifier));
        return Convert.ToHexStringLower(hash.AsSpan(0, 16));
    }

    /// <summary>Forgets a size set by a test: the machine's own is measured again.</summary>
    public static void ResetMemorySize() => _memory = null;
}
