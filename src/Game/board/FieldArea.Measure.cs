using System.Numerics;

namespace Qelvar.GameCore;

// The field area's measurements, read by the field camera.
public sealed partial class FieldArea
{
    /// <summary>The running world's field area's measurements, as last taken.</summary>
    sealed class Measured
    {
        public Vector2 position, size, screenSize;
    }

    static readonly PerWorld<Measured> _measuredOfWorld = new(static () => new());

    /// <summary>The field area's anchored position, in canvas units from the canvas centre.</summary>
    public static Vector2 position { get => _measuredOfWorld.Value.position; set => _measuredOfWorld.Value.position = value; }

    /// <summary>The size the field may take, in canvas units.</summary>
    public static Vector2 size { get => _measuredOfWorld.Value.size; set => _measuredOfWorld.Value.size = value; }

    /// <summary>The size of the canvas the field area lies on (its grandparent's rectangle), in canvas units.</summary>
    public static Vector2 screen_size { get => _measuredOfWorld.Value.screenSize; set => _measuredOfWorld.Value.screenSize = value; }

    /// <summary>
    /// The measurements of a field area rectangle: its own size (whatever the screen's shape, so a wide screen frames
    /// the field by its real size too), less half the horizontal safe-area inset turned into canvas units.
    /// Sizes never go below zero; a screen without width takes no inset.
    /// </summary>
    public static (Vector2 position, Vector2 size, Vector2 screenSize) Measure(
        Vector2 anchoredPosition, Vector2 ownSize, Vector2 canvasSize, float screenWidth, RectF safeArea)
    {
        var fieldSize = ownSize;
        if (screenWidth > 0 && canvasSize.X > 0)
        {
            float insetPixels = Math.Max(0f, screenWidth - safeArea.width);
            fieldSize.X -= insetPixels * 0.5f * canvasSize.X / screenWidth;
        }
        fieldSize = Vector2.Max(fieldSize, Vector2.Zero);
        return (anchoredPosition, fieldSize, Vector2.Max(canvasSize, Vector2.Zero));
    }
}
