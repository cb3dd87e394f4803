using System.Collections;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// A gummy bear: a picture hidden under the dirt over a rectangle of cells (its anchor the lower-left one). While
/// any of its cells still holds dirt, hits do nothing to it; the first hit on one of its cells once the last dirt is
/// gone (or going in that same hit) frees it: it plays its release and its picture flies to the bear goal's counter.
/// Bears are never turned: a bear of 2 by 3 cells is not one of 3 by 2.
/// </summary>
public class GummyBear : IBigModifier, IDestroyable
{
    /// <summary>The sorting the picture takes once the bear is free, above the chips.</summary>
    public SortingLayerAndOrder cleanSorting = new();

    /// <summary>Width and height in cells.</summary>
    public int2 size = new(2, 3);

    /// <summary>The bear's picture, the descendant named "Icon".</summary>
    [Runtime] public SpriteRenderer? icon;

    public int destroyReward => 10;

    protected internal override void Initialize()
    {
        base.Initialize();
        icon = FindIcon(SceneObject);
    }

    static SpriteRenderer? FindIcon(SceneObject root)
    {
        foreach (var renderer in root.GetComponentsInChildren<SpriteRenderer>(true))
            if (renderer.SceneObject.Name == "Icon") return renderer;
        return null;
    }

    /// <summary>Every offset of the rectangle, column by column from the lower-left anchor.</summary>
    public override IEnumerable<int2> Shape()
    {
        for (int x = 0; x < size.x; x++)
            for (int y = 0; y < size.y; y++)
                yield return new int2(x, y);
    }

    /// <summary>Whether some covered cell still holds dirt that is not going.</summary>
    public bool UnderDirt()
    {
        foreach (var cell in slots)
            if (cell.IsAlive() && cell.CheckModifier(static m => m is Dirt && m.IsAlive() && !m.destroying)) return true;
        return false;
    }

    public override int Hit(HitContext? context, bool full) => UnderDirt() ? 0 : base.Hit(context, full);

    public IEnumerator Destroying()
    {
        foreach (var cell in slots)
            if (cell.IsAlive()) cell.DetachContent(this);
        if (icon.IsAlive())
        {
            icon!.sortingLayerID = cleanSorting.layerID;
            icon.sortingOrder = cleanSorting.order;
            icon.color = Color.white;
        }
        sound?.Play("Destroying");
        if (animator is not null) yield return animator.PlayAndWait("Destroying");
        if (icon.IsAlive() && GummyBearGoal.Current() is { } goal) goal.CollectionEffect(this, icon!);
    }

    public override void Serialize(XElement element) { }

    public override void Deserialize(XElement element, SlotContent info) { }
}

/// <summary>
/// The gummy-bear zones of a level: for each zone ("zonesCount" of them) the cells marked "use" + zone and the number
/// of bears of each size ("z" + zone + size, e.g. "z0(2, 3)"). When the field is built the bears of a zone are packed
/// into its cells at random, largest first, by a search with backtracking: either all of them fit or the zone gets
/// none. A zone without cells or bears, and a search that runs out of steps, leave the zone empty with a warning.
/// A running level's snapshot keeps the bears still on the board ("placedBears"); a board built from it puts those
/// bears back where they were instead of packing new ones.
/// </summary>
public class GummyBearExtension : ILevelExtension
{
    /// <summary>The ten bear sizes, smallest first.</summary>
    public static readonly IReadOnlyList<int2> AllBears = new[]
    {
        new int2(1, 2), new int2(2, 1), new int2(2, 3), new int2(3, 2), new int2(2, 4),
        new int2(4, 2), new int2(3, 6), new int2(6, 3), new int2(4, 8), new int2(8, 4),
    };

    /// <summary>How many placements a zone's search may try before it gives up.</summary>
    public const int stepBudget = 20000;

    /// <summary>The most zones a level may have.</summary>
    public const int maxZones = 64;

    /// <summary>One bear template per size.</summary>
    public List<GummyBear> _bearTemplates = new();

    /// <summary>The bears placed, per zone in zone order: (size, anchor).</summary>
    [Runtime] public readonly List<(int zone, int2 size, int2 anchor)> placed = new();

    /// <summary>The zones that got no bear, and why.</summary>
    [Runtime] public readonly List<string> warnings = new();

