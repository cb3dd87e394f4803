namespace Qelvar.GameCore;

/// <summary>
/// Paints an overlay graphic's vertices with a gradient from <see cref="StartColor"/> to <see cref="EndColor"/>
/// along y (Vertical) or x (Horizontal), shifted back by <see cref="Offset"/> (so with 0.5 the first half keeps the
/// start colour and the second half blends).
/// </summary>
public sealed class UIGradient : Component, IMeshModifier
{
    public enum Type { Vertical = 0, Horizontal = 1 }

    public Type GradientType;
    public float Offset;
    public Color StartColor = Color.white;
    public Color EndColor = Color.black;

    public void ModifyMesh(UIMesh mesh)
    {
        var vertices = mesh.Vertices;
        if (vertices.Count == 0) return;
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var v in vertices)
        {
            float c = GradientType == Type.Horizontal ? v.position.X : v.position.Y;
            lo = Math.Min(lo, c);
            hi = Math.Max(hi, c);
        }
        float span = hi - lo;
        Color32 start = StartColor, end = EndColor;
        for (int i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            float c = GradientType == Type.Horizontal ? v.position.X : v.position.Y;
            float t = (span > 0f ? (c - lo) / span : 0f) - Offset;
            v.color = Color32.Lerp(start, end, Math.Clamp(t, 0f, 1f));
            vertices[i] = v;
        }
    }
}

/// <summary>
/// Keeps an animated overlay part redrawn: while the clip player or the panel above it plays, its graphic's
/// geometry, layout and material are marked for rebuild each frame (each only when its flag is set).
/// </summary>
public sealed class UIAnimationIssue : Component
{
    public bool vertices;
    public bool layout;
    public bool material;

    Animation? _anim;
    CPanel? _panel;
    Graphic? _graphic;

    public Animation? anim => _anim;
    public CPanel? panel => _panel;
    public Graphic? graphic => _graphic;

    protected internal override void Awake()
    {
        _anim = GetComponentInParent<Animation>();
        _panel = GetComponentInParent<CPanel>();
        _graphic = GetComponent<Graphic>();
    }

    protected internal override void Update()
    {
        if (!_graphic.IsAlive()) return;
        bool playing = (_anim.IsAlive() && _anim!.isPlaying) || (_panel.IsAlive() && _panel!.isPlaying);
        if (!playing) return;
        if (vertices) _graphic!.SetVerticesDirty();
        if (layout) _graphic!.SetLayoutDirty();
        if (material) _graphic!.SetMaterialDirty();
    }
}
