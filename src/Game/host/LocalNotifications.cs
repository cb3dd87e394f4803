using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qelvar.GameCore;

/// <summary>A notification channel, registered before notifications are sent on it.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description)
{
    public bool EnableVibration { get; init; }
    /// <summary>Shown in full on a locked screen.</summary>
    public bool LockScreenPublic { get; init; }
}

/// <summary>One local notification: its id, channel, texts, icons and the UTC time it comes due.</summary>
public sealed record LocalNotification
{
    public int Id { get; init; }
    public string ChannelId { get; init; } = "";
    /// <summary>The title, or null for a notification with a text only.</summary>
    public string? Title { get; init; }
    public string Text { get; init; } = "";
    public string SmallIcon { get; init; } = "";
    public string LargeIcon { get; init; } = "";
    public DateTime FireTimeUtc { get; init; }
}

/// <summary>
/// The desktop's local notification scheduler. Notifications are kept in a JSON file in the data folder (written
/// atomically after every change), so they outlive the game: ids keep rising across runs, and due times are UTC.
/// One that comes due while the game runs is delivered by <see cref="Poll"/> (raising
/// <see cref="NotificationReceived"/>); one that came due while the game was closed is found delivered when the
/// file is read at start and waits in <see cref="Displayed"/> until it is cancelled.
/// A file that can't be read is kept aside as "*.broken" (or "*.broken.2" and on, never over an earlier copy) and the
/// scheduler starts empty, with an error in the log.
/// </summary>
public sealed class LocalNotificationScheduler
{
    public const string FileName = "notifications.json";
    const long MaxFileBytes = 1024 * 1024;
    const int MaxNotifications = 1000;

    readonly Func<DateTime> _utcNow;
    readonly List<NotificationChannel> _channels = new();
    readonly List<LocalNotification> _scheduled = new();
    readonly List<LocalNotification> _displayed = new();
    int _nextId = 1;

    public LocalNotificationScheduler(string filePath, Func<DateTime>? utcNow = null)
    {
        FilePath = filePath;
        _utcNow = utcNow ?? (static () => Clock.UtcNow);
        Load();
    }

    /// <summary>The scheduler over the file in the data folder.</summary>
    public static LocalNotificationScheduler InDataFolder() => new(Path.Combine(AppPaths.DataFolder, FileName));

    public string FilePath { get; }

    /// <summary>Raised for each notification that comes due while the game runs, on the thread that polls.</summary>
    public event Action<LocalNotification>? NotificationReceived;

    public IReadOnlyList<NotificationChannel> Channels => _channels;

    /// <summary>The notifications waiting for their time, in the order they were sent.</summary>
    public IReadOnlyList<LocalNotification> Scheduled => _scheduled;

    /// <summary>The notifications delivered and not yet cancelled (those that came due while the game was closed).</summary>
    public IReadOnlyList<LocalNotification> Displayed => _displayed;

    public void RegisterChannel(NotificationChannel channel)
    {
        _channels.RemoveAll(c => c.Id == channel.Id);
        _channels.Add(channel);
    }

    /// <summary>Schedules the notification on a registered channel and returns its new id.</summary>
    public int SendNotification(LocalNotification notification, string channelId)
    {
        if (!_channels.Exists(c => c.Id == channelId))
            throw new InvalidOperationException($"The notification channel \"{channelId}\" is not registered.");
        int id = _nextId;
        _nextId = id == int.MaxValue ? 1 : id + 1;
        _scheduled.Add(notification with { Id = id, ChannelId = channelId, FireTimeUtc = DateTime.SpecifyKind(notification.FireTimeUtc, DateTimeKind.Utc) });
        Save();
        return id;
    }

    /// <summary>Cancels a notification that has not come due; an unknown id does nothing.</summary>
    public void CancelScheduledNotification(int id)
    {
        if (_scheduled.RemoveAll(n => n.Id == id) > 0) Save();
    }

    /// <summary>Removes a delivered notification; an unknown id does nothing.</summary>
    public void CancelDisplayedNotification(int id)
    {
        if (_displayed.RemoveAll(n => n.Id == id) > 0) Save();
    }

