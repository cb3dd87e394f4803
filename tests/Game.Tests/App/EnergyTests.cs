/*
 * Checks energy that refills with time, using a clock the tests set themselves. LowerTo starts a
 * run and takes energy below its full 5, which opens a refill period. A test then moves the clock
 * with At and calls either CheckTime, for a refill during play, or Start, for a new run; the two
 * refill by different rules. Values and times pass between runs through PlayerPrefs, so time zone,
 * culture and stored text are varied too. The rest covers boosters with unlimited time and the
 * notification for full energy.
 */
using System.Globalization;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.App;

/// <summary>Energy refilled by the clock, unlimited periods, the stored times and the energy notification.</summary>
public class EnergyTests : IDisposable
{
    readonly ResourceRun _run = new();
    readonly DateTime _t0;

    /// <summary>
    /// Taken before a test moves the clock. Expected times are counted from this moment, 2030-05-06
    /// 07:08:09 UTC.
    /// </summary>
    public EnergyTests() => _t0 = _run.Now;

    public void Dispose()
    {
        // Some tests change the current culture and don't put it back themselves.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        _run.Dispose();
    }

    /// <summary>
    /// Counts from the first moment and not from the last call: At(20) followed by At(34) is minute
    /// 34.
    /// </summary>
    void At(double minutes) => _run.Now = _t0.AddMinutes(minutes);

    /// <summary>Full energy lowered to <paramref name="value"/> at the first moment.</summary>
    NotificationResource LowerTo(int value)
    {
        _run.Start();
        // A new run starts with the full 5, so the amount added is negative: LowerTo(2) adds -3.
        _run.Add("energy", value - 5);
        return _run.Energy;
    }

    [Fact]
    public void The_period_starts_when_full_energy_is_first_lowered()
    {
        var energy = LowerTo(4);
        Assert.Equal(_t0, energy.LastTimeChanged);
        // The time is stored in UTC in the round-trip format, which doesn't depend on zone or
        // culture.
        Assert.Equal("2030-05-06T07:08:09.0000000Z", PlayerPrefs.GetString("energy_time"));

        At(5);
        _run.Add("energy", -1);
        Assert.Equal(3, energy.Value);
        // Lowering energy that is already below full must not restart the period, or steady play
        // would keep pushing the refill away.
        Assert.Equal(_t0, energy.LastTimeChanged);
    }

    /// <summary>
    /// A period is 15 minutes. At minute 29 one whole period has passed, so 2 becomes 3 and the new
    /// period starts at 29, not 15. At minute 600 there are 40 periods, but energy stops at 5.
    /// </summary>
    [Theory]
    [InlineData(10, 2, 0)]
    [InlineData(14.99, 2, 0)]
    [InlineData(15, 3, 15)]
    [InlineData(29, 3, 29)]
    [InlineData(30, 4, 30)]
    [InlineData(45, 5, 45)]
    [InlineData(600, 5, 600)]
    public void During_play_each_whole_period_brings_one_point_and_the_period_restarts(double minutes, int expected, double periodStart)
    {
        var energy = LowerTo(2);
        At(minutes);
        energy.CheckTime();
        Assert.Equal(expected, energy.Value);
        Assert.Equal(_t0.AddMinutes(periodStart), energy.LastTimeChanged);
        // The refill is stored by the check itself, without a separate save.
        Assert.Equal(expected, PlayerPrefs.GetInt("energy"));
    }

    [Fact]
    public void A_refill_during_play_drops_the_part_of_a_period_beyond_the_whole_ones()
    {
        var energy = LowerTo(2);
        At(20);
        energy.CheckTime();
        // The refill at minute 20 restarted the period there, so only 14 minutes have passed and
        // the 5 left over from before are gone.
        At(34);
        energy.CheckTime();
        Assert.Equal(3, energy.Value);   // the next point comes 15 minutes after the refill, not after 30
        At(35);
        energy.CheckTime();
        Assert.Equal(4, energy.Value);
    }

