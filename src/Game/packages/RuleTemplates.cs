using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The templates of the tap and chain levels under the names the level files use: the tap rule "MatchClickRule"
/// with its bomb rows and their pictures and its own mix table, the chain rule "MatchChainRule" with the line it
/// draws through the chain, and the lock "LockBlock" with its layer pictures, clips and sounds. Register them after
/// the bombs: the tap rule's rows and mixes take the templates the manager holds.
/// </summary>
public static class RuleTemplates
{
    public const string clickRuleName = "MatchClickRule";
    public const string chainRuleName = "MatchChainRule";
    public const string lockBlockName = "LockBlock";

    /// <summary>
    /// The bombs a tapped group leaves, first fitting row first (counts, rows and columns beyond the first, and
    /// for the line bombs the group's lie): nine or more spread over three rows and three columns a rainbow ball,
    /// seven or more over two and two a gray bomb, five or more a line bomb along the group's longer side (a
    /// vertical one when the group is at least as tall as wide), four over two rows and two columns a firework.
    /// </summary>
    public static readonly (string bomb, int minCount, int minVCount, int minHCount, bool vert)[] clickCombinationRows =
    {
        (BombTemplates.rainbowBall, 9, 2, 2, false),
        (BombTemplates.grayBomb, 7, 1, 1, false),
        (BombTemplates.verticalGrayBomb, 5, 1, 0, true),
        (BombTemplates.horizontalGrayBomb, 5, 0, 1, false),
        (BombTemplates.fireworkBomb, 4, 1, 1, false),
    };

    /// <summary>
    /// The score bonuses of the two rules: name, points and the key of the caption in the text tables (each rule puts
    /// the caption of the current language in at the start of its session). A mix earns 10; super matches in a row
    /// 10, 20 and then 30 each.
    /// </summary>
    public static readonly (string name, int score, string key)[] clickBonuses = { (MatchClickRule.mixBonus, 10, "bonus_mix") };
    public static readonly (string name, int score, string key)[] chainBonuses =
    {
        (MatchChainRule.longLineBonus + "1", 10, "bonus_longline1"),
        (MatchChainRule.longLineBonus + "2", 20, "bonus_longline2"),
        (MatchChainRule.longLineBonus + "3", 30, "bonus_longline3"),
    };

    /// <summary>The kit sound a score bonus plays.</summary>
    const string bonusSound = "Chip/Awake";

    static void AddBonuses(LevelRule rule, (string name, int score, string key)[] rows)
    {
        int id = 0;
        foreach (var (name, score, key) in rows)
            rule.scoreBonus.Add(new ScoreBonus { name = name, score = score, clip = bonusSound, text = key, id = id++ });
    }

    /// <summary>The line's thickness in world units (a sixth of a cell).</summary>
    const float lineThickness = 0.12f;

    public static void Register(Content content)
    {
        content.Add(ClickRule(content));
        content.Add(ChainRule());
        content.Add(Lock());
        if (TemplateCatalog.main is TemplateCatalog catalog)
            catalog.Add(TemplateKind.Rule, clickRuleName, chainRuleName)
                   .Add(TemplateKind.Content, lockBlockName);
    }

    static SceneObject ClickRule(Content content)
    {
        var template = SceneObject.CreateTemplate(clickRuleName);
        var rule = template.AddComponent<MatchClickRule>();
        AddBonuses(rule, clickBonuses);
        foreach (var (bomb, minCount, minV, minH, vert) in clickCombinationRows)
        {
            var chip = PlayTemplates.TemplateOf<IChip>(content, bomb);
            rule.combinations.Add(new MatchClickRule.Combination(chip, minCount, minV, minH, vert, PictureOf(chip)));
        }
        // The tap rule's own table: every pair the swap rule mixes, in its order (the rows of the rainbow ball with a
        // bomb come before those with a plain chip, so a ball tapped beside both mixes with the bomb).
        foreach (var (first, second, mix) in MixTemplates.rows)
            if (PlayTemplates.TemplateOf<IChip>(content, first) is { } a && PlayTemplates.TemplateOf<IChip>(content, second) is { } b
                && PlayTemplates.TemplateOf<IChipMix>(content, mix) is { } m)
                rule.bombMixes.Add(new BombMix(a, b, m));
        return template;
    }

