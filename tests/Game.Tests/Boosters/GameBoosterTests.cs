/*
 * Checks booster buttons by what a tap leaves behind: bombs on the board, the resource count,
 * raised events, badges and logged errors. A test builds a disposable BoosterBoard, gives the
 * resource a count with Set, makes a button bound to that resource name and calls Click, then
 * reads the outcome through CellsOf and Count. Where a bomb is expected, the resource is filled
 * before the click. The last test needs no board and checks only the text of the unlimited
 * countdown.
 */
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Boosters;

public sealed class GameBoosterTests
{
    /// <summary>
    /// Pairs a booster class name with the bomb it should put. Instant turns the name into a
    /// button, so a new kind needs an entry here and an arm there.
    /// </summary>
    public static TheoryData<string, string> InstantBoosters => new()
    {
        { nameof(MulticolorGameBooster), BombTemplates.rainbowBall },
        { nameof(FireworkGameBooster), BombTemplates.fireworkBomb },
        { nameof(GrayBombGameBooster), BombTemplates.grayBomb },
    };

    /// <summary>
    /// The resource is passed apart from the kind, so the three kinds can spend the same one. An
    /// unknown name falls to the gray bomb arm instead of throwing.
    /// </summary>
    static GameBooster Instant(BoosterBoard board, string kind, string resource, int openLevel = 1) => kind switch
    {
        nameof(MulticolorGameBooster) => board.Button<MulticolorGameBooster>(resource, openLevel),
        nameof(FireworkGameBooster) => board.Button<FireworkGameBooster>(resource, openLevel),
        _ => board.Button<GrayBombGameBooster>(resource, openLevel),
    };

    [Theory]
    [MemberData(nameof(InstantBoosters))]
    public void One_tap_puts_the_bomb_on_a_plain_chip_cell_spends_one_unit_and_tells_its_use_once(string kind, string bomb)
    {
        using var board = new BoosterBoard(["BGBG", "GkGB", "RRGR"]);
        board.Set("fireworkGameBoost", 2);
        var booster = Instant(board, kind, "fireworkGameBoost");
        // Taken before the click and forced into a list: the bomb replaces a plain chip, so a
        // query run later would miss the very cell it landed on. The block k at (1, 1) is left
        // out.
        var plain = Slot.allActive.Values.Where(c => !c.block.IsAlive() && c.chip is SimpleChip).Select(c => c.position).ToList();
        int uses = 0, clicks = 0;
        booster.BoosterUse += () => uses++;
        booster.BoosterClick += () => clicks++;

        booster.Click();

        var placed = Assert.Single(board.CellsOf(bomb));
        Assert.Contains(placed, plain);
        Assert.Equal((1, 1, 1), (board.Count("fireworkGameBoost").Value, uses, clicks));
        Assert.False(booster.IsOn);
        Assert.Equal("1", booster._counter!.text);
    }

    [Fact]
    public void An_instant_booster_bound_to_an_unlimited_resource_puts_its_bomb_and_spends_nothing()
    {
        using var board = new BoosterBoard();
        board.Set("scoopGameBoost", 2);
        board.MakeUnlimited("scoopGameBoost");
        var booster = board.Button<MulticolorGameBooster>("scoopGameBoost");

        booster.Click();

        Assert.Single(board.CellsOf(BombTemplates.rainbowBall));
        Assert.Equal(2, board.Count("scoopGameBoost").Value);
    }

    [Fact]
    public void What_the_booster_put_counts_as_born_after_the_current_match()
    {
        using var board = new BoosterBoard();
        board.Set("fireworkGameBoost", 1);
        var booster = board.Button<FireworkGameBooster>("fireworkGameBoost");
        // Read before the click, because the use itself moves the date on by one.
        int date = board.Play.Session.rule!.matchDate;

        booster.Click();

        Assert.Single(board.CellsOf(BombTemplates.fireworkBomb));
        Assert.Equal(date + 1, board.Play.Session.rule!.matchDate);
    }

    [Fact]
    public void A_board_without_a_plain_chip_cell_gets_no_bomb_and_nothing_is_spent()
    {
        // Every cell holds a block or a bomb: no cell may receive the booster's bomb.
        using var board = new BoosterBoard(["kkkk", "kvkk", "kkkx"]);
        board.Set("grayBombGameBoost", 2);
        var booster = board.Button<GrayBombGameBooster>("grayBombGameBoost");
        int uses = 0;
        booster.BoosterUse += () => uses++;

        booster.Click();

        Assert.Empty(board.CellsOf(BombTemplates.grayBomb));
        // A bomb that finds no cell costs nothing: the count stays 2 and BoosterUse is not raised.
        Assert.Equal((2, 0), (board.Count("grayBombGameBoost").Value, uses));
        Assert.False(booster.IsOn);
    }

