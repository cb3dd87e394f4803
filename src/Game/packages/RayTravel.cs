using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// One ray of a line explosion, run along the board as the rays hit: its beam (the child "Beam", a picture one cell
/// long from its left end) grows and its head (the child "Head") moves one cell every ray step, from the cell it
/// starts in to the edge of the active area along its direction (the object's right), then both fade. Its width in
/// cells is the beam's height scale. Off the board (no session, no cell under it) it runs one cell.
/// </summary>
public sealed class RayTravel : Component
{
    public const string beamName = "Beam";
    public const string headName = "Head";

    /// <summary>How long the ray takes to fade once it has reached the edge.</summary>
    public float fadeSeconds = 0.2f;

    [Runtime] public float length;
    [Runtime] public int cells;
    [Runtime] float _elapsed;
    [Runtime] Transform? _beam;
    [Runtime] Transform? _head;
    [Runtime] SpriteRenderer? _beamRenderer;
    [Runtime] SpriteRenderer? _headRenderer;

    /// <summary>The seconds the ray runs before it fades.</summary>
    public float RunSeconds => cells * RayWalk.stepSeconds;

    protected internal override void Start()
    {
        _beam = Transform.Find(beamName);
        _head = Transform.Find(headName);
        _beamRenderer = _beam?.SceneObject.GetComponent<SpriteRenderer>();
        _headRenderer = _head?.SceneObject.GetComponent<SpriteRenderer>();
        cells = CellsToTheEdge(Transform.Position, Transform.Right);
        float cell = Project.main?.slot_offset ?? ChipArt.WorldSize;
        var direction = Transform.Right;
        bool diagonal = MathF.Abs(direction.X) > 0.3f && MathF.Abs(direction.Y) > 0.3f;
        length = cells * cell * (diagonal ? MathF.Sqrt(2f) : 1f) / MathF.Max(1e-4f, Transform.LossyScale.X);
        Place(0f);
    }

    protected internal override void Update()
    {
        _elapsed += Time.deltaTime;
        float run = RunSeconds;
        Place(run <= 0f ? 1f : Math.Clamp(_elapsed / run, 0f, 1f));
        float alpha = _elapsed <= run ? 1f : Math.Clamp(1f - (_elapsed - run) / fadeSeconds, 0f, 1f);
        if (_beamRenderer is not null) _beamRenderer.color = _beamRenderer.color with { a = alpha };
        if (_headRenderer is not null) _headRenderer.color = _headRenderer.color with { a = alpha };
    }

    void Place(float share)
    {
        float reach = length * share;
        if (_beam is not null)
            _beam.LocalScale = new Vector3(reach / ChipArt.WorldSize, _beam.LocalScale.Y, 1f);   // the beam picture is one cell long
        if (_head is not null) _head.LocalPosition = new Vector3(reach, 0f, 0f);
    }

    /// <summary>
    /// The cells from the cell under the point to the last cell of the active area along the direction (rounded to
    /// one of the eight sides); one when no cell lies under the point.
    /// </summary>
    public static int CellsToTheEdge(Vector3 point, Vector3 direction)
    {
        var area = SessionInfo.current?.activeArea;
        float half = (Project.main?.slot_offset ?? ChipArt.WorldSize) * 0.5f;
        Slot? from = null;
        foreach (var cell in Slot.all.Values)
        {
            if (!cell.IsAlive()) continue;
            var d = cell.Transform.Position - point;
            if (MathF.Abs(d.X) <= half && MathF.Abs(d.Y) <= half) { from = cell; break; }
        }
        if (area is null || from is null) return 1;
        var side = Utils.ToSide(new int2(Math.Sign(MathF.Round(direction.X * 1.2f)), Math.Sign(MathF.Round(direction.Y * 1.2f))));
        if (side == Side.Null) return 1;
        int steps = 0;
        for (var at = from.position + side; area.IsItInclude(at) && steps < 1000; at = at + side) steps++;
        return steps;
    }
}
