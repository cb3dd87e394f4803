using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The templates of the level's HUD and of its goals and bonuses: the goal counters (stars, timer, flood, chip
/// colour and collected content), the picture that flies to a counter, the floating score, the flood and timer
/// goals, the three level-complete bonuses and the bomb meter's settings.
/// </summary>
public static class HudTemplates
{
    public const string starsCounter = "StarsCounter";
    public const string timerCounter = "TimerCounter";
    public const string floodCounter = "FloodCounter";
    public const string colorCounter = "ColorCounter";
    public const string collectCounter = "CollectCounter";
    public const string collectionEffect = "CollectionEffect";
    public const string scoreEffect = "ScoreEffect";
    public const string floodGoal = "FloodGoal";
    public const string timerGoal = "TimerGoal";
    public const string autoPlayBonus = "AutoPlayBonus";
    public const string airstrikeBonus = "AirstrikeBonus";
    public const string bombsBonus = "BombsBonus";

    /// <summary>A counter's box in HUD units.</summary>
    public static readonly Vector2 CounterSize = new(150, 200);

    /// <summary>The bombs the bombs bonus drops: the line bombs and the gray bomb.</summary>
    public static readonly string[] bonusBombs = ["HorizontalGrayBomb", "VerticalGrayBomb", "GrayBomb"];

    /// <summary>The meter's data: no level is left out by default, a combo of two bombs adds 25 %, three or more 50 %.</summary>
    public static BombGeneratorSettings MeterSettings() => new()
    {
        ExceptLevels = new List<int> { 1, 2, 3 },
        BombsCombo = new List<float> { 0, 0, 25, 50 },
        _bombsCost = new List<BombGeneratorSettings.BombGeneratorParam>
        {
            new("HorizontalGrayBomb", 2), new("VerticalGrayBomb", 2), new("GrayBomb", 3), new("NodeGrayBomb", 3),
            new("RainbowBall", 5), new("BigGrayBomb", 4), new("HugeGrayBomb", 5), new("FireworkBomb", 3),
        },
    };

    /// <summary>
    /// Adds the counters and effects; the goal and bonus templates are added by <see cref="RegisterGoalsAndBonuses"/>
    /// once the chips and bombs they name are in the manager.
    /// </summary>
    public static void RegisterCounters(Content content)
    {
        content.Add(Counter<TargetCounter>(starsCounter, HudArt.Star));
        content.Add(Counter<TargetCounter>(timerCounter, HudArt.Clock));
        content.Add(Counter<TargetCounter>(floodCounter, HudArt.Drop));
        content.Add(Counter<TargetCounterColor>(colorCounter, ChipArt.UnknownChip, chipColours: true));
        content.Add(Counter<TargetCounter>(collectCounter, ChipArt.UnknownChip));
        content.Add(CollectionEffectTemplate());
        content.Add(ScoreEffectTemplate());
    }

