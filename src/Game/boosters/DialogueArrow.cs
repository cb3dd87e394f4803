using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// A tutorial arrow in board space that bobs towards a cell or a HUD object from one of eight directions; with
/// <see cref="Autohide"/> it removes itself in the first frame the board no longer waits for a move.
/// </summary>
public sealed class DialogueArrow : ILiveContent
{
    public enum ArrowDirection
    {
        Top = 0,
        Bottom = 1,
        Left = 2,
        Right = 3,
        TopRight = 4,
        BottomRight = 5,
        BottomLeft = 6,
        TopLeft = 7,
    }

    public SpriteRenderer? _arrowSprite;
    /// <summary>Offsets of the bob's start and end points, sideways and upwards.</summary>
    public Vector3 _arrowHDelta = new(0.6f, 0f, 0f), _arrowHTweenDelta = new(0.85f, 0f, 0f);
    public Vector3 _arrowVDelta = new(0f, 0.6f, 0f), _arrowVTweenDelta = new(0f, 0.85f, 0f);
    /// <summary>Seconds of one way of the bob.</summary>
    public float _tweenTime = 0.5f;
    [Runtime] public bool Autohide = true;
    [Runtime] public Vector3 from, to;

    /// <summary>Rotation (degrees), flips and the two bob points of a direction at the target.</summary>
    public (float rotation, bool flipX, bool flipY, Vector3 from, Vector3 to) Placement(Vector3 p, ArrowDirection direction)
    {
        Vector3 h = _arrowHDelta, ht = _arrowHTweenDelta, v = _arrowVDelta, vt = _arrowVTweenDelta;
        return direction switch
        {
            ArrowDirection.Top => (90f, false, false, p + v, p + vt),
            ArrowDirection.Bottom => (-90f, false, true, p - v, p - vt),
            ArrowDirection.Left => (0f, true, false, p - h, p - ht),
            ArrowDirection.Right => (0f, false, false, p + h, p + ht),
            ArrowDirection.TopRight => (45f, false, false, p + v + h, p + vt + ht),
            ArrowDirection.BottomRight => (-45f, false, true, p - v + h, p - vt + ht),
            ArrowDirection.BottomLeft => (-135f, false, true, p - v - h, p - vt - ht),
            _ => (135f, false, true, p + v - h, p + vt - ht),
        };
    }

    public void Show(Vector3 position, ArrowDirection direction)
    {
        var placed = Placement(position, direction);
        if (_arrowSprite.IsAlive())
        {
            // The picture points right; the angle turns it, the flips mirror it.
            _arrowSprite!.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, placed.rotation * MathF.PI / 180f);
            _arrowSprite.flipX = placed.flipX;
            _arrowSprite.flipY = placed.flipY;
        }
        from = placed.from;
        to = placed.to;
        Transform.Position = from;
        StartRoutine(Bob());
        if (Autohide) StartRoutine(AutohideRoutine());
    }

    /// <summary>Points at a HUD object; without one the arrow stays where it was spawned.</summary>
    public void Show(ActionSay.HighLightType highLight, ArrowDirection direction)
    {
        if (SpeechBubble.GetHighLightObject(highLight) is { } target) Show(target.Position, direction);
    }

    IEnumerator Bob()
    {
        float t = 0f;
        while (true)
        {
            t += Time.deltaTime / MathF.Max(_tweenTime, 0.01f);
            float k = t % 2f;
            float eased = EasingFunctions.easeInOutQuad(k <= 1f ? k : 2f - k);
            Transform.Position = Vector3.Lerp(from, to, eased);
            yield return null;
        }
    }

    IEnumerator AutohideRoutine()
    {
        while (TutorialSteps.Mode == PlayingMode.Wait) yield return null;
        World.Destroy(SceneObject);
        Kill();
    }
}

/// <summary>
/// The tutorial hand: on one cell it taps in place; on two it rises to the first, presses, drags to the second,
/// lets go and pauses, round after round; on any other number of cells it hides.
/// </summary>
public sealed class DialogueHelper : ILiveContent
{
    public SpriteRenderer? _helperRenderer;
    public Vector3 _tapFromScale = Vector3.One, _tapToScale = new(0.8f, 0.8f, 1f);
    [Runtime] public List<int2> slots = new();
    [Runtime] public bool autohide = true;
    [Runtime] Routine? _animation;

    public IEnumerator Show(List<int2> cells)
    {
        slots = cells;
        StopRoutine(_animation);
        _animation = StartRoutine(Animation());
        if (autohide) StartRoutine(AutohideRoutine());
        yield break;
    }

    public IEnumerator Hide()
    {
        if (_helperRenderer.IsAlive()) _helperRenderer!.Enabled = false;
        StopRoutine(_animation);
        _animation = null;
        slots.Clear();
        yield break;
    }

    static Vector3 PositionOf(int2 cell) => Slot.all.TryGetValue(cell, out var s) && s.IsAlive() ? s.Transform.Position : Vector3.Zero;

    void SetAlpha(float a)
    {
        if (_helperRenderer.IsAlive()) _helperRenderer!.color = new Color(1f, 1f, 1f, a);
    }

    IEnumerator Over(float seconds, Action<float> step)
    {
        for (float t = 0f; t < seconds; t += Time.deltaTime)
        {
            step(t / seconds);
            yield return null;
        }
        step(1f);
    }

    IEnumerator Animation()
    {
        if (_helperRenderer.IsAlive()) _helperRenderer!.Enabled = false;
        yield return new WaitForSeconds(0.1f);
        if (_helperRenderer.IsAlive())
        {
            _helperRenderer!.Enabled = true;
            _helperRenderer.color = Color.white;
        }
        if (slots.Count == 1)
        {
            Transform.Position = PositionOf(slots[0]);
            float t = 0f;
            while (true)
            {
                t += Time.deltaTime / 0.5f;
                float k = t % 2f;
                Transform.LocalScale = Vector3.Lerp(_tapFromScale, _tapToScale, k <= 1f ? k : 2f - k);
                yield return null;
            }
        }
        while (slots.Count == 2)
        {
            Vector3 from = PositionOf(slots[0]), to = PositionOf(slots[1]);
            Transform.Position = from;
            Transform.LocalScale = _tapFromScale;
            var below = new Vector3(from.X, from.Y - 0.7f, from.Z);
            yield return Over(0.4f, k => { SetAlpha(k); Transform.Position = Vector3.Lerp(below, from, k); });
            yield return Over(0.25f, k => Transform.LocalScale = Vector3.Lerp(_tapFromScale, _tapToScale, k));
            yield return Over(0.5f, k => Transform.Position = Vector3.Lerp(from, to, EasingFunctions.easeInOutQuad(k)));
            yield return Over(0.25f, k => { SetAlpha(1f - k); Transform.LocalScale = Vector3.Lerp(_tapToScale, _tapFromScale, k); });
            yield return new WaitForSeconds(0.3f);
        }
        yield return Hide();
    }

    IEnumerator AutohideRoutine()
    {
        while (TutorialSteps.Mode == PlayingMode.Wait) yield return null;
        yield return Hide();
    }
}
