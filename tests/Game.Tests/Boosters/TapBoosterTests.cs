/*
 * Checks the boosters that are switched on by a button and then wait for a tap on the board: the
 * scoop, the rake and the arrows. Click puts the control into a mode where Tap picks a cell, and
 * the count falls at the tap that settles the target, before any hit or swap is seen. The effect
 * then plays over many frames, so tests step the board until hits are recorded or the mode leaves
 * Wait. Board rows are written from the top down, so the last string is y = 0. Slot.interactive
 * and the rule's mode are shared state that tests change by hand and put back.
 */
using Qelvar.GameCore;

namespace Game.Tests.Boosters;

public sealed class TapBoosterTests
{
    /// <summary>
    /// Flattens the hits in the order they were recorded, so a comparison also checks the sequence
    /// and any repeated cell.
    /// </summary>
    static int2[] Cells(IEnumerable<HitContext> hits) => hits.SelectMany(h => h.group).Select(c => c.position).ToArray();

    [Fact]
    public void The_scoop_hits_the_tapped_cell_once_in_full_after_a_second_then_the_board_falls_and_the_count_falls_at_the_tap()
    {
        using var board = new BoosterBoard();
        board.Set("scoopGameBoost", 1);
        var scoop = board.Button<ScoopGameBooster>("scoopGameBoost");
        int uses = 0;
        scoop.BoosterUse += () => uses++;

        scoop.Click();
        Assert.True(scoop.IsOn);
        Assert.Equal(ControlAssistant.ControlMode.Click, board.Play.Control!.GetMode());
        // Held from before the tap, since another chip may fall into the cell after the hit.
        var chip = Slot.HasSlot(2, 1)!.chip;
        board.Tap(2, 1);

        // Spent at the tap, before the hit.
        Assert.Equal((0, 1), (board.Count("scoopGameBoost").Value, uses));
        Assert.Equal(ControlAssistant.ControlMode.Regular, board.Play.Control.GetMode());
        Assert.Empty(board.BoosterHits);
        // Nothing may be hit by frame 50 and the hit must be there by frame 65, which brackets the
        // delay without fixing its exact frame.
        board.Play.Step(50);
        Assert.Empty(board.BoosterHits);
        board.Play.Step(15);
        Assert.Equal(new[] { new int2(2, 1) }, Cells(board.BoosterHits));
        // The chip may be gone, detached from its slot or in the middle of being destroyed; any of
        // the three counts as hit.
        Assert.False(chip.IsAlive() && chip!.slot is not null && !chip.destroying);
        board.Play.StepUntilWaiting();
        Assert.Equal(20, board.Play.Session.GetMovesCount());
        // Asked again after the board has settled, so a late second hit would be noticed.
        Assert.Single(board.BoosterHits);
    }

    [Fact]
    public void An_unlimited_scoop_spends_nothing_and_shows_only_the_countdown()
    {
        using var board = new BoosterBoard();
        board.Set("scoopGameBoost", 3);
        board.MakeUnlimited("scoopGameBoost", 600);
        var scoop = board.Button<ScoopGameBooster>("scoopGameBoost");
        board.Play.Step();
        Assert.True(scoop._infinityIndicator!.ActiveSelf);
        Assert.False(scoop._numCounter!.ActiveSelf);
        // 600 seconds read as 10:00, or as 09:59 once part of a second has passed.
        Assert.Matches("^(10:00|09:59)$", scoop._infinityLabel!.text);

        scoop.Click();
        board.Tap(0, 0);
        board.Play.StepUntil(() => board.BoosterHits.Count > 0);
        Assert.Equal(3, board.Count("scoopGameBoost").Value);
        Assert.Single(board.BoosterHits);
    }

