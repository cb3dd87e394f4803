namespace Qelvar.GameCore;

/// <summary>
/// Runs the object's default clip at a set speed from a set point of it; with <see cref="realTimeScale"/> the clip
/// moves by real time only, whatever the game's time scale.
/// </summary>
public sealed class AnimationSpeed : Component
{
    public float speed = 1f;
    /// <summary>Where the clip starts, as a share of its length.</summary>
    public float offset;
    public bool realTimeScale;

    Animation? _anim;
    string? _state;

    public Animation? anim => _anim;
    /// <summary>The name of the default clip.</summary>
    public string? state => _state;

    protected internal override void Start()
    {
        _anim = GetComponent<Animation>();
        _state = _anim?.clip?.name;
        if (_state is null || _anim![_state] is not { } s) return;
        s.speed = speed;
        s.time = offset * s.length;
    }

    protected internal override void Update()
    {
        if (!realTimeScale || _anim is null || _state is null || _anim[_state] is not { } s) return;
        _anim.Enabled = true;
        s.time += World.Time.unscaledDeltaTime * speed;
        _anim.Sample();
        _anim.Enabled = false;
    }
}
