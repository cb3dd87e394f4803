using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// A building or decoration of the home: it shows exactly one of its named states. A change swaps the pictures at
/// once or cross-fades them over one second (by the new state's animation type); a change asked for while a
/// cross-fade runs waits behind it (only the latest one waiting is kept). Each state says whether the object
/// occupies its tiles and whether a long press opens the state chooser.
/// </summary>
public sealed class IsoStaticFieldObject : IsoFieldObject, IMouseDownHandler
{
    [Setting] int _currentState;
    public List<IsoState> _states = new();

    [Runtime] IsoStaticObjectStateAnimation? _animation;
    [Runtime] IsoStaticObjectStateAnimation? _waitAnimation;
    [Runtime] Action? _stateCallback;

    /// <summary>The current state's name ("" without states).</summary>
    public string CurrentState => Current?.Name ?? "";
    public int CurrentStateId => _currentState;
    public override bool OccupyTiles => Current?.OccupyTiles ?? false;
    public bool IsInteract => Current?.IsInteract ?? false;
    public List<IsoState> GetStates() => _states;

    /// <summary>Whether a state animation is playing.</summary>
    public bool IsAnimating => _animation is not null;

    IsoState? Current => _currentState >= 0 && _currentState < _states.Count ? _states[_currentState] : null;

    protected internal override void Awake()
    {
        // The editor's state is the one shown.
        if (_states.Count > 0)
        {
            _currentState = Math.Clamp(_currentState, 0, _states.Count - 1);
            HideAllStates();
            Show(_states[_currentState]);
        }
        base.Awake();
    }

    /// <summary>Changes to the state at an index. Outside the list, or the current state: the callback runs at once, nothing changes.</summary>
    public void SetState(int id, Action? callback)
    {
        if (id < 0 || id >= _states.Count || id == _currentState)
        {
            if (id < 0 || id >= _states.Count)
                Log.Error(FormattableString.Invariant($"The home object {Name} has no state number {id}."));
            callback?.Invoke();
            return;
        }
        _currentState = Math.Clamp(_currentState, 0, _states.Count - 1);
        var from = _states[_currentState];
        var to = _states[id];
        // The change that was playing is cut short as far as its caller knows.
        var pending = _stateCallback;
        _stateCallback = callback;
        pending?.Invoke();
        var animation = new IsoStaticObjectStateAnimation(from, to);
        // The new state is current before anything reports the change as done (a swap reports it at once).
        _currentState = id;
        if (_animation is not null)
        {
            _waitAnimation = animation;
            return;
        }
        Begin(animation);
    }

    /// <summary>
    /// Changes to the state of that name (the by-index change for every state of that name, in list order). A name
    /// the object does not have changes nothing: the error is logged and the callback runs at once.
    /// </summary>
    public override void SetState(string name, Action? callback)
    {
        bool found = false;
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Name == name)
            {
                found = true;
                SetState(i, callback);
            }
        if (found) return;
        Log.Error($"The home object {Name} has no state \"{name}\".");
        callback?.Invoke();
    }

    void Begin(IsoStaticObjectStateAnimation animation)
    {
        _animation = animation;
        animation.AnimationComplete += AnimationComplete;
        animation.Play();
    }

    /// <summary>The playing animation has ended: its callback runs, then the waiting change plays, if any.</summary>
    public void AnimationComplete()
    {
        var ended = _animation;
        if (ended is not null) ended.AnimationComplete -= AnimationComplete;
        _animation = null;
        var callback = _stateCallback;
        _stateCallback = null;
        callback?.Invoke();
        if (_waitAnimation is null || _animation is not null) return;
        var next = _waitAnimation;
        _waitAnimation = null;
        // The waiting change leaves the look that is shown now (a change it replaced never played).
        if (ended is not null) next.From = ended.To;
        Begin(next);
    }

    /// <summary>
    /// Shows a saved state at once (the last state of that name), without animation, saving or a change of tiles.
    /// A name the object does not have leaves every state hidden and the index as it was.
    /// </summary>
    public void LoadState(string name)
    {
        HideAllStates();
        for (int i = _states.Count - 1; i >= 0; i--)
        {
            if (_states[i].Name != name) continue;
            Show(_states[i]);
            _currentState = i;
            return;
        }
        Log.Warning($"The home object {Name} has no saved state \"{name}\".");
    }

    /// <summary>Shows the current state alone (once the states' pictures are made).</summary>
    public void ShowCurrentState()
    {
        HideAllStates();
        if (Current is { } state) Show(state);
    }

    public void HideAllStates()
    {
        foreach (var s in _states)
            if (s.RenderersState.IsAlive()) s.RenderersState!.SceneObject.SetActive(false);
    }

    static void Show(IsoState state)
    {
        if (!state.RenderersState.IsAlive()) return;
        IsoStaticObjectStateAnimation.SetAlpha(state, 1f);
        state.RenderersState!.SceneObject.SetActive(true);
    }

    /// <summary>A press on an object whose state is interactive starts the long press of the lobby camera's clicker.</summary>
    public void OnMouseDown()
    {
        if (!IsInteract) return;
        var clicker = ComponentProvider.Instance?.GetCachedComponent(typeof(ObjectClicker)) as ObjectClicker ?? World.FindObjectOfType<ObjectClicker>();
        clicker?.HoldStart(this);
    }
}

