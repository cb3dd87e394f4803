/*
 * Pins down the grid types: int2 and int3 coordinates, the area rectangle, and the eight
 * directions of Side with their helpers in Utils. Coordinates are mutable reference types, so
 * several tests change a result and then check that its source or a shared value such as int2.zero
 * stayed the same. An area is a position plus a size in cells, and its right and up bounds are the
 * last cells inside it. Sides turn counter-clockwise in steps of 45 degrees starting from Right,
 * with y growing upwards.
 */
using Qelvar.GameCore;

namespace Game.Tests.Core;

public class Int2Tests
{
    /// <summary>
    /// Whitespace, including tabs, is allowed after the comma. Text around the brackets is ignored,
    /// and the first match wins, so "abc(1, 2)def(5, 6)" gives (1, 2).
    /// </summary>
    [Theory]
    [InlineData("(3, -1)", 3, -1)]
    [InlineData("(3,-1)", 3, -1)]
    [InlineData("(3,   -1)", 3, -1)]
    [InlineData("(3,\t-1)", 3, -1)]
    [InlineData("x=(0, 0);", 0, 0)]
    [InlineData("abc(1, 2)def(5, 6)", 1, 2)]
    [InlineData("(-2147483648, 2147483647)", int.MinValue, int.MaxValue)]
    public void Parse_reads_the_first_coordinate_in_the_text(string text, int x, int y)
    {
        int2 parsed = int2.Parse(text);
        Assert.Equal(x, parsed.x);
        Assert.Equal(y, parsed.y);
    }

    /// <summary>
    /// Each text breaks one rule: no space after the opening bracket, before the comma or before
    /// the closing bracket, a comma as separator, no plus sign, and the digits 0 to 9 only.
    /// </summary>
    [Theory]
    [InlineData("( 3, -1)")]
    [InlineData("(3 , -1)")]
    [InlineData("(3, -1 )")]
    [InlineData("(3; -1)")]
    [InlineData("(+3, 1)")]
    [InlineData("")]
    [InlineData("(٣, 1)")] // Arabic-Indic digit three
    public void Parse_of_a_malformed_text_fails_with_the_format_message(string text)
    {
        var error = Assert.Throws<FormatException>(() => int2.Parse(text));
        Assert.Equal("Can't to parse \"" + text + "\" to int2 format. It must have next format: (int,int)", error.Message);
    }

    [Fact]
    public void Parse_of_a_number_beyond_32_bits_overflows()
    {
        // 2147483648 is int.MaxValue + 1. The text has the right form, so the failure comes from
        // converting the number and is an OverflowException, not a FormatException.
        Assert.Throws<OverflowException>(() => int2.Parse("(2147483648, 0)"));
    }

    /// <summary>
    /// ToString puts one space after the comma, which Parse accepts, so a coordinate saved as text
    /// can be read back, even at both ends of the int range.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "(0, 0)")]
    [InlineData(3, -1, "(3, -1)")]
    [InlineData(-12, 40, "(-12, 40)")]
    [InlineData(int.MinValue, int.MaxValue, "(-2147483648, 2147483647)")]
    public void Text_form_reads_back_as_an_equal_coordinate(int x, int y, string text)
    {
        var point = new int2(x, y);
        Assert.Equal(text, point.ToString());
        Assert.Equal(point, int2.Parse(point.ToString()));
    }

    /// <summary>
    /// 3000000 * 1000 is 3000000000, and taking away 2^32 leaves -1294967296, so the sum must stay
    /// unchecked. The first two rows give the same hash for different points, so an equal hash
    /// doesn't mean an equal coordinate.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1000)]
    [InlineData(0, 1000, 1000)]
    [InlineData(-2, 5, -1995)]
    [InlineData(3000000, 0, -1294967296)] // wraps around
    public void Hash_is_x_times_1000_plus_y(int x, int y, int hash)
    {
        Assert.Equal(hash, new int2(x, y).GetHashCode());
    }

