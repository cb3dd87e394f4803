using System.Collections;
using System.Globalization;
using System.Text;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// One step of a level's tutorial script. The element's name is the step's class name and its attributes are the
/// step's settings; the runner (<see cref="Dialogue"/>) runs the steps one after the other as routines and tells
/// every step when the script is created, starts, runs each step and ends.
/// </summary>
public abstract class ActionInfo
{
    /// <summary>The running script's container; set when the run starts.</summary>
    public Dialogue? dialogue;

    /// <summary>The display name made from the class name ("ActionHighlightSlots" is Highlight Slots).</summary>
    public readonly string name;

    protected ActionInfo() => name = GetName(GetType().Name);

    public override string ToString() => name;

    /// <summary>Writes the step's settings as attributes of its element.</summary>
    public abstract void Serialize(XElement element);

    /// <summary>Reads the step's settings; an attribute that can't be read throws <see cref="StepFormatException"/>.</summary>
    public abstract void Deserialize(XElement element);

    /// <summary>The step's routine; the runner waits until it ends.</summary>
    public abstract IEnumerator Logic();

    /// <summary>The script starts: after the container's "Show", before the first step.</summary>
    public virtual void OnDialogueStart() { }

    /// <summary>The given step is about to run.</summary>
    public virtual void OnActionStart(ActionInfo step) { }

    /// <summary>The given step has ended.</summary>
    public virtual void OnActionComplete(ActionInfo step) { }

    /// <summary>The script has ended or its container goes: release shared widgets and undo global changes.</summary>
    public virtual void OnDialogueComplete() { }

    /// <summary>The script was just parsed, while the field is built.</summary>
    public virtual void OnDialogueCreated() { }

    /// <summary>Labels and values of the step's effect, for tooling.</summary>
    public virtual IEnumerable<(string label, string value)> GetState() => Array.Empty<(string, string)>();

    /// <summary>A one-line summary for tooling.</summary>
    public virtual string GetDetails() => "";

    // ---- registry ----

    static readonly Dictionary<string, Func<ActionInfo>> _registry = new(StringComparer.Ordinal)
    {
        [nameof(ActionAddBomb)] = static () => new ActionAddBomb(),
        [nameof(ActionAddResource)] = static () => new ActionAddResource(),
        [nameof(ActionArrow)] = static () => new ActionArrow(),
        [nameof(ActionCharacter)] = static () => new ActionCharacter(),
        [nameof(ActionDelay)] = static () => new ActionDelay(),
        [nameof(ActionHelper)] = static () => new ActionHelper(),
        [nameof(ActionHighlightSlots)] = static () => new ActionHighlightSlots(),
        [nameof(ActionLimitInteraction)] = static () => new ActionLimitInteraction(),
        [nameof(ActionSay)] = static () => new ActionSay(),
        [nameof(ActionSettings)] = static () => new ActionSettings(),
        [nameof(ActionWaitNextMove)] = static () => new ActionWaitNextMove(),
    };

    /// <summary>The class names a script may use, in alphabetical order.</summary>
    public static IEnumerable<string> StepNames => _registry.Keys;

    /// <summary>
    /// The step of an element, or none with the reason: an element name that is no step class, or an attribute
    /// that can't be read (the reason then names the attribute).
    /// </summary>
    public static ActionInfo? Parse(XElement element, out string? problem)
    {
        problem = null;
        string className = element.Name.LocalName;
        if (!_registry.TryGetValue(className, out var factory))
        {
            problem = "\"" + className + "\" is not a tutorial step";
            return null;
        }
        try
        {
            var step = factory();
            step.Deserialize(element);
            return step;
        }
        catch (StepFormatException e)
        {
            problem = "the step \"" + className + "\" is dropped: " + e.Message;
            return null;
        }
    }

    /// <summary>The step of an element, or none.</summary>
    public static ActionInfo? Parse(XElement element) => Parse(element, out _);

