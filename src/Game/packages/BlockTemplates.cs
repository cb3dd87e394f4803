namespace Qelvar.GameCore;

/// <summary>
/// The blockers, built by code: the blocks over the chips ("Ice", "Stone", "Sandwich", "DigBlock", "EmptyBlock",
/// "Frost" with its region "FrostRegion"), the modifiers under them ("Glass", "Dirt"), and a collection goal for each
/// blocker that a level can ask to clear ("IceGoal", ...). Every layer is a picture of its own under the child
/// "Layers"; each template has the clips "Awake", "Landing", "Flashing", "LayerDown" and "Destroying" and its sounds.
/// Register them after the chips and bombs (a dig block shows the bombs it may bury).
/// </summary>
public static partial class BlockTemplates
{
    public const string ice = "Ice";
    public const string stone = "Stone";
    public const string sandwich = "Sandwich";
    public const string digBlock = "DigBlock";
    public const string emptyBlock = EmptyBlock.templateName;
    public const string frost = "Frost";
    public const string glass = "Glass";
    public const string dirt = "Dirt";
    public const string frostRegion = "FrostRegion";
    public const string iceShards = "IceShards";
    public const string stoneDust = "StoneDust";
    public const string sandwichCrumbs = "SandwichCrumbs";
    public const string dirtPuff = "DirtPuff";

    /// <summary>The blocker templates, in the order they are added.</summary>
    public static readonly IReadOnlyList<string> blockNames = new[] { ice, stone, sandwich, digBlock, emptyBlock, frost, glass, dirt };

    /// <summary>The collection goal of each blocker: its template name followed by "Goal".</summary>
    public static string GoalOf(string blocker) => blocker + ILevelGoal.postfix;

    /// <summary>The blockers a level may ask to clear.</summary>
    public static readonly IReadOnlyList<string> goalTargets = new[] { ice, stone, sandwich, digBlock, frost, glass, dirt };

    /// <summary>Sorting orders on the "Chips" layer: blocks above every chip and bomb picture.</summary>
    public const int blockOrder = 10;

    /// <summary>Sorting order of the modifiers on the "Field" layer: over the cell pictures and walls, under the chips.</summary>
    public const int modifierOrder = 5;

    static int Layer(string name) => SortingLayers.IdOf(name);

    /// <summary>Adds the templates to the content manager (and their names to the level reader's catalogue).</summary>
    public static void Register(Content content)
    {
        var shards = Effect(iceShards, 16, new Color(0.9f, 0.97f, 1f), 0.12f);
        var dust = Effect(stoneDust, 20, new Color(0.62f, 0.6f, 0.64f), 0.16f);
        var crumbs = Effect(sandwichCrumbs, 12, new Color(0.93f, 0.78f, 0.5f), 0.12f);
        var puff = Effect(dirtPuff, 14, new Color(0.5f, 0.35f, 0.18f), 0.14f);
        foreach (var effect in new[] { shards, dust, crumbs, puff }) content.Add(effect.SceneObject);

        content.Add(Ice(shards));
        content.Add(Stone(dust));
        content.Add(Sandwich(crumbs));
        content.Add(Dig(content, puff));
        content.Add(Empty());
        var region = FrostRegion();
        content.Add(region.SceneObject);
        content.Add(Frost(region, shards));
        content.Add(Glass(shards));
        content.Add(Dirt(puff));

        foreach (var name in goalTargets)
            if (PlayTemplates.TemplateOf<ISlotContent>(content, name) is { } target)
                content.Add(Goal(name, target));

        if (TemplateCatalog.main is TemplateCatalog catalog)
            catalog.Add(TemplateKind.Content, blockNames.ToArray())
                   .Add(TemplateKind.Goal, goalTargets.Select(GoalOf).ToArray());
    }

