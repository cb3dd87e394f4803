using System.Numerics;
using System.Text;

namespace Qelvar.GameCore;

/// <summary>The tablet check of the adapters below: a screen less than 1.35 times as wide as it is high.</summary>
public static class TabletScreen
{
    public const float MaxRatio = 1.35f;

    public static bool IsTablet => Screen.height > 0 && Screen.width / (float)Screen.height < MaxRatio;
}

/// <summary>On a tablet screen, gives its rectangle another size and anchored position once at creation.</summary>
public sealed class IpadRectChange : Component
{
    public Vector2 position;
    public Vector2 size;

    protected internal override void Awake()
    {
        if (!TabletScreen.IsTablet) return;
        var rt = GetComponent<RectTransform>();
        if (rt is null)
        {
            Log.Error($"IpadRectChange on {SceneObject.Path} needs a rectangle layout on its object.");
            return;
        }
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
    }
}

/// <summary>On a tablet screen, moves its object back by a delta once at creation (and to depth 0).</summary>
public sealed class IpadUIMove : Component
{
    public Vector2 _delta;

    protected internal override void Awake()
    {
        if (!TabletScreen.IsTablet) return;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X - _delta.X, p.Y - _delta.Y, 0);
    }
}

/// <summary>On a tablet screen, scales its object evenly once at creation.</summary>
public sealed class IpadUIScaler : Component
{
    public float scaler = 0.8f;

    protected internal override void Awake()
    {
        if (TabletScreen.IsTablet) Transform.LocalScale = new Vector3(scaler, scaler, scaler);
    }
}

/// <summary>An editing aid: breaks a label's text into lines of about <see cref="SymbolsInLine"/> characters.</summary>
public sealed class TextFitter : Component
{
    public const int SymbolsInLine = 28;

    public Text? _text;

    public void FitText()
    {
        if (!_text.IsAlive()) return;
        _text!.text = Fit(_text.text);
    }

    /// <summary>
    /// Joins the text's lines, then puts the words back one by one: a word that takes the running count to
    /// 29 or more opens a new line, where the count starts again from 0 (that word itself not counted).
    /// </summary>
    public static string Fit(string text)
    {
        var pieces = (text ?? "").Replace(Environment.NewLine, " ").Split(' ');
        var sb = new StringBuilder(pieces[0]);
        int count = pieces[0].Length;
        for (int i = 1; i < pieces.Length; i++)
        {
            count += pieces[i].Length + 1;
            if (count >= SymbolsInLine + 1)
            {
                sb.Append(Environment.NewLine);
                count = 0;
                sb.Append(pieces[i]);
            }
            else
            {
                sb.Append(' ').Append(pieces[i]);
                count += 1;
            }
        }
        return sb.ToString();
    }
}

/// <summary>Gives a decoration a random turn and scale once at creation, from the host's generator.</summary>
public sealed class RandomTransform : Component
{
    public FloatRange rotationZ = new(0f, 0f);
    public FloatRange scaleX = new(1f, 1f);
    public FloatRange scaleY = new(1f, 1f);
    public FloatRange scale = new(1f, 1f);

    protected internal override void Awake()
    {
        if (rotationZ.interval != 0) Transform.Rotate(HostRandom.Range(rotationZ.min, rotationZ.max));
        if (scaleX.interval != 0)
        {
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(HostRandom.Range(scaleX.min, scaleX.max), s.Y, s.Z);
        }
        if (scaleY.interval != 0)
        {
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(s.X, HostRandom.Range(scaleY.min, scaleY.max), s.Z);
        }
        if (scale.interval != 0) Transform.LocalScale *= HostRandom.Range(scale.min, scale.max);
    }
}
