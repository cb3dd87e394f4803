namespace Qelvar.GameCore;

/// <summary>The frame clock of one world.</summary>
public sealed class TimeState
{
    /// <summary>Scaled seconds since the start.</summary>
    public float time;
    /// <summary>Scaled seconds of this frame (clamped by <see cref="maximumDeltaTime"/> before scaling).</summary>
    public float deltaTime;
    public float unscaledTime;
    public float unscaledDeltaTime;
    /// <summary>Real seconds since the start, from the injected clock.</summary>
    public float realtimeSinceStartup;
    public float timeScale = 1f;
    public float maximumDeltaTime = 1f / 3f;
    public int frameCount;
}

/// <summary>The frame clock of the current world, in the engine's usual names.</summary>
public static class Time
{
    static TimeState S => World.Current.Time;
    public static float time => S.time;
    public static float deltaTime => S.deltaTime;
    public static float unscaledTime => S.unscaledTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float realtimeSinceStartup => S.realtimeSinceStartup;
    public static int frameCount => S.frameCount;
    public static float timeScale { get => S.timeScale; set => S.timeScale = Math.Max(0f, value); }
    public static float maximumDeltaTime { get => S.maximumDeltaTime; set => S.maximumDeltaTime = value; }
}

/// <summary>The wall clock and the local time zone, both replaceable by tests.</summary>
public static class Clock
{
    static Func<DateTime> _utcNow = () => DateTime.UtcNow;
    static TimeZoneInfo? _localZone;

    public static DateTime UtcNow => _utcNow();
    /// <summary>The local date and time now, in <see cref="LocalZone"/>.</summary>
    public static DateTime Now => _localZone is null ? _utcNow().ToLocalTime() : TimeZoneInfo.ConvertTimeFromUtc(_utcNow(), _localZone);

    /// <summary>The time zone local times are in: the system's unless a test set another.</summary>
    public static TimeZoneInfo LocalZone => _localZone ?? TimeZoneInfo.Local;

    /// <summary>Replaces the wall clock (null restores the real one).</summary>
    public static void Set(Func<DateTime>? utcNow) => _utcNow = utcNow ?? (() => DateTime.UtcNow);

    /// <summary>Replaces the local time zone (null restores the system's).</summary>
    public static void SetLocalZone(TimeZoneInfo? zone) => _localZone = zone;
}
