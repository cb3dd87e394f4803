using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>A goal of a level file: the goal template and its parameters.</summary>
public sealed class LevelGoalInfo
{
    /// <summary>The name of the goal template.</summary>
    public string? goalTemplate;
    public List<LevelParameter> parameters = new();

    public LevelGoalInfo(string? goalTemplate = null) => this.goalTemplate = goalTemplate;

    /// <summary>The parameter of that name, created with value 0 when the file lacks it.</summary>
    public LevelParameter this[string name] => LevelParameter.GetOrAdd(parameters, name);

    public XElement Serialize(string elementName)
    {
        var element = new XElement(elementName, new XAttribute("type", goalTemplate ?? ""));
        foreach (var parameter in parameters)
            element.Add(parameter.Serialize("param"));
        return element;
    }

    public static LevelGoalInfo Deserialize(XElement element) => Deserialize(element, TemplateCatalog.main);

    public static LevelGoalInfo Deserialize(XElement element, ITemplateCatalog catalog)
    {
        var goal = new LevelGoalInfo(LevelXml.ReadTemplate(element, "type", TemplateKind.Goal, catalog, emptyIsNone: false));
        foreach (var child in element.Elements("param"))
            goal.parameters.Add(LevelParameter.Deserialize(child));
        return goal;
    }

    /// <summary>A copy with its own parameter records: a session may change them freely.</summary>
    public LevelGoalInfo Clone() => new(goalTemplate) { parameters = LevelParameter.CloneAll(parameters) };
}