    public static void RegisterGoalsAndBonuses(Content content, Func<string, SceneObject?> find, bool bonuses = true)
    {
        var flood = SceneObject.CreateTemplate(floodGoal);
        var floodComponent = flood.AddComponent<FloodGoal>();
        floodComponent.counter = find(floodCounter)?.GetComponent<TargetCounter>();
        floodComponent.collectionEffect = find(collectionEffect)?.GetComponent<CollectionEffect>();
        floodComponent.sodaChip = find(ChipTemplates.lifeBuoy)?.GetComponent<ISlotContent>();
        floodComponent.sodaLevel = WaterSurface(flood);
        content.Add(flood);

        var timer = SceneObject.CreateTemplate(timerGoal);
        timer.AddComponent<TimerGoal>().counter = find(timerCounter)?.GetComponent<TargetCounter>();
        content.Add(timer);

        if (TemplateCatalog.main is TemplateCatalog names)
            names.Add(TemplateKind.Goal, floodGoal, timerGoal).Add(TemplateKind.Content, ChipTemplates.lifeBuoy);
        if (!bonuses) return;

        // The first bonus template is the one a level without a bonus of its own gets.
        content.Add(Bonus<AutoPlayBonus>(autoPlayBonus));
        var airstrike = Bonus<AirstrikeBonus>(airstrikeBonus);
        var strike = airstrike.GetComponent<AirstrikeBonus>()!;
        strike.bombsCount = 5;
        strike.rocketEffect = find(BombTemplates.rocketStrike)?.GetComponent<RocketEffect>();
        content.Add(airstrike);
        var bombs = Bonus<BombsBonus>(bombsBonus);
        var drop = bombs.GetComponent<BombsBonus>()!;
        drop.bombsCount = 5;
        foreach (var name in bonusBombs)
            if (find(name)?.GetComponent<IChip>() is { } chip) drop.bombTypes.Add(chip);
        drop.nodeEffect = find(collectionEffect)?.GetComponent<CollectionEffect>();
        content.Add(bombs);

        if (TemplateCatalog.main is TemplateCatalog catalog)
            catalog.Add(TemplateKind.Bonus, autoPlayBonus, airstrikeBonus, bombsBonus);
    }

