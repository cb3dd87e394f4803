namespace Qelvar.GameCore;

// Side turning, mirroring and conversion.
public static partial class Utils
{
    /// <summary>The eight sides in value order, Right to BottomRight.</summary>
    public static readonly IReadOnlyList<Side> allSides = Array.AsReadOnly(new[]
    {
        Side.Right, Side.TopRight, Side.Top, Side.TopLeft, Side.Left, Side.BottomLeft, Side.Bottom, Side.BottomRight,
    });

    public static readonly IReadOnlyList<Side> straightSides = Array.AsReadOnly(new[] { Side.Right, Side.Top, Side.Left, Side.Bottom });

    public static readonly IReadOnlyList<Side> slantedSides = Array.AsReadOnly(new[] { Side.TopRight, Side.TopLeft, Side.BottomLeft, Side.BottomRight });

    // Unit steps, indexed by side value.
    static readonly int[] stepX = { 1, 1, 0, -1, -1, -1, 0, 1 };
    static readonly int[] stepY = { 0, 1, 1, 1, 0, -1, -1, -1 };

    const float diagonal = 0.7071f;
    static readonly float[] cosTable = { 1, diagonal, 0, -diagonal, -1, -diagonal, 0, diagonal };
    static readonly float[] sinTable = { 0, diagonal, 1, diagonal, 0, -diagonal, -1, -diagonal };

    static readonly Dictionary<int2, Side> _int2ToSide = allSides.ToDictionary(side => ToInt2(side), side => side);

    static bool IsReal(Side side) => side >= Side.Right && side <= Side.BottomRight;

    /// <summary>A new coordinate holding the side's unit step; Null (or any other value) gives (0, 0).</summary>
    public static int2 ToInt2(Side side) => IsReal(side) ? new int2(stepX[(int)side], stepY[(int)side]) : new int2(0, 0);

    /// <summary>The side whose unit step equals the coordinate; any other coordinate gives Null.</summary>
    public static Side ToSide(int2? coordinate) =>
        coordinate is not null && _int2ToSide.TryGetValue(coordinate, out Side side) ? side : Side.Null;

    public static int X(Side side) => IsReal(side) ? stepX[(int)side] : 0;

    public static int Y(Side side) => IsReal(side) ? stepY[(int)side] : 0;

    /// <summary>The side turned counter-clockwise by steps * 45 degrees (negative steps turn clockwise).</summary>
    public static Side RotateSide(Side side, int steps)
    {
        long turned = ((long)side + steps) % 8;
        return (Side)(turned < 0 ? turned + 8 : turned);
    }

    /// <summary>The opposite side.</summary>
    public static Side MirrorSide(Side side) => RotateSide(side, 4);

    public static bool IsStraight(Side side) =>
        side == Side.Right || side == Side.Top || side == Side.Left || side == Side.Bottom;

    public static bool IsNotNull(Side side) => side != Side.Null;

    /// <summary>The horizontal part of the side: Right, Left or Null.</summary>
    public static Side Horizontal(Side side) => X(side) switch
    {
        > 0 => Side.Right,
        < 0 => Side.Left,
        _ => Side.Null,
    };

    /// <summary>The vertical part of the side: Top, Bottom or Null.</summary>
    public static Side Vertical(Side side) => Y(side) switch
    {
        > 0 => Side.Top,
        < 0 => Side.Bottom,
        _ => Side.Null,
    };

    /// <summary>The side's direction in degrees, counter-clockwise from Right.</summary>
    public static float ToAngle(Side side) => IsReal(side) ? (int)side * 45f : 0f;

    public static float Cos(Side side) => IsReal(side) ? cosTable[(int)side] : 0f;

    public static float Sin(Side side) => IsReal(side) ? sinTable[(int)side] : 0f;
}
