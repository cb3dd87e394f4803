using System.Collections;

namespace Qelvar.GameCore;

// The cell's highlight: its clips, and the overlay that fades in and out.
public partial class Slot
{
    /// <summary>Tints the highlight picture with the cell's colour when it is a real one, then plays "Highlight".</summary>
    public void Highlight()
    {
        var cellColor = color;
        if (ItemColorUtils.IsPhysicalColor(cellColor) && highlight.IsAlive())
            highlight!.SetColor(cellColor, false);
        animator?.Play("Highlight");
    }

    public void Unlight() => animator?.Play("Unlight");

    /// <summary>Two blinks of the overlay (bombs hint at their first explosion with it).</summary>
    public IEnumerator MakeHighlight()
    {
        yield return Fade(0f, 1f);
        yield return Fade(1f, 0f);
        yield return Fade(0f, 1f);
        yield return Fade(1f, 0f);
    }

    /// <summary>Fades the overlay in.</summary>
    public IEnumerator EnableHighlight()
    {
        yield return Fade(0f, 1f);
    }

    /// <summary>Fades the overlay out, when there is one.</summary>
    public IEnumerator DisableHighlight()
    {
        if (!_highLight.IsAlive())
            yield break;
        yield return Fade(1f, 0f);
    }

    IEnumerator Fade(float from, float to)
    {
        var overlay = HighlightOverlay();
        var tween = overlay?.Tween;
        if (!tween.IsAlive())
            yield break;
        tween!.SetTransparency(from, to);
        yield return tween.TweenEnumerator();
    }

    /// <summary>The overlay, made from its template as a child of the cell on first use; it is never destroyed.</summary>
    CurrentSlotHighlight? HighlightOverlay()
    {
        if (!_highLight.IsAlive() && _highLightTemplate.IsAlive())
        {
            _highLight = World.Instantiate(_highLightTemplate!, Transform);
            Utils.Reset(_highLight.Transform);
        }
        return _highLight;
    }
}
