namespace Qelvar.GameCore;

/// <summary>
/// A refilling resource that announces, by a local notification, when it will be full again ("energy"). Every
/// save cancels the notification scheduled before and, unless the resource is full, schedules a new one with the
/// text of <see cref="Body"/> for the moment the missing units will have come back. The id of the scheduled
/// notification is kept under "notifId" + name, so the first save of the next run cancels the one of this run.
/// </summary>
public sealed class NotificationResource : TimeResource
{
    string notificationId;
    readonly string _body;
    readonly string _notificationPrefKey;

    public NotificationResource(string name, int value, int minValue, int maxValue, int energyPeriodTime, string body)
        : base(name, value, minValue, maxValue, energyPeriodTime)
    {
        _body = body ?? "";
        _notificationPrefKey = "notifId" + name;
        notificationId = PlayerPrefs.GetString(_notificationPrefKey, "");
    }

    /// <summary>The text key of the notification.</summary>
    public string Body => _body;

    /// <summary>The id of the notification scheduled last ("" when none).</summary>
    public string NotificationId => notificationId;

    public override void Save()
    {
        base.Save();
        // Without the notification service there is nothing to cancel or schedule, and the stored id stays.
        if (Loader.Instance?.NotificationManager is not { } notifications) return;
        notifications.RemoveScheduledNotification(notificationId);
        if (_value == _maxValue) return;
        long seconds = (long)_energyPeriodTime * ((long)_maxValue - _value);
        notificationId = notifications.ScheduledNotification(LocalizationManager.Text(_body), TimeSpan.FromSeconds(seconds));
        PlayerPrefs.SetString(_notificationPrefKey, notificationId);
        PlayerPrefs.Save();
    }
}
