/*
 * Plays small levels that hold one 2 x 2 block anchored at (1, 1), a pinata or a shell, and checks
 * how hits on its cells and beside them change it. Each test builds its own play, takes the block
 * from its anchor cell, then hits cells with a chosen reason or calls the block directly, settling
 * the board where the effects need time to play out. The tests that look at where the fireworks
 * land repeat over several seeds.
 */
using Game.Tests.Play;
using Qelvar.GameCore;
using static Game.Tests.Blockers.Blockers;
using static Game.Tests.MultiCell.MultiCell;

namespace Game.Tests.MultiCell;

public class BigBlockTests
{
    // A 5 x 5 board with the 2 x 2 square (1, 1)..(2, 2) empty for the big block; swapping (2, 4) with (2, 3) lines
    // up three reds in the top row.
    static readonly string[] Board = { "RRBYP", "GBRPR", "R  PG", "G  RB", "RGBYP" };
    /// <summary>
    /// The same board with the square filled by four chips, Y G over P O, so that the block lies
    /// over chips instead of empty cells.
    /// </summary>
    static readonly string[] Full = { "RRBYP", "GBRPR", "RYGPG", "GPORB", "RGBYP" };
    static readonly int2[] Square = { new(1, 1), new(2, 1), new(1, 2), new(2, 2) };

    static PlayScript Pinata(int? layer, string[]? rows = null) =>
        Start(With(Level(rows ?? Board), bigObjects: Big(MultiCellTemplates.bigPinata, 1, 1, layer)));

    static BigPinata PinataOf(PlayScript play) => (BigPinata)play.Cell(1, 1).block!;

    /// <summary>
    /// A level that gives no layer and one that gives 0 both start at 6, so 0 counts as not given,
    /// while 4 is kept.
    /// </summary>
    [Theory]
    [InlineData(null, 6)]
    [InlineData(0, 6)]
    [InlineData(4, 4)]
    public void A_pinata_covers_its_square_with_its_layers_and_holds_its_cells(int? layer, int expected)
    {
        var play = Pinata(layer);
        var pinata = PinataOf(play);
        Assert.Equal(expected, pinata.Layer);
        Assert.Equal("Layer" + expected, Shown(pinata));
        foreach (var cell in Square)
        {
            Assert.Same(pinata, play.Cell(cell.x, cell.y).block);
            // Exactly 1: the one shared block locks each cell once, and the blast test below
            // expects the count back at 0.
            Assert.Equal(1, play.Cell(cell.x, cell.y).GravityLock);
        }
        // Its neighbours, not its own cells, are the ones whose matches hurt it.
        Assert.Equal(8, pinata._hitterSlots.Count);
        // Two neighbours on each of the four sides make 8; with the diagonal ones there would be
        // 12.
        Assert.DoesNotContain(pinata._hitterSlots, s => Square.Contains(s.position));
    }

    [Fact]
    public void Matches_beside_the_pinata_take_one_layer_a_turn()
    {
        var play = Pinata(4);
        var pinata = PinataOf(play);
        // (0, 1) and (3, 2) both touch the square, yet together they cost one layer, 4 to 3,
        // because they fall in the same turn.
        Hit(play, 0, 1);
        Hit(play, 3, 2);
        Hit(play, 4, 4);   // not beside it
        Settle(play);
        Assert.Equal(3, pinata.Layer);
        Hit(play, 1, 3, HitReason.BombExplosion);   // a blast beside it is no match
        Settle(play);
        Assert.Equal(3, pinata.Layer);

        // Raised by hand to open the next turn, since the last turn's layer is already spent. A
        // Target hit from beside then works as a match does, 3 to 2.
        Project.onStartWaitingNextMove.Invoke();
        Hit(play, 1, 0, HitReason.Target);
        Settle(play);
        Assert.Equal(2, pinata.Layer);
    }

    [Fact]
    public void A_blast_over_the_pinata_takes_a_layer_per_cell_and_the_broken_pinata_leaves_two_fireworks_in_two_of_its_cells()
    {
        for (int seed = 1; seed <= 6; seed++)
        {
            var play = Start(With(Level(Board), bigObjects: Big(MultiCellTemplates.bigPinata, 1, 1, 3)), seed);
            var pinata = PinataOf(play);
            Hit(play, 1, 1, HitReason.BombExplosion);
            Assert.Equal(2, pinata.Layer);
            // The hit on the anchor took 3 to 2, so these three hits are one more than the two
            // layers left need.
            foreach (var cell in Square.Skip(1)) Hit(play, cell.x, cell.y, HitReason.BombExplosion);
            Assert.True(pinata.destroying);
            Settle(play);
            Assert.False(pinata.IsAlive());
            Assert.Equal(2, pinata.fireworkCells.Count);
            Assert.NotSame(pinata.fireworkCells[0], pinata.fireworkCells[1]);
            Assert.All(pinata.fireworkCells, c => Assert.Contains(c.position, Square));
            Assert.Equal(2, ILiveContent.Count<FireworkBomb>());
            Assert.All(Square, c => Assert.Equal(0, play.Cell(c.x, c.y).GravityLock));
        }
    }

    [Fact]
    public void With_a_chip_in_every_covered_cell_the_second_firework_still_finds_another_cell()
    {
        for (int seed = 1; seed <= 6; seed++)
        {
            var play = Start(With(Level(Full), bigObjects: Big(MultiCellTemplates.bigPinata, 1, 1, 1)), seed);
            var pinata = PinataOf(play);
            // Called directly, without breaking the pinata first, so that only the choice of the
            // two cells is tested.
            pinata.GenerateBomb();
            Assert.Equal(2, pinata.fireworkCells.Select(c => c.position).Distinct().Count());
        }
    }

    static PlayScript ShellPlay(string[]? rows = null) => Start(With(Level(rows ?? Board), bigObjects: Big(MultiCellTemplates.shell, 1, 1)));

    [Fact]
    public void A_hit_on_the_shell_and_a_match_beside_it_each_send_a_pearl_to_a_plain_chip_and_the_shell_stays()
    {
        var play = ShellPlay();
        var shell = (Qelvar.GameCore.Shell)play.Cell(1, 1).block!;
        Assert.Equal(0, play.Cell(1, 1).GravityLock);
        Assert.Equal(0, Hit(play, 2, 2, HitReason.BombExplosion, full: true));
        Hit(play, 3, 1);
        Settle(play);
        // A strike can still be in flight once the board has settled, so the pearls are read only
        // after the last one is gone.
        play.StepUntil(() => !ILiveContent.Contains<StrikeEffect>());
        Assert.True(shell.IsAlive() && !shell.destroying);
        Assert.Equal(2, shell.sentTo.Count);
        foreach (var cell in shell.sentTo) Assert.False(Square.Contains(cell.position));
        Assert.Contains(shell.sentTo, c => c.chip is Pearl);
        Assert.True(ILiveContent.Count<Pearl>() >= 1);
    }

    [Fact]
    public void With_no_plain_chip_on_the_board_the_shell_sends_nothing()
    {
        var play = ShellPlay(new[] { "bbbbb", "bbbbb", "b  bb", "b  bb", "bbbbb" });
        var shell = (Qelvar.GameCore.Shell)play.Cell(1, 1).block!;
        // Each cell outside the square holds a "b", which is no plain chip, so the search for a
        // target finds nothing and must end without a pearl.
        shell.EditPearl();
        Assert.Empty(shell.sentTo);
        Assert.Equal(0, ILiveContent.Count<Pearl>());
    }
}
