using Game.Tests.Blockers;
using Game.Tests.Play;
using Qelvar.GameCore;

namespace Game.Tests.MultiCell;

/// <summary>Level texts with big blocks, gummy-bear zones and rockets, played with the game's bombs and blockers.</summary>
static class MultiCell
{
    static string Param(string tag, string name, int value) => $"<{tag} name=\"{name}\" value=\"{value}\" coord=\"(0, 0)\" color=\"100\" />";

    /// <summary>The gummy-bear extension: zone cells (zone, x, y) and counts (zone, size, count).</summary>
    public static string Bears(int zones, IEnumerable<(int zone, int x, int y)> cells, params (int zone, int2 size, int count)[] counts)
    {
        var slots = cells.GroupBy(c => (c.x, c.y))
            .Select(g => $"<slot coord=\"({g.Key.x}, {g.Key.y})\">" + string.Concat(g.Select(c => Param("param", GummyBearExtension.UseName(c.zone), 1))) + "</slot>");
        var levels = Param("level", "zonesCount", zones) + string.Concat(counts.Select(c => Param("level", GummyBearExtension.CountName(c.zone, c.size), c.count)));
        return "<exten type=\"GummyBearExtension\">" + string.Concat(slots) + levels + "</exten>";
    }

    /// <summary>The cells of a rectangle as zone cells.</summary>
    public static IEnumerable<(int zone, int x, int y)> Rect(int zone, int x0, int y0, int width, int height)
    {
        for (int x = x0; x < x0 + width; x++)
            for (int y = y0; y < y0 + height; y++)
                yield return (zone, x, y);
    }

    /// <summary>A big object record: the template at its anchor, with its "layer" when given.</summary>
    public static string Big(string name, int x, int y, int? layer = null) =>
        $"<bigObject position=\"({x}, {y})\">" + Blockers.Blockers.Record(name, layer) + "</bigObject>";

    /// <summary>The level text with the extensions and the big objects put in.</summary>
    public static string With(string level, string extensions = "", string bigObjects = "")
    {
        if (extensions.Length > 0) level = level.Replace("<extensions />", "<extensions>" + extensions + "</extensions>");
        if (bigObjects.Length > 0) level = level.Replace("</level>", "<bigObjects>" + bigObjects + "</bigObjects></level>");
        return level;
    }

    public static string Dirt(int layer = 1) => Blockers.Blockers.Record(BlockTemplates.dirt, layer, type: 2);

    public const string bearGoal = "<goal type=\"GummyBearGoal\"><param name=\"count\" value=\"2\" coord=\"(0, 0)\" color=\"100\" /></goal>";
}
