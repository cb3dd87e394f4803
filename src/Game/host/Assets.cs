namespace Qelvar.GameCore;

/// <summary>Text assets from the read-only assets folder.</summary>
public static class Assets
{
    /// <summary>The assets folder; by default "assets" beside the running program.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    static readonly string[] extensions = { "", ".xml", ".txt" };

    /// <summary>
    /// The text of the asset at the path under <see cref="Root"/> (tried as given, then with ".xml" and ".txt"),
    /// or null when there is none. Paths that lead outside the folder find nothing.
    /// </summary>
    public static string? LoadText(string path)
    {
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Root)) + Path.DirectorySeparatorChar;
        foreach (string extension in extensions)
        {
            string file = Path.GetFullPath(Path.Combine(root, path + extension));
            if (!file.StartsWith(root, StringComparison.Ordinal)) return null;
            if (File.Exists(file)) return File.ReadAllText(file);
        }
        return null;
    }

    /// <summary>
    /// Raised when the game asks to free the assets nothing uses any more (at a scene switch, after a full garbage
    /// collection): the backend drops its copies of pictures and sounds whose objects are gone.
    /// </summary>
    public static event Action? UnloadUnusedRequested;

    /// <summary>Collects the garbage and tells the backend to free its copies of what was collected.</summary>
    public static void UnloadUnusedAssets()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        UnloadUnusedRequested?.Invoke();
    }
}
