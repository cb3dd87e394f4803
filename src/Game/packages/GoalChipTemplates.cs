/*
 * Builds the templates of the goal chips, their hazards, generator limits and collection goals in
 * code, and adds them to a Content. Register drives it all: single-picture chips come from Chip,
 * layered ones from Layered, and both start with Bare, which gives the sounds, the clips and the
 * "Picture" child that those clips scale. Order matters, since later templates hold references to
 * earlier ones: flights come before their chips, the area before the blocker, and chips before
 * limits and goals. The pearl chip is looked up in the Content and is not built here, so it has to
 * be registered beforehand.
 */
using System.Globalization;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The goal chips and hazards, built by code: "AddMovesChip", "DigChip", "Ingredient" with the modifier
/// "IngredientHolder", "ButterflyChip", "MistChip", "LavaChip" (with its flight "LavaFlight" and the mix "LavaMix"),
/// "Dynamite", "ShellChip" (with its flight "ShellChipPearlFlight") and "UndeadBlocker" (with its area "UndeadArea"); the
/// generation limits of the chips generators may drop, and a collection goal for each chip a level can ask for
/// ("DigChipGoal", "IngredientGoal", "ButterflyChipGoal", "MistChipGoal", "LavaChipGoal", "PearlGoal").
/// Every picture is under the child "Picture", which the chip clips move. Register after the blockers.
/// </summary>
public static class GoalChipTemplates
{
    public const string addMovesChip = "AddMovesChip";
    /// <summary>
    /// Names taken from a component's own constant keep the template and the code that looks it up
    /// in step; change them there and not here.
    /// </summary>
    public const string digChip = DigChip.templateName;
    public const string ingredient = "Ingredient";
    public const string ingredientHolder = IngredientHolder.templateName;
    public const string butterflyChip = "ButterflyChip";
    public const string mistChip = "MistChip";
    public const string lavaChip = "LavaChip";
    public const string dynamite = "Dynamite";
    public const string shellChip = "ShellChip";
    public const string undeadBlocker = "UndeadBlocker";
    public const string lavaFlight = "LavaFlight";
    public const string pearlFlight = "ShellChipPearlFlight";
    public const string undeadArea = "UndeadArea";
    public const string lavaMix = "LavaMix";

    public const string addMovesLimits = "AddMovesChipLimits";
    public const string ingredientLimits = "IngredientLimits";
    public const string mistLimits = "MistChipLimits";
    public const string lavaLimits = "LavaChipLimits";

    /// <summary>The most moves an add-moves chip shows ("+1" to "+9").</summary>
    public const int mostMoves = 9;

    /// <summary>
    /// These names go to the template catalog as content. Helper templates that Register also adds,
    /// such as the flights, the lava mix, the undead area and the dynamite's blast, are left out,
    /// so a new chip must be both built and listed.
    /// </summary>
    public static readonly IReadOnlyList<string> contentNames =
        new[] { addMovesChip, digChip, ingredient, ingredientHolder, butterflyChip, mistChip, lavaChip, dynamite, shellChip, undeadBlocker };

    public static readonly IReadOnlyList<string> extensionNames = new[] { addMovesLimits, ingredientLimits, mistLimits, lavaLimits };

    /// <summary>The chips a level may ask to collect; the butterflies' goal is "ButterflyChipGoal".</summary>
    public static readonly IReadOnlyList<string> goalTargets = new[] { digChip, ingredient, mistChip, lavaChip, ChipTemplates.pearl };

    /// <summary>
    /// Both the goal templates and their catalog entries get their names here, so the two agree:
    /// "MistChip" becomes "MistChipGoal".
    /// </summary>
    public static string GoalOf(string chip) => chip + ILevelGoal.postfix;

