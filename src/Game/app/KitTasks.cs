using System.Globalization;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// A task of the kit's network clock: when scheduled it is started with the network time and names its next call;
/// each tick runs that call once its time has come. While the time is unknown (always, in this game) a task only
/// waits to be scheduled.
/// </summary>
public abstract class ScheduledTask
{
    public sealed class NextCall
    {
        public DateTime time;
        public Action? action;
    }

    public string uniqueID = "";
    public NextCall? nextCall;

    /// <summary>The first call of the task started at the network time given.</summary>
    public abstract NextCall? OnStart(DateTime time);
    public virtual void Serialize(XElement element) { }
    public virtual void Deserialize(XElement element) { }
    public virtual Dictionary<string, string> Serialize() => new(StringComparer.Ordinal);
    public virtual void Deserialize(Dictionary<string, string> values) { }

    public void Initialize(DateTime time) => nextCall = OnStart(time);

    /// <summary>Without a next call the task takes itself off; else its action runs once its time has come.</summary>
    public void Update(DateTime now)
    {
        if (nextCall is null)
        {
            TrueTime.Unschedule(this);
            return;
        }
        if (nextCall.time > now) return;
        var action = nextCall.action;
        nextCall = null;
        try { action?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }

    protected NextCall SetNextCall(Action action, DateTime time) => nextCall = new NextCall { time = time, action = action };

    /// <summary>A call after the span, counted from the network time now.</summary>
    protected NextCall SetNextCall(Action action, TimeSpan span) => SetNextCall(action, TrueTime.Now + span);

    /// <summary>A call after the seconds (rounded to whole milliseconds), counted from the network time now.</summary>
    protected NextCall SetNextCall(Action action, double seconds) =>
        SetNextCall(action, TimeSpan.FromMilliseconds(Math.Round(seconds * 1000)));

    /// <summary>A wait as hours:minutes:seconds, or "..." while the network time is unknown or nothing is awaited.</summary>
    protected static string Timer(DateTime? until)
    {
        if (!TrueTime.IsKnown || until is not { } at) return "...";
        var span = at - TrueTime.Now;
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)span.TotalHours, span.Minutes, span.Seconds);
    }
}

public sealed partial class CurrentUser
{
    /// <summary>The kit profile's lives: one refilled per <see cref="cooldownTime"/> up to the count of life slots.</summary>
    public sealed class LifeSystemTask : ScheduledTask
    {
        public TimeSpan cooldownTime = TimeSpan.FromMinutes(30);
        public DateTime? nextLifeTime;
        public DateTime? unlimitedLivesEnd;
        public readonly CurrentUser user;

        public LifeSystemTask(CurrentUser user)
        {
            this.user = user;
            uniqueID = "Life";
        }

        int Lives => user[ItemID.life];
        int Slots => user[ItemID.lifeslot];

        bool UnlimitedRuns => TrueTime.IsKnown && unlimitedLivesEnd is { } end && end > TrueTime.Now;

        public bool HasLife() => UnlimitedRuns || Lives > 0;

        public bool IsFull() => Lives >= Slots;

        /// <summary>Takes a life unless unlimited lives run, saves, and starts the refill when the time is known.</summary>
        public void BurnLife()
        {
            if (UnlimitedRuns) return;
            user[ItemID.life] = Math.Max(0, Lives - 1);
            if (nextLifeTime is null && TrueTime.IsKnown) nextLifeTime = TrueTime.Now + cooldownTime;
            user.Save();
            ItemCounter.RefreshAll();
        }

        /// <summary>Fills the lives up to the slots, saves, and cancels the "lives full" notification.</summary>
        public void Refuel()
        {
            user[ItemID.life] = Slots;
            nextLifeTime = null;
            user.Save();
            Notifications.CancelNotification("Lives");
            ItemCounter.RefreshAll();
        }

        /// <summary>Unlimited lives for the hours from the network time now; nothing while the time is unknown.</summary>
        public void SetUnlimitedLives(int hours)
        {
            if (!TrueTime.IsKnown) return;
            unlimitedLivesEnd = TrueTime.Now.AddHours(hours);
            Refuel();
        }