    [Fact]
    public void Equality_is_by_value_with_absent_rules()
    {
        // An absent coordinate equals only null. It is not the same as new int2(), which is the
        // real cell (0, 0), and comparing the two must give false on either side instead of
        // throwing.
        int2? absent = null;
        Assert.True(new int2(1, 2) == new int2(1, 2));
        Assert.False(new int2(1, 2) != new int2(1, 2));
        Assert.True(new int2(1, 2) != new int2(2, 1));
        Assert.True(absent == null);
        Assert.False(new int2() == absent);
        Assert.False(absent == new int2());
        Assert.True(new int2(4, 4).Equals((object)new int2(4, 4)));
        Assert.False(new int2(4, 4).Equals("(4, 4)"));
    }

    [Fact]
    public void Operators_return_new_coordinates_and_clone_copies()
    {
        var a = new int2(2, 3);
        var b = new int2(-1, 5);
        Assert.Equal(new int2(1, 8), a + b);
        Assert.Equal(new int2(3, -2), a - b);
        Assert.Equal(new int2(6, 9), a * 3);
        Assert.Equal(new int2(-4, -6), -2 * a);
        // TopLeft is the step (-1, 1), so (2, 3) becomes (1, 4). Side.Null is the step (0, 0) and
        // changes nothing.
        Assert.Equal(new int2(1, 4), a + Side.TopLeft);
        Assert.Equal(new int2(2, 3), a + Side.Null);
        Assert.Equal(new int2(3, 2), a.XtoY());
        // The operators must build new objects. If one wrote into its left operand, other holders
        // of the same coordinate would see it move.
        Assert.Equal(new int2(2, 3), a); // untouched by all of the above

        int2 clone = a.GetClone();
        clone.x = 9;
        Assert.Equal(2, a.x);
        var copy = new int2(a);
        copy.y = 9;
        Assert.Equal(3, a.y);

        // The sum must be a new object even when nothing is added. If zero itself came back, the
        // next line would change the shared value for all its users.
        int2 sum = int2.zero + int2.zero;
        sum.x = 7;
        Assert.Equal(0, int2.zero.x);
    }

    /// <summary>
    /// Four-side distance is the sum of the two differences, and eight-side distance is the larger
    /// one, since a diagonal step covers both. From (2, 2) to (-1, 1) the differences are 3 and 1,
    /// giving 4 and 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(0, 0, 3, 4, 7, 4)]
    [InlineData(2, 2, -1, 1, 4, 3)]
    [InlineData(5, -5, -5, 5, 20, 10)]
    [InlineData(0, 0, 2, 2, 4, 2)]
    public void Distances_count_four_and_eight_neighbour_steps(int ax, int ay, int bx, int by, int four, int eight)
    {
        var a = new int2(ax, ay);
        var b = new int2(bx, by);
        Assert.Equal(four, a.FourSideDistanceTo(b));
        Assert.Equal(four, b.FourSideDistanceTo(a));
        Assert.Equal(eight, a.EightSideDistanceTo(b));
        Assert.Equal(eight, b.EightSideDistanceTo(a));
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(2, 3, true)]
    [InlineData(-1, 0, false)]
    [InlineData(0, 4, false)]
    [InlineData(3, 0, false)]
    public void IsItHit_includes_its_bounds(int x, int y, bool hit)
    {
        // The arguments are the two lower bounds and then the two upper ones, x before y. Both
        // ends count: (2, 3) is a hit, while x = 3 and y = 4 are one too far.
        Assert.Equal(hit, new int2(x, y).IsItHit(0, 0, 2, 3));
    }

    [Fact]
    public void Converts_to_a_float_vector()
    {
        System.Numerics.Vector2 vector = new int2(3, -4);
        Assert.Equal(new System.Numerics.Vector2(3, -4), vector);
    }
}

public class Int3Tests
{
    /// <summary>
    /// As with int2, spaces may follow a comma and the surrounding text is skipped.
    /// </summary>
    [Theory]
    [InlineData("(1, -2, 3)", 1, -2, 3)]
    [InlineData("at (1,2,  3) here", 1, 2, 3)]
    public void Parse_reads_three_components(string text, int x, int y, int z)
    {
        Assert.Equal(new int3(x, y, z), int3.Parse(text));
    }

    [Theory]
    [InlineData("(1, 2)")]
    [InlineData("(1 ,2, 3)")]
    public void Parse_of_a_malformed_text_fails_with_the_int3_message(string text)
    {
        var error = Assert.Throws<FormatException>(() => int3.Parse(text));
        Assert.Equal("Can't to parse \"" + text + "\" to int3 format. It must have next format: (int,int,int)", error.Message);
    }

