namespace Qelvar.GameCore;

/// <summary>
/// The board's own templates: the cell ("Slot") and a plain test chip ("TestChip"), with sprites drawn by code.
/// The plain chips of the game come with the chip generator's package.
/// </summary>
public static class BoardTemplates
{
    public const string cellName = "Slot";

    static readonly Color32 cellColor = new(58, 66, 104, 255);
    static readonly Color32 chipColor = new(255, 255, 255, 255);
    static readonly Color32 highlightColor = new(255, 255, 255, 110);

    /// <summary>Adds the templates to the content manager (and their names to the level reader's catalogue).</summary>
    public static void Register(Content content)
    {
        content.Add(Cell());
        content.Add(Chip());
        if (TemplateCatalog.main is TemplateCatalog catalog)
            catalog.Add(TemplateKind.Content, TestChip.templateName);
    }

    static SceneObject Cell()
    {
        var template = SceneObject.CreateTemplate(cellName);
        var cell = template.AddComponent<Slot>();
        var picture = template.CreateChild("Tile");
        var renderer = picture.AddComponent<SpriteRenderer>();
        renderer.sprite = Sprite.Create(MakeTile(64, cellColor), 64f / 0.68f, "CellTile");
        renderer.sortingLayerName = "Field";
        cell.SetHighlightTemplate(Highlight());
        template.AddComponent<Animation>();
        template.AddComponent<ContentAnimator>().clips = ContentClips.Cell(cellName);
        return template;
    }

    /// <summary>The cell's highlight overlay: a light tile that fades in a fifth of a second. Not listed in the content manager.</summary>
    internal static CurrentSlotHighlight Highlight(int sortingOrder = 1)
    {
        var template = SceneObject.CreateTemplate("SlotHighlight");
        var renderer = template.AddComponent<SpriteRenderer>();
        renderer.sprite = Sprite.Create(MakeTile(64, highlightColor), 64f / 0.68f, "CellHighlight");
        renderer.sortingLayerName = "Field";
        renderer.sortingOrder = sortingOrder;
        renderer.color = new Color(1f, 1f, 1f, 0f);
        var tween = template.AddComponent<TransparencyTween>();
        tween._startOnAwake = false;
        tween._tweenTime = 0.2f;
        var overlay = template.AddComponent<CurrentSlotHighlight>();
        overlay.spriteRenderer = renderer;
        overlay.Tween = tween;
        return overlay;
    }

    static SceneObject Chip()
    {
        var template = SceneObject.CreateTemplate(TestChip.templateName);
        template.AddComponent<TestChip>();
        var picture = template.CreateChild("Picture");
        var renderer = picture.AddComponent<SpriteRenderer>();
        renderer.sprite = Sprite.Create(DemoScene.MakeDisc(64, chipColor), 64f / 0.6f, "TestChipDisc");
        renderer.sortingLayerName = "Chips";
        picture.AddComponent<SetSpriteColor>();

        // The chip clips, but for "Destroying": the picture shrinks away in the test chip's own time.
        template.AddComponent<Animation>();
        var destroying = new AnimationClip("TestChipDestroying")
            .SetCurve("Picture", ClipProperty.ScaleX, AnimationCurve.Linear(0f, 1f, TestChip.destroyingSeconds, 0f))
            .SetCurve("Picture", ClipProperty.ScaleY, AnimationCurve.Linear(0f, 1f, TestChip.destroyingSeconds, 0f));
        var clips = ContentClips.Chip(TestChip.templateName);
        clips[clips.FindIndex(c => c.name == "Destroying")] = new ContentAnimator.Clip("Destroying", destroying);
        template.AddComponent<ContentAnimator>().clips = clips;
        return template;
    }

    /// <summary>A square with softly rounded corners on a transparent background.</summary>
    public static Texture2D MakeTile(int size, Color32 color)
    {
        var texture = new Texture2D(size, size, "tile");
        float radius = size * 0.15f;
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = Math.Max(Math.Abs(x + 0.5f - half) - (half - radius), 0f);
                float dy = Math.Max(Math.Abs(y + 0.5f - half) - (half - radius), 0f);
                float distance = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = Math.Clamp(radius - distance, 0f, 1f);
                texture.SetPixel(x, y, new Color32(color.r, color.g, color.b, (byte)(alpha * color.a)));
            }
        texture.Apply();
        return texture;
    }
}
