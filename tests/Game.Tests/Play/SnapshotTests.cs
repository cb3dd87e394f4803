/*
 * Opens shipped levels in a full scene, writes the running session with ToXml and gives the text,
 * whole or altered, to SessionInfo.FromXml. A text that is accepted becomes a new session, which
 * plays only once SessionAssistant starts it, so the round trips remove the old field first. A
 * refused text gives null and one logged error, and the running session goes on. Other tests go
 * through PlayerPrefs with Save and Load. The tests lean on shared static state such as
 * SessionInfo.current and World.Current, so StartShipped has to run before any of it is read.
 */
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Play;

/// <summary>The snapshot of a running level: written, read back and written again, and the texts it refuses.</summary>
public sealed class SnapshotTests
{
    /// <summary>
    /// Screen size and seed are fixed so that a level opens under the same conditions in each run.
    /// The world then runs for up to 3000 frames until the rule waits for a move; the null checks
    /// cover the frames before a session and its rule exist.
    /// </summary>
    static void StartShipped(int level)
    {
        Screen.width = 540;
        Screen.height = 960;
        var world = GameRun.Restart(7);
        MatchThreeScene.Build(world, level);
        Assert.True(world.RunUntil(() => SessionInfo.current?.rule?.GetMode() == PlayingMode.Wait, 3000), "the level never waited for a move");
    }

    /// <summary>
    /// Level numbers start at 1, and the count comes from the level list itself, so a level added
    /// there is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> ShippedLevels() =>
        Enumerable.Range(1, Match3LevelsList.Load(Path.Combine(Assets.Root, "Levels")).Levels.Count).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_is_written_read_and_written_again_the_same(int level)
    {
        StartShipped(level);
        var session = SessionInfo.current!;
        // The score and the moves are moved away from their starting values, so a reader that took
        // them from the level design would be found out.
        session.AddScorePoint(17);
        session.AddMoves(-2);
        var written = session.ToXml();
        // The board goes, as it does before a level is rebuilt from a snapshot.
        FieldAssistant.main!.RemoveField();

        using var log = new LogCapture();
        var read = SessionInfo.FromXml(written);
        Assert.NotNull(read);
        // Warnings count as failures too: a snapshot the game wrote itself must be read without
        // complaint.
        Assert.DoesNotContain(log.Messages, m => m.level != LogLevel.Message);
        Assert.Equal((level, 17, session.GetMovesCount()), (read!.level, read.GetScore(), read.GetMovesCount()));

        SessionAssistant.main!.StartSession(read);
        Assert.True(World.Current.RunUntil(() => read.rule?.GetMode() == PlayingMode.Wait, 3000), "the read session never waited for a move");
        // The texts are compared as whole strings after the read session has opened and come to
        // rest, so its opening must not move, recolour or score anything.
        Assert.Equal(written, read.ToXml());
    }

    const int GummyBearLevel = 33;

    /// <summary>The live bears of the board: (size, anchor), in a fixed order.</summary>
    static List<(int2 size, int2 anchor)> Bears() => ILiveContent.GetAll<GummyBear>()
        .Where(b => b.IsAlive() && b.slot.IsAlive())
        .Select(b => (b.size, b.slot!.position)).OrderBy(b => b.position.x).ThenBy(b => b.position.y).ToList();

    /// <summary>
    /// Single throws when the entry is missing or doubled. The element returned belongs to the tree
    /// passed in, so setting its Value edits the snapshot.
    /// </summary>
    static System.Xml.Linq.XElement SavedBears(System.Xml.Linq.XElement root) =>
        root.Element("extensions")!.Descendants("level").Single(e => (string?)e.Attribute("name") == GummyBearExtension.SavedBearsName);

