using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// A person of the home. Quests make it walk to a tile along a route of the field, turn on the spot, look in a
/// direction, play a named animation, jump to a tile (with or without a fade) and appear or vanish with a fade.
/// It never occupies tiles. Its heading is the turn of <see cref="_rotationBody"/> about the vertical axis, in
/// degrees in [0, 360); a direction (dx, dy) of the field has the heading -atan2(dy, dx).
/// A person is at rest, turning before a walk, walking, turning on the spot or playing a named animation; each new
/// command first settles what it would cut short, so every callback handed to a person runs exactly once.
/// Animator contract: the bool "Walk", the triggers "LeftTurn" and "RightTurn", the state "Idle", and any trigger a
/// quest names for <see cref="ShowAnimation"/>; turn states carry <see cref="PersonEndTurnAnimation"/>, states that
/// end a named animation <see cref="PersonCompleteAnimation"/>.
/// </summary>
public sealed class IsoPersonFieldObject : IsoFieldObject
{
    public const float FADE_TIME = 1f;
    /// <summary>A walk whose first step keeps the heading within this many degrees starts without a turn.</summary>
    public const float WalkTurnThreshold = 5f;
    /// <summary>A look within this many degrees of the heading needs no turn.</summary>
    public const float LookTurnThreshold = 1f;

    /// <summary>The child that turns: the heading is its rotation about the vertical axis.</summary>
    public Transform? _rotationBody;
    /// <summary>Walking speed in tile lengths per second.</summary>
    public float _moveSpeed = 1f;
    public Animator? _animator;
    public Transform? _cloudTarget;
    public Transform? _followTarget;
    /// <summary>The person's materials: fades change the alpha of their colour ("_Color"). Its renderers' own ones when empty.</summary>
    public List<Material> _material = new();

    [Runtime] Vector3 _previousPosition;
    [Runtime] Spline? _walkTweenSpline;
    [Runtime] float _walkRouteDistance;
    [Runtime] Action? _walkCallback;
    [Runtime] float _walkStartTurnAngel, _walkEndTurnAngel;
    [Runtime] Action? _animationCallback;
    [Runtime] Action? _rotationCallback;
    [Runtime] bool _onlyRotation;
    [Runtime] Vector2 _curDstPosition;
    [Runtime] TweenHandle? _walkTween;
    [Runtime] bool _turnBeforeWalk;
    [Runtime] float _lastStepHeading;

    static readonly Action NoCallback = static () => { };

    public override bool OccupyTiles => false;

    public Transform? CloudTarget => _cloudTarget;
    public Transform? FollowTarget => _followTarget;

    /// <summary>Whether a walk is under way (the turn before it included).</summary>
    public bool IsWalking => _walkCallback is not null;

    /// <summary>The heading in degrees, in [0, 360).</summary>
    public float Heading
    {
        get => _rotationBody.IsAlive() ? _rotationBody!.LocalEulerAngles.Y : 0f;
        set
        {
            if (_rotationBody.IsAlive()) _rotationBody!.LocalEulerAngles = new Vector3(0f, NormalizeAngle(value), 0f);
        }
    }

    /// <summary>The isometric (x, y) of the person.</summary>
    public Vector2 IsoPosition => Placement.IsAlive() ? new Vector2(Placement!.position.X, Placement.position.Y) : Vector2.Zero;

    protected internal override void Awake()
    {
        if (_material.Count == 0)
            foreach (var r in GetComponentsInChildren<Renderer>(true))
                _material.Add(r.material);
        base.Awake();
    }

