/*
 * Checks how chips fall: their speed, the gravity locks, the choice between straight and diagonal
 * falls, blocks carried along, and what wakes a resting chip. Each test builds a small board with
 * Start, steps it frame by frame and reads the cells again. A chip belongs to its next cell before
 * its picture arrives there, so tests look at the owner, the local position and the landing count
 * separately. FallSeconds gives the expected time independently of the game code, and the
 * FallWatch counters show the work done and the chips in flight.
 */
using System.Numerics;
using Qelvar.GameCore;
using static Game.Tests.Board.BoardScript;

namespace Game.Tests.Board;

public class FallTests
{
    /// <summary>Seconds to fall a distance from the start speed, accelerating up to the top speed.</summary>
    static double FallSeconds(double distance, double start, double acceleration, double max)
    {
        // A start speed above the top speed counts as the top speed: 30 with a maximum of 17 gives
        // 17, the ramp has length zero, and 4.2 units take 4.2 / 17, about 0.25 s.
        start = Math.Min(start, max);
        // Without acceleration the ramp time below would divide by zero. The fall is uniform: 2.1
        // units at speed 4 take 0.525 s.
        if (acceleration == 0) return distance / start;
        double rampTime = (max - start) / acceleration;
        double rampDistance = start * rampTime + acceleration * rampTime * rampTime / 2;
        // The whole fall lies on the ramp, so s = vt + at²/2 is solved for t. With 2.1 units,
        // start 4 and acceleration 20 this is (-4 + √(16 + 84)) / 20 = 0.3 s.
        if (distance <= rampDistance)
            return (-start + Math.Sqrt(start * start + 2 * acceleration * distance)) / acceleration;
        // The rest of the way is covered at top speed. With start 2, acceleration 20 and maximum 5
        // the ramp takes 0.15 s and 0.525 units, and the other 1.575 units take 0.315 s, 0.465 s
        // together.
        return rampTime + (distance - rampDistance) / max;
    }

    [Theory]
    [InlineData(3, 4f, 20f, 17f)]    // the project's defaults
    [InlineData(6, 4f, 20f, 17f)]
    [InlineData(3, 4f, 0f, 17f)]     // no acceleration: constant start speed
    [InlineData(3, 2f, 20f, 5f)]     // reaches the top speed on the way
    [InlineData(6, 30f, 20f, 17f)]   // starts above the top speed: capped
    public void A_chip_falls_through_a_hole_in_the_time_the_project_speeds_give(int cells, float start, float acceleration, float max)
    {
        // A column: the chip on top, a hole of cells - 1 rows, an empty cell at the bottom.
        var rows = new List<string> { "R" };
        // A "." is a place without a cell and "_" an empty cell. With cells = 3 the chip starts at
        // (0, 3), passes two holes and lands at (0, 0), three cell heights lower.
        rows.AddRange(Enumerable.Repeat(".", cells - 1));
        rows.Add("_");
        // The speeds are put on the project before Build makes the board, so the chip never moves
        // with other values.
        var script = Start(Level(rows.ToArray()), buildField: false);
        script.Project.chip_start_velosity = start;
        script.Project.chip_acceleration = acceleration;
        script.Project.chip_max_velocity = max;
        script.Build();
        var chip = (TestChip)Cell(0, cells).chip!;

        // The landing count is watched and not the owning cell, since the chip belongs to the
        // lower cell long before its picture gets there.
        int frames = script.StepUntil(() => chip.landings > 0);

        Assert.Same(chip, Cell(0, 0).chip);
        Assert.Equal(Vector3.Zero, chip.Transform.LocalPosition);
        Assert.False(chip.falling);
        // Cells are 0.7 units apart, so three cells are 2.1 units; dividing by the frame time
        // turns seconds into frames.
        double expected = FallSeconds(cells * 0.7, start, acceleration, max) / frameTime;
        // One frame before the first move, and the last approach and the landing take a frame or two.
        Assert.InRange(frames, expected - 1, expected + 4);
        Assert.Equal(1, chip.landings);
    }

