using System.Globalization;
using System.Text;
using Qelvar.GameCore;

namespace Qelvar.Bench;

/// <summary>
/// A plain swap level of any size (every cell open, generators along the top row, the board filled by them) as the
/// only level of a copy of the game's assets, which the game then reads.
/// </summary>
static class PlainBoard
{
    /// <summary>Copies the assets to a temporary folder whose level list holds the board alone; returns the folder.</summary>
    public static string Install(int width, int height)
    {
        if (width < 3 || height < 3) throw new ArgumentException("A board needs at least 3x3 cells.");
        string folder = Path.Combine(Path.GetTempPath(), "qelvar-bench-board-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Copy(Assets.Root, folder);
        string levels = Path.Combine(folder, "Levels");
        Directory.Delete(levels, true);
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "1.xml"), Level(width, height));
        File.WriteAllText(Path.Combine(levels, Match3LevelsList.listFileName), "1.xml\n");
        Assets.Root = folder;
        return folder;
    }

    static string Level(int width, int height)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(inv, $"<level type=\"MatchThreeSwapRule\" bonus=\"AutoPlayBonus\" number=\"1\" hard=\"0\" randColor=\"0\" randTargets=\"0\" deep=\"0\" deepHeight=\"{height}\" bombGeneratorScore=\"9\" bombGeneratorBombName=\"RainbowBall\" color=\"5\" size=\"({width}, {height})\" star1=\"200\" star2=\"400\" star3=\"600\" moves=\"25\" path=\"\" physic=\"\">\n");
        text.Append("  <parameters />\n  <goals>\n    <goal type=\"StarsGoal\" />\n  </goals>\n  <extensions />\n  <slots>\n");
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                text.Append(string.Format(inv, y == height - 1
                    ? "    <slot position=\"({0}, {1})\"><c name=\"Generator\" type=\"2\" /></slot>\n"
                    : "    <slot position=\"({0}, {1})\" />\n", x, y));
        text.Append("  </slots>\n</level>\n");
        return text.ToString();
    }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
        foreach (var sub in Directory.GetDirectories(from)) Copy(sub, Path.Combine(to, Path.GetFileName(sub)));
    }
}