    /// <summary>The name of a zone's count of one size, e.g. "z0(2, 3)".</summary>
    public static string CountName(int zone, int2 size) => "z" + zone + size;

    public static string UseName(int zone) => "use" + zone;

    public override void Setup(LevelExtensionInfo info)
    {
        var design = SessionInfo.current?.design;
        if (design is null) return;
        if (info.levelParameters.Find(p => p.name == SavedBearsName) is { } saved)
        {
            PlaceSaved(design, ReadSaved(saved.Text));
            return;
        }
        int width = design.width, height = design.deep ? design.deepHeight : design.height;
        var sizeToBear = new Dictionary<int2, GummyBear>();
        foreach (var template in _bearTemplates)
            if (template.IsAlive()) sizeToBear.TryAdd(template.size, template);

        int zones = info["zonesCount"].Int;
        if (zones > maxZones)
        {
            Warn(design, maxZones, "and the ones after it are left out: a level has at most " + maxZones + " zones");
            zones = maxZones;
        }
        for (int zone = 0; zone < zones; zone++)
        {
            var sizes = new List<int2>();
            for (int i = AllBears.Count - 1; i >= 0; i--)
                if (info[CountName(zone, AllBears[i])].Int > 0) sizes.Add(AllBears[i]);

            var cells = new List<int2>();
            for (int i = design.slots.Count - 1; i >= 0; i--)
            {
                var position = design.slots[i].position;
                if (position.x < 0 || position.y < 0 || position.x >= width || position.y >= height) continue;
                if (info[position, false] is { } record && record[UseName(zone)].Bool) cells.Add(position);
            }

            var counts = sizes.Select(s => info[CountName(zone, s)].Int).ToList();
            var missing = sizes.Where(s => !sizeToBear.ContainsKey(s)).ToList();
            if (cells.Count == 0) Warn(design, zone, "has no cell");
            else if (sizes.Count == 0) Warn(design, zone, "asks for no bear");
            else if (missing.Count > 0) Warn(design, zone, "asks for bears of a size the game has none of: " + string.Join(", ", missing));
            else
            {
                var packer = new BearPacker(width, height);
                var result = packer.Pack(cells, sizes, counts);
                if (result is null)
                    Warn(design, zone, packer.OutOfSteps ? "needs a longer search than the game makes; it gets no bear" : "can't hold its bears; it gets no bear");
                else
                    foreach (var (size, anchor) in result)
                    {
                        placed.Add((zone, size, anchor));
                        Spawn(sizeToBear[size], zone, anchor);
                    }
            }
        }
    }

    void Warn(LevelDesign design, int zone, string problem)
    {
        string message = "Level " + design.number + ": the gummy-bear zone " + zone + " " + problem + ".";
        warnings.Add(message);
        Log.Warning(message);
    }

    void Spawn(GummyBear template, int zone, int2 anchor)
    {
        if (Slot.HasSlot(anchor) is not { } cell) return;
        var bear = Content.Emit(template);
        if (bear is null) return;
        // The zones own their bears: the snapshot keeps them here, not among the board's big objects.
        bear.placedByExtension = true;
        bear.BigSetup(cell);
        _bears.Add((zone, bear));
    }

    // ---- the snapshot ----

    /// <summary>The level parameter of a snapshot listing the bears left: "zone (w, h) (x, y)" entries joined by ";".</summary>
    public const string SavedBearsName = "placedBears";

    static readonly Regex SavedBear = new(@"^(\d{1,2}) (\(\d{1,2}, ?\d{1,2}\)) (\(-?\d{1,3}, ?-?\d{1,3}\))$", RegexOptions.CultureInvariant);

    /// <summary>The bears placed in this board, with their zones; freed ones are gone from the board but stay listed.</summary>
    [Runtime] readonly List<(int zone, GummyBear bear)> _bears = new();

    /// <summary>The level's info, then the bears still on the board (not freed, not being freed).</summary>
    public override void Serialize(XElement element)
    {
        base.Serialize(element);
        var infoElement = element.Element("info") ?? new XElement("info");
        if (infoElement.Parent is null) element.Add(infoElement);
        infoElement.Elements("level").Where(e => (string?)e.Attribute("name") == SavedBearsName).Remove();
        var left = _bears.Where(b => b.bear.IsAlive() && !b.bear.destroying && b.bear.slot.IsAlive())
            .Select(b => b.zone + " " + b.bear.size + " " + b.bear.slot!.position);
        infoElement.Add(new LevelParameter(SavedBearsName) { Text = string.Join(";", left) }.Serialize("level"));
    }

