/*
 * Exercises the record that holds an extension's per-cell and level-wide parameters, and the
 * creation of live extensions from such records. The record keeps a plain list of cells, and the
 * first lookup by coordinate builds a map over it and drops later duplicates of a cell. Setting a
 * cell and searching by predicate need that map and throw before it exists. Two XML forms are
 * covered, one for snapshots and one for level files, and CreateAll finally joins each record to
 * the extension spawned for it.
 */
using System.Xml.Linq;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Board;

public class LevelExtensionInfoTests
{
    // The code under test reads the running world (its random sequence, its tables, its log listeners).
    public LevelExtensionInfoTests() => GameRun.NewWorld();

    /// <summary>
    /// Keeps each record passed to Setup, so a test can tell both which record arrived and how
    /// often.
    /// </summary>
    sealed class Recorder : ILevelExtension
    {
        public readonly List<ILevelExtension.LevelExtensionInfo> setups = new();
        public override void Setup(LevelExtensionInfo info) => setups.Add(info);
    }

    static SlotExtension Cell(int x, int y, string parameter)
    {
        var cell = new SlotExtension(new int2(x, y));
        cell[parameter].Bool = true;
        return cell;
    }

    /// <summary>
    /// Cell (1, 1) appears twice, first with "v" and then with "h", so the surviving parameter
    /// shows which record was kept.
    /// </summary>
    static ILevelExtension.LevelExtensionInfo TwoRecordsForOneCell()
    {
        var info = new ILevelExtension.LevelExtensionInfo("Walls");
        info.slotParameters.AddRange(new[] { Cell(1, 1, "v"), Cell(2, 1, "h"), Cell(1, 1, "h") });
        return info;
    }

    [Fact]
    public void The_first_lookup_keeps_the_first_record_of_each_cell()
    {
        var info = TwoRecordsForOneCell();
        Assert.Equal(3, info.Count());
        // GetSlot searches the list without building the map, so all three records are still there
        // afterwards.
        Assert.Same(info.slotParameters[0], info.GetSlot(new int2(1, 1)));
        Assert.Equal(3, info.slotParameters.Count);

        // This first indexed read builds the map. The second (1, 1) record goes from the list too,
        // leaving "v" and not "h".
        var found = info[new int2(1, 1), false]!;
        Assert.True(found["v"].Bool);
        Assert.Equal(new[] { new int2(1, 1), new int2(2, 1) }, info.Select(s => s.coord));
    }

    [Fact]
    public void Lookup_creates_only_when_asked()
    {
        var info = TwoRecordsForOneCell();
        Assert.Null(info[new int2(4, 4), false]);
        // A null coordinate gives null even when creation is asked for, and adds no record.
        Assert.Null(info[null, true]);
        Assert.Equal(2, info.slotParameters.Count);

        var created = info[new int2(4, 4), true]!;
        // Asking again returns the same object, so creation happens once per cell and the new
        // record also joins the list.
        Assert.Same(created, info[new int2(4, 4), true]);
        Assert.Same(created, info.GetSlot(new int2(4, 4)));
        Assert.Equal(3, info.slotParameters.Count);
        Assert.Empty(created.parameters);
    }

    [Fact]
    public void Setting_a_cell_replaces_or_removes_its_record()
    {
        var info = TwoRecordsForOneCell();
        Assert.Throws<InvalidOperationException>(() => info[new int2(1, 1), false] = null);
        Assert.Throws<InvalidOperationException>(() => info.FindSlot(_ => true));
        // The result is discarded; the read is made only to build the map that the setter and the
        // searches need.
        _ = info[new int2(1, 1), false];

        // The assigned record says (3, 3) but is stored under (2, 1). The count stays at two, so a
        // mismatch adds no record.
        info[new int2(2, 1), false] = Cell(3, 3, "x");
        Assert.Equal(2, info.slotParameters.Count);

        var replacement = Cell(2, 1, "r");
        // With a matching coordinate the new record takes the old one's place, so the order of
        // cells is kept.
        info[new int2(2, 1), false] = replacement;
        Assert.Same(replacement, info[new int2(2, 1), false]);
        Assert.Equal(new[] { new int2(1, 1), new int2(2, 1) }, info.Select(s => s.coord));
        Assert.True(info.ContainsSlot(s => s.parameters.Any(p => p.name == "r")));

        // Assigning null removes the record from the list as well as from the map.
        info[new int2(1, 1), false] = null;
        Assert.Null(info.FindSlot(s => s.coord == new int2(1, 1)));
        Assert.Equal(new[] { replacement }, info.slotParameters);

        info.ClearSlots();
        Assert.Empty(info);
        Assert.Null(info[new int2(2, 1), false]);
    }

