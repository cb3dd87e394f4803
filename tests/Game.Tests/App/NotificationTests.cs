/*
 * Checks scheduling, removing, showing and storing local notifications, from NotificationManager
 * down to the file that the scheduler keeps. Each call of Run is one start of the game: it builds
 * a new world, controller and manager over the same file in the temp folder, so calling it twice
 * in a test is a restart. Time moves only when a test assigns _now, and running frames lets the
 * game notice notifications that came due.
 */
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.App;

/// <summary>Local notifications through the manager and the desktop controller, kept in a file across runs.</summary>
public class NotificationTests : IDisposable
{
    readonly TempFolder _folder = new();
    DateTime _now = new(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    public NotificationTests() => Clock.Set(() => _now);

    public void Dispose()
    {
        Clock.Set(null);
        _folder.Dispose();
    }

    string FilePath => _folder.File(LocalNotificationScheduler.FileName);

    /// <summary>One run of the game: a fresh world with a boot object whose manager reads the file.</summary>
    (World world, NotificationManager manager, DesktopNotificationController controller) Run()
    {
        // The world is replaced but the folder is not, so what an earlier run scheduled is carried
        // over by the file alone. Tests that need a prepared file must write it before this call.
        var world = GameRun.Restart();
        var loader = new SceneObject("Loader").AddComponent<Loader>();
        var controller = new DesktopNotificationController(new LocalNotificationScheduler(FilePath));
        loader.NotificationManager = new NotificationManager(controller);
        return (world, loader.NotificationManager, controller);
    }

    [Fact]
    public void Ids_keep_rising_across_runs_and_a_scheduled_notification_survives_a_restart()
    {
        var (_, first, _) = Run();
        Assert.Equal("1", first.ScheduledNotification("Lives are full", TimeSpan.FromMinutes(15)));
        Assert.Equal("2", first.ScheduledNotification("TEST", "TestTssss", TimeSpan.FromSeconds(10)));
        // Removing the newest id makes the check at the end meaningful: the next id is 3 although
        // the highest one kept is 1, so the counter is stored and a removed id is not handed out
        // again.
        first.RemoveScheduledNotification("2");

        var (_, second, controller) = Run();
        var kept = Assert.Single(controller.Scheduler.Scheduled);
        Assert.Equal((1, null, "Lives are full", "default"), (kept.Id, kept.Title, kept.Text, kept.ChannelId));
        Assert.Equal(("icon_2", "icon_1"), (kept.SmallIcon, kept.LargeIcon));
        Assert.Equal(_now.AddMinutes(15), kept.FireTimeUtc);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check
        // after the file round trip.
        Assert.Equal(DateTimeKind.Utc, kept.FireTimeUtc.Kind);
        Assert.Equal("3", second.ScheduledNotification("again", TimeSpan.FromHours(1)));
    }

    [Fact]
    public void The_default_channel_is_registered_at_start()
    {
        var (_, _, controller) = Run();
        var channel = Assert.Single(controller.Scheduler.Channels);
        Assert.Equal(("default", "Default Channel", "Generic notifications", false, true),
            (channel.Id, channel.Name, channel.Description, channel.EnableVibration, channel.LockScreenPublic));
    }

    /// <summary>
    /// Ids 1 and 2 exist. "1x" must not be read as 1, "99" is a number nobody holds, and
    /// "99999999999" is beyond the int range and must be ignored without throwing. "+2" parses as 2
    /// and removes the second one.
    /// </summary>
    [Theory]
    [InlineData("abc", 2)]
    [InlineData("", 2)]
    [InlineData("1x", 2)]
    [InlineData("99", 2)]
    [InlineData("99999999999", 2)]
    [InlineData("1", 1)]
    [InlineData("+2", 1)]
    public void Removing_takes_away_the_notification_of_a_number_id_and_nothing_else(string id, int left)
    {
        var (_, manager, controller) = Run();
        manager.ScheduledNotification("one", TimeSpan.FromHours(1));
        manager.ScheduledNotification("two", TimeSpan.FromHours(1));
        manager.RemoveScheduledNotification(id);
        Assert.Equal(left, controller.Scheduler.Scheduled.Count);
    }

    [Fact]
    public void Scheduling_twice_without_removing_leaves_two()
    {
        var (_, manager, controller) = Run();
        manager.ScheduledNotification("full", TimeSpan.FromHours(1));
        manager.ScheduledNotification("full", TimeSpan.FromHours(1));
        Assert.Equal(["full", "full"], controller.Scheduler.Scheduled.Select(n => n.Text));
    }

    [Fact]
    public void A_notification_that_comes_due_while_the_game_runs_is_cancelled_at_once_and_never_shown()
    {
        var (world, manager, controller) = Run();
        manager.ScheduledNotification("soon", TimeSpan.FromSeconds(30));
        manager.ScheduledNotification("later", TimeSpan.FromHours(2));
        // Frames do not move the fake clock, so nothing is due yet and both stay scheduled.
        world.RunFrames(3);
        Assert.Equal(2, controller.Scheduler.Scheduled.Count);

        _now = _now.AddMinutes(1);
        world.RunFrames(2);
        Assert.Equal(["later"], controller.Scheduler.Scheduled.Select(n => n.Text));
        Assert.Empty(controller.Scheduler.Displayed);
        Assert.Null(world.Find("NotificationBanner"));

        // The next start shows nothing, which proves that the cancelled one has left the file as
        // well as the memory.
        var (_, _, next) = Run();
        Assert.Empty(next.ShownAtStart);
        Assert.Equal(["later"], next.Scheduler.Scheduled.Select(n => n.Text));
    }

    [Fact]
    public void One_that_came_due_while_the_game_was_closed_is_shown_once_at_the_next_start()
    {
        var (_, manager, _) = Run();
        manager.ScheduledNotification("Lives are full", TimeSpan.FromMinutes(15));
        manager.ScheduledNotification("TEST", "TestTssss", TimeSpan.FromMinutes(20));
        manager.ScheduledNotification("tomorrow", TimeSpan.FromDays(1));

        // One hour passes the 15 and 20 minute marks but not the one-day one, so two are shown and
        // "tomorrow" stays scheduled.
        _now = _now.AddHours(1);
        var (world, _, controller) = Run();
        Assert.Equal(["Lives are full", "TestTssss"], controller.ShownAtStart.Select(n => n.Text));
        Assert.Empty(controller.Scheduler.Displayed);
        Assert.Equal(["tomorrow"], controller.Scheduler.Scheduled.Select(n => n.Text));
        var banner = world.Find("NotificationBanner")!.GetComponent<NotificationBanner>()!;
        Assert.Equal("Lives are full", banner.label!.text);
        // The two due notifications share one banner in turn: 300 frames bring up the second,
        // another 300 remove the banner. Without a title only the text is shown; with one, the
        // title stands on a line above it.
        world.RunFrames(5 * 60);
        Assert.Equal("TEST\nTestTssss", banner.label!.text);
        world.RunFrames(5 * 60);
        Assert.Null(world.Find("NotificationBanner"));

        // The clock has not moved since the last start, so the two are missing here because
        // showing them took them out of the file.
        var (again, _, after) = Run();
        Assert.Empty(after.ShownAtStart);
        Assert.Null(again.Find("NotificationBanner"));
    }

    /// <summary>
    /// Only the first row is invalid JSON. The others parse but break the expected shape: a record
    /// without a fire time, a negative id, an object where the list belongs, and an array at the
    /// top. One bad record is enough to set the whole file aside.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{"nextId":3,"scheduled":[{"id":1,"text":"x"}]}""")]
    [InlineData("""{"nextId":3,"scheduled":[{"id":-4,"text":"x","fireTimeUtc":"2030-01-01T00:00:00Z"}]}""")]
    [InlineData("""{"nextId":3,"scheduled":{"id":1}}""")]
    [InlineData("""[1, 2, 3]""")]
    public void A_broken_file_is_kept_aside_and_the_game_starts_with_no_notification(string text)
    {
        File.WriteAllText(FilePath, text);
        // Capturing starts before Run because the error is logged while the file is read.
        using var log = new LogCapture();
        var (_, manager, controller) = Run();
        Assert.Contains(log.Errors, e => e.Contains(FilePath, StringComparison.Ordinal));
        Assert.Equal(text, File.ReadAllText(FilePath + ".broken"));
        Assert.Empty(controller.Scheduler.Scheduled);
        // The id is 1 and not 3: the counter of a broken file is dropped too, even where it could
        // be read.
        Assert.Equal("1", manager.ScheduledNotification("fresh", TimeSpan.FromHours(1)));

        // A second bad start keeps its own copy beside the first.
        File.WriteAllText(FilePath, "{ broken again");
        Run();
        Assert.Equal(text, File.ReadAllText(FilePath + ".broken"));
        Assert.Equal("{ broken again", File.ReadAllText(FilePath + ".broken.2"));
    }

    /// <summary>
    /// The next id is one past the larger of what the counter and the kept ids imply: with id 40
    /// kept and a counter of 2 it is 41. Trusting the counter alone would in time hand out 40
    /// twice. The fire time in 2031 lies after the fake clock, so the record is kept and not shown.
    /// </summary>
    [Fact]
    public void Ids_continue_past_the_highest_kept_even_when_the_counter_is_behind()
    {
        File.WriteAllText(FilePath, """{"nextId":2,"scheduled":[{"id":40,"text":"x","fireTimeUtc":"2031-01-01T00:00:00Z"}]}""");
        var (_, manager, _) = Run();
        Assert.Equal("41", manager.ScheduledNotification("next", TimeSpan.FromHours(1)));
    }

    [Fact]
    public void Without_a_controller_nothing_is_scheduled_and_ids_are_empty()
    {
        var manager = new NotificationManager(null);
        Assert.Equal("", manager.ScheduledNotification("body", TimeSpan.FromMinutes(1)));
        Assert.Equal("", manager.ScheduledNotification("title", "body", TimeSpan.FromMinutes(1)));
        // Removing without a controller must do nothing and not throw.
        manager.RemoveScheduledNotification("1");
        Assert.False(File.Exists(FilePath));
    }
}
