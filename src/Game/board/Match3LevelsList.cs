namespace Qelvar.GameCore;

/// <summary>
/// A text asset of the level list: the file name it came from and its text. A level file is read each time its
/// text is asked for, so a list names its files without reading them and a bad file fails only its own level.
/// </summary>
public sealed class LevelText
{
    readonly string? _text;

    /// <summary>A text held in memory.</summary>
    public LevelText(string name, string text)
    {
        this.name = name;
        _text = text;
    }

    LevelText(string name, string? text, string path)
    {
        this.name = name;
        _text = text;
        this.path = path;
    }

    /// <summary>The text of the file at the path, read when it is asked for.</summary>
    public static LevelText OfFile(string name, string path) => new(name, null, path);

    public string name { get; }

    /// <summary>The level file; null for a text held in memory.</summary>
    public string? path { get; }

    /// <summary>The level's text. A file that does not exist, is too long or can't be read fails with a <see cref="LevelFormatException"/>.</summary>
    public string text => _text ?? ReadFile(path!);

    /// <summary>The text of a level file, refused unread when it is longer than any level file can be.</summary>
    public static string ReadFile(string path)
    {
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists)
                throw new LevelFormatException("the level file " + path + " does not exist");
            if (file.Length > LevelsLoader.maxFileLength)
                throw new LevelFormatException("the level file " + path + " is " + file.Length + " bytes long, more than the " +
                    LevelsLoader.maxFileLength + " a level file may be");
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException("the level file " + path + " can't be read: " + e.Message, e);
        }
    }

    public override string ToString() => name;
}

/// <summary>
/// The level list: entry N-1 holds the level file of level N. On disk it is a folder with a list file,
/// <see cref="listFileName"/>, naming one level file per line in level order.
/// </summary>
public sealed class Match3LevelsList
{
    public const string listFileName = "Match3LevelsList.txt";

    public List<LevelText> Levels = new();

    /// <summary>
    /// Reads the list file of the folder; the level files it names are read when their levels are (a missing one
    /// fails its own level, naming the file). Only reads: nothing is ever written into the folder. A missing
    /// list file fails with a <see cref="LevelFormatException"/> that names it.
    /// </summary>
    public static Match3LevelsList Load(string folder)
    {
        string listPath = Path.Combine(folder, listFileName);
        if (!File.Exists(listPath))
            throw new LevelFormatException(listPath, "the level list file does not exist");
        var list = new Match3LevelsList();
        string[] lines;
        try
        {
            lines = File.ReadAllLines(listPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(listPath, "the level list file can't be read: " + e.Message, e);
        }
        foreach (string line in lines)
        {
            string fileName = line.Trim();
            if (fileName.Length == 0)
                continue;
            list.Levels.Add(LevelText.OfFile(fileName, Path.Combine(folder, fileName)));
        }
        return list;
    }
}
