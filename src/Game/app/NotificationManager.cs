using System.Collections;
using System.Globalization;

namespace Qelvar.GameCore;

/// <summary>A local-notification controller of one platform.</summary>
public interface INotificationController
{
    void Initialize();
    /// <summary>Schedules a notification with a title; returns its id as text.</summary>
    string ScheduledNotification(string title, string body, TimeSpan delay);
    /// <summary>Schedules a notification with a text only; returns its id as text.</summary>
    string ScheduledNotification(string body, TimeSpan delay);
    /// <summary>Cancels the notification of that id; an id that is not a number does nothing.</summary>
    void RemoveScheduledNotification(string notificationId);
}

/// <summary>
/// The game's door to local notifications: a thin facade over the platform's controller (the energy refill
/// notification and the developer panel's test go through it). Without a controller it schedules nothing and
/// answers empty ids.
/// </summary>
public sealed class NotificationManager
{
    readonly INotificationController? _notificationController;

    /// <summary>The manager over the desktop controller and the scheduler of the data folder.</summary>
    public NotificationManager() : this(new DesktopNotificationController(LocalNotificationScheduler.InDataFolder())) { }

    /// <summary>The manager over the given controller (initialised here), or over none.</summary>
    public NotificationManager(INotificationController? controller)
    {
        _notificationController = controller;
        _notificationController?.Initialize();
    }

    public INotificationController? Controller => _notificationController;

    public string ScheduledNotification(string body, TimeSpan delay) =>
        _notificationController?.ScheduledNotification(body, delay) ?? "";

    public string ScheduledNotification(string title, string body, TimeSpan delay) =>
        _notificationController?.ScheduledNotification(title, body, delay) ?? "";

    public void RemoveScheduledNotification(string notificationId) =>
        _notificationController?.RemoveScheduledNotification(notificationId);
}

/// <summary>
/// The desktop controller over <see cref="LocalNotificationScheduler"/>. It registers the channel "default", sends
/// every notification on it with the game's icons, and cancels at once a notification that comes due while the
/// game runs (the player is already here). Those that came due while the game was closed are shown once at start
/// as a banner in the window (<see cref="NotificationBanner"/>) and then removed.
/// </summary>
public sealed class DesktopNotificationController : INotificationController
{
    public const string ChannelId = "default";
    public const string SmallIcon = "icon_2";
    public const string LargeIcon = "icon_1";

    public static readonly NotificationChannel Channel = new(ChannelId, "Default Channel", "Generic notifications")
    {
        EnableVibration = false,
        LockScreenPublic = true,
    };

    readonly LocalNotificationScheduler _scheduler;
    readonly Component? _pollOwner;

    /// <param name="pollOwner">
    /// The component whose routine polls the scheduler every frame; by default the boot object, else the routine
    /// runner of the scene. Without either, notifications due while the game runs are delivered at the next start.
    /// </param>
    public DesktopNotificationController(LocalNotificationScheduler scheduler, Component? pollOwner = null)
    {
        _scheduler = scheduler;
        _pollOwner = pollOwner;
    }

    public LocalNotificationScheduler Scheduler => _scheduler;

    /// <summary>The notifications shown at start because they came due while the game was closed.</summary>
    public IReadOnlyList<LocalNotification> ShownAtStart { get; private set; } = [];

    public void Initialize()
    {
        _scheduler.NotificationReceived += AndroidReceivedNotification;
        _scheduler.RegisterChannel(Channel);

        var missed = _scheduler.Displayed.ToList();
        ShownAtStart = missed;
        if (missed.Count > 0) NotificationBanner.Show(missed);
        foreach (var n in missed) _scheduler.CancelDisplayedNotification(n.Id);

        Component? owner = _pollOwner.IsPresent() ? _pollOwner : Loader.Instance is { } loader ? loader : RoutineRunner.Instance;
        if (owner is not null) owner.StartRoutine(PollRoutine());
    }

    IEnumerator PollRoutine()
    {
        while (true)
        {
            _scheduler.Poll();
            yield return null;
        }
    }

    public string ScheduledNotification(string title, string body, TimeSpan delay) => Send(title, body, delay);

    public string ScheduledNotification(string body, TimeSpan delay) => Send(null, body, delay);

    string Send(string? title, string body, TimeSpan delay)
    {
        var notification = new LocalNotification
        {
            Title = title,
            Text = body ?? "",
            SmallIcon = SmallIcon,
            LargeIcon = LargeIcon,
            FireTimeUtc = Clock.UtcNow + delay,
        };
        return _scheduler.SendNotification(notification, ChannelId).ToString(CultureInfo.InvariantCulture);
    }

    public void RemoveScheduledNotification(string notificationId)
    {
        if (int.TryParse(notificationId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            _scheduler.CancelScheduledNotification(id);
    }

    /// <summary>A notification that arrives while the game runs is cancelled at once, scheduled and shown.</summary>
    void AndroidReceivedNotification(LocalNotification notification)
    {
        _scheduler.CancelScheduledNotification(notification.Id);
        _scheduler.CancelDisplayedNotification(notification.Id);
    }
}