    [Fact]
    public void A_board_built_from_a_snapshot_puts_the_gummy_bears_left_back_where_they_were_and_a_freed_one_stays_freed()
    {
        StartShipped(GummyBearLevel);
        var before = Bears();
        Assert.NotEmpty(before);
        var root = System.Xml.Linq.XElement.Parse(SessionInfo.current!.ToXml());
        // The zones write their own bears, not the board's big objects list.
        Assert.DoesNotContain(root.Element("bigObjects")!.Elements(), e => e.Name.LocalName.Contains("Bear", StringComparison.Ordinal));
        var saved = SavedBears(root);
        // The saved text holds one entry for each bear, divided by semicolons.
        var entries = saved.Value.Split(';');
        Assert.Equal(before.Count, entries.Length);
        // One bear freed before the snapshot was taken: the rest come back, each at its anchor, none packed anew.
        var freed = GummyBearExtension.ReadSaved(entries[0]).Single();
        // Dropping the first entry makes the snapshot look as if that bear had been freed.
        saved.Value = string.Join(";", entries.Skip(1));
        FieldAssistant.main!.RemoveField();

        using var log = new LogCapture();
        var read = SessionInfo.FromXml(root.ToString());
        Assert.NotNull(read);
        SessionAssistant.main!.StartSession(read!);
        Assert.True(World.Current.RunUntil(() => read!.rule?.GetMode() == PlayingMode.Wait, 3000));

        // The freed bear is found by its size and anchor, not by its index, because Bears sorts by
        // position and the saved entries need not follow that order.
        Assert.Equal(before.Where(b => b != (freed.size, freed.anchor)).ToList(), Bears());
        Assert.Equal(before.Count - 1, Bears().Count);
        Assert.DoesNotContain(log.Messages, m => m.level != LogLevel.Message);
        // Writing once more must give the shortened text, so the freed bear does not return at a
        // later save either.
        Assert.Equal(saved.Value, SavedBears(System.Xml.Linq.XElement.Parse(read!.ToXml())).Value);
    }

    /// <summary>
    /// The rows break the form, the size, the zone and the placing in turn. In the last one a bear
    /// of (2, 1) at (0, 0) covers (0, 0) and (1, 0), and the second bear is anchored on (1, 0).
    /// </summary>
    [Theory]
    [InlineData("0 (2, 3)", "holds \"0 (2, 3)\", not \"zone (w, h) (x, y)\"")]
    [InlineData("0 (5, 5) (0, 0)", "a bear of (5, 5) cells, a size the game has none of")]
    [InlineData("70 (1, 2) (0, 0)", "names the zone 70")]
    [InlineData("0 (2, 1) (0, 0);1 (1, 2) (1, 0)", "two bears on the cell (1, 0)")]
    public void A_snapshot_with_broken_saved_bears_is_refused_naming_them_and_the_board_keeps_its_bears(string text, string problem)
    {
        StartShipped(GummyBearLevel);
        var bears = Bears();
        var root = System.Xml.Linq.XElement.Parse(SessionInfo.current!.ToXml());
        SavedBears(root).Value = text;
        using var log = new LogCapture();

        Assert.Null(SessionInfo.FromXml(root.ToString()));

        var error = Assert.Single(log.Errors);
        Assert.Contains("\"placedBears\"", error);
        Assert.Contains(problem, error);
        // The text has to be refused before the board is touched, so the same bears still stand at
        // the same anchors.
        Assert.Equal(bears, Bears());
        Assert.True(SessionInfo.current!.isPlaying);
    }

    [Fact]
    public void A_snapshot_has_the_six_parts_in_order_and_writing_needs_the_switch_or_force()
    {
        StartShipped(3);
        var session = SessionInfo.current!;
        var root = System.Xml.Linq.XElement.Parse(session.ToXml());
        // Names and order are both compared, so a part or an attribute added to the snapshot has
        // to be added to these lists.
        Assert.Equal(new[] { "rule", "slots", "bigObjects", "goals", "reactions", "extensions" }, root.Elements().Select(e => e.Name.LocalName));
        Assert.Equal(new[] { "level_number", "score", "moves_count", "color_mask", "boosterSelected", "deepIndex" }, root.Attributes().Select(a => a.Name.LocalName));
        Assert.Equal(session.design.slots.Count, root.Element("slots")!.Elements().Count());

        // With the switch off, Save(false) writes nothing, while Save(true) writes all the same.
        session.settings.allowsToSave = false;
        session.Save(false);
        Assert.False(PlayerPrefs.HasKey(SessionInfo.lastSessionKey));
        session.Save(true);
        Assert.Equal(session.ToXml(), PlayerPrefs.GetString(SessionInfo.lastSessionKey));
        // A snapshot is stored at this point, so the null comes from the assistant's own switch
        // and not from a missing save.
        SessionAssistant.main!.save_sessions = false;
        Assert.Null(SessionInfo.Load());
    }