    /// <summary>The element of a step: named by its class, with the attributes its Serialize writes.</summary>
    public static XElement ToXML(ActionInfo step)
    {
        var element = new XElement(step.GetType().Name);
        step.Serialize(element);
        return element;
    }

    /// <summary>A leading "Action" removed, then a space before every capital letter but the first character.</summary>
    public static string GetName(string className)
    {
        string bare = className.StartsWith("Action", StringComparison.Ordinal) ? className[6..] : className;
        var sb = new StringBuilder(bare.Length + 4);
        for (int i = 0; i < bare.Length; i++)
        {
            if (i > 0 && char.IsUpper(bare[i])) sb.Append(' ');
            sb.Append(bare[i]);
        }
        return sb.ToString();
    }

    // ---- value forms ----

    protected static readonly CultureInfo invariant = CultureInfo.InvariantCulture;

    /// <summary>A cell list: coordinates joined by ";"; every item must hold one "(x, y)", an empty item too.</summary>
    protected static List<int2>? ReadCells(XElement element, string attribute)
    {
        if (element.Attribute(attribute) is not { } a) return null;
        var cells = new List<int2>();
        foreach (var item in a.Value.Split(';'))
        {
            try
            {
                cells.Add(int2.Parse(item));
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                throw new StepFormatException(attribute, a.Value, "a list of cells \"(x, y)\" joined by \";\"");
            }
        }
        return cells;
    }

    protected static void WriteCells(XElement element, string attribute, List<int2> cells)
    {
        if (cells.Count > 0) element.SetAttributeValue(attribute, string.Join(";", cells.Select(static c => c.ToString())));
    }

    protected static int? ReadInt(XElement element, string attribute)
    {
        if (element.Attribute(attribute) is not { } a) return null;
        if (int.TryParse(a.Value, NumberStyles.Integer, invariant, out int value)) return value;
        throw new StepFormatException(attribute, a.Value, "an integer");
    }

    /// <summary>An enumeration written as its integer value; a number outside the enumeration is refused.</summary>
    protected static T? ReadEnum<T>(XElement element, string attribute) where T : struct, Enum
    {
        if (ReadInt(element, attribute) is not { } value) return null;
        var result = (T)Enum.ToObject(typeof(T), value);
        if (!Enum.IsDefined(result)) throw new StepFormatException(attribute, element.Attribute(attribute)!.Value, "one of the values of " + typeof(T).Name);
        return result;
    }

    /// <summary>A decimal with "." as its separator on every machine.</summary>
    protected static float? ReadDecimal(XElement element, string attribute)
    {
        if (element.Attribute(attribute) is not { } a) return null;
        return ParseDecimal(a.Value) ?? throw new StepFormatException(attribute, a.Value, "a number");
    }

    protected static float? ParseDecimal(string text) =>
        float.TryParse(text, NumberStyles.Any, invariant, out float value) && float.IsFinite(value) ? value : null;

    protected static string WriteDecimal(float value) => value.ToString("R", invariant);

    /// <summary>A flag: on exactly when the text is "1"; absent keeps the default.</summary>
    protected static bool ReadFlag(XElement element, string attribute, bool fallback) =>
        element.Attribute(attribute) is { } a ? a.Value == "1" : fallback;

    protected static string WriteFlag(bool value) => value ? "1" : "0";

    protected static string? ReadText(XElement element, string attribute) => element.Attribute(attribute)?.Value;
}

/// <summary>An attribute of a tutorial step that can't be read; the step is dropped.</summary>
public sealed class StepFormatException : Exception
{
    public string Attribute { get; }

    public StepFormatException(string attribute, string text, string expected)
        : base("the attribute \"" + attribute + "\" is \"" + text + "\", not " + expected) => Attribute = attribute;

    public StepFormatException(string attribute, string message) : base("the attribute \"" + attribute + "\" " + message) =>
        Attribute = attribute;
}
