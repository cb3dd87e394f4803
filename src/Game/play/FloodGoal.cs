using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// Flood the board: every life buoy destroyed raises the water one row ("count" is the starting level), and the
/// goal is reached when the water covers the whole field (the deep height on a deep level). Chips under the water
/// float up, chips above it fall down, and the two rows at the surface hold still. The water surface rises on
/// the screen row by row.
/// </summary>
public class FloodGoal : ILevelGoal, IDeepLevelGoal, ISounded
{
    public const string targetCount_parameter = "count";
    public const string floodSound = "FloodLevel";

    public TargetCounter? counter;
    /// <summary>The life buoy template whose destruction raises the water.</summary>
    public ISlotContent? sodaChip;
    public CollectionEffect? collectionEffect;
    /// <summary>The object that draws the water surface.</summary>
    public SceneObject? sodaLevel;

    /// <summary>The water level: rows flooded.</summary>
    [Runtime] public int count;
    [Runtime] public TargetCounter? _counter;
    /// <summary>The level the surface shows (it follows <see cref="count"/>).</summary>
    [Runtime] public int shownLevel;
    /// <summary>A water surface moves to its level.</summary>
    [Runtime] public bool moving;

    public override void SetInfo(LevelGoalInfo info, SessionInfo session)
    {
        Project.onSlotContentPrepareToDestroy.Add(OnSlotContentPrepareToDestroy);
        count = info[targetCount_parameter].Int;
        UpdateSodaLevel();
        // The session is baked before its board is built: the fall is set again once the cells exist.
        Project.onLevelCreate.Add(UpdateSodaLevel);
        if (sodaLevel.IsAlive()) sodaLevel!.SetActive(false);
        Project.onLevelStart.Add(StartLogic);
    }

    void StartLogic()
    {
        Project.onLevelStart.Remove(StartLogic);
        if (this.IsAlive()) StartRoutine(Logic());
    }

    protected internal override void OnKill()
    {
        Project.onSlotContentPrepareToDestroy.Remove(OnSlotContentPrepareToDestroy);
        Project.onLevelStart.Remove(StartLogic);
        Project.onLevelCreate.Remove(UpdateSodaLevel);
        base.OnKill();
    }

    /// <summary>The rows to flood: the design's deep height on a deep level, else its height.</summary>
    public int GetTargetCount()
    {
        var design = SessionInfo.current?.design;
        if (design is null) return 0;
        return design.deep ? design.deepHeight : design.height;
    }

    public void OnSlotContentPrepareToDestroy(ISlotContent content)
    {
        if (IsComplete() || sodaChip == null || !content.EqualContent(sodaChip)) return;
        if (FlyToCounter(content, _counter, collectionEffect, content.colored?.color ?? ItemColor.Unknown, Rise)) return;
        Rise();
    }

    void Rise()
    {
        count += 1;
        Control();
        UpdateSodaLevel();
    }

    /// <summary>
    /// Sets the fall of every cell for the water level: the two rows at the surface hold still, the rows under
    /// them float up, the rows over them fall down; then every cell's fall target is found again.
    /// </summary>
    public void UpdateSodaLevel()
    {
        FallWatch.LinksChanged();
        foreach (var cell in Slot.all.Values) cell.FromFalling.Clear();
        foreach (var cell in Slot.all.Values)
        {
            cell.falling.Clear();
            if (cell.y == count - 1 || cell.y == count) continue;
            cell.falling.Add(cell.y < count - 1 ? Side.Top : Side.Bottom, null);
        }
        foreach (var cell in Slot.all.Values) cell.CulculateFallingSlot();
        SessionInfo.current?.chipPhysic?.Initialize();
    }

    static float Offset => Project.main is { } project ? project.slot_offset : 0.7f;

    Vector3 SurfaceAt(int level)
    {
        float x = GameCamera.Main is { } camera ? camera.Transform.Position.X : 0f;
        return new Vector3(x, Offset * level, 0f);
    }

    /// <summary>The water surface rises or sinks to its level, one step a frame.</summary>
    public IEnumerator Logic()
    {
        while (SessionInfo.current is not { isPlaying: true }) yield return null;
        if (sodaLevel.IsAlive())
        {
            sodaLevel!.SetActive(true);
            sodaLevel.Transform.Position = SurfaceAt(count) - new Vector3(0f, 5f, 0f);
        }
        shownLevel = int.MinValue;
        while (true)
        {
            if (shownLevel != count)
            {
                LevelScreen.PlaySound(this, floodSound);
                Log.Message(floodSound);
                moving = true;
                while (!MoveWater(count)) yield return null;
                moving = false;
                shownLevel = count;
            }
            yield return null;
        }
    }

    /// <summary>One frame of the surface's way to the level; true once it is there.</summary>
    public bool MoveWater(int level)
    {
        if (!sodaLevel.IsAlive()) return true;
        var target = SurfaceAt(level);
        var position = sodaLevel!.Transform.Position;
        float step = Offset * 5f * World.Time.deltaTime;
        var d = target - position;
        float length = d.Length();
        sodaLevel.Transform.Position = length <= step ? target : position + d / length * step;
        return length <= step;
    }

    public override bool IsComplete() => count >= GetTargetCount();

