using System.Numerics;
using Qelvar.GameCore;
using Raylib_cs;
using Mesh = Qelvar.GameCore.Mesh;
using Material = Qelvar.GameCore.Material;

namespace Qelvar.Desktop;

// Region meshes (the board background): the body faces (second uv channel (-1, 0)) show the main texture through
// the first channel, in cell units; the frame pieces show the frame texture through the second channel. The
// frame lies outside the body, so drawing all bodies first and then all frame pieces in their order looks the
// same as drawing face by face, with two texture switches instead of one per face.
public sealed partial class WorldDrawer
{
    bool DrawRegion(MeshRenderer r, Mesh mesh, Material material, View view)
    {
        if (material.shader != RegionShader.Name) return false;
        var tint = material.color;
        if (tint.a <= 0) return true;
        var vertices = mesh.vertices;
        var m = r.Transform.LocalToWorld;
        if (_regionScreen.Length < vertices.Length) _regionScreen = new Vector2[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) _regionScreen[i] = view.ToScreen(Vector3.Transform(vertices[i], m));
        var c = Convert.ToRaylib(tint);
        DrawRegionPass(mesh, material.mainTexture, c, body: true);
        DrawRegionPass(mesh, material.GetTexture(RegionShader.FrameTexture), c, body: false);
        return true;
    }

    Vector2[] _regionScreen = [];

    void DrawRegionPass(Mesh mesh, Qelvar.GameCore.Texture2D? texture, Raylib_cs.Color tint, bool body)
    {
        var tris = mesh.triangles;
        // Textures are uploaded top row first: v runs down.
        Vector2 Uv(int v)
        {
            var uv = body ? mesh.UvAt(v) : mesh.Uv2At(v);
            return new Vector2(uv.X, 1f - uv.Y);
        }
        bool inside = true;
        for (int i = 0; i + 2 < tris.Length && inside; i += 3)
            if ((mesh.Uv2At(tris[i]).X < 0) == body)
                inside = Inside(Uv(tris[i])) && Inside(Uv(tris[i + 1])) && Inside(Uv(tris[i + 2]));
        var place = _textures.Place(texture, inside);
        // Textured triangles go in as quads whose last corner repeats the third: rlgl gives a change of primitive
        // kind its default texture.
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            if ((mesh.Uv2At(tris[i]).X < 0) != body) continue;
            QuadBatch.Vertex Corner(int k)
            {
                int v = tris[i + Math.Min(k, 2)];
                return new(_regionScreen[v], place.Map(Uv(v)), tint);
            }
            _batch.Add(place.Id, Corner(0), Corner(1), Corner(2), Corner(3));
        }
    }
}
