namespace Qelvar.GameCore;

/// <summary>What a template name in a level file must name.</summary>
public enum TemplateKind
{
    /// <summary>The level rule (root attribute "type").</summary>
    Rule,
    /// <summary>The level-complete bonus (root attribute "bonus").</summary>
    Bonus,
    /// <summary>A goal ("goal" attribute "type").</summary>
    Goal,
    /// <summary>A level extension ("exten" attribute "type").</summary>
    Extension,
    /// <summary>A cell content: chip, block or modifier ("c" attribute "name").</summary>
    Content,
}

/// <summary>
/// Tells the level reader which template names exist. The content manager answers this once it holds
/// the game's templates; until then <see cref="TemplateCatalog.main"/> lists the names by hand.
/// </summary>
public interface ITemplateCatalog
{
    bool IsKnown(TemplateKind kind, string name);
}

/// <summary>A catalogue made of name lists, one per kind.</summary>
public sealed class TemplateCatalog : ITemplateCatalog
{
    /// <summary>
    /// The catalogue level files are read against when no other is given. It starts with the templates
    /// the shipped levels name; whoever registers templates adds theirs (or replaces it).
    /// </summary>
    public static ITemplateCatalog main = Shipped();

    // Worlds on several threads register their templates into the process's catalogue and read levels against it
    // at once: every look and change is made under the table's lock.
    readonly Dictionary<TemplateKind, HashSet<string>> _names = new();

    public bool IsKnown(TemplateKind kind, string name)
    {
        lock (_names) return _names.TryGetValue(kind, out var names) && names.Contains(name);
    }

    public TemplateCatalog Add(TemplateKind kind, params string[] names)
    {
        lock (_names)
        {
            if (!_names.TryGetValue(kind, out var set))
                _names[kind] = set = new HashSet<string>(StringComparer.Ordinal);
            set.UnionWith(names);
        }
        return this;
    }

    /// <summary>The templates the shipped level list uses.</summary>
    public static TemplateCatalog Shipped() => new TemplateCatalog()
        .Add(TemplateKind.Rule, "MatchThreeSwapRule", "MatchClickRule", "MatchChainRule")
        .Add(TemplateKind.Bonus, "AutoPlayBonus", "AirstrikeBonus", "BombsBonus")
        .Add(TemplateKind.Goal, "StarsGoal", "ColorCollectionGoal", "FloodGoal", "TimerGoal")
        .Add(TemplateKind.Content, "SimpleChip", "Generator", "LifeBuoy", "Pearl", "LockBlock")
        .Add(TemplateKind.Content, "GrayBomb", "NodeGrayBomb", "BigGrayBomb", "HugeGrayBomb", "FireworkBomb", "Firework")
        .Add(TemplateKind.Content, "HorizontalGrayBomb", "VerticalGrayBomb", "HorizontalLineChip", "VerticalLineChip", "RainbowBall",
            "ColoredRainbowBall")
        .Add(TemplateKind.Content, "Teleport", "Water", "ConveyorModifier")
        .Add(TemplateKind.Extension, "Conveyor", "Dialogue")
        .Add(TemplateKind.Content, "Ice", "Stone", "Sandwich", "DigBlock", "EmptyBlock", "Frost", "Glass", "Dirt")
        .Add(TemplateKind.Goal, "IceGoal", "StoneGoal", "SandwichGoal", "DigBlockGoal", "FrostGoal", "GlassGoal", "DirtGoal")
        .Add(TemplateKind.Content, "RocketChip", "BigPinata", "Shell")
        .Add(TemplateKind.Extension, "GummyBearExtension")
        .Add(TemplateKind.Goal, "GummyBearGoal", "BigPinataGoal")
        .Add(TemplateKind.Content, "AddMovesChip", "DigChip", "Ingredient", "IngredientHolder", "ButterflyChip", "MistChip", "LavaChip",
            "Dynamite", "ShellChip", "UndeadBlocker", "Pearl")
        .Add(TemplateKind.Extension, "AddMovesChipLimits", "IngredientLimits", "MistChipLimits", "LavaChipLimits")
        .Add(TemplateKind.Goal, "DigChipGoal", "IngredientGoal", "ButterflyChipGoal", "MistChipGoal", "LavaChipGoal", "PearlGoal");

    internal static string Describe(TemplateKind kind) => kind switch
    {
        TemplateKind.Rule => "rule",
        TemplateKind.Bonus => "bonus",
        TemplateKind.Goal => "goal",
        TemplateKind.Extension => "extension",
        _ => "content",
    };
}
