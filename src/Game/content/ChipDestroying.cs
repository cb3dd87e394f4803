using System.Collections;

namespace Qelvar.GameCore;

/// <summary>The destruction shared by the plain chips.</summary>
public static class ChipDestroying
{
    /// <summary>One score point, then the "Destroying" sound and clip; ends when the clip has played.</summary>
    public static IEnumerator Plain(ISlotContent chip) => Clip(chip, addScore: true);

    public static IEnumerator Clip(ISlotContent chip, bool addScore)
    {
        if (addScore) SessionInfo.current?.AddScorePoint(1);
        chip.sound?.Play("Destroying");
        var animator = chip.animator;
        if (animator is null) yield break;
        animator.Play("Destroying");
        while (animator.IsPlaying("Destroying")) yield return null;
    }
}
