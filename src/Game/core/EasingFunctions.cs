/*
 * Turns linear progress into curved progress through pure, stateless functions. The In, Out and
 * InOut forms differ in which end moves slowly: at t = 0.5 easeInQuad gives 0.25, easeOutQuad 0.75
 * and easeInOutQuad 0.5. The polynomial curves don't clamp t, so a caller that may overshoot 0..1
 * has to limit it first.
 */
namespace Qelvar.GameCore;

/// <summary>Easing curves over t in 0..1, each giving 0 at 0 and 1 at 1.</summary>
public static class EasingFunctions
{
    const float twoPi = 6.2831855f;

    public static float linear(float t) => t;

    public static float easeInQuad(float t) => t * t;
    public static float easeOutQuad(float t) => t * (2 - t);
    public static float easeInOutQuad(float t) => t < 0.5f ? 2 * t * t : (4 - 2 * t) * t - 1;

    public static float easeInCubic(float t) => t * t * t;
    public static float easeOutCubic(float t) => (t - 1) * (t - 1) * (t - 1) + 1;
    public static float easeInOutCubic(float t) => t < 0.5f ? 4 * t * t * t : (t - 1) * (2 * t - 2) * (2 * t - 2) + 1;

    public static float easeInQuart(float t) => t * t * t * t;
    /// <summary>
    /// The fourth power loses the sign of t - 1, so it is subtracted from 1; the odd powers keep
    /// the sign and are added.
    /// </summary>
    public static float easeOutQuart(float t) => 1 - (t - 1) * (t - 1) * (t - 1) * (t - 1);
    public static float easeInOutQuart(float t) => t < 0.5f ? 8 * t * t * t * t : 1 - 8 * (t - 1) * (t - 1) * (t - 1) * (t - 1);

    public static float easeInQuint(float t) => t * t * t * t * t;
    public static float easeOutQuint(float t) => (t - 1) * (t - 1) * (t - 1) * (t - 1) * (t - 1) + 1;
    public static float easeInOutQuint(float t) => t < 0.5f ? 16 * t * t * t * t * t : 1 + 16 * (t - 1) * (t - 1) * (t - 1) * (t - 1) * (t - 1);

    /// <summary>The mirror image of <see cref="easeOutElastic"/>: a growing wobble that ends at 1.</summary>
    public static float easeInElastic(float t)
    {
        if (t == 0 || t == 1) return t;
        return 1 - easeOutElastic(1 - t);
    }

    public static float easeOutElastic(float t)
    {
        // At t = 1 the formula alone would give about 0.999, so the ends are returned exactly.
        if (t == 0 || t == 1) return t;
        return MathF.Pow(2, -10 * t) * MathF.Sin(2 * (t - 0.125f) * twoPi) + 1;
    }

    public static float easeInOutElastic(float t)
    {
        if (t <= 0 || t >= 1) return Math.Clamp(t, 0f, 1f);
        // Maps t to u in -1..1; both halves give 0.5 at u = 0, so they join without a jump.
        float u = 2 * t - 1;
        if (u >= 0)
            return 0.5f * MathF.Pow(2, -10 * u) * MathF.Sin((u - 0.225f) * twoPi / 0.9f) + 1;
        return 0.5f * MathF.Pow(2, 10 * u) * MathF.Sin((u + 0.225f) * twoPi / 0.9f);
    }
}
