using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// An isometric space: tile coordinates x and y on the ground and z upwards, in tile units, drawn in a fixed 2:1
/// projection around this object's position (tile corner (0, 0, 0)). The x axis runs to the lower right of the
/// screen, y to the lower left, z up; a tile is a diamond <see cref="tileWidth"/> wide and half as high.
/// Every frame (late update, after tweens and routines) the space brings each of its objects in step: an object
/// whose screen position was moved since it was placed (by a tween) takes the isometric x and y under its new
/// screen position, one whose isometric position was set is placed; then the objects are put in depth order
/// (farther ones first) and each one's renderers get sorting orders in that order.
/// </summary>
public sealed class IsoWorld : Component
{
    /// <summary>Sorting orders each object's renderers may use above its own base (their authored orders are kept inside it).</summary>
    public const int OrderStride = 100;
    /// <summary>The depth (the object's z) between two neighbours of the drawing order: nearer objects get lower z.</summary>
    public const float DepthStep = 0.01f;

    /// <summary>World units across one tile's diamond.</summary>
    public float tileWidth = 1f;
    /// <summary>The sorting order of the farthest object's renderers.</summary>
    public int baseSortingOrder;

    readonly List<IsoObject> _objects = new();
    // Sort buffers, kept between frames.
    readonly List<int> _order = new();
    int[] _inDegree = [];
    bool[] _placed = [];
    bool[,] _behind = new bool[0, 0];

    public IReadOnlyList<IsoObject> Objects => _objects;

    /// <summary>The world position of an isometric point (its z is the depth of the drawing, 0 here).</summary>
    public Vector3 IsoToScreen(Vector3 iso)
    {
        float half = tileWidth / 2f, quarter = tileWidth / 4f;
        var o = Transform.Position;
        return new Vector3(o.X + (iso.X - iso.Y) * half, o.Y - (iso.X + iso.Y) * quarter + iso.Z * half, 0f);
    }

    /// <summary>The isometric point at a world position, for a known height z.</summary>
    public Vector3 ScreenToIso(Vector2 screen, float isoZ)
    {
        float half = tileWidth / 2f, quarter = tileWidth / 4f;
        var o = Transform.Position;
        float a = (screen.X - o.X) / half;                      // x - y
        float b = -(screen.Y - o.Y - isoZ * half) / quarter;    // x + y
        return new Vector3((a + b) / 2f, (b - a) / 2f, isoZ);
    }

    internal void Add(IsoObject o)
    {
        if (!_objects.Contains(o)) _objects.Add(o);
    }

    internal void Remove(IsoObject o) => _objects.Remove(o);

    /// <summary>Takes in the objects below it that were enabled before it.</summary>
    protected internal override void OnEnable()
    {
        foreach (var o in GetComponentsInChildren<IsoObject>())
            if (o.IsActiveAndEnabled && (!o.isoWorld.IsAlive() || ReferenceEquals(o.isoWorld, this)))
            {
                o.isoWorld = this;
                Add(o);
            }
    }

    protected internal override void LateUpdate() => Sort();

    /// <summary>Brings every object in step with its screen position and puts them in depth order (the late update does it each frame).</summary>
    public void Sort()
    {
        for (int i = _objects.Count - 1; i >= 0; i--)
            if (!_objects[i].IsAlive()) _objects.RemoveAt(i);
        foreach (var o in _objects) o.Sync(this);
        Order();
        int orderBase = baseSortingOrder;
        for (int rank = 0; rank < _order.Count; rank++)
        {
            var o = _objects[_order[rank]];
            o.ApplyDepth(rank, -rank * DepthStep, orderBase + rank * OrderStride);
        }
    }

    /// <summary>
    /// The drawing order: a graph of "drawn behind" between every two objects whose pictures may overlap, walked
    /// from the objects nothing is behind; ties and cycles go to the object whose centre is farthest (lowest x + y + z).
    /// </summary>
    void Order()
    {
        int n = _objects.Count;
        _order.Clear();
        if (_inDegree.Length < n)
        {
            _inDegree = new int[n * 2];
            _placed = new bool[n * 2];
            _behind = new bool[n * 2, n * 2];
        }
        for (int i = 0; i < n; i++) { _inDegree[i] = 0; _placed[i] = false; }
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                _behind[i, j] = false;
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
            {
                int c = CompareDepth(_objects[i], _objects[j]);
                if (c < 0) { _behind[i, j] = true; _inDegree[j]++; }
                else if (c > 0) { _behind[j, i] = true; _inDegree[i]++; }
            }
        for (int step = 0; step < n; step++)
        {
            int pick = -1;
            for (int i = 0; i < n; i++)
                if (!_placed[i] && _inDegree[i] == 0 && (pick < 0 || Farther(i, pick))) pick = i;
            if (pick < 0)   // a cycle: break it at the farthest object left
                for (int i = 0; i < n; i++)
                    if (!_placed[i] && (pick < 0 || Farther(i, pick))) pick = i;
            _placed[pick] = true;
            _order.Add(pick);
            for (int j = 0; j < n; j++)
                if (_behind[pick, j]) _inDegree[j]--;
        }
    }

    bool Farther(int a, int b)
    {
        float ka = _objects[a].CentreKey, kb = _objects[b].CentreKey;
        return ka < kb || (ka == kb && a < b);
    }

