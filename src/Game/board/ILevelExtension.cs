using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// A level-wide add-on switched on by a level file (walls, anti-gravity, conveyors, generation limits,
/// gummy-bear zones, the tutorial script). One is spawned per entry of the design's extensions after the
/// field is built and set up from its <see cref="LevelExtensionInfo"/>.
/// </summary>
public abstract partial class ILevelExtension : ILiveContent
{
    /// <summary>The info this extension was created from.</summary>
    public LevelExtensionInfo? info;

    /// <summary>The name of the template this extension was spawned from.</summary>
    public string name = "";

    /// <summary>Builds the extension's effect from its info.</summary>
    public abstract void Setup(LevelExtensionInfo info);

    /// <summary>Writes the extension's data into its snapshot element.</summary>
    public virtual void Serialize(XElement element) => info?.Serialize(element);

    /// <summary>Reads the data of a snapshot element into the given (fresh) info.</summary>
    public virtual void Deserialize(XElement element, LevelExtensionInfo info) => info.Deserialize(element);

    /// <summary>
    /// Creates the live extension of every info in list order: spawn it by its template name, give it the
    /// info, set it up, and keep it in the info. An info without a template is refused: it never turns
    /// into some other extension.
    /// </summary>
    /// <param name="spawn">spawns a live extension from a template name; none when the name is unknown</param>
    public static List<ILevelExtension> CreateAll(IEnumerable<LevelExtensionInfo> infos, Func<string, ILevelExtension?> spawn)
    {
        var created = new List<ILevelExtension>();
        foreach (var info in infos)
        {
            if (info.extensionTemplate is null)
                throw new LevelFormatException("a level extension names no template");
            var extension = spawn(info.extensionTemplate)
                ?? throw new LevelFormatException("the extension template \"" + info.extensionTemplate + "\" is unknown");
            extension.name = info.extensionTemplate;
            extension.info = info;
            extension.Setup(info);
            info.extension = extension;
            created.Add(extension);
        }
        return created;
    }
}