    [Fact]
    public void Text_form_hash_and_operators()
    {
        var a = new int3(1, -2, 3);
        Assert.Equal("(1, -2, 3)", a.ToString());
        Assert.Equal(a, int3.Parse(a.ToString()));
        // The hash is taken from the components joined by commas without spaces, so it is not the
        // hash of the ToString text, nor the arithmetic used by int2.
        Assert.Equal(TextHash.Of("1,-2,3"), a.GetHashCode());
        Assert.Equal(new int3(2, -4, 6), a * 2);
        // up adds 1 to y and forward is 1 in z: (1, -2, 3) becomes (1, -1, 3) and then (1, -1, 2).
        Assert.Equal(new int3(1, -1, 2), a + int3.up - int3.forward);
        // Three lower bounds come first, then three upper ones. With both ends set to the point
        // itself it is still a hit, so the bounds are inclusive.
        Assert.True(a.IsItHit(1, -2, 3, 1, -2, 3));
        Assert.False(a.IsItHit(2, -2, 3, 5, 5, 5));
    }
}

public class AreaTests
{
    [Fact]
    public void Bounds_of_an_area()
    {
        var rect = new area(new int2(2, 3), new int2(4, 5));
        // The bounds name the last cell inside: right is 2 + 4 - 1 = 5 and up is 3 + 5 - 1 = 7.
        Assert.Equal((2, 5, 3, 7, 4, 5), (rect.left, rect.right, rect.down, rect.up, rect.width, rect.height));
        Assert.Equal("position:(2, 3) size:(4, 5)", rect.ToString());
        // Without a size an area covers one cell, and without a position it starts at (0, 0).
        Assert.Equal("position:(0, 0) size:(1, 1)", new area().ToString());
        Assert.Equal("position:(6, 1) size:(1, 1)", new area(new int2(6, 1)).ToString());
    }

    [Fact]
    public void GetPoints_walks_columns_from_the_left_each_bottom_up()
    {
        List<int2> points = new area(new int2(2, 3), new int2(4, 5)).GetPoints();
        Assert.Equal(20, points.Count);
        // The first five points are column 2 from y = 3 to y = 7, and the sixth starts column 3.
        // Code that uses the index of a point depends on this order.
        Assert.Equal(new[] { new int2(2, 3), new int2(2, 4), new int2(2, 5), new int2(2, 6), new int2(2, 7), new int2(3, 3) },
            points.Take(6));
        Assert.Equal(new int2(5, 7), points[^1]);
        // A size of zero gives an empty list, not an error.
        Assert.Empty(new area(new int2(0, 0), new int2(0, 0)).GetPoints());
    }

