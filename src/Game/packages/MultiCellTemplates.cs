using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The multi-cell contents and the rocket chip, built by code: "RocketChip" (coloured; its two mixes "RocketMix" with
/// another rocket and "RocketBombMix" with another special chip), a gummy bear of each size ("GummyBear2x3", ...) with
/// the zones' extension "GummyBearExtension" and the goal "GummyBearGoal", the big pinata "BigPinata" and the shell
/// "Shell". Register them after the bombs and the blockers (they use the firework, the strikes and the pearl).
/// </summary>
public static class MultiCellTemplates
{
    public const string rocketChip = "RocketChip";
    public const string rocketMix = "RocketMix";
    public const string rocketBombMix = "RocketBombMix";
    public const string gummyBearExtension = "GummyBearExtension";
    public const string gummyBearGoal = "GummyBearGoal";
    public const string bigPinata = "BigPinata";
    public const string shell = "Shell";
    public const string bigPinataGoal = "BigPinataGoal";
    public const string pearlFlight = "PearlFlight";
    public const string confetti = "Confetti";

    /// <summary>The template name of the bear of a size, e.g. "GummyBear2x3".</summary>
    public static string BearName(int2 size) => "GummyBear" + size.x + "x" + size.y;

    public static IEnumerable<string> BearNames => GummyBearExtension.AllBears.Select(BearName);

    /// <summary>The contents a level file may name.</summary>
    public static readonly IReadOnlyList<string> contentNames = new[] { rocketChip, bigPinata, shell };

    /// <summary>The sorting of the bear pictures under the dirt's tiles: above them on the field, under the chips.</summary>
    public const int bearOrder = BlockTemplates.modifierOrder + 1000;

    /// <summary>A cell's size in the world, as the pictures are drawn.</summary>
    const float Cell = ChipArt.WorldSize;

    public static void Register(Content content)
    {
        content.Add(Rocket(content));
        content.Add(Mix(rocketMix));
        content.Add(Mix(rocketBombMix));

        var bears = new List<GummyBear>();
        foreach (var size in GummyBearExtension.AllBears)
        {
            var bear = Bear(size);
            bears.Add(bear);
            content.Add(bear.SceneObject);
        }
        var extension = SceneObject.CreateTemplate(gummyBearExtension);
        extension.AddComponent<GummyBearExtension>()._bearTemplates = bears;
        content.Add(extension);
        var goal = SceneObject.CreateTemplate(gummyBearGoal);
        // Its counter and the flight to it are the HUD's, given when the HUD's templates are added.
        goal.AddComponent<GummyBearGoal>().counterPicture = bears.FirstOrDefault(b => b.size == new int2(2, 3));
        content.Add(goal);

        var bits = Confetti();
        content.Add(bits.SceneObject);
        var pinata = Pinata(bits);
        content.Add(pinata);
        var pinataGoal = SceneObject.CreateTemplate(bigPinataGoal);
        pinataGoal.AddComponent<CollectionGoal>().target = pinata.GetComponent<BigPinata>();
        content.Add(pinataGoal);
        var pearlFlight = PearlFlight();
        content.Add(pearlFlight.SceneObject);
        content.Add(ShellTemplate(pearlFlight, PlayTemplates.TemplateOf<IChip>(content, ChipTemplates.pearl)));

        if (TemplateCatalog.main is TemplateCatalog catalog)
            catalog.Add(TemplateKind.Content, contentNames.Concat(BearNames).ToArray())
                   .Add(TemplateKind.Extension, gummyBearExtension)
                   .Add(TemplateKind.Goal, gummyBearGoal, bigPinataGoal);
    }

    // ---- the rocket ----

    /// <summary>
    /// The rocket chip: its picture in its colour (drawn above the board in flight, with a trail), the chip clips of a
    /// plain chip, the firework's burst where it lands and the rocket strike for its mixes.
    /// </summary>
    static SceneObject Rocket(Content content)
    {
        var template = SceneObject.CreateTemplate(rocketChip);
        var rocket = template.AddComponent<RocketChip>();
        rocket.shortName = "RC";
        rocket.mixingPriority = 1;
        rocket.destroyingEffect = PlayTemplates.TemplateOf<IEffect>(content, BombTemplates.bombSparks);
        rocket.reachedTheTargetEffect = PlayTemplates.TemplateOf<IEffect>(content, BombTemplates.fireworkBurst);
        rocket.mixingNodeEffect = PlayTemplates.TemplateOf<StrikeEffect>(content, BombTemplates.rocketStrike);
        var picture = BombTemplates.Picture(template, "Picture", MultiCellArt.Rocket(ItemColor.Unknown), "Chips", 0);
        var lift = picture.SceneObject.AddComponent<SetSortingLayer>();
        lift.type = SetSortingLayer.SortingLayerType.Sprite;
        lift.sorting = new SortingLayerAndOrder { layerID = SortingLayers.IdOf("Chips"), order = 0 };
        var setter = picture.SceneObject.AddComponent<SetSpriteColor>();
        setter.target = SetSpriteColor.Target.Sprite;
        setter.action = SetSpriteColor.Action.ChangeSprite;
        foreach (var color in ItemColorUtils.physiscalColors)
            setter.sprites.Add(new SetSpriteColor.SpriteInfo(color, MultiCellArt.Rocket(color)));
        setter.sprites.Add(new SetSpriteColor.SpriteInfo(ItemColor.Unknown, MultiCellArt.Rocket(ItemColor.Unknown)));
        var trail = BombTemplates.RocketTrail(template, 0.2f, "Chips", -1);
        var trailLift = trail.AddComponent<SetSortingLayer>();
        trailLift.type = SetSortingLayer.SortingLayerType.Trail;
        trailLift.sorting = new SortingLayerAndOrder { layerID = SortingLayers.IdOf("Chips"), order = -1 };
        template.AddComponent<Animation>();
        template.AddComponent<ContentAnimator>().clips = ContentClips.Chip(rocketChip);
        template.AddComponent<ContentSound>().clips = GameSounds.Local(("Destroying", "Rocket/Destroying"), ("Landing", "Chip/Landing"),
            ("Press", "Chip/Press"), ("Unpress", "Chip/Unpress"));
        return template;
    }

    static SceneObject Mix(string name)
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<IMixableChipMix>();
        return template;
    }

    // ---- the gummy bears ----

    /// <summary>
    /// A bear: its picture "Icon" spread over its cells, faint under the dirt (above the dirt's tiles, under the chips);
    /// freed it turns solid above the board, swells and wobbles ("Destroying") and its copy flies to the counter.
    /// </summary>
    static GummyBear Bear(int2 size)
    {
        var template = SceneObject.CreateTemplate(BearName(size));
        var bear = template.AddComponent<GummyBear>();
        bear.size = size;
        bear.cleanSorting = new SortingLayerAndOrder { layerID = SortingLayers.IdOf("UI"), order = 0 };
        var holder = template.CreateChild("Picture");
        holder.Transform.LocalPosition = new Vector3((size.x - 1) * 0.5f * Cell, (size.y - 1) * 0.5f * Cell, 0f);
        var icon = BombTemplates.Picture(holder, "Icon", MultiCellArt.Bear(size), "Field", bearOrder);
        icon.color = new Color(1f, 1f, 1f, glimpse);
        var swell = AnimationCurve.Polyline((0f, 1f), (0.15f, 1.2f), (0.3f, 0.95f), (0.45f, 1.05f), (0.55f, 1f));
        var wobble = AnimationCurve.Polyline((0f, 0f), (0.12f, 8f), (0.26f, -8f), (0.4f, 4f), (0.55f, 0f));
        var clips = new List<ContentAnimator.Clip>
        {
            new("Awake", new AnimationClip(template.Name + "Awake")
                .SetCurve("Picture", ClipProperty.ScaleX, AnimationCurve.Polyline((0f, 0.9f), (0.2f, 1f)))
                .SetCurve("Picture", ClipProperty.ScaleY, AnimationCurve.Polyline((0f, 0.9f), (0.2f, 1f)))),
            new("Destroying", new AnimationClip(template.Name + "Destroying")
                .SetCurve("Picture", ClipProperty.ScaleX, swell).SetCurve("Picture", ClipProperty.ScaleY, swell)
                .SetCurve("Picture", ClipProperty.RotationZ, wobble)),
            new("Flashing", Pulse(template.Name, "Picture")),
        };
        template.AddComponent<Animation>();
        template.AddComponent<ContentAnimator>().clips = clips;
        template.AddComponent<ContentSound>().clips = GameSounds.Local(("Destroying", "Bear/Destroying"));
        return bear;
    }

    /// <summary>The swell of a move hint, looped.</summary>
    static AnimationClip Pulse(string name, string pictures)
    {
        var curve = AnimationCurve.Polyline((0f, 1f), (ContentClips.flashingCycle / 2, 1.06f), (ContentClips.flashingCycle, 1f));
        return new AnimationClip(name + "Flashing") { wrapMode = WrapMode.Loop }
            .SetCurve(pictures, ClipProperty.ScaleX, curve).SetCurve(pictures, ClipProperty.ScaleY, curve);
    }

    /// <summary>How much of a bear shows through the dirt.</summary>
    public const float glimpse = 0.55f;

    /// <summary>The pearl the shell throws: the pearl chip's picture on a curve.</summary>
    static StrikeEffect PearlFlight()
    {
        var template = SceneObject.CreateTemplate(pearlFlight);
        var effect = template.AddComponent<NodeEffect>();
        effect.speed = new FloatRange(1.4f, 1.9f);
        effect.offsetDistace = new FloatRange(0.6f, 1.4f);
        effect.offsetAngle = new FloatRange(0f, 360f);
        BombTemplates.Picture(template, "Sprite", ChipArt.Pearl, "UI", 3);
        var trail = BombTemplates.RocketTrail(template, 0.14f, "UI", 2).GetComponent<TrailRenderer>()!;
        trail.startColor = new Color(1f, 1f, 1f, 0.9f);
        trail.endColor = new Color(0.8f, 0.85f, 1f, 0f);
        StrikeClips(template);
        return effect;
    }

    static void StrikeClips(SceneObject template)
    {
        template.AddComponent<Animation>();
        var animator = template.AddComponent<ContentAnimator>();
        var shrink = AnimationCurve.Polyline((0f, 1f), (0.15f, 0f));
        var grow = AnimationCurve.Polyline((0f, 0.8f), (0.12f, 1.1f), (0.2f, 1f));
        animator.clips.Add(new ContentAnimator.Clip("OnAwake", new AnimationClip(template.Name + "OnAwake")
            .SetCurve("Sprite", ClipProperty.ScaleX, grow).SetCurve("Sprite", ClipProperty.ScaleY, grow)));
        animator.clips.Add(new ContentAnimator.Clip("OnDeath", new AnimationClip(template.Name + "OnDeath")
            .SetCurve("Sprite", ClipProperty.ScaleX, shrink).SetCurve("Sprite", ClipProperty.ScaleY, shrink)));
    }

    // ---- the big blocks ----

    /// <summary>Paper bits in the pinata's colours, thrown out as it breaks.</summary>
    static IEffect Confetti()
    {
        var template = SceneObject.CreateTemplate(confetti);
        var effect = template.AddComponent<ParticleEffect>();
        var system = BombTemplates.Particles(template, 30, 0.6f, 1f, 3f, 0.06f, 0.12f, new Color(1f, 0.5f, 0.6f), new Color(0.4f, 0.7f, 1f, 0f));
        system.shape.shapeType = ParticleShapeType.Circle;
        system.shape.radius = 0.5f;
        return effect;
    }

    /// <summary>Where a 2x2 block's pictures stand: the middle of its square, from the anchor cell.</summary>
    static Vector3 SquareMiddle => new(0.5f * Cell, 0.5f * Cell, 0f);

    static SceneObject Pinata(IEffect bits)
    {
        var template = SceneObject.CreateTemplate(bigPinata);
        var pinata = template.AddComponent<BigPinata>();
        pinata.destroyingEffect = bits;
        var layers = template.CreateChild("Layers");
        layers.Transform.LocalPosition = SquareMiddle;
        for (int layer = 1; layer <= BigPinata.defaultLayer; layer++)
        {
            var picture = BombTemplates.Picture(layers, "Layer" + layer, MultiCellArt.Pinata(layer), "Chips", BlockTemplates.blockOrder);
            picture.SceneObject.SetActive(layer == BigPinata.defaultLayer);
            pinata._layersObjects.Add(picture.SceneObject);
        }
        BigClips(template, "Layers", ("Hit", "Pinata/Hit"), ("LayerDown", "Pinata/LayerDown"), ("Destroying", "Pinata/Destroying"));
        return template;
    }

    static SceneObject ShellTemplate(StrikeEffect flight, IChip? pearl)
    {
        var template = SceneObject.CreateTemplate(shell);
        var block = template.AddComponent<Shell>();
        block.nodeEffect = flight;
        block.reference = pearl;
        var picture = template.CreateChild("Picture");
        picture.Transform.LocalPosition = SquareMiddle;
        BombTemplates.Picture(picture, "Shell", MultiCellArt.Shell, "Chips", BlockTemplates.blockOrder);
        var emitter = template.CreateChild("Emitter");
        emitter.Transform.LocalPosition = SquareMiddle + new Vector3(0f, 0.45f * Cell, 0f);
        block.emitter = emitter;
        BigClips(template, "Picture", ("Hit", "Shell/Hit"));
        return template;
    }

    /// <summary>A big block's clips on its pictures: "Awake" (a pop), "Hit" (a jolt), "LayerDown" (a squeeze), "Destroying" (a swell away) and its sounds.</summary>
    static void BigClips(SceneObject template, string pictures, params (string local, string kit)[] sounds)
    {
        AnimationClip Scale(string name, AnimationCurve curve) => new AnimationClip(template.Name + name)
            .SetCurve(pictures, ClipProperty.ScaleX, curve).SetCurve(pictures, ClipProperty.ScaleY, curve);
        var clips = new List<ContentAnimator.Clip>
        {
            new("Awake", Scale("Awake", AnimationCurve.Polyline((0f, 0.6f), (0.15f, 1.05f), (0.22f, 1f)))),
            new("Hit", new AnimationClip(template.Name + "Hit").SetCurve(pictures, ClipProperty.RotationZ,
                AnimationCurve.Polyline((0f, 0f), (0.05f, 6f), (0.12f, -5f), (0.2f, 0f)))),
            new("LayerDown", Scale("LayerDown", AnimationCurve.Polyline((0f, 1f), (0.06f, 0.9f), (0.16f, 1.04f), (0.22f, 1f)))),
            new("Destroying", Scale("Destroying", AnimationCurve.Polyline((0f, 1f), (0.1f, 1.15f), (0.3f, 0f)))),
            new("Flashing", Pulse(template.Name, pictures)),
        };
        template.AddComponent<Animation>();
        template.AddComponent<ContentAnimator>().clips = clips;
        template.AddComponent<ContentSound>().clips = GameSounds.Local(sounds);
    }
}
