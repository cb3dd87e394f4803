using Game.Tests.Play;
using Qelvar.GameCore;

namespace Game.Tests.Blockers;

/// <summary>Level texts with blockers and sessions that play them with the game's bombs and blockers.</summary>
static class Blockers
{
    /// <summary>A content record of the template with its "layer" (none when null).</summary>
    public static string Record(string name, int? layer, int type = 1) =>
        layer is int l
            ? $"<c name=\"{name}\" type=\"{type}\"><p name=\"layer\" value=\"{l}\" coord=\"(0, 0)\" color=\"100\" /></c>"
            : $"<c name=\"{name}\" type=\"{type}\" />";

    /// <summary>
    /// A swap level of the rows (top first; letters as <see cref="PlayFixtures.Level"/>) with more content records
    /// put into cells after their chip: (x, y, record).
    /// </summary>
    public static string Level(string[] rows, params (int x, int y, string record)[] extras) =>
        LevelWith(rows, PlayFixtures.starsGoal, false, extras);

    /// <param name="generators">generators over the top row (a board left without a move otherwise waits for ever)</param>
    public static string LevelWith(string[] rows, string goals, bool generators, params (int x, int y, string record)[] extras)
    {
        return Insert(PlayFixtures.Level(rows, colors: 5, moves: 20, goals: goals, generators: generators), extras);
    }

    /// <summary>The level text with the records put into their cells, after what the cells hold.</summary>
    public static string Insert(string text, params (int x, int y, string record)[] extras)
    {
        foreach (var group in extras.GroupBy(e => (e.x, e.y)))
        {
            var records = string.Concat(group.Select(e => e.record));
            string open = $"<slot position=\"({group.Key.x}, {group.Key.y})\">";
            var at = text.IndexOf(open, StringComparison.Ordinal);
            if (at < 0) throw new ArgumentException($"no cell at {group.Key}");
            int end = text.IndexOf("</slot>", at, StringComparison.Ordinal);
            text = text.Insert(end, records);
        }
        return text;
    }

    /// <summary>A session of the level with the game's bombs and blockers, waiting for the first move.</summary>
    public static PlayScript Start(string level, int seed = 1, bool settle = true)
    {
        var play = PlayScript.Start(level, seed: seed, bombs: true, settle: settle, templates: BlockTemplates.Register);
        foreach (var name in BombTemplates.bombNames) PlayerPrefs.SetInt(name + Bomb.tutorialKeySuffix, 1);
        return play;
    }

    public static PlayScript Start(string[] rows, params (int x, int y, string record)[] extras) => Start(Level(rows, extras));

    /// <summary>Hits the cell as a match does (not full) and returns the points.</summary>
    public static int Hit(PlayScript play, int x, int y, HitReason reason = HitReason.Matching, bool full = false)
    {
        var cell = play.Cell(x, y);
        return cell.Hit(new HitContext(cell, reason), full);
    }

    /// <summary>Steps until no content is being destroyed and the board waits again.</summary>
    public static void Settle(PlayScript play)
    {
        play.Step();
        play.StepUntil(() => !ISlotContent.IsGravityLocked() && !ILiveContent.Contains<ISlotContent>(c => c.destroying));
    }

    /// <summary>The live T in the cell (top block, chip or modifier), or null.</summary>
    public static T? In<T>(PlayScript play, int x, int y) where T : ISlotContent =>
        play.Cell(x, y).Content.OfType<T>().FirstOrDefault(c => c.IsAlive());

    /// <summary>The names of the active pictures under the content's "Layers" child.</summary>
    public static string Shown(ISlotContent content)
    {
        var layers = content.Transform.Find("Layers")?.SceneObject ?? content.SceneObject;
        return string.Join(" ", layers.Transform.Children.Where(t => t.SceneObject.ActiveSelf).Select(t => t.SceneObject.Name));
    }
}