    /// <summary>
    /// A start is more generous than the check during play: one whole period fills energy
    /// completely. At minute 15 it gives 5, where CheckTime gives 3.
    /// </summary>
    [Theory]
    [InlineData(10, 2, 0)]
    [InlineData(14.99, 2, 0)]
    [InlineData(15, 5, 15)]
    [InlineData(20, 5, 20)]
    [InlineData(60 * 24 * 3, 5, 60 * 24 * 3)]
    public void At_start_energy_is_full_once_a_period_has_passed_and_the_stored_value_otherwise(double minutes, int expected, double periodStart)
    {
        LowerTo(2);
        At(minutes);
        _run.Start();
        Assert.Equal(expected, _run.Energy.Value);
        Assert.Equal(_t0.AddMinutes(periodStart), _run.Energy.LastTimeChanged);
    }

    [Fact]
    public void A_clock_set_back_gives_nothing_and_refills_resume_once_it_has_passed_the_period_start()
    {
        var energy = LowerTo(2);
        At(-60);
        energy.CheckTime();
        // The stored period start is kept even though it now lies in the future. Moving it to the
        // earlier time would give energy once the clock is put right.
        Assert.Equal((2, _t0), (energy.Value, energy.LastTimeChanged));
        _run.Start();
        Assert.Equal((2, _t0), (_run.Energy.Value, _run.Energy.LastTimeChanged));

        At(16);
        _run.Energy.CheckTime();
        Assert.Equal(3, _run.Energy.Value);
    }

    static TimeZoneInfo Zone(double hours) =>
        TimeZoneInfo.CreateCustomTimeZone("test" + hours, TimeSpan.FromHours(hours), "test", "test");

    /// <summary>
    /// Elapsed time must not follow local time. From UTC+0 to UTC+14 the local clock jumps 14 hours
    /// ahead, but only 14 minutes have passed and energy stays at 2. From UTC+3 to UTC-5 it falls
    /// back 8 hours, and 16 real minutes still fill it.
    /// </summary>
    [Theory]
    [InlineData(3, -5, 10, 2)]
    [InlineData(3, -5, 16, 5)]
    [InlineData(-5, 3, 10, 2)]
    [InlineData(-5, 3, 16, 5)]
    [InlineData(0, 14, 14, 2)]
    [InlineData(-12, 0, 15, 5)]
    public void A_time_zone_change_between_runs_neither_gives_nor_takes_refill_time(double before, double after, double minutes, int expected)
    {
        // The zone is set before energy is lowered, so the period start is stored under the old
        // zone.
        Clock.SetLocalZone(Zone(before));
        LowerTo(2);
        Clock.SetLocalZone(Zone(after));
        At(minutes);
        _run.Start();
        Assert.Equal(expected, _run.Energy.Value);
    }

    /// <summary>A culture whose dates are written day first with dots ("06.05.2030 10:08:09").</summary>
    static CultureInfo DayFirst()
    {
        // InvariantCulture is read-only, and only a clone can have its patterns changed.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.ShortDatePattern = "dd.MM.yyyy";
        culture.DateTimeFormat.DateSeparator = ".";
        return culture;
    }

    [Fact]
    public void A_culture_change_between_runs_keeps_the_stored_times_readable()
    {
        CultureInfo.CurrentCulture = DayFirst();
        LowerTo(2);
        // The amount is in seconds, so the unlimited time ends one hour after the first moment.
        _run.Time("scoopGameBoost").CreateAndApplyResourceData(3600);
        _run.Manager.SaveModification(_run.Time("scoopGameBoost"));

        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        At(10);
        using var log = new LogCapture();
        _run.Start();
        Assert.Equal(_t0, _run.Energy.LastTimeChanged);
        Assert.Equal(_t0.AddHours(1), _run.Time("scoopGameBoost").InfinityTimeComplete);
        // Anything above the plain message level would mean that a stored time could not be read.
        Assert.DoesNotContain(log.Messages, m => m.level != LogLevel.Message);
    }

