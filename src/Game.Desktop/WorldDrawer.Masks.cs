using System.Numerics;
using Qelvar.GameCore;
using Raylib_cs;

namespace Qelvar.Desktop;

// Sprite masks: before the renderers are drawn, the masks that clip each masked sprite are drawn (where their
// sprite's alpha passes the cut-off) into an off-screen mask of the game area's size, one per distinct set of masks.
// A masked sprite is then drawn through a shader that keeps only its pixels inside (or outside) that mask.
// When the shaders can't be made, masked sprites are drawn unclipped.
public sealed partial class WorldDrawer
{
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main() { fragTexCoord = vertexTexCoord; fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string CutoffShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float cutoff;
        out vec4 finalColor;
        void main() { if (texture(texture0, fragTexCoord).a <= cutoff) discard; finalColor = vec4(1.0); }
        """;

    const string MaskedShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D maskTexture;
        uniform vec2 renderSize;
        uniform vec2 renderOrigin;
        uniform int outside;
        out vec4 finalColor;
        void main()
        {
            bool inside = texture(maskTexture, (gl_FragCoord.xy - renderOrigin) / renderSize).a > 0.5;
            if (inside == (outside == 1)) discard;
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    readonly List<SpriteMask> _masks = new();
    readonly Dictionary<string, RenderTexture2D> _maskTargets = new();
    readonly HashSet<string> _maskKeysThisFrame = new();
    (int w, int h) _maskSize;
    Shader? _cutoff, _masked;
    bool _shadersFailed;

    void PrepareMasks(View view)
    {
        _masks.Clear();
        _maskKeysThisFrame.Clear();
        foreach (var (r, _) in _sorted)
            if (r is SpriteMask { sprite: not null } m) _masks.Add(m);
        if (_masks.Count == 0 || !EnsureShaders()) return;
        var size = (Qelvar.GameCore.Screen.width, Qelvar.GameCore.Screen.height);
        if (size != _maskSize)
        {
            foreach (var t in _maskTargets.Values) Raylib.UnloadRenderTexture(t);
            _maskTargets.Clear();
            _maskSize = size;
        }
        foreach (var (r, _) in _sorted)
        {
            if (r is not SpriteRenderer { maskInteraction: not SpriteMaskInteraction.None } s) continue;
            var key = MaskKey(s);
            if (key.Length == 0 || !_maskKeysThisFrame.Add(key)) continue;
            RenderMask(key, s, view);
        }
        // Drawing into the masks set the whole window as the target: draw into the game area again.
        if (_maskKeysThisFrame.Count > 0) GameViewport.Current.Begin(Raylib.GetScreenHeight());
    }

    string MaskKey(SpriteRenderer s) => string.Join(",", _masks.Where(m => m.Affects(s)).Select(m => m.InstanceId));

    void RenderMask(string key, SpriteRenderer s, View view)
    {
        if (!_maskTargets.TryGetValue(key, out var target))
        {
            target = Raylib.LoadRenderTexture(Math.Max(1, _maskSize.w), Math.Max(1, _maskSize.h));
            _maskTargets[key] = target;
        }
        _batch.Flush();
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        var shader = _cutoff!.Value;
        Raylib.BeginShaderMode(shader);
        foreach (var m in _masks.Where(m => m.Affects(s)))
        {
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "cutoff"), m.alphaCutoff, ShaderUniformDataType.Float);
            var sprite = m.sprite!;
            var rect = m.LocalRect;
            SpritePiece(_textures.Place(sprite.Texture), new Raylib_cs.Color(255, 255, 255, 255), sprite, m.Transform.LocalToWorld, view,
                rect.xMin, rect.yMin, rect.xMax, rect.yMax, sprite.Rect.xMin, sprite.Rect.yMin, sprite.Rect.xMax, sprite.Rect.yMax);
            _batch.Flush();
            Rlgl.DrawRenderBatchActive();
        }
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Whether the sprite is drawn at all: a sprite visible only inside masks has nothing to show without one.</summary>
    bool MaskAllows(SpriteRenderer r) =>
        r.maskInteraction != SpriteMaskInteraction.VisibleInsideMask || _masks.Any(m => m.Affects(r));

    /// <summary>Starts drawing through the mask shader; false when the sprite is drawn plainly.</summary>
    bool BeginMasked(SpriteRenderer r)
    {
        if (_masked is null) return false;
        var key = MaskKey(r);
        if (key.Length == 0 || !_maskTargets.TryGetValue(key, out var target)) return false;
        var shader = _masked.Value;
        _batch.Flush();
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shader);
        // The mask covers the game area, which may stand inside a larger window (GL counts rows from the bottom).
        var area = GameViewport.Current;
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "renderSize"),
            new Vector2(area.Width, area.Height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "renderOrigin"),
            new Vector2(area.X, Raylib.GetScreenHeight() - area.Y - area.Height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "outside"),
            r.maskInteraction == SpriteMaskInteraction.VisibleOutsideMask ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValueTexture(shader, Raylib.GetShaderLocation(shader, "maskTexture"), target.Texture);
        return true;
    }

    void EndMasked()
    {
        _batch.Flush();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    bool EnsureShaders()
    {
        if (_shadersFailed) return false;
        if (_cutoff is not null && _masked is not null) return true;
        var cutoff = Raylib.LoadShaderFromMemory(VertexShader, CutoffShader);
        var masked = Raylib.LoadShaderFromMemory(VertexShader, MaskedShader);
        if (!Raylib.IsShaderValid(cutoff) || !Raylib.IsShaderValid(masked))
        {
            System.Console.Error.WriteLine("warning: the sprite mask shaders could not be made; masked sprites are drawn unclipped.");
            _shadersFailed = true;
            return false;
        }
        _cutoff = cutoff;
        _masked = masked;
        return true;
    }

    void DisposeMasks()
    {
        foreach (var t in _maskTargets.Values) Raylib.UnloadRenderTexture(t);
        _maskTargets.Clear();
        if (_cutoff is { } c) Raylib.UnloadShader(c);
        if (_masked is { } m) Raylib.UnloadShader(m);
        _cutoff = _masked = null;
    }
}
