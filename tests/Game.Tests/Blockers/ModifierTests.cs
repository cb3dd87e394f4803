/*
 * Checks how glass and dirt, the layered modifiers lying under a cell's chip, react to hits, how
 * they are drawn and which goal glass suits. Each test starts a small board through Start, adding
 * content records at chosen cells, then drives it with Hit and reads layers, sprites and renderers
 * back from the live objects. Almost everything happens at cell (1, 1), a plain chip in the middle
 * row of the shared board. Destruction takes time, so a test that needs its end calls Settle
 * first.
 */
using Game.Tests.Play;
using Qelvar.GameCore;
using static Game.Tests.Blockers.Blockers;

namespace Game.Tests.Blockers;

public class ModifierTests
{
    static readonly string[] Board = { "YPYP", "BGBG", "RRGR" };

    /// <summary>
    /// The layer given here is the number of hits still needed: a tile of layer 2 drops to 1 and
    /// goes with the second hit that reaches it.
    /// </summary>
    static string GlassAt(int layer) => Record(BlockTemplates.glass, layer, type: 2);
    static string DirtAt(int layer) => Record(BlockTemplates.dirt, layer, type: 2);

    [Fact]
    public void A_glass_under_a_chip_loses_a_layer_when_a_hit_destroys_the_chip_and_goes_with_the_next_hit()
    {
        var play = Start(Board, (1, 1, GlassAt(2)));
        var glass = In<Glass>(play, 1, 1)!;
        Assert.Same(BlockArt.Glass(2), glass.renderer!.sprite);
        Assert.Same(BlockArt.GlassShine(2), glass.glass!.sprite);

        Assert.Equal(0, Hit(play, 1, 1));   // a modifier's points are not passed on
        Assert.Equal(1, glass.Layer);
        Assert.Same(BlockArt.Glass(1), glass.renderer.sprite);
        Assert.Same(BlockArt.GlassShine(1), glass.glass.sprite);

        // The cell is cleared so that no chip lies over the glass and the second hit must reach it
        // directly.
        Generation.GenerationScript.Empty(play.Cell(1, 1));
        Hit(play, 1, 1);
        // The hit only marks the glass as being destroyed; its death is checked after Settle has
        // let the destruction run.
        Assert.True(glass.destroying);
        Settle(play);
        Assert.False(glass.IsAlive());
    }

    // The chip over the modifier (a board letter): 'G' a plain chip, 's' a chip no hit destroys, 'w' a rainbow ball,
    // 'i' a plain chip under ice. Expected: the modifier's layer after one hit of the cell.
    [Theory]
    [InlineData(BlockTemplates.glass, 'G', 1)]
    [InlineData(BlockTemplates.glass, 's', 2)]
    [InlineData(BlockTemplates.glass, 'w', 1)]
    [InlineData(BlockTemplates.glass, 'i', 2)]
    [InlineData(BlockTemplates.dirt, 'G', 1)]
    [InlineData(BlockTemplates.dirt, 's', 2)]
    [InlineData(BlockTemplates.dirt, 'w', 1)]
    [InlineData(BlockTemplates.dirt, 'i', 2)]
    public void A_chip_that_survives_a_hit_shields_the_modifier_under_it_but_a_rainbow_ball_never_does(string template, char chip, int expected)
    {
        // Board is static and shared by the tests, so the row is changed in a copy; writing into
        // it directly would alter the board of later cases.
        var rows = (string[])Board.Clone();
        // 'i' is no board letter: it becomes a 'G' chip here plus an ice record below, while 's'
        // gives the row "BsBG".
        rows[1] = "B" + (chip == 'i' ? 'G' : chip) + "BG";
        var extras = new List<(int, int, string)> { (1, 1, Record(template, 2, type: 2)) };
        if (chip == 'i') extras.Add((1, 1, Record(BlockTemplates.ice, 2)));
        var play = Start(rows, extras.ToArray());
        var modifier = play.Cell(1, 1).Content.OfType<LayeredModifier>().Single();

        Hit(play, 1, 1);

        Assert.Equal(expected, modifier.Layer);
        // Layer 1 is also what a destroyed plain chip leaves, so the layer alone would not prove
        // that the ball survived.
        if (chip == 'w') Assert.True(play.Cell(1, 1).chip.IsAlive(), "the rainbow ball should stand");
    }

    [Fact]
    public void A_rainbow_ball_on_dirt_lets_every_hit_through()
    {
        var play = Start(new[] { "YPYP", "BwBG", "RRGR" }, (1, 1, DirtAt(3)));
        var dirt = In<Dirt>(play, 1, 1)!;
        // Puffs are compared with a count taken before the hits, so effects that are already there
        // do not matter.
        int puffs = ILiveContent.Count<IEffect>(e => e.Name == BlockTemplates.dirtPuff);
        Hit(play, 1, 1);
        Hit(play, 1, 1);
        Assert.Equal(1, dirt.Layer);
        Assert.Equal(puffs + 2, ILiveContent.Count<IEffect>(e => e.Name == BlockTemplates.dirtPuff));
        Assert.Equal("Layer1", Shown(dirt));
        Hit(play, 1, 1);
        Assert.True(dirt.destroying);
    }

