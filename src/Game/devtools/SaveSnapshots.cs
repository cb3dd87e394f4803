using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qelvar.GameCore;

/// <summary>The root of a snapshot's "Prefs.json": the saved preferences in the order of <see cref="DebugSave.PrefKeys"/>.</summary>
public sealed class SavePrefList
{
    [JsonRequired] public List<SavePref> list { get; set; } = new();
}

/// <summary>
/// One saved preference. <see cref="Value"/> is its integer; a key the store holds as a decimal (the lobby camera's
/// position) also carries its exact figure in <see cref="Decimal"/>, and is restored as a decimal from it.
/// </summary>
public sealed class SavePref
{
    public string Key { get; set; } = "";
    public int Value { get; set; }
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public float? Decimal { get; set; }
}

/// <summary>
/// The developer's save snapshots: named copies of the player's progress in the data folder's "Saves" (one folder
/// per snapshot holding "Quests.json", "IsoObjects.json" when they exist, and "Prefs.json"). A snapshot is made in a
/// folder of its own beside "Saves" and moved into place whole, so a failed save never leaves half a snapshot; a save
/// under a name already taken replaces the old one.
/// </summary>
public static class SaveSnapshots
{
    /// <summary>Where snapshots are put together before they are moved into "Saves".</summary>
    public const string PartialFolder = "Saves.partial";
    public const string PrefsFile = "Prefs.json";
    public const string QuestsFile = "Quests.json";
    public const string HomeFile = "IsoObjects.json";
    /// <summary>A "Prefs.json" larger than this is not a snapshot of ours.</summary>
    public const long MaxPrefsBytes = 1 << 20;

    /// <summary>The copied files, in the order they are copied.</summary>
    static readonly string[] copiedFiles = [HomeFile, QuestsFile];

    static readonly JsonSerializerOptions json = new() { WriteIndented = false, NumberHandling = JsonNumberHandling.Strict };

