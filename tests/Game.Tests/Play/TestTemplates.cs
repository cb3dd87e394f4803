using System.Collections;
using System.Xml.Linq;
using Qelvar.GameCore;

namespace Game.Tests.Play;

/// <summary>A bomb that goes off when tapped twice: it destroys itself (its blast is the bomb issues' business).</summary>
sealed class TestBomb : IChip, IBomb, IDoubleClicked, IDestroyable
{
    [Runtime] public int doubleClicks;

    public int destroyReward => 3;

    public IEnumerator Destroying()
    {
        yield break;
    }

    public void DoubleClick()
    {
        doubleClicks++;
        Explode();
    }

    public void Explode()
    {
        if (slot.IsAlive()) slot!.Hit(new HitContext(slot!, HitReason.BombExplosion), true);
    }

    public override void Serialize(XElement element) { }

    public override void Deserialize(XElement element, SlotContent info) { }
}

/// <summary>A bomb that does not answer a double tap.</summary>
sealed class DeafBomb : IChip, IBomb, IDestroyable
{
    public int destroyReward => 3;

    public IEnumerator Destroying()
    {
        yield break;
    }

    public void Explode() { }

    public override void Serialize(XElement element) { }

    public override void Deserialize(XElement element, SlotContent info) { }
}

/// <summary>A red block: a match takes it, and its hit returns its points.</summary>
sealed class ColoredBlock : IBlock, IColored, IDestroyable
{
    public const int reward = 5;

    public ItemColor color { get; set; } = ItemColor.Red;

    public int destroyReward => reward;

    public IEnumerator Destroying()
    {
        yield break;
    }

    public override void Serialize(XElement element) { }

    public override void Deserialize(XElement element, SlotContent info) { }
}

/// <summary>A stand-in for the rainbow ball (fireworks never aim at one): it only destroys itself.</summary>
sealed class TestRainbow : NodeBomb
{
    public override int destroyReward => 5;

    public override void Explode()
    {
        if (slot.IsAlive()) slot!.HitAndScore();
    }

    public override IEnumerator Destroy(int2 damagePosition)
    {
        yield break;
    }
}

/// <summary>The rocket chip under a test name (fireworks never aim at one).</summary>
sealed class TestRocket : RocketChip
{
}

/// <summary>A chip that nothing destroys.</summary>
sealed class StoneChip : IChip
{
    public override void Serialize(XElement element) { }

    public override void Deserialize(XElement element, SlotContent info) { }
}

/// <summary>A stand-in for the ingredient, which its goal collects.</summary>
sealed class TestIngredient : IngredientChip, IDestroyable
{
    public int destroyReward => 1;

    public IEnumerator Destroying()
    {
        yield break;
    }

    public override void Serialize(XElement element) { }

    public override void Deserialize(XElement element, SlotContent info) { }
}

/// <summary>
/// The test bombs, under the names the swap rule's bomb rows use, a red block, a collection goal of plain chips,
/// and the stand-ins of the pieces fireworks treat apart (a rainbow ball, a rocket, an undestroyable chip and an
/// ingredient, with its goal).
/// </summary>
static class TestTemplates
{
    public static readonly string[] bombNames = PlayTemplates.combinationRows.Select(r => r.bomb).Distinct().ToArray();
    public const string deafBombName = "DeafBomb";
    public const string collectionGoalName = "PlainChipGoal";
    public const string blockName = "ColoredBlock";
    public const string rainbowName = "TestRainbow";
    public const string rocketName = "TestRocket";
    public const string stoneName = "StoneChip";
    public const string ingredientName = "TestIngredient";
    public const string ingredientGoalName = "IngredientGoal";

    public static readonly string[] standInNames = { rainbowName, rocketName, stoneName, ingredientName };

    /// <summary>
    /// Adds the templates; the chip templates must be in the manager already (the goal collects the plain chip). A
    /// bomb name the manager holds already (the game's own bombs, when a test plays with them) keeps its bomb.
    /// </summary>
    public static void Register(Content content)
    {
        foreach (var name in bombNames)
            if (!content.cItems.Any(i => i.item?.Name == name)) content.Add(Template<TestBomb>(name));
        content.Add(Template<DeafBomb>(deafBombName));
        content.Add(Template<ColoredBlock>(blockName));
        var goal = Template<CollectionGoal>(collectionGoalName);
        goal.GetComponent<CollectionGoal>()!.target = Content.GetTemplate<SimpleChip>(ChipTemplates.simpleChip);
        content.Add(goal);
        content.Add(Template<TestRainbow>(rainbowName));
        content.Add(Template<TestRocket>(rocketName));
        content.Add(Template<StoneChip>(stoneName));
        var ingredient = Template<TestIngredient>(ingredientName);
        content.Add(ingredient);
        var ingredientGoal = Template<CollectionGoal>(ingredientGoalName);
        ingredientGoal.GetComponent<CollectionGoal>()!.target = ingredient.GetComponent<TestIngredient>();
        content.Add(ingredientGoal);
    }

    static SceneObject Template<T>(string name) where T : Component, new()
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<T>();
        return template;
    }
}