    static SceneObject Ice(IEffect shards)
    {
        var (template, _, layers) = Block<Ice>(ice, shards, BlockArt.Ice, Qelvar.GameCore.Ice.layerCount);
        // The rim takes the frozen chip's colour.
        var rim = Picture(layers, "Rim", BlockArt.IceRim, "Chips", blockOrder + 1);
        var tint = rim.SceneObject.AddComponent<SetSpriteColor>();
        tint.target = SetSpriteColor.Target.Sprite;
        tint.action = SetSpriteColor.Action.ChangeColor;
        Dress(template, ice, ("LayerDown", "Ice/LayerDown"), ("Destroying", "Ice/Destroying"));
        return template;
    }

    static SceneObject Stone(IEffect dust)
    {
        var (template, _, _) = Block<StoneBlock>(stone, dust, BlockArt.Stone, 3);
        Dress(template, stone, ("LayerDown", "Block/LayerDown"), ("Destroying", "Stone/Destroying"));
        return template;
    }

    /// <summary>The sandwich: three pictures of slices, crumbs on every lost layer.</summary>
    static SceneObject Sandwich(IEffect crumbs)
    {
        var (template, block, _) = Block<Sandwich>(sandwich, crumbs, BlockArt.Sandwich, 3);
        foreach (var _ in block._layersObjects) block._layersEffects.Add(crumbs);
        Dress(template, sandwich, ("LayerDown", "Soft/LayerDown"), ("Destroying", "Soft/Destroying"));
        return template;
    }

    /// <summary>
    /// The dig block: three covers, and over them a small picture of each chip it may bury: the plain chip (in the
    /// buried chip's colour) and every bomb the manager holds, each drawn from that template's own picture.
    /// </summary>
    static SceneObject Dig(Content content, IEffect puff)
    {
        var (template, block, layers) = Block<DigBlock>(digBlock, puff, BlockArt.Dig, 3);

        var plain = Picture(layers, ChipTemplates.simpleChip, ChipArt.UnknownChip, "Chips", blockOrder + 1);
        var setter = plain.SceneObject.AddComponent<SetSpriteColor>();
        setter.target = SetSpriteColor.Target.Sprite;
        setter.action = SetSpriteColor.Action.ChangeSprite;
        foreach (var color in ItemColorUtils.physiscalColors)
            setter.sprites.Add(new SetSpriteColor.SpriteInfo(color, ChipArt.Plain(color)));
        Buried(block, plain);
        foreach (var name in BombTemplates.bombNames)
        {
            var sprite = PlayTemplates.TemplateOf<IChip>(content, name)?.GetComponentInChildren<SpriteRenderer>(true)?.sprite;
            if (sprite is not null) Buried(block, Picture(layers, name, sprite, "Chips", blockOrder + 1));
        }
        // The buried dig chip: its gem, plainer the deeper it lies.
        for (int layer = 1; layer <= 3; layer++)
        {
            var gem = Picture(layers, DigBlock.digChipName + layer, GoalChipArt.DigGem, "Chips", blockOrder + 1);
            gem.Transform.LocalScale = new System.Numerics.Vector3(buriedScale, buriedScale, 1f);
            gem.color = new Color(1f, 1f, 1f, 1f - 0.22f * (layer - 1));
            gem.SceneObject.SetActive(false);
            block._digChip.Add(gem.SceneObject);
        }
        Dress(template, digBlock, ("LayerDown", "Soft/LayerDown"), ("Destroying", "Soft/Destroying"));
        return template;
    }

    /// <summary>A buried chip's picture: small, over the cover, shown only when that chip is buried.</summary>
    static void Buried(DigBlock block, SpriteRenderer picture)
    {
        picture.Transform.LocalScale = new System.Numerics.Vector3(buriedScale, buriedScale, 1f);
        picture.color = new Color(1f, 1f, 1f, 0.85f);
        picture.SceneObject.SetActive(false);
        block._buriedNames.Add(picture.SceneObject.Name);
        block._buriedPictures.Add(picture.SceneObject);
    }

    /// <summary>How large a buried chip's picture is against the cell.</summary>
    public const float buriedScale = 0.55f;

