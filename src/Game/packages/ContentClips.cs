namespace Qelvar.GameCore;

/// <summary>
/// The clips the board's code plays by name on chips and cells, made once per template: every name a content
/// announces (<see cref="IAnimated.GetAnimationNames"/>) has a clip, so nothing the code plays is silently missing.
/// Chips move their picture child, so the chip's own transform stays the fall routine's; only "Destroying" shrinks
/// the whole chip, as the destroy routine waits for it.
/// </summary>
public static class ContentClips
{
    /// <summary>How long a chip's "Destroying" clip lasts.</summary>
    public const float destroyingSeconds = 0.25f;

    /// <summary>One cycle of the hint's "Flashing" pulse; it repeats until the hint ends.</summary>
    public const float flashingCycle = 0.6f;

    /// <summary>The scale a pressed chip's picture holds.</summary>
    public const float pressedScale = 1.12f;

    /// <summary>
    /// The clips of a chip whose picture is the child <paramref name="picture"/>: "Awake" (the picture grows into
    /// place), "Landing" (a short squash), "Flashing" (a repeating swell, the move hint), "Destroying" (the chip
    /// swells a little and shrinks away), "Press", "Pressed" and "Unpress" (the picture held a little larger).
    /// </summary>
    public static List<ContentAnimator.Clip> Chip(string name, string picture = "Picture")
    {
        var shrink = AnimationCurve.Polyline((0f, 1f), (0.08f, 1.2f), (destroyingSeconds, 0f));
        var flash = AnimationCurve.Polyline((0f, 1f), (flashingCycle / 2, 1.18f), (flashingCycle, 1f));
        return new()
        {
            new("Awake", Scale(name + "Awake", picture, AnimationCurve.Polyline((0f, 0.6f), (0.12f, 1f)))),
            new("Landing", new AnimationClip(name + "Landing")
                .SetCurve(picture, ClipProperty.ScaleX, AnimationCurve.Polyline((0f, 1f), (0.07f, 1.08f), (0.16f, 1f)))
                .SetCurve(picture, ClipProperty.ScaleY, AnimationCurve.Polyline((0f, 1f), (0.07f, 0.86f), (0.16f, 1f)))),
            new("Flashing", Scale(name + "Flashing", picture, flash, WrapMode.Loop)),
            new("Destroying", new AnimationClip(name + "Destroying")
                .SetCurve(ClipProperty.ScaleX, shrink)
                .SetCurve(ClipProperty.ScaleY, shrink)),
            new("Press", Scale(name + "Press", picture, AnimationCurve.Polyline((0f, 1f), (0.08f, pressedScale)))),
            new("Pressed", Scale(name + "Pressed", picture, AnimationCurve.Constant(0f, 0.08f, pressedScale))),
            new("Unpress", Scale(name + "Unpress", picture, AnimationCurve.Polyline((0f, pressedScale), (0.08f, 1f)))),
        };
    }

    /// <summary>The clips of a cell whose picture is the child <paramref name="picture"/>: "Highlight" (the picture pulses once) and "Unlight" (it is set back).</summary>
    public static List<ContentAnimator.Clip> Cell(string name, string picture = "Tile") => new()
    {
        new("Highlight", Scale(name + "Highlight", picture, AnimationCurve.Polyline((0f, 1f), (0.1f, 1.08f), (0.2f, 1f)))),
        new("Unlight", Scale(name + "Unlight", picture, AnimationCurve.Constant(0f, 0.05f, 1f))),
    };

    static AnimationClip Scale(string name, string path, AnimationCurve curve, WrapMode wrap = WrapMode.Once) =>
        new AnimationClip(name) { wrapMode = wrap }
            .SetCurve(path, ClipProperty.ScaleX, curve)
            .SetCurve(path, ClipProperty.ScaleY, curve);
}