    /// <summary>
    /// Fills the Content, then the catalog if there is one. The pearl chip must already be in the
    /// Content: the shell takes it as its reference, and its collection goal is made only when it
    /// is found.
    /// </summary>
    public static void Register(Content content)
    {
        var adds = Chip<AddMovesChip>(addMovesChip, GoalChipArt.AddMoves);
        var moves = adds.GetComponent<AddMovesChip>()!;
        // The canvas hangs under "Picture", so the figures shrink and swell together with the chip
        // when a clip plays.
        var labels = WorldCanvas(adds.Transform.Find("Picture")!.SceneObject, "Moves", 3);
        // Ten labels, "+0" to "+9", are added in rising order. Starting at 0 makes the position in
        // the list equal to the number of moves shown: entry 5 is "+5".
        for (int n = 0; n <= mostMoves; n++)
        {
            var label = Label(labels, "+" + n.ToString(CultureInfo.InvariantCulture), 54, new Color(0.1f, 0.35f, 0.2f));
            // All labels start hidden, so the template shows no figure until one of them is
            // switched on.
            label.SceneObject.SetActive(false);
            moves._movesObjects.Add(label.SceneObject);
        }
        moves._movesCount = 5;
        content.Add(adds);

        content.Add(Chip<DigChip>(digChip, GoalChipArt.DigGem));
        content.Add(Chip<IngredientChip>(ingredient, GoalChipArt.Ingredient));

        // The holder is assembled by hand because Bare would also give it the chip sounds and the
        // knock clips. Its picture goes on the "Field" sorting layer, while the chips' pictures
        // use "Chips".
        var holder = SceneObject.CreateTemplate(ingredientHolder);
        holder.AddComponent<IngredientHolder>();
        BombTemplates.Picture(holder, "Picture", GoalChipArt.Holder, "Field", BlockTemplates.modifierOrder);
        holder.AddComponent<Animation>();
        holder.AddComponent<ContentAnimator>().clips = ContentClips.Chip(ingredientHolder);
        content.Add(holder);

        // Kept in a variable because the butterflies' goal further down needs the component as its
        // target.
        var butterfly = Layered<ButterflyChip>(butterflyChip, GoalChipArt.Butterfly, GoalChipArt.butterflyLayers, b => b._layersObjects);
        content.Add(butterfly);

        content.Add(Layered<MistChip>(mistChip, GoalChipArt.Mist, GoalChipArt.mistLayers, m => m._layersObjects));
        // The flight is made first because the lava chip stores a reference to its effect
        // component.
        var flight = LavaFlight();
        content.Add(flight.SceneObject);
        var lava = Layered<LavaChip>(lavaChip, GoalChipArt.Lava, GoalChipArt.lavaLayers, l => l._layersObjects);
        lava.GetComponent<LavaChip>()!.rocketEffect = flight;
        content.Add(lava);
        content.Add(MultiCellTemplates.Mix(lavaMix));

        content.Add(Dynamite(content));
        content.Add(Shell(content));
        // The area is drawn on the "Field" layer two orders below the ingredient holder's picture.
        // One renderer template is made here and handed to the blocker.
        var area = BoardViewTemplates.Region(undeadArea, GoalChipArt.UndeadBody, GoalChipArt.UndeadFrame,
            new SortingLayerAndOrder { layerID = SortingLayers.IdOf("Field"), order = BlockTemplates.modifierOrder - 2 }, 0.08f);
        content.Add(area.SceneObject);
        content.Add(Undead(undeadBlocker, area));

        content.Add(Limits(addMovesLimits, moves));
        // The lookup works only because these chips were added above; moving the limits before the
        // chips would find no template to point at.
        content.Add(Limits(ingredientLimits, PlayTemplates.TemplateOf<IChip>(content, ingredient)!));
        content.Add(Limits(mistLimits, PlayTemplates.TemplateOf<IChip>(content, mistChip)!));
        content.Add(Limits(lavaLimits, lava.GetComponent<LavaChip>()!));

        // A target missing from the Content is skipped without an error, so no goal template is
        // made for it. The pearl is the only target not built in this method.
        foreach (var name in goalTargets)
            if (PlayTemplates.TemplateOf<ISlotContent>(content, name) is { } target)
                content.Add(Goal<CollectionGoal>(GoalOf(name), target));
        // Butterflies stay out of the target list since their goal is a component type of its own
        // and takes its name from ButterflyChip.
        content.Add(Goal<ButterflyChipGoal>(ButterflyChip.goalName, butterfly.GetComponent<ButterflyChip>()!));

        // The catalog is optional: when the main one is absent or of another type, the templates
        // are still in the Content.
        if (TemplateCatalog.main is TemplateCatalog catalog)
            catalog.Add(TemplateKind.Content, contentNames.ToArray())
                   .Add(TemplateKind.Extension, extensionNames.ToArray())
                   .Add(TemplateKind.Goal, goalTargets.Select(GoalOf).Append(ButterflyChip.goalName).ToArray());
    }