    static SceneObject Empty()
    {
        var (template, _, layers) = Blocker<EmptyBlock>(emptyBlock, null);
        Picture(layers, "Slate", BlockArt.Empty, "Chips", blockOrder);
        Dress(template, emptyBlock);
        return template;
    }

    /// <summary>The frost region: a frosted body with a white outline, over the chips.</summary>
    static SlotRenderer FrostRegion() => BoardViewTemplates.Region(frostRegion, BlockArt.FrostBody, BlockArt.FrostFrame,
        new SortingLayerAndOrder { layerID = Layer("Chips"), order = blockOrder }, 0.1f);

    /// <summary>The frost: no picture of its own (the shared region draws it); it pops in and bursts into shards.</summary>
    static SceneObject Frost(SlotRenderer region, IEffect shards)
    {
        // "Layers" stays empty, a part for the clips to move: the shared region draws the frost.
        var (template, block, _) = Blocker<Frost>(frost, shards);
        block._slotRenderer = region;
        Dress(template, frost, ("Awake", "Frost/Awake"), ("Destroying", "Ice/Destroying"));
        return template;
    }

    /// <summary>The glass: a tile and its shine, one picture of each per layer, under the chip.</summary>
    static SceneObject Glass(IEffect shards)
    {
        var (template, modifier, layers) = Blocker<Glass>(glass, shards);
        modifier.renderer = Picture(layers, "Tile", BlockArt.Glass(1), "Field", modifierOrder);
        modifier.glass = Picture(layers, "Shine", BlockArt.GlassShine(1), "Field", modifierOrder + 1);
        modifier.sprites = Enumerable.Range(1, 3).Select(l => (Sprite?)BlockArt.Glass(l)).ToArray();
        modifier.glasses = Enumerable.Range(1, 3).Select(l => (Sprite?)BlockArt.GlassShine(l)).ToArray();
        Dress(template, glass, ("LayerDown", "Glass/LayerDown"), ("Destroying", "Glass/Destroying"));
        return template;
    }

    /// <summary>The dirt: a tile per layer under the chip, a puff on every lost layer, and its (unused) edge pieces.</summary>
    static SceneObject Dirt(IEffect puff)
    {
        var (template, modifier, layers) = Blocker<Dirt>(dirt, puff);
        for (int layer = 1; layer <= 3; layer++)
            modifier._layersObjects.Add(Picture(layers, "Layer" + layer, BlockArt.Dirt(layer), "Field", modifierOrder));
        var edges = template.CreateChild("Edges");
        var corners = template.AddComponent<DirtSlotCorners>();
        corners._tile = Edge(edges, "Tile", 0);
        corners._corner1 = Edge(edges, "Corner1", 1);
        corners._corner2 = Edge(edges, "Corner2", 2);
        corners._corner4 = Edge(edges, "Corner4", 4);
        Dress(template, dirt, ("LayerDown", "Soft/LayerDown"), ("Destroying", "Soft/Destroying"));
        return template;
    }

    static SpriteRenderer Edge(SceneObject parent, string name, int rounded)
    {
        var part = Picture(parent, name, BlockArt.DirtEdge(rounded), "Field", modifierOrder - 1);
        part.SceneObject.SetActive(false);
        return part;
    }

    /// <summary>A burst of small bits in one colour, played once where a blocker loses a layer or goes.</summary>
    static IEffect Effect(string name, int count, Color color, float size)
    {
        var template = SceneObject.CreateTemplate(name);
        var effect = template.AddComponent<ParticleEffect>();
        var system = BombTemplates.Particles(template, count, 0.4f, 0.8f, 2.4f, size * 0.5f, size, color, color with { a = 0f });
        system.shape.shapeType = ParticleShapeType.Circle;
        system.shape.radius = 0.25f;
        return effect;
    }

    static SceneObject Goal(string name, ISlotContent target)
    {
        var template = SceneObject.CreateTemplate(GoalOf(name));
        template.AddComponent<CollectionGoal>().target = target;
        return template;
    }

