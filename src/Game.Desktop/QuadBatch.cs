using System.Numerics;
using Raylib_cs;

namespace Qelvar.Desktop;

/// <summary>
/// Collects a pass's textured quads and hands them to raylib in runs of one texture, each run a draw call. A quad
/// joins the latest run of its texture when no quad queued after that run overlaps it on screen; otherwise it starts a
/// run of its own at the end. Quads that overlap therefore keep their order, and blending only meets where quads
/// overlap, so the picture is the one drawing them one by one in order gives. With <see cref="Enabled"/> off every
/// quad goes to raylib at once, in order (the tests compare the two pictures).
/// </summary>
public sealed class QuadBatch
{
    /// <summary>A corner: window position, texture coordinates in the drawn texture, colour.</summary>
    public readonly record struct Vertex(Vector2 Position, Vector2 Uv, Color Color);

    readonly struct Box
    {
        public readonly float MinX, MinY, MaxX, MaxY;

        public Box(float minX, float minY, float maxX, float maxY) { MinX = minX; MinY = minY; MaxX = maxX; MaxY = maxY; }

        public static Box Of(in Vertex a, in Vertex b, in Vertex c, in Vertex d) => new(
            MathF.Min(MathF.Min(a.Position.X, b.Position.X), MathF.Min(c.Position.X, d.Position.X)),
            MathF.Min(MathF.Min(a.Position.Y, b.Position.Y), MathF.Min(c.Position.Y, d.Position.Y)),
            MathF.Max(MathF.Max(a.Position.X, b.Position.X), MathF.Max(c.Position.X, d.Position.X)),
            MathF.Max(MathF.Max(a.Position.Y, b.Position.Y), MathF.Max(c.Position.Y, d.Position.Y)));

        /// <summary>Whether the boxes share area (boxes that only touch cover no pixel twice).</summary>
        public bool Overlaps(in Box o) => MinX < o.MaxX && o.MinX < MaxX && MinY < o.MaxY && o.MinY < MaxY;

        public Box Union(in Box o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));
    }

    sealed class Run
    {
        public uint Texture;
        public Box Bounds;
        public readonly List<Vertex> Vertices = new();
        public readonly List<Box> Boxes = new();

        /// <summary>Whether a quad of the run overlaps the box; a long run that may overlap counts as overlapping.</summary>
        public bool Overlaps(in Box box)
        {
            if (!Bounds.Overlaps(box)) return false;
            if (Boxes.Count > MaxChecked) return true;
            foreach (var b in Boxes)
                if (b.Overlaps(box)) return true;
            return false;
        }
    }

    /// <summary>How many runs back a quad looks for one of its texture.</summary>
    const int LookBack = 16;
    /// <summary>Runs longer than this are not searched quad by quad.</summary>
    const int MaxChecked = 64;

    readonly List<Run> _runs = new();
    int _used;

    /// <summary>Whether quads are gathered into runs (on) or sent one by one as they come (off).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Quads waiting to be sent.</summary>
    public bool IsEmpty => _used == 0;

    /// <summary>A quad; its corners in the order raylib winds them (top left, bottom left, bottom right, top right on screen).</summary>
    public void Add(uint texture, in Vertex a, in Vertex b, in Vertex c, in Vertex d)
    {
        if (!Enabled)
        {
            Send(texture, a, b, c, d);
            return;
        }
        var box = Box.Of(a, b, c, d);
        Run? run = null;
        for (int i = _used - 1; i >= 0 && i >= _used - LookBack; i--)
        {
            var r = _runs[i];
            if (r.Texture == texture) { run = r; break; }
            if (r.Overlaps(box)) break;
        }
        if (run is null)
        {
            if (_used == _runs.Count) _runs.Add(new Run());
            run = _runs[_used++];
            run.Texture = texture;
            run.Vertices.Clear();
            run.Boxes.Clear();
            run.Bounds = box;
        }
        else run.Bounds = run.Bounds.Union(box);
        run.Boxes.Add(box);
        run.Vertices.Add(a);
        run.Vertices.Add(b);
        run.Vertices.Add(c);
        run.Vertices.Add(d);
    }

    /// <summary>Sends the waiting runs to raylib, in order (before anything that changes how raylib draws).</summary>
    public void Flush() => Flush(SendRun);

    /// <summary>Hands the waiting runs to <paramref name="send"/> in order: each run's texture and its corners, four a quad.</summary>
    public void Flush(Action<uint, IReadOnlyList<Vertex>> send)
    {
        for (int i = 0; i < _used; i++)
        {
            var run = _runs[i];
            send(run.Texture, run.Vertices);
            run.Vertices.Clear();
            run.Boxes.Clear();
        }
        _used = 0;
    }

    static void SendRun(uint texture, IReadOnlyList<Vertex> vertices)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var v in vertices) Put(v);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Send(uint texture, in Vertex a, in Vertex b, in Vertex c, in Vertex d)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Put(a); Put(b); Put(c); Put(d);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Put(in Vertex v)
    {
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }
}
