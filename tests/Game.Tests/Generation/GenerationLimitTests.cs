using System.Globalization;
using System.Text;
using Game.Tests.Board;
using Qelvar.GameCore;
using static Game.Tests.Generation.GenerationScript;

namespace Game.Tests.Generation;

public class GenerationLimitTests
{
    /// <summary>A generation-limit record for the gem chip with its level parameters.</summary>
    static string Limits(params (string name, float value)[] parameters) => Limits(limitsName, parameters);

    static string Limits(string template, params (string name, float value)[] parameters)
    {
        var text = new StringBuilder($"<exten type=\"{template}\">");
        foreach (var (name, value) in parameters)
            text.Append(CultureInfo.InvariantCulture, $"<level name=\"{name}\" value=\"{value}\" coord=\"(0, 0)\" color=\"100\" />");
        return text.Append("</exten>").ToString();
    }

    /// <summary>A row of cells: 'G' a gem chip, 'g' an empty generator that may make gems, '_' empty, R.. a test chip.</summary>
    static GenerationScript StartWithGems(string row, string limits, PlayingMode mode = PlayingMode.Wait)
    {
        var extras = new Dictionary<(int, int), string>();
        var cells = row.ToCharArray();
        for (int x = 0; x < cells.Length; x++)
            if (cells[x] == 'G')
            {
                extras[(x, 0)] = BoardScript.C(gemName, 0);
                cells[x] = '_';
            }
        var script = Start(Level(new[] { new string(cells) }, GeneratorRecord(("condition_" + gemName, 1)), limits, extras), mode);
        GemChip.useLimits = true;
        return script;
    }

    static GeneratorExtension LimitsOf(GenerationScript script) =>
        (GeneratorExtension)script.Session.design.extensions.Single().extension!;

    static void NextMove() => Project.onStartWaitingNextMove.Invoke();

    /// <summary>Destroys a gem of the board as its destroy routine would announce it.</summary>
    static void DestroyGem(int x)
    {
        var gem = Cell(x, 0).chip!;
        Empty(Cell(x, 0));
        Project.onSlotContentDestroyed.Invoke(gem);
    }

    [Fact]
    public void The_board_cap_is_drawn_from_its_range_at_every_move_and_a_full_board_gets_no_more()
    {
        var script = StartWithGems("GGG__", Limits(("activel", 2), ("activer", 4), ("genl", 1), ("genr", 2)));
        var limits = LimitsOf(script);
        DestroyGem(0);     // a timer starts; the threshold is 0 moves
        var caps = new HashSet<int>();
        int allowedWithTwo = 0;
        for (int move = 0; move < 200; move++)
        {
            NextMove();
            caps.Add(limits.ActiveCount);
            if (limits.IsGenerated()) allowedWithTwo++;
            Assert.Equal(limits.ActiveCount == 3, limits.IsGenerated());
        }
        Assert.Equal(new HashSet<int> { 2, 3 }, caps);
        Assert.InRange(allowedWithTwo, 1, 199);

        // Three on the board: none, whatever the cap.
        script.Field.Add(Content.GetTemplate<GemChip>(gemName), Cell(0, 0), ItemColor.Unknown, false);
        for (int move = 0; move < 50; move++)
        {
            NextMove();
            Assert.False(limits.IsGenerated());
        }
    }

    [Fact]
    public void After_a_gem_is_destroyed_new_ones_come_from_the_moves_threshold_on()
    {
        var script = StartWithGems("G____", Limits(("activel", 9), ("activer", 10), ("movesl", 3), ("movesr", 4), ("genl", 5), ("genr", 6)));
        var limits = LimitsOf(script);
        Assert.False(limits.IsGenerated());    // a gem stands on the board: no timer runs
        DestroyGem(0);
        var answers = new List<bool>();
        for (int move = 0; move < 4; move++)
        {
            NextMove();
            answers.Add(limits.IsGenerated());
        }
        Assert.Equal(new[] { false, false, true, true }, answers);
    }

    [Fact]
    public void A_board_without_gems_starts_a_timer_when_the_field_is_built_and_the_first_destruction_replaces_it()
    {
        var script = StartWithGems("G____", Limits(("activel", 9), ("activer", 10), ("movesl", 2), ("movesr", 3), ("genl", 5), ("genr", 6)));
        Assert.Empty(LimitsOf(script).Timers);

        script = StartWithGems("_____", Limits(("activel", 9), ("activer", 10), ("movesl", 2), ("movesr", 3), ("genl", 5), ("genr", 6)));
        var limits = LimitsOf(script);
        Assert.Equal(new[] { 0 }, limits.Timers);
        NextMove();
        Assert.False(limits.IsGenerated());
        NextMove();
        Assert.True(limits.IsGenerated());

        script.Field.Add(Content.GetTemplate<GemChip>(gemName), Cell(1, 0), ItemColor.Unknown, false);
        DestroyGem(1);
        Assert.Equal(new[] { 0 }, limits.Timers);
    }