/// <summary>
/// One change of a home object from a state to another: a swap of their pictures, or a one-second cross-fade on
/// the shared routine runner that starts a frame after it is asked for and follows an ease-in-out curve.
/// <see cref="AnimationComplete"/> is raised when it ends (within <see cref="Play"/> for a swap).
/// </summary>
public sealed class IsoStaticObjectStateAnimation
{
    public const float AnimationTime = 1f;
    const float DepthNudge = 0.0001f;

    static readonly AnimationCurve Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    IsoState? _currentState;
    readonly IsoState? _nextState;

    public IsoStaticObjectStateAnimation(IsoState? current, IsoState? next)
    {
        _currentState = current;
        _nextState = next;
    }

    /// <summary>The state it changes from (set again when it waited behind another change).</summary>
    public IsoState? From
    {
        get => _currentState;
        set => _currentState = value;
    }

    public IsoState? To => _nextState;

    public event Action? AnimationComplete;

    public void Play()
    {
        if (_nextState?.AnimationType == ObjectAnimationType.Alpha)
        {
            var runner = RoutineRunner.Instance;
            if (runner is not null)
            {
                runner.RunRoutine(FadeInAnimation(_currentState, _nextState));
                return;
            }
            Log.Warning("No routine runner for the cross-fade of " + _nextState.Name + ": the pictures swap at once.");
        }
        NoneAnimation(_currentState, _nextState);
    }

    /// <summary>The pictures swap at once and the change is done.</summary>
    public void NoneAnimation(IsoState? current, IsoState? next)
    {
        if (current?.RenderersState.IsAlive() == true) current.RenderersState!.SceneObject.SetActive(false);
        if (next?.RenderersState.IsAlive() == true)
        {
            SetAlpha(next, 1f);
            next.RenderersState!.SceneObject.SetActive(true);
        }
        AnimationCompleted();
    }

    /// <summary>The cross-fade: the new pictures fade in just behind the old ones as those fade out.</summary>
    public IEnumerator FadeInAnimation(IsoState? current, IsoState? next)
    {
        yield return null;
        float elapsed = 0f;
        SetAlpha(current, 1f);
        SetAlpha(next, 0f);
        var nextObject = next?.RenderersState.IsAlive() == true ? next.RenderersState!.Transform : null;
        var currentObject = current?.RenderersState.IsAlive() == true ? current.RenderersState!.Transform : null;
        if (nextObject is not null)
        {
            nextObject.SceneObject.SetActive(true);
            var p = nextObject.LocalPosition;
            nextObject.LocalPosition = new System.Numerics.Vector3(p.X, p.Y, (currentObject?.LocalPosition.Z ?? p.Z) + DepthNudge);
        }
        while (elapsed < AnimationTime)
        {
            float a = Curve.Evaluate(elapsed);
            SetAlpha(current, 1f - a);
            SetAlpha(next, a);
            elapsed += Time.deltaTime;
            yield return null;
        }
        SetAlpha(current, 0f);
        SetAlpha(next, 1f);
        if (currentObject is not null)
        {
            currentObject.SceneObject.SetActive(false);
            if (nextObject is not null)
            {
                var p = nextObject.LocalPosition;
                nextObject.LocalPosition = p with { Z = p.Z - DepthNudge };
            }
        }
        AnimationCompleted();
    }

    public void AnimationCompleted() => AnimationComplete?.Invoke();

    /// <summary>Sets the alpha of every picture of the state, keeping red, green and blue.</summary>
    public static void SetAlpha(IsoState? state, float alpha)
    {
        if (state?.RenderersState.IsAlive() != true) return;
        foreach (var r in state.RenderersState!.SpritesList)
        {
            if (!r.IsAlive()) continue;
            var c = r.color;
            c.a = alpha;
            r.color = c;
        }
    }
}