    [Fact]
    public void At_a_time_scale_of_99_or_more_a_chip_passes_every_cell_within_one_frame()
    {
        var script = Start(Level(new[] { "R", "_", "_", "_", "_", "_" }));
        script.World.Time.timeScale = 100f;
        var chip = (TestChip)Cell(0, 5).chip!;
        script.Step();
        // One step carried the chip over all five cells below it. The next test has the same
        // column at the ordinary scale, where one step gives one cell.
        Assert.Same(chip, Cell(0, 0).chip);
        script.StepUntil(() => chip.landings > 0, maxFrames: 3);
    }

    [Fact]
    public void At_an_ordinary_time_scale_a_chip_moves_one_cell_at_the_first_frame()
    {
        var script = Start(Level(new[] { "R", "_", "_", "_", "_", "_" }));
        var chip = Cell(0, 5).chip!;
        script.Step();
        // The chip already belongs to (0, 4) after one frame, though its fall has only begun.
        Assert.Same(chip, Cell(0, 4).chip);
        script.StepUntilSettled();
        Assert.Same(chip, Cell(0, 0).chip);
    }

    [Theory]
    [InlineData(PlayingMode.Matching, false)]
    [InlineData(PlayingMode.Gravity, true)]
    public void Nothing_falls_outside_the_gravity_mode_or_while_the_session_does_not_play(PlayingMode mode, bool falls)
    {
        var script = Start(Level(new[] { "R", "_" }));
        script.SetMode(mode);
        script.Step(30);
        Assert.Equal(falls, Cell(0, 0).chip.IsAlive());

        script.SetMode(PlayingMode.Gravity);
        script.Session.isPlaying = false;
        // In the Matching row the chip is still on top at this point, so that row shows that a
        // session that is not playing holds the chip even in the gravity mode.
        var stillOnTop = Cell(0, 1).chip;
        script.Step(30);
        Assert.Same(stillOnTop, Cell(0, 1).chip);
    }

    [Theory]
    [InlineData(0, 1)]   // the cell holding the chip
    [InlineData(0, 0)]   // the cell it would fall into
    public void The_gravity_lock_nests_and_freezes_a_cell_until_every_holder_released_it(int x, int y)
    {
        var script = Start(Level(new[] { "R", "_" }));
        var locked = Cell(x, y);
        // Each false adds one holder and each true takes one away. Two locks and one release leave
        // one holder, so the property still reads false and the chip must stay for 30 frames.
        locked.gravity = false;
        locked.gravity = false;
        Assert.Equal(2, locked.GravityLock);
        locked.gravity = true;
        Assert.False(locked.gravity);
        script.Step(30);
        Assert.Null(Cell(0, 0).chip);

        locked.gravity = true;
        Assert.True(locked.gravity);
        script.StepUntilSettled();
        Assert.NotNull(Cell(0, 0).chip);
    }

    [Fact]
    public void While_any_content_is_being_destroyed_nothing_falls_anywhere()
    {
        // Column 0: a red chip above a green one. Column 1: a block that takes half a second to go.
        var script = Start(Level(new[] { "R_", "G_" }, new Dictionary<(int, int), string> { [(1, 0)] = C("SlowBlock", 1) }));
        var red = Cell(0, 1).chip!;
        var green = Cell(0, 0).chip!;
        var block = Cell(1, 0).block!;
        Cell(0, 0).Hit(null, false);
        Cell(1, 0).Hit(null, false);
        // The green chip goes sooner than the slow block, which opens a span in which the cell
        // under the red chip is empty while another column still has a content being destroyed.
        script.StepUntil(() => !green.IsAlive());
        Assert.True(block.IsAlive());
        script.Step(10);
        Assert.Same(red, Cell(0, 1).chip);   // the cell below is empty, but gravity is held

        script.StepUntil(() => !block.IsAlive());
        script.StepUntilSettled();
        // The lock ends with the block, and the red chip then falls without any further push from
        // the test.
        Assert.Same(red, Cell(0, 0).chip);
    }

    [Fact]
    public void A_chip_falls_into_the_lower_left_diagonal_first_and_never_into_a_cell_with_a_live_feed()
    {
        // The chip at (1, 1) stands on a chip; both lower diagonals are empty.
        string[] rows = { "_R_", "_G_" };
        var script = Start(Level(rows));
        var red = Cell(1, 1).chip!;
        script.StepUntilSettled();
        // Both (0, 0) and (2, 0) are open to the chip, so the result shows the order in which the
        // diagonals are tried.
        Assert.Same(red, Cell(0, 0).chip);

        // A generator above the lower-left cell keeps its feed alive: the chip goes right instead.
        script = Start(Level(rows, new Dictionary<(int, int), string> { [(0, 1)] = C("Generator", 2) }));
        red = Cell(1, 1).chip!;
        script.StepUntilSettled();
        Assert.Same(red, Cell(2, 0).chip);
        // The lower-left cell stays empty to the end: the generator above it only has to count as
        // a feed, it does not have to deliver a chip, to turn the fall aside.
        Assert.Null(Cell(0, 0).chip);
    }