        public double GetUnlimitedHours() => UnlimitedRuns ? (unlimitedLivesEnd!.Value - TrueTime.Now).TotalHours : 0;

        /// <summary>The refill of the next life from 0 to 1; 1 when full, while the time is unknown or nothing refills.</summary>
        public float GetLifeProgression()
        {
            if (IsFull() || !TrueTime.IsKnown || nextLifeTime is not { } next) return 1f;
            double left = (next - TrueTime.Now).TotalSeconds / Math.Max(1, cooldownTime.TotalSeconds);
            return (float)Math.Clamp(1 - left, 0, 1);
        }

        public string GetTimer() => Timer(UnlimitedRuns ? unlimitedLivesEnd : nextLifeTime);

        public override NextCall? OnStart(DateTime time) => SetNextCall(Tick, time.AddSeconds(1));

        void Tick()
        {
            var now = TrueTime.Now;
            while (Lives < Slots && nextLifeTime is { } next && next <= now)
            {
                user[ItemID.life] = Lives + 1;
                nextLifeTime = Lives < Slots ? next + cooldownTime : null;
                user.Save();
                ItemCounter.RefreshAll();
            }
            if (Lives < Slots && nextLifeTime is null) nextLifeTime = now + cooldownTime;
            SetNextCall(Tick, now.AddSeconds(1));
        }
    }
}

/// <summary>The kit profile's free daily spin: one spin at 8 o'clock of the player's zone.</summary>
public sealed class DailySpinTask : ScheduledTask
{
    public const int eventHour = 8;
    public readonly CurrentUser user;
    public DateTime? nextFreeSpin;
    public TimeSpan notificationSpan = TimeSpan.FromHours(4);
    public TimeSpan? zone;

    public DailySpinTask(CurrentUser user)
    {
        this.user = user;
        uniqueID = "DailySpin";
    }

    public string GetTimer() => Timer(nextFreeSpin);

    /// <summary>The next 8 o'clock of the zone after the time: today's while it is still ahead, else tomorrow's.</summary>
    public static DateTime NextEvent(DateTime universal, TimeSpan zone)
    {
        var local = universal + zone;
        var today = local.Date.AddHours(eventHour);
        return (today > local ? today : today.AddDays(1)) - zone;
    }

    public override NextCall? OnStart(DateTime time)
    {
        zone ??= TrueTime.Zone;
        nextFreeSpin ??= NextEvent(time, zone.Value);
        return SetNextCall(Grant, nextFreeSpin.Value);
    }

    void Grant()
    {
        user[ItemID.spin] += 1;
        nextFreeSpin = NextEvent(TrueTime.Now, zone ?? TrueTime.Zone);
        user.Save();
        ItemCounter.RefreshAll();
        SetNextCall(Grant, nextFreeSpin.Value);
    }
}

/// <summary>The kit profile's rewarded spin: a spin for watching a rewarded ad, then a wait of 4 hours.</summary>
public sealed class RewardedSpinTask : ScheduledTask
{
    public TimeSpan delay = TimeSpan.FromHours(4);
    public readonly CurrentUser user;
    public DateTime? nextReward;

    public RewardedSpinTask(CurrentUser user)
    {
        this.user = user;
        uniqueID = "RewardedSpin";
    }

    /// <summary>The time is known, no wait runs and a rewarded ad is ready.</summary>
    public bool IsAvailable() => TrueTime.IsKnown && nextReward is null && Advertising.CountOfReadyAds(AdType.Rewarded) > 0;

    /// <summary>Shows a rewarded ad; its reward adds a spin and starts the wait.</summary>
    public void Get()
    {
        if (!IsAvailable()) return;
        Advertising.ShowAds(() =>
        {
            user[ItemID.spin] += 1;
            nextReward = TrueTime.Now + delay;
            user.Save();
            TrueTime.Schedule(this);
        });
    }

    public string GetTimer() => Timer(nextReward);

    public override NextCall? OnStart(DateTime time) => nextReward is { } at ? SetNextCall(EndWait, at) : null;

    void EndWait()
    {
        nextReward = null;
        user.Save();
        ItemCounter.RefreshAll();
    }
}
