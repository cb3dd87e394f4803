/*
 * Plays small boards to check how ice, a layered block lying over a chip, wears down, takes its
 * colour, blocks swaps and is saved. A test places a block record on a board with Start and
 * fetches the block with In; Hit then strikes a cell and returns the points, while Settle lets a
 * destruction finish. Rows are written top first, so the last string is y = 0. The tests share
 * only the constant Board and start their own play, so their order does not matter. The closing
 * theory goes beyond ice and feeds unusable layer values to other layered content too.
 */
using System.Xml.Linq;
using Game.Tests.Play;
using Game.Tests.Support;
using Qelvar.GameCore;
using static Game.Tests.Blockers.Blockers;

namespace Game.Tests.Blockers;

public class IceTests
{
    // A board without a ready match; swapping (2, 0) with (3, 0) lines up the bottom row's three reds.
    static readonly string[] Board = { "YPYP", "BGBG", "RRGR" };

    /// <summary>
    /// Ice pays 1 point for the last layer as for the others, so three layers give "1 1 1"; points
    /// holds one entry per hit.
    /// </summary>
    [Theory]
    [InlineData(1, "1")]
    [InlineData(2, "1 1")]
    [InlineData(3, "1 1 1")]
    public void Each_hit_takes_one_ice_layer_and_the_last_destroys_it_leaving_the_chip(int layer, string points)
    {
        var play = Start(Board, (1, 0, Record(BlockTemplates.ice, layer)));
        var ice = In<Ice>(play, 1, 0)!;
        var chip = play.Cell(1, 0).chip!;
        Assert.Equal("Layer" + layer + " Rim", Shown(ice));

        var got = new List<int>();
        for (int i = 0; i < layer; i++)
        {
            got.Add(Hit(play, 1, 0));
            Assert.True(chip.IsAlive() && !chip.destroying, "the chip under the ice was hit");
            // With layer 3, the first hit (i = 0) must leave "Layer2 Rim" and the second "Layer1
            // Rim". The last hit is left out because the ice is then being destroyed and has no
            // next picture.
            if (i < layer - 1) Assert.Equal("Layer" + (layer - 1 - i) + " Rim", Shown(ice));
        }
        Assert.Equal(points, string.Join(" ", got));
        Assert.True(ice.destroying);
        // The destroying flag is set by the hit itself, but the block leaves its cell only once
        // the board has settled, so removal is checked after this.
        Settle(play);
        Assert.False(ice.IsAlive());
        Assert.Same(chip, play.Cell(1, 0).chip);
        Assert.Null(play.Cell(1, 0).block);
    }

    [Fact]
    public void A_full_hit_destroys_the_ice_at_once()
    {
        var play = Start(Board, (1, 0, Record(BlockTemplates.ice, 3)));
        var ice = In<Ice>(play, 1, 0)!;
        Assert.Equal(1, Hit(play, 1, 0, HitReason.BombExplosion, full: true));
        Assert.True(ice.destroying);
        Assert.Equal(0, Hit(play, 1, 0));   // a second hit in the same step
    }

    [Fact]
    public void Ice_shows_its_chips_colour_and_tints_its_rim_with_it_and_is_uncoloured_without_a_chip()
    {
        // The bottom row leaves (1, 0) empty, so one ice covers the red chip at (0, 0) and the
        // other covers nothing.
        var play = Start(new[] { "YPYP", "BGBG", "R GR" }, (1, 0, Record(BlockTemplates.ice, 1)), (0, 0, Record(BlockTemplates.ice, 1)));
        var onRed = In<Ice>(play, 0, 0)!;
        var onNothing = In<Ice>(play, 1, 0)!;

        Assert.Equal(ItemColor.Red, play.Cell(0, 0).color);
        Assert.Equal(ItemColor.Red, onRed.color);
        var rim = onRed.Transform.Find("Layers/Rim")!.SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(RealColors.Get(ItemColor.Red).r, rim.color.r, 3);

        Assert.Equal(ItemColor.Uncolored, onNothing.color);
        // Without a chip the setter has no effect: the ice must still read Uncolored, and so must
        // its cell.
        onNothing.color = ItemColor.Blue;
        Assert.Equal(ItemColor.Uncolored, onNothing.color);
        Assert.Equal(ItemColor.Uncolored, play.Cell(1, 0).color);
    }

    [Fact]
    public void Painting_a_frozen_cell_repaints_the_chip_under_the_ice_with_its_picture()
    {
        var play = Start(Board, (1, 0, Record(BlockTemplates.ice, 2)));
        var chip = play.Cell(1, 0).chip!;
        // The cell passes the colour on to the chip, and the ice follows the chip, so chip, cell,
        // picture and rim must all agree afterwards.
        play.Cell(1, 0).Repaint(ItemColor.Blue);

        Assert.Equal(ItemColor.Blue, ((IColored)chip).color);
        Assert.Equal(ItemColor.Blue, play.Cell(1, 0).color);
        Assert.Same(ChipArt.Plain(ItemColor.Blue), chip.Transform.Find("Picture")!.SceneObject.GetComponent<SpriteRenderer>()!.sprite);
        var rim = In<Ice>(play, 1, 0)!.Transform.Find("Layers/Rim")!.SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(RealColors.Get(ItemColor.Blue).b, rim.color.b, 3);
    }

