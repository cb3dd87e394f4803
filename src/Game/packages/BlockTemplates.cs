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
        content.Add(Ice());
        content.Add(Empty());

        foreach (var name in goalTargets)
            if (PlayTemplates.TemplateOf<ISlotContent>(content, name) is { } target)
                content.Add(Goal(name, target));

        if (TemplateCatalog.main is TemplateCatalog catalog)
            catalog.Add(TemplateKind.Content, blockNames.ToArray())
                   .Add(TemplateKind.Goal, goalTargets.Select(GoalOf).ToArray());
    }

    static SceneObject Ice()
    {
        var template = SceneObject.CreateTemplate(ice);
        var block = template.AddComponent<Ice>();
        var layers = template.CreateChild("Layers");
        for (int layer = 1; layer <= Qelvar.GameCore.Ice.layerCount; layer++)
            block._layersObjects.Add(Picture(layers, "Layer" + layer, BlockArt.Ice(layer), "Chips", blockOrder).SceneObject);
        // The rim takes the frozen chip's colour.
        var rim = Picture(layers, "Rim", BlockArt.IceRim, "Chips", blockOrder + 1);
        var tint = rim.SceneObject.AddComponent<SetSpriteColor>();
        tint.target = SetSpriteColor.Target.Sprite;
        tint.action = SetSpriteColor.Action.ChangeColor;
        Dress(template, ice, ("LayerDown", "Ice/LayerDown"), ("Destroying", "Ice/Destroying"));
        return template;
    }

    static SceneObject Empty()
    {
        var template = SceneObject.CreateTemplate(emptyBlock);
        template.AddComponent<EmptyBlock>();
        var layers = template.CreateChild("Layers");
        Picture(layers, "Slate", BlockArt.Empty, "Chips", blockOrder);
        Dress(template, emptyBlock);
        return template;
    }

    static SceneObject Goal(string name, ISlotContent target)
    {
        var template = SceneObject.CreateTemplate(GoalOf(name));
        template.AddComponent<CollectionGoal>().target = target;
        return template;
    }

    // ---- parts ----

    static SpriteRenderer Picture(SceneObject parent, string name, Sprite sprite, string layer, int order)
    {
        var o = parent.CreateChild(name);
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingLayerID = Layer(layer);
        renderer.sortingOrder = order;
        return renderer;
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
