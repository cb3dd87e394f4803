using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The bombs and the effects they use, built by code: the gray bombs "GrayBomb" (3 x 3 blast), "NodeGrayBomb"
/// (5 x 5 without corners, made by a 2x2 square), "BigGrayBomb" (5 x 5) and "HugeGrayBomb" (7 x 7), the firework
/// under its two names "FireworkBomb" and "Firework", the line bombs, the coloured line chips and the rainbow balls
/// (BombTemplates.Lines.cs), the mixes of two of them (<see cref="MixTemplates"/>), and the effects: the sparks of a
/// blast, the firework's rays and its arrival burst, and two strike effects for the pieces that throw something
/// across the board. Register them before the rules: a rule's bomb rows and mix table take the templates the manager holds.
/// </summary>
public static partial class BombTemplates
{
    public const string grayBomb = "GrayBomb";
    public const string nodeGrayBomb = "NodeGrayBomb";
    public const string bigGrayBomb = "BigGrayBomb";
    public const string hugeGrayBomb = "HugeGrayBomb";
    public const string fireworkBomb = "FireworkBomb";
    public const string firework = "Firework";

    public const string bombSparks = "BombSparks";
    public const string fireworkRays = "FireworkRays";
    public const string fireworkBurst = "FireworkBurst";
    public const string nodeStrike = "NodeStrike";
    public const string rocketStrike = "RocketStrike";

    /// <summary>The bomb templates, in the order they are added.</summary>
    public static readonly IReadOnlyList<string> bombNames = new[]
    {
        grayBomb, nodeGrayBomb, bigGrayBomb, hugeGrayBomb, fireworkBomb, firework,
        horizontalGrayBomb, verticalGrayBomb, horizontalLineChip, verticalLineChip, rainbowBall, coloredRainbowBall,
    };

    /// <summary>
    /// Marks every bomb's first-explosion blink as shown in the preferences: a player who has seen them all. The
    /// automatic runs play so, since the blink lengthens the one explosion that shows it, and which play of a run
    /// (or which of several worlds sharing the preferences) comes to it first would otherwise change its end.
    /// </summary>
    public static void MarkFirstBlastsSeen()
    {
        foreach (var name in bombNames) PlayerPrefs.SetInt(name + Bomb.tutorialKeySuffix, 1);
    }

    public static readonly IReadOnlyList<string> effectNames = new[]
    {
        bombSparks, fireworkRays, fireworkBurst, nodeStrike, rocketStrike,
        lineRays, wideLineRays, rainbowStrike, rainbowBurst, blastRings, squareBlast, roundBlast,
    };

    /// <summary>How long a bomb's "Destroying" clip lasts; its blast flash is brightest when the blast hits.</summary>
    public const float destroyingSeconds = 0.35f;

    /// <summary>How long a bomb's "Awake" clip (it pops onto the board) lasts.</summary>
    public const float awakeSeconds = 0.25f;

    static int Layer(string name) => SortingLayers.IdOf(name);

    /// <summary>Adds the templates to the content manager (and the bombs to the level reader's catalogue).</summary>
    public static void Register(Content content)
    {
        var sparks = Sparks();
        var rays = Rays();
        var burst = Burst();
        content.Add(sparks.SceneObject);
        content.Add(rays.SceneObject);
        content.Add(burst.SceneObject);
        content.Add(NodeStrike());
        content.Add(RocketStrike());

        content.Add(Gray<GrayBomb>(grayBomb, "GB", BombArt.Mark.Grid3, 1, static (_, _) => true, "Bomb/Explosion", sparks));
        content.Add(Gray<NodeGrayBomb>(nodeGrayBomb, "NGB", BombArt.Mark.Diamond5, 2, static (x, y) => Math.Abs(x) + Math.Abs(y) < 4, "Bomb/Explosion", sparks));
        content.Add(Gray<SimpleBomb>(bigGrayBomb, "SGB", BombArt.Mark.Grid5, 2, static (_, _) => true, "Bomb/BigExplosion", sparks));
        content.Add(Gray<LightningBomb>(hugeGrayBomb, "LGB", BombArt.Mark.Bolt, 3, static (_, _) => true, "Bomb/BigExplosion", sparks));
        content.Add(Firework(fireworkBomb, rays, burst));
        content.Add(Firework(firework, rays, burst));
        RegisterLinesAndRainbows(content);
        MixTemplates.Register(content, sparks, burst);

        if (TemplateCatalog.main is TemplateCatalog catalog)
            catalog.Add(TemplateKind.Content, bombNames.ToArray());
    }

