using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// A short-lived visual object spawned from a template (an explosion, a splash, a flying score): placed,
/// optionally recoloured, started once by <see cref="Play"/> (or by itself at its first frame) and, unless
/// <see cref="killAfterLifetime"/> is off, killed as soon as it is complete.
/// Life: spawned (Initialize) -> started (active, launched, kill routine running) -> complete -> killed.
/// </summary>
public abstract class IEffect : ILiveContent
{
    /// <summary>Kill the effect once it is complete.</summary>
    public bool killAfterLifetime = true;

    ContentSound? _sound;
    ContentAnimator? _animator;
    bool _isStarted;

    /// <summary>The named-sound component of the effect's own object, found at spawn.</summary>
    public ContentSound? sound => _sound;
    /// <summary>The named-animation component of the effect's own object, found at spawn.</summary>
    public ContentAnimator? animator { get => _animator; protected set => _animator = value; }
    public bool isStarted => _isStarted;

    protected internal override void Initialize()
    {
        _sound = GetComponent<ContentSound>();
        _animator = GetComponent<ContentAnimator>();
    }

    public abstract bool IsComplete();

    protected abstract void Launch();

    /// <summary>Starts the effect once; later calls do nothing.</summary>
    public void Play()
    {
        if (_isStarted) return;
        SceneObject.SetActive(true);
        GetComponent<TrailRenderer>()?.Clear();
        _isStarted = true;
        Launch();
        if (killAfterLifetime) StartRoutine(KillTimer());
        if (Transform.Parent is null && FieldAssistant.main?.sceneFolder is { } folder && folder.IsAlive())
            Transform.SetParent(folder.Transform, true);
    }

    protected internal override void Start() => Play();

    /// <summary>Recolours every colour setter of the effect and its children, inactive ones too (alpha kept).</summary>
    public void Repaint(ItemColor color)
    {
        foreach (var setter in GetComponentsInChildren<SetSpriteColor>(true))
            setter.SetColor(color, false);
    }

    /// <summary>Kills the effect once it is complete; the first check is made at once.</summary>
    public IEnumerator KillTimer()
    {
        while (!IsComplete()) yield return null;
        Kill();
    }
}

/// <summary>An effect that is complete when its animator leaves a state marked with <see cref="EndAnimatorControllerEffect"/>.</summary>
public class AnimatorControllerEffect : IEffect
{
    bool _isPlay;

    public bool isPlay => _isPlay;

    protected override void Launch() => _isPlay = true;

    public override bool IsComplete() => !_isPlay;

    public void EndPlay() => _isPlay = false;
}

/// <summary>Marks the animator states whose end means that the effect on the animator's object is over.</summary>
public sealed class EndAnimatorControllerEffect : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.GetComponent<AnimatorControllerEffect>()?.EndPlay();
}

/// <summary>An effect that plays its clip "Effect" and is complete when no clip plays.</summary>
public class AnimationEffect : IEffect, IAnimated
{
    public const string clipName = "Effect";

    protected internal override void Initialize()
    {
        animator = GetComponent<ContentAnimator>();
        base.Initialize();
    }

    protected override void Launch()
    {
        if (animator is null) Initialize();
        animator?.Play(clipName);
    }

    public override bool IsComplete() => animator is null || !animator.IsPlaying();

    public IEnumerable<string> GetAnimationNames()
    {
        yield return clipName;
    }
}

/// <summary>
/// An effect that plays every particle system of its object and children (stopped ones with one shared seed)
/// and is complete by the clock once the longest of them has run (main duration + start lifetime), in scaled time.
/// </summary>
public class ParticleEffect : IEffect, ISounded
{
    float _deathTime;

    /// <summary>The scaled game time at which the effect counts as complete.</summary>
    public float deathTime => _deathTime;

    protected override void Launch()
    {
        sound?.Play("Destroying");
        int seed = HostRandom.LooksRange(int.MinValue, int.MaxValue);
        float longest = 0f;
        foreach (var t in Utils.AndAllChild(Transform, true))
        {
            var system = t.SceneObject.GetComponent<ParticleSystem>();
            if (system is null) continue;
            if (!system.isPlaying)
            {
                system.randomSeed = unchecked((uint)seed);
                system.Play();
            }
            longest = Math.Max(longest, GetDuration(system));
        }
        _deathTime = World.Time.time + longest;
    }

    public override bool IsComplete() => World.Time.time >= _deathTime;

    public static float GetDuration(ParticleSystem system) => system.main.duration + system.main.startLifetimeMultiplier;

    public IEnumerable<string> GetSoundNames()
    {
        yield return "Destroying";
    }
}
