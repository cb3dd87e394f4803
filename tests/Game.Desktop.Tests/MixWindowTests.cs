using System.Globalization;
using System.Numerics;
using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>
/// Two special chips dragged together in the window, one case for every kind of mix of the swap rule's table: the
/// mix clears what it must reach, the move is spent, and the board refills the cells it emptied.
/// </summary>
public class MixWindowTests
{
    const int Width = 540, Height = 960;

    /// <summary>A case's board made for it: the pair alone among plain chips, so that nothing else goes off.</summary>
    const string Alone = "alone";

    const int Size = 7;

    static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    static Vector2 At(MatchThreeScene.Scene scene, Slot cell)
    {
        var p = scene.Camera.WorldToScreenPoint(cell.Transform.Position);
        return new Vector2(p.X, Height - p.Y);
    }

    /// <summary>
    /// A level list in a new folder whose one level is a 7 x 7 board of plain chips of four colours in a pattern
    /// with no line of three, the two chips side by side in its middle row, and goals out of reach in one move.
    /// </summary>
    static string PairBoard(string first, string second)
    {
        var folder = Path.Combine(Path.GetTempPath(), "qelvar-pair-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var slots = new System.Text.StringBuilder();
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                string chip = (x, y) == (2, 3) ? $"<c name=\"{first}\" type=\"0\" />"
                    : (x, y) == (3, 3) ? $"<c name=\"{second}\" type=\"0\" />"
                    : $"<c name=\"SimpleChip\" type=\"0\"><p name=\"color\" value=\"0\" coord=\"(0, 0)\" color=\"{(x + 2 * y) % 4}\" /></c>";
                string generator = y == Size - 1 ? "<c name=\"Generator\" type=\"2\" />" : "";
                slots.Append($"    <slot position=\"({x}, {y})\">{chip}{generator}</slot>\n");
            }
        File.WriteAllText(Path.Combine(folder, "1.xml"),
            $"<level type=\"MatchThreeSwapRule\" bonus=\"AutoPlayBonus\" number=\"1\" hard=\"0\" randColor=\"0\" randTargets=\"0\" deep=\"0\" " +
            $"deepHeight=\"12\" bombGeneratorScore=\"1000\" bombGeneratorBombName=\"RainbowBall\" color=\"4\" size=\"({Size}, {Size})\" star1=\"300\" " +
            "star2=\"600\" star3=\"900\" moves=\"20\" path=\"\" physic=\"\">\n  <parameters />\n  <goals>\n    <goal type=\"ColorCollectionGoal\">\n" +
            "      <param name=\"count_0\" value=\"500\" coord=\"(0, 0)\" color=\"0\" />\n    </goal>\n  </goals>\n  <extensions />\n  <slots>\n" +
            slots + "  </slots>\n  <bigObjects />\n</level>\n");
        File.WriteAllText(Path.Combine(folder, Match3LevelsList.listFileName), "1.xml\n");
        return folder;
    }

    /// <summary>
    /// What a case expects of the mix, read off the board before the drag: sets of cells of which at least one must
    /// mostly look different afterwards (one set for a mix that hits known cells; one per colour where the mix draws
    /// its colour at random), and how many contents the board must put in at least to refill what it emptied.
    /// </summary>
    sealed record Expected(Vector2 From, Vector2 To, int Moves, List<List<Vector2>> Sets, int Refills);

    /// <summary>The active cells within the distances of a cell that the mix empties (rainbow balls shrug hits off).</summary>
    static List<Slot> Around(Slot centre, Func<int, int, bool> inShape) =>
        Slot.allActive.Values.Where(c => inShape(Math.Abs(c.x - centre.x), Math.Abs(c.y - centre.y)) && c.chip is not NodeBomb).ToList();

