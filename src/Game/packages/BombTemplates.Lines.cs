using System.Numerics;

namespace Qelvar.GameCore;

// The line bombs, the coloured line chips, the rainbow balls and their effects: "HorizontalGrayBomb" and
// "VerticalGrayBomb" (colourless, four in a row or a column make them), "HorizontalLineChip" and "VerticalLineChip"
// (coloured, from level files), "RainbowBall" (five in a line make it) and "ColoredRainbowBall" (coloured, from level
// files); the rays that run along the board, the coloured strikes of the rainbow, and the blasts of the area mixes.
public static partial class BombTemplates
{
    public const string horizontalGrayBomb = "HorizontalGrayBomb";
    public const string verticalGrayBomb = "VerticalGrayBomb";
    public const string horizontalLineChip = "HorizontalLineChip";
    public const string verticalLineChip = "VerticalLineChip";
    public const string rainbowBall = "RainbowBall";
    public const string coloredRainbowBall = "ColoredRainbowBall";

    public const string lineRays = "LineRays";
    public const string wideLineRays = "WideLineRays";
    public const string rainbowStrike = "RainbowStrike";
    public const string rainbowBurst = "RainbowBurst";
    public const string blastRings = "BlastRings";
    public const string squareBlast = "SquareBlast";
    public const string roundBlast = "RoundBlast";

    /// <summary>The mixing priority of the rainbow balls: above every other mixable chip, so a ball leads whichever of the pair is dragged.</summary>
    public const int rainbowPriority = 2;

    static void RegisterLinesAndRainbows(Content content)
    {
        var rays = LineRays(lineRays, 1);
        var wide = LineRays(wideLineRays, 3);
        var strike = RainbowStrike();
        var burst = RainbowBurst();
        content.Add(rays.SceneObject);
        content.Add(wide.SceneObject);
        content.Add(strike.SceneObject);
        content.Add(burst.SceneObject);
        content.Add(Rings());
        content.Add(AreaBlast(squareBlast, 3, static (x, y) => !(Math.Abs(x) == 3 && Math.Abs(y) == 3)));
        content.Add(AreaBlast(roundBlast, 4, static (x, y) => !(Math.Abs(x) + Math.Abs(y) >= 7 && Math.Max(Math.Abs(x), Math.Abs(y)) == 4)));

        content.Add(LineGray(horizontalGrayBomb, "hGB", true, rays));
        content.Add(LineGray(verticalGrayBomb, "vGB", false, rays));
        content.Add(LineChip(horizontalLineChip, "hLC", true, rays));
        content.Add(LineChip(verticalLineChip, "vLC", false, rays));
        content.Add(Rainbow<NodeBomb>(rainbowBall, "RB", strike, burst, null));
        content.Add(Rainbow<ColoredNodeBomb>(coloredRainbowBall, "CRB", strike, burst, BombArt.ColoredBall));
    }

    static void SetLine(CrossGrayBomb bomb, bool horizontal)
    {
        if (horizontal) bomb.left = bomb.right = true;
        else bomb.top = bomb.bottom = true;
    }

    /// <summary>A clip that swells the picture a little and shrinks it away.</summary>
    static AnimationClip Vanish(string name, float seconds) => new AnimationClip(name)
        .SetCurve("Picture", ClipProperty.ScaleX, AnimationCurve.Polyline((0f, 1f), (0.08f, 1.3f), (seconds, 0f)))
        .SetCurve("Picture", ClipProperty.ScaleY, AnimationCurve.Polyline((0f, 1f), (0.08f, 1.3f), (seconds, 0f)));

