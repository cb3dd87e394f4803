using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// On a deep level, where only the session's active area is played at a time: a top and a bottom edge drawn along
/// that area, and the camera sent after it whenever the area moves. Edge sizes are in the units of the edge sprites.
/// </summary>
public sealed class DeepLevelEdges : ILiveContent
{
    public const float CellBorderSizeW = 4.65f;
    public const float CellBorderSizeH = 5.12f;
    public const float CellBorderOffset = 1.3f;

    /// <summary>The columns an edge looks at.</summary>
    const int Columns = 13;

    [Setting] SpriteRenderer? _top;
    [Setting] SpriteRenderer? _bottom;
    [Setting] SpriteRenderer? _topShadow;
    [Setting] SpriteRenderer? _bottomShadow;
    [Setting] float _bordersSpeed = 9f;
    [Setting] float _cameraSpeed = 5f;

    Routine? _logic;

    /// <summary>Sets the edge renderers (the template builder's hook).</summary>
    public void SetEdges(SpriteRenderer top, SpriteRenderer topShadow, SpriteRenderer bottom, SpriteRenderer bottomShadow)
    {
        _top = top;
        _topShadow = topShadow;
        _bottom = bottom;
        _bottomShadow = bottomShadow;
    }

    public SpriteRenderer? top => _top;
    public SpriteRenderer? bottom => _bottom;

    protected internal override void Initialize()
    {
        Project.onLevelStart.Add(StartLogic);
        Project.onLevelEnd.Add(OnLevelEnd);
    }

    protected internal override void OnDestroy()
    {
        Project.onLevelStart.Remove(StartLogic);
        Project.onLevelEnd.Remove(OnLevelEnd);
    }

    public void StartLogic()
    {
        if (this == null) return;
        _logic = StartRoutine(Logic());
    }

    public void OnLevelEnd()
    {
        Project.onLevelStart.Remove(StartLogic);
        Project.onLevelEnd.Remove(OnLevelEnd);
        StopRoutine(_logic);
        _logic = null;
        if (_top != null) _top!.SceneObject.SetActive(false);
        if (_bottom != null) _bottom!.SceneObject.SetActive(false);
    }

    static area ActiveArea => SessionInfo.current?.activeArea ?? new area();

    static float CellSize => SlotRenderer.CellSize;

    IEnumerator Logic()
    {
        var a = ActiveArea;
        MoveEdge(_top, _topShadow, a.up + 1, a.up + 1, true);
        MoveEdge(_bottom, _bottomShadow, a.down, a.down - 1, true);
        var remembered = Copy(a);
        while (true)
        {
            while (ActiveArea == remembered) yield return null;
            GameCamera.Main?.ShowField(_cameraSpeed);
            while (true)
            {
                a = ActiveArea;
                bool placed = MoveEdge(_top, _topShadow, a.up + 1, a.up, true);
                if (placed) placed = MoveEdge(_bottom, _bottomShadow, a.down, a.down - 1, true);
                if (placed) break;
                yield return null;
            }
            remembered = Copy(ActiveArea);
        }
    }

    static area Copy(area a) => new(a.position, a.size);

    /// <summary>Sizes one edge to the occupied columns of its rows and puts it on the row line; true when it stands there.</summary>
    public bool MoveEdge(SpriteRenderer? edge, SpriteRenderer? edgeShadow, float target, float nextLine, bool immediate)
    {
        if (edge == null) return true;
        var span = SlotsInLine(target, nextLine);
        int n = span.a, k = span.b;
        edge!.size = n > 0 ? new Vector2(n * CellBorderSizeW + CellBorderOffset, CellBorderSizeH) : new Vector2(0, CellBorderSizeH);
        if (edgeShadow != null) edgeShadow!.size = new Vector2(n * CellBorderSizeW, CellBorderSizeH * 2);
        float s = CellSize;
        var place = new Vector3(ActiveArea.width * s / 2 + k * s / 2, target * s, 0);
        var t = edge.Transform;
        if (immediate) t.Position = place;
        else
        {
            var d = place - t.Position;
            float step = Time.unscaledDeltaTime * _bordersSpeed * s;
            t.Position = d.Length() <= step ? place : t.Position + Vector3.Normalize(d) * step;
        }
        return Vector3.DistanceSquared(t.Position, place) < 1e-10f;
    }

    /// <summary>
    /// The occupied columns of two rows: (how many columns from the first to the last occupied one, and how far their
    /// centre lies from the active area's centre, in half cells); (0, 0) when both rows are empty.
    /// </summary>
    public static Pair<int> SlotsInLine(float target, float target2)
    {
        int r1 = (int)target, r2 = (int)target2;
        int min = Columns - 1, max = 0;
        for (int x = 0; x < Columns; x++)
        {
            if (Slot.HasSlot(x, r1) == null && Slot.HasSlot(x, r2) == null) continue;
            min = Math.Min(min, x);
            max = Math.Max(max, x);
        }
        if (max < min) return new Pair<int>(0, 0);
        return new Pair<int>(max - min + 1, min + max + 1 - ActiveArea.width);
    }
}