    /// <summary>
    /// Lists the drawing order of each dirt tile relative to the modifiers' base order, bottom row
    /// first and left to right within a row. The sort makes the result independent of the order in
    /// which live contents are listed.
    /// </summary>
    static List<int> DirtOrders() => ILiveContent.GetAll<Dirt>()
        .OrderBy(d => d.slot!.y).ThenBy(d => d.slot!.x)
        .Select(d => d._layersObjects[0].sortingOrder - BlockTemplates.modifierOrder).ToList();

    [Fact]
    public void Dirt_tiles_draw_above_the_ones_before_them_and_a_new_field_starts_the_count_again()
    {
        var play = Start(Board, (0, 0, DirtAt(1)), (3, 0, DirtAt(2)), (1, 2, DirtAt(3)));
        // Sorted by row and then column the tiles are (0, 0), (3, 0) and (1, 2), so the orders
        // must rise by one in that sequence.
        Assert.Equal(new[] { 0, 1, 2 }, DirtOrders());
        Assert.Equal(3, Dirt.GenerateCount);
        foreach (var dirt in ILiveContent.GetAll<Dirt>())
            foreach (var tile in dirt._layersObjects)
            {
                float turn = tile.Transform.LocalEulerAngles.Z;
                // A tile may be turned by quarter turns only: 270 lies 0 from its nearest multiple
                // of 90, while 45 would lie 45 away and fail.
                Assert.True(MathF.Abs(turn - 90f * MathF.Round(turn / 90f)) < 0.01f, "turned by " + turn);
            }

        // The field is rebuilt in the same world; if the count went on from 3, the new tiles would
        // get 3, 4 and 5.
        play.Field.RemoveField();
        play.Field.CreateField();
        Assert.Equal(new[] { 0, 1, 2 }, DirtOrders());
    }

    // The dirt around (1, 1) (its straight neighbours with dirt), and the edge piece shown: its name, flips, turn.
    [Theory]
    [InlineData("", "Corner4", false, false, 0)]
    [InlineData("R", "Corner2", false, false, 0)]
    [InlineData("L", "Corner2", true, false, 0)]
    [InlineData("T", "Corner2", false, false, 90)]
    [InlineData("B", "Corner2", true, false, 90)]
    [InlineData("TB", "Tile", false, false, 0)]
    [InlineData("LR", "Tile", false, false, 0)]
    [InlineData("TR", "Corner1", false, false, 0)]
    [InlineData("TL", "Corner1", true, false, 0)]
    [InlineData("BR", "Corner1", false, true, 0)]
    [InlineData("BL", "Corner1", true, true, 0)]
    [InlineData("TLR", "Tile", false, false, 0)]
    [InlineData("TBLR", "Tile", false, false, 0)]
    public void The_dirt_edge_pieces_follow_the_dirt_around_a_cell(string sides, string piece, bool flipX, bool flipY, int turn)
    {
        var extras = new List<(int, int, string)> { (1, 1, DirtAt(1)) };
        foreach (var side in sides)
            extras.Add(side switch { 'R' => (2, 1, DirtAt(1)), 'L' => (0, 1, DirtAt(1)), 'T' => (1, 2, DirtAt(1)), _ => (1, 0, DirtAt(1)) });
        // A diagonal dirt tile never counts.
        extras.Add((2, 2, DirtAt(1)));
        var play = Start(Board, extras.ToArray());
        var corners = In<Dirt>(play, 1, 1)!.GetComponent<DirtSlotCorners>()!;

        // The pieces are worked out again once all the tiles stand, so the outcome does not depend
        // on the order in which they were created.
        corners.CalculateCorners(play.Cell(1, 1));

        var edges = corners.Transform.Find("Edges")!.Children.Where(t => t.SceneObject.ActiveSelf).ToList();
        // Exactly one edge piece may be active; the inactive ones stay as children and are
        // filtered out above.
        var shown = Assert.Single(edges);
        Assert.Equal(piece, shown.SceneObject.Name);
        var renderer = shown.SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(flipX, renderer.flipX);
        Assert.Equal(flipY, renderer.flipY);
        Assert.Equal(turn, shown.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Glass_suits_only_a_collection_goal_of_glass()
    {
        var play = Start(Board, (1, 1, GlassAt(1)));
        var glass = In<Glass>(play, 1, 1)!;
        // Both goals come from the registered templates, so glass is matched against its own goal,
        // another blocker's goal and no goal at all, which must give false and not throw.
        var glassGoal = Content.GetTemplate<CollectionGoal>(BlockTemplates.GoalOf(BlockTemplates.glass))!;
        var iceGoal = Content.GetTemplate<CollectionGoal>(BlockTemplates.GoalOf(BlockTemplates.ice))!;
        Assert.True(glass.IsCompatibleWithGoal(glassGoal));
        Assert.False(glass.IsCompatibleWithGoal(iceGoal));
        Assert.False(glass.IsCompatibleWithGoal(null));
    }
}