    /// <summary>A colourless line bomb: a steel disc with a double arrow along its rays; its rays run along the board.</summary>
    static SceneObject LineGray(string name, string shortName, bool horizontal, IEffect rays)
    {
        var template = SceneObject.CreateTemplate(name);
        var bomb = template.AddComponent<CrossGrayBomb>();
        bomb.shortName = shortName;
        bomb.destroyingEffect = rays;
        SetLine(bomb, horizontal);
        Lifted(Picture(template, "Picture", BombArt.LineBomb(horizontal), "Chips", 0).SceneObject, SetSortingLayer.SortingLayerType.Sprite, 0);
        Animate(template, name, Vanish(name + "Destroying", 0.3f));
        template.AddComponent<ContentSound>().clips = GameSounds.Local(("Destroying", "Bomb/Line"), ("Landing", "Chip/Landing"));
        return template;
    }

    /// <summary>
    /// A coloured line chip: the plain chip of its colour with the double arrow over it, the chip clips of a plain
    /// chip, and rays in its colour.
    /// </summary>
    static SceneObject LineChip(string name, string shortName, bool horizontal, IEffect rays)
    {
        var template = SceneObject.CreateTemplate(name);
        var chip = template.AddComponent<CrossBomb>();
        chip.shortName = shortName;
        chip.destroyingEffect = rays;
        if (horizontal) chip.left = chip.right = true;
        else chip.top = chip.bottom = true;
        var picture = Picture(template, "Picture", ChipArt.UnknownChip, "Chips", 0);
        Lifted(picture.SceneObject, SetSortingLayer.SortingLayerType.Sprite, 0);
        ColorPictures(picture.SceneObject, ChipArt.Plain, ChipArt.UnknownChip);
        var arrows = Picture(picture.SceneObject, "Arrows", BombArt.Arrows(horizontal), "Chips", 1);
        Lifted(arrows.SceneObject, SetSortingLayer.SortingLayerType.Sprite, 1);
        template.AddComponent<Animation>();
        template.AddComponent<ContentAnimator>().clips = ContentClips.Chip(name);
        template.AddComponent<ContentSound>().clips = GameSounds.Local(("Destroying", "Bomb/Line"), ("Landing", "Chip/Landing"),
            ("Press", "Chip/Press"), ("Unpress", "Chip/Unpress"));
        return template;
    }

    /// <summary>A setter that gives the picture the sprite of each real colour (and <paramref name="unknown"/> for a colour not chosen yet).</summary>
    static void ColorPictures(SceneObject picture, Func<ItemColor, Sprite> pictureOf, Sprite unknown)
    {
        var setter = picture.AddComponent<SetSpriteColor>();
        setter.target = SetSpriteColor.Target.Sprite;
        setter.action = SetSpriteColor.Action.ChangeSprite;
        foreach (var color in ItemColorUtils.physiscalColors)
            setter.sprites.Add(new SetSpriteColor.SpriteInfo(color, pictureOf(color)));
        setter.sprites.Add(new SetSpriteColor.SpriteInfo(ItemColor.Unknown, unknown));
    }

    /// <summary>
    /// A rainbow ball: the ball of all six colours (or, with <paramref name="colored"/>, the ball of its own colour),
    /// its coloured strikes, the burst it throws out when it starts, and a "Destroying" clip that swells it away.
    /// </summary>
    static SceneObject Rainbow<T>(string name, string shortName, StrikeEffect strike, IEffect burst, Func<ItemColor, Sprite>? colored)
        where T : NodeBomb, new()
    {
        var template = SceneObject.CreateTemplate(name);
        var ball = template.AddComponent<T>();
        ball.shortName = shortName;
        ball.mixingPriority = rainbowPriority;
        ball.rocketEffect = strike;
        ball.destroyingEffect = burst;
        var picture = Picture(template, "Picture", colored is null ? BombArt.RainbowBall : colored(ItemColor.Unknown), "Chips", 0);
        Lifted(picture.SceneObject, SetSortingLayer.SortingLayerType.Sprite, 0);
        Animate(template, name, Vanish(name + "Destroying", 0.3f));
        var sounds = GameSounds.Local(("Destroying", "Chip/Awake"), ("Landing", "Chip/Landing"));
        if (colored is not null)
        {
            // A coloured ball is pressed and let go as a plain chip is.
            ColorPictures(picture.SceneObject, colored, colored(ItemColor.Unknown));
            template.GetComponent<ContentAnimator>()!.clips.AddRange(ContentClips.Chip(name).Where(c => c.name is "Press" or "Pressed" or "Unpress"));
            sounds.AddRange(GameSounds.Local(("Press", "Chip/Press"), ("Unpress", "Chip/Unpress")));
        }
        template.AddComponent<ContentSound>().clips = sounds;
        return template;
    }

