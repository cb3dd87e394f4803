using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// Base of blocks: a stack of them sits above a cell's chip (the last one is the top). Blocks fall like chips,
/// the whole stack together, one step per frame.
/// </summary>
public abstract class IBlock : ISlotContent, IFallingContent
{
    public const float maxImpuls = ContentFall.maxImpuls;
    public const float minImpuls = ContentFall.minImpuls;

    [Runtime] public float velocity;
    [Runtime] public bool falling;
    [Runtime] public Vector3 impuls;
    [Runtime] public bool toLand = true;

    protected internal override void Initialize()
    {
        base.Initialize();
        StartRoutine(ChipPhysics());
    }

    /// <summary>The block's fall routine.</summary>
    public System.Collections.IEnumerator ChipPhysics() => ContentFall.Run(this);

    public virtual void OnLand()
    {
        animator?.Play("Landing");
        if (isActiveContent)
            sound?.Play("Landing");
    }

    ISlotContent IFallingContent.Content => this;
    float IFallingContent.Velocity { get => velocity; set => velocity = value; }
    bool IFallingContent.Falling { get => falling; set => falling = value; }
    Vector3 IFallingContent.Impuls { get => impuls; set => impuls = value; }
    bool IFallingContent.ToLand { get => toLand; set => toLand = value; }
    bool IFallingContent.StepsBackToBack => false;
    void IFallingContent.OnRest() { }
    void IFallingContent.OnLand() => OnLand();
}