    static readonly HashSet<string> deviceNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9", "COM¹", "COM²", "COM³",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9", "LPT¹", "LPT²", "LPT³",
    };

    public static string SavesFolder => Path.Combine(AppPaths.DataFolder, Loader.SavesFolder);

    /// <summary>
    /// Why a typed name can't name a snapshot folder on every desktop system, or null when it can: empty, "." or "..",
    /// a path separator or another character some system refuses in a name (control characters, &lt; &gt; : " | ? *),
    /// a name ending in a space or a dot, or a device name (CON, NUL, COM1 ... with or without an extension).
    /// </summary>
    public static string? RefusalReason(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "Type a name for the snapshot.";
        if (name is "." or "..") return $"\"{name}\" names a folder, not a snapshot.";
        if (name.Length > 100) return "A snapshot's name is at most 100 characters long.";
        foreach (char c in name)
        {
            if (c is '/' or '\\') return "A snapshot's name can't hold a path separator.";
            if (c < ' ' || c == '\u007f' || c is '<' or '>' or ':' or '"' or '|' or '?' or '*')
                return $"A snapshot's name can't hold the character {(c < ' ' || c == '\u007f' ? "U+" + ((int)c).ToString("X4", CultureInfo.InvariantCulture) : "\"" + c + "\"")}.";
        }
        if (name.EndsWith(' ') || name.EndsWith('.')) return "A snapshot's name can't end in a space or a dot.";
        string stem = name.Split('.')[0].TrimEnd(' ');
        if (deviceNames.Contains(stem)) return $"\"{name}\" is a device name on some systems.";
        return null;
    }

    /// <summary>The preference record of a snapshot: every key of the list, in its order, 0 for a key the store lacks.</summary>
    public static SavePrefList ReadPrefs(IPreferenceStore store)
    {
        var prefs = new SavePrefList();
        foreach (var key in DebugSave.PrefKeys)
        {
            var pref = new SavePref { Key = key };
            float value = store.GetFloat(key, float.NaN);
            if (!float.IsNaN(value) && store.GetInt(key, int.MinValue) == int.MinValue)
            {
                pref.Decimal = value;
                pref.Value = float.IsFinite(value) ? (int)Math.Clamp(MathF.Round(value), int.MinValue, int.MaxValue) : 0;
            }
            else pref.Value = store.GetInt(key, 0);
            prefs.list.Add(pref);
        }
        return prefs;
    }

    public static string ToJson(SavePrefList prefs) => JsonSerializer.Serialize(prefs, json);

    /// <summary>Reads a "Prefs.json" text; null with the reason when it is not one.</summary>
    public static SavePrefList? ParsePrefs(string text, out string? problem)
    {
        problem = null;
        try
        {
            var prefs = JsonSerializer.Deserialize<SavePrefList>(text, json);
            if (prefs?.list is null) { problem = "it has no list of preferences"; return null; }
            foreach (var pref in prefs.list)
            {
                if (pref is null || string.IsNullOrEmpty(pref.Key)) { problem = "a preference has no key"; return null; }
                if (pref.Decimal is { } d && !float.IsFinite(d)) { problem = $"the decimal of {pref.Key} is not a number"; return null; }
            }
            return prefs;
        }
        catch (JsonException e) { problem = e.Message; return null; }
    }

    /// <summary>
    /// Stores the player's progress under <paramref name="name"/>, replacing a snapshot of that name. The snapshot's
    /// folder, or null with the reason (a refused name, a file error: nothing in "Saves" changed).
    /// </summary>
    public static string? Save(string name, IPreferenceStore store, out string? problem)
    {
        problem = RefusalReason(name);
        if (problem is not null) return null;
        var saves = SavesFolder;
        var partial = Path.Combine(AppPaths.DataFolder, PartialFolder);
        var work = Path.Combine(partial, Guid.NewGuid().ToString("N"));
        var target = Path.Combine(saves, name);
        string? old = null;
        try
        {
            Directory.CreateDirectory(saves);
            RemoveLeftovers(partial);
            Directory.CreateDirectory(work);
            foreach (var file in copiedFiles)
            {
                var from = Path.Combine(AppPaths.DataFolder, file);
                if (File.Exists(from)) File.Copy(from, Path.Combine(work, file), overwrite: true);
            }
            AtomicFile.WriteAllText(Path.Combine(work, PrefsFile), ToJson(ReadPrefs(store)));
            if (Directory.Exists(target))
            {
                old = Path.Combine(partial, Guid.NewGuid().ToString("N"));
                Directory.Move(target, old);
            }
            Directory.Move(work, target);
            if (old is not null) Directory.Delete(old, true);
            return target;
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            // The old snapshot goes back where it was if the new one could not take its place.
            if (old is not null && Directory.Exists(old) && !Directory.Exists(target))
                try { Directory.Move(old, target); } catch (Exception again) when (AtomicFile.IsFileError(again)) { }
            try { if (Directory.Exists(work)) Directory.Delete(work, true); } catch (Exception again) when (AtomicFile.IsFileError(again)) { }
            problem = $"The snapshot \"{name}\" could not be saved: {e.Message}";
            return null;
        }
    }

    static void RemoveLeftovers(string partial)
    {
        if (!Directory.Exists(partial)) return;
        foreach (var dir in Directory.GetDirectories(partial))
            try { Directory.Delete(dir, true); } catch (Exception e) when (AtomicFile.IsFileError(e)) { }
    }

    /// <summary>The snapshot folders, newest first (by creation time, see <see cref="Compare"/>).</summary>
    public static List<string> List()
    {
        var saves = SavesFolder;
        try
        {
            Directory.CreateDirectory(saves);
            var folders = Directory.GetDirectories(saves).ToList();
            var times = folders.ToDictionary(f => f, Directory.GetCreationTimeUtc, StringComparer.Ordinal);
            // Equal times keep the name order, so the list never shuffles between rebuilds.
            folders.Sort(StringComparer.Ordinal);
            return folders.OrderBy(f => f, Comparer<string>.Create((a, b) => Compare(times[a], times[b]))).ToList();
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            Log.Warning($"The snapshots in {saves} could not be listed: {e.Message}.");
            return new();
        }
    }

    /// <summary>0 for equal creation times, -1 when A is newer than B, otherwise 1.</summary>
    public static int Compare(DateTime a, DateTime b) => a == b ? 0 : a > b ? -1 : 1;

    /// <summary>
    /// Restores a snapshot: its quest and home files over the data folder's (each only when the snapshot has it) and
    /// its preferences into the store, saved. The "Prefs.json" is read first: when it can't be read or parsed, nothing
    /// changes. False with the reason on a failure.
    /// </summary>
    public static bool Restore(string folder, IPreferenceStore store, out string? problem)
    {
        problem = null;
        var prefsPath = Path.Combine(folder, PrefsFile);
        SavePrefList? prefs;
        try
        {
            var info = new FileInfo(prefsPath);
            if (!info.Exists) { problem = $"The snapshot {folder} has no {PrefsFile}."; return false; }
            if (info.Length > MaxPrefsBytes) { problem = $"{prefsPath} is larger than {MaxPrefsBytes} bytes."; return false; }
            prefs = ParsePrefs(File.ReadAllText(prefsPath), out var why);
            if (prefs is null) { problem = $"{prefsPath} can't be read: {why}."; return false; }
            foreach (var file in copiedFiles)
            {
                var from = Path.Combine(folder, file);
                if (File.Exists(from)) CopyInto(from, Path.Combine(AppPaths.DataFolder, file));
            }
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            problem = $"The snapshot {folder} could not be restored: {e.Message}.";
            return false;
        }
        foreach (var pref in prefs.list)
        {
            if (pref.Decimal is { } d) store.SetFloat(pref.Key, d);
            else store.SetInt(pref.Key, pref.Value);
        }
        store.Save();
        return true;
    }

    /// <summary>Copies a file byte for byte beside its place and moves it in, so the old file is replaced whole or not at all.</summary>
    static void CopyInto(string from, string to)
    {
        var temp = to + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            File.Copy(from, temp, overwrite: true);
            File.Move(temp, to, overwrite: true);
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception e) when (AtomicFile.IsFileError(e)) { }
        }
    }

    /// <summary>Deletes a snapshot folder with its files; false with the reason when it could not be deleted.</summary>
    public static bool Delete(string folder, out string? problem)
    {
        problem = null;
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            return true;
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            problem = $"The snapshot {folder} could not be deleted: {e.Message}.";
            return false;
        }
    }
}

