using Combination = Qelvar.GameCore.MatchThreeSwapRule.Combination;

namespace Qelvar.GameCore;

/// <summary>
/// The level-play templates under the names the level files use: the swap rule "MatchThreeSwapRule", the goals
/// "StarsGoal", "ColorCollectionGoal", "FloodGoal" and "TimerGoal" with their counters, the level-complete bonuses,
/// and the tap and chain rules with the lock (<see cref="RuleTemplates"/>).
/// </summary>
public static class PlayTemplates
{
    public const string swapRuleName = "MatchThreeSwapRule";
    public const string starsGoalName = "StarsGoal";
    public const string colorCollectionGoalName = "ColorCollectionGoal";

    /// <summary>
    /// The bombs big matches make, first fitting row first: five in a row or a column make the colour bomb, a
    /// crossing of a row and a column (an L or a T of five) the gray bomb, a 2x2 square the node bomb, four in a
    /// row or a column the line bomb of that direction.
    /// </summary>
    public static readonly (string bomb, Combination.Type type, int minCount)[] combinationRows =
    {
        ("RainbowBall", Combination.Type.Horizontal, 5),
        ("RainbowBall", Combination.Type.Vertical, 5),
        ("GrayBomb", Combination.Type.Cross, 5),
        ("NodeGrayBomb", Combination.Type.Square, 4),
        ("HorizontalGrayBomb", Combination.Type.Horizontal, 4),
        ("VerticalGrayBomb", Combination.Type.Vertical, 4),
    };

    /// <summary>
    /// The swap rule's one-time hints, tried in this order at each wait: the text's key, the preference key that
    /// marks it seen, the chip and its neighbour (any chip when none), the pointer, and whether the chip must be an
    /// open switch chip.
    /// </summary>
    public static readonly (string text, string seen, string first, string? second, BombMatchThreeTutorial.TutorialType pointer, bool open)[] ruleTutorials =
    {
        ("tutorial_rainbow", "rainbowTutorial", "RainbowBall", null, BombMatchThreeTutorial.TutorialType.Arrow, false),
        ("tutorial_lines", "linesTutorial", "HorizontalGrayBomb", "VerticalGrayBomb", BombMatchThreeTutorial.TutorialType.Hand, false),
        ("tutorial_switch", "switchTutorial", "SwitchChip", null, BombMatchThreeTutorial.TutorialType.Arrow, true),
    };

    /// <summary>
    /// Adds the templates to the content manager and their names to the level reader's catalogue. The rule's
    /// bomb rows and its mix table take the templates the manager holds at this point, so the bombs' package
    /// registers first; a bomb it does not hold leaves its row without a bomb, and its mixes out of the table.
    /// </summary>
    /// <param name="bonuses">with the level-complete bonuses (a scene without them wins a level at once)</param>
    public static void Register(Content content, bool bonuses = true)
    {
        content.Add(SwapRule(content));
        HudTemplates.RegisterCounters(content);
        var stars = Goal<StarsGoal>(starsGoalName);
        stars.GetComponent<StarsGoal>()!.counter = TemplateOf<TargetCounter>(content, HudTemplates.starsCounter);
        content.Add(stars);
        var colours = Goal<ColorCollectionGoal>(colorCollectionGoalName);
        var colourGoal = colours.GetComponent<ColorCollectionGoal>()!;
        colourGoal.counter = TemplateOf<TargetCounterColor>(content, HudTemplates.colorCounter);
        colourGoal.collectionEffect = TemplateOf<CollectionEffect>(content, HudTemplates.collectionEffect);
        content.Add(colours);
        HudTemplates.RegisterGoalsAndBonuses(content, name => TemplateOf<SceneObject>(content, name), bonuses);
        // The collection goals registered before (the blockers' goals, the bears') show the collected content's counter.
        var collect = TemplateOf<TargetCounter>(content, HudTemplates.collectCounter);
        var flying = TemplateOf<CollectionEffect>(content, HudTemplates.collectionEffect);
        foreach (var entry in content.cItems)
            if (entry.item?.GetComponent<CollectionGoal>() is { counter: null } goal)
            {
                goal.counter = collect;
                goal.collectionEffect ??= flying;
            }
            else if (entry.item?.GetComponent<GummyBearGoal>() is { counter: null } bears)
            {
                bears.counter = collect;
                bears.collectionEffect ??= flying;
            }
        if (TemplateCatalog.main is TemplateCatalog catalog)
            catalog.Add(TemplateKind.Rule, swapRuleName)
                   .Add(TemplateKind.Goal, starsGoalName, colorCollectionGoalName);
        RuleTemplates.Register(content);
    }

    static SceneObject SwapRule(Content content)
    {
        var template = SceneObject.CreateTemplate(swapRuleName);
        var rule = template.AddComponent<MatchThreeSwapRule>();
        rule._addBoosterPopups.AddRange(BoosterData.Announcements());
        foreach (var (bomb, type, minCount) in combinationRows)
            rule.combinations.Add(new Combination(TemplateOf<IChip>(content, bomb), type, minCount));
        // The mix table: a row whose chips or mix the manager does not hold (a board without the game's bombs) is not added.
        foreach (var (first, second, mix) in MixTemplates.rows)
            if (TemplateOf<IChip>(content, first) is { } a && TemplateOf<IChip>(content, second) is { } b && TemplateOf<IChipMix>(content, mix) is { } m)
                rule.bombMixes.Add(new BombMix(a, b, m));
        // The hints: one child each; a hint whose chips the manager does not hold is left out. The two line bombs
        // share their kind, so the line hint holds for any two of them side by side.
        foreach (var (text, seen, first, second, pointer, open) in ruleTutorials)
        {
            if (TemplateOf<IChip>(content, first) is not { } chip) continue;
            IChip? partner = second is null ? null : TemplateOf<IChip>(content, second);
            if (second is not null && partner is null) continue;
            var child = template.CreateChild(seen);
            BombMatchThreeTutorial hint = open ? child.AddComponent<SwitchChipMatchThreeTutorial>() : child.AddComponent<BombMatchThreeTutorial>();
            hint._tutorialLocalizationKey = text;
            hint._tutorialPrefKey = seen;
            hint._firstContent = chip;
            hint._secondContent = partner;
            hint._tutorialType = pointer;
            rule._tutorials.Add(hint);
        }
        return template;
    }

    static SceneObject Goal<T>(string name) where T : ILevelGoal, new()
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<T>();
        return template;
    }

    /// <summary>The T of the manager's template of that name, or null.</summary>
    internal static T? TemplateOf<T>(Content content, string name) where T : class
    {
        foreach (var entry in content.cItems)
            if (entry.item is { } item && item.Name == name)
                return item as T ?? item.GetComponent<T>();
        return null;
    }
}