    [Fact]
    public void An_empty_colour_mask_reads_back_and_unknown_names_are_told_and_left_out()
    {
        StartShipped(1);
        var text = SessionInfo.current!.ToXml();
        var root = System.Xml.Linq.XElement.Parse(text);
        // An empty mask is valid and means no pairs; it must not be taken for a broken pair.
        root.SetAttributeValue("color_mask", "");
        // The unknown chip goes into the first slot, which is why the warning names the cell (0,
        // 0).
        root.Element("slots")!.Elements().First().Add(new System.Xml.Linq.XElement("NoSuchChip"));
        root.Element("goals")!.Add(new System.Xml.Linq.XElement("NoSuchGoal"));
        root.Element("reactions")!.Add(new System.Xml.Linq.XElement("NoSuchProvider"));
        using var log = new LogCapture();

        var read = SessionInfo.FromXml(root.ToString());

        Assert.NotNull(read);
        Assert.Empty(read!.colorMask);
        var warnings = log.Messages.Where(m => m.level == LogLevel.Warning).Select(m => m.text).ToList();
        // One warning for each unknown name, and none of them stops the reading.
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("\"NoSuchChip\" at (0, 0)", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("\"NoSuchGoal\"", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("\"NoSuchProvider\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first value picks the piece to break, the second what to put there, the third a phrase
    /// the error must hold. In a colour mask a colon joins two colours and a comma divides pairs,
    /// so "0:1," leaves an empty pair at the end. On the board of 5 x 5 the cells run from 0 to 4,
    /// which puts (5, 0) just outside.
    /// </summary>
    [Theory]
    [InlineData("not xml", "", "")]
    [InlineData("root", "", "<save>")]
    [InlineData("attr", "level_number", "has no \"level_number\"")]
    [InlineData("level_number", "99", "\"level_number\" = 99: the level can't be opened")]
    [InlineData("level_number", "0", "\"level_number\" = 0 is outside")]
    [InlineData("moves_count", "-1", "\"moves_count\" = -1 is outside")]
    [InlineData("score", "many", "\"score\" = \"many\" is not an integer")]
    [InlineData("deepIndex", "3", "\"deepIndex\" = 3 on a level that is not deep")]
    [InlineData("deepIndex", "8", "\"deepIndex\" = 8 is outside")]
    [InlineData("boosterSelected", "yes", "\"boosterSelected\" = \"yes\" is neither")]
    [InlineData("color_mask", "0:9", "9 is not a colour")]
    [InlineData("color_mask", "0:1,0:2", "maps the colour 0 twice")]
    [InlineData("color_mask", "0:1:2", "not two colours")]
    [InlineData("color_mask", "0:1,", "not two colours")]
    [InlineData("position", "(5, 0)", "at (5, 0) lies outside the board of 5 x 5")]
    [InlineData("position", "(-1, 2)", "lies outside the board")]
    [InlineData("position", "here", "has the position \"here\", which is no cell")]
    [InlineData("position", "(1, 0)", "the cell (1, 0) is written twice")]
    [InlineData("chip colour", "42", "has the colour 42, which is no colour")]
    [InlineData("chip colour", "red", "not an integer")]
    [InlineData("big object", "SimpleChip", "<bigObjects> names \"SimpleChip\", which is no big object")]
    public void A_broken_snapshot_is_refused_naming_what_is_wrong_and_the_field_and_the_save_stay(string part, string value, string problem)
    {
        StartShipped(1);
        var session = SessionInfo.current!;
        var good = session.ToXml();
        PlayerPrefs.SetString(SessionInfo.lastSessionKey, good);
        // Copied into a list before the read, so the later comparison shows whether a cell was
        // replaced, added or removed.
        var cells = Slot.all.Values.ToList();
        var live = ILiveContent.GetAll().Count();
        var root = System.Xml.Linq.XElement.Parse(good);
        // The first slot is the cell (0, 0); giving it the position (1, 0) makes it clash with the
        // slot already written there.
        var first = root.Element("slots")!.Elements().First();
        string text;
        switch (part)
        {
            // The text stops inside the opening tag, so it fails as XML before any value is looked
            // at.
            case "not xml": text = "<session level_number=\"1\""; break;
            case "root": root.Name = "save"; text = root.ToString(); break;
            case "attr": root.Attribute(value)!.Remove(); text = root.ToString(); break;
            case "position" when value == "(1, 0)": first.SetAttributeValue("position", value); text = root.ToString(); break;
            case "position": first.SetAttributeValue("position", value); text = root.ToString(); break;
            case "chip colour": first.Elements().First(e => e.Name.LocalName == ChipTemplates.simpleChip).SetAttributeValue("color", value); text = root.ToString(); break;
            // The position (1, 1) lies on the board, so only the name can be the reason for the
            // refusal.
            case "big object": root.Element("bigObjects")!.Add(new System.Xml.Linq.XElement(value, new System.Xml.Linq.XAttribute("position", "(1, 1)"))); text = root.ToString(); break;
            // Any other name is taken as an attribute of the root element.
            default: root.SetAttributeValue(part, value); text = root.ToString(); break;
        }
        using var log = new LogCapture();

        Assert.Null(SessionInfo.FromXml(text));

        var error = Assert.Single(log.Errors);
        Assert.StartsWith("The saved session can't be read: ", error);
        Assert.Contains(problem, error);
        Assert.Same(session, SessionInfo.current);
        Assert.Equal(cells, Slot.all.Values.ToList());
        Assert.All(cells, c => Assert.True(c.IsAlive()));
        Assert.Equal(live, ILiveContent.GetAll().Count());
        Assert.Equal(good, PlayerPrefs.GetString(SessionInfo.lastSessionKey));
        // The world runs on a little, since harm done by the refused read might show only in later
        // frames.
        World.Current.RunFrames(10);
        Assert.True(session.isPlaying);
    }

    [Fact]
    public void A_saved_snapshot_that_cannot_be_read_is_kept_aside_and_left_in_place()
    {
        using var folder = new TempFolder();
        // The data folder is shared by the whole process, so the finally block sets it back;
        // otherwise later tests would use a folder that has been deleted.
        AppPaths.DataFolder = folder.Path;
        try
        {
            StartShipped(1);
            PlayerPrefs.SetString(SessionInfo.lastSessionKey, "<session broken");
            using var log = new LogCapture();
            Assert.Null(SessionInfo.Load());
            // The second load finds the same broken text and keeps another copy under a numbered
            // name, without writing over the first.
            Assert.Null(SessionInfo.Load());
            Assert.Equal("<session broken", File.ReadAllText(Path.Combine(folder.Path, SessionInfo.brokenSnapshotFile)));
            Assert.Equal("<session broken", File.ReadAllText(Path.Combine(folder.Path, "lastSession.broken.2.xml")));
            Assert.Equal("<session broken", PlayerPrefs.GetString(SessionInfo.lastSessionKey));

            // A readable snapshot put in the same place loads normally, and its design becomes the
            // selected one.
            PlayerPrefs.SetString(SessionInfo.lastSessionKey, SessionInfo.current!.ToXml());
            var loaded = SessionInfo.Load();
            Assert.NotNull(loaded);
            Assert.Same(loaded!.design, LevelDesign.selected);
        }
        finally
        {
            AppPaths.UseDefaultDataFolder();
        }
    }

    [Fact]
    public void Reaching_every_goal_writes_the_snapshot_and_the_win_deletes_it()
    {
        StartShipped(1);
        var session = SessionInfo.current!;
        string? seen = null;
        Project.onAllTargetsIsReached.Add(() => { });
        // Adds enough points for the third star at once, so the goals count as reached at the next
        // target check.
        session.AddScorePoint(session.design.thirdStarScore);
        // The level is waiting, so the mode may be changed by hand; Matching sends it through the
        // stages that check the targets.
        session.rule!.SetMode(PlayingMode.Matching);
        // The stored text is polled as the world runs because the win deletes it again. The first
        // text found is kept in seen and ends the run.
        Assert.True(World.Current.RunUntil(() => (seen ??= PlayerPrefs.HasKey(SessionInfo.lastSessionKey) ? PlayerPrefs.GetString(SessionInfo.lastSessionKey) : null) is not null, 3000));
        Assert.Contains("level_number=\"1\"", seen);
        Assert.True(World.Current.RunUntil(() => session.rule.GetMode() == PlayingMode.NA, 6000));
        Assert.False(PlayerPrefs.HasKey(SessionInfo.lastSessionKey));
    }
}