/// <summary>One row of the cheat panel's snapshot list: the snapshot's folder with its restore and delete buttons.</summary>
public sealed class DebugSave : Component
{
    /// <summary>The preferences a snapshot keeps, in the order of its "Prefs.json".</summary>
    public static readonly IReadOnlyList<string> PrefKeys =
    [
        "tutorial", "stars", "gold", "energy", "match3level", "grayBombHelperBoost", "multicolorHelperBoost",
        "bomdAndLineBombHelperBoost", "fireworksDoubleHelperBoost", "cameraPosition_x", "cameraPosition_y",
        "cameraPosition_z", "arrowsGameBoost", "rakeGameBoost", "scoopGameBoost", "fireworkGameBoost",
        "multicolorGameBoost", "grayBombGameBoost", "nGBRBHelperBoost", "lineHelperBoost",
    ];

    /// <summary>Shows the snapshot folder's full path.</summary>
    public Text? NameLabel;

    /// <summary>The panel that made the row (it rebuilds the list and shows what went wrong).</summary>
    [Runtime] public DebugUI? Panel;

    public string Folder => NameLabel?.text ?? "";

    /// <summary>Restores the snapshot and quits, so that the next start reads it; a bad snapshot changes nothing.</summary>
    public void LoadClick()
    {
        if (!SaveSnapshots.Restore(Folder, PlayerPrefs.Store, out var problem))
        {
            Report(problem!);
            return;
        }
        Application.Quit();
    }

    public void DeleteClick()
    {
        if (!SaveSnapshots.Delete(Folder, out var problem)) Report(problem!);
        Panel?.CalculateProgress();
    }

    void Report(string problem)
    {
        if (Panel is not null) Panel.Report(problem);
        else Log.Warning(problem);
    }
}