    // ---- parts ----

    /// <summary>A blocker's template with its destroying effect and the child "Layers" its pictures go under.</summary>
    static (SceneObject template, T content, SceneObject layers) Blocker<T>(string name, IEffect? effect) where T : ISlotContent, new()
    {
        var template = SceneObject.CreateTemplate(name);
        var content = template.AddComponent<T>();
        content.destroyingEffect = effect;
        return (template, content, template.CreateChild("Layers"));
    }

    static SpriteRenderer Picture(SceneObject parent, string name, Sprite sprite, string layer, int order) =>
        BombTemplates.Picture(parent, name, sprite, layer, order);

    /// <summary>
    /// A layered block's template with its destroying effect and its pictures "Layer1".. under "Layers", drawn by
    /// <paramref name="art"/> above the chips.
    /// </summary>
    static (SceneObject template, T block, SceneObject layers) Block<T>(string name, IEffect effect, Func<int, Sprite> art, int count)
        where T : LayeredBlock, new()
    {
        var (template, block, layers) = Blocker<T>(name, effect);
        for (int layer = 1; layer <= count; layer++)
            block._layersObjects.Add(Picture(layers, "Layer" + layer, art(layer), "Chips", blockOrder).SceneObject);
        return (template, block, layers);
    }

    /// <summary>How long a blocker's "Destroying" clip lasts.</summary>
    public const float destroyingSeconds = 0.3f;

    /// <summary>How long a blocker's "LayerDown" clip lasts.</summary>
    public const float layerDownSeconds = 0.2f;

    /// <summary>
    /// The clip player and the sounds of a blocker whose pictures are under <paramref name="pictures"/>: "Awake" (they
    /// grow into place), "Landing" (a squash), "Flashing" (a swell), "LayerDown" (a knock: they shrink and spring back),
    /// "Destroying" (they swell and vanish); the sounds map local names to kit sounds ("Landing" is the chips').
    /// </summary>
    static void Dress(SceneObject template, string name, params (string local, string kit)[] sounds) =>
        Dress(template, name, "Layers", sounds);

    static void Dress(SceneObject template, string name, string pictures, params (string local, string kit)[] sounds)
    {
        var knock = AnimationCurve.Polyline((0f, 1f), (0.06f, 0.86f), (0.14f, 1.06f), (layerDownSeconds, 1f));
        var vanish = AnimationCurve.Polyline((0f, 1f), (0.1f, 1.18f), (destroyingSeconds, 0f));
        var clips = new List<ContentAnimator.Clip>
        {
            new("Awake", Scale(name + "Awake", pictures, AnimationCurve.Polyline((0f, 0.5f), (0.15f, 1.08f), (0.22f, 1f)))),
            new("Landing", new AnimationClip(name + "Landing")
                .SetCurve(pictures, ClipProperty.ScaleY, AnimationCurve.Polyline((0f, 1f), (0.07f, 0.9f), (0.16f, 1f)))),
            new("Flashing", Scale(name + "Flashing", pictures,
                AnimationCurve.Polyline((0f, 1f), (ContentClips.flashingCycle / 2, 1.1f), (ContentClips.flashingCycle, 1f)), WrapMode.Loop)),
            new("LayerDown", Scale(name + "LayerDown", pictures, knock)),
            new("Destroying", Scale(name + "Destroying", pictures, vanish)),
        };
        template.AddComponent<Animation>();
        template.AddComponent<ContentAnimator>().clips = clips;
        var table = new List<(string, string)> { ("Landing", "Chip/Landing") };
        table.AddRange(sounds);
        template.AddComponent<ContentSound>().clips = GameSounds.Local(table.ToArray());
    }

    static AnimationClip Scale(string name, string path, AnimationCurve curve, WrapMode wrap = WrapMode.Once) =>
        new AnimationClip(name) { wrapMode = wrap }
            .SetCurve(path, ClipProperty.ScaleX, curve)
            .SetCurve(path, ClipProperty.ScaleY, curve);
}
