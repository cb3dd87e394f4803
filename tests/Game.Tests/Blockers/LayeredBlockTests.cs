/*
 * Checks the rules that layered blocks share and those in which they differ: points per hit, wear
 * from neighbouring chips, holding of gravity, and what becomes of a covered chip. The theories
 * run one scenario over several templates, with the differences kept in the data rows; the facts
 * play out cases special to one block. Blocks are worn in two ways: Hit strikes the block's own
 * cell, while Swap or a hit on a nearby cell destroys chips beside it. Effects on neighbours are
 * read only after the play has been stepped on. Rows are written top first, so y = 0 is the last
 * string.
 */
using Game.Tests.Play;
using Qelvar.GameCore;
using static Game.Tests.Blockers.Blockers;

namespace Game.Tests.Blockers;

public class LayeredBlockTests
{
    // Boards without a ready match and with one move (swapping (2, 0) with (3, 0)); the block stands at (1, 1),
    // which is empty for the blocks that fill their cell.
    static readonly string[] Board = { "YPYP", "B BG", "RRGR" };
    static readonly string[] Covered = { "YPYP", "BRBG", "RRGR" };

    // template, its layer, whether it covers a chip, the points of each hit until it goes
    public static TheoryData<string, int, bool, string> Layers => new()
    {
        { BlockTemplates.ice, 3, true, "1 1 1" },
        { BlockTemplates.stone, 3, false, "1 1 3" },
        { BlockTemplates.stone, 1, false, "3" },
        { BlockTemplates.sandwich, 2, true, "1 3" },
        { BlockTemplates.digBlock, 3, true, "1 1 3" },
        { BlockTemplates.digBlock, 1, false, "3" },
    };

    /// <summary>
    /// The last points entry belongs to the destroying hit: stone, sandwich and dig block pay 3 for
    /// it and ice pays 1, so a stone of 3 layers gives "1 1 3".
    /// </summary>
    [Theory]
    [MemberData(nameof(Layers))]
    public void Each_hit_takes_a_layer_and_shows_its_picture_and_the_last_destroys_the_block(string template, int layer, bool covers, string points)
    {
        var play = Start(covers ? Covered : Board, (1, 1, Record(template, layer)));
        var block = play.Cell(1, 1).block!;
        var layered = (ILayered)block;
        var chip = play.Cell(1, 1).chip;
        Assert.Equal(covers, chip is not null);

        var got = new List<int>();
        for (int i = 0; i < layer; i++)
        {
            // The picture is read before the hit, so a block of 3 layers is checked at Layer3,
            // Layer2 and Layer1, and never while it is being destroyed.
            Assert.Contains("Layer" + layered.Layer, Shown(block));
            got.Add(Hit(play, 1, 1));
        }
        Assert.Equal(points, string.Join(" ", got));
        Assert.True(block.destroying);
        Settle(play);
        Assert.False(block.IsAlive());
        Assert.Null(play.Cell(1, 1).block);
        if (chip is not null) Assert.True(chip.IsAlive() && !chip.destroying, "the chip under the block was hit");
    }

    /// <summary>
    /// The number is the cell's GravityLock while the block stands: stone and sandwich add 1, dig
    /// block and ice leave it at 0.
    /// </summary>
    [Theory]
    [InlineData(BlockTemplates.stone, 1)]
    [InlineData(BlockTemplates.sandwich, 1)]
    [InlineData(BlockTemplates.digBlock, 0)]
    [InlineData(BlockTemplates.ice, 0)]
    public void Stones_and_sandwiches_hold_their_cells_gravity_until_they_are_destroyed(string template, int held)
    {
        var play = Start(template == BlockTemplates.stone ? Board : Covered, (1, 1, Record(template, 2)));
        Assert.Equal(held, play.Cell(1, 1).GravityLock);
        // A full hit removes both layers at once. The lock must be back at 0 after settling, since
        // a count left behind would go on holding the cell.
        Hit(play, 1, 1, HitReason.BombExplosion, full: true);
        Settle(play);
        Assert.Equal(0, play.Cell(1, 1).GravityLock);
    }