    /// <summary>
    /// The rays of the line pieces: an effect whose "Effector" is one ray along the horizontal, <paramref name="width"/>
    /// cells wide, running from its cell to the edge of the board (<see cref="RayTravel"/>) with a spark at its head,
    /// copied for every further side, and a burst of sparks where the rays start; the rays and sparks take the colour
    /// of a coloured piece.
    /// </summary>
    static IEffect LineRays(string name, int width)
    {
        var template = SceneObject.CreateTemplate(name);
        var effect = template.AddComponent<LineExplosionEffect>();
        template.AddComponent<ContentSound>().clips = GameSounds.Local(("Destroying", "Bomb/Line"));
        // The sparks last as long as the longest ray runs (nine cells), so the effect lives until the rays have faded.
        var sparks = Particles(template, 16, 0.3f, 1.5f, 4f, 0.08f, 0.16f, Color.white, new Color(1f, 0.6f, 0.2f, 0f));
        sparks.main.duration = 9 * RayWalk.stepSeconds;
        sparks.shape.shapeType = ParticleShapeType.Circle;
        sparks.shape.radius = 0.1f;
        Tinted(template, SetSpriteColor.Target.ParticleSystem);

        var effector = template.CreateChild(LineExplosionEffect.effectorName);
        effector.AddComponent<ParticleEffect>().killAfterLifetime = false;
        effector.AddComponent<RayTravel>();
        var beam = Picture(effector, RayTravel.beamName, BombArt.Beam, "Effects", 0);
        beam.Transform.LocalScale = new Vector3(0f, width, 1f);
        Tinted(beam.SceneObject, SetSpriteColor.Target.Sprite);
        var head = Picture(effector, RayTravel.headName, BombArt.Spark, "Effects", 1);
        head.Transform.LocalScale = new Vector3(1.2f * width, 1.2f * width, 1f);
        effector.SetActive(false);
        return effect;
    }

    /// <summary>A setter that tints the part of the object with a chip colour.</summary>
    static void Tinted(SceneObject o, SetSpriteColor.Target target)
    {
        var setter = o.AddComponent<SetSpriteColor>();
        setter.target = target;
        setter.action = SetSpriteColor.Action.ChangeColor;
    }

    /// <summary>
    /// The rainbow's strike: a spark in the struck colour with a golden trail, on a curve, half a second or so long.
    /// A ball sends one to every cell it strikes, so it is kept light: no puffs (the struck chip's own destruction
    /// shows where it lands).
    /// </summary>
    static StrikeEffect RainbowStrike()
    {
        var template = SceneObject.CreateTemplate(rainbowStrike);
        var effect = template.AddComponent<NodeEffect>();
        effect.speed = new FloatRange(1.8f, 2.4f);
        effect.offsetDistace = new FloatRange(0.3f, 1f);
        effect.offsetAngle = new FloatRange(0f, 360f);
        StrikeClips(template);
        var renderer = template.AddComponent<SpriteRenderer>();
        renderer.sprite = BombArt.Spark;
        renderer.sortingLayerID = Layer("UI");
        renderer.sortingOrder = 2;
        var trail = template.AddComponent<TrailRenderer>();
        trail.time = 0.2f;
        trail.startWidth = 0.14f;
        trail.minVertexDistance = 0.04f;
        trail.startColor = new Color(1f, 0.9f, 0.55f, 0.9f);
        trail.endColor = new Color(1f, 0.5f, 0.2f, 0f);
        trail.sortingLayerID = Layer("UI");
        trail.sortingOrder = 1;
        Tinted(template, SetSpriteColor.Target.Sprite);
        return effect;
    }