    // ---- bombs ----

    /// <summary>
    /// A gray bomb: its picture ("Picture") and, above the chips, the flash of its blast ("Blast", the cells the blast
    /// reaches round it, invisible until the "Destroying" clip lights it as the blast hits). It pops in with
    /// "Awake" (its clip's first event plays the fuse's hiss) and swells and vanishes with "Destroying".
    /// </summary>
    static SceneObject Gray<T>(string name, string shortName, BombArt.Mark mark, int radius, Func<int, int, bool> blast,
        string explosionSound, IEffect sparks) where T : GrayBomb, new()
    {
        var template = SceneObject.CreateTemplate(name);
        var bomb = template.AddComponent<T>();
        bomb.shortName = shortName;
        bomb.destroyingEffect = sparks;
        Lifted(Picture(template, "Picture", BombArt.Bomb(mark), "Chips", 0).SceneObject, SetSortingLayer.SortingLayerType.Sprite, 0);
        var flash = Picture(template, "Blast", BombArt.Flash(name, radius, blast), "Effects", 0);
        flash.color = new Color(1f, 1f, 1f, 0f);

        var destroying = new AnimationClip(name + "Destroying")
            .SetCurve("Picture", ClipProperty.ScaleX, AnimationCurve.Polyline((0f, 1f), (0.1f, 1.35f), (0.28f, 0f)))
            .SetCurve("Picture", ClipProperty.ScaleY, AnimationCurve.Polyline((0f, 1f), (0.1f, 1.35f), (0.28f, 0f)))
            .SetCurve("Blast", ClipProperty.ColorA, AnimationCurve.Polyline((0f, 0f), (GrayBombBlastPeak, 0.9f), (destroyingSeconds, 0f)))
            .SetCurve("Blast", ClipProperty.ScaleX, AnimationCurve.Polyline((0f, 0.6f), (GrayBombBlastPeak, 1f), (destroyingSeconds, 1.05f)))
            .SetCurve("Blast", ClipProperty.ScaleY, AnimationCurve.Polyline((0f, 0.6f), (GrayBombBlastPeak, 1f), (destroyingSeconds, 1.05f)));
        Animate(template, name, destroying);
        template.AddComponent<ContentSound>().clips = GameSounds.Local(("Destroying", explosionSound), ("Landing", "Chip/Landing"));
        return template;
    }

    /// <summary>The blast flash is brightest when the blast hits its cells.</summary>
    const float GrayBombBlastPeak = GrayBomb.blastDelay;

    /// <summary>
    /// The firework: its rocket ("Picture"), the part that flies ("Flight": a glowing head with a trail, drawn above the
    /// board during the flight) and a spark ("Spark") that its "Destroying" clip lights through the firework's
    /// <see cref="FireworkBomb.NodeEffect"/>. Its destroying effect shows four rays, its arrival effect bursts.
    /// </summary>
    static SceneObject Firework(string name, IEffect rays, IEffect burst)
    {
        var template = SceneObject.CreateTemplate(name);
        var bomb = template.AddComponent<FireworkBomb>();
        bomb.shortName = "FB";
        bomb.destroyingEffect = rays;
        bomb._reachedTheTargetEffect = burst;
        Picture(template, "Picture", BombArt.Firework, "Chips", 0);

        var flight = template.CreateChild("Flight");
        var head = flight.AddComponent<SpriteRenderer>();
        head.sprite = BombArt.RocketHead;
        head.sortingLayerID = Layer("Chips");
        head.sortingOrder = 3;
        Lifted(flight, SetSortingLayer.SortingLayerType.Sprite, 3);
        var trailObject = RocketTrail(flight, 0.22f, "Chips", 2);
        Lifted(trailObject, SetSortingLayer.SortingLayerType.Trail, 2);
        flight.SetActive(false);
        bomb._targetFlyObject = flight;

        var spark = template.CreateChild("Spark");
        var sparkRenderer = spark.AddComponent<SpriteRenderer>();
        sparkRenderer.sprite = BombArt.Spark;
        sparkRenderer.sortingLayerID = Layer("Chips");
        sparkRenderer.sortingOrder = 1;
        spark.Transform.LocalPosition = new Vector3(0f, 0.22f, 0f);
        spark.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
        spark.SetActive(false);
        bomb._effectNode = spark;

        var destroying = new AnimationClip(name + "Destroying")
            .SetCurve("Picture", ClipProperty.ScaleX, AnimationCurve.Polyline((0f, 1f), (0.08f, 1.25f), (0.3f, 0f)))
            .SetCurve("Picture", ClipProperty.ScaleY, AnimationCurve.Polyline((0f, 1f), (0.08f, 1.25f), (0.3f, 0f)))
            .SetCurve("Spark", ClipProperty.RotationZ, AnimationCurve.Linear(0f, 0f, 0.3f, 180f))
            .AddEvent(0f, static o => o.GetComponent<FireworkBomb>()?.NodeEffect(true))
            .AddEvent(0.3f, static o => o.GetComponent<FireworkBomb>()?.NodeEffect(false));
        Animate(template, name, destroying);
        template.AddComponent<ContentSound>().clips = GameSounds.Local(("Destroying", "Chip/Destroying"), ("Landing", "Chip/Landing"));
        return template;
    }

