namespace Qelvar.GameCore;

/// <summary>
/// The level extension that replaces the fall directions of cells: "Right", "Top", "Left" and "Bottom" on a
/// cell make its contents fall towards those sides. Every cell loses its directions first, so a cell without a
/// record keeps none and its contents do not fall. A direction across a wall gets no target.
/// </summary>
public sealed class AntiGravitation : ILevelExtension
{
    public override void Setup(LevelExtensionInfo info)
    {
        FallWatch.LinksChanged();
        foreach (var cell in Slot.all.Values)
        {
            cell.falling.Clear();
            var record = info.GetSlot(cell.position);
            if (record is null) continue;
            foreach (var side in Utils.straightSides)
                if (record[side.ToString()].Bool)
                    cell.falling.Add(side, null);
            cell.CulculateFallingSlot();
        }
        SessionInfo.current?.chipPhysic?.Initialize();
    }
}
