using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// Lines up the active children of its element from left to right, centred on it, <see cref="spacing"/> canvas units
/// apart, each at its own size (done every late update, so children added or shown in a frame are in place before drawing).
/// </summary>
public sealed class HorizontalLayoutGroup : Component
{
    public float spacing;

    protected internal override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var t = Transform;
        float total = 0f;
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            total += RectTransform.Of(child).sizeDelta.X;
            n++;
        }
        if (n == 0) return;
        total += spacing * (n - 1);
        float x = -total / 2f;
        var centre = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var rt = RectTransform.Of(child);
            float w = rt.sizeDelta.X;
            if (rt.anchorMin != centre) rt.anchorMin = centre;
            if (rt.anchorMax != centre) rt.anchorMax = centre;
            if (rt.pivot != centre) rt.pivot = centre;
            var at = new Vector2(x + w / 2f, 0f);
            if (rt.anchoredPosition != at) rt.anchoredPosition = at;
            x += w + spacing;
        }
    }
}

/// <summary>
/// Lines up the active children of its element from the top down, centred across it, <see cref="spacing"/> canvas
/// units apart, each at its own size (done every late update, and at once by <see cref="Arrange"/>).
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    public float spacing;

    protected internal override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var t = Transform;
        float y = 0f;
        var top = new Vector2(0.5f, 1f);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var rt = RectTransform.Of(child);
            if (rt.anchorMin != top) rt.anchorMin = top;
            if (rt.anchorMax != top) rt.anchorMax = top;
            if (rt.pivot != top) rt.pivot = top;
            var at = new Vector2(0f, -y);
            if (rt.anchoredPosition != at) rt.anchoredPosition = at;
            y += rt.sizeDelta.Y + spacing;
        }
    }
}
