namespace Qelvar.GameCore;

/// <summary>
/// The special cells' templates: the teleport with its entry and exit marks ("Teleport"), water ("Water") with its
/// outline renderer ("WaterRenderer") and wave ("Wave"), the belt's cell mark ("ConveyorModifier") and the conveyor
/// extension ("Conveyor") with the belts' renderer ("ConveyorRenderer"). Water and belts draw over the cell
/// pictures and the teleport's marks over those, under the chips; the belts' arrows lie over the chips, between them. Register them after the board's own
/// templates: the scene takes the first region renderer of the list as the board's background.
/// </summary>
public static class SpecialCellTemplates
{
    public const string waterRendererName = "WaterRenderer";
    public const string waveName = "Wave";
    public const string conveyorRendererName = "ConveyorRenderer";

    public const int regionOrder = 2;
    public const int markOrder = 3;

    /// <summary>Thickness of the outline of water and belts, in cells.</summary>
    public const float outlineThickness = 0.08f;

    public static readonly IReadOnlyList<string> contentNames = new[] { Teleport.templateName, Water.templateName, ConveyorModifier.templateName };

    /// <summary>Adds the templates to the content manager (and their names to the level reader's catalogue).</summary>
    public static void Register(Content content)
    {
        content.Add(TeleportTemplate());
        var waterRenderer = Region(waterRendererName, SpecialCellArt.WaterBody, SpecialCellArt.WaterFrame);
        content.Add(waterRenderer.SceneObject);
        var wave = Wave();
        content.Add(wave.SceneObject);
        content.Add(WaterTemplate(waterRenderer, wave));
        content.Add(Marker<ConveyorModifier>(ConveyorModifier.templateName));
        var belt = Region(conveyorRendererName, SpecialCellArt.BeltBody, SpecialCellArt.BeltFrame);
        content.Add(belt.SceneObject);
        content.Add(Conveyor(belt));
        if (TemplateCatalog.main is TemplateCatalog catalog)
        {
            catalog.Add(TemplateKind.Content, contentNames.ToArray());
            catalog.Add(TemplateKind.Extension, ConveyorExtension.templateName);
        }
    }

    static int Field => SortingLayers.IdOf("Field");

    static SceneObject TeleportTemplate()
    {
        var template = SceneObject.CreateTemplate(Teleport.templateName);
        var teleport = template.AddComponent<Teleport>();
        teleport.enter = Mark(template, "Enter", SpecialCellArt.Entry);
        teleport.exit = Mark(template, "Exit", SpecialCellArt.Exit);
        // The entry mark grows into place and, as a hint, swells: the names every cell content announces.
        var grow = AnimationCurve.Polyline((0f, 0.6f), (0.15f, 1f));
        var swell = AnimationCurve.Polyline((0f, 1f), (ContentClips.flashingCycle / 2, 1.15f), (ContentClips.flashingCycle, 1f));
        template.AddComponent<Animation>();
        template.AddComponent<ContentAnimator>().clips = new List<ContentAnimator.Clip>
        {
            new("Awake", new AnimationClip("TeleportAwake").SetCurve("Enter", ClipProperty.ScaleX, grow).SetCurve("Enter", ClipProperty.ScaleY, grow)),
            new("Flashing", new AnimationClip("TeleportFlashing") { wrapMode = WrapMode.Loop }
                .SetCurve("Enter", ClipProperty.ScaleX, swell).SetCurve("Enter", ClipProperty.ScaleY, swell)),
        };
        return template;
    }

    static SceneObject Mark(SceneObject parent, string name, Sprite sprite)
    {
        var mark = parent.CreateChild(name);
        var renderer = mark.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingLayerID = Field;
        renderer.sortingOrder = markOrder;
        return mark;
    }

    static SlotRenderer Region(string name, Texture2D body, Texture2D frame) =>
        BoardViewTemplates.Region(name, body, frame, new SortingLayerAndOrder { layerID = Field, order = regionOrder }, outlineThickness);

    /// <summary>A light ring that grows to twice the cell and fades in half a second.</summary>
    static IEffect Wave()
    {
        var template = SceneObject.CreateTemplate(waveName);
        var effect = template.AddComponent<AnimationEffect>();
        var picture = template.CreateChild("Ring");
        var renderer = picture.AddComponent<SpriteRenderer>();
        renderer.sprite = SpecialCellArt.Wave;
        renderer.sortingLayerID = SortingLayers.IdOf("Effects");
        var grow = new AnimationClip("WaveGrow")
            .SetCurve("Ring", ClipProperty.ScaleX, AnimationCurve.Linear(0f, 0.6f, 0.5f, 2f))
            .SetCurve("Ring", ClipProperty.ScaleY, AnimationCurve.Linear(0f, 0.6f, 0.5f, 2f))
            .SetCurve("Ring", ClipProperty.ColorA, AnimationCurve.Linear(0f, 1f, 0.5f, 0f));
        template.AddComponent<Animation>();
        template.AddComponent<ContentAnimator>().clips = new List<ContentAnimator.Clip> { new(AnimationEffect.clipName, grow) };
        return effect;
    }

    static SceneObject WaterTemplate(SlotRenderer renderer, IEffect wave)
    {
        var template = SceneObject.CreateTemplate(Water.templateName);
        var water = template.AddComponent<Water>();
        water.slotRenderer = renderer;
        water.waveEffect = wave;
        template.AddComponent<ContentSound>().clips = GameSounds.Local((Water.dropName, "Water/" + Water.dropName));
        return template;
    }

    static SceneObject Marker<T>(string name) where T : Component, new()
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<T>();
        return template;
    }

    static SceneObject Conveyor(SlotRenderer belt)
    {
        var template = SceneObject.CreateTemplate(ConveyorExtension.templateName);
        var conveyor = template.AddComponent<ConveyorExtension>();
        conveyor.SetRendererTemplate(belt);
        conveyor.arrow = SpecialCellArt.Arrow;
        // Over the chips, in the gaps between them.
        conveyor.arrowSorting = new SortingLayerAndOrder { layerID = SortingLayers.IdOf("Chips"), order = 50 };
        return template;
    }
}
