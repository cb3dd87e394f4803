/*
 * Reads the running session's score and star count at each call and keeps no progress of its own;
 * the goal is complete once the score reaches the design's third-star score, and it never fails by
 * itself.
 */
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>The default goal: reach the level's third-star score. Its counters refresh whenever a star is reached.</summary>
public class StarsGoal : ILevelGoal, IDefault
{
    /// <summary>The counter template shown on the HUD.</summary>
    public TargetCounter? counter;

    public override bool IsComplete()
    {
        var session = SessionInfo.current;
        return session is not null && session.GetScore() >= session.design.thirdStarScore;
    }

    public override bool IsFailed() => false;

    public override Event? GetControlEvent() => Project.onReachedTheStar;

    public override void ShowValue(TargetCounter counter)
    {
        if (IsComplete())
        {
            counter.Complete();
            return;
        }
        var session = SessionInfo.current;
        // While a session is playing this is the number of stars still missing, so two stars
        // earned give 3 - 2 = 1; otherwise the full 3 shows.
        counter.ShowValue(session is { isPlaying: true } ? 3 - session.GetStarCount() : 3);
    }

    public override List<TargetCounter> GetCurrentCounters(SessionInfo session) => OneCounter(counter);

    public override List<TargetCounter> GetPreviewCounters(ILevelGoal? goal, LevelDesign design, LevelGoalInfo info, PreviewType previewType) =>
        OnePreview(counter, goal, previewType, static () => "3");

    /// <summary>
    /// Adds up the destroy rewards in the slot; content that is not destroyable counts 0.
    /// </summary>
    public override int GetAssess(Slot slot) =>
        slot.Content.Sum(c => c is IDestroyable destroyable ? destroyable.destroyReward : 0);

    public override void Serialize(XElement xml) { }

    public override void Deserialize(XElement xml, LevelGoalInfo info) { }
}
