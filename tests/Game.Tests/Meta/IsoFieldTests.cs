/*
 * Checks the field's grid by itself, with no scene or save file: routes and their length, the
 * counters of occupied tiles, and the registry of names. HomeFixture builds the field from rows of
 * text with a dot for each tile, and objects added to it register and take their tiles without a
 * frame being run. Counters reads the occupation back as one string per y with one digit per x.
 * Route tests depend on that occupation, since a route enters only tiles that hold no object.
 */
using System.Numerics;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Meta;

public class IsoFieldTests
{
    // A 5x5 field; a wall at x = 2 from y = 0 to 3 leaves one way round at (2, 4).
    static readonly string[] Square = [".....", ".....", ".....", ".....", "....."];

    static HomeFixture Walled()
    {
        var home = new HomeFixture(Square);
        home.Static("Wall", new Vector3(2, 0, 0), new Vector3(1, 4, 1), ("Up", true, false, false));
        return home;
    }

    static string Path(List<Tile> route) => string.Join(" ", route.Select(t => $"{t.X},{t.Y}"));

    /// <summary>
    /// Several routes can be equally short: from (0, 0) to (2, 0) the way by (1, 1) also takes two
    /// steps. Comparing the whole text therefore fixes the choice between ties as well as the
    /// length.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3, 3, "0,0 1,1 2,2 3,3")]      // diagonal steps count as one
    [InlineData(0, 0, 2, 0, "0,0 1,0 2,0")]          // ties go to the neighbour the search reached first
    [InlineData(4, 4, 4, 1, "4,4 4,3 4,2 4,1")]
    [InlineData(1, 1, 1, 1, "1,1")]                  // already there
    public void A_route_takes_the_fewest_steps(int sx, int sy, int dx, int dy, string expected)
    {
        var home = new HomeFixture(Square);
        Assert.Equal(expected, Path(home.Field.BuildRoute(new Vector2(sx, sy), new Vector2(dx, dy))));
    }

    [Fact]
    public void A_route_walks_round_a_wall_of_occupied_tiles_and_its_length_counts_diagonals()
    {
        var home = Walled();
        var route = home.Field.BuildRoute(new Vector2(0, 0), new Vector2(4, 0));
        // The list holds both ends, so eight steps make nine tiles. Fewer aren't possible: the gap
        // is four rows from the start and the goal is four rows from the gap, and a step changes y
        // by at most one.
        Assert.Equal(9, route.Count);   // eight steps: up to the gap at (2, 4) and down again
        Assert.Contains(route, t => t.X == 2 && t.Y == 4);
        Assert.DoesNotContain(route, t => t.IsObjectPlaced);
        // The larger of the two differences is 1 for a straight or diagonal step, 0 for a repeated
        // tile and more for a jump.
        for (int i = 1; i < route.Count; i++)
            Assert.True(Math.Max(Math.Abs(route[i].X - route[i - 1].X), Math.Abs(route[i].Y - route[i - 1].Y)) == 1, Path(route));
        float expected = 0;
        // A step that changes both x and y counts as the square root of 2, any other as 1, though
        // the search counts both as one step.
        for (int i = 1; i < route.Count; i++)
            expected += route[i].X != route[i - 1].X && route[i].Y != route[i - 1].Y ? MathF.Sqrt(2) : 1f;
        Assert.Equal(expected, home.Field.CalculateDistance(route), 4);
        // One diagonal and one straight step, about 2.4142. These tiles are made on the spot, so
        // the length comes from their coordinates and not from the field.
        Assert.Equal(1 + MathF.Sqrt(2), home.Field.CalculateDistance([new Tile(0, 0), new Tile(1, 1), new Tile(1, 2)]), 4);
        Assert.Equal(0f, home.Field.CalculateDistance([new Tile(3, 3)]));
    }

    /// <summary>
    /// An occupied end is named by its tile, while one without a tile leaves the message without
    /// coordinates. In the last case the source rounds to the free (0, 0) and the goal to (2, 3) in
    /// the wall; rounding 2.5 up would give (3, 3), which is free.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0f, 0f, "Wronc src: 2, 1")]    // the source is occupied
    [InlineData(7f, 1f, 0f, 0f, "Wronc src: ")]        // no tile there
    [InlineData(0f, 0f, 2f, 3f, "Wronc dst: 2, 3")]
    [InlineData(0f, 0f, -1f, 0f, "Wronc dst: ")]
    [InlineData(0.4f, 0.5f, 2.5f, 3.4f, "Wronc dst: 2, 3")]   // points round to the nearest tile, halves to even
    public void A_route_that_cannot_start_or_end_is_empty_and_says_why(float sx, float sy, float dx, float dy, string message)
    {
        var home = Walled();
        using var log = new LogCapture();
        Assert.Empty(home.Field.BuildRoute(new Vector2(sx, sy), new Vector2(dx, dy)));
        Assert.Equal(new[] { message }, log.Errors);
    }

