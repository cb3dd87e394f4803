using System.Collections;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// Base of everything that sits in a cell: chips (<see cref="IChip"/>), blocks stacked above the chip
/// (<see cref="IBlock"/>) and modifiers under it (<see cref="ISlotModifier"/>).
///
/// It owns the hit rule (<see cref="Hit"/>) and the destroy routine every destruction runs through:
///   hit            the routine starts inside the hit, marks the content destroying, raises onChipCrush
///   one frame      onSlotContentPrepareToDestroy (goals count here), the content holds gravity,
///                  its destroying effect plays
///   0.05 s         the content's own Destroying routine runs and is waited for
///   end            gravity is released, the content leaves its cell(s), onSlotContentDestroyed and
///                  onSomeContentDestroyed are raised, the content is killed
/// </summary>
public abstract class ISlotContent : ILiveContent, ISounded, IAnimated
{
    /// <summary>Short name of the template (the level-complete bonus counts bombs by it).</summary>
    public string shortName = "";

    /// <summary>The match step the content was made in; it is not hit by that step (see <see cref="LevelRule.matchDate"/>).</summary>
    [Runtime] public int birthDate = -1;

    /// <summary>The cell the content belongs to (the anchor cell of a multi-cell content).</summary>
    [Runtime] public Slot? slot;

    /// <summary>
    /// A level extension put it into its cell (a conveyor belt's mark) and puts it there again whenever the board is
    /// built: the running level's snapshot leaves it out of the cell, so that a board built from it has it once.
    /// </summary>
    [Runtime] public bool placedByExtension;

    /// <summary>The content's named clips and sounds, found on its object at initialisation; either may be absent.</summary>
    [Runtime] public ContentAnimator? animator;
    [Runtime] public ContentSound? sound;

    /// <summary>The effect template played when the content is destroyed; optional.</summary>
    public IEffect? destroyingEffect;

    /// <summary>The context of the last hit that passed the checks of the hit rule.</summary>
    [Runtime] public HitContext? context;

    /// <summary>
    /// While this list is not empty nothing falls anywhere. Contents add themselves while they are destroyed,
    /// mixes and strike effects while they run. It may hold dead entries; <see cref="IsGravityLocked"/> drops them.
    /// </summary>
    public static List<ILiveContent> gravityLockers => _gravityLockersOfWorld.Value;
    static readonly PerWorldValue<List<ILiveContent>> _gravityLockersOfWorld = new(() => new List<ILiveContent>());

    /// <summary>
    /// Whether some live object holds gravity. Entries whose object is gone (killed with a level left in the middle
    /// of a flight) are dropped on the way, so they never hold it.
    /// </summary>
    public static bool IsGravityLocked() => IsGravityLockedIn(World.Current);

    /// <summary><see cref="IsGravityLocked"/> in the given world.</summary>
    internal static bool IsGravityLockedIn(World world)
    {
        var lockers = _gravityLockersOfWorld.In(world);
        if (lockers.Count == 0) return false;
        for (int i = lockers.Count - 1; i >= 0; i--)
            if (!lockers[i].IsAlive()) lockers.RemoveAt(i);
        return lockers.Count > 0;
    }

    bool _destroying;
    [Setting] protected bool _fallingToNear;
    bool _isActive = true;

    public ILayered? layered => this as ILayered;
    public IDestroyable? destroyable => this as IDestroyable;
    public IColored? colored => this as IColored;

    /// <summary>A content that falls only into a neighbouring cell, never across a hole.</summary>
    public bool FallingToNear => _fallingToNear;

    /// <summary>The content's own active flag; mixes switch it off for the chips they consume.</summary>
    public bool IsActive
    {
        get => _isActive;
        set => _isActive = value;
    }

    /// <summary>The content has a cell, that cell is in play and the content's own flag is set.</summary>
    public bool isActiveContent => slot.IsAlive() && slot!.isActiveSlot && _isActive;

    public virtual bool destroying => _destroying;

    /// <summary>Marks the content as being destroyed without a hit (a bomb that a mix sets off runs its own end).</summary>
    protected internal void MarkDestroying() => _destroying = true;

    protected internal override void Initialize()
    {
        base.Initialize();
        animator = GetComponent<ContentAnimator>();
        sound = GetComponent<ContentSound>();
        animator?.Play("Awake");
        sound?.Play("Awake");
    }