    [Theory]
    [InlineData("05/06/2030 10:08:09", 3, false)]   // the invariant culture's general form, local time at UTC+3
    [InlineData("06.05.2030 10:08:09", 3, true)]    // the same written by a culture that puts the day first
    [InlineData("05/06/2030 02:08:09", -5, false)]
    public void Times_stored_by_older_saves_in_local_time_still_read(string stored, double zone, bool dayFirst)
    {
        if (dayFirst) CultureInfo.CurrentCulture = DayFirst();
        Clock.SetLocalZone(Zone(zone));
        _run.Start();
        // The prefs are overwritten by hand after a normal start, so the next start finds them in
        // the older form. Each row's local time, taken in its zone, is the first moment in UTC:
        // 10:08:09 at UTC+3 and 02:08:09 at UTC-5 are both 07:08:09.
        PlayerPrefs.SetInt("energy", 2);
        PlayerPrefs.SetString("energy_time", stored);
        PlayerPrefs.SetString("scoopGameBoost_inftime", stored);
        PlayerPrefs.Save();

        At(10);
        _run.Start();
        Assert.Equal((2, _t0), (_run.Energy.Value, _run.Energy.LastTimeChanged));
        Assert.Equal(_t0, _run.Time("scoopGameBoost").InfinityTimeComplete);
        At(16);
        _run.Start();
        Assert.Equal(5, _run.Energy.Value);
    }

    [Fact]
    public void A_stored_time_that_does_not_read_is_reported_once_and_left_out()
    {
        _run.Start();
        PlayerPrefs.SetInt("energy", 2);
        PlayerPrefs.SetString("energy_time", "yesterday");
        PlayerPrefs.SetString("rakeGameBoost_inftime", "31/31/2030 99:00");
        PlayerPrefs.Save();

        using var log = new LogCapture();
        _run.Start();
        At(60);
        _run.Energy.CheckTime();
        // These frames would show a warning that is repeated on each check.
        _run.World.RunFrames(5);
        var warnings = log.Messages.Where(m => m.level == LogLevel.Warning).Select(m => m.text).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("\"energy_time\"", StringComparison.Ordinal) && w.Contains("yesterday", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("\"rakeGameBoost_inftime\"", StringComparison.Ordinal));
        Assert.False(_run.Time("rakeGameBoost").IsInfinity);
        Assert.Equal(5, _run.Energy.Value);   // without a period start, the check refills at once
    }

    /// <summary>
    /// Minute -1 is a mark for "no save in between". While time is left, the second hour is added
    /// to the old end: bought at minute 30, it ends at 120. Once the first has run out it counts
    /// from now: bought at 90, it ends at 150.
    /// </summary>
    [Theory]
    [InlineData(-1, 120)]   // both bought before one save
    [InlineData(30, 120)]
    [InlineData(59, 120)]
    [InlineData(60, 120)]   // the first has just ended: the second counts from now
    [InlineData(90, 150)]
    public void Unlimited_time_bought_while_some_is_left_adds_to_its_end(double secondAfter, double endMinutes)
    {
        _run.Start();
        var scoop = _run.Time("scoopGameBoost");
        scoop.CreateAndApplyResourceData(3600);
        if (secondAfter >= 0)
        {
            _run.Manager.SaveModification(scoop);
            At(secondAfter);
        }
        scoop.CreateAndApplyResourceData(3600);
        _run.Manager.SaveModification(scoop);
        Assert.Equal(_t0.AddMinutes(endMinutes), scoop.InfinityTimeComplete);
        // Unlimited time is kept apart from the number of boosters owned, which stays at 0.
        Assert.Equal(0, scoop.Value);

        // The new run reads the end from storage. One second before it the booster is still
        // unlimited, and at the exact end it no longer is.
        _run.Now = _t0.AddMinutes(endMinutes).AddSeconds(-1);
        _run.Start();
        Assert.True(_run.Time("scoopGameBoost").IsInfinity);
        _run.Now = _t0.AddMinutes(endMinutes);
        Assert.False(_run.Time("scoopGameBoost").IsInfinity);
    }

