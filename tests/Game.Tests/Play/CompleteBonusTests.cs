/*
 * Plays levels that are won at their first goal check and watches what the chosen bonus does with
 * the moves left over. Start writes the bonus and the move count into the level text, and
 * PlayToTheEnd steps frames until the level has ended. The tests then compare moves, score, placed
 * pieces, mode events and time scale. Because Start does not let the board settle first, a test
 * can stop in the middle of a bonus and look, or skip, there.
 */
using Qelvar.GameCore;
using static Game.Tests.Play.PlayFixtures;
using Game.Tests.Support;

namespace Game.Tests.Play;

/// <summary>The level-complete bonuses: rockets, bombs and automatic moves that turn the moves left into a show.</summary>
public class CompleteBonusTests
{
    // The code under test reads the running world (its random sequence, its tables, its log listeners).
    public CompleteBonusTests() => GameRun.NewWorld();

    /// <summary>
    /// Rows are written from the top down. No row or column has three equal colours in a line, so
    /// the starting pieces make no match of their own before the bonus begins.
    /// </summary>
    static readonly string[] board = { "GBGBR", "RRGRB", "BGBGY", "YRYRG", "GBGBR" };

    /// <summary>A level without goals (won at its first check, so the bonus runs at once) with the bonus and the moves given.</summary>
    static PlayScript Start(string bonus, int moves, string rule = PlayTemplates.swapRuleName, Action<Content>? templates = null) =>
        PlayScript.Start(Level(board, moves: moves, goals: "", generators: true)
                .Replace("bonus=\"\"", $"bonus=\"{bonus}\"").Replace("type=\"MatchThreeSwapRule\"", $"type=\"{rule}\""),
            settle: false, bombs: true, bonuses: true, templates: templates);

    /// <summary>Steps to the end of the level, recording the most rockets in flight at once.</summary>
    static int PlayToTheEnd(PlayScript play, int maxFrames = 6000)
    {
        int rockets = 0;
        play.StepUntil(() =>
        {
            // The stop condition doubles as a probe: it samples the count whenever StepUntil asks
            // it, and the maximum outlives the rockets, which are gone by the end of the level.
            rockets = Math.Max(rockets, ILiveContent.Count<RocketEffect>());
            return play.Mode == PlayingMode.NA && play.Events.Contains("onLevelEnd");
        }, maxFrames);
        return rockets;
    }

    [Fact]
    public void With_3_moves_left_and_5_rockets_a_wave_an_airstrike_sends_3_rockets_each_spending_a_move_as_it_lands()
    {
        var play = Start(HudTemplates.airstrikeBonus, moves: 3);
        play.StepUntil(() => ILiveContent.Count<RocketEffect>() > 0, 600);
        Assert.IsType<AirstrikeBonus>(play.Rule.bonus);
        Assert.Equal(3, play.Session.GetMovesCount());   // launched, not landed
        // Read while the rockets are still in the air, so a later rise has to come from after the
        // launch.
        int score = play.Session.GetScore();
        int rockets = PlayToTheEnd(play);
        // Three in the air at once means one wave of min(3, 5) rockets. Sent one after another,
        // the highest count would have stayed below 3.
        Assert.Equal(3, rockets);
        Assert.Equal(0, play.Session.GetMovesCount());
        Assert.True(play.Session.GetScore() > score, "the rockets' hits scored nothing");
        Assert.Contains("onLevelComplete", play.Events);
    }

    [Theory]
    [InlineData(HudTemplates.airstrikeBonus)]
    [InlineData(HudTemplates.bombsBonus)]
    [InlineData(HudTemplates.autoPlayBonus)]
    public void With_no_move_left_every_bonus_is_complete_at_once(string bonus)
    {
        // The level is written with 20 moves and setup takes them away again, so the bonus begins
        // with 20 - 20 = 0.
        var play = PlayScript.Start(Level(board, moves: 20, goals: "", generators: true).Replace("bonus=\"\"", $"bonus=\"{bonus}\""),
            bombs: true, bonuses: true, settle: false, setup: session => session.AddMoves(-20));
        PlayToTheEnd(play, 600);
        // SkipWhile drops the modes before the first Bonus. What is left has to be one Bonus and
        // then YouWin, so a second bonus pass would fail the comparison.
        Assert.Equal(new[] { "mode:Bonus", "mode:YouWin" }, play.Events.Where(e => e.StartsWith("mode:")).SkipWhile(e => e != "mode:Bonus"));
        Assert.Empty(play.Placed);
        Assert.Equal(1f, Time.timeScale);
    }

    static readonly string[] bonusBombs = HudTemplates.bonusBombs;

    [Fact]
    public void The_bombs_bonus_drops_a_bomb_a_move_sets_them_all_off_and_each_one_made_pays_a_gold_piece()
    {
        var play = Start(HudTemplates.bombsBonus, moves: 3);
        PlayToTheEnd(play);
        int dropped = play.Placed.Count(p => bonusBombs.Contains(p.name));
        // One bomb for each of the 3 moves is the lower bound. The count takes in each placed
        // piece with one of the bonus names, so more than 3 is accepted.
        Assert.True(dropped >= 3, $"{dropped} bombs dropped");
        Assert.Equal(0, play.Session.GetMovesCount());
        // One gold piece for every line or gray bomb the field made while the bonus ran.
        Assert.Equal(dropped, play.Session.BombsGenerated);
        Assert.Contains("onLevelComplete", play.Events);
    }

