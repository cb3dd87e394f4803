using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The cell spotlight of the tutorials: every sprite of the chosen cells moves to the sorting layer "AboveUI",
/// over the dimming, keeping its stacking (1000 orders per layer it came from), and the outer corners of the lit
/// region are rounded by masked copies of the cells' background pictures.
/// </summary>
public sealed class SlotHighlight : ILiveContent, IAnimated
{
    public const string aboveLayer = "AboveUI";

    public MaskComponent? _maskTemplate;
    /// <summary>Mask shapes: one rounded corner, two along one side, all four.</summary>
    public Sprite? _corner1, _corner2, _corner4;
    [Runtime] public ContentAnimator? animator;
    public bool autohide = true;
    [Runtime] public bool hidden = true;
    [Runtime] public Dictionary<SpriteRenderer, int> _saveLayer = new();
    [Runtime] public List<MaskComponent> _masks = new();
    [Runtime] Routine? _autohide;

    public IEnumerable<string> GetAnimationNames()
    {
        yield return "Show";
        yield return "Hide";
    }

    protected internal override void Initialize() => animator = GetComponent<ContentAnimator>();

    public bool IsShown() => !hidden;

    /// <summary>Lights the cells at once (no clip); with autohide it fades after the player's next move.</summary>
    public void SimpleShow(IEnumerable<int2> cells, bool exceptGummyBear)
    {
        var list = cells.Distinct().ToList();
        UpSlotsLayer(list);
        if (exceptGummyBear) LowerGummyBears(list);
        RoundHighLight(list);
        hidden = false;
        SceneObject.SetActive(true);
        if (autohide)
        {
            StopRoutine(_autohide);
            _autohide = StartRoutine(Autohide());
        }
    }

    public IEnumerator Hide(bool kill)
    {
        if (!hidden)
        {
            hidden = true;
            DownSlotsLayer();
            UnRound();
            if (animator is not null) yield return animator.PlayAndWait("Hide");
        }
        if (kill) Kill();
    }

    /// <summary>Lowers and unrounds at once and hides the object, without the clip.</summary>
    public void HideObj()
    {
        DownSlotsLayer();
        UnRound();
        hidden = true;
        SceneObject.SetActive(false);
    }

    public void HideAndKill() => StartRoutine(Hide(true));

    public void UpSlotsLayer(IEnumerable<int2> cells)
    {
        _saveLayer.Clear();
        int above = SortingLayers.IdOf(aboveLayer);
        foreach (var position in cells)
        {
            if (!Slot.all.TryGetValue(position, out var cell) || !cell.IsAlive()) continue;
            foreach (var r in cell.GetComponentsInChildren<SpriteRenderer>())
            {
                if (!r.Enabled || _saveLayer.ContainsKey(r)) continue;
                _saveLayer[r] = r.sortingLayerID;
                r.sortingOrder += 1000 * SortingLayers.Rank(r.sortingLayerID);
                r.sortingLayerID = above;
            }
        }
    }

    /// <summary>A gummy bear on a lit cell stays under the dimming: its first picture goes back to its layer.</summary>
    void LowerGummyBears(List<int2> cells)
    {
        foreach (var position in cells)
        {
            if (!Slot.all.TryGetValue(position, out var cell)) continue;
            var bear = cell.GetModifiersList().OfType<GummyBear>().FirstOrDefault();
            if (bear is null || bear.GetComponentsInChildren<SpriteRenderer>().FirstOrDefault() is not { } r) continue;
            if (!_saveLayer.TryGetValue(r, out int layer)) continue;
            r.sortingLayerID = layer;
            r.sortingOrder -= 1000 * SortingLayers.Rank(layer);
            _saveLayer.Remove(r);
        }
    }

    public void DownSlotsLayer()
    {
        foreach (var (r, layer) in _saveLayer)
        {
            if (!r.IsAlive()) continue;
            r.sortingLayerID = layer;
            r.sortingOrder -= 1000 * SortingLayers.Rank(layer);
        }
    }

    /// <summary>The corner sprite and rotation of a cell of the lit region, by its lit straight neighbours; none inside.</summary>
    public static (int corners, float rotation)? CornerOf(int2 cell, ICollection<int2> lit)
    {
        bool right = lit.Contains(new int2(cell.x + 1, cell.y)), top = lit.Contains(new int2(cell.x, cell.y + 1));
        bool left = lit.Contains(new int2(cell.x - 1, cell.y)), bottom = lit.Contains(new int2(cell.x, cell.y - 1));
        int count = (right ? 1 : 0) + (top ? 1 : 0) + (left ? 1 : 0) + (bottom ? 1 : 0);
        switch (count)
        {
            case 0: return (4, 0f);
            case 1: return (2, right ? 90f : top ? 180f : left ? -90f : 0f);
            case 2:
                if ((top && bottom) || (left && right)) return null;
                return (1, top && right ? 90f : top && left ? 180f : bottom && left ? -90f : 0f);
            default: return null;
        }
    }

    public void RoundHighLight(IEnumerable<int2> cells)
    {
        var lit = new HashSet<int2>(cells.Where(c => Slot.all.ContainsKey(c)));
        foreach (var position in lit)
        {
            if (CornerOf(position, lit) is not { } corner) continue;
            var cell = Slot.all[position];
            var background = cell.GetComponent<CellImage>()?.SlotRenderer ?? cell.Transform.Find("Tile")?.SceneObject.GetComponent<SpriteRenderer>();
            if (!_maskTemplate.IsAlive() || !background.IsAlive()) continue;
            var parent = background!.Transform.Parent ?? cell.Transform;
            var mask = World.Instantiate(_maskTemplate!.SceneObject, parent).GetComponent<MaskComponent>()!;
            mask.Transform.LocalPosition = background.Transform.LocalPosition;
            mask.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, corner.rotation * MathF.PI / 180f);
            _masks.Add(mask);
            background.sortingLayerID = SortingLayers.IdOf("Default");
            if (mask.ImageRenderer is { } image)
            {
                image.sortingLayerID = SortingLayers.IdOf(aboveLayer);
                image.sortingOrder = background.sortingOrder;
                image.sprite = background.sprite;
                image.Transform.LocalRotation = Quaternion.Inverse(mask.Transform.LocalRotation);
            }
            if (mask.ImageMak is { } shape)
                shape.sprite = corner.corners switch { 4 => _corner4, 2 => _corner2, _ => _corner1 };
            mask.SceneObject.SetActive(true);
        }
    }

    /// <summary>Removes the masks (the lowering has put the backgrounds they covered back on their layers).</summary>
    public void UnRound()
    {
        foreach (var mask in _masks)
            if (mask.IsAlive()) World.Destroy(mask.SceneObject);
        _masks.Clear();
    }

    IEnumerator Autohide()
    {
        var session = SessionInfo.current;
        if (session is null) yield break;
        int moves = session.GetMovesCount();
        while (SessionInfo.current == session && session.GetMovesCount() == moves) yield return null;
        yield return Hide(false);
    }
}

/// <summary>One rounded corner: a copy of the cell's background, cut by a mask of the corner's shape.</summary>
public sealed class MaskComponent : Component
{
    public SpriteRenderer? ImageRenderer;
    public SpriteMask? ImageMak;
}