    [Fact]
    public void Boosters_without_a_period_never_refill()
    {
        _run.Start();
        var rake = _run.Time("rakeGameBoost");
        _run.Add("rakeGameBoost", 2);
        At(60 * 24);
        // Both ways of refilling are tried, the check during play and the new start, a whole day
        // later.
        rake.CheckTime();
        _run.Start();
        Assert.Equal(2, _run.Numeric("rakeGameBoost").Value);
    }

    IReadOnlyList<LocalNotification> Scheduled => _run.Notifications.Scheduler.Scheduled;

    [Fact]
    public void Every_save_of_energy_cancels_its_notification_and_schedules_one_for_when_it_is_full()
    {
        LowerTo(3);
        var first = Assert.Single(Scheduled);
        Assert.Equal("Your lives are full again. Come back and play!", first.Text);
        // Two points are missing, at 900 seconds each, so it fires 30 minutes later.
        Assert.Equal(_t0.AddSeconds(2 * 900), first.FireTimeUtc);
        Assert.Equal(first.Id.ToString(CultureInfo.InvariantCulture), PlayerPrefs.GetString("notifIdenergy"));

        At(5);
        _run.Add("energy", -1);
        var second = Assert.Single(Scheduled);
        Assert.NotEqual(first.Id, second.Id);
        // Three points are now missing, and the 45 minutes count from this save, not from the
        // start of the period.
        Assert.Equal(_run.Now.AddSeconds(3 * 900), second.FireTimeUtc);

        // This takes energy from 2 back to 5. The old notification is cancelled and no new one is
        // made, but the stored id keeps its last value.
        _run.Add("energy", 3);
        Assert.Empty(Scheduled);
        Assert.Equal(second.Id.ToString(CultureInfo.InvariantCulture), PlayerPrefs.GetString("notifIdenergy"));
        _run.Add("energy", 1);
        Assert.Empty(Scheduled);
    }

    [Fact]
    public void The_next_run_cancels_the_notification_of_the_run_before_and_uses_the_chosen_language()
    {
        LowerTo(4);
        Assert.Single(Scheduled);

        _run.Start(load: false);
        // Starting without loading touches nothing. The old notification is cancelled only when
        // energy is handled again.
        Assert.Single(Scheduled);
        // The text is chosen when the notification is scheduled, so the language has to be set
        // before the save below.
        _run.Loader.LocalizationManager!.ChangeLanguage(LocalizationManager.Russian);
        _run.Manager.LoadResources();
        _run.FinishLoads();
        _run.Add("energy", -1);
        var kept = Assert.Single(Scheduled);
        Assert.Equal("Жизни снова полные. Возвращайтесь и играйте!", kept.Text);
        Assert.Equal(_t0.AddSeconds(2 * 900), kept.FireTimeUtc);

        At(16);
        _run.Start();   // full at start: the notification goes
        Assert.Equal(5, _run.Energy.Value);
        Assert.Empty(Scheduled);
    }

    [Fact]
    public void Without_the_notification_service_energy_still_saves_and_the_stored_id_stays()
    {
        LowerTo(4);
        string id = PlayerPrefs.GetString("notifIdenergy");
        // With no manager there is nothing to cancel or schedule with, so the save must skip that
        // step and leave the stored id for a later run.
        _run.Loader.NotificationManager = null;
        _run.Add("energy", -1);
        Assert.Equal(3, _run.Energy.Value);
        Assert.Equal(id, PlayerPrefs.GetString("notifIdenergy"));
    }
}