    /// <summary>
    /// The cells the mix must hit, by the mix's kind: <paramref name="dragged"/> is the dragged chip's new cell,
    /// <paramref name="partner"/> its partner's. Where a firework flies to a target of its own choice, only the
    /// cells of the pair (and for the carrier the firework's neighbours) are known, and the refills tell the rest.
    /// </summary>
    static (List<List<Slot>> sets, int refills) Hits(string mix, Slot dragged, Slot partner, IChip draggedChip, IChip partnerChip)
    {
        var all = Slot.allActive.Values.ToList();
        int width = all.Max(c => c.x) - all.Min(c => c.x) + 1, height = all.Max(c => c.y) - all.Min(c => c.y) + 1;
        List<List<Slot>> One(List<Slot> cells) => new() { cells };
        switch (mix)
        {
            case MixTemplates.bigSquareMix:
                return (One(Around(dragged, (dx, dy) => dx <= 3 && dy <= 3 && !(dx == 3 && dy == 3))), 0);
            case MixTemplates.roundMix:
                return (One(Around(partner, (dx, dy) => dx <= 4 && dy <= 4 && !(dx == 4 && dy >= 3) && !(dy == 4 && dx >= 3))), 0);
            case MixTemplates.bigExplosionMix:
                return (One(all.Where(c => c.chip is not NodeBomb).ToList()), 0);
            case MixTemplates.doubleDamageMix:
                // The first blasts, at the bombs' own cells; the second ones go off where the bombs have fallen to.
                return (One(Around(dragged, (dx, dy) => dx <= 1 && dy <= 1).Union(Around(partner, (dx, dy) => dx <= 1 && dy <= 1)).ToList()), 0);
            case MixTemplates.crossMix:
                return (One(Around(dragged, (dx, dy) => dx == 0 || dy == 0)), 0);
            case MixTemplates.wideCrossMix:
                return (One(Around(dragged, (dx, dy) => dx <= 1 || dy <= 1)), 0);
            case MixTemplates.fireworkCarrierMix:
            {
                // The firework hits its cell and its straight neighbours, and carries the bomb off to blast a 3 x 3 elsewhere.
                var firework = draggedChip is FireworkBomb ? dragged : partner;
                var cells = Around(firework, (dx, dy) => dx + dy <= 1).Union(new[] { dragged, partner }).ToList();
                return (One(cells), cells.Count + 1);
            }
            case MixTemplates.fireworkCrossMix:
                // The firework flies off with the pair's row and column, which fire where it lands: a whole row and column.
                return (One(new List<Slot> { dragged, partner }), width + height - 2);
            case MixTemplates.fireworkBlastMix:
                // The firework lands somewhere and blasts a 3 x 3 there: four cells at least, in a corner.
                return (One(new List<Slot> { dragged, partner }), 4);
            case MixTemplates.rainbowMix:
            {
                var other = draggedChip is NodeBomb ? partnerChip : draggedChip;
                if (other is NodeBomb)
                    return (One(all.Where(c => c.chip is not NodeBomb || c == dragged || c == partner).ToList()), 0);
                if (other is SimpleChip plain)
                    return (One(all.Where(c => c.chip is SimpleChip chip && chip.color == plain.color).ToList()), 0);
                // With a bomb the ball strikes a colour (its own, else one drawn from the level's) and turns every
                // plain chip of that colour into a bomb of the partner's kind, which all go off.
                var byColour = all.Where(c => c.chip is SimpleChip).GroupBy(c => ((SimpleChip)c.chip!).color).Select(g => g.ToList()).ToList();
                return (byColour, byColour.Min(g => g.Count));
            }
            case GoalChipTemplates.lavaMix:
                // The lava bursts on its new cell: every cell round it is hit (the partner's too), and lava is thrown
                // onto chips further away.
                return (One(Around(dragged, (dx, dy) => Math.Max(dx, dy) == 1)), 5);
            default:
                throw new InvalidOperationException("no case for the mix " + mix);
        }
    }