    /// <summary>Reads the info and checks the saved bears: known sizes, zones in range, no cell under two bears.</summary>
    public override void Deserialize(XElement element, LevelExtensionInfo info)
    {
        base.Deserialize(element, info);
        if (info.levelParameters.Find(p => p.name == SavedBearsName) is not { } saved) return;
        var covered = new HashSet<int2>();
        foreach (var (zone, size, anchor) in ReadSaved(saved.Text))
        {
            if (zone >= maxZones)
                throw new LevelFormatException($"\"{SavedBearsName}\" names the zone {zone}; a level has at most {maxZones}");
            if (!AllBears.Contains(size))
                throw new LevelFormatException($"\"{SavedBearsName}\" names a bear of {size} cells, a size the game has none of");
            for (int x = 0; x < size.x; x++)
                for (int y = 0; y < size.y; y++)
                    if (!covered.Add(new int2(anchor.x + x, anchor.y + y)))
                        throw new LevelFormatException($"\"{SavedBearsName}\" puts two bears on the cell {new int2(anchor.x + x, anchor.y + y)}");
        }
    }

    /// <summary>The saved bears of the text; a malformed entry is an error naming it.</summary>
    public static List<(int zone, int2 size, int2 anchor)> ReadSaved(string text)
    {
        var bears = new List<(int, int2, int2)>();
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var match = SavedBear.Match(entry);
            if (!match.Success)
                throw new LevelFormatException($"\"{SavedBearsName}\" holds \"{(entry.Length > 40 ? entry[..40] + "…" : entry)}\", not \"zone (w, h) (x, y)\"");
            bears.Add((int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture),
                int2.Parse(match.Groups[2].Value), int2.Parse(match.Groups[3].Value)));
        }
        return bears;
    }

    /// <summary>The saved bears, each at its anchor again; one whose size has no template or whose cells are gone is told and left out.</summary>
    void PlaceSaved(LevelDesign design, List<(int zone, int2 size, int2 anchor)> saved)
    {
        var sizeToBear = new Dictionary<int2, GummyBear>();
        foreach (var template in _bearTemplates)
            if (template.IsAlive()) sizeToBear.TryAdd(template.size, template);
        foreach (var (zone, size, anchor) in saved)
        {
            bool onBoard = true;
            for (int x = 0; x < size.x && onBoard; x++)
                for (int y = 0; y < size.y && onBoard; y++)
                    onBoard = Slot.HasSlot(new int2(anchor.x + x, anchor.y + y)) is not null;
            if (!sizeToBear.TryGetValue(size, out var template) || !onBoard)
            {
                Warn(design, zone, "lost a saved bear of " + size + " at " + anchor + ": " + (onBoard ? "the game has no bear of that size" : "its cells are not on the board"));
                continue;
            }
            placed.Add((zone, size, anchor));
            Spawn(template, zone, anchor);
        }
    }
}

/// <summary>
/// The packing of one zone's bears into its cells, on a board of the given width and height: a depth-first search
/// with backtracking over the zone's cells in a shuffled order, largest bears first, that stops after
/// <see cref="GummyBearExtension.stepBudget"/> placements tried.
/// </summary>
public sealed class BearPacker
{
    readonly int _width, _height;

    public BearPacker(int width, int height)
    {
        _width = Math.Max(0, width);
        _height = Math.Max(0, height);
        _gridBearSlots = new int[_width, _height];
    }

    /// <summary>Whether the last packing stopped because it ran out of steps.</summary>
    public bool OutOfSteps => _steps >= GummyBearExtension.stepBudget;

    readonly List<int2> _bearsSizeStack = new(), _bearsPosStack = new();
    List<int2> _allBears = new();
    int _bearPos = 1;
    readonly int[,] _gridBearSlots;
    readonly List<int2> _bearSlotsPoses = new();
    int _useCount, _totalUseCount, _xMax, _yMax, _steps;
    int[] _bearsSizeSetArr = new int[100], _bearsSizeAllowArr = new int[100];

