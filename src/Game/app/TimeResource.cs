using System.Globalization;

namespace Qelvar.GameCore;

/// <summary>
/// An integer resource that refills by the clock and can be unlimited for a while. With a period above 0 one unit
/// comes back per period since the refill period last restarted; the period restarts when a full resource is first
/// lowered and at every refill (the part of a period beyond the whole ones is dropped). Bought seconds of unlimited
/// use sum up. Besides the integer it keeps the two times, in UTC, as preference texts name + "_time" (the period's
/// start) and name + "_inftime" (unlimited until).
/// </summary>
public class TimeResource : NumericResource
{
    /// <summary>Seconds per refilled unit; 0 never refills.</summary>
    protected int _energyPeriodTime;
    /// <summary>When the refill period last restarted (UTC).</summary>
    protected DateTime _lastTimeChanged;
    /// <summary>Until when the resource is unlimited (UTC).</summary>
    protected DateTime _infinityTime;
    /// <summary>Pending seconds of unlimited use.</summary>
    protected int _applyInfinityTime;

    readonly string _timePrefName;
    readonly string _infinityPrefName;

    public TimeResource(string name, int value, int minValue, int maxValue, int energyPeriodTime) : base(name, value, minValue, maxValue)
    {
        _energyPeriodTime = energyPeriodTime;
        _timePrefName = name + "_time";
        _infinityPrefName = name + "_inftime";
    }

    /// <summary>The resource is unlimited now.</summary>
    public bool IsInfinity => Clock.UtcNow < _infinityTime;

    /// <summary>Until when the resource is unlimited (UTC; the least date-time when it never was).</summary>
    public DateTime InfinityTimeComplete => _infinityTime;

    /// <summary>When the refill period last restarted (UTC; the least date-time when it never did).</summary>
    public DateTime LastTimeChanged => _lastTimeChanged;

    public int EnergyPeriodTime => _energyPeriodTime;

    /// <summary>Queues seconds of unlimited use.</summary>
    public void CreateAndApplyResourceData(int seconds) => ApplyResourceData(CreateInfinityResourceData(seconds));

    /// <summary>A record of seconds of unlimited use, not queued.</summary>
    public InfinityTimeResourceData CreateInfinityResourceData(int seconds) => new(seconds);

    public override void ApplyResourceData(ResourceData resourceData)
    {
        base.ApplyResourceData(resourceData);
        if (resourceData is InfinityTimeResourceData data) _applyInfinityTime += data.InfinityTime;
    }

    public override void Save()
    {
        if (_value == _maxValue) ResetPeriodTimer();
        if (_applyInfinityTime > 0)
        {
            var now = Clock.UtcNow;
            _infinityTime = (_infinityTime > now ? _infinityTime : now).AddSeconds(_applyInfinityTime);
            _applyInfinityTime = 0;
            PlayerPrefs.SetString(_infinityPrefName, StoredTime.Format(_infinityTime));
        }
        base.Save();
    }

    /// <summary>Restarts the refill period now and stores its start.</summary>
    public void ResetPeriodTimer()
    {
        _lastTimeChanged = Clock.UtcNow;
        PlayerPrefs.SetString(_timePrefName, StoredTime.Format(_lastTimeChanged));
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Adds one unit per whole period since the period last restarted and restarts it. A clock set back before the
    /// period's start gives nothing and leaves the start as it is, so refills resume once the clock has passed it.
    /// </summary>
    public void CheckTime()
    {
        if (_energyPeriodTime <= 0) return;
        long elapsed = (long)Math.Truncate((Clock.UtcNow - _lastTimeChanged).TotalSeconds);
        long periods = elapsed / _energyPeriodTime;
        if (periods < 1) return;
        CreateAndApplyNewValue((int)Math.Clamp(_value + periods, int.MinValue, int.MaxValue));
        Save();
        ResetPeriodTimer();
    }

    /// <summary>
    /// The period's start (then the refill it brought while the game was closed), the unlimited-until time, then the
    /// stored integer. A stored time that can't be read is reported and left out.
    /// </summary>
    public override void Load()
    {
        if (ReadTime(_timePrefName) is { } lastTime)
        {
            _lastTimeChanged = lastTime;
            CheckTime();
        }
        if (ReadTime(_infinityPrefName) is { } infinityTime) _infinityTime = infinityTime;
        base.Load();
    }

    static DateTime? ReadTime(string key)
    {
        if (!PlayerPrefs.HasKey(key)) return null;
        string text = PlayerPrefs.GetString(key, "");
        if (StoredTime.TryParse(text, out var utc)) return utc;
        Log.Warning($"The stored time \"{key}\" = \"{StoredTime.Shorten(text)}\" can't be read; it is left out until it is stored again.");
        return null;
    }
}

/// <summary>
/// The text form of the stored times: UTC in the round-trip form ("2030-05-06T07:08:09.0000000Z"), the same in
/// every culture and time zone. Texts of older saves, the local time in the general form of a culture, still read.
/// </summary>
public static class StoredTime
{
    public static string Format(DateTime utc) =>
        DateTime.SpecifyKind(utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc, DateTimeKind.Utc)
            .ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a stored time into UTC: the round-trip form (with its zone or offset), else a local time of the
    /// older form in the current culture or the invariant one, taken in the local time zone.
    /// </summary>
    public static bool TryParse(string? text, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrWhiteSpace(text) || text.Length > 64) return false;
        if (DateTimeOffset.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out var exact))
        {
            utc = exact.UtcDateTime;
            return true;
        }
        foreach (var culture in new[] { CultureInfo.CurrentCulture, CultureInfo.InvariantCulture })
        {
            if (!DateTime.TryParse(text, culture, DateTimeStyles.AllowWhiteSpaces, out var local)) continue;
            try
            {
                utc = local.Kind switch
                {
                    DateTimeKind.Utc => local,
                    DateTimeKind.Local => local.ToUniversalTime(),   // the text named its offset
                    _ => TimeZoneInfo.ConvertTimeToUtc(local, Clock.LocalZone),
                };
                return true;
            }
            catch (ArgumentException)
            {
                // a local time the clocks skipped (the hour a summer time starts): not a time that was written
            }
        }
        return false;
    }

    internal static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