    /// <summary>The glowing trail of a flying rocket, as the child "Trail".</summary>
    internal static SceneObject RocketTrail(SceneObject parent, float width, string layer, int order)
    {
        var trailObject = parent.CreateChild("Trail");
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.time = 0.3f;
        trail.startWidth = width;
        trail.endWidth = 0f;
        trail.minVertexDistance = 0.03f;
        trail.startColor = new Color(1f, 0.85f, 0.4f, 0.95f);
        trail.endColor = new Color(1f, 0.3f, 0.1f, 0f);
        trail.sortingLayerID = Layer(layer);
        trail.sortingOrder = order;
        return trailObject;
    }

    /// <summary>A setter that lifts the renderer of the object from among the chips to above the board during a flight.</summary>
    static void Lifted(SceneObject o, SetSortingLayer.SortingLayerType type, int order)
    {
        var setter = o.AddComponent<SetSortingLayer>();
        setter.type = type;
        setter.sorting = new SortingLayerAndOrder { layerID = Layer("Chips"), order = order };
    }

    internal static SpriteRenderer Picture(SceneObject parent, string name, Sprite sprite, string layer, int order)
    {
        var o = parent.CreateChild(name);
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingLayerID = Layer(layer);
        renderer.sortingOrder = order;
        return renderer;
    }

    /// <summary>
    /// The bomb's clip player with its "Destroying" clip and its "Awake" pop, whose first event plays the fuse's hiss
    /// through the clips' event receiver.
    /// </summary>
    static void Animate(SceneObject template, string name, AnimationClip destroying)
    {
        template.AddComponent<Animation>();
        template.AddComponent<ChipAnimationEvent>();
        var pop = AnimationCurve.Polyline((0f, 0.3f), (0.15f, 1.15f), (awakeSeconds, 1f));
        var awake = new AnimationClip(name + "Awake")
            .SetCurve("Picture", ClipProperty.ScaleX, pop)
            .SetCurve("Picture", ClipProperty.ScaleY, pop)
            .AddEvent(0f, static o => o.GetComponent<ChipAnimationEvent>()?.SoundShot("Bomb/Appear"));
        var animator = template.AddComponent<ContentAnimator>();
        animator.clips.Add(new ContentAnimator.Clip("Awake", awake));
        animator.clips.Add(new ContentAnimator.Clip("Destroying", destroying));
        // A bomb lands and flashes in a move hint as every chip does.
        foreach (var clip in ContentClips.Chip(name))
            if (clip.name is "Landing" or "Flashing") animator.clips.Add(clip);
    }

    // ---- effects ----