    /// <summary>
    /// The area covers columns 2 to 5 and rows 3 to 7. The first two rows are opposite corners, and
    /// each of the others lies one cell past a different edge.
    /// </summary>
    [Theory]
    [InlineData(2, 3, true)]
    [InlineData(5, 7, true)]
    [InlineData(1, 3, false)]
    [InlineData(6, 7, false)]
    [InlineData(2, 8, false)]
    [InlineData(2, 2, false)]
    public void IsItInclude_point(int x, int y, bool included)
    {
        Assert.Equal(included, new area(new int2(2, 3), new int2(4, 5)).IsItInclude(new int2(x, y)));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, -1)]
    [InlineData(1, 1)]
    public void An_empty_area_includes_no_point(int x, int y)
    {
        // With size 0 the right bound is 0 + 0 - 1 = -1, left of the left bound 0, so no point can
        // lie between them, not even the area's own position.
        Assert.False(new area(new int2(0, 0), new int2(0, 0)).IsItInclude(new int2(x, y)));
    }

    [Theory]
    // other area: x, y, width, height
    [InlineData(0, 0, 3, 3, true, true)]      // itself
    [InlineData(1, 1, 2, 2, true, true)]      // inside, touching the upper right corner
    [InlineData(1, 1, 3, 1, false, true)]     // sticks out to the right
    [InlineData(3, 0, 2, 3, false, false)]    // side by side: ends at column 2, starts at column 3
    [InlineData(2, 0, 2, 3, false, true)]     // shares column 2
    [InlineData(2, 2, 5, 5, false, true)]     // shares only the cell (2, 2)
    [InlineData(0, 3, 3, 1, false, false)]    // just above
    [InlineData(-5, -5, 20, 20, false, true)] // around it
    public void Includes_and_intersects_other_areas(int x, int y, int width, int height, bool includes, bool intersects)
    {
        // This area covers cells 0 to 2 both ways. Including needs the whole other area inside, so
        // the one around it gives false, while a single shared cell is enough to intersect.
        var rect = new area(new int2(0, 0), new int2(3, 3));
        var other = new area(new int2(x, y), new int2(width, height));
        Assert.Equal(includes, rect.IsItInclude(other));
        Assert.Equal(intersects, rect.IsItIntersect(other));
        // Intersecting must give the same answer from either side. Including has a direction and
        // is checked one way only.
        Assert.Equal(intersects, other.IsItIntersect(rect));
    }

    [Fact]
    public void Constructor_copies_and_clone_shares()
    {
        var position = new int2(1, 1);
        var rect = new area(position, new int2(2, 2));
        // The constructor copied the coordinate, so changing the caller's object afterwards leaves
        // the area where it was.
        position.x = 5;
        Assert.Equal(1, rect.left);

        area clone = rect.GetClone();
        Assert.Equal(rect, clone);
        // The clone is a new area over the same position and size objects. Changing
        // clone.position.x would therefore move the original too, unlike with int2.GetClone, which
        // gives an independent copy.
        Assert.Same(rect.position, clone.position);
        Assert.Same(rect.size, clone.size);
    }

    [Fact]
    public void Equality_and_hash_by_value()
    {
        area? absent = null;
        var a = new area(new int2(1, 2), new int2(3, 4));
        var b = new area(new int2(1, 2), new int2(3, 4));
        Assert.True(a == b);
        Assert.True(a.Equals((object)b));
        // The sum of both int2 hashes: 1 * 1000 + 2 for the position and 3 * 1000 + 4 for the
        // size.
        Assert.Equal(1002 + 3004, a.GetHashCode());
        Assert.False(a == new area(new int2(1, 2), new int2(4, 3)));
        Assert.False(a == absent);
        Assert.True(absent == null);
    }
}

public class SideTests
{
    /// <summary>
    /// Each side and its step must map to one another. Null pairs with (0, 0), so a zero step gives
    /// Null and not some direction.
    /// </summary>
    [Theory]
    [InlineData(Side.Null, 0, 0)]
    [InlineData(Side.Right, 1, 0)]
    [InlineData(Side.TopRight, 1, 1)]
    [InlineData(Side.Top, 0, 1)]
    [InlineData(Side.TopLeft, -1, 1)]
    [InlineData(Side.Left, -1, 0)]
    [InlineData(Side.BottomLeft, -1, -1)]
    [InlineData(Side.Bottom, 0, -1)]
    [InlineData(Side.BottomRight, 1, -1)]
    public void Unit_steps_convert_both_ways(Side side, int x, int y)
    {
        Assert.Equal(new int2(x, y), Utils.ToInt2(side));
        Assert.Equal((x, y), (Utils.X(side), Utils.Y(side)));
        Assert.Equal(side, Utils.ToSide(new int2(x, y)));
    }

    /// <summary>
    /// Coordinates can be changed, so handing out a shared step object would let one caller bend a
    /// direction for the rest.
    /// </summary>
    [Fact]
    public void ToInt2_gives_a_fresh_coordinate_each_time()
    {
        int2 step = Utils.ToInt2(Side.Top);
        step.y = 5;
        Assert.Equal(new int2(0, 1), Utils.ToInt2(Side.Top));
    }

    /// <summary>
    /// Longer steps are not shortened to a direction: (2, 0) points right but still gives Null.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(1, 2)]
    [InlineData(-1, -2)]
    public void ToSide_of_a_coordinate_that_is_no_unit_step_is_Null(int x, int y)
    {
        Assert.Equal(Side.Null, Utils.ToSide(new int2(x, y)));
    }

