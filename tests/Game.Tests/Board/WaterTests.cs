/*
 * Checks the water cells: their shared renderer, and the reaction that sinks uncovered chips
 * standing on water. Pool starts a level with water on chosen cells, and Run then drives the
 * reaction's routine by hand, stepping the board once after each yield. The tests read the chips'
 * scale and life between frames, then the routine's last result. The last test looks at how the
 * reaction is registered and ordered instead of running it.
 */
using System.Collections;
using System.Numerics;
using Qelvar.GameCore;
using static Game.Tests.Board.BoardScript;

namespace Game.Tests.Board;

public class WaterTests
{
    static readonly string water = C(Water.templateName, 2);

    /// <summary>A 3x2 board with water on the given cells.</summary>
    static BoardScript Pool(string[] rows, params (int x, int y, string extra)[] cells)
    {
        var extras = new Dictionary<(int, int), string>();
        // The extra records come before the water record in the cell's text. A cell given twice
        // keeps its last entry.
        foreach (var (x, y, extra) in cells) extras[(x, y)] = extra + water;
        return Start(Level(rows, extras));
    }

    /// <summary>Steps the routine frame by frame as the rule does; its last result, and the frames it took.</summary>
    sealed class Run
    {
        readonly IEnumerator _routine;
        public ReactionResult? result;
        public bool done;
        public int frames;

        public Run(IEnumerator routine) => _routine = routine;

        /// <summary>
        /// Each pass resumes the routine first and steps the board after it. The pass that finds
        /// the routine finished returns before stepping, so frames counts only frames the board
        /// really advanced, and later calls do nothing.
        /// </summary>
        public void Step(BoardScript script, int count = 1)
        {
            for (int i = 0; i < count && !done; i++)
            {
                if (!_routine.MoveNext())
                {
                    done = true;
                    return;
                }
                // Other yielded values leave the last result as it was, but still cost a frame.
                if (_routine.Current is ReactionResult r) result = r;
                script.Step();
                frames++;
            }
        }
    }

    [Fact]
    public void Every_water_cell_of_the_level_is_drawn_by_one_renderer()
    {
        Pool(new[] { "RGB", "GBR" }, (0, 0, ""), (1, 0, ""), (2, 1, ""));
        // Filtering by name leaves out slot renderers that draw something else.
        var renderers = ILiveContent.GetAll<SlotRenderer>(r => r.Name == SpecialCellTemplates.waterRendererName);
        var renderer = Assert.Single(renderers);
        Assert.Same(Water.renderer, renderer);
        Assert.Equal(new[] { new int2(0, 0), new int2(1, 0), new int2(2, 1) }, renderer.slots);
        Assert.True(renderer.mesh!.vertices.Length > 0);
    }

    [Fact]
    public void Chips_on_water_shrink_together_and_go_in_one_frame_and_the_board_falls_once_the_first_wave_is_over()
    {
        var script = Pool(new[] { "RGB", "GBR" }, (0, 0, ""), (2, 0, ""));
        // A wave that lasts until the test ends it.
        Content.GetTemplate<Water>(Water.templateName)!.waveEffect!.killAfterLifetime = false;
        var left = Cell(0, 0).chip!;
        var right = Cell(2, 0).chip!;
        var dry = Cell(1, 0).chip!;

        // Reactions run while nothing falls.
        script.SetMode(PlayingMode.Reaction);
        var run = new Run(new WaterReaction().React());
        run.Step(script, 10);
        Assert.InRange(left.Transform.LocalScale.X, 0.1f, 0.95f);
        Assert.Equal(left.Transform.LocalScale, right.Transform.LocalScale);
        Assert.Equal(Vector3.One, dry.Transform.LocalScale);

        // Stays -1 if the chip never goes within the 60 tries, which then fails the range check
        // below.
        int sunk = -1;
        for (int i = 0; i < 60 && sunk < 0; i++)
        {
            // Compared before each step, so neither chip may go a frame ahead of the other. The
            // frame in which the left one goes is covered by the check on the right one after the
            // loop.
            Assert.Equal(left.IsAlive(), right.IsAlive());
            run.Step(script);
            if (!left.IsAlive()) sunk = run.frames;
        }
        // 0.6 seconds at 60 frames a second.
        Assert.InRange(sunk, 36, 39);
        Assert.False(right.IsAlive());
        Assert.Null(Cell(0, 0).chip);
        Assert.True(dry.IsAlive());

        // The chips are gone, but the wave is still alive, so the routine must keep waiting
        // through these 30 frames.
        run.Step(script, 30);
        Assert.False(run.done);
        foreach (var wave in ILiveContent.GetAll<AnimationEffect>()) wave.Kill();
        run.Step(script, 3);
        Assert.True(run.done);
        Assert.Equal(ReactionResult.Gravity, run.result);
    }

    [Fact]
    public void A_chip_under_a_block_on_water_is_kept_and_a_dry_board_asks_for_nothing()
    {
        var script = Pool(new[] { "RGB", "GBR" }, (0, 0, C("TestBlock", 1)));
        var covered = Cell(0, 0).chip!;
        var run = new Run(new WaterReaction().React());
        run.Step(script, 5);
        // Ending within five passes means that at most four frames were spent, as the finishing
        // pass steps nothing.
        Assert.True(run.done);
        Assert.Null(run.result);
        Assert.True(covered.IsAlive());
        Assert.Equal(Vector3.One, covered.Transform.LocalScale);
    }

    [Fact]
    public void The_water_reaction_runs_after_moves_before_the_others_in_the_levels_with_water()
    {
        Start(Level(new[] { "RGB", "GBR" }));
        Assert.DoesNotContain(Reaction.GetReactions(), r => r is WaterReaction);
        // Starting a second level in the same test shows that the list of reactions follows the
        // level now loaded.
        Pool(new[] { "RGB", "GBR" }, (1, 1, ""));
        var reaction = Assert.Single(Reaction.GetReactions(), r => r is WaterReaction);
        Assert.Equal(-50, reaction.GetPriority());
        Assert.Equal(ReactionType.Move, reaction.GetReactionType());
        Assert.Equal(new[] { Water.dropName }, new Water().GetSoundNames());
    }
}
