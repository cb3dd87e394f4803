using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Play;

/// <summary>
/// A level whose game process (Game.StoreHost) is killed by its id mid-level, with every goal reached and mid-win;
/// the next starts over the same data folder read back every save, with nothing granted twice or lost.
/// </summary>
public sealed class LevelKillTests : IDisposable
{
    readonly TempFolder _data = new();

    public LevelKillTests()
    {
        // A player past the lobby tutorial, with full energy, on level 1.
        var prefs = new FilePreferenceStore(_data.File("prefs.json"));
        prefs.SetInt(Loader.TutorialKey, 1);
        prefs.Save();
    }

    public void Dispose() => _data.Dispose();

    List<string> Run(params string[] args)
    {
        using var host = new HostProcess(_data.Path, args);
        return host.Finish();
    }

    void KillAt(string point)
    {
        using var playing = new HostProcess(_data.Path, "level", point);
        playing.WaitFor("at " + point);
        HostProcess.Kill(playing.Id);
    }

    [Theory]
    // killed at, then: energy, gold, stars, level, the stale snapshot left
    [InlineData("level", 4, 0, 0, 1, 0)]     // the launch's point is spent and stays spent
    [InlineData("targets", 4, 0, 0, 1, 1)]   // goals reached, no reward yet: none is given; the snapshot stays behind
    [InlineData("win", 5, 50, 1, 2, 0)]      // the rewards were saved before the win popup: all of them, once
    public void A_level_killed_midway_leaves_every_save_readable_and_nothing_granted_twice_or_lost(
        string point, int energy, int gold, int stars, int level, int snapshot)
    {
        KillAt(point);

        var first = Run("report");
        Assert.Contains("energy " + energy, first);
        Assert.Contains("gold " + gold, first);
        Assert.Contains("stars " + stars, first);
        Assert.Contains("level " + level, first);
        Assert.Contains("losses 0", first);
        Assert.Contains("lastSession " + snapshot, first);
        Assert.Equal(first, Run("report"));

        // The game never resumes a level from the stale snapshot: the next level's start deletes it.
        var relaunch = Run("relaunch");
        Assert.Equal(["lastSession " + snapshot, "level " + level, "lastSession 0"], relaunch);
        Assert.Contains("energy " + (energy - 1), Run("report"));
    }

    [Fact]
    public void A_level_won_after_a_kill_mid_win_pays_its_own_rewards_once()
    {
        KillAt("win");
        Assert.Contains("done", Run("level", "none"));
        var report = Run("report");
        Assert.Contains("gold 100", report);
        Assert.Contains("stars 2", report);
        Assert.Contains("level 3", report);
        Assert.Contains("energy 5", report);
    }
}
