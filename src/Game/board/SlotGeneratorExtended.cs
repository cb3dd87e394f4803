using System.Collections;
using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// The weighted generator (template "GeneratorExtended"): a cell that fills itself, every <see cref="delay"/>
/// seconds while it is empty, with one of its cases drawn by weight. A case is a whole content record (template,
/// kind, parameters) written as XML in one parameter of the level record; its weight is that record's "_weight".
/// A conditional chip whose limits say no gives way to the next case in the list. It places the content straight
/// into the cell (no fall-in) and does not register with the chip generator.
/// </summary>
public class SlotGeneratorExtended : ISlotModifier, INeedToBeSetup
{
    public const string templateName = "GeneratorExtended";
    public const string weight_parameter = "_weight";

    /// <summary>One thing the cell may produce, with its weight.</summary>
    public sealed class Case
    {
        public SlotContent content;
        public float weight = 1f;
        /// <summary>The template the case names (known when the case was read).</summary>
        public ISlotContent template;

        public Case(SlotContent content, ISlotContent template)
        {
            this.content = content;
            this.template = template;
        }
    }

    /// <summary>Seconds between two attempts (scaled time).</summary>
    public float delay = 0.2f;

    readonly List<Case> _cases = new();

    public IReadOnlyList<Case> cases => _cases;

    // Case records are read whatever their template names; unknown names are reported and skipped here.
    sealed class AnyName : ITemplateCatalog
    {
        public static readonly AnyName instance = new();
        public bool IsKnown(TemplateKind kind, string name) => true;
    }

    public void OnSetupByContentInfo(Slot slot, SlotContent info)
    {
        _cases.Clear();
        foreach (var parameter in info.parameters)
        {
            if (string.IsNullOrWhiteSpace(parameter.Text)) continue;
            SlotContent record;
            try
            {
                record = SlotContent.Deserialize(BoundedXml.Parse(parameter.Text, LevelsLoader.maxDepth).Root!, AnyName.instance);
            }
            catch (Exception e) when (e is XmlException or LevelFormatException)
            {
                Log.Error($"The weighted generator at {slot.position}: its case \"{parameter.name}\" is not a content record ({e.Message}); the case is skipped.");
                continue;
            }
            var template = Content.GetTemplate<ISlotContent>(record.name);
            if (template is null)
            {
                Log.Error($"The weighted generator at {slot.position}: the case \"{parameter.name}\" names the template \"{record.name}\", which the content manager does not know; the case is skipped.");
                continue;
            }
            var weight = record.HasParameter(weight_parameter) ? record[weight_parameter].Float : 0f;
            _cases.Add(new Case(record, template) { weight = weight });
        }
        StartRoutine(Routine());
    }

    public void OnSetup(Slot slot) { }

    IEnumerator Routine()
    {
        if (_cases.Count == 0) yield break;
        float total = 0f;
        foreach (var c in _cases) total += c.weight;
        while (true)
        {
            yield return new WaitForSeconds(delay);
            Attempt(total);
        }
    }

    void Attempt(float total)
    {
        var cell = slot;
        if (!cell.IsAlive()) return;
        var assistant = BehaviourAssistant<SessionAssistant>.main;
        if (!assistant.IsAlive() || !assistant!.Enabled) return;
        if (cell!.chip.IsAlive() || cell.block.IsAlive()) return;
        if (IsGravityLocked()) return;
        var rule = SessionInfo.current?.rule;
        if (!rule.IsAlive()) return;
        if (rule!.GetMode() == PlayingMode.Wait) rule.SetMode(PlayingMode.Gravity);
        if (rule.GetMode() != PlayingMode.Gravity) return;

        int chosen = Draw(total);
        for (int i = chosen; i < _cases.Count; i++)
        {
            var template = _cases[i].template;
            if (!template.IsAlive()) continue;
            if (template is IGeneratedWithCondition conditional && !conditional.GenerationCondition(cell.position)) continue;
            FieldAssistant.main?.Add(template, cell, ItemColor.Unknown, false);
            return;
        }
    }

    /// <summary>The first case at which a draw in [0, total] minus the weights so far is no longer above 0.</summary>
    int Draw(float total)
    {
        float r = HostRandom.Range(0f, total);
        for (int i = 0; i < _cases.Count; i++)
        {
            r -= _cases[i].weight;
            if (r <= 0f) return i;
        }
        // Rounding can leave a sliver above the last weight: it belongs to the last case.
        return _cases.Count - 1;
    }

    /// <summary>Writes every case as a "case" child (template, kind and parameters, the weight among them).</summary>
    public override void Serialize(XElement element)
    {
        foreach (var c in _cases)
        {
            c.content[weight_parameter].Float = c.weight;
            element.Add(c.content.Serialize("case"));
        }
    }

    /// <summary>Stores the i-th "case" child (from 1) as XML text in the record's parameter "case" + i.</summary>
    public override void Deserialize(XElement element, SlotContent info)
    {
        int i = 0;
        foreach (var child in element.Elements("case"))
        {
            i++;
            info["case" + i.ToString(CultureInfo.InvariantCulture)].Text = child.ToString(SaveOptions.DisableFormatting);
        }
    }

    /// <summary>For the level editor's cell tags: the cell record holds a weighted generator.</summary>
    public static bool IsTagVisible(SlotSettings settings) => settings.HasContent(templateName);
}