    /// <summary>The picture of a bomb template (its child "Picture"), shown small on the chips of a group that would make it.</summary>
    static Sprite? PictureOf(IChip? bomb) =>
        bomb?.SceneObject.Transform.Find("Picture")?.SceneObject.GetComponent<SpriteRenderer>()?.sprite;

    static SceneObject ChainRule()
    {
        var template = SceneObject.CreateTemplate(chainRuleName);
        var rule = template.AddComponent<MatchChainRule>();
        AddBonuses(rule, chainBonuses);
        var lineObject = template.CreateChild("Line");
        var line = lineObject.AddComponent<Line>();
        line.type = Line.ConnectionType.Thread;
        line.Thickness = lineThickness;
        lineObject.AddComponent<MeshFilter>();
        var renderer = lineObject.AddComponent<MeshRenderer>();
        renderer.sortingLayerName = "Effects";
        renderer.sortingOrder = 5;
        renderer.sharedMaterial = new Material { name = "ChainLine", color = new Color(1f, 1f, 1f, 0.8f) };
        rule.line = line;
        return template;
    }

    /// <summary>
    /// The lock: its rim ("Rim", tinted with the chip's colour) and its layer pictures ("Lock1" to "Lock3") under
    /// "Layers", which its clips move; it presses like a chip, cracks with "LayerDown" and shrinks away with
    /// "Destroying".
    /// </summary>
    static SceneObject Lock()
    {
        var template = SceneObject.CreateTemplate(lockBlockName);
        var block = template.AddComponent<LockBlock>();
        var layers = template.CreateChild("Layers");
        var rim = layers.CreateChild("Rim");
        var rimRenderer = rim.AddComponent<SpriteRenderer>();
        rimRenderer.sprite = ChainArt.LockRim;
        rimRenderer.sortingLayerName = "Chips";
        rimRenderer.sortingOrder = 4;
        var setter = rim.AddComponent<SetSpriteColor>();
        setter.target = SetSpriteColor.Target.Sprite;
        setter.action = SetSpriteColor.Action.ChangeColor;
        for (int layer = 1; layer <= 3; layer++)
        {
            var picture = layers.CreateChild("Lock" + layer);
            var renderer = picture.AddComponent<SpriteRenderer>();
            renderer.sprite = ChainArt.Lock(layer);
            renderer.sortingLayerName = "Chips";
            renderer.sortingOrder = 5;
            if (layer == 1) block._firstLayerSpriteRenderer = renderer;
            if (layer > 1) picture.SetActive(false);
            block._layersObjects.Add(picture);
        }
        template.AddComponent<ContentSound>().clips = GameSounds.Local(
            ("Destroying", "Block/Destroying"), ("LayerDown", "Block/LayerDown"), ("StackChanged", "Chip/StackChanged"),
            ("Press", "Chip/Press"), ("Unpress", "Chip/Unpress"), ("Landing", "Chip/Landing"));
        template.AddComponent<Animation>();
        var clips = ContentClips.Chip(lockBlockName, "Layers");
        var crack = AnimationCurve.Polyline((0f, 1f), (0.06f, 1.18f), (0.18f, 1f));
        clips.Add(new ContentAnimator.Clip("LayerDown", new AnimationClip(lockBlockName + "LayerDown")
            .SetCurve("Layers", ClipProperty.ScaleX, crack)
            .SetCurve("Layers", ClipProperty.ScaleY, crack)));
        template.AddComponent<ContentAnimator>().clips = clips;
        return template;
    }

    /// <summary>The background tint of the chain levels: a soft square behind the board that the chain colours.</summary>
    public static void AddChainTint(SceneObject parent)
    {
        var tint = parent.CreateChild("ChainTint");
        tint.Transform.LocalScale = new Vector3(40f, 40f, 1f);
        var renderer = tint.AddComponent<SpriteRenderer>();
        renderer.sprite = ChainArt.Glow;
        renderer.sortingLayerName = "Background";
        renderer.color = new Color(1f, 1f, 1f, 0f);
        var background = tint.AddComponent<ColoredBackground>();
        background.emptyColor = new Color(1f, 1f, 1f, 0f);
    }
}
