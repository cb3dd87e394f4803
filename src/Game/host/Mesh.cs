using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// A procedural mesh: vertices, a triangle index list (three per triangle), two texture-coordinate channels, vertex
/// colours and normals. Set the vertices first, then the triangles (indices are checked against the vertices).
/// Channels left empty read as zero (uv) or white (colours). Meshes are assets: template copies share them.
/// </summary>
public sealed class Mesh
{
    Vector3[] _vertices = [];
    int[] _triangles = [];
    Vector2[] _uv = [], _uv2 = [];
    Color[] _colors = [];
    Vector3[] _normals = [];

    public Mesh(string name = "") => this.name = name;

    public string name { get; set; }
    /// <summary>Raised by every change; the backend re-reads the mesh when it differs from what it drew.</summary>
    public int Version { get; private set; }

    public int vertexCount => _vertices.Length;

    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            if (_triangles.Length > 0 && _triangles.Max() >= _vertices.Length)
                throw new ArgumentException($"The mesh {name} now has {_vertices.Length} vertices, fewer than its triangles use; set the triangles first or clear the mesh.");
            Changed();
        }
    }

    public int[] triangles
    {
        get => _triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0)
                throw new ArgumentException($"The triangle list of the mesh {name} has {value.Length} indices, not a multiple of three.");
            foreach (int i in value)
                if (i < 0 || i >= _vertices.Length)
                    throw new ArgumentException($"The triangle list of the mesh {name} uses vertex {i}, but the mesh has {_vertices.Length} vertices.");
            _triangles = value;
            Changed();
        }
    }

    public Vector2[] uv { get => _uv; set { _uv = value ?? []; Changed(); } }
    public Vector2[] uv2 { get => _uv2; set { _uv2 = value ?? []; Changed(); } }
    public Color[] colors { get => _colors; set { _colors = value ?? []; Changed(); } }
    public Vector3[] normals { get => _normals; set { _normals = value ?? []; Changed(); } }

    public Bounds bounds { get; private set; }

    public void SetVertices(IEnumerable<Vector3> v) => vertices = v.ToArray();
    public void SetTriangles(IEnumerable<int> t) => triangles = t.ToArray();
    public void SetUVs(int channel, IEnumerable<Vector2> v)
    {
        if (channel == 0) uv = v.ToArray();
        else if (channel == 1) uv2 = v.ToArray();
        else throw new ArgumentOutOfRangeException(nameof(channel), "Meshes have texture channels 0 and 1.");
    }

    public Vector2 UvAt(int vertex) => vertex < _uv.Length ? _uv[vertex] : Vector2.Zero;
    public Vector2 Uv2At(int vertex) => vertex < _uv2.Length ? _uv2[vertex] : Vector2.Zero;
    public Color ColorAt(int vertex) => vertex < _colors.Length ? _colors[vertex] : Color.white;

    /// <summary>Empties every channel.</summary>
    public void Clear()
    {
        _triangles = [];
        _vertices = [];
        _uv = [];
        _uv2 = [];
        _colors = [];
        _normals = [];
        bounds = default;
        Changed();
    }

    /// <summary>Normals from the triangles: each vertex gets the normalised sum of its triangles' area-weighted normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.Zero;
        _normals = n;
        Version++;
    }

    public void RecalculateBounds() => bounds = Bounds.Of(_vertices);

    void Changed()
    {
        RecalculateBounds();
        Version++;
    }

    public override string ToString() => $"{name} ({_vertices.Length} vertices, {_triangles.Length / 3} triangles)";
}

/// <summary>Holds the mesh that a mesh renderer on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh shared with every copy of the template.</summary>
    public Mesh? sharedMesh;

    Mesh? _own;

    /// <summary>This object's own mesh: a copy of the shared one made on first use (set it to give the object a mesh of its own).</summary>
    public Mesh mesh
    {
        get
        {
            if (_own is not null) return _own;
            _own = new Mesh(sharedMesh?.name ?? "");
            if (sharedMesh is { } s)
            {
                _own.vertices = (Vector3[])s.vertices.Clone();
                _own.triangles = (int[])s.triangles.Clone();
                _own.uv = (Vector2[])s.uv.Clone();
                _own.uv2 = (Vector2[])s.uv2.Clone();
                _own.colors = (Color[])s.colors.Clone();
                _own.normals = (Vector3[])s.normals.Clone();
            }
            return _own;
        }
        set => _own = value;
    }

    /// <summary>The mesh to draw: the object's own once made, else the shared one.</summary>
    public Mesh? DrawMesh => _own ?? sharedMesh;
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material (texture by the first uv channel, tint, vertex colours).</summary>
public sealed class MeshRenderer : Renderer
{
    public override Bounds bounds
    {
        get
        {
            var m = GetComponent<MeshFilter>()?.DrawMesh;
            if (m is null || m.vertexCount == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = m.bounds;
            return Bounds.Around(Transform.LocalToWorld, b.min, b.max);
        }
    }
}