    [Fact]
    public void Snapshot_form_round_trips_in_order()
    {
        var info = TwoRecordsForOneCell();
        // The string indexer reaches level parameters and does not build the cell map, so all
        // three slot records, duplicate included, are written.
        info["zonesCount"].Int = 2;
        info["dir0"].Bool = true;
        var element = new XElement("Walls");
        new Recorder { info = info }.Serialize(element);

        Assert.Equal(new[] { "slot", "slot", "slot", "level", "level" }, element.Element("info")!.Elements().Select(e => e.Name.LocalName));

        var restored = new ILevelExtension.LevelExtensionInfo("Walls");
        new Recorder().Deserialize(element, restored);
        Assert.Equal(info.Select(s => (s.coord, s.parameters.Single().name)), restored.Select(s => (s.coord, s.parameters.Single().name)));
        // Bool is held as a number, so true comes back as Int 1.
        Assert.Equal(new[] { ("zonesCount", 2), ("dir0", 1) }, restored.levelParameters.Select(p => (p.name, p.Int)));

        Assert.Throws<LevelFormatException>(() => new Recorder().Deserialize(new XElement("Walls"), restored));
    }

    [Fact]
    public void Level_file_form_skips_an_extension_without_type()
    {
        var info = TwoRecordsForOneCell();
        info["zonesCount"].Int = 1;
        var written = info.Serialize("exten");
        Assert.Equal("Walls", written.Attribute("type")!.Value);
        var catalog = new TemplateCatalog().Add(TemplateKind.Extension, "Walls");
        var back = ILevelExtension.LevelExtensionInfo.CteateAndDeserialize(written, catalog)!;
        Assert.Equal(written.ToString(), back.Serialize("exten").ToString());

        // A null template writes no type attribute, and reading that back gives null instead of an
        // error.
        var untyped = new ILevelExtension.LevelExtensionInfo(null).Serialize("exten");
        Assert.Null(untyped.Attribute("type"));
        Assert.Null(ILevelExtension.LevelExtensionInfo.CteateAndDeserialize(untyped, catalog));
    }

    [Fact]
    public void Extensions_are_created_by_their_own_template_name_only()
    {
        var walls = new ILevelExtension.LevelExtensionInfo("Walls");
        var spawned = new List<string>();
        ILevelExtension? Spawn(string name)
        {
            spawned.Add(name);
            return name == "Walls" ? new Recorder() : null;
        }

        var created = ILevelExtension.CreateAll(new[] { walls }, Spawn);
        var live = (Recorder)Assert.Single(created);
        // The link runs both ways, record to extension and extension to record, and Setup has run
        // exactly once.
        Assert.Same(walls, live.info);
        Assert.Same(walls, Assert.Single(live.setups));
        Assert.Same(live, walls.extension);
        Assert.Equal("Walls", live.name);

        // A name no template has (as a restored snapshot may give) is refused, never replaced by another extension.
        var unknown = Assert.Throws<LevelFormatException>(() =>
            ILevelExtension.CreateAll(new[] { new ILevelExtension.LevelExtensionInfo("Wals") }, Spawn));
        Assert.Contains("\"Wals\" is unknown", unknown.Message);
        // A null name is refused before Spawn is called, which is why the list below holds only
        // two names.
        Assert.Throws<LevelFormatException>(() => ILevelExtension.CreateAll(new[] { new ILevelExtension.LevelExtensionInfo(null) }, Spawn));
        Assert.Equal(new[] { "Walls", "Wals" }, spawned);
    }
}