    [Fact]
    public void Below_its_opening_level_the_button_ignores_taps_and_shows_its_picture_faded()
    {
        // Level 4 is one short of the opening level 5, so the three units in stock do not help.
        using var board = new BoosterBoard(level: 4);
        board.Set("multicolorGameBoost", 3);
        var booster = board.Button<MulticolorGameBooster>("multicolorGameBoost", openLevel: 5);
        int clicks = 0;
        booster.BoosterClick += () => clicks++;

        booster.Click();

        Assert.False(booster.IsOpen);
        Assert.Empty(board.CellsOf(BombTemplates.rainbowBall));
        Assert.Equal((3, 0), (board.Count("multicolorGameBoost").Value, clicks));
        Assert.Equal(0.25f, booster._boostIcon!.color.a, 3);
        Assert.True(booster._numCounter!.ActiveSelf);
    }

    [Fact]
    public void The_count_and_the_plus_badge_follow_the_resource_and_a_tutorial_lock_shows_the_free_marker()
    {
        using var board = new BoosterBoard();
        var booster = board.Button<MulticolorGameBooster>("multicolorGameBoost");
        Assert.True(booster._plusCounter!.ActiveSelf);
        Assert.Equal("0", booster._counter!.text);

        // No frame runs between Set and the checks, so the label and badges have to follow the
        // change itself, not a later update.
        board.Set("multicolorGameBoost", 4);
        Assert.Equal("4", booster._counter.text);
        Assert.False(booster._plusCounter.ActiveSelf);
        Assert.True(booster._numCounter!.ActiveSelf);

        booster.Lock();
        // The free marker is read after one frame, whereas after Unlock the number badge must be
        // back with no frame in between.
        board.Play.Step();
        Assert.True(booster._freeCounter!.ActiveSelf);
        Assert.False(booster._numCounter.ActiveSelf);
        Assert.True(booster.IsLocked);
        booster.Unlock();
        Assert.False(booster._freeCounter.ActiveSelf);
        Assert.True(booster._numCounter.ActiveSelf);
    }

    [Fact]
    public void A_tutorial_locked_button_with_none_left_opens_no_purchase_and_its_use_leaves_the_count_at_0()
    {
        using var board = new BoosterBoard();
        var booster = board.Button<ScoopGameBooster>("scoopGameBoost");
        booster.Lock();
        int clicks = 0;
        booster.BoosterClick += () => clicks++;

        booster.Click();
        Assert.True(booster.IsOn);
        Assert.Equal(1, clicks);
        // A tutorial can't switch it off again.
        booster.Click();
        Assert.True(booster.IsOn);

        board.Tap(1, 1);
        Assert.False(booster.IsOn);
        // The use under the lock must not take the count from 0 to -1.
        Assert.Equal(0, board.Count("scoopGameBoost").Value);
    }

    [Fact]
    public void A_button_whose_resource_is_missing_or_not_a_count_says_so_once_and_ignores_taps()
    {
        using var board = new BoosterBoard();
        using var log = new LogCapture();
        var missing = board.Button<MulticolorGameBooster>("noSuchBoost");
        // This resource exists but is not a count, a different failure from a name that is not
        // found.
        var wrongKind = board.Button<MulticolorGameBooster>(ResourceManager.Quests);
        missing.Click();
        wrongKind.Click();
        // Extra frames give an error repeated per frame the chance to show; Single fails on two
        // matches as well as on none.
        board.Play.Step(3);

        Assert.True(missing.IsBroken && wrongKind.IsBroken);
        Assert.Empty(board.CellsOf(BombTemplates.rainbowBall));
        Assert.Single(log.Errors, e => e.Contains("noSuchBoost") && e.Contains(missing.SceneObject.Name));
        Assert.Single(log.Errors, e => e.Contains(ResourceManager.Quests) && e.Contains("not a count"));
    }

    /// <summary>
    /// Names a template that does not exist while its test supplies a filled resource, so the
    /// failure can come only from the template.
    /// </summary>
    sealed class MissingBombBooster : BombGameBooster
    {
        public override string TemplateName => "NoSuchBomb";
    }

    [Fact]
    public void A_booster_whose_bomb_template_does_not_exist_says_so_once_spends_nothing_and_ignores_taps()
    {
        using var board = new BoosterBoard();
        using var log = new LogCapture();
        board.Set("grayBombGameBoost", 2);
        var booster = board.Button<MissingBombBooster>("grayBombGameBoost");
        booster.Click();
        booster.Click();

        Assert.True(booster.IsBroken);
        Assert.Equal(2, board.Count("grayBombGameBoost").Value);
        Assert.Single(log.Errors, e => e.Contains("NoSuchBomb") && e.Contains(booster.SceneObject.Name));
    }

    /// <summary>
    /// Hours appear from 3600 seconds on and are not folded into days: 26 * 3600 + 61 is 26 h, 1
    /// min and 1 s, shown as 26:01:01. A negative time shows as 00:00.
    /// </summary>
    [Theory]
    // seconds left, countdown
    [InlineData(65, "01:05")]
    [InlineData(3599, "59:59")]
    [InlineData(3900, "1:05:00")]
    [InlineData(26 * 3600 + 61, "26:01:01")]
    [InlineData(-5, "00:00")]
    public void The_unlimited_countdown_keeps_the_hours(int seconds, string shown) =>
        Assert.Equal(shown, UnlimitedCountdown.Format(TimeSpan.FromSeconds(seconds)));
}
