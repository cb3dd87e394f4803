using System.Xml;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>Turns a level number into a freshly read design. Owned by the boot object for the whole run.</summary>
public sealed class LevelsLoader
{
    /// <summary>The longest level file read, in bytes or characters; the largest board needs a small part of it.</summary>
    public const int maxFileLength = 2 << 20;

    /// <summary>How deep a level file may nest its elements (its format needs five levels).</summary>
    public const int maxDepth = 16;

    /// <summary>The level texts of the list (the list's own object).</summary>
    readonly List<LevelText> _match3Levels;
    readonly ITemplateCatalog? _catalog;

    /// <param name="catalog">the template names to read against; none means <see cref="TemplateCatalog.main"/> at read time</param>
    public LevelsLoader(Match3LevelsList levelsList, ITemplateCatalog? catalog = null)
    {
        _match3Levels = levelsList.Levels;
        _catalog = catalog;
    }

    public int LevelCount => _match3Levels.Count;

    /// <summary>
    /// Level N read from entry N-1, a new design on every call. A number outside the list fails with
    /// <see cref="ArgumentOutOfRangeException"/>; a text that cannot be read fails with a
    /// <see cref="LevelFormatException"/> naming the level and its file.
    /// </summary>
    public LevelDesign GetCurrentLevelDesign(int levelNumber)
    {
        if (levelNumber < 1 || levelNumber > _match3Levels.Count)
            throw new ArgumentOutOfRangeException(nameof(levelNumber), levelNumber,
                "there is no level " + levelNumber + ": the level list holds " + _match3Levels.Count + " levels");
        var entry = _match3Levels[levelNumber - 1];
        string where = "level " + levelNumber + " (" + entry.name + ")";
        string text;
        try
        {
            text = entry.text;
        }
        catch (LevelFormatException e)
        {
            throw e.Of(where);
        }
        return Read(text, where);
    }

    /// <summary>The design of a level file at a path; none when there is no file there.</summary>
    public LevelDesign? GetCustomDesign(string path)
    {
        if (!File.Exists(path))
            return null;
        string text;
        try
        {
            text = LevelText.ReadFile(path);
        }
        catch (LevelFormatException e)
        {
            throw e.Of(path);
        }
        return Read(text, path);
    }

    LevelDesign Read(string text, string where)
    {
        XElement root;
        try
        {
            root = BoundedXml.Parse(text, maxDepth, maxFileLength).Root
                ?? throw new LevelFormatException(where, "the file holds no XML element");
        }
        catch (XmlException e)
        {
            throw new LevelFormatException(where, "not well-formed XML: " + e.Message, e);
        }
        try
        {
            return LevelDesign.Deserialize(root, _catalog ?? TemplateCatalog.main);
        }
        catch (LevelFormatException e)
        {
            throw e.Of(where);
        }
    }
}