    // The block stands at (2, 2) of a 5 x 5 board; the chip at the offset is destroyed with the reason (-1: no
    // context). Expected: the block's layer afterwards, 0 when it is being destroyed (frost: 1 while it stands).
    public static TheoryData<string, int, int, int, int, int> Adjacent => new()
    {
        { BlockTemplates.stone, 3, 1, 0, (int)HitReason.Matching, 2 },
        { BlockTemplates.stone, 3, 0, -1, (int)HitReason.Target, 2 },
        { BlockTemplates.stone, 2, 1, 0, (int)HitReason.Matching, 2 },
        { BlockTemplates.stone, 1, -1, 0, (int)HitReason.Matching, 0 },
        { BlockTemplates.stone, 3, 1, 1, (int)HitReason.Matching, 3 },
        { BlockTemplates.stone, 3, 2, 0, (int)HitReason.Matching, 3 },
        { BlockTemplates.stone, 3, 1, 0, (int)HitReason.BombExplosion, 3 },
        { BlockTemplates.stone, 3, 1, 0, (int)HitReason.GameBooster, 3 },
        { BlockTemplates.sandwich, 2, -1, 0, (int)HitReason.Matching, 1 },
        { BlockTemplates.sandwich, 2, 0, 1, (int)HitReason.Target, 1 },
        { BlockTemplates.sandwich, 2, 1, 0, -1, 2 },
        { BlockTemplates.sandwich, 2, 1, 0, (int)HitReason.Reaction, 2 },
        { BlockTemplates.digBlock, 2, 0, -1, (int)HitReason.Matching, 1 },
        { BlockTemplates.digBlock, 2, 1, 1, (int)HitReason.Matching, 2 },
        { BlockTemplates.digBlock, 1, 1, 0, (int)HitReason.Target, 0 },
        { BlockTemplates.frost, 0, 1, 0, (int)HitReason.Matching, 0 },
        { BlockTemplates.frost, 0, 1, 0, (int)HitReason.Target, 1 },
        { BlockTemplates.frost, 0, -1, -1, (int)HitReason.Matching, 1 },
        { BlockTemplates.frost, 0, 1, 0, (int)HitReason.BombExplosion, 1 },
        { BlockTemplates.ice, 2, 1, 0, (int)HitReason.Matching, 2 },
    };

    /// <summary>
    /// A neighbour's destruction counts only from the four straight cells: for a stone of 3, offset
    /// (1, 0) with Matching gives 2, while (1, 1) and (2, 0) leave 3. The reason matters as well:
    /// Target wears stone, sandwich and dig block but not frost, and ice ignores even a match.
    /// </summary>
    [Theory]
    [MemberData(nameof(Adjacent))]
    public void Chips_matched_straight_beside_a_block_wear_it_by_reason_and_distance(string template, int layer, int dx, int dy, int reason, int expected)
    {
        string[] rows = { "PBPBP", "BGBGB", "RRPRR", "GBGBG", "YYPYB" };
        bool fills = template is BlockTemplates.stone or BlockTemplates.digBlock;
        // Blocks that fill their cell need the centre empty; the others keep the purple chip
        // there.
        if (fills) rows[2] = "RR RR";
        var play = Start(rows, (2, 2, Record(template, template == BlockTemplates.frost ? null : layer)));
        var block = play.Cell(2, 2).block!;

        var cell = play.Cell(2 + dx, 2 + dy);
        var chip = cell.chip!;
        // The hit goes to the neighbour's cell, never to the block's own, so a change in the block
        // can only come from the chip being destroyed beside it. A negative reason is passed as a
        // null context, which must leave the block alone.
        cell.Hit(reason < 0 ? null : new HitContext(cell, (HitReason)reason), false);
        Assert.True(chip.destroying);
        play.Step(2);

        // The flag is tested first, so a block being destroyed counts as 0 whatever its Layer
        // still says. A standing block that is not ILayered counts as 1.
        int after = block.destroying ? 0 : block is ILayered layered ? layered.Layer : 1;
        Assert.Equal(expected, after);
    }

    [Fact]
    public void Two_chips_of_one_match_beside_a_dig_block_destroy_it_in_that_move()
    {
        // Swapping (2, 0) with (3, 0) makes a cross of reds: the bottom row and the third column; (1, 0) and (2, 1)
        // touch the dig block at (1, 1).
        var play = Start(LevelWith(new[] { "YPRY", "B RG", "RRGR" }, PlayFixtures.starsGoal, true, (1, 1, Record(BlockTemplates.digBlock, 2))));
        var dig = In<DigBlock>(play, 1, 1)!;
        // Both touching chips must count separately within one match: 2 layers less 2 leaves none.
        // If a match wore the block only once, it would survive with 1 layer.
        play.Swap(2, 0, 3, 0);
        Assert.False(dig.IsAlive());
    }

    [Fact]
    public void A_stone_at_layer_2_ignores_a_match_beside_it_loses_that_layer_to_a_blast_and_goes_with_the_next_match()
    {
        // Swapping (2, 0) with (3, 0) lines up the bottom row's reds under the stone at (1, 1).
        var play = Start(LevelWith(new[] { "YPYP", "B BG", "RRGR" }, PlayFixtures.starsGoal, true, (1, 1, Record(BlockTemplates.stone, 2))));
        var stone = In<StoneBlock>(play, 1, 1)!;
        // The match touches the stone from (1, 0), yet layer 2 withstands it; only the blast below
        // brings the stone to 1, where a match works again.
        play.Swap(2, 0, 3, 0);
        Assert.Equal(2, stone.Layer);

        Assert.Equal(1, Hit(play, 1, 1, HitReason.BombExplosion));
        Assert.Equal(1, stone.Layer);
        var below = play.Cell(1, 0);
        // Hitting the cell below with the Matching reason stands in for a second match, so the
        // board need not offer another move.
        below.Hit(new HitContext(below, HitReason.Matching), false);
        play.Step(2);
        Assert.True(stone.destroying);
    }