    /// <summary>The burst a rainbow ball throws out when it starts: sparks in the struck colour.</summary>
    static IEffect RainbowBurst()
    {
        var template = SceneObject.CreateTemplate(rainbowBurst);
        var effect = template.AddComponent<ParticleEffect>();
        template.AddComponent<ContentSound>().clips = GameSounds.Local(("Destroying", "Chip/Awake"));
        var system = Particles(template, 36, 0.6f, 1.5f, 4.5f, 0.12f, 0.26f, Color.white, new Color(1f, 1f, 1f, 0f));
        system.shape.shapeType = ParticleShapeType.Circle;
        system.shape.radius = 0.2f;
        Tinted(template, SetSpriteColor.Target.ParticleSystem);
        return effect;
    }

    /// <summary>The rings of the board-wide blast: three rings that grow from the centre across the board in about a second.</summary>
    static SceneObject Rings()
    {
        var template = SceneObject.CreateTemplate(blastRings);
        var effect = template.AddComponent<ParticleEffect>();
        template.AddComponent<ContentSound>().clips = GameSounds.Local(("Destroying", "Bomb/BigExplosion"));
        var keep = Particles(template, 30, 0.5f, 2f, 6f, 0.12f, 0.3f, new Color(1f, 0.9f, 0.6f), new Color(1f, 0.5f, 0.2f, 0f));
        keep.main.duration = 0.7f;
        for (int i = 0; i < 3; i++)
        {
            var ring = Picture(template, "Ring" + i, BombArt.Ring, "Effects", 2);
            float start = i * 0.15f;
            var grow = AnimationCurve.Polyline((0f, 0.5f), (start, 0.5f), (start + 0.9f, 20f));
            ring.SceneObject.AddComponent<Animation>().clip = new AnimationClip(blastRings + i)
                .SetCurve("", ClipProperty.ScaleX, grow)
                .SetCurve("", ClipProperty.ScaleY, grow)
                .SetCurve("", ClipProperty.ColorA, AnimationCurve.Polyline((0f, 0f), (start, 1f), (start + 0.9f, 0f)));
        }
        return template;
    }

    /// <summary>The flash over every cell of an area mix's shape, brightest at once and fading in a third of a second, with sparks.</summary>
    static SceneObject AreaBlast(string name, int radius, Func<int, int, bool> inShape)
    {
        var template = SceneObject.CreateTemplate(name);
        var effect = template.AddComponent<ParticleEffect>();
        template.AddComponent<ContentSound>().clips = GameSounds.Local(("Destroying", "Bomb/BigExplosion"));
        var sparks = Particles(template, 40, 0.5f, 2f, 5f, 0.12f, 0.28f, new Color(1f, 0.9f, 0.6f), new Color(1f, 0.5f, 0.2f, 0f));
        sparks.shape.shapeType = ParticleShapeType.Circle;
        sparks.shape.radius = 0.3f;
        var flash = Picture(template, "Flash", BombArt.Flash(name, radius, inShape), "Effects", 0);
        flash.SceneObject.AddComponent<Animation>().clip = new AnimationClip(name + "Flash")
            .SetCurve("", ClipProperty.ColorA, AnimationCurve.Polyline((0f, 1f), (destroyingSeconds, 0f)))
            .SetCurve("", ClipProperty.ScaleX, AnimationCurve.Polyline((0f, 0.9f), (destroyingSeconds, 1.05f)))
            .SetCurve("", ClipProperty.ScaleY, AnimationCurve.Polyline((0f, 0.9f), (destroyingSeconds, 1.05f)));
        return template;
    }
}
