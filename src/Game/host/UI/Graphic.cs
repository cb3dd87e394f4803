using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>A vertex of an overlay mesh: a point of the element's local space, a texture coordinate and a colour.</summary>
public struct UIVertex
{
    public Vector2 position;
    /// <summary>Texture coordinate, 0..1 over the whole texture, v = 0 at the bottom row.</summary>
    public Vector2 uv;
    public Color32 color;

    public UIVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
    }
}

/// <summary>The triangles an overlay graphic draws (indices into the vertex list, three per triangle).</summary>
public sealed class UIMesh
{
    public List<UIVertex> Vertices { get; } = new();
    public List<int> Indices { get; } = new();

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        Vertices.Add(new UIVertex(position, uv, color));
        return Vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>A rectangle from (x0, y0) to (x1, y1) with its texture rectangle.</summary>
    public void AddQuad(Vector2 p0, Vector2 p1, Vector2 uv0, Vector2 uv1, Color32 color)
    {
        int i = AddVertex(p0, uv0, color);
        AddVertex(new Vector2(p0.X, p1.Y), new Vector2(uv0.X, uv1.Y), color);
        AddVertex(p1, uv1, color);
        AddVertex(new Vector2(p1.X, p0.Y), new Vector2(uv1.X, uv0.Y), color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }
}

/// <summary>A component that changes the mesh of the graphic on its object after the graphic has built it.</summary>
public interface IMeshModifier
{
    void ModifyMesh(UIMesh mesh);
}

/// <summary>
/// Base of everything drawn on a canvas. The element's rectangle is its object's <see cref="RectTransform"/>
/// (added when missing). Drawn in hierarchy order within its canvas, tinted by <see cref="color"/> and faded by
/// the canvas groups above it; hit by ray casts inside its rectangle when <see cref="raycastTarget"/> is on.
/// </summary>
public abstract class Graphic : Component, IColorTarget
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    [Runtime] public int version;

    public RectTransform rectTransform => RectTransform.Of(SceneObject);
    public Canvas? canvas => Canvas.Of(this);

    Color IColorTarget.TargetColor { get => color; set => color = value; }

    /// <summary>Marks the geometry as changed (it is rebuilt when drawn; kept for code written against that habit).</summary>
    public void SetVerticesDirty() => version++;
    public void SetLayoutDirty() => version++;
    public void SetMaterialDirty() => version++;
    public void SetAllDirty() => version++;

    /// <summary>The colour as drawn: the tint with the alpha of the canvas groups above.</summary>
    public Color DrawColor
    {
        get
        {
            var c = color;
            c.a *= CanvasGroup.AlphaOf(Transform);
            return c;
        }
    }

    /// <summary>The texture it draws with; null draws plain colour.</summary>
    public virtual Texture2D? mainTexture => null;

    /// <summary>Builds the geometry in the element's local space (the default: its rectangle in its colour).</summary>
    protected virtual void PopulateMesh(UIMesh mesh)
    {
        var r = rectTransform.rect;
        mesh.AddQuad(new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMax), Vector2.Zero, Vector2.One, color);
    }

    /// <summary>The geometry to draw, after the mesh modifiers of the object.</summary>
    public void BuildMesh(UIMesh mesh)
    {
        mesh.Clear();
        PopulateMesh(mesh);
        foreach (var c in SceneObject.Components)
            if (c is IMeshModifier m && c.Enabled && !c.IsDestroyed) m.ModifyMesh(mesh);
    }

    /// <summary>Whether a screen point hits this element (its rectangle as shown).</summary>
    public virtual bool Raycast(Vector2 screen) => rectTransform.ContainsScreenPoint(screen);
}