    /// <summary>
    /// Negative when a is drawn behind b, positive when in front, 0 when their pictures can't overlap. Boxes apart
    /// on an axis are ordered by it (x first, then y, then z: the one on the lower side is behind); boxes that
    /// intersect are ordered by their centres.
    /// </summary>
    public static int CompareDepth(IsoObject a, IsoObject b)
    {
        Vector3 amin = a.position, amax = a.position + a.size, bmin = b.position, bmax = b.position + b.size;
        if (!ScreenOverlap(amin, amax, bmin, bmax)) return 0;
        if (amax.X <= bmin.X) return -1;
        if (bmax.X <= amin.X) return 1;
        if (amax.Y <= bmin.Y) return -1;
        if (bmax.Y <= amin.Y) return 1;
        if (amax.Z <= bmin.Z) return -1;
        if (bmax.Z <= amin.Z) return 1;
        return a.CentreKey.CompareTo(b.CentreKey);
    }

    /// <summary>Whether the screen outlines of two boxes overlap: their ranges of x - y and of z - (x + y) / 2 both overlap.</summary>
    static bool ScreenOverlap(Vector3 amin, Vector3 amax, Vector3 bmin, Vector3 bmax)
    {
        float au0 = amin.X - amax.Y, au1 = amax.X - amin.Y, bu0 = bmin.X - bmax.Y, bu1 = bmax.X - bmin.Y;
        if (au1 <= bu0 || bu1 <= au0) return false;
        float av0 = amin.Z * 2f - (amax.X + amax.Y), av1 = amax.Z * 2f - (amin.X + amin.Y);
        float bv0 = bmin.Z * 2f - (bmax.X + bmax.Y), bv1 = bmax.Z * 2f - (bmin.X + bmin.Y);
        return av1 > bv0 && bv1 > av0;
    }
}

/// <summary>
/// An object's place in an <see cref="IsoWorld"/>: its isometric position (the box's corner nearest tile (0, 0))
/// and size in tile units. Setting the position and calling <see cref="FixScreenPosition"/> places the object;
/// a position set without it is placed by the space's next pass. When something moves the object on screen
/// (a tween), the space's next pass takes the isometric x and y under its new screen position (z kept).
/// The space gives it <see cref="Depth"/> (the z of its transform) and the sorting orders of its renderers.
/// </summary>
public sealed class IsoObject : Component
{
    [Setting] Vector3 _position;
    [Setting] Vector3 _size = Vector3.One;
    /// <summary>The space it stands in; the nearest one above it in the hierarchy when unset.</summary>
    public IsoWorld? isoWorld;

    Vector2 _fixedScreen;
    bool _screenKnown, _positionSet;
    readonly Dictionary<Renderer, int> _localOrders = new();
    readonly List<Renderer> _renderers = new();
    bool _renderersKnown;

    public Vector3 position
    {
        get => _position;
        set { _position = value; _positionSet = true; }
    }

    public Vector3 size
    {
        get => _size;
        set => _size = Vector3.Max(value, Vector3.Zero);
    }

    /// <summary>The drawing depth the space computed last: the z it gave the object (lower is nearer).</summary>
    public float Depth { get; private set; }

    /// <summary>The object's place in the last drawing order (0 is drawn first).</summary>
    public int SortIndex { get; private set; } = -1;

    internal float CentreKey => _position.X + _position.Y + _position.Z + (_size.X + _size.Y + _size.Z) / 2f;

    public IsoWorld? Space => isoWorld.IsAlive() ? isoWorld : isoWorld = GetComponentInParent<IsoWorld>() ?? World.FindObjectOfType<IsoWorld>();

    protected internal override void OnEnable()
    {
        Space?.Add(this);
        _renderersKnown = false;
    }

    protected internal override void OnDisable()
    {
        if (isoWorld.IsAlive()) isoWorld!.Remove(this);
    }

    /// <summary>Moves the object's transform to the screen position of its isometric position (keeping its z).</summary>
    public void FixScreenPosition()
    {
        var space = Space;
        if (space is null) return;
        var p = space.IsoToScreen(_position);
        Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
        _fixedScreen = new Vector2(p.X, p.Y);
        _screenKnown = true;
        _positionSet = false;
    }

    /// <summary>The screen position of an isometric point of this object's space.</summary>
    public Vector3 IsoToScreen(Vector3 iso) => Space?.IsoToScreen(iso) ?? iso;

    /// <summary>Finds the renderers below the object again (after pictures were added or removed).</summary>
    public void RefreshRenderers() => _renderersKnown = false;

    internal void Sync(IsoWorld space)
    {
        var p = Transform.Position;
        var screen = new Vector2(p.X, p.Y);
        if (_screenKnown && screen != _fixedScreen)
        {
            // Moved on screen: the isometric position follows.
            var iso = space.ScreenToIso(screen, _position.Z);
            _position = iso;
            _fixedScreen = screen;
            _positionSet = false;
        }
        else if (_positionSet || !_screenKnown) FixScreenPosition();
    }

    internal void ApplyDepth(int index, float depth, int orderBase)
    {
        SortIndex = index;
        Depth = depth;
        var p = Transform.Position;
        if (p.Z != depth) Transform.Position = new Vector3(p.X, p.Y, depth);
        if (!_renderersKnown) CollectRenderers();
        foreach (var r in _renderers)
            if (r.IsAlive()) r.sortingOrder = orderBase + _localOrders[r];
    }

    void CollectRenderers()
    {
        _renderers.Clear();
        foreach (var r in GetComponentsInChildren<Renderer>(true))
        {
            if (!_localOrders.ContainsKey(r)) _localOrders[r] = Math.Clamp(r.sortingOrder, 0, IsoWorld.OrderStride - 1);
            _renderers.Add(r);
        }
        _renderersKnown = true;
    }

    public override string ToString() => FormattableString.Invariant($"iso ({_position.X:F2}, {_position.Y:F2}, {_position.Z:F2}) of {base.ToString()}");
}
