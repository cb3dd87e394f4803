using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// A part of the overlay shown or hidden as a whole, with an optional show clip and hide clip played by the clip
/// player on its object. While any panel's clip routine runs, <see cref="uiAnimation"/> is above 0 and page changes
/// are refused. The clips run by real time, so they move while the game's time scale is 0.
/// A panel that is deactivated, disabled or destroyed while its clip runs gives its share of the lock back.
/// </summary>
public sealed class CPanel : Component
{
    sealed class Counter { public int value; }

    static readonly PerWorld<Counter> _uiAnimation = new(static () => new Counter());

    /// <summary>The number of panels whose clip routine runs.</summary>
    public static int uiAnimation => _uiAnimation.Value.value;

    /// <summary>A frozen panel is not hidden by page changes; cleared each time the panel's object becomes active.</summary>
    public bool freez;
    [Runtime] bool _isPlaying;
    /// <summary>The hide clip's name; empty hides at once.</summary>
    public string hide = "";
    /// <summary>The show clip's name; empty shows at once.</summary>
    public string show = "";
    /// <summary>The clip of the last visibility change.</summary>
    [Runtime] public string currentClip = "";
    [Runtime] public Animation? anim;

    /// <summary>This panel's clip routine runs; a change adds or removes its share of <see cref="uiAnimation"/>.</summary>
    public bool isPlaying
    {
        get => _isPlaying;
        set
        {
            if (_isPlaying == value) return;
            _isPlaying = value;
            _uiAnimation.Value.value += value ? 1 : -1;
        }
    }

    protected internal override void Awake() => anim = GetComponent<Animation>();

    protected internal override void OnEnable() => freez = false;

    protected internal override void OnDisable()
    {
        // The routine stops with the object; the lock must not outlive it.
        if (!_isPlaying) return;
        StopAllRoutines();
        if (anim.IsAlive()) anim!.Stop();
        isPlaying = false;
    }

    public void SetVisible(bool visible, bool immediate)
    {
        if (SceneObject.ActiveSelf == visible) return;
        currentClip = "";
        if (visible)
        {
            SceneObject.SetActive(true);
            if (string.IsNullOrEmpty(show)) return;
            currentClip = show;
        }
        else
        {
            if (string.IsNullOrEmpty(hide))
            {
                SceneObject.SetActive(false);
                return;
            }
            currentClip = hide;
        }
        if (!immediate)
        {
            Play(currentClip);
            return;
        }
        if (anim.IsAlive() && anim![currentClip] is { } state)
        {
            state.enabled = true;
            state.time = state.length;
            anim.Sample();
            state.enabled = false;
        }
        SceneObject.SetActive(visible);
    }

    public void Play(string clip)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        StartRoutine(PlayClipRoutine(clip));
    }

    /// <summary>Plays the clip unless this panel's clip routine already runs.</summary>
    public void PlayClip(string clip)
    {
        if (!_isPlaying) Play(clip);
    }

    IEnumerator PlayClipRoutine(string clip)
    {
        isPlaying = true;
        var state = anim.IsAlive() ? anim![clip] : null;
        if (state is not null)
        {
            anim!.Play(clip);
            state.time = 0f;
            while (state.time < state.length)
            {
                state.enabled = true;
                state.time += Math.Min(World.Time.unscaledDeltaTime, World.Time.maximumDeltaTime);
                anim.Sample();
                state.enabled = false;
                yield return null;
            }
            anim.Stop();
        }
        isPlaying = false;
        if (clip == hide) SceneObject.SetActive(false);
    }
}
