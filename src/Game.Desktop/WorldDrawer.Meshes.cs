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
        var m = r.Transform.LocalToWorld;
        var vertices = mesh.vertices;
        var screen = new Vector2[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        bool inside = true;
        for (int i = 0; i < vertices.Length; i++)
        {
            screen[i] = view.ToScreen(Vector3.Transform(vertices[i], m));
            // The texture is uploaded top row first: v runs down.
            var uv = mesh.UvAt(i) * scale + offset;
            uvs[i] = new Vector2(uv.X, 1f - uv.Y);
            inside &= Inside(uvs[i]);
        }
        var place = _textures.Place(texture, inside);
        var tris = mesh.triangles;

        // Textured triangles go in as quads whose last corner repeats the third: rlgl gives a change of primitive
        // kind its default texture.
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            QuadBatch.Vertex Corner(int k)
            {
                int v = tris[i + Math.Min(k, 2)];
                return new(screen[v], place.Map(uvs[v]), Convert.ToRaylib(mesh.ColorAt(v) * tint));
            }
            _batch.Add(place.Id, Corner(0), Corner(1), Corner(2), Corner(3));
        }
    }
}