    [Fact]
    public void A_chip_does_not_fall_sideways_while_the_diagonal_cell_can_be_filled_from_above()
    {
        // (0, 1) holds a chip that will fill (0, 0) straight; the chip at (1, 1) must wait on its own chip.
        var script = Start(Level(new[] { "BR", "_G" }));
        var blue = Cell(0, 1).chip!;
        var red = Cell(1, 1).chip!;
        script.StepUntilSettled();
        // Blue falls straight from (0, 1) to (0, 0). Had red gone first, it would have taken that
        // cell and blue would have been left on top.
        Assert.Same(blue, Cell(0, 0).chip);
        Assert.Same(red, Cell(1, 1).chip);
    }

    [Fact]
    public void A_stack_of_blocks_moves_whole_with_the_chip_under_it()
    {
        var script = Start(Level(new[] { "R", "_" }, new Dictionary<(int, int), string>
        {
            [(0, 1)] = C("TestBlock", 1) + C("TestBlock", 1),
        }));
        var upper = Cell(0, 1);
        // ToList takes a copy of the stack before the fall, so the order can be compared after the
        // upper cell has been emptied.
        var stack = upper.GetBlocksList().ToList();
        var chip = upper.chip!;
        Assert.Equal(2, stack.Count);

        script.StepUntilSettled();

        var lower = Cell(0, 0);
        // The comparison is by order too, so the stack must arrive with the same block on top.
        Assert.Equal(stack, lower.GetBlocksList());
        Assert.Empty(upper.GetBlocksList());
        Assert.Null(upper.chip);
        Assert.Same(chip, lower.chip);
        foreach (var block in stack)
        {
            // A moved block has to change its cell, its parent in the scene and its offset
            // together; one of them left behind would draw it in one cell and count it in another.
            Assert.Same(lower, block.slot);
            Assert.Same(lower.Transform, block.Transform.Parent);
            Assert.Equal(Vector3.Zero, block.Transform.LocalPosition);
        }
    }

    [Fact]
    public void A_chip_pushed_by_an_explosion_wobbles_with_a_capped_impulse_and_comes_to_rest()
    {
        var script = Start(Level(new[] { "RGB" }));
        var left = Cell(0, 0).chip!;
        var right = Cell(2, 0).chip!;
        var centre = Cell(1, 0).Transform.Position;
        // The radius is three cells, 2.1 units, and the neighbours are 0.7 away: 0.7 x 60 x (1.4 /
        // 2.1)^2 is about 18.67, pointing away from the centre.
        IChip.Explode(centre, 3f * 0.7f, 60f);
        // The chip at the centre is not pushed; the others by d x 60 x ((r - |d|) / r)^2.
        Assert.Equal(Vector3.Zero, Cell(1, 0).chip!.impuls);
        Assert.Equal(-0.7f * 60f * (4f / 9f), left.impuls.X, 3);
        Assert.Equal(-left.impuls.X, right.impuls.X, 3);

        script.Step();
        script.Step();
        Assert.True(left.Transform.LocalPosition.X < 0);
        // The stored impulse is not cut, but the movement is: two frames may shift the chip by at
        // most 6 units a second, 12 frame times, where 18.67 would give about 37.
        Assert.InRange(left.Transform.LocalPosition.Length(), 0f, 6f * 2 * frameTime);
        script.StepUntilSettled();
        Assert.Equal(Vector3.Zero, left.impuls);
        Assert.Same(left, Cell(0, 0).chip);
    }