    /// <summary>A burst of particles on the effects layer, played once.</summary>
    internal static ParticleSystem Particles(SceneObject o, int count, float lifetime, float speedMin, float speedMax, float sizeMin, float sizeMax,
        Color color, Color endColor)
    {
        var system = o.AddComponent<ParticleSystem>();
        system.texture = BombArt.Dot;
        system.sortingLayerID = Layer("Effects");
        system.sortingOrder = 1;
        system.main.loop = false;
        system.main.playOnAwake = false;
        system.main.duration = 0.05f;
        system.main.startLifetimeMultiplier = lifetime;
        system.main.startLifetimeMinFactor = 0.5f;
        system.main.startSpeedMin = speedMin;
        system.main.startSpeedMax = speedMax;
        system.main.startSizeMin = sizeMin;
        system.main.startSizeMax = sizeMax;
        system.main.startColor = color;
        system.emission.rateOverTime = 0f;
        system.emission.bursts.Add(new ParticleBurst(0f, count));
        system.overLifetime.enabled = true;
        system.overLifetime.endColor = endColor;
        system.overLifetime.endSize = 0.3f;
        return system;
    }

    /// <summary>The gray sparks thrown out where a gray bomb goes off.</summary>
    static IEffect Sparks()
    {
        var template = SceneObject.CreateTemplate(bombSparks);
        var effect = template.AddComponent<ParticleEffect>();
        var system = Particles(template, 28, 0.45f, 1.5f, 4f, 0.1f, 0.22f, new Color(0.92f, 0.92f, 0.96f), new Color(1f, 0.8f, 0.4f, 0f));
        system.shape.shapeType = ParticleShapeType.Circle;
        system.shape.radius = 0.2f;
        return effect;
    }

    /// <summary>
    /// The firework's rays: its "Effector" is one ray along the horizontal (a beam that flares and fades, and sparks
    /// shot along it), which the firework turns and copies for its four sides; its sound is the rocket's whistle.
    /// </summary>
    static IEffect Rays()
    {
        var template = SceneObject.CreateTemplate(fireworkRays);
        var effect = template.AddComponent<LineExplosionEffect>();
        template.AddComponent<ContentSound>().clips = GameSounds.Local(("Destroying", "Bomb/Firework"));

        var effector = template.CreateChild(LineExplosionEffect.effectorName);
        effector.AddComponent<ParticleEffect>().killAfterLifetime = false;
        var beam = Picture(effector, "Beam", BombArt.Ray, "Effects", 0);
        beam.Transform.LocalPosition = new Vector3(ChipArt.WorldSize * 0.3f, 0f, 0f);
        var fade = new AnimationClip("FireworkRayFade")
            .SetCurve("", ClipProperty.ColorA, AnimationCurve.Polyline((0f, 1f), (0.3f, 0f)))
            .SetCurve("", ClipProperty.ScaleX, AnimationCurve.Polyline((0f, 0.4f), (0.12f, 1.2f), (0.3f, 1.3f)));
        beam.SceneObject.AddComponent<Animation>().clip = fade;
        var sparksObject = effector.CreateChild("Sparks");
        sparksObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        var sparks = Particles(sparksObject, 10, 0.3f, 2.5f, 4f, 0.08f, 0.16f, new Color(1f, 0.85f, 0.4f), new Color(1f, 0.4f, 0.1f, 0f));
        sparks.shape.shapeType = ParticleShapeType.Cone;
        sparks.shape.angle = 5f;
        sparks.shape.radius = 0.04f;
        effector.SetActive(false);
        return effect;
    }

    /// <summary>Where the firework's flight hits: a flash and a burst of gold sparks, with a crackle.</summary>
    static IEffect Burst()
    {
        var template = SceneObject.CreateTemplate(fireworkBurst);
        var effect = template.AddComponent<ParticleEffect>();
        template.AddComponent<ContentSound>().clips = GameSounds.Local(("Destroying", "Bomb/Crackle"));
        var system = Particles(template, 40, 0.7f, 1.2f, 3.5f, 0.16f, 0.3f, new Color(1f, 0.86f, 0.35f), new Color(1f, 0.35f, 0.2f, 0f));
        system.shape.shapeType = ParticleShapeType.Circle;
        system.shape.radius = 0.05f;
        system.main.gravityModifier = 0.15f;
        var flash = Picture(template, "Flash", BombArt.Spark, "Effects", 2);
        var grow = new AnimationClip("FireworkBurstFlash")
            .SetCurve("", ClipProperty.ColorA, AnimationCurve.Polyline((0f, 1f), (0.35f, 0f)))
            .SetCurve("", ClipProperty.ScaleX, AnimationCurve.Polyline((0f, 1f), (0.35f, 3.5f)))
            .SetCurve("", ClipProperty.ScaleY, AnimationCurve.Polyline((0f, 1f), (0.35f, 3.5f)));
        flash.SceneObject.AddComponent<Animation>().clip = grow;
        return effect;
    }

