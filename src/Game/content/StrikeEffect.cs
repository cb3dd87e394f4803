using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// A visual object that flies from where it was spawned to a target (a fixed point, or an object it follows),
/// runs the action its user attached on arrival, and dies. While it flies and acts it holds the board's gravity,
/// unless its template switches <see cref="gravityLocker"/> off.
/// Its life: launching (gravity taken, "OnAwake" played) -> flying (one position a frame) -> reached ("OnDeath",
/// <see cref="onReach"/>, then <see cref="onReachRoutine"/> waited for) -> dying (gravity given back,
/// <see cref="Death"/>, clips ended) -> complete.
/// A user spawns it, places it, sets the target and the actions, and plays it (<see cref="IEffect.Play"/>).
/// </summary>
public abstract class StrikeEffect : IEffect, ISounded, IAnimated
{
    /// <summary>The squared distance under which the effect counts as on its target.</summary>
    public const float arrivalDistanceSquared = 1e-10f;

    [Runtime] public bool isComplete;
    /// <summary>When set, the target position follows this object every frame.</summary>
    [Runtime] public SceneObject? target;
    [Runtime] public Vector3 targetPosition;
    /// <summary>The effect's position when its flight began.</summary>
    [Runtime] public Vector3 startPosition;
    /// <summary>Run once on arrival.</summary>
    [Runtime] public Action onReach = static () => { };
    /// <summary>Run on arrival after <see cref="onReach"/>; the effect waits for it to end.</summary>
    [Runtime] public IEnumerator? onReachRoutine;
    /// <summary>Whether the effect holds gravity for its whole flight and arrival.</summary>
    public bool gravityLocker = true;

    public override bool IsComplete() => isComplete;

    protected override void Launch() => StartRoutine(Logic());

    public void SetTarget(SceneObject? targetObject) => target = targetObject;

    public void SetTarget(Vector3 position) => targetPosition = position;

    /// <summary>After the arrival: the base ends at once.</summary>
    public virtual IEnumerator Death()
    {
        yield break;
    }

    /// <summary>The effect's next position on its way to the target position.</summary>
    public abstract Vector3 GetNewPosition(Vector3 target);

    protected internal override void OnKill()
    {
        // Killed in flight (the level was left): the lock goes with it.
        ISlotContent.gravityLockers.RemoveRef(this);
        base.OnKill();
    }

    /// <summary>The flight routine.</summary>
    public IEnumerator Logic()
    {
        if (gravityLocker) ISlotContent.gravityLockers.Add(this);
        sound?.Play("OnAwake");
        animator?.Play("OnAwake");
        Detach("OnAwake");
        startPosition = Transform.Position;

        while (true)
        {
            if (target.IsAlive()) targetPosition = target!.Transform.Position;
            var position = GetNewPosition(targetPosition);
            Transform.Position = position;
            if (Vector3.DistanceSquared(position, targetPosition) < arrivalDistanceSquared) break;
            Transform.Position = position + new Vector3(0f, World.Time.deltaTime, 0f);
            yield return null;
        }

        Detach("OnDeath");
        sound?.Play("OnDeath");
        animator?.Play("OnDeath");
        onReach();
        if (onReachRoutine is not null) yield return StartRoutine(onReachRoutine);

        ISlotContent.gravityLockers.RemoveRef(this);
        yield return StartRoutine(Death());
        while (animator.IsAlive() && animator!.IsPlaying()) yield return null;
        isComplete = true;
    }

    /// <summary>Leaves the named child behind, active, under the effect's parent, where it stands.</summary>
    void Detach(string childName)
    {
        var child = Transform.Find(childName);
        if (child is null) return;
        child.SetParent(Transform.Parent, true);
        child.SceneObject.SetActive(true);
    }

    public virtual IEnumerable<string> GetSoundNames()
    {
        yield return "OnAwake";
        yield return "OnDeath";
    }

    public virtual IEnumerable<string> GetAnimationNames()
    {
        yield return "OnAwake";
        yield return "OnDeath";
    }
}
