/*
 * Lets one rectangle follow another through two components that both work in LateUpdate and do
 * nothing while either rectangle is missing or destroyed. UIAnchor works by differences: it keeps
 * the followed rectangle's last seen position, scale and size delta, adds the change to its own
 * position and then stores the new values. UIScale keeps no such state and overwrites its own
 * scale and size with the followed ones each frame.
 */
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// Keeps a rectangle next to a side (or the centre) of another: after every frame's updates it moves by as much
/// as the chosen point of the followed rectangle moved since the last frame (its position, size and scale).
/// </summary>
public sealed class UIAnchor : Component
{
    public enum AnchorTaget { Center = 0, Left = 1, Right = 2, Top = 3, Bottom = 4 }

    [Setting] RectTransform? _anchored;
    [Setting] AnchorTaget _target;
    RectTransform? _rectTransform;
    /// <summary>
    /// Baseline for the next difference: raw values of the followed rectangle, not the chosen
    /// point, so changing the target needs no new baseline.
    /// </summary>
    Vector3 _prevPosition;
    Vector3 _prevScale;
    Vector2 _prevSizeDelta;

    /// <summary>
    /// Takes a new baseline at once; otherwise the distance between the old and new rectangles
    /// would be added as a jump.
    /// </summary>
    public RectTransform? anchored { get => _anchored; set { _anchored = value; Remember(); } }
    public AnchorTaget target { get => _target; set => _target = value; }

    protected internal override void Awake()
    {
        // Without this first baseline, the first LateUpdate would add the followed rectangle's
        // whole position as movement.
        Remember();
        _rectTransform = GetComponent<RectTransform>();
    }

    void Remember()
    {
        if (!_anchored.IsAlive()) return;
        _prevPosition = _anchored!.Transform.LocalPosition;
        _prevScale = _anchored.Transform.LocalScale;
        _prevSizeDelta = _anchored.sizeDelta;
    }

    protected internal override void LateUpdate()
    {
        if (!_anchored.IsAlive() || !_rectTransform.IsAlive()) return;
        // Local positions are compared and added unconverted, so both parents need matching axes
        // and scale.
        var P = _anchored!.Transform.LocalPosition;
        var S = _anchored.Transform.LocalScale;
        var D = _anchored.sizeDelta;
        var r = _anchored.rect;
        float w = r.width / 2, h = r.height / 2;
        var t = _rectTransform!.Transform;
        var own = t.LocalPosition;
        switch (_target)
        {
            case AnchorTaget.Center:
                own += P - _prevPosition;
                break;
            case AnchorTaget.Right:
                // Comes to the move plus half the size change plus w times the scale change.
                // Growing from 100 to 120 wide in place gives 0 + 10 + 0, so this object shifts
                // right by 10.
                own.X += (P.X + w) - (_prevPosition.X + w - (D.X - _prevSizeDelta.X) / 2) + w * (S.X - _prevScale.X);
                own.Y += P.Y - _prevPosition.Y;
                own.Z = 0;
                break;
            case AnchorTaget.Left:
                // Mirrors the right side: the same growth from 100 to 120 gives -10.
                own.X += (P.X - w) - (_prevPosition.X - w + (D.X - _prevSizeDelta.X) / 2) - w * (S.X - _prevScale.X);
                own.Y += P.Y - _prevPosition.Y;
                own.Z = 0;
                break;
            case AnchorTaget.Top:
                own.Y += (P.Y + h) - (_prevPosition.Y + h - (D.Y - _prevSizeDelta.Y) / 2) + h * (S.Y - _prevScale.Y);
                own.X += P.X - _prevPosition.X;
                own.Z = 0;
                break;
            case AnchorTaget.Bottom:
                own.Y += (P.Y - h) - (_prevPosition.Y - h + (D.Y - _prevSizeDelta.Y) / 2) - h * (S.Y - _prevScale.Y);
                own.X += P.X - _prevPosition.X;
                own.Z = 0;
                break;
        }
        t.LocalPosition = own;
        // Stored only after use; a stale baseline would add the same movement again next frame.
        _prevPosition = P;
        _prevScale = S;
        _prevSizeDelta = D;
    }
}

/// <summary>Copies another rectangle's width, height or both (its scale and size delta) after every frame's updates.</summary>
public sealed class UIScale : Component
{
    public enum SizeTaget { Width = 0, Height = 1, Both = 2 }

    [Setting] RectTransform? _anchored;
    [Setting] SizeTaget _target;
    RectTransform? _rectTransform;

    public RectTransform? anchored { get => _anchored; set => _anchored = value; }
    public SizeTaget target { get => _target; set => _target = value; }

    protected internal override void Awake() => _rectTransform = GetComponent<RectTransform>();

    protected internal override void LateUpdate()
    {
        if (!_anchored.IsAlive() || !_rectTransform.IsAlive()) return;
        var followedScale = _anchored!.Transform.LocalScale;
        var followedSize = _anchored.sizeDelta;
        var t = _rectTransform!.Transform;
        var scale = t.LocalScale;
        var size = _rectTransform.sizeDelta;
        switch (_target)
        {
            case SizeTaget.Width:
                t.LocalScale = new Vector3(followedScale.X, scale.Y, 0);
                _rectTransform.sizeDelta = new Vector2(followedSize.X, size.Y);
                break;
            case SizeTaget.Height:
                t.LocalScale = new Vector3(scale.X, followedScale.Y, 0);
                _rectTransform.sizeDelta = new Vector2(size.X, followedSize.Y);
                break;
            // Also catches values outside the enumeration.
            default:
                t.LocalScale = new Vector3(followedScale.X, followedScale.Y, 0);
                _rectTransform.sizeDelta = followedSize;
                break;
        }
    }
}