    /// <summary>
    /// Packs the bears into the zone: <paramref name="sizes"/> largest first with their counts. The placements (size,
    /// anchor) in placing order, or null when they do not all fit or the search ran out of steps.
    /// </summary>
    public List<(int2 size, int2 anchor)>? Pack(List<int2> cells, List<int2> sizes, List<int> counts)
    {
        _bearSlotsPoses.Clear();
        _bearsSizeStack.Clear();
        _bearsPosStack.Clear();
        Array.Clear(_gridBearSlots);
        _useCount = 0;
        _steps = 0;
        _xMax = _yMax = int.MinValue;
        foreach (var cell in cells)
        {
            if (cell.x < 0 || cell.y < 0 || cell.x >= _width || cell.y >= _height) continue;
            if (_gridBearSlots[cell.x, cell.y] == 1) continue;
            _bearSlotsPoses.Add(cell);
            _gridBearSlots[cell.x, cell.y] = 1;
            _xMax = Math.Max(_xMax, cell.x);
            _yMax = Math.Max(_yMax, cell.y);
        }
        _bearsSizeSetArr = new int[100];
        _bearsSizeAllowArr = new int[100];
        _totalUseCount = 0;
        _allBears = new List<int2>();
        // Bears that cover more cells than the zone has never fit (and a huge count is never listed).
        long area = 0;
        for (int i = 0; i < sizes.Count; i++) area += (long)Math.Max(0, counts[i]) * sizes[i].x * sizes[i].y;
        if (area > _bearSlotsPoses.Count) return null;
        for (int i = 0; i < sizes.Count; i++)
        {
            int n = Math.Max(0, counts[i]);
            _totalUseCount += n;
            _bearsSizeAllowArr[Index(sizes[i])] = n;
            for (int k = 0; k < n; k++) _allBears.Add(sizes[i]);
        }
        if (_bearSlotsPoses.Count == 0 || _allBears.Count == 0) return null;
        Utils.Shuffle(_bearSlotsPoses);

        for (int i = _bearSlotsPoses.Count - 1; i >= 0 && _steps < GummyBearExtension.stepBudget; i--)
        {
            _bearPos = 1;
            if (!SetBear(_bearSlotsPoses[i], _allBears[0])) continue;
            var result = new List<(int2, int2)>();
            for (int k = 0; k < _bearsSizeStack.Count; k++) result.Add((_bearsSizeStack[k], _bearsPosStack[k]));
            return result;
        }
        return null;
    }

    static int Index(int2 size) => Math.Clamp(size.x, 0, 9) * 10 + Math.Clamp(size.y, 0, 9);

    bool SetBear(int2 anchor, int2 size)
    {
        if (++_steps > GummyBearExtension.stepBudget || !CanSetBear(anchor, size)) return false;
        SetInGrid(anchor, size, 2);
        _bearsPosStack.Add(anchor);
        _bearsSizeStack.Add(size);
        _bearsSizeSetArr[Index(size)]++;
        _useCount++;
        if (_useCount == _totalUseCount) return true;

        for (int i = _bearSlotsPoses.Count - 1; i >= 0; i--)
        {
            var cell = _bearSlotsPoses[i];
            if (_gridBearSlots[cell.x, cell.y] != 1) continue;
            var next = _allBears[_bearPos++];
            if (SetBear(cell, next)) return true;
            _bearPos--;
            if (_steps > GummyBearExtension.stepBudget) break;
        }

        _bearsPosStack.RemoveAt(_bearsPosStack.Count - 1);
        _bearsSizeStack.RemoveAt(_bearsSizeStack.Count - 1);
        _bearsSizeSetArr[Index(size)]--;
        _useCount--;
        SetInGrid(anchor, size, 1);
        return false;
    }

    bool CanSetBear(int2 anchor, int2 size)
    {
        if (_bearsSizeSetArr[Index(size)] >= _bearsSizeAllowArr[Index(size)]) return false;
        if (anchor.x + size.x - 1 > _xMax || anchor.y + size.y - 1 > _yMax) return false;
        for (int x = anchor.x; x < anchor.x + size.x; x++)
            for (int y = anchor.y; y < anchor.y + size.y; y++)
                if (_gridBearSlots[x, y] != 1) return false;
        return true;
    }

    void SetInGrid(int2 anchor, int2 size, int value)
    {
        for (int x = anchor.x; x < anchor.x + size.x; x++)
            for (int y = anchor.y; y < anchor.y + size.y; y++)
                _gridBearSlots[x, y] = value;
    }
}
