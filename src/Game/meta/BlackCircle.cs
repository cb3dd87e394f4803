using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The black-circle transition: a round hole in a black screen closes over the lobby (fade in), a text may show on
/// the black, and the hole opens again (fade out). The hole's size is the scale of <see cref="_circle"/>: at 1 the
/// lobby is seen through it, at 0 the screen is covered.
/// </summary>
public sealed class BlackCircle : Component
{
    public Transform? _circle;
    public Text? _text;
    public float _scaleTime = 1f;
    public float _textTime = 3f;

    [Runtime] TweenHandle? _tween;

    /// <summary>The hole's scale now.</summary>
    public float HoleScale => _circle.IsAlive() ? _circle!.LocalScale.X : 1f;

    /// <summary>Hides the text and closes the hole over <see cref="_scaleTime"/> seconds (linear), then calls back.</summary>
    public void FadeIn(Action? callback)
    {
        ShowText(false);
        ScaleTo(0f, callback);
    }

    /// <summary>Hides the text and opens the hole from 0 to 1 over <see cref="_scaleTime"/> seconds (linear); then the widget goes and the callback runs.</summary>
    public void FadeOut(Action? callback)
    {
        ShowText(false);
        SetScale(0f);
        ScaleTo(1f, () =>
        {
            SceneObject.SetActive(false);
            callback?.Invoke();
        });
    }

    /// <summary>The text of the key on the covered screen; the callback runs <see cref="_textTime"/> seconds later.</summary>
    public void ShowText(string textKey, Action? callback)
    {
        if (_text.IsAlive()) _text!.text = ShellServices.GetText(textKey ?? "");
        ShowText(true);
        SetScale(0f);
        KillTween();
        _tween = Tween.Delay(_textTime, () => callback?.Invoke(), SceneObject);
    }

    void ShowText(bool shown)
    {
        if (_text.IsAlive()) _text!.SceneObject.SetActive(shown);
    }

    void SetScale(float scale)
    {
        if (_circle.IsAlive()) _circle!.LocalScale = new Vector3(scale, scale, 1f);
    }

    void ScaleTo(float scale, Action? then)
    {
        KillTween();
        if (!_circle.IsAlive())
        {
            then?.Invoke();
            return;
        }
        _tween = Tween.Scale(_circle!, new Vector3(scale, scale, 1f), _scaleTime).SetEase(Ease.Linear).OnComplete(() => then?.Invoke());
    }

    void KillTween()
    {
        _tween?.Kill();
        _tween = null;
    }
}

/// <summary>
/// Draws black over its rectangle except a round hole in the middle, whose radius is the scale of
/// <see cref="hole"/> times half the rectangle's diagonal: at scale 1 nothing is covered, at 0 everything.
/// </summary>
public sealed class CircleCover : Graphic
{
    const int Segments = 96;

    public Transform? hole;

    protected override void PopulateMesh(UIMesh mesh)
    {
        var r = rectTransform.rect;
        var centre = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        float halfDiagonal = MathF.Sqrt(r.width * r.width + r.height * r.height) / 2;
        float radius = Math.Max(0f, (hole.IsAlive() ? hole!.LocalScale.X : 1f) * halfDiagonal);
        if (radius >= halfDiagonal) return;
        Color32 c = color;
        // Directions round the centre, the rectangle's corners among them, so its outline is traced exactly.
        var angles = new List<float>(Segments + 4);
        for (int i = 0; i < Segments; i++) angles.Add(i * MathF.Tau / Segments);
        foreach (var corner in new[] { new Vector2(r.xMax, r.yMax), new Vector2(r.xMin, r.yMax), new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMin) })
        {
            float a = MathF.Atan2(corner.Y - centre.Y, corner.X - centre.X);
            angles.Add(a < 0 ? a + MathF.Tau : a);
        }
        angles.Sort();
        int first = mesh.Vertices.Count;
        foreach (float a in angles)
        {
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var outer = centre + dir * ToEdge(dir, r.width / 2, r.height / 2);
            var inner = centre + dir * MathF.Min(radius, Vector2.Distance(outer, centre));
            mesh.AddVertex(inner, Vector2.Zero, c);
            mesh.AddVertex(outer, Vector2.Zero, c);
        }
        int n = angles.Count;
        for (int i = 0; i < n; i++)
        {
            int a = first + 2 * i, b = first + 2 * ((i + 1) % n);
            mesh.AddTriangle(a, a + 1, b + 1);
            mesh.AddTriangle(a, b + 1, b);
        }
    }

    /// <summary>How far the ray from the centre goes before it leaves a rectangle of these half sizes.</summary>
    static float ToEdge(Vector2 dir, float halfWidth, float halfHeight)
    {
        float tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : halfWidth / MathF.Abs(dir.X);
        float ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : halfHeight / MathF.Abs(dir.Y);
        return MathF.Min(tx, ty);
    }
}