    /// <summary>An angle brought into [0, 360).</summary>
    public static float NormalizeAngle(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0f) degrees += 360f;
        return degrees >= 360f ? 0f : degrees;
    }

    /// <summary>The heading of a step of the field, in [0, 360).</summary>
    public static float HeadingOf(float dx, float dy) => NormalizeAngle(MathF.Atan2(dy, dx) * -57.29578f);

    /// <summary>The smallest turn between two headings, in degrees (0 to 180).</summary>
    public static float TurnBetween(float a, float b)
    {
        float d = MathF.Abs(NormalizeAngle(b - a));
        return d > 180f ? 360f - d : d;
    }

    /// <summary>The turn trigger from one heading to another: "LeftTurn" or "RightTurn".</summary>
    public static string TurnTrigger(float start, float end) =>
        (end > start && end - start > 180f) || (end <= start && start - end < 180f) ? "LeftTurn" : "RightTurn";

    /// <summary>Puts the person at isometric (x, y, 0) at once.</summary>
    public void PlaceAt(float x, float y)
    {
        if (!Placement.IsAlive()) return;
        Placement!.position = new Vector3(x, y, 0f);
        Placement.FixScreenPosition();
    }

    // ---- walking ----

    /// <summary>Walks to a tile along the field's route; the callback runs when the walk ends (at once when there is nowhere to go).</summary>
    public void Move(Vector2 dstPos, Action? callback)
    {
        if (_walkCallback is not null) FinishWalkNow(faceLastStep: true);
        var field = _isoField ?? IsoField.Find();
        if (field is null)
        {
            Log.Error($"{Name} can't walk: there is no home field.");
            callback?.Invoke();
            return;
        }
        var route = field.BuildRoute(IsoPosition, dstPos);
        _walkRouteDistance = field.CalculateDistance(route);
        if (route.Count == 0)
        {
            Log.Error("Wrong Route");
            callback?.Invoke();
            return;
        }
        if (route.Count == 1)
        {
            callback?.Invoke();
            return;
        }
        SettleRotation();
        _walkCallback = callback ?? NoCallback;
        _curDstPosition = dstPos;
        _onlyRotation = false;

        var points = new List<Vector3>(route.Count);
        foreach (var t in route) points.Add(Placement!.IsoToScreen(new Vector3(t.X, t.Y, 0f)));
        _walkTweenSpline = MakeSpline(points);
        var first = new Vector3(route[1].X - route[0].X, route[1].Y - route[0].Y, 0f);
        var p = Placement!.position;
        _previousPosition = new Vector3(p.X, p.Y, 0f) - first;
        _lastStepHeading = HeadingOf(route[^1].X - route[^2].X, route[^1].Y - route[^2].Y);
        PersonRotation(route[0], route[1]);
    }

    /// <summary>A path through the route's screen points, its ends their own controls, walked at constant speed.</summary>
    public static Spline MakeSpline(IReadOnlyList<Vector3> positionsList) => new(positionsList);

    /// <summary>Turns towards the first step; the walk starts when the turn ends (at once when it needs no turn).</summary>
    void PersonRotation(Tile p1, Tile p2)
    {
        _walkStartTurnAngel = Heading;
        _walkEndTurnAngel = HeadingOf(p2.X - p1.X, p2.Y - p1.Y);
        if (TurnBetween(_walkStartTurnAngel, _walkEndTurnAngel) < WalkTurnThreshold)
        {
            WalkAnimation();
            return;
        }
        var trigger = TurnTrigger(_walkStartTurnAngel, _walkEndTurnAngel);
        // A hidden person's animator does not run: it turns at once.
        if (!SceneObject.ActiveInHierarchy || !HasTrigger(trigger))
        {
            Heading = _walkEndTurnAngel;
            WalkAnimation();
            return;
        }
        _turnBeforeWalk = true;
        _animator!.SetTrigger(trigger);
    }

    void WalkAnimation()
    {
        _turnBeforeWalk = false;
        _animator?.SetBool("Walk", true);
        float duration = _moveSpeed > 0f ? _walkRouteDistance / _moveSpeed : 0f;
        _walkTween = Tween.Value(0f, 1f, duration, OnTweenUpdate, this).OnComplete(OnWalkTweenComplete);
    }

    /// <summary>One frame of the walk: the spline's point, the person's drawing depth as z, the heading of the way it went.</summary>
    public void OnTweenUpdate(float val)
    {
        if (_walkTweenSpline is null || !Placement.IsAlive()) return;
        var p = _walkTweenSpline.Evaluate(val);
        Transform.Position = new Vector3(p.X, p.Y, Placement!.Depth);
        var iso = Placement.position;
        var delta = iso - _previousPosition;
        if (delta.X * delta.X + delta.Y * delta.Y > 1e-8f) Heading = HeadingOf(delta.X, delta.Y);
        _previousPosition = iso;
    }

    /// <summary>The walk's end: the person stands on the destination tile facing along the last step, "Walk" is cleared and the walk's callback runs.</summary>
    public void OnWalkTweenComplete()
    {
        _walkTween = null;
        _walkEndTurnAngel = _lastStepHeading;
        EndWalk();
    }

    /// <summary>Cuts the walk short (the turn before it included): the person is put on the destination at once.</summary>
    void FinishWalkNow(bool faceLastStep)
    {
        var tween = _walkTween;
        _walkTween = null;
        tween?.Kill();
        if (faceLastStep) _walkEndTurnAngel = _lastStepHeading;
        EndWalk();
    }

    void EndWalk()
    {
        _turnBeforeWalk = false;
        PlaceAt(MathF.Round(_curDstPosition.X, MidpointRounding.ToEven), MathF.Round(_curDstPosition.Y, MidpointRounding.ToEven));
        Heading = _walkEndTurnAngel;
        _animator?.SetBool("Walk", false);
        var callback = _walkCallback;
        _walkCallback = null;
        callback?.Invoke();
    }

    // ---- jumps and turns ----

    /// <summary>Puts the person at isometric (x, y, 0) at once, then calls back. A walk under way goes on.</summary>
    public void Teleport(Vector2 dstPos, Action? callback)
    {
        PlaceAt(dstPos.X, dstPos.Y);
        callback?.Invoke();
    }

    /// <summary>Fades out, jumps, fades in, then calls back. A hidden person can't fade: it jumps, the error is logged and it calls back at once.</summary>
    public void FadeTeleport(Vector2 dstPos, Action? callback)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            Log.Error(FormattableString.Invariant($"{Name} is hidden and can't fade to ({dstPos.X}, {dstPos.Y}): it is put there without a fade."));
            Teleport(dstPos, callback);
            return;
        }
        StartRoutine(FadeTeleportRoutine(dstPos, callback));
    }

    public IEnumerator FadeTeleportRoutine(Vector2 dstPos, Action? callback)
    {
        yield return FadeOut(null);
        Teleport(dstPos, null);
        yield return FadeIn(null);
        callback?.Invoke();
    }

    /// <summary>Sets the heading to -angel at once, then calls back.</summary>
    public void RotatePerson(float angel, Action? callback)
    {
        Heading = -angel;
        callback?.Invoke();
    }

    /// <summary>Turns on the spot to the heading -angel with a turn animation; the callback runs when the turn ends.</summary>
    public void LookAt(float angel, Action? callback)
    {
        _walkStartTurnAngel = Heading;
        _walkEndTurnAngel = -angel;
        if (_walkCallback is not null) FinishWalkNow(faceLastStep: false);
        SettleRotation();
        _walkEndTurnAngel = NormalizeAngle(_walkEndTurnAngel);
        if (TurnBetween(_walkStartTurnAngel, _walkEndTurnAngel) < LookTurnThreshold)
        {
            callback?.Invoke();
            return;
        }
        var trigger = TurnTrigger(_walkStartTurnAngel, _walkEndTurnAngel);
        if (!SceneObject.ActiveInHierarchy || !HasTrigger(trigger))
        {
            Heading = _walkEndTurnAngel;
            callback?.Invoke();
            return;
        }
        _rotationCallback = callback ?? NoCallback;
        _onlyRotation = true;
        _animator!.SetTrigger(trigger);
    }

    /// <summary>A turn state is playing: the heading goes the short way from the turn's start to its end.</summary>
    public void TurnAnimationRotate(float animationTime)
    {
        float t = Math.Clamp(animationTime, 0f, 1f);
        float delta = NormalizeAngle(_walkEndTurnAngel - _walkStartTurnAngel);
        if (delta > 180f) delta -= 360f;
        Heading = _walkStartTurnAngel + delta * t;
    }

    /// <summary>A turn state has ended: the walk it came before starts, or the turn on the spot calls back.</summary>
    public void EndTurnAnimation()
    {
        if (_onlyRotation)
        {
            _onlyRotation = false;
            Heading = _walkEndTurnAngel;
            var callback = _rotationCallback;
            _rotationCallback = null;
            callback?.Invoke();
            return;
        }
        if (_turnBeforeWalk && _walkCallback is not null)
        {
            Heading = _walkEndTurnAngel;
            WalkAnimation();
        }
    }

    void SettleRotation()
    {
        while (_rotationCallback is not null)
        {
            var callback = _rotationCallback;
            _rotationCallback = null;
            callback();
        }
    }

    // ---- named animations ----

    /// <summary>
    /// Plays the animation of the trigger's name; the callback runs when a state that ends it is left. A pending
    /// animation is cut short first (its callback runs, the animator goes to "Idle"). A trigger the animator does
    /// not have, or a hidden person (its animator does not run), logs an error and calls back at once.
    /// </summary>
    public void ShowAnimation(string animationName, Action? callback)
    {
        while (_animationCallback is not null)
        {
            var pending = _animationCallback;
            _animationCallback = null;
            pending();
            _animator?.Play("Idle");
        }
        if (!SceneObject.ActiveInHierarchy)
        {
            Log.Error($"{Name} is hidden and can't play \"{animationName}\".");
            callback?.Invoke();
            return;
        }
        if (!HasTrigger(animationName))
        {
            callback?.Invoke();
            return;
        }
        _animator!.SetTrigger(animationName);
        _animationCallback = callback ?? NoCallback;
    }

    /// <summary>A state that ends a named animation was left: the animation's callback runs.</summary>
    public void PersonAnimationComplete()
    {
        var callback = _animationCallback;
        _animationCallback = null;
        callback?.Invoke();
    }

    bool HasTrigger(string trigger)
    {
        if (_animator.IsAlive() && _animator!.HasTrigger(trigger)) return true;
        Log.Error($"The animator of {Name} has no trigger \"{trigger}\".");
        return false;
    }

    // ---- showing and hiding ----

    /// <summary>Shows the person and fades it in; the callback runs when it is fully shown.</summary>
    public void Show(Action? callback)
    {
        SceneObject.SetActive(true);
        StartRoutine(FadeIn(callback));
    }

    /// <summary>Settles every running action, then fades the person out and hides it; the callback runs when it is gone.</summary>
    public void Hide(Action? callback)
    {
        SettleRotation();
        while (_animationCallback is not null) PersonAnimationComplete();
        while (_walkCallback is not null) FinishWalkNow(faceLastStep: true);
        _animationCallback = null;
        _walkCallback = null;
        if (SceneObject.ActiveInHierarchy) StartRoutine(HidePerson(callback));
        else callback?.Invoke();
    }

    /// <summary>Shows or hides the person at once, fully opaque or fully clear.</summary>
    public void ActiveManage(bool active)
    {
        SceneObject.SetActive(active);
        SetAlpha(active ? 1f : 0f);
    }

    public IEnumerator HidePerson(Action? callback)
    {
        yield return FadeOut(null);
        SceneObject.SetActive(false);
        callback?.Invoke();
    }

    public IEnumerator FadeIn(Action? callback)
    {
        float elapsed = 0f;
        while (elapsed < FADE_TIME)
        {
            elapsed += Time.deltaTime;
            SetAlpha(Math.Min(elapsed, 1f));
            yield return null;
        }
        SetAlpha(1f);
        callback?.Invoke();
    }

    public IEnumerator FadeOut(Action? callback)
    {
        float elapsed = 0f;
        while (elapsed < FADE_TIME)
        {
            elapsed += Time.deltaTime;
            SetAlpha(Math.Max(1f - elapsed, 0f));
            yield return null;
        }
        SetAlpha(0f);
        callback?.Invoke();
    }

    /// <summary>The alpha of every material's colour, red, green and blue kept.</summary>
    public void SetAlpha(float alpha)
    {
        foreach (var m in _material)
        {
            var c = m.GetColor(Material.ColorProperty);
            c.a = alpha;
            m.SetColor(Material.ColorProperty, c);
        }
    }

    /// <summary>The alpha the person is drawn with now (of its first material).</summary>
    public float Alpha => _material.Count > 0 ? _material[0].GetColor(Material.ColorProperty).a : 1f;
}