    [Fact]
    public void A_match_through_a_frozen_chip_takes_a_layer_and_keeps_the_chip_which_cannot_be_swapped()
    {
        var play = Start(Board, (1, 0, Record(BlockTemplates.ice, 2)));
        var ice = In<Ice>(play, 1, 0)!;
        var frozen = play.Cell(1, 0).chip!;
        int moves = play.Session.GetMovesCount();

        // A refused swap must cost no move, which is why the count is compared before the real
        // match is played.
        play.Swap(1, 0, 1, 1);   // the frozen chip stays put
        Assert.Same(frozen, play.Cell(1, 0).chip);
        Assert.Equal(moves, play.Session.GetMovesCount());

        play.Swap(2, 0, 3, 0);
        Assert.Equal(1, ice.Layer);
        Assert.Same(frozen, play.Cell(1, 0).chip);
        Assert.True(frozen.IsAlive());
        Assert.Equal(moves - 1, play.Session.GetMovesCount());
    }

    [Fact]
    public void The_ice_layer_goes_into_the_snapshot_and_back()
    {
        var play = Start(Board, (1, 0, Record(BlockTemplates.ice, 3)));
        Hit(play, 1, 0);
        var element = new XElement("Ice");
        In<Ice>(play, 1, 0)!.Serialize(element);
        Assert.Equal("2", element.Attribute("layer")!.Value);

        // The content starts without a layer, so the 2 read back can only come from the element. A
        // snapshot element lacking the attribute throws, whereas a level record lacking it is
        // played with a default.
        var info = new SlotContent("Ice", SlotContent.Type.Block);
        In<Ice>(play, 1, 0)!.Deserialize(element, info);
        Assert.Equal(2, info["layer"].Int);
        var broken = Assert.Throws<FormatException>(() => In<Ice>(play, 1, 0)!.Deserialize(new XElement("Ice"), info));
        Assert.Contains("layer", broken.Message);
    }

    /// <summary>
    /// A layer above the range is cut to 3, but the replacement for one that is too low depends on
    /// the template: "0" gives 1 for ice and 2 for stone.
    /// </summary>
    public static TheoryData<string, string?, int, string> BadLayers => new()
    {
        // template, the record's layer (null: none), the layer played, what the log tells
        { BlockTemplates.ice, null, 1, "no \"layer\"" },
        { BlockTemplates.ice, "0", 1, "below 1" },
        { BlockTemplates.ice, "-2", 1, "below 1" },
        { BlockTemplates.ice, "7", 3, "above its 3 layers" },
        { BlockTemplates.stone, "0", 2, "below 1" },
        { BlockTemplates.stone, "9", 3, "above its 3 layers" },
        { BlockTemplates.digBlock, "4", 3, "above its 3 layers" },
        { BlockTemplates.sandwich, null, 1, "no \"layer\"" },
        { BlockTemplates.glass, "0", 1, "below 1" },
        { BlockTemplates.dirt, "5", 3, "above its 3 layers" },
    };

    [Theory]
    [MemberData(nameof(BadLayers))]
    public void A_bad_layer_is_played_safely_and_told_once_naming_the_level_cell_and_template(string template, string? layer, int played, string told)
    {
        using var log = new LogCapture();
        int type = template is BlockTemplates.glass or BlockTemplates.dirt ? 2 : 1;
        var record = layer is null
            ? Record(template, null, type)
            : $"<c name=\"{template}\" type=\"{type}\"><p name=\"layer\" value=\"{layer}\" coord=\"(0, 0)\" color=\"100\" /></c>";
        // Stone and dig blocks stand in empty cells, ice and the modifiers with a chip.
        string[] rows = template is BlockTemplates.stone or BlockTemplates.digBlock ? new[] { "YPYP", "BGBG", "R GR" } : Board;
        var play = Start(rows, (1, 0, record));

        var content = play.Cell(1, 0).Content.OfType<ILayered>().Single();
        Assert.Equal(played, content.Layer);
        // Filtering by cell and template before asserting a single line keeps other log output
        // from mattering, while a repeated warning for the same record still fails.
        var lines = log.Messages.Select(m => m.text).Where(t => t.Contains("cell (1, 0)") && t.Contains(template + ":")).ToList();
        var line = Assert.Single(lines);
        Assert.Contains("level 1", line);
        Assert.Contains(told, line);
    }
}
