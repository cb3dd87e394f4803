/*
 * Checks how the luck counters behave over an in-memory preference store and a clock that the
 * tests move by hand. Each test calls Store first, which restarts the game and installs a fresh
 * store, and only then seeds preferences and builds a LuckyManager. Level starts come from raising
 * Project.onLevelStart or from playing a session. A second manager built over the same store shows
 * what was really stored.
 */
using System.Xml.Linq;
using Game.Tests.Play;
using Game.Tests.Support;
using Qelvar.GameCore;
using LuckyManager = Qelvar.GameCore.Adaptivity.LuckyManager;

namespace Game.Tests.App;

/// <summary>The luck counters: what level starts count down, what is stored, and that it goes on after a level ends.</summary>
public class LuckTests : IDisposable
{
    DateTime _now = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The delegate reads the field at each call, so assigning _now later also moves the time for
    /// managers that already exist.
    /// </summary>
    public LuckTests() => Clock.Set(() => _now);

    public void Dispose() => Clock.Set(null);

    sealed class CountingStore : MemoryPreferenceStore
    {
        public int Saves;
        public override void Save() => Saves++;
    }

    static CountingStore Store()
    {
        GameRun.Restart();
        var store = new CountingStore();
        PlayerPrefs.Store = store;
        return store;
    }

    /// <summary>
    /// Row 1 starts level 5 after level 4, so the sequence goes 3 to 2. Row 2 starts level 5 again,
    /// so the sequence stays at 3 while the level luck still drops 2 to 1. Row 3 shows that
    /// counters at 0 do not go negative.
    /// </summary>
    [Theory]
    // last level, levels left in the sequence, level lucks left, the level that starts -> sequence left, level lucks left
    [InlineData(4, 3, 2, 5, 2, 1)]
    [InlineData(5, 3, 2, 5, 3, 1)]
    [InlineData(4, 0, 0, 5, 0, 0)]
    [InlineData(0, 1, 1, 1, 0, 0)]
    public void A_level_start_counts_the_sequence_down_for_another_level_and_the_level_luck_always(
        int last, int sequence, int levelLuck, int starting, int sequenceAfter, int levelLuckAfter)
    {
        var store = Store();
        PlayerPrefs.SetInt(LuckyManager.SEQUENCE_LUCKY_LAST_LEVEL_PARAM, last);
        PlayerPrefs.SetInt(LuckyManager.SEQUENCE_LUCKY_LEVEL_COUNTER_PARAM, sequence);
        PlayerPrefs.SetInt(LuckyManager.LEVEL_LUCKY_COUNTER_PARAM, levelLuck);
        PlayerPrefs.SetInt(LuckyManager.LEVEL_LUCKY_PARAM, 9);
        var luck = new LuckyManager(() => starting);
        // Taken after the constructor, so the final check counts only the writes of the level
        // start: one for all the counters together.
        int saves = store.Saves;

        Project.onLevelStart.Invoke();

        Assert.Equal((sequenceAfter, levelLuckAfter), (luck.SequenceLevelsLeft, luck.LevelLuckLeft));
        Assert.Equal(sequenceAfter, PlayerPrefs.GetInt(LuckyManager.SEQUENCE_LUCKY_LEVEL_COUNTER_PARAM));
        Assert.Equal(levelLuckAfter, PlayerPrefs.GetInt(LuckyManager.LEVEL_LUCKY_COUNTER_PARAM));
        Assert.Equal(starting, PlayerPrefs.GetInt(LuckyManager.SEQUENCE_LUCKY_LAST_LEVEL_PARAM));
        // The level luck itself is not what counts down.
        Assert.Equal(9, PlayerPrefs.GetInt(LuckyManager.LEVEL_LUCKY_PARAM));
        Assert.Equal(saves + 1, store.Saves);
    }

    [Fact]
    public void The_counters_go_on_counting_across_two_levels_and_a_restart()
    {
        Store();
        SessionAssistant? assistant = null;
        var luck = default(LuckyManager);
        var first = PlayScript.Start(PlayFixtures.Level(["GBGB", "RRGR"]), setup: _ =>
        {
            luck = new LuckyManager();
            luck.applySequenceLucky(5, 3);
            luck.applyLevelLucky(7, 3);
        });
        assistant = first.Assistant;
        // Both lucks were applied for 3 levels before the first level started, so that start has
        // already used one of each.
        Assert.Equal((2, 2), (luck!.SequenceLevelsLeft, luck.LevelLuckLeft));
        first.Rule.Complete();
        first.StepUntil(() => first.Mode == PlayingMode.NA);

        // The level end cleared the global events; the counters still hear the next start.
        var design = LevelDesign.Deserialize(XElement.Parse(PlayFixtures.Level(["GBGB", "RRGR"])), PlayScript.catalog);
        // The sequence counts down only when the level differs from the last one started, so the
        // second session needs its own number.
        design.number = 2;
        assistant.StartSession(new SessionInfo(design));
        first.StepUntilWaiting();
        Assert.Equal((1, 1), (luck.SequenceLevelsLeft, luck.LevelLuckLeft));
        Assert.Equal(5 + 7, luck.getUserLucky());

        var reread = new LuckyManager(() => 2);
        Assert.Equal((1, 1, 12), (reread.SequenceLevelsLeft, reread.LevelLuckLeft, reread.getUserLucky()));
    }

    /// <summary>
    /// The constructor already listens. If the two reloads added listeners of their own, one start
    /// would take the count from 5 to 2 instead of 4.
    /// </summary>
    [Fact]
    public void A_reload_listens_once()
    {
        Store();
        var luck = new LuckyManager(() => 1);
        luck.applyLevelLucky(1, 5);
        luck.reload();
        luck.reload();
        Project.onLevelStart.Invoke();
        Assert.Equal(4, luck.LevelLuckLeft);
    }

    [Fact]
    public void The_timed_luck_alone_counts_while_it_runs_and_its_end_is_read_back()
    {
        Store();
        PlayerPrefs.SetInt(LuckyManager.BASE_LUCKY_PARAM, 2);
        var luck = new LuckyManager(() => 1);
        luck.applySequenceLucky(3, 2);
        luck.applyLevelLucky(4, 2);
        Assert.Equal(2 + 3 + 4, luck.getUserLucky());

        luck.applyTimerLucky(50, 600);
        Assert.True(luck.isActiveTimerLucky());
        Assert.Equal(50, luck.getUserLucky());
        // A new manager gives the same answer, so both the amount and the end time come from the
        // preferences.
        Assert.Equal(50, new LuckyManager(() => 1).getUserLucky());

        // One second past the 600 applied. The sum of base, sequence and level luck, 2 + 3 + 4 =
        // 9, counts again.
        _now = _now.AddSeconds(601);
        Assert.False(luck.isActiveTimerLucky());
        Assert.Equal(9, luck.getUserLucky());
        // The amount stays stored after the end, so only the end time decides whether it counts.
        Assert.Equal(50, luck.getTimerLucky());
    }

    [Theory]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("31.13.2030 25:00")]
    public void An_unreadable_end_leaves_the_timed_luck_over(string stored)
    {
        Store();
        PlayerPrefs.SetString(LuckyManager.TIMER_LUCKY_END_PARAM, stored);
        // With an amount of 50 stored, the total of 0 below proves that the amount is ignored when
        // the end can't be read.
        PlayerPrefs.SetInt(LuckyManager.TIMER_LUCKY_PARAM, 50);
        var luck = new LuckyManager(() => 1);
        Assert.False(luck.isActiveTimerLucky());
        Assert.Equal(0, luck.getUserLucky());
    }
}
