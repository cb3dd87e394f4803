namespace Qelvar.GameCore;

/// <summary>Where the game reads its installed files and writes the player's data.</summary>
public static class AppPaths
{
    public const string GameFolderName = "QelvarMatch";

    static string? _dataFolder;
    static string? _readOnlyFolder;

    /// <summary>
    /// The writable data folder: on Linux $XDG_DATA_HOME (or ~/.local/share) + the game's folder; elsewhere the
    /// user's local application data folder + the game's folder. Created on first use.
    /// </summary>
    public static string DataFolder
    {
        get
        {
            if (_dataFolder is null)
            {
                _dataFolder = DefaultDataFolder();
                Directory.CreateDirectory(_dataFolder);
            }
            return _dataFolder;
        }
        set
        {
            _dataFolder = value;
            Directory.CreateDirectory(value);
        }
    }

    /// <summary>Goes back to the platform's data folder after another was set (tests).</summary>
    public static void UseDefaultDataFolder() => _dataFolder = null;

    public static string DefaultDataFolder()
    {
        string? basePath = null;
        if (OperatingSystem.IsLinux())
        {
            basePath = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(basePath) || !Path.IsPathRooted(basePath))
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                basePath = string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".local", "share");
            }
        }
        if (string.IsNullOrEmpty(basePath))
            basePath = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(basePath)) basePath = Path.GetTempPath();
        return Path.Combine(basePath, GameFolderName);
    }

    /// <summary>The read-only folder of the installed files: the "assets" folder beside the game's binaries.</summary>
    public static string ReadOnlyFolder
    {
        get => _readOnlyFolder ??= Path.Combine(AppContext.BaseDirectory, "assets");
        set => _readOnlyFolder = value;
    }
}
