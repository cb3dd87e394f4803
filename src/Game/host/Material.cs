using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// How a renderer is drawn: a shader name and named parameters (colours, textures, vectors, floats).
/// The backend reads "_Color" (tint) and "_MainTex" (texture, with its scale and offset); other parameters are
/// kept for the game's own drawing rules and may have no visible effect. Materials are assets: template copies share
/// them; <see cref="Renderer.material"/> gives a renderer its own copy.
/// </summary>
public sealed class Material
{
    public const string DefaultShader = "Sprites/Default";
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, (Vector2 scale, Vector2 offset)> _textureTransforms = new(StringComparer.Ordinal);

    public Material(string shader = DefaultShader)
    {
        this.shader = shader;
        name = shader;
    }

    /// <summary>A copy with the same shader and parameters.</summary>
    public Material(Material source)
    {
        shader = source.shader;
        name = source.name;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        foreach (var (k, v) in source._vectors) _vectors[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._textureTransforms) _textureTransforms[k] = v;
    }

    public string name { get; set; }
    public string shader { get; set; }

    public Color color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }
    public Texture2D? mainTexture { get => GetTexture(MainTextureProperty); set => SetTexture(MainTextureProperty, value); }
    public Vector2 mainTextureScale { get => GetTextureScale(MainTextureProperty); set => SetTextureScale(MainTextureProperty, value); }
    public Vector2 mainTextureOffset { get => GetTextureOffset(MainTextureProperty); set => SetTextureOffset(MainTextureProperty, value); }

    /// <summary>A colour parameter; white when unset.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.white;
    public void SetColor(string name, Color value) => _colors[name] = value;
    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;
    public void SetTexture(string name, Texture2D? value) => _textures[name] = value;
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public Vector2 GetTextureScale(string name) => _textureTransforms.TryGetValue(name, out var t) ? t.scale : Vector2.One;
    public void SetTextureScale(string name, Vector2 value) => _textureTransforms[name] = (value, GetTextureOffset(name));
    public Vector2 GetTextureOffset(string name) => _textureTransforms.TryGetValue(name, out var t) ? t.offset : Vector2.Zero;
    public void SetTextureOffset(string name, Vector2 value) => _textureTransforms[name] = (GetTextureScale(name), value);

    /// <summary>Whether a parameter of that name was set.</summary>
    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _textures.ContainsKey(name) || _vectors.ContainsKey(name) || _floats.ContainsKey(name);

    public override string ToString() => name;
}
