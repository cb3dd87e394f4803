using System.Numerics;

namespace Qelvar.GameCore;

// How the camera frames the field: pure arithmetic over the field window, the field area and the screen.
public sealed partial class GameCamera
{
    /// <summary>The camera's depth.</summary>
    public const float Depth = -10f;

    /// <summary>
    /// The orthographic half-height that fits a field window of <paramref name="window"/> cells (s world units each)
    /// into a field area of <paramref name="areaSize"/> on a canvas of <paramref name="canvasSize"/> (both in canvas
    /// units) shown on a screen of <paramref name="screenWidth"/> by <paramref name="screenHeight"/> pixels.
    /// Null when any of them has no size (a minimised window, a collapsed area): there is nothing to frame then.
    /// </summary>
    public static float? TargetSize(int2 window, float s, Vector2 canvasSize, Vector2 areaSize, float screenWidth, float screenHeight)
    {
        if (window.x <= 0 || window.y <= 0 || s <= 0) return null;
        if (!Positive(canvasSize) || !Positive(areaSize) || screenWidth <= 0 || screenHeight <= 0) return null;
        float a = s * window.y * (canvasSize.Y / areaSize.Y) * 0.5f;
        float b = s * window.x * (canvasSize.X / areaSize.X) * 0.5f * screenHeight / screenWidth;
        return Math.Max(a, b);
    }

    /// <summary>
    /// The camera position that puts the point <paramref name="centreCells"/> (in cells) at the field area's anchored
    /// position <paramref name="areaPosition"/> (canvas units from the canvas centre), at depth -10.
    /// Null when the canvas or the screen has no size.
    /// </summary>
    public static Vector3? FramePosition(Vector2 centreCells, float s, float size, Vector2 areaPosition, Vector2 canvasSize,
        float screenWidth, float screenHeight)
    {
        if (!Positive(canvasSize) || screenWidth <= 0 || screenHeight <= 0) return null;
        var offset = new Vector2(
            -2f * areaPosition.X / canvasSize.X * size * screenWidth / screenHeight,
            -2f * areaPosition.Y / canvasSize.Y * size);
        var p = offset + centreCells * s;
        return new Vector3(p.X, p.Y, Depth);
    }

    static bool Positive(Vector2 v) => v.X > 0 && v.Y > 0 && float.IsFinite(v.X) && float.IsFinite(v.Y);
}
