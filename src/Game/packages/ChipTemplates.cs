namespace Qelvar.GameCore;

/// <summary>
/// The templates of the plain chips, of their generation limits and of the generator cells, built by code.
/// The plain chip comes first: the main chip of the generators is the first chip template that is a default
/// cell content, and the chameleon and switch chips are default contents too.
/// </summary>
public static class ChipTemplates
{
    public const string simpleChip = "SimpleChip";
    public const string chameleonChip = "ChameleonChip";
    public const string switchChip = "SwitchChip";
    public const string pearl = "Pearl";
    public const string lifeBuoy = "LifeBuoy";
    public const string generator = SlotGenerator.templateName;
    public const string generatorExtended = SlotGeneratorExtended.templateName;

    // The generation limits of the conditional chips, one per chip, in the order generators ask them.
    public const string chameleonLimits = "ChameleonChipLimits";
    public const string switchLimits = "SwitchChipLimits";
    public const string pearlLimits = "PearlLimits";

    /// <summary>The content names, in the order they are added.</summary>
    public static readonly IReadOnlyList<string> contentNames =
        new[] { simpleChip, chameleonChip, switchChip, pearl, lifeBuoy, generator, generatorExtended };

    public static readonly IReadOnlyList<string> extensionNames = new[] { chameleonLimits, switchLimits, pearlLimits };

    /// <summary>Adds the templates to the content manager (and their names to the level reader's catalogue).</summary>
    public static void Register(Content content)
    {
        content.Add(Chip<SimpleChip>(simpleChip, ChipArt.UnknownChip, ChipArt.Plain));

        var chameleon = Chip<ChameleonChip>(chameleonChip, ChipArt.UnknownChip, ChipArt.Plain);
        Overlay(chameleon, "Ring", ChipArt.ChameleonRing, active: true);
        content.Add(chameleon);

        var switcher = Chip<SwitchChip>(switchChip, ChipArt.UnknownChip, ChipArt.Plain);
        switcher.GetComponent<SwitchChip>()!.CloseState = Overlay(switcher, "Lid", ChipArt.SwitchLid, active: false);
        content.Add(switcher);

        var universal = Chip<Pearl>(pearl, ChipArt.Pearl, null);
        content.Add(universal);
        content.Add(Chip<LifeBuoyChip>(lifeBuoy, ChipArt.UnknownChip, ChipArt.LifeBuoy));
        content.Add(Modifier<SlotGenerator>(generator));
        content.Add(Modifier<SlotGeneratorExtended>(generatorExtended));

        content.Add(Limits(chameleonLimits, chameleon.GetComponent<ChameleonChip>()!));
        content.Add(Limits(switchLimits, switcher.GetComponent<SwitchChip>()!));
        content.Add(Limits(pearlLimits, universal.GetComponent<Pearl>()!));

        if (TemplateCatalog.main is TemplateCatalog catalog)
        {
            catalog.Add(TemplateKind.Content, contentNames.ToArray());
            catalog.Add(TemplateKind.Extension, extensionNames.ToArray());
        }
    }

    /// <summary>How long a chip's "Destroying" clip lasts.</summary>
    public const float destroyingSeconds = ContentClips.destroyingSeconds;

    /// <summary>The local sounds of every chip and the kit sounds they play.</summary>
    static readonly (string local, string kit)[] chipSounds =
    {
        ("Destroying", "Chip/Destroying"), ("Landing", "Chip/Landing"), ("Press", "Chip/Press"), ("Unpress", "Chip/Unpress"),
    };

    /// <summary>
    /// A chip with one picture ("Picture") that shows its colour: the picture of each real colour when
    /// <paramref name="pictureOf"/> draws them, else the one picture tinted with the colour. Its clips are the
    /// chip clips of <see cref="ContentClips.Chip"/>; its sounds are the chip sounds of the kit.
    /// </summary>
    static SceneObject Chip<T>(string name, Sprite sprite, Func<ItemColor, Sprite>? pictureOf) where T : IChip, new()
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<T>();
        var picture = template.CreateChild("Picture");
        var renderer = picture.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingLayerName = "Chips";
        var setter = picture.AddComponent<SetSpriteColor>();
        setter.target = SetSpriteColor.Target.Sprite;
        if (pictureOf is null) setter.action = SetSpriteColor.Action.ChangeColor;
        else
        {
            setter.action = SetSpriteColor.Action.ChangeSprite;
            foreach (var color in ItemColorUtils.physiscalColors)
                setter.sprites.Add(new SetSpriteColor.SpriteInfo(color, pictureOf(color)));
            setter.sprites.Add(new SetSpriteColor.SpriteInfo(ItemColor.Unknown, sprite));
        }

        template.AddComponent<ContentSound>().clips = GameSounds.Local(chipSounds);

        template.AddComponent<Animation>();
        template.AddComponent<ContentAnimator>().clips = ContentClips.Chip(name);
        return template;
    }

    /// <summary>A picture drawn over the chip's own.</summary>
    static SceneObject Overlay(SceneObject chip, string name, Sprite sprite, bool active)
    {
        var overlay = chip.CreateChild(name);
        var renderer = overlay.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingLayerName = "Chips";
        renderer.sortingOrder = 1;
        if (!active) overlay.SetActive(false);
        return overlay;
    }

    static SceneObject Modifier<T>(string name) where T : ISlotModifier, new()
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<T>();
        return template;
    }

    static SceneObject Limits(string name, IChip target)
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<GeneratorExtension>().SetTemplateData(target);
        return template;
    }
}
