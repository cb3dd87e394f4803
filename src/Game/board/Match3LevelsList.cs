namespace Qelvar.GameCore;

/// <summary>A text asset of the level list: the file name it came from and its text.</summary>
public sealed record LevelText(string name, string text);

/// <summary>
/// The level list: entry N-1 holds the level file of level N. On disk it is a folder with a list file,
/// <see cref="listFileName"/>, naming one level file per line in level order.
/// </summary>
public sealed class Match3LevelsList
{
    public const string listFileName = "Match3LevelsList.txt";

    public List<LevelText> Levels = new();

    /// <summary>
    /// Reads the list file of the folder and the level files it names. Only reads: nothing is ever
    /// written into the folder. A missing list or level file fails with a <see cref="LevelFormatException"/>
    /// that names it.
    /// </summary>
    public static Match3LevelsList Load(string folder)
    {
        string listPath = Path.Combine(folder, listFileName);
        if (!File.Exists(listPath))
            throw new LevelFormatException(listPath, "the level list file does not exist");
        var list = new Match3LevelsList();
        string[] lines = File.ReadAllLines(listPath);
        for (int i = 0; i < lines.Length; i++)
        {
            string fileName = lines[i].Trim();
            if (fileName.Length == 0)
                continue;
            string levelPath = Path.Combine(folder, fileName);
            if (!File.Exists(levelPath))
                throw new LevelFormatException(listPath, "line " + (i + 1) + " names the level file \"" + fileName + "\", which does not exist");
            list.Levels.Add(new LevelText(fileName, File.ReadAllText(levelPath)));
        }
        return list;
    }
}
