using System.Collections;
using System.Globalization;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// Delivers chips to the board every few turns: each turn counts down, and when the countdown drops below 1 it is
/// drawn again from <see cref="movesPeriod"/> and two chips of the listed templates replace random plain chips.
/// </summary>
public sealed class ChipsProvider : IReactionProvider
{
    /// <summary>Chips brought by one delivery.</summary>
    public const int chipsPerDelivery = 2;

    /// <summary>Turns left until the next delivery.</summary>
    public int moves;
    public IntRange movesPeriod;
    /// <summary>Kept and saved with the session; a delivery always brings <see cref="chipsPerDelivery"/> chips.</summary>
    public IntRange chipsCount;
    public List<IChip> chipTemplates;

    public ChipsProvider(IntRange movesPeriod, IntRange chipsCount, IEnumerable<IChip> chipTemplates)
    {
        this.movesPeriod = movesPeriod.GetClone();
        this.chipsCount = chipsCount.GetClone();
        this.chipTemplates = chipTemplates.Where(t => t.IsAlive()).ToList();
        moves = URandom.main.Range(this.movesPeriod);
    }

    /// <summary>An empty provider for a snapshot to fill (<see cref="Deserizalie"/>).</summary>
    public ChipsProvider() : this(new IntRange(1, 1), new IntRange(chipsPerDelivery, chipsPerDelivery), Array.Empty<IChip>()) { }

    public Func<IEnumerator> GetReactorLogic() => Reaction;

    /// <summary>One turn: count down, and deliver when the countdown drops below 1. Yields no result (Complete).</summary>
    public IEnumerator Reaction()
    {
        moves--;
        if (moves >= 1) yield break;
        moves = URandom.main.Range(movesPeriod);
        var field = FieldAssistant.main;
        if (!field.IsAlive()) yield break;
        yield return field!.StartRoutine(AddChips(chipsPerDelivery));
    }

    /// <summary>Replaces random plain chips of the board by chips of the listed templates, 0.1 s apart.</summary>
    public IEnumerator AddChips(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var template = Utils.GetRandom(chipTemplates.Where(t => t.IsAlive()));
            if (template is not null) FieldAssistant.main?.Add(template, null, ItemColor.Unknown, false);
            yield return new WaitForSeconds(0.1f);
        }
    }

    public void Serialize(XElement element)
    {
        element.SetAttributeValue("moves", moves.ToString(CultureInfo.InvariantCulture));
        element.SetAttributeValue("period", movesPeriod.ToString());
        element.SetAttributeValue("count", chipsCount.ToString());
        element.SetAttributeValue("prefabs", string.Join(",", chipTemplates.Where(t => t.IsAlive()).Select(t => t.Name)));
    }

    /// <summary>
    /// Reads the state back. A saved name that is no chip template of the content manager is reported once and
    /// left out; the delivery goes on with the others.
    /// </summary>
    public void Deserizalie(XElement element)
    {
        moves = int.Parse(Required(element, "moves"), NumberStyles.Integer, CultureInfo.InvariantCulture);
        movesPeriod = IntRange.Parse(Required(element, "period"));
        chipsCount = IntRange.Parse(Required(element, "count"));
        chipTemplates = new List<IChip>();
        foreach (var name in Required(element, "prefabs").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var template = Content.GetTemplate<IChip>(name);
            if (template is null)
            {
                Log.Error($"Saved session: the chips provider names \"{name}\", which is no chip template; it is left out.");
                continue;
            }
            chipTemplates.Add(template);
        }
    }

    static string Required(XElement element, string attribute) =>
        element.Attribute(attribute)?.Value
        ?? throw new FormatException($"Saved session: the chips provider's element has no \"{attribute}\".");
}