    [Fact]
    public void Each_generated_gem_uses_up_the_youngest_due_timer_and_the_quota_of_its_move()
    {
        var script = StartWithGems("GG___", Limits(("activel", 9), ("activer", 10), ("genl", 1), ("genr", 2)));
        var limits = LimitsOf(script);
        DestroyGem(0);
        NextMove();
        DestroyGem(1);
        Assert.Equal(new[] { 1, 0 }, limits.Timers);

        // One gem per move: the first uses up the timer appended last, and the quota of this move is spent.
        Assert.True(limits.IsGenerated());
        Assert.NotNull(script.Field.Add(Content.GetTemplate<GemChip>(gemName), Cell(2, 0), ItemColor.Unknown, false));
        Assert.Equal(new[] { 1 }, limits.Timers);
        Assert.False(limits.IsGenerated());
        NextMove();
        Assert.Equal(new[] { 2 }, limits.Timers);
        Assert.True(limits.IsGenerated());
    }

    [Fact]
    public void Without_any_limit_parameters_nothing_of_the_target_is_ever_generated()
    {
        var script = StartWithGems("g", Limits());
        for (int move = 0; move < 5; move++)
        {
            NextMove();
            Assert.False(LimitsOf(script).IsGenerated());
        }
        script.Step(3);
        Assert.IsType<SimpleChip>(Cell(0, 0).chip);
    }

    [Fact]
    public void Generators_make_no_more_gems_in_a_move_than_its_quota()
    {
        // Board without gems, threshold 0 moves, cap 9, one gem per move.
        var script = StartWithGems("g", Limits(("activel", 9), ("activer", 10), ("genl", 1), ("genr", 2)), PlayingMode.Gravity);
        var made = new List<string>();
        for (int move = 0; move < 3; move++)
        {
            NextMove();
            for (int fill = 0; fill < 4; fill++)
            {
                Empty(Cell(0, 0));
                script.Step();
                made.Add(Cell(0, 0).chip!.Name);
            }
        }
        // Each move the board is found without gems (the one made was taken away unannounced), so a start
        // timer lets one gem come: the first fill of every move, and no other.
        Assert.Equal(new[] { gemName, "SimpleChip", "SimpleChip", "SimpleChip" }, made.Take(4));
        Assert.Equal(3, made.Count(n => n == gemName));
        Assert.Equal(new[] { 0, 4, 8 }, made.Select((n, i) => (n, i)).Where(p => p.n == gemName).Select(p => p.i));
    }

    [Fact]
    public void The_limits_of_a_level_end_with_its_field_and_the_next_question_finds_none()
    {
        var script = StartWithGems("_____", Limits(("activel", 9), ("activer", 10), ("genl", 1), ("genr", 2)));
        var limits = LimitsOf(script);
        var gem = Content.GetTemplate<GemChip>(gemName)!;
        Assert.True(gem.GenerationCondition(Cell(0, 0).position));
        int listeners = Project.onStartWaitingNextMove.Count;

        script.Field.RemoveField();
        script.Step();

        Assert.False(limits.IsAlive());
        Assert.Equal(listeners - 1, Project.onStartWaitingNextMove.Count);
        Assert.False(gem.GenerationCondition(int2.zero));
    }

    [Theory]
    // The goal needs 2 more, the board holds 2 gems: no more, unless told to ignore the goal.
    [InlineData(2, 2, false, false)]
    [InlineData(2, 2, true, true)]
    [InlineData(3, 2, false, true)]
    // The goal is complete: no more, unless told to ignore the goal.
    [InlineData(0, 0, false, false)]
    [InlineData(0, 0, true, true)]
    public void A_linked_collection_goal_stops_generation_once_complete_or_once_the_board_holds_what_it_still_needs(
        int stillNeeded, int gemsOnBoard, bool afterGoal, bool generated)
    {
        // The gems on the board, then one more that is destroyed to start a timer.
        var script = StartWithGems(new string('G', gemsOnBoard + 1) + "___", Limits(goalLimitsName,
            ("activel", 9), ("activer", 10), ("genl", 5), ("genr", 6), ("genagc", afterGoal ? 1 : 0)));
        DestroyGem(gemsOnBoard);
        var goal = Content.Emit<CollectionGoal>(goalName)!;
        goal.count = stillNeeded;
        script.Session.goals.Add(goal);
        NextMove();
        Assert.Equal(generated, LimitsOf(script).IsGenerated());
    }
}