    [Fact]
    public void Taps_outside_wait_on_cells_outside_the_tutorials_list_or_on_an_excluded_chip_leave_the_scoop_waiting()
    {
        using var board = new BoosterBoard(["BGBG", "GBiB", "RRGR"]);
        board.Set("scoopGameBoost", 2);
        var scoop = board.Button<ScoopGameBooster>("scoopGameBoost");
        scoop.Click();

        board.Tap(2, 1);   // an ingredient
        // The list is static, so it has to go back to null or it would go on limiting taps.
        Slot.interactive = [new int2(0, 0)];
        board.Tap(1, 1);   // outside the tutorial's cells
        Slot.interactive = null;
        // The mode is forced by hand and restored without running a frame, so the board itself
        // never acts on it.
        board.Play.Session.rule!.mode = PlayingMode.Gravity;
        board.Tap(1, 1);   // the board is not waiting
        board.Play.Session.rule.mode = PlayingMode.Wait;

        Assert.True(scoop.IsOn);
        Assert.Equal(2, board.Count("scoopGameBoost").Value);
        // The same cell that was refused twice is now accepted, so the refusals came from the
        // conditions and left the scoop ready.
        board.Tap(1, 1);
        Assert.False(scoop.IsOn);
        Assert.Equal(1, board.Count("scoopGameBoost").Value);
    }