    /// <summary>Delivers every notification whose time has come, in the order they were sent.</summary>
    public void Poll()
    {
        if (_scheduled.Count == 0) return;
        var now = _utcNow();
        List<LocalNotification>? due = null;
        for (int i = 0; i < _scheduled.Count; i++)
            if (_scheduled[i].FireTimeUtc <= now) (due ??= new()).Add(_scheduled[i]);
        if (due is null) return;
        foreach (var n in due)
        {
            _scheduled.Remove(n);
            _displayed.Add(n);
        }
        Save();
        foreach (var n in due) NotificationReceived?.Invoke(n);
    }

    // ---- the file ----

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            if (new FileInfo(FilePath).Length > MaxFileBytes) throw new InvalidDataException("the file is larger than 1 MB");
            var root = JsonNode.Parse(File.ReadAllText(FilePath), documentOptions: new JsonDocumentOptions { MaxDepth = 8 }) as JsonObject
                       ?? throw new InvalidDataException("the file is not a JSON object");
            int nextId = root["nextId"]?.GetValue<int>() ?? 1;
            var scheduled = ReadList(root["scheduled"]);
            var displayed = ReadList(root["displayed"]);
            if (scheduled.Count + displayed.Count > MaxNotifications)
                throw new InvalidDataException($"more than {MaxNotifications} notifications");
            int highest = scheduled.Concat(displayed).Select(n => n.Id).DefaultIfEmpty(0).Max();
            _nextId = Math.Max(Math.Max(nextId, 1), highest == int.MaxValue ? 1 : highest + 1);
            var now = _utcNow();
            foreach (var n in scheduled) (n.FireTimeUtc <= now ? _displayed : _scheduled).Add(n);
            _displayed.InsertRange(0, displayed);
            if (_displayed.Count > displayed.Count) Save();
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            _scheduled.Clear();
            _displayed.Clear();
            // Each damaged file keeps its own copy: a later bad start never overwrites an earlier one.
            var aside = AtomicFile.SetAside(FilePath, move: false, out var asideProblem) ?? "nowhere (" + asideProblem + ")";
            Log.Error($"The notification file {FilePath} can't be read ({e.Message}); it was kept as {aside} and no notification is scheduled.");
        }
    }

    static List<LocalNotification> ReadList(JsonNode? node)
    {
        var list = new List<LocalNotification>();
        if (node is null) return list;
        if (node is not JsonArray array) throw new InvalidDataException("a notification list is not an array");
        foreach (var item in array)
        {
            if (item is not JsonObject o) throw new InvalidDataException("a notification is not an object");
            string time = o["fireTimeUtc"]?.GetValue<string>() ?? throw new InvalidDataException("a notification has no \"fireTimeUtc\"");
            var fire = DateTime.Parse(time, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            int id = o["id"]?.GetValue<int>() ?? throw new InvalidDataException("a notification has no \"id\"");
            if (id <= 0) throw new InvalidDataException($"the notification id {id} is not positive");
            list.Add(new LocalNotification
            {
                Id = id,
                ChannelId = o["channel"]?.GetValue<string>() ?? "",
                Title = o["title"]?.GetValue<string>(),
                Text = o["text"]?.GetValue<string>() ?? "",
                SmallIcon = o["smallIcon"]?.GetValue<string>() ?? "",
                LargeIcon = o["largeIcon"]?.GetValue<string>() ?? "",
                FireTimeUtc = DateTime.SpecifyKind(fire, DateTimeKind.Utc),
            });
        }
        return list;
    }

    static JsonArray WriteList(List<LocalNotification> list)
    {
        var array = new JsonArray();
        foreach (var n in list)
            array.Add(new JsonObject
            {
                ["id"] = n.Id,
                ["channel"] = n.ChannelId,
                ["title"] = n.Title,
                ["text"] = n.Text,
                ["smallIcon"] = n.SmallIcon,
                ["largeIcon"] = n.LargeIcon,
                ["fireTimeUtc"] = n.FireTimeUtc.ToString("o", CultureInfo.InvariantCulture),
            });
        return array;
    }

    void Save()
    {
        var root = new JsonObject
        {
            ["nextId"] = _nextId,
            ["scheduled"] = WriteList(_scheduled),
            ["displayed"] = WriteList(_displayed),
        };
        try { AtomicFile.WriteAllText(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The notification file {FilePath} can't be written ({e.Message}); the change is kept until the next save.");
        }
    }
}