    /// <summary>
    /// A strike effect on a curve, for the pieces that throw something at a cell: a spark with a trail that flies
    /// in half a second or so, leaving a puff where it starts and another where it lands.
    /// </summary>
    static SceneObject NodeStrike()
    {
        var template = SceneObject.CreateTemplate(nodeStrike);
        var effect = template.AddComponent<NodeEffect>();
        effect.speed = new FloatRange(1.6f, 2.4f);
        effect.offsetDistace = new FloatRange(0.4f, 1.2f);
        effect.offsetAngle = new FloatRange(0f, 360f);
        StrikeLook(template, BombArt.Spark);
        return template;
    }

    /// <summary>A strike effect that flies straight, fast, with a side swerve that fades.</summary>
    static SceneObject RocketStrike()
    {
        var template = SceneObject.CreateTemplate(rocketStrike);
        var effect = template.AddComponent<RocketEffect>();
        effect.speed = new FloatRange(9f, 12f);
        effect.offsetDistace = new FloatRange(0.2f, 0.6f);
        effect.offsetAngle = new FloatRange(0f, 360f);
        StrikeLook(template, BombArt.RocketHead);
        return template;
    }

    /// <summary>A strike effect's clips: "OnAwake" (it pops up) and "OnDeath" (it shrinks away).</summary>
    internal static void StrikeClips(SceneObject template)
    {
        template.AddComponent<Animation>();
        var animator = template.AddComponent<ContentAnimator>();
        var grow = AnimationCurve.Polyline((0f, 0.4f), (0.1f, 1f));
        var shrink = AnimationCurve.Polyline((0f, 1f), (0.15f, 0f));
        animator.clips.Add(new ContentAnimator.Clip("OnAwake", new AnimationClip(template.Name + "OnAwake")
            .SetCurve(ClipProperty.ScaleX, grow).SetCurve(ClipProperty.ScaleY, grow)));
        animator.clips.Add(new ContentAnimator.Clip("OnDeath", new AnimationClip(template.Name + "OnDeath")
            .SetCurve(ClipProperty.ScaleX, shrink).SetCurve(ClipProperty.ScaleY, shrink)));
    }

    /// <summary>
    /// A flying picture with a trail, its clips "OnAwake" (it pops up) and "OnDeath" (it shrinks away), and the puffs
    /// "OnAwake" and "OnDeath" that stay behind where it starts and lands and remove themselves when their clip ends.
    /// </summary>
    static void StrikeLook(SceneObject template, Sprite sprite)
    {
        StrikeClips(template);
        var renderer = template.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingLayerID = Layer("UI");
        renderer.sortingOrder = 2;
        var trail = template.AddComponent<TrailRenderer>();
        trail.time = 0.25f;
        trail.startWidth = 0.16f;
        trail.minVertexDistance = 0.03f;
        trail.startColor = new Color(1f, 0.9f, 0.55f, 0.9f);
        trail.endColor = new Color(1f, 0.5f, 0.2f, 0f);
        trail.sortingLayerID = Layer("UI");
        trail.sortingOrder = 1;
        template.AddComponent<ContentSound>().clips = GameSounds.Local(("OnDeath", "Block/Hit"));
        foreach (var puffName in new[] { "OnAwake", "OnDeath" })
        {
            var puff = template.CreateChild(puffName);
            var r = puff.AddComponent<SpriteRenderer>();
            r.sprite = BombArt.Spark;
            r.sortingLayerID = Layer("UI");
            var clip = new AnimationClip(template.Name + puffName)
                .SetCurve("", ClipProperty.ColorA, AnimationCurve.Polyline((0f, 1f), (0.3f, 0f)))
                .SetCurve("", ClipProperty.ScaleX, AnimationCurve.Polyline((0f, 0.8f), (0.3f, 2f)))
                .SetCurve("", ClipProperty.ScaleY, AnimationCurve.Polyline((0f, 0.8f), (0.3f, 2f)))
                .AddEvent(0.3f, static o => o.GetComponent<ChipAnimationEvent>()?.DestroyIt());
            puff.AddComponent<Animation>().clip = clip;
            puff.AddComponent<ChipAnimationEvent>();
            puff.SetActive(false);
        }
    }
}