    protected internal override void OnKill()
    {
        gravityLockers.RemoveRef(this);
        base.OnKill();
    }

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        // Destroyed while its cell still holds it: the cell is empty from now on without having been told.
        if (this is IBigObject) FallWatch.LinksChanged();
        else if (slot is { IsDestroyed: false } cell && cell.Holds(this)) cell.ContentChanged();
    }

    public virtual void OnPress()
    {
        animator?.Play("Press");
        sound?.Play("Press");
    }

    public virtual void OnUnpress()
    {
        animator?.Play("Unpress");
        sound?.Play("Unpress");
    }

    public virtual void OnStartDestroying() { }

    public virtual void OnEndDestroying() { }

    /// <summary>
    /// The hit rule. Returns the score points the hit earned; whoever hits adds them to the score.
    /// An ordinary hit takes one layer off a layered content; a full hit (or the last layer) starts the
    /// destruction of a destroyable content.
    /// </summary>
    public virtual int Hit(HitContext? context, bool full)
    {
        if (!isActiveContent)
            return 0;
        var rule = SessionInfo.current?.rule;
        if (rule.IsAlive() && birthDate >= rule!.matchDate)
            return 0;
        var asDestroyable = destroyable;
        if (asDestroyable is not null && destroying)
            return 0;
        this.context = context;
        var asLayered = layered;
        if (asLayered is not null && !full)
        {
            asLayered.Layer = asLayered.Layer - 1;
            if (asLayered.Layer > 0)
            {
                asLayered.OnChangeLayer(asLayered.Layer);
                return asLayered.DestroyLayerReward;
            }
        }
        if (asDestroyable is null)
            return 0;
        // The routine runs up to its first wait inside this call, so the content is destroying on return.
        StartRoutine(DestroyRoutine());
        return asDestroyable.destroyReward;
    }

    IEnumerator DestroyRoutine()
    {
        var asDestroyable = destroyable;
        if (asDestroyable is null || destroying)
            yield break;
        if (slot.IsAlive() && slot!.isPressed)
            slot.OnUnpress();
        _destroying = true;
        Project.onChipCrush.Invoke();
        OnStartDestroying();
        yield return null;

        Project.onSlotContentPrepareToDestroy.Invoke(this);
        gravityLockers.Add(this);
        PlayDestroyingEffect();
        yield return new WaitForSeconds(0.05f);
        yield return asDestroyable.Destroying();

        gravityLockers.RemoveRef(this);
        OnEndDestroying();
        if (slot.IsAlive())
        {
            if (this is IBigObject big)
                foreach (var cell in big.GetSlots())
                    cell.DetachContent(this);
            else
                slot!.DetachContent(this);
        }
        Project.onSlotContentDestroyed.Invoke(this);
        Project.onSomeContentDestroyed.Invoke();
        Kill();
    }

    /// <summary>Places the content in the cell: a child of the cell at its centre, scale one, attached.</summary>
    public void Setup(Slot slot)
    {
        Transform.SetParent(slot.Transform);
        Transform.LocalPosition = System.Numerics.Vector3.Zero;
        Transform.LocalScale = System.Numerics.Vector3.One;
        this.slot = slot;
        slot.AttachContent(this);
    }

    /// <summary>Kills the content at once, without events; with <paramref name="destroy"/> its destroying effect plays first.</summary>
    public void Hide(bool destroy)
    {
        if (destroy)
            PlayDestroyingEffect();
        Kill();
    }

    /// <summary>Plays the destroying effect at the content's place, in its colour.</summary>
    public void PlayDestroyingEffect()
    {
        if (!destroyingEffect.IsAlive())
            return;
        var effect = Content.Emit(destroyingEffect);
        if (!effect.IsAlive())
            return;
        effect!.Transform.Position = Transform.Position;
        if (colored is { } asColored)
            effect.Repaint(asColored.color);
        OnCreateDestroyingEffect(effect);
        effect.Play();
    }

    /// <summary>Called with the new destroying effect before it plays.</summary>
    public virtual void OnCreateDestroyingEffect(IEffect effect) { }

    /// <summary>Sets the colour of a coloured content and recolours every colour setter under it, inactive ones included.</summary>
    public static void Repaint(ISlotContent content, ItemColor color)
    {
        if (content is not IColored asColored)
            return;
        asColored.color = color;
        var setters = Scratch<SetSpriteColor>.Take();
        content.SceneObject.CollectInChildren(setters, true);
        foreach (var setter in setters)
            setter.SetColor(color, false);
        Scratch<SetSpriteColor>.GiveBack(setters);
    }

    /// <summary>The clip names the content plays, for template checks.</summary>
    public virtual IEnumerable<string> GetAnimationNames() => Names(withPressed: true);

    /// <summary>The sound names the content plays, for template checks.</summary>
    public virtual IEnumerable<string> GetSoundNames() => Names(withPressed: false);

    IEnumerable<string> Names(bool withPressed)
    {
        yield return "Awake";
        if (this is IChip)
            yield return "Landing";
        yield return "Flashing";
        if (this is IDestroyable)
        {
            yield return "Destroying";
            if (this is ILayered)
                yield return "LayerDown";
        }
        if (this is IColored asColored && ItemColorUtils.IsColored(asColored.color))
        {
            yield return "Unpress";
            yield return "Press";
            if (withPressed)
                yield return "Pressed";
        }
    }

    /// <summary>Writes the content's own state into its snapshot element.</summary>
    public abstract void Serialize(XElement element);

    /// <summary>Reads a snapshot element back into the content's level-file record (called on the template).</summary>
    public abstract void Deserialize(XElement element, SlotContent info);
}
