using System.Numerics;
using Qelvar.GameCore;
using Raylib_cs;

namespace Qelvar.Desktop;

// Mesh renderers: the triangles of the object's mesh, textured by the material's main texture through the first
// uv channel (with the texture's scale and offset), tinted by the material colour and the vertex colours.
public sealed partial class WorldDrawer
{
    void DrawMesh(MeshRenderer r, View view)
    {
        var mesh = r.GetComponent<MeshFilter>()?.DrawMesh;
        if (mesh is null || mesh.triangles.Length == 0) return;
        var material = r.DrawMaterial;
        if (material is not null && DrawRegion(r, mesh, material, view)) return;
        var tint = material?.color ?? Qelvar.GameCore.Color.white;
        if (tint.a <= 0) return;
        var texture = material?.mainTexture;
        var scale = material?.mainTextureScale ?? Vector2.One;
        var offset = material?.mainTextureOffset ?? Vector2.Zero;
        uint id = TextureId(texture);
        var m = r.Transform.LocalToWorld;
        var vertices = mesh.vertices;
        var screen = new Vector2[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) screen[i] = view.ToScreen(Vector3.Transform(vertices[i], m));
        var tris = mesh.triangles;

        // Textured triangles go in as quads whose last corner repeats the third: rlgl gives a change of primitive
        // kind its default texture.
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i + 2 < tris.Length; i += 3)
            for (int k = 0; k < 4; k++)
            {
                int v = tris[i + Math.Min(k, 2)];
                var c = Convert.ToRaylib(mesh.ColorAt(v) * tint);
                var uv = mesh.UvAt(v) * scale + offset;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                // The texture is uploaded top row first: v runs down.
                Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
                Rlgl.Vertex2f(screen[v].X, screen[v].Y);
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