    /// <summary>
    /// Left is the name a chip plays, right the kit sound it stands for. In the kit table
    /// "Stone/Destroying" plays "rubble" and "Soft/LayerDown" plays "crumble". Every template made
    /// by Bare gets the whole list, even if it has no clip called "Explosion".
    /// </summary>
    static readonly (string local, string kit)[] chipSounds =
    {
        ("Destroying", "Chip/Destroying"), ("Landing", "Chip/Landing"), ("LayerDown", "Block/LayerDown"), ("Hit", "Soft/LayerDown"),
        ("Explosion", "Stone/Destroying"),
    };

    /// <summary>A chip with one picture under "Picture" (its colour setter tints it), the chip clips and sounds.</summary>
    static SceneObject Chip<T>(string name, Sprite sprite) where T : IChip, new()
    {
        // The colour setter sits on the picture beside the renderer, not on the template's root,
        // where the chip component is.
        var template = Bare<T>(name, out var picture);
        var renderer = picture.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingLayerName = "Chips";
        var setter = picture.AddComponent<SetSpriteColor>();
        setter.target = SetSpriteColor.Target.Sprite;
        setter.action = SetSpriteColor.Action.ChangeColor;
        return template;
    }

    /// <summary>
    /// The common start of all chips here. It hands back the empty "Picture" child for the caller
    /// to fill; that name must not change, because the scale clips find the child by it.
    /// </summary>
    static SceneObject Bare<T>(string name, out SceneObject picture) where T : IChip, new()
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<T>();
        picture = template.CreateChild("Picture");
        template.AddComponent<ContentSound>().clips = GameSounds.Local(chipSounds);
        template.AddComponent<Animation>();
        var clips = ContentClips.Chip(name);
        // A short knock: down to 0.84 at 0.06 s, over to 1.06 at 0.14 s, and back to 1 at the
        // layer-down time. That time must stay above 0.14 to keep the points in order. "LayerDown"
        // and "Hit" share the curve but get separate clips.
        var knock = AnimationCurve.Polyline((0f, 1f), (0.06f, 0.84f), (0.14f, 1.06f), (BlockTemplates.layerDownSeconds, 1f));
        clips.Add(new ContentAnimator.Clip("LayerDown", Scale(name + "LayerDown", knock)));
        clips.Add(new ContentAnimator.Clip("Hit", Scale(name + "Hit", knock)));
        template.AddComponent<ContentAnimator>().clips = clips;
        return template;
    }

    /// <summary>
    /// One curve drives both axes, so the picture keeps its proportions. Curves passed in should
    /// end at 1, or the picture would stay resized after the clip.
    /// </summary>
    static AnimationClip Scale(string name, AnimationCurve curve) =>
        new AnimationClip(name).SetCurve("Picture", ClipProperty.ScaleX, curve).SetCurve("Picture", ClipProperty.ScaleY, curve);

    /// <summary>A chip whose layers are pictures "Layer1".. under "Picture".</summary>
    static SceneObject Layered<T>(string name, Func<int, Sprite> art, int count, Func<T, List<SceneObject>> layers) where T : IChip, new()
    {
        var template = Bare<T>(name, out var picture);
        // The caller's function picks out the component's own list, so chips with no common base
        // for layers can share this method.
        var list = layers(template.GetComponent<T>()!);
        for (int l = 1; l <= count; l++)
        {
            var part = BombTemplates.Picture(picture, "Layer" + l, art(l), "Chips", 0);
            // Only the top layer starts visible: with three layers, "Layer3" is on and the others
            // are off. Layers are added from 1 up, so layer l is added to the list as the l-th.
            part.SceneObject.SetActive(l == count);
            list.Add(part.SceneObject);
        }
        return template;
    }

    /// <summary>A canvas in the world over the chip, for its figures (drawn above the chip pictures).</summary>
    static SceneObject WorldCanvas(SceneObject parent, string name, int order)
    {
        var holder = parent.CreateChild(name);
        var canvas = holder.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.sortingLayerID = SortingLayers.IdOf("Chips");
        // Chip pictures use orders 0 and 1 in this sorting layer, so the callers' order 3 puts the
        // figures on top.
        canvas.sortingOrder = order;
        RectTransform.Of(holder).sizeDelta = new Vector2(120, 70);
        // Text is laid out in large units and scaled down: 120 by 70 at 0.005 gives 0.6 by 0.35
        // units in the parent's space.
        holder.Transform.LocalScale = new Vector3(0.005f, 0.005f, 1f);
        return holder;
    }

    static Text Label(SceneObject canvas, string text, int size, Color color)
    {
        // The text becomes part of the child's name, for example "Label+3", which tells the
        // add-moves labels apart in the hierarchy. The colour set below replaces the white the
        // helper starts with.
        var o = canvas.CreateChild("Label" + text);
        RectTransform.Of(o).sizeDelta = new Vector2(120, 70);
        var label = MatchThreeHud.WhiteLabel(o, size, bold: true);
        label.color = color;
        label.text = text;
        return label;
    }

    /// <summary>The lava's flight: a glowing blob with a trail.</summary>
    static StrikeEffect LavaFlight()
    {
        var template = SceneObject.CreateTemplate(lavaFlight);
        var effect = template.AddComponent<RocketEffect>();
        effect.speed = new FloatRange(4f, 6f);
        effect.offsetDistace = new FloatRange(0.3f, 0.8f);
        effect.offsetAngle = new FloatRange(0f, 360f);
        BombTemplates.Picture(template, "Blob", GoalChipArt.LavaBlob, "UI", 0);
        BombTemplates.RocketTrail(template, 0.2f, "UI", -1);
        BombTemplates.StrikeClips(template);
        // Returns the component and not the object, since the caller needs it for the chip's
        // effect field and can still reach the object through it.
        return effect;
    }

    /// <summary>The dynamite: a stick in its colour, its countdown written on it, a red ring from 3 down, a blast at 0.</summary>
    static SceneObject Dynamite(Content content)
    {
        var template = Chip<Dynamite>(dynamite, GoalChipArt.Dynamite);
        var chip = template.GetComponent<Dynamite>()!;
        var picture = template.Transform.Find("Picture")!.SceneObject;
        // The ring is a child of the picture, one order above the stick, so it follows the chip's
        // clips. It starts hidden.
        var warning = BombTemplates.Picture(picture, "Warning", GoalChipArt.Warning, "Chips", 1);
        warning.SceneObject.SetActive(false);
        chip.warningObject = warning.SceneObject;
        var canvas = WorldCanvas(picture, "Counter", 3);
        // The stick is drawn a little below the middle of its cell, so the counter is moved down
        // as well.
        canvas.Transform.LocalPosition = new Vector3(0f, -0.08f, 0f);
        chip.counter = Label(canvas, "5", 50, new Color(0.1f, 0.08f, 0.1f));
        var blast = SceneObject.CreateTemplate("DynamiteBlast");
        blast.AddComponent<ParticleEffect>();
        var system = BombTemplates.Particles(blast, 40, 0.6f, 1.5f, 4f, 0.08f, 0.2f, new Color(1f, 0.7f, 0.2f), new Color(0.8f, 0.1f, 0f, 0f));
        system.shape.shapeType = ParticleShapeType.Circle;
        system.shape.radius = 0.3f;
        // The blast is a template of its own, added to the Content; the chip only keeps its effect
        // component.
        content.Add(blast);
        chip.explosionEffect = blast.GetComponent<ParticleEffect>();
        // The stick swells to 1.5 times its size at 0.12 s and is back to 1 at 0.4 s. The clip is
        // added to the list Bare already made, under the same name as the "Explosion" sound.
        var burst = AnimationCurve.Polyline((0f, 1f), (0.12f, 1.5f), (0.4f, 1f));
        template.GetComponent<ContentAnimator>()!.clips.Add(new ContentAnimator.Clip("Explosion", Scale(dynamite + "Explosion", burst)));
        return template;
    }

    /// <summary>The shell: a picture per layer, the pearl it holds (hidden as one lands), its throw clip and the pearl's flight.</summary>
    static SceneObject Shell(Content content)
    {
        var template = Layered<ShellChip>(shellChip, GoalChipArt.Shell, GoalChipArt.shellLayers, s => s._layersObjects);
        var shell = template.GetComponent<ShellChip>()!;
        var picture = template.Transform.Find("Picture")!.SceneObject;
        // Order 1 puts the pearl in front of whichever shell layer is showing, as those use order
        // 0.
        var pearl = BombTemplates.Picture(picture, "Pearl", ChipArt.Pearl, "Chips", 1);
        pearl.Transform.LocalScale = new Vector3(0.45f, 0.45f, 1f);
        pearl.Transform.LocalPosition = new Vector3(0f, -0.12f, 0f);
        pearl.SceneObject.SetActive(false);
        // One object plays both parts: it is the extra layer to animate and the point the pearls
        // are sent from. Replacing it means setting both fields.
        shell._extraAnimationLayer = pearl.SceneObject;
        shell._emitter = pearl.SceneObject;
        // This is the pearl chip's template, read from the Content at this moment, so a pearl chip
        // registered later would not be picked up.
        shell._reference = PlayTemplates.TemplateOf<IChip>(content, ChipTemplates.pearl);
        var flight = SceneObject.CreateTemplate(pearlFlight);
        var effect = flight.AddComponent<RocketEffect>();
        effect.speed = new FloatRange(3f, 4f);
        effect.offsetDistace = new FloatRange(0.4f, 1f);
        effect.offsetAngle = new FloatRange(0f, 360f);
        BombTemplates.Picture(flight, "Pearl", ChipArt.Pearl, "UI", 0).Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        BombTemplates.StrikeClips(flight);
        content.Add(flight);
        shell._nodeEffect = effect;
        // "AddPearl": the shell opens up (swells) while the pearl rises in it.
        var open = AnimationCurve.Polyline((0f, 1f), (0.15f, 1.2f), (0.35f, 1f));
        // The clip's name comes from ShellChip's constant, so the chip and its template cannot
        // drift apart.
        template.GetComponent<ContentAnimator>()!.clips.Add(new ContentAnimator.Clip(ShellChip.addPearlClip, Scale(shellChip + "AddPearl", open)));
        return template;
    }

    /// <summary>The undead blocker: a back tile, three carved variants, and the shared outlined area of its template.</summary>
    internal static SceneObject Undead(string name, SlotRenderer area)
    {
        var template = Bare<UndeadBlocker>(name, out var picture);
        var blocker = template.GetComponent<UndeadBlocker>()!;
        // Order -1 keeps the back tile behind the carved ones at order 0. It is left visible,
        // while the carved tiles all start hidden until one is switched on.
        blocker._backTile = BombTemplates.Picture(picture, "Back", GoalChipArt.UndeadBack, "Chips", -1).SceneObject;
        for (int v = 0; v < GoalChipArt.undeadVariants; v++)
        {
            var tile = BombTemplates.Picture(picture, "Tile" + v, GoalChipArt.Undead(v), "Chips", 0);
            // The carved tile's half width becomes 0.8 * 0.86, about 0.69, against 0.92 for the
            // back tile, so a dark border shows around it.
            tile.Transform.LocalScale = new Vector3(0.86f, 0.86f, 1f);
            tile.SceneObject.SetActive(false);
            blocker._rndTile.Add(tile.SceneObject);
        }
        // Each copy is given the same area template to work with, and that template must be in the
        // Content as well, which Register sees to.
        blocker._slotRenderer = area;
        return template;
    }

    /// <summary>
    /// The target is the chip component inside a template, not a chip on the board, so the limits
    /// apply to that kind of chip.
    /// </summary>
    static SceneObject Limits(string name, IChip target)
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<GeneratorExtension>().SetTemplateData(target);
        return template;
    }

    /// <summary>
    /// T must derive from CollectionGoal, since the target field is set through it. That lets the
    /// plain goal and the butterflies' goal share this method.
    /// </summary>
    static SceneObject Goal<T>(string name, ISlotContent target) where T : CollectionGoal, new()
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<T>().target = target;
        return template;
    }
}
