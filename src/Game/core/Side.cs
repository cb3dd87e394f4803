namespace Qelvar.GameCore;

/// <summary>The eight neighbour directions, counter-clockwise from Right in 45-degree steps.</summary>
public enum Side
{
    Null = -1,
    Right = 0,
    TopRight = 1,
    Top = 2,
    TopLeft = 3,
    Left = 4,
    BottomLeft = 5,
    Bottom = 6,
    BottomRight = 7,
}

/// <summary>The plane a 3D vector is projected on (or lifted from) by the vector helpers of <see cref="Utils"/>.</summary>
public enum Asix2
{
    XY = 0,
    XZ = 1,
    YZ = 2,
}
