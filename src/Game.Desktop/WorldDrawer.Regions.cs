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
        DrawRegionPass(mesh, TextureId(material.mainTexture), c, body: true);
        DrawRegionPass(mesh, TextureId(material.GetTexture(RegionShader.FrameTexture)), c, body: false);
        return true;
    }

    Vector2[] _regionScreen = [];

    void DrawRegionPass(Mesh mesh, uint texture, Raylib_cs.Color tint, bool body)
    {
        var tris = mesh.triangles;
        // Textured triangles go in as quads whose last corner repeats the third: rlgl gives a change of primitive
        // kind its default texture.
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            if ((mesh.Uv2At(tris[i]).X < 0) != body) continue;
            for (int k = 0; k < 4; k++)
            {
                int v = tris[i + Math.Min(k, 2)];
                var uv = body ? mesh.UvAt(v) : mesh.Uv2At(v);
                // Textures are uploaded top row first: v runs down.
                Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
                Rlgl.Vertex2f(_regionScreen[v].X, _regionScreen[v].Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
