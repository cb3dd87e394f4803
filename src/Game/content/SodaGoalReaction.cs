using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// After each move of a flood level: when no life buoy is left in play, two new ones take the places of plain
/// chips, 0.2 s apart.
/// </summary>
public sealed class SodaGoalReaction : Reaction
{
    public override int GetPriority() => 0;

    public override ReactionType GetReactionType() => ReactionType.Move;

    public override bool IsSuitable() => SessionInfo.current?.goals.Any(g => g.GetType() == typeof(FloodGoal)) ?? false;

    public override IEnumerator React()
    {
        if (ILiveContent.Contains<LifeBuoyChip>(c => c.slot.IsAlive() && c.slot!.isActiveSlot && c.IsActive)) yield break;
        var field = FieldAssistant.main;
        if (field is null) yield break;
        for (int i = 0; i < 2; i++)
        {
            field.Add<LifeBuoyChip>((Slot?)null, ItemColor.Unknown);
            yield return new WaitForSeconds(0.2f);
        }
    }
}