    [Fact]
    public void Skipping_during_a_bombs_pass_stops_the_drops_at_once_and_wins()
    {
        var play = Start(HudTemplates.bombsBonus, moves: 20);
        // Waits for the first bomb, so the skip falls inside a pass that has already begun.
        play.StepUntil(() => play.Placed.Any(p => bonusBombs.Contains(p.name)), 600);
        int dropped = play.Placed.Count(p => bonusBombs.Contains(p.name));
        play.Rule.SkipBonus();
        PlayToTheEnd(play, 600);
        // One bomb more than at the skip is tolerated, and the next check lets at most 20 - 15 = 5
        // moves be gone. A bonus that ran on through its 20 moves would break both limits.
        Assert.True(play.Placed.Count(p => bonusBombs.Contains(p.name)) <= dropped + 1);
        Assert.True(play.Session.GetMovesCount() >= 15);
        Assert.Equal("mode:YouWin", play.Events.Last(e => e.StartsWith("mode:")));
    }

    [Fact]
    public void Auto_play_makes_the_best_moves_ten_times_faster_two_moves_each_and_puts_the_time_scale_back_at_the_end()
    {
        var play = Start(HudTemplates.autoPlayBonus, moves: 9);
        var movesAtEachPass = new List<int>();
        var scales = new List<float>();
        // Takes one sample at each entry into Bonus mode, so two neighbouring samples differ by
        // what the pass between them cost.
        Project.onPlayingModeChanged.Add(mode =>
        {
            if (mode != PlayingMode.Bonus) return;
            movesAtEachPass.Add(SessionInfo.current!.GetMovesCount());
            scales.Add(Time.timeScale);
        });
        PlayToTheEnd(play);
        Assert.Equal(0, play.Session.GetMovesCount());
        Assert.Contains(10f, scales);
        Assert.Equal(1f, Time.timeScale);
        // A pass whose swap stood cost two moves: the pass's own and the swap's.
        var costs = movesAtEachPass.Zip(movesAtEachPass.Skip(1), (a, b) => a - b).ToList();
        // Zip pairs each sample with the one after it: samples 9, 7, 5 would give the costs 2 and
        // 2. A single sample gives no cost at all and fails here.
        Assert.Contains(2, costs);
        Assert.All(costs, c => Assert.InRange(c, 0, 2));
    }

    [Fact]
    public void Skipping_auto_play_while_the_board_settles_goes_to_the_win_and_puts_the_time_scale_back()
    {
        var play = Start(HudTemplates.autoPlayBonus, moves: 20);
        // The bonus exists but the mode is Matching, so the skip arrives while pieces settle and
        // not during a Bonus pass.
        play.StepUntil(() => play.Rule.bonus is not null && play.Mode == PlayingMode.Matching, 600);
        Assert.Equal(10f, Time.timeScale);
        // Leaves only the modes that follow the skip: Bonus is entered once more, and that entry
        // leads to the win.
        play.Events.Clear();
        play.Rule.SkipBonus();
        PlayToTheEnd(play, 600);
        Assert.Equal(new[] { "mode:Bonus", "mode:YouWin" }, play.Events.Where(e => e.StartsWith("mode:")));
        Assert.Equal(1f, Time.timeScale);
        Assert.True(play.Session.GetMovesCount() > 0);
    }

    /// <summary>A rule that is not the swap rule: no matches, but it says it has moves, so its board waits.</summary>
    sealed class StillRule : LevelRule
    {
        public override bool IsThereAnyMoves() => true;
    }

    [Fact]
    public void Auto_play_on_a_rule_other_than_the_swap_rule_plays_nothing_and_the_level_is_won()
    {
        Assert.True(new AutoPlayBonus().IsCompatibleWith(new MatchThreeSwapRule()) );
        ((TemplateCatalog)PlayScript.catalog).Add(TemplateKind.Rule, "StillRule");
        // Capturing starts before the level does, because the warning looked for below is logged
        // while the level runs.
        using var log = new Support.LogCapture();
        var play = Start(HudTemplates.autoPlayBonus, moves: 5, rule: "StillRule", templates: content =>
        {
            // The name has to agree in three places: the catalogue entry, this template and the
            // rule type that Start writes into the level.
            var template = SceneObject.CreateTemplate("StillRule");
            template.AddComponent<StillRule>();
            content.Add(template);
        });
        play.StepUntil(() => play.Events.Contains("onLevelEnd"), 600);
        Assert.Equal(5, play.Session.GetMovesCount());
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains(log.Messages, m => m.level == LogLevel.Warning && m.text.Contains("AutoPlayBonus"));
        Assert.Contains("onLevelComplete", play.Events);
    }
}
