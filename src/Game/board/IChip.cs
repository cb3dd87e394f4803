using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// Base of chips: at most one per cell, under the cell's blocks and above its modifiers. Every chip runs its
/// fall routine from the moment it is spawned (<see cref="ContentFall"/>).
/// </summary>
public abstract class IChip : ISlotContent, IFallingContent
{
    public const float maxImpuls = ContentFall.maxImpuls;
    public const float minImpuls = ContentFall.minImpuls;

    /// <summary>Chips that are busy; the chain rule starts no chain while this is not empty.</summary>
    public static List<IChip> busyList => _busyListOfWorld.Value;
    static readonly PerWorldValue<List<IChip>> _busyListOfWorld = new(() => new List<IChip>());

    /// <summary>The fall speed.</summary>
    [Runtime] public float velocity;
    /// <summary>True while the fall routine moves the chip.</summary>
    [Runtime] public bool falling;
    /// <summary>The explosion impulse; the fall routine turns it into a wobble.</summary>
    [Runtime] public Vector3 impuls;
    /// <summary>Whether the chip plays its landing when it next comes to rest (set on every move).</summary>
    [Runtime] public bool toLand = true;

    bool _changeRenderersLayer;
    SpriteRenderer[]? _renderers;
    int[]? _defaultRenderersID;
    bool _flashing;

    protected internal override void Initialize()
    {
        base.Initialize();
        StartRoutine(ChipPhysics());
    }

    protected internal override void OnKill()
    {
        StopFlashingListener();
        StopCountingFall();
        base.OnKill();
    }

    protected internal override void OnDestroy()
    {
        StopCountingFall();
        base.OnDestroy();
    }

    /// <summary>A chip that goes while it falls leaves the world's count of falling chips.</summary>
    void StopCountingFall()
    {
        if (!falling) return;
        falling = false;
        FallWatch.ChipFalling(World, false);
    }

    /// <summary>The chip's fall routine.</summary>
    public System.Collections.IEnumerator ChipPhysics() => ContentFall.Run(this);

    public virtual void OnLand()
    {
        animator?.Play("Landing");
        if (isActiveContent)
            sound?.Play("Landing");
    }

    /// <summary>Pushes the chips around a point away from it (a negative force pulls them towards it); undead blockers stand firm.</summary>
    public static void Explode(Vector3 center, float radius, float force)
    {
        float multiplier = ContentFall.Tuning.explosion_multiplier;
        // The registry itself, walked in place: a push changes no entry of it, and every ray step pushes.
        foreach (var live in ILiveContent.GetAll())
        {
            if (live is not IChip chip || chip is UndeadBlocker || !chip.isActiveContent || !chip.slot.IsAlive() || chip.slot!.block.IsAlive())
                continue;
            var d = chip.Transform.Position - center;
            float distance = d.Length();
            if (distance > radius)
                continue;
            float weight = (radius - distance) / radius;
            var push = d * (multiplier * force) * (weight * weight);
            chip.AddImpuls(push with { Z = 0f });
        }
    }

    public void AddImpuls(Vector3 push) => impuls += push;

    /// <summary>Plays the hint flashing until the playing mode next changes.</summary>
    public void Flashing()
    {
        animator?.Play("Flashing");
        sound?.Play("Flashing");
        if (_flashing)
            return;
        _flashing = true;
        Project.onPlayingModeChanged.Add(StopFlashing);
    }

    void StopFlashing(PlayingMode mode)
    {
        StopFlashingListener();
        animator?.Complete("Flashing");
    }

    void StopFlashingListener()
    {
        if (!_flashing)
            return;
        _flashing = false;
        Project.onPlayingModeChanged.Remove(StopFlashing);
    }

    /// <summary>Moves the chip's sprites to another sorting layer ("UI" while a new chip drops in).</summary>
    public void ChangeRenderersLayer(string layerName)
    {
        _changeRenderersLayer = true;
        if (_renderers is null)
        {
            var renderers = Scratch<SpriteRenderer>.Take();
            SceneObject.CollectInChildren(renderers);
            _renderers = renderers.ToArray();
            Scratch<SpriteRenderer>.GiveBack(renderers);
            _defaultRenderersID = new int[_renderers.Length];
            for (int i = 0; i < _renderers.Length; i++) _defaultRenderersID[i] = _renderers[i].sortingLayerID;
        }
        int id = SortingLayers.IdOf(layerName);
        foreach (var renderer in _renderers)
            if (renderer.IsAlive()) renderer.sortingLayerID = id;
    }

    /// <summary>Puts the sprites back on their own sorting layers.</summary>
    public void RevertRenderersLayer()
    {
        _changeRenderersLayer = false;
        if (_renderers is null || _defaultRenderersID is null)
            return;
        for (int i = 0; i < _renderers.Length; i++)
            if (_renderers[i].IsAlive()) _renderers[i].sortingLayerID = _defaultRenderersID[i];
    }

    public void HideRenderers() => SetRenderersEnabled(false);

    public void ShowRenderers() => SetRenderersEnabled(true);

    void SetRenderersEnabled(bool enabled)
    {
        foreach (var renderer in GetComponentsInChildren<SpriteRenderer>(true))
            renderer.Enabled = enabled;
    }

    /// <summary>Takes the chip out of its cell.</summary>
    public void ParentRemove()
    {
        if (slot.IsAlive())
            slot!.chip = null;
    }

    ISlotContent IFallingContent.Content => this;
    float IFallingContent.Velocity { get => velocity; set => velocity = value; }
    bool IFallingContent.Falling
    {
        get => falling;
        set
        {
            if (value == falling) return;
            falling = value;
            FallWatch.ChipFalling(World, value);
        }
    }
    Vector3 IFallingContent.Impuls { get => impuls; set => impuls = value; }
    bool IFallingContent.ToLand { get => toLand; set => toLand = value; }
    bool IFallingContent.StepsBackToBack => true;

    void IFallingContent.OnRest()
    {
        if (_changeRenderersLayer)
            RevertRenderersLayer();
    }

    void IFallingContent.OnLand() => OnLand();
}