    static SceneObject Bonus<T>(string name) where T : CompleteBonus, new()
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<T>();
        return template;
    }

    /// <summary>The water: a wide translucent band whose top edge is the surface, under it the flooded rows.</summary>
    static SceneObject WaterSurface(SceneObject goal)
    {
        var water = goal.CreateChild("Water");
        var band = water.CreateChild("Band");
        var renderer = band.AddComponent<SpriteRenderer>();
        renderer.sprite = HudArt.Water;
        renderer.sortingLayerID = SortingLayers.IdOf("Effects");
        renderer.sortingOrder = -5;
        renderer.color = new Color(1f, 1f, 1f, 0.55f);
        // The band's top edge at the object's origin: 40 cells wide, 30 deep.
        float size = HudArt.Water.Size.X;
        band.Transform.LocalScale = new Vector3(40f / size, 30f / size, 1f);
        band.Transform.LocalPosition = new Vector3(0f, -15f, 0f);
        return water;
    }

    /// <summary>
    /// A goal counter: the goal's picture ("Icon", which collection effects fly to), the number under it ("Count")
    /// and the tick shown once the goal is done ("Done"), with the clip "Complete" that pops the tick in.
    /// </summary>
    static SceneObject Counter<T>(string name, Sprite icon, bool chipColours = false) where T : TargetCounter, new()
    {
        var template = SceneObject.CreateTemplate(name);
        var rect = RectTransform.Of(template);
        rect.sizeDelta = CounterSize;
        var counter = template.AddComponent<T>();

        var iconObject = Part(template, "Icon", 1f, new Vector2(120, 120));
        var image = iconObject.AddComponent<Image>();
        image.sprite = icon;
        image.raycastTarget = false;
        if (chipColours) ChipPictures(iconObject, SetSpriteColor.Target.Image);

        var countObject = Part(template, "Count", 0f, new Vector2(CounterSize.X, 76));
        var label = MatchThreeHud.WhiteLabel(countObject, 60, bold: true);

        var done = Part(template, "Done", 0f, new Vector2(76, 76));
        var tick = done.AddComponent<Image>();
        tick.sprite = HudArt.Tick;
        tick.raycastTarget = false;
        done.SetActive(false);

        template.AddComponent<Animation>();
        var animator = template.AddComponent<ContentAnimator>();
        var pop = AnimationCurve.Polyline((0f, 0.2f), (0.15f, 1.3f), (0.3f, 1f));
        animator.clips.Add(new ContentAnimator.Clip(TargetCounter.completeClip, new AnimationClip(name + "Complete")
            .SetCurve("Done", ClipProperty.Active, AnimationCurve.Constant(0f, 0.3f, 1f))
            .SetCurve("Done", ClipProperty.ScaleX, pop)
            .SetCurve("Done", ClipProperty.ScaleY, pop)));

        counter._completeObject = done;
        counter.animator = animator;
        counter._counter = label;
        counter.icon = image;
        counter._nodeTarget = iconObject.Transform;
        return template;
    }

    /// <summary>The picture that flies to a counter: the collected content's picture, above the board, in about 0.6 s.</summary>
    static SceneObject CollectionEffectTemplate()
    {
        var template = SceneObject.CreateTemplate(collectionEffect);
        var effect = template.AddComponent<CollectionEffect>();
        effect.speed = new FloatRange(1.5f, 1.9f);
        effect.offsetDistace = new FloatRange(0.5f, 1.5f);
        effect.offsetAngle = new FloatRange(0f, 360f);
        BombTemplates.StrikeClips(template);
        var iconObject = template.CreateChild("Icon");
        var renderer = iconObject.AddComponent<SpriteRenderer>();
        renderer.sprite = ChipArt.UnknownChip;
        renderer.sortingLayerID = SortingLayers.IdOf("UI");
        renderer.sortingOrder = 4;
        ChipPictures(iconObject, SetSpriteColor.Target.Sprite);
        effect.icon = renderer;
        return template;
    }

    /// <summary>A part of a counter, centred across it at its top (1) or its bottom (0).</summary>
    static SceneObject Part(SceneObject parent, string name, float edge, Vector2 size)
    {
        var o = parent.CreateChild(name);
        var rect = RectTransform.Of(o);
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, edge);
        rect.pivot = new Vector2(0.5f, edge);
        rect.sizeDelta = size;
        // Set last: the position is kept relative to the anchors as they stand.
        rect.anchoredPosition = Vector2.Zero;
        return o;
    }

    /// <summary>A colour setter that swaps in the plain chip of each colour.</summary>
    static void ChipPictures(SceneObject o, SetSpriteColor.Target target)
    {
        var setter = o.AddComponent<SetSpriteColor>();
        setter.target = target;
        setter.action = SetSpriteColor.Action.ChangeSprite;
        foreach (var color in ItemColorUtils.physiscalColors)
            setter.sprites.Add(new SetSpriteColor.SpriteInfo(color, ChipArt.Plain(color)));
    }

    /// <summary>The floating score: a bold figure that rises half a cell and fades in 0.8 s.</summary>
    static SceneObject ScoreEffectTemplate()
    {
        var template = SceneObject.CreateTemplate(scoreEffect);
        var canvas = template.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.sortingLayerID = SortingLayers.IdOf("UI");
        canvas.sortingOrder = 6;
        var rect = RectTransform.Of(template);
        rect.sizeDelta = new Vector2(200, 80);
        template.Transform.LocalScale = new Vector3(0.005f, 0.005f, 1f);
        var labelObject = template.CreateChild("Label");
        var labelRect = RectTransform.Of(labelObject);
        labelRect.sizeDelta = new Vector2(200, 80);
        var label = MatchThreeHud.WhiteLabel(labelObject, 64, bold: true);
        var recolour = labelObject.AddComponent<SetSpriteColor>();
        recolour.target = SetSpriteColor.Target.Text;
        template.AddComponent<Animation>();
        var animator = template.AddComponent<ContentAnimator>();
        animator.clips.Add(new ContentAnimator.Clip(AnimationEffect.clipName, new AnimationClip(scoreEffect + "Rise")
            .SetCurve("Label", ClipProperty.PositionY, AnimationCurve.Polyline((0f, 0f), (0.8f, 70f)))
            .SetCurve("Label", ClipProperty.ColorA, AnimationCurve.Polyline((0f, 1f), (0.5f, 1f), (0.8f, 0f)))));
        var effect = template.AddComponent<ScoreEffect>();
        effect.label = label;
        return template;
    }
}