    [Fact]
    public void A_sandwich_hides_its_chip_plays_a_crumb_effect_per_layer_and_shows_the_chip_again_when_it_goes()
    {
        var play = Start(Covered, (1, 1, Record(BlockTemplates.sandwich, 3)));
        var sandwich = In<Sandwich>(play, 1, 1)!;
        var chip = play.Cell(1, 1).chip!;
        // Passing true includes inactive children, so a renderer hidden by deactivation is checked
        // as well. The same array is used later to see the chip come back.
        var renderers = chip.GetComponentsInChildren<SpriteRenderer>(true);
        Assert.All(renderers, r => Assert.False(r.Enabled));
        Assert.Equal("Layer3", Shown(sandwich));
        // Later cells draw above earlier ones.
        Assert.Equal(BlockTemplates.blockOrder + 1 + 1, sandwich._layersObjects[0].GetComponent<SpriteRenderer>()!.sortingOrder);
        // The count is taken before the hit and compared as a difference, so effects already alive
        // do not disturb the check.
        int effects = ILiveContent.Count<IEffect>(e => e.Name == BlockTemplates.sandwichCrumbs);

        Assert.Equal(1, Hit(play, 1, 1));
        Assert.Equal("Layer2", Shown(sandwich));
        Assert.Equal(effects + 1, ILiveContent.Count<IEffect>(e => e.Name == BlockTemplates.sandwichCrumbs));

        Hit(play, 1, 1);
        Assert.Equal(3, Hit(play, 1, 1));
        // Stepping stops as soon as the whole chip is visible again, and by then the layer
        // pictures must be off, so the two are not shown over each other. Settling first would
        // miss that moment.
        play.StepUntil(() => renderers.All(r => r.Enabled));
        Assert.All(sandwich._layersObjects, o => Assert.False(o.ActiveSelf));
        Settle(play);
        Assert.Same(chip, play.Cell(1, 1).chip);
        Assert.Equal(0, play.Cell(1, 1).GravityLock);
    }

    [Fact]
    public void A_sandwich_given_more_layers_than_pictures_shows_its_top_picture_until_it_is_down_to_them()
    {
        var play = Start(Covered, (1, 1, Record(BlockTemplates.sandwich, 5)));
        var sandwich = In<Sandwich>(play, 1, 1)!;
        Assert.Equal(5, sandwich.Layer);
        Assert.Equal("Layer3", Shown(sandwich));
        // There are 3 pictures, so layers 5, 4 and 3 all show Layer3. Two hits bring 5 down to 3
        // with no visible change, and the third gives 2 and Layer2.
        Hit(play, 1, 1);
        Hit(play, 1, 1);
        Assert.Equal("Layer3", Shown(sandwich));
        Hit(play, 1, 1);
        Assert.Equal("Layer2", Shown(sandwich));
    }

    // What the dig block buries (a board letter, ' ' nothing), its layer, and the pictures it shows.
    [Theory]
    [InlineData('R', 2, "Layer2 SimpleChip")]
    [InlineData('b', 2, "GrayBomb Layer2")]
    [InlineData('n', 1, "Layer1 NodeGrayBomb")]
    [InlineData('x', 3, "HorizontalGrayBomb Layer3")]
    [InlineData('w', 1, "Layer1 RainbowBall")]
    [InlineData(' ', 2, "Layer2")]
    public void A_dig_block_shows_what_it_buries_by_the_chips_name_and_frees_it(char buried, int layer, string shown)
    {
        // The letter lands at (1, 1), right under the dig block; a space leaves nothing buried.
        var rows = new[] { "YPYP", "B" + buried + "BG", "RRGR" };
        var play = Start(rows, (1, 1, Record(BlockTemplates.digBlock, layer)));
        var dig = In<DigBlock>(play, 1, 1)!;
        // The shown names are sorted before comparing, so the expected strings are alphabetical
        // ("GrayBomb Layer2") and do not depend on the order of the pictures.
        Assert.Equal(shown, string.Join(" ", Shown(dig).Split(' ').Order()));
        Assert.True(dig.FallingToNear);
        // For the plain chip the name alone does not tell its colour, so its sprite is compared
        // with the red art too.
        if (buried == 'R')
        {
            var picture = dig.Transform.Find("Layers/SimpleChip")!.SceneObject.GetComponent<SpriteRenderer>()!;
            Assert.Same(ChipArt.Plain(ItemColor.Red), picture.sprite);
        }

        // The chip is fetched before the hit so that this very chip, not one that fell in later,
        // is shown to outlive the block; it is null when nothing was buried.
        var chip = play.Cell(1, 1).chip;
        Hit(play, 1, 1, HitReason.BombExplosion, full: true);
        Settle(play);
        Assert.False(dig.IsAlive());
        if (chip is not null) Assert.True(chip.IsAlive() && !chip.destroying);
    }
}