    /// <summary>
    /// Each kind of the mix table on a board where it is one swap away: the first chip is dragged onto its right-hand
    /// neighbour, the second. A rainbow ball by plain chips is on level 18 and a coloured ball by a coloured line chip
    /// on level 17; every other pair is played alone on a board of its own, where nothing but the mix goes off (on
    /// level 16 the pairs stand among other bombs, whose chains blur what the mix clears and take many seconds).
    /// </summary>
    [Theory]
    [InlineData(Alone, BombTemplates.grayBomb, BombTemplates.grayBomb, MixTemplates.bigSquareMix)]
    [InlineData(Alone, BombTemplates.nodeGrayBomb, BombTemplates.nodeGrayBomb, MixTemplates.roundMix)]
    [InlineData(Alone, BombTemplates.hugeGrayBomb, BombTemplates.hugeGrayBomb, MixTemplates.bigExplosionMix)]
    [InlineData(Alone, BombTemplates.grayBomb, BombTemplates.bigGrayBomb, MixTemplates.doubleDamageMix)]
    [InlineData(Alone, BombTemplates.grayBomb, BombTemplates.horizontalGrayBomb, MixTemplates.wideCrossMix)]
    [InlineData(Alone, BombTemplates.horizontalGrayBomb, BombTemplates.verticalGrayBomb, MixTemplates.crossMix)]
    [InlineData(Alone, BombTemplates.fireworkBomb, BombTemplates.grayBomb, MixTemplates.fireworkCarrierMix)]
    [InlineData(Alone, BombTemplates.fireworkBomb, BombTemplates.verticalGrayBomb, MixTemplates.fireworkCrossMix)]
    [InlineData(Alone, BombTemplates.fireworkBomb, BombTemplates.firework, MixTemplates.fireworkBlastMix)]
    [InlineData("18", BombTemplates.rainbowBall, ChipTemplates.simpleChip, MixTemplates.rainbowMix)]
    [InlineData("17", BombTemplates.coloredRainbowBall, BombTemplates.horizontalLineChip, MixTemplates.rainbowMix)]
    [InlineData(Alone, BombTemplates.rainbowBall, BombTemplates.horizontalGrayBomb, MixTemplates.rainbowMix)]
    [InlineData(Alone, BombTemplates.rainbowBall, BombTemplates.grayBomb, MixTemplates.rainbowMix)]
    [InlineData(Alone, BombTemplates.rainbowBall, BombTemplates.fireworkBomb, MixTemplates.rainbowMix)]
    [InlineData(Alone, BombTemplates.rainbowBall, BombTemplates.rainbowBall, MixTemplates.rainbowMix)]
    [InlineData(Alone, GoalChipTemplates.lavaChip, BombTemplates.grayBomb, GoalChipTemplates.lavaMix)]
    public void A_pair_dragged_together_plays_its_mix_and_clears_what_it_reaches(string board, string first, string second, string mix)
    {
        string? folder = board == Alone ? PairBoard(first, second) : null;
        int level = folder is null ? int.Parse(board, CultureInfo.InvariantCulture) : 1;
        try
        {
            Play(level, folder, first, second, mix);
        }
        finally
        {
            if (folder is not null) Directory.Delete(folder, true);
        }
    }

    static void Play(int level, string? folder, string first, string second, string mix)
    {
        var expected = WindowRun.OnHeadlessBoard(level, Width, Height, scene =>
        {
            var from = Slot.allActive.Values.FirstOrDefault(c => c.chip?.Name == first && c[Side.Right]?.chip?.Name == second);
            Assert.True(from is not null, $"level {level} has no {first} beside a {second}");
            var to = from![Side.Right]!;
            var rule = (MatchThreeSwapRule)SessionInfo.current!.rule!;
            Assert.Equal(mix, rule.BombMixesDictionary[first + second].mix!.Name);
            // After the swap the dragged chip stands in the partner's cell and the partner in the dragged one's.
            var (sets, refills) = Hits(mix, to, from, from.chip!, to.chip!);
            return new Expected(At(scene, from), At(scene, to), SessionInfo.current.GetMovesCount(),
                sets.Select(s => s.Select(c => At(scene, c)).ToList()).ToList(), Math.Max(refills, sets.Min(s => s.Count)));
        }, folder);

        using var game = folder is null
            ? WindowRun.Start(WindowRun.HintsSeen, "--level", Text(level))
            : WindowRun.StartWithLevels(folder, WindowRun.HintsSeen, "--level", Text(level));
        // The mix is over once the move is spent, the board waits again and it has refilled what the mix emptied.
        var (a, b) = WindowRun.PlayDrag(game, expected.From, expected.To, expected.Moves, expected.Refills, "the " + mix);

        // The cells hit were refilled with chips of random colours, so a few may look as before by chance; a set
        // where most look the same was not hit.
        var changed = expected.Sets.Select(set => (set.Count(c => WindowRun.Differs(a, b, (int)c.X, (int)c.Y, 12) > 100), set.Count)).ToList();
        Assert.True(changed.Any(c => c.Item1 >= (c.Count + 1) / 2),
            $"the {mix}: of the cells it must hit, only " + string.Join(", ", changed.Select(c => $"{c.Item1} of {c.Count}")) + " look different");
    }
}