    /// <summary>
    /// Positive steps turn counter-clockwise by 45 degrees and eight make a full turn. From Top at
    /// 90 degrees, -11 steps equal -3, which gives -45, or 315 degrees: BottomRight. int.MaxValue
    /// leaves 7 when divided by 8, the same as one step back, and int.MinValue leaves 0. Adding the
    /// steps to the side before reducing them could overflow at these ends.
    /// </summary>
    [Theory]
    [InlineData(Side.Right, -1, Side.BottomRight)]
    [InlineData(Side.TopLeft, 10, Side.BottomLeft)] // 135 + 450 degrees = 225 degrees
    [InlineData(Side.Right, 0, Side.Right)]
    [InlineData(Side.Bottom, 2, Side.Right)]
    [InlineData(Side.Top, -8, Side.Top)]
    [InlineData(Side.Top, -11, Side.BottomRight)]
    [InlineData(Side.BottomRight, int.MaxValue, Side.Bottom)]
    [InlineData(Side.Right, int.MinValue, Side.Right)]
    public void RotateSide_turns_counter_clockwise_and_wraps(Side side, int steps, Side expected)
    {
        Assert.Equal(expected, Utils.RotateSide(side, steps));
    }

    [Theory]
    [InlineData(Side.BottomRight, Side.TopLeft)]
    [InlineData(Side.Right, Side.Left)]
    [InlineData(Side.Top, Side.Bottom)]
    [InlineData(Side.BottomLeft, Side.TopRight)]
    public void MirrorSide_gives_the_opposite(Side side, Side mirrored)
    {
        Assert.Equal(mirrored, Utils.MirrorSide(side));
        Assert.Equal(side, Utils.MirrorSide(mirrored));
        // The mirrored side is the same step with both signs turned, for straight and slanted
        // sides alike.
        Assert.Equal(Utils.ToInt2(side) * -1, Utils.ToInt2(mirrored));
    }

    /// <summary>
    /// Null has angle 0 just like Right, so the angle can't tell them apart, but its cosine and
    /// sine are both 0. Horizontal and Vertical split a slanted side into its two straight parts,
    /// and a straight side has Null for the missing one.
    /// </summary>
    [Theory]
    [InlineData(Side.Null, Side.Null, Side.Null, false, 0f, 0f, 0f)]
    [InlineData(Side.Right, Side.Right, Side.Null, true, 0f, 1f, 0f)]
    [InlineData(Side.TopRight, Side.Right, Side.Top, false, 45f, 0.7071f, 0.7071f)]
    [InlineData(Side.Top, Side.Null, Side.Top, true, 90f, 0f, 1f)]
    [InlineData(Side.TopLeft, Side.Left, Side.Top, false, 135f, -0.7071f, 0.7071f)]
    [InlineData(Side.Left, Side.Left, Side.Null, true, 180f, -1f, 0f)]
    [InlineData(Side.BottomLeft, Side.Left, Side.Bottom, false, 225f, -0.7071f, -0.7071f)]
    [InlineData(Side.Bottom, Side.Null, Side.Bottom, true, 270f, 0f, -1f)]
    [InlineData(Side.BottomRight, Side.Right, Side.Bottom, false, 315f, 0.7071f, -0.7071f)]
    public void Parts_angle_and_trigonometry_of_a_side(Side side, Side horizontal, Side vertical, bool straight, float angle, float cos, float sin)
    {
        Assert.Equal(horizontal, Utils.Horizontal(side));
        Assert.Equal(vertical, Utils.Vertical(side));
        Assert.Equal(straight, Utils.IsStraight(side));
        Assert.Equal(side != Side.Null, Utils.IsNotNull(side));
        Assert.Equal(angle, Utils.ToAngle(side));
        // Compared without a tolerance, so slanted sides must give exactly 0.7071f. A value
        // computed by the maths library has more digits and would fail here.
        Assert.Equal(cos, Utils.Cos(side));
        Assert.Equal(sin, Utils.Sin(side));
    }

    [Fact]
    public void Side_tables()
    {
        // Sequences are compared in order, so these tables have a fixed order as well as fixed
        // contents: all sides by numeric value from 0 to 7, then the straight and the slanted
        // ones, each counter-clockwise.
        Assert.Equal(Enumerable.Range(0, 8).Select(value => (Side)value), Utils.allSides);
        Assert.Equal(new[] { Side.Right, Side.Top, Side.Left, Side.Bottom }, Utils.straightSides);
        Assert.Equal(new[] { Side.TopRight, Side.TopLeft, Side.BottomLeft, Side.BottomRight }, Utils.slantedSides);
    }
}
