using System.Globalization;

namespace Qelvar.GameCore;

/// <summary>
/// The record of errors nothing expected: each is appended, with its time, the game's version and the whole
/// exception (inner ones and stacks included), to "errors.log" in the data folder, so a player can send it on.
/// </summary>
public static class CrashLog
{
    public const string fileName = "errors.log";

    /// <summary>Appends the error to the log in the folder (the data folder by default); the log's path, or null when it can't be written.</summary>
    public static string? Write(Exception error, string? folder = null)
    {
        try
        {
            folder ??= AppPaths.DataFolder;
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, fileName);
            string entry = string.Create(CultureInfo.InvariantCulture,
                $"{Clock.UtcNow:yyyy-MM-dd HH:mm:ss} UTC, {Application.productName} {Application.version}: an unexpected error{Environment.NewLine}{error}{Environment.NewLine}{Environment.NewLine}");
            File.AppendAllText(path, entry);
            return path;
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            return null;
        }
    }

    /// <summary>Appends a line of its own, with its time, to the log in the folder (the data folder by default); the log's path, or null.</summary>
    public static string? WriteLine(string line, string? folder = null)
    {
        try
        {
            folder ??= AppPaths.DataFolder;
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, fileName);
            File.AppendAllText(path, string.Create(CultureInfo.InvariantCulture, $"{Clock.UtcNow:yyyy-MM-dd HH:mm:ss} UTC: {line}{Environment.NewLine}"));
            return path;
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            return null;
        }
    }

    /// <summary>What the player is told: the error in one line and where its details are.</summary>
    public static string Message(Exception error, string? logPath) =>
        "The game stopped on an unexpected error: " + error.GetType().Name + ": " + error.Message +
        (logPath is null ? " (the error log could not be written)." : Environment.NewLine + "The details are in " + logPath + ".");
}
