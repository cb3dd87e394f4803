namespace Qelvar.GameCore;

/// <summary>
/// Recolours a part of an object by chip colour: either tints it with the colour's display tint (keeping its
/// alpha unless told otherwise) or swaps in the sprite listed for that colour.
/// </summary>
public sealed class SetSpriteColor : Component
{
    public enum Target { Sprite = 0, Image = 1, Text = 2, ParticleSystem = 3, TrailRenderer = 4 }
    public enum Action { ChangeColor = 0, ChangeSprite = 1 }

    [Serializable]
    public sealed class SpriteInfo
    {
        public ItemColor color;
        public Sprite? sprite;

        public SpriteInfo() { }
        public SpriteInfo(ItemColor color, Sprite? sprite) { this.color = color; this.sprite = sprite; }
    }

    public Target target;
    public Action action;
    /// <summary>The picture of each colour; copies share the template's list.</summary>
    [Shared] public List<SpriteInfo> sprites = new();

    Component? _component;

    /// <summary>The component that is recoloured, found on first use.</summary>
    Component? Part
    {
        get
        {
            if (_component.IsAlive()) return _component;
            _component = target switch
            {
                Target.Sprite => GetComponent<SpriteRenderer>(),
                Target.ParticleSystem => GetComponent<ParticleSystem>(),
                Target.TrailRenderer => GetComponent<TrailRenderer>(),
                Target.Image => GetComponent<Image>(),
                Target.Text => GetComponent<Text>(),
                _ => null,
            };
            return _component;
        }
    }

    /// <summary>The colour of the part (a trail's start colour, a particle system's start colour); writing a trail sets both its colours.</summary>
    public Color color
    {
        get => Part switch
        {
            SpriteRenderer s => s.color,
            ParticleSystem p => p.main.startColor,
            TrailRenderer t => t.startColor,
            Graphic g => g.color,
            _ => Color.white,
        };
        set
        {
            switch (Part)
            {
                case SpriteRenderer s: s.color = value; break;
                case ParticleSystem p: p.main.startColor = value; break;
                case TrailRenderer t: t.startColor = value; t.endColor = value; break;
                case Graphic g: g.color = value; break;
            }
        }
    }

    /// <summary>The sprite of a sprite renderer or overlay image part; other parts have none.</summary>
    public Sprite? sprite
    {
        get => Part switch { SpriteRenderer s => s.sprite, Image i => i.sprite, _ => null };
        set
        {
            if (Part is SpriteRenderer s) s.sprite = value;
            else if (Part is Image i) i.sprite = value;
        }
    }

    public void SetColor(ItemColor itemColor, bool changeAlpha)
    {
        if (action == Action.ChangeColor)
        {
            var c = RealColors.Get(itemColor);
            if (!changeAlpha) c.a = color.a;
            color = c;
            return;
        }
        if (GetSprite(itemColor) is { } s) sprite = s;
    }

    /// <summary>The sprite listed for a colour (swapping setters only); null when there is none.</summary>
    public Sprite? GetSprite(ItemColor itemColor)
    {
        if (action != Action.ChangeSprite) return null;
        foreach (var info in sprites)
            if (info is not null && info.color == itemColor) return info.sprite;
        return null;
    }
}