    [Fact]
    public void A_chip_left_without_a_cell_kills_itself_at_its_next_idle_step()
    {
        var script = Start(Level(new[] { "R" }));
        var chip = Cell(0, 0).chip!;
        // Only the link between cell and chip is cut here. The chip lives on until its own step
        // finds that it has no cell, hence the three frames before the check.
        chip.ParentRemove();
        Assert.Null(Cell(0, 0).chip);
        script.Step(3);
        Assert.False(chip.IsAlive());
        Assert.DoesNotContain(chip, ILiveContent.GetAll<IChip>());
    }

    [Fact]
    public void A_quiet_board_asks_the_physics_for_no_fall_however_many_frames_pass()
    {
        var script = Start(Level(new[] { "RGB", "GBR", "BRG" }));
        // The counter is read only after the board has settled and two more frames have passed, so
        // the searches that belong to the start are left out and just the quiet frames are
        // measured.
        script.StepUntilSettled();
        script.Step(2);
        long before = FallWatch.Searches;
        script.Step(30);
        Assert.Equal(before, FallWatch.Searches);
    }

    /// <summary>A chip resting on top of a bottom cell that holds a chip, a block or a gravity lock; how the bottom cell is emptied.</summary>
    public static TheoryData<string> Emptyings => new() { "killed", "destroyed without a kill", "taken out", "block popped", "lock released", "links rebuilt" };

    [Theory]
    [MemberData(nameof(Emptyings))]
    public void A_resting_chip_falls_once_the_cell_under_it_empties_whichever_way(string how)
    {
        var extras = how == "block popped" ? new Dictionary<(int, int), string> { [(0, 0)] = C("TestBlock", 1) } : null;
        // These three cases have no chip below; a block, a lock or missing links hold the top chip
        // up instead. The other three need a chip that can be removed.
        string bottom = how is "block popped" or "lock released" or "links rebuilt" ? "_" : "G";
        var script = Start(Level(new[] { "R", bottom }, extras));
        var cell = Cell(0, 0);
        if (how == "lock released") cell.gravity = false;
        // Without entries in its falling links the upper cell offers no way down, so the chip
        // rests above an empty cell until InitializeAll makes the links anew.
        if (how == "links rebuilt") Cell(0, 1).falling.Clear();
        var top = Cell(0, 1).chip!;
        script.StepUntilSettled();
        script.Step(5);
        // Proves that the chip was at rest before the change, so that the fall at the end can only
        // come from the emptied cell.
        Assert.Same(top, Cell(0, 1).chip);

        switch (how)
        {
            case "killed": cell.chip!.Kill(); break;
            case "destroyed without a kill": script.World.Destroy(cell.chip!.SceneObject); break;
            case "taken out": cell.chip!.ParentRemove(); break;
            case "block popped":
                // The block is kept in a local first, because the cell no longer gives it out once
                // its block is set to null.
                var block = cell.block!;
                cell.block = null;
                block.Kill();
                break;
            case "lock released": cell.gravity = true; break;
            case "links rebuilt": Slot.InitializeAll(); break;
        }
        // The wait fails after 120 frames, which is how a chip that was never woken shows up.
        script.StepUntil(() => ReferenceEquals(Cell(0, 0).chip, top), maxFrames: 120);
    }

    [Fact]
    public void The_count_of_falling_chips_follows_the_falls_and_drops_a_chip_killed_on_its_way()
    {
        // Red is at height 7 and green at 6, with six empty cells below, long enough for both to
        // be in the air together.
        var script = Start(Level(new[] { "R", "G", "_", "_", "_", "_", "_", "_" }));
        int most = 0;
        for (int frame = 0; frame < 200 && !script.Settled(); frame++)
        {
            script.Step();
            // A full scan of the live chips is compared with the running count after each frame,
            // so a missed or doubled change is caught in the frame where it happens.
            int scanned = ILiveContent.Count<IChip>(c => c.falling);
            Assert.Equal(scanned, FallWatch.FallingChips);
            most = Math.Max(most, scanned);
        }
        Assert.Equal(2, most);
        Assert.Equal(0, FallWatch.FallingChips);

        var again = Start(Level(new[] { "R", "_", "_", "_", "_", "_" }));
        var chip = Cell(0, 5).chip!;
        again.StepUntil(() => chip.falling);
        Assert.Equal(1, FallWatch.FallingChips);
        chip.Kill();
        // No frame passes between Kill and this check: the count must drop in the kill itself, as
        // a chip killed in flight never lands.
        Assert.Equal(0, FallWatch.FallingChips);
    }
}
