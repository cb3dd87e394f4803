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

/// <summary>The test bombs, under the names the swap rule's bomb rows use, a red block and a collection goal of plain chips.</summary>
static class TestTemplates
{
    public static readonly string[] bombNames = PlayTemplates.combinationRows.Select(r => r.bomb).Distinct().ToArray();
    public const string deafBombName = "DeafBomb";
    public const string collectionGoalName = "PlainChipGoal";
    public const string blockName = "ColoredBlock";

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
    }

    static SceneObject Template<T>(string name) where T : Component, new()
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<T>();
        return template;
    }
}
