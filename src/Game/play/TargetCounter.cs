using System.Globalization;

namespace Qelvar.GameCore;

/// <summary>
/// A goal counter of the HUD and of the goal popups: a picture of what to collect, the number still wanted and a
/// completion mark. Its goal refreshes it through <see cref="ShowValue(string)"/> or <see cref="Complete"/>; a
/// complete counter never counts again. Collection effects fly to <see cref="nodeTarget"/>.
/// </summary>
public class TargetCounter : Component, IAnimated
{
    public const string completeClip = "Complete";

    /// <summary>The completion mark: shown at start when the counter is already complete.</summary>
    public SceneObject? _completeObject;

    /// <summary>The counter's named clips ("Complete").</summary>
    public ContentAnimator? animator;

    /// <summary>The label with the number.</summary>
    public Text? _counter;

    /// <summary>The picture of what the goal wants.</summary>
    public Image? icon;

    /// <summary>The point collection effects fly to; the counter itself without one.</summary>
    public Transform? _nodeTarget;

    /// <summary>The goal this counter shows.</summary>
    [Runtime] public ILevelGoal? goal;

    /// <summary>The counter shows its goal as done; <see cref="ILevelGoal.Control"/> skips it from then on.</summary>
    [Runtime] public bool isComplete;

    /// <summary>The text the counter shows (kept also without a label).</summary>
    [Runtime] public string text = "";

    public Transform nodeTarget => _nodeTarget ?? Transform;

    protected internal override void Start()
    {
        if (_completeObject.IsAlive()) _completeObject!.SetActive(isComplete);
    }

    public virtual void ShowValue(string value)
    {
        text = value;
        if (_counter.IsAlive()) _counter!.text = value;
    }

    public void ShowValue(int value) => ShowValue(value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Marks the counter done: the number hides at once and the clip "Complete" plays (it shows the mark).</summary>
    public virtual void Complete()
    {
        isComplete = true;
        if (_counter.IsAlive()) _counter!.SceneObject.SetActive(false);
        if (animator.IsAlive()) animator!.Play(completeClip);
    }

    /// <summary>Shows the completion mark.</summary>
    public void ShowComplete()
    {
        if (_completeObject.IsAlive()) _completeObject!.SetActive(true);
    }

    public void SetGoal(ILevelGoal? newGoal) => goal = newGoal;

    /// <summary>Shows the picture of a content template (its first picture) as the counter's icon.</summary>
    public void SetIcon(ISlotContent? item)
    {
        if (!icon.IsAlive() || item == null) return;
        if (item.GetComponentInChildren<SpriteRenderer>(true) is { sprite: { } sprite }) icon!.sprite = sprite;
    }

    public IEnumerable<string> GetAnimationNames()
    {
        yield return completeClip;
    }
}

/// <summary>A goal counter for one chip colour: setting the colour recolours its pictures, hidden ones too.</summary>
public class TargetCounterColor : TargetCounter
{
    [Runtime] public ItemColor _color = ItemColor.Unknown;

    public ItemColor color
    {
        get => _color;
        set
        {
            _color = value;
            foreach (var setter in GetComponentsInChildren<SetSpriteColor>(true))
                setter.SetColor(value, false);
        }
    }
}
