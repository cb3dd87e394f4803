using System.Globalization;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Shell;

/// <summary>
/// The daily bonus as shipped (seven gold tiles), headless in the lobby on a clock the tests move: when the popup
/// is due, the streak over dates, time zones and a clock set back, the tiles lit and the gold granted, bad data.
/// </summary>
public sealed class DailyBonusTests : IDisposable
{
    const string TimeKey = "dailyBonusTime";
    const string StreakKey = "dailyBonusStreak";
    readonly ShellRun _run = new();

    public void Dispose() => _run.Dispose();

    static DateTime Utc(string text) => DateTime.SpecifyKind(DateTime.Parse(text, CultureInfo.InvariantCulture), DateTimeKind.Utc);

    /// <summary>The first bonus was shown; the last one was given at <paramref name="last"/> (UTC) with that streak.</summary>
    static void Given(DateTime last, int streak)
    {
        PlayerPrefs.SetInt(DailyBonusPopup.FirstBonusPref, 1);
        PlayerPrefs.SetString(TimeKey, StoredTime.Format(last));
        PlayerPrefs.SetInt(StreakKey, streak);
    }

    /// <summary>The lobby's controller made again (a lobby load): the daily bonus popup it opened, or null.</summary>
    DailyBonusPopup? Create()
    {
        _run.Opened.Clear();
        new SceneObject("DailyBonus").AddComponent<DailyBonusController>();
        return _run.Opened.Contains(DailyBonusPopup.PopupName) ? Assert.IsType<DailyBonusPopup>(_run.Popups.CurrentPopup) : null;
    }

    [Theory]
    // last bonus (UTC), now (UTC), streak stored -> shown, streak after
    [InlineData("2030-05-05 09:00", "2030-05-06 10:00", 2, true, 3)]
    [InlineData("2030-05-05 23:59", "2030-05-06 00:01", 0, true, 1)]
    [InlineData("2030-05-03 09:00", "2030-05-06 10:00", 4, true, 0)]
    [InlineData("2029-12-31 20:00", "2030-01-01 08:00", 5, true, 6)]
    [InlineData("2029-05-06 10:00", "2030-05-06 10:00", 3, true, 0)]
    [InlineData("2030-05-06 00:00", "2030-05-06 23:59", 3, false, 3)]
    [InlineData("2030-05-07 09:00", "2030-05-06 10:00", 3, false, 3)]
    [InlineData("2030-06-01 09:00", "2030-05-06 10:00", 3, false, 3)]
    public void The_bonus_comes_once_per_new_date_and_the_streak_goes_on_over_consecutive_dates_only(
        string last, string now, int streak, bool shown, int after)
    {
        _run.Enter();
        Given(Utc(last), streak);
        _run.Now = Utc(now);
        var popup = Create();
        Assert.Equal(shown, popup is not null);
        Assert.Equal(after, PlayerPrefs.GetInt(StreakKey));
        // The time of a bonus is stored; without one (today's, or a clock set back) the last one stays.
        Assert.Equal(StoredTime.Format(shown ? _run.Now : Utc(last)), PlayerPrefs.GetString(TimeKey));
        if (popup is null) return;
        popup.CloseWithAnimation();
        _run.Run(0.5f);
        // A second opening on the same date shows nothing.
        Assert.Null(Create());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(6, 6)]
    [InlineData(7, 0)]
    [InlineData(15, 1)]
    public void The_tiles_up_to_the_streaks_day_are_lit_and_that_days_tile_grants_its_gold(int streakBefore, int day)
    {
        _run.Enter();
        Given(_run.Now.AddDays(-1), streakBefore - 1);
        int gold = _run.Gold;
        var popup = Create()!;
        Assert.Equal(day, popup.Day);
        Assert.Equal(Enumerable.Range(0, 7).Select(i => i <= day), popup._days.Select(t => t.IsLit));
        Assert.All(popup._days, t => Assert.Equal(!t.IsLit, t._disableState!.ActiveSelf));
        Assert.Equal(gold + ShellData.DailyGold[day], _run.Gold);
        Assert.Equal(ShellData.DailyGold[day], PlayerPrefs.GetInt(ResourceManager.Gold) - gold);
        Assert.Equal(ShellData.DailyGold[day].ToString(CultureInfo.InvariantCulture), ((GoldDailyBonusItem)popup._days[day])._amountLabel!.text);
    }