    public override bool IsFailed() => false;

    public override Event? GetControlEvent() => null;

    public override void ShowValue(TargetCounter counter)
    {
        int left = GetTargetCount() - count;
        if (left < 1) counter.Complete();
        else counter.ShowValue(left);
    }

    public override List<TargetCounter> GetCurrentCounters(SessionInfo session)
    {
        _counter = CopyCounter(counter);
        return _counter is null ? new List<TargetCounter>() : new List<TargetCounter> { _counter };
    }

    public override List<TargetCounter> GetPreviewCounters(ILevelGoal? goal, LevelDesign design, LevelGoalInfo info, PreviewType previewType) =>
        OnePreview(counter, goal, previewType, () => (design.deep ? design.deepHeight : design.height).ToString(CultureInfo.InvariantCulture));

    public override int GetAssess(Slot slot)
    {
        var content = slot.GetCurrentContent();
        if (content is null) return 0;
        if (sodaChip != null && content.EqualContent(sodaChip)) return 1000;
        return content is IDestroyable destroyable ? destroyable.destroyReward : 0;
    }

    public DeepLevelDirection GetDirection() => DeepLevelDirection.Up;

    public int ChangeDeepIndex()
    {
        var session = SessionInfo.current;
        return session is null ? 0 : count - session.deepIndex - session.design.height / 2;
    }

    public override void Serialize(XElement xml) => xml.SetAttributeValue(targetCount_parameter, count.ToString(CultureInfo.InvariantCulture));

    public override void Deserialize(XElement xml, LevelGoalInfo info)
    {
        if (xml.Attribute(targetCount_parameter) is { } attribute)
            info[targetCount_parameter].Int = int.Parse(attribute.Value, CultureInfo.InvariantCulture);
    }

    public IEnumerable<string> GetSoundNames()
    {
        yield return floodSound;
    }
}

/// <summary>
/// The goal of a time limit ("timer", in seconds): it counts down while the level is played and fails the level
/// at zero unless every other goal was reached first. Seconds stand still while the session is not playing.
/// </summary>
public class TimerGoal : ILevelGoal, ISounded
{
    public const string timer_parameter = "timer";
    public const string tickSound = "TickTock";

    public TargetCounter? counter;

    /// <summary>Seconds left.</summary>
    [Runtime] public int time;
    /// <summary>Every other goal was found reached; latched.</summary>
    [Runtime] public bool complete;

    /// <summary>Seconds as minutes and two-digit seconds: 65 is "1:05"; below 0 counts as 0.</summary>
    public static string TimerFormat(int seconds)
    {
        if (seconds < 0) seconds = 0;
        return (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public override void SetInfo(LevelGoalInfo info, SessionInfo session)
    {
        time = info[timer_parameter].Int;
        StartRoutine(Logic());
    }

    public IEnumerator Logic()
    {
        yield return new WaitForSeconds(1f);
        while (true)
        {
            if (IsComplete())
            {
                ForceUpdateCounters();
                yield break;
            }
            if (IsFailed())
            {
                time = 0;
                while (true)
                {
                    var rule = SessionInfo.current?.rule;
                    if (rule.IsAlive() && rule!.GetMode() == PlayingMode.Wait)
                    {
                        rule.SetMode(PlayingMode.TargetChecking);
                        yield break;
                    }
                    yield return null;
                }
            }
            if (SessionInfo.current is { isPlaying: true } session && session.rule.IsAlive() && session.rule!.GetMode() != PlayingMode.Bonus)
            {
                time -= 1;
                if (time <= 10) LevelScreen.PlaySound(this, tickSound);
                ForceUpdateCounters();
            }
            yield return new WaitForSeconds(1f);
        }
    }

    public override bool IsComplete()
    {
        if (complete) return true;
        var session = SessionInfo.current;
        if (session is null) return false;
        foreach (var goal in session.goals)
            if (!ReferenceEquals(goal, this) && goal.IsAlive() && !goal.IsComplete()) return false;
        complete = true;
        return true;
    }

    public override bool IsFailed() => !complete && time < 1;

    public override Event? GetControlEvent() => null;

    public override void ShowValue(TargetCounter counter)
    {
        if (complete) counter.Complete();
        else counter.ShowValue(TimerFormat(time));
    }

    public override List<TargetCounter> GetCurrentCounters(SessionInfo session) => OneCounter(counter);

    public override List<TargetCounter> GetPreviewCounters(ILevelGoal? goal, LevelDesign design, LevelGoalInfo info, PreviewType previewType) =>
        OnePreview(counter, goal, previewType, () => TimerFormat(info[timer_parameter].Int));

    public override int GetAssess(Slot slot) => 0;

    public override void Serialize(XElement xml) => xml.SetAttributeValue(timer_parameter, time.ToString(CultureInfo.InvariantCulture));

    public override void Deserialize(XElement xml, LevelGoalInfo info)
    {
        var attribute = xml.Attribute(timer_parameter)
            ?? throw new FormatException("A timer goal's snapshot has no attribute \"" + timer_parameter + "\".");
        info[timer_parameter].Int = int.Parse(attribute.Value, CultureInfo.InvariantCulture);
    }

    public IEnumerable<string> GetSoundNames()
    {
        yield return tickSound;
    }
}
