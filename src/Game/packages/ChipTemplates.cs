namespace Qelvar.GameCore;

/// <summary>
/// The templates of the plain chips and the generator cells, built by code. The plain chip comes first: the main
/// chip of the generators is the first chip template that is a default cell content.
/// </summary>
public static class ChipTemplates
{
    public const string simpleChip = "SimpleChip";
    public const string generator = SlotGenerator.templateName;
    public const string generatorExtended = SlotGeneratorExtended.templateName;

    /// <summary>The names, in the order they are added.</summary>
    public static readonly IReadOnlyList<string> names = new[] { simpleChip, generator, generatorExtended };

    /// <summary>Adds the templates to the content manager (and their names to the level reader's catalogue).</summary>
    public static void Register(Content content)
    {
        content.Add(Plain<SimpleChip>(simpleChip));
        content.Add(Modifier<SlotGenerator>(generator));
        content.Add(Modifier<SlotGeneratorExtended>(generatorExtended));
        if (TemplateCatalog.main is TemplateCatalog catalog)
            catalog.Add(TemplateKind.Content, names.ToArray());
    }

    /// <summary>A chip with one picture that shows its colour.</summary>
    static SceneObject Plain<T>(string name) where T : IChip, new()
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<T>();
        var picture = template.CreateChild("Picture");
        var renderer = picture.AddComponent<SpriteRenderer>();
        renderer.sprite = ChipArt.UnknownChip;
        renderer.sortingLayerName = "Chips";
        return template;
    }

    static SceneObject Modifier<T>(string name) where T : ISlotModifier, new()
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<T>();
        return template;
    }
}