    [Fact]
    public void The_first_showing_by_other_means_gives_day_one_and_the_controller_then_waits_a_day()
    {
        _run.Enter();
        Assert.Null(Create());   // no first bonus yet
        _run.Popups.OpenPopup(DailyBonusPopup.PopupName, true);
        var first = Assert.IsType<DailyBonusPopup>(_run.Popups.CurrentPopup);
        Assert.Equal(0, first.Day);
        Assert.Equal(ShellData.DailyGold[0], _run.Gold);
        Assert.Equal(1, PlayerPrefs.GetInt(DailyBonusPopup.FirstBonusPref));
        _run.Popups.CloseAllPopups();

        // The next creation only stores the time; the next date brings day 2.
        Assert.Null(Create());
        Assert.Equal(StoredTime.Format(_run.Now), PlayerPrefs.GetString(TimeKey));
        _run.Now = _run.Now.AddDays(1);
        Assert.Equal(1, Create()!.Day);
    }

    [Fact]
    public void While_a_quest_runs_no_bonus_is_given_and_the_next_creation_on_that_date_gives_it()
    {
        _run.Enter();
        Given(_run.Now.AddDays(-1), 0);
        _run.QuestActive(true);
        Assert.Null(Create());
        _run.QuestActive(false);
        Assert.Equal(1, Create()!.Day);
    }

    [Fact]
    public void A_move_east_across_midnight_does_not_repeat_the_day_and_a_move_west_does_not_skip_or_break_the_streak()
    {
        _run.Enter();
        // East: the bonus at 23:30 in UTC, then three hours east it is already the next date locally.
        Given(Utc("2030-05-05 23:30"), 2);
        _run.Now = Utc("2030-05-06 00:40");
        Clock.SetLocalZone(ShellRun.Zone(3));
        Assert.Null(Create());

        // West: the bonus at 00:30 three hours east (21:30 UTC of the day before); in UTC it is that evening still.
        Given(Utc("2030-05-05 21:30"), 2);
        Clock.SetLocalZone(TimeZoneInfo.Utc);
        _run.Now = Utc("2030-05-05 21:40");
        Assert.Null(Create());
        // After the local midnight: the next day, and the streak goes on.
        _run.Now = Utc("2030-05-06 00:05");
        Assert.NotNull(Create());
        Assert.Equal(3, PlayerPrefs.GetInt(StreakKey));
    }

    [Fact]
    public void An_unreadable_time_is_replaced_by_now_without_a_bonus_and_the_older_local_form_still_reads()
    {
        _run.Enter();
        PlayerPrefs.SetInt(DailyBonusPopup.FirstBonusPref, 1);
        PlayerPrefs.SetString(TimeKey, "yesterday-ish");
        using (var log = new LogCapture())
        {
            Assert.Null(Create());
            Assert.Contains(log.Messages, m => m.level == LogLevel.Warning && m.text.Contains(TimeKey));
        }
        Assert.Equal(StoredTime.Format(_run.Now), PlayerPrefs.GetString(TimeKey));

        // An older version wrote the local time in the general form: the day before, three hours east.
        Clock.SetLocalZone(ShellRun.Zone(3));
        var local = TimeZoneInfo.ConvertTimeFromUtc(_run.Now.AddDays(-1), Clock.LocalZone);
        PlayerPrefs.SetString(TimeKey, local.ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.SetInt(StreakKey, 1);
        Assert.NotNull(Create());
        Assert.Equal(2, PlayerPrefs.GetInt(StreakKey));
    }

    [Theory]
    [InlineData(false, "not a daily bonus popup")]
    [InlineData(true, "has no day tiles")]
    public void A_popup_of_another_kind_or_without_tiles_under_the_bonus_name_is_an_error_naming_it_and_nothing_is_given(bool bonusKind, string problem)
    {
        void Wrong(ContentPackage package)
        {
            GamePackages.BuildTemplates(package);
            if (package.name != GamePackages.Popups) return;
            var root = bonusKind
                ? PopupLook.Create<DailyBonusPopup>(package, DailyBonusPopup.PopupName, "x").parts.Root
                : PopupLook.Create<Popup>(package, DailyBonusPopup.PopupName, "x").parts.Root;
            package.AddTemplate(PopupTemplates.PathOf(DailyBonusPopup.PopupName), root);
        }
        _run.Enter(templates: Wrong);
        Given(_run.Now.AddDays(-1), 0);
        using (var log = new LogCapture())
        {
            Assert.Null(Create());
            Assert.Contains(log.Errors, e => e.Contains("\"DailyBonusPopup\"") && e.Contains(problem));
        }
        Assert.Equal(0, _run.Gold);
        Assert.Equal(StoredTime.Format(_run.Now.AddDays(-1)), PlayerPrefs.GetString(TimeKey));

        // A bonus popup without tiles, made by hand, gives nothing and says why.
        var empty = new SceneObject("Empty").AddComponent<DailyBonusPopup>();
        using (var log = new LogCapture())
        {
            empty.Initialize(3);
            Assert.Contains(log.Errors, e => e.Contains("\"DailyBonusPopup\"") && e.Contains("no day tiles"));
        }
    }
}