    [Fact]
    public void A_source_enclosed_by_occupied_tiles_gives_the_source_alone()
    {
        var home = new HomeFixture(Square);
        // The three boxes fill every neighbour of the corner (0, 0). Both ends are valid, so this
        // is not the empty route of a wrong end: a caller gets one tile and stays where it is.
        foreach (var (x, y) in new[] { (0, 1), (1, 1), (1, 0) })
            home.Static("Box" + x + y, new Vector3(x, y, 0), Vector3.One, ("Up", true, false, false));
        Assert.Equal("0,0", Path(home.Field.BuildRoute(new Vector2(0, 0), new Vector2(4, 4))));
    }

    /// <summary>
    /// The corner rounds halves to even, but the size rounds up: 2.5 wide from x = 2 covers columns
    /// 2, 3 and 4. In the last case 3x3 from (4, 2) would reach (6, 4), but only columns 4 and 5
    /// and rows 2 and 3 exist.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 2f, 2f, 1f, new[] { "------", "------", "----11", "------" })]   // 3.5 rounds to 4: tiles (4, 2) and (5, 2)
    [InlineData(2.5f, 0f, 2.5f, 1f, new[] { "--111-", "------", "------", "------" })]   // 2.5 rounds to 2; size 2.5 covers 3
    [InlineData(0f, 0f, 0f, 3f, new[] { "------", "------", "------", "------" })]   // no width, no tiles
    [InlineData(4f, 2f, 3f, 3f, new[] { "------", "------", "----11", "----11" })]   // past the field's edge: skipped
    public void Occupation_rounds_the_corner_and_covers_every_started_tile(float x, float y, float w, float h, string[] expected)
    {
        var home = new HomeFixture("......", "......", "......", "......");
        var placement = new SceneObject("p").AddComponent<IsoObject>();
        placement.position = new Vector3(x, y, 0);
        placement.size = new Vector3(w, h, 1);
        home.Field.PutFieldObject(placement);
        // Zeros become dashes so that the covered tiles stand out in the expected rows.
        var rows = home.Counters(6, 4).Select(r => r.Replace('0', '-')).ToArray();
        Assert.Equal(expected, rows);
    }

    [Fact]
    public void Putting_twice_and_taking_off_once_leaves_one_and_taking_off_never_goes_below_zero()
    {
        var home = new HomeFixture("......", "......", "......");
        var placement = new SceneObject("p").AddComponent<IsoObject>();
        placement.position = new Vector3(3.5f, 2, 0);
        placement.size = new Vector3(2, 1, 1);
        home.Field.PutFieldObject(placement);
        // Occupation is a count, not a flag: the second put makes it 2, so one taking off leaves 1
        // and the tiles stay occupied.
        home.Field.PutFieldObject(placement);
        home.Field.TakeOffPlaceObject(placement);
        Assert.Equal(new[] { "000000", "000000", "000011" }, home.Counters(6, 3));
        home.Field.TakeOffPlaceObject(placement);
        // The third taking off against two puts must stop at 0; at -1 the next put would only
        // reach 0 and the tiles would look free.
        home.Field.TakeOffPlaceObject(placement);
        Assert.Equal(new[] { "000000", "000000", "000000" }, home.Counters(6, 3));
    }

    [Fact]
    public void Objects_register_by_name_buildings_take_their_tiles_at_once_and_persons_take_none()
    {
        var home = new HomeFixture(Square);
        var fence = home.Static("Fence", new Vector3(1, 1, 0), new Vector3(3, 1, 1), ("Broken", false, false, false), ("Fixed", true, false, false));
        var bench = home.Static("Bench", new Vector3(0, 3, 0), Vector3.One, ("Up", true, false, false));
        var hero = home.Person("Hero", 4, 4);
        Assert.Same(fence, home.Field.GetIsoFieldObjectByName("Fence"));
        Assert.Same(hero, home.Field.GetIsoFieldObjectByName("Hero"));
        Assert.Null(home.Field.GetIsoFieldObjectByName("Nobody"));
        Assert.Equal(new[] { hero }, home.Field.Persons);
        // Only the bench at (0, 3) counts: the fence starts in its first state, Broken, which
        // occupies nothing, and Hero on (4, 4) leaves no mark.
        Assert.Equal(new[] { "00000", "00000", "00000", "10000", "00000" }, home.Counters(5, 5));

        // A second object of a name replaces the first in the registry.
        var other = home.Static("Bench", new Vector3(4, 0, 0), Vector3.One, ("Up", false, false, false));
        Assert.Same(other, home.Field.GetIsoFieldObjectByName("Bench"));
        // The replaced bench is lost to lookup by name only; it stays in Objects, which makes
        // three static objects with the fence and the new bench.
        Assert.Equal(3, home.Field.Objects.OfType<IsoStaticFieldObject>().Count());
        Assert.NotSame(bench, other);
    }
}