    [Fact]
    public void A_second_tap_on_the_button_switches_the_scoop_off_hides_the_hint_and_gives_the_board_its_taps_back()
    {
        using var board = new BoosterBoard();
        board.Set("scoopGameBoost", 2);
        var block = new SceneObject("Hints").AddComponent<BoosterHelperBlock>();
        block._scoopHelper = block.SceneObject.CreateChild("Scoop");
        var raised = new SceneObject("Raised");
        block._overlayParent = raised.Transform;
        var parent = new SceneObject("Row");
        var scoop = board.Button<ScoopGameBooster>("scoopGameBoost", configure: s => s._boosterHelperBlock = block);
        scoop.Transform.SetParent(parent.Transform);
        // The button remembers its parent when it wakes; this one was moved after.
        var woke = typeof(GameBooster).GetField("_parent", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        // Switching off returns the button to the remembered parent, so the private field has to
        // hold the row for the check below to mean anything.
        woke.SetValue(scoop, parent.Transform);

        scoop.Click();
        Assert.True(block.SceneObject.ActiveSelf && block._scoopHelper.ActiveSelf);
        // While the scoop is on, its button hangs under the overlay parent; the second click has
        // to bring it back to the row.
        Assert.Same(raised.Transform, scoop.Transform.Parent);

        scoop.Click();
        Assert.False(scoop.IsOn);
        Assert.False(block.SceneObject.ActiveSelf);
        Assert.Same(parent.Transform, scoop.Transform.Parent);
        Assert.Equal(ControlAssistant.ControlMode.Regular, board.Play.Control!.GetMode());
        board.Tap(1, 1);
        // The scoop hits within 65 frames of a tap, so 120 frames without a hit show that the tap
        // did not reach it.
        board.Play.Step(120);
        Assert.Empty(board.BoosterHits);
        Assert.Equal(2, board.Count("scoopGameBoost").Value);
    }

    [Fact]
    public void The_rake_sweeps_the_row_left_to_right_then_the_column_top_down_hitting_the_tapped_cell_twice()
    {
        using var board = new BoosterBoard(["BGBG", "GBGB", "RRGR", "GBBR"]);
        board.Set("rakeGameBoost", 1);
        var rake = board.Button<RakeGameBooster>("rakeGameBoost");
        rake.Click();
        board.Tap(2, 1);
        Assert.Equal(0, board.Count("rakeGameBoost").Value);

        // The board stays in Wait during the sweep and leaves it for Gravity afterwards, so all
        // hits are recorded when this returns.
        board.Play.StepUntil(() => board.Mode != PlayingMode.Wait, 600);
        // Four cells of the row y = 1 from x = 0 to 3, then column 2 from y = 3 to 0. The tapped
        // cell (2, 1) lies on both lines and so appears twice among the eight.
        Assert.Equal(
            new[] { new int2(0, 1), new int2(1, 1), new int2(2, 1), new int2(3, 1), new int2(2, 3), new int2(2, 2), new int2(2, 1), new int2(2, 0) },
            Cells(board.BoosterHits));
        Assert.Equal(PlayingMode.Gravity, board.Mode);
        board.Play.StepUntilWaiting();
        Assert.Equal(20, board.Play.Session.GetMovesCount());
    }

    [Fact]
    public void The_rake_hits_only_active_cells_but_spans_the_extreme_ones_and_a_cell_alone_in_its_row_is_one_hit_then_the_column()
    {
        using (var board = new BoosterBoard(["BGBG", "G.GB", "RRGR"]))
        {
            // The gap at (1, 1) does not shorten the row: the ends are still x = 0 and x = 3.
            var (left, right, _, _) = RakeGameBooster.Extremes(Slot.HasSlot(2, 1)!);
            Assert.Equal((0, 3), (left.x, right.x));
            board.Set("rakeGameBoost", 1);
            var rake = board.Button<RakeGameBooster>("rakeGameBoost");
            rake.Click();
            board.Tap(2, 1);
            board.Play.StepUntil(() => board.Mode != PlayingMode.Wait, 600);
            // The missing cell is passed over, which leaves three hits in the row and three in the
            // column.
            Assert.Equal(new[] { new int2(0, 1), new int2(2, 1), new int2(3, 1), new int2(2, 2), new int2(2, 1), new int2(2, 0) }, Cells(board.BoosterHits));
        }
        // In the row y = 2 only (1, 2) exists, so the row gives one hit and the column four, with
        // the tapped cell again in both.
        using (var board = new BoosterBoard(["GBGB", ".G..", "GBRB", "RRGR"]))
        {
            board.Set("rakeGameBoost", 1);
            var rake = board.Button<RakeGameBooster>("rakeGameBoost");
            rake.Click();
            board.Tap(1, 2);
            board.Play.StepUntil(() => board.Mode != PlayingMode.Wait, 600);
            Assert.Equal(new[] { new int2(1, 2), new int2(1, 3), new int2(1, 2), new int2(1, 1), new int2(1, 0) }, Cells(board.BoosterHits));
        }
    }

    [Fact]
    public void The_rakes_outline_fades_in_and_out_and_shows_the_swept_cells()
    {
        using var board = new BoosterBoard();
        board.Set("rakeGameBoost", 1);
        // Starts fully transparent, so any alpha seen later comes from the fade.
        var material = new Material { color = new Color(1f, 1f, 1f, 0f) };
        var outline = SceneObject.CreateTemplate("Outline");
        outline.AddComponent<MeshFilter>();
        outline.AddComponent<MeshRenderer>();
        var renderer = outline.AddComponent<SlotRenderer>();
        var rake = board.Button<RakeGameBooster>("rakeGameBoost", configure: r =>
        {
            r._outlineRendererTemplate = renderer;
            r._outlineMaterial = material;
        });
        rake.Click();
        board.Tap(1, 1);
        // Thirty frames in, the outline must be visible and past half its alpha while the sweep is
        // still under way.
        board.Play.Step(30);
        Assert.True(rake.OutlineRenderer.IsAlive() && rake.OutlineRenderer!.SceneObject.ActiveSelf);
        Assert.Equal(6, rake.OutlineRenderer.slots.Count);   // the row of four and the column's two others
        Assert.True(material.color.a > 0.5f);
        board.Play.StepUntil(() => board.Mode != PlayingMode.Wait, 600);
        Assert.False(rake.OutlineRenderer.SceneObject.ActiveSelf);
        Assert.Equal(0f, material.color.a, 3);
    }

    [Fact]
    public void The_arrows_swap_a_chip_with_a_straight_neighbour_without_a_move_or_a_match()
    {
        using var board = new BoosterBoard();
        board.Set("arrowsGameBoost", 2);
        var arrows = board.Button<ArrowsGameBooster>("arrowsGameBoost", configure: a =>
        {
            var arrow = SceneObject.CreateTemplate("Arrow");
            arrow.AddComponent<ArrowsGameBoosterAnimation>()._view = arrow.AddComponent<SpriteRenderer>();
            a._arrowAnimation = arrow;
            a._currentCellTemplate = SceneObject.CreateTemplate("Frame");
        });
        // Both chips are held by reference, so the test can tell a real exchange from two new
        // chips of the same colours.
        var first = Slot.HasSlot(1, 2)!.chip;
        var second = Slot.HasSlot(0, 2)!.chip;
        var events = board.Play.Events.Count;

        arrows.Click();
        board.Tap(1, 2);
        Assert.Same(Slot.HasSlot(1, 2), arrows.FirstSlot);
        board.Tap(3, 0);   // not a neighbour: the first choice stays
        Assert.Same(Slot.HasSlot(1, 2), arrows.FirstSlot);
        // Choosing the first cell and missing with the second cost nothing; the unit goes when a
        // valid neighbour completes the pair.
        Assert.Equal(2, board.Count("arrowsGameBoost").Value);
        board.Tap(0, 2);
        Assert.Equal(1, board.Count("arrowsGameBoost").Value);
        var animation = board.Play.World.FindObjectOfType<ArrowsGameBoosterAnimation>()!;
        // From (1, 2) to (0, 2) is a step to the left, the one direction with a negative turn and
        // a flipped picture.
        Assert.Equal(-180f, animation.Turn);
        Assert.True(animation._view!.flipX);

        board.Play.StepUntil(() => ReferenceEquals(Slot.HasSlot(0, 2)!.chip, first));
        Assert.Same(second, Slot.HasSlot(1, 2)!.chip);
        // The exchange has two sides: the slot must hold the chip and the chip must point back at
        // its new slot.
        Assert.Same(Slot.HasSlot(0, 2), first!.slot);
        board.Play.StepUntilWaiting();
        Assert.Equal(20, board.Play.Session.GetMovesCount());
        // Only events logged since the start of this use are searched, so an ordinary swap before
        // it would not matter.
        Assert.DoesNotContain("onSwapSuccess", board.Play.Events.Skip(events));
    }

    /// <summary>
    /// Each case starts from (1, 1): right, up and down share a turn of 180 without a flip, and
    /// only x = 0 gives -180 with one.
    /// </summary>
    [Theory]
    // the second cell, flipped, turn
    [InlineData(2, 1, false, 180f)]
    [InlineData(1, 2, false, 180f)]
    [InlineData(1, 0, false, 180f)]
    [InlineData(0, 1, true, -180f)]
    public void The_arrow_turns_half_a_turn_flipped_only_towards_the_left(int x, int y, bool flipped, float turn)
    {
        using var board = new BoosterBoard();
        var o = new SceneObject("Arrow");
        var view = o.AddComponent<SpriteRenderer>();
        var animation = o.AddComponent<ArrowsGameBoosterAnimation>();
        animation._view = view;
        animation.Play(Slot.HasSlot(1, 1)!, Slot.HasSlot(x, y)!);
        // Read with no frame run, so Play has to set the flip and the turn at once.
        Assert.Equal((flipped, turn), (view.flipX, animation.Turn));
    }

    [Fact]
    public void The_arrows_ignore_a_cell_without_a_chip_a_blocked_or_gravity_locked_cell_and_a_tap_outside_wait()
    {
        // In the top row k is a block and the space is a cell without a chip; a dot would mean no
        // cell at all.
        using var board = new BoosterBoard(["Bk G", "GBBR", "RRGR"]);
        board.Set("arrowsGameBoost", 1);
        var arrows = board.Button<ArrowsGameBooster>("arrowsGameBoost");
        arrows.Click();

        board.Tap(1, 2);   // a block
        board.Tap(2, 2);   // no chip
        // Gravity is given back right after the tap, so this cell is refused for that reason alone
        // and the board is left as it was.
        Slot.HasSlot(0, 1)!.gravity = false;
        board.Tap(0, 1);   // held by gravity
        Slot.HasSlot(0, 1)!.gravity = true;
        board.Play.Session.rule!.mode = PlayingMode.Matching;
        board.Tap(0, 0);
        board.Play.Session.rule.mode = PlayingMode.Wait;
        Assert.Null(arrows.FirstSlot);

        // After the refused taps a valid pair still works and takes the count from 1 to 0, so the
        // arrows had stayed switched on.
        board.Tap(0, 0);
        board.Tap(1, 0);
        Assert.Equal(0, board.Count("arrowsGameBoost").Value);
    }
}
