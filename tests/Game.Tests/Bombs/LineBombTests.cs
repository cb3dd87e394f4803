using Game.Tests.Play;
using Qelvar.GameCore;
using static Game.Tests.Play.PlayFixtures;

namespace Game.Tests.Bombs;

public class LineBombTests
{
    const string testLine = "TestLineBomb";

    /// <summary>A colourless line bomb template with the sides given ("T", "TR", "R", ... comma-separated) and width.</summary>
    internal static SceneObject LineTemplate(string name, string sides, int offset)
    {
        var template = SceneObject.CreateTemplate(name);
        var bomb = template.AddComponent<CrossGrayBomb>();
        bomb.offset = offset;
        foreach (var side in sides.Split(',', StringSplitOptions.RemoveEmptyEntries))
            switch (side)
            {
                case "T": bomb.top = true; break;
                case "TR": bomb.topRight = true; break;
                case "R": bomb.right = true; break;
                case "BR": bomb.bottomRight = true; break;
                case "B": bomb.bottom = true; break;
                case "BL": bomb.bottomLeft = true; break;
                case "L": bomb.left = true; break;
                case "TL": bomb.topLeft = true; break;
            }
        return template;
    }

    /// <summary>A session of the board with a line bomb of the sides and width given at the cell (its first explosion shown).</summary>
    static (PlayScript play, CrossGrayBomb bomb) WithLine(string[] rows, int x, int y, string sides, int offset, Func<string, string>? level = null)
    {
        var text = Level(rows, colors: 3, moves: 20);
        var play = PlayScript.Start(level?.Invoke(text) ?? text, bombs: true, templates: c =>
        {
            c.Add(LineTemplate(testLine, sides, offset));
            var counter = SceneObject.CreateTemplate(HitCounter.templateName);
            counter.AddComponent<HitCounter>();
            c.Add(counter);
        });
        foreach (var name in BombTemplates.bombNames.Append(testLine)) PlayerPrefs.SetInt(name + Bomb.tutorialKeySuffix, 1);
        var bomb = (CrossGrayBomb)play.Field.Add(Content.GetTemplate<CrossGrayBomb>(testLine), play.Cell(x, y), ItemColor.Unknown, true)!;
        return (play, bomb);
    }

    /// <summary>
    /// Sets the bomb off and steps until it is gone; for every other cell whose chip was hit, the ray step that hit it
    /// ("xy:step", sorted; the first ray step is <paramref name="firstStep"/>), from the time each chip started its
    /// destruction. The chips given to ignore are left out, and <paramref name="done"/> (else the bomb gone) ends it.
    /// </summary>
    internal static string RaySteps(PlayScript play, Action setOff, ISlotContent bomb, int firstStep = 1, Func<bool>? done = null,
        params ISlotContent[] ignore)
    {
        var chips = Slot.allActive.Values
            .Where(c => c.chip.IsAlive() && !ReferenceEquals(c.chip, bomb) && !ignore.Any(i => ReferenceEquals(i, c.chip)))
            .ToDictionary(c => c.position, c => c.chip!);
        var times = new Dictionary<int2, float>();
        void Look()
        {
            foreach (var (at, chip) in chips)
                if (!times.ContainsKey(at) && (!chip.IsAlive() || chip.destroying)) times[at] = play.World.Time.time;
        }
        setOff();
        Look();
        play.StepUntil(() =>
        {
            Look();
            return done?.Invoke() ?? !bomb.IsAlive();
        });
        if (times.Count == 0) return "";
        float first = times.Values.Min();
        return string.Join(" ", times.OrderBy(t => t.Key.x).ThenBy(t => t.Key.y)
            .Select(t => $"{t.Key.x}{t.Key.y}:{firstStep + (int)MathF.Round((t.Value - first) / RayWalk.stepSeconds)}"));
    }

    static (int x, int y, char letter)[] Holes(string holes) =>
        holes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h => (h[0] - '0', h[1] - '0', '.')).ToArray();

    // The bomb stands at (x, y) of a width x height board with holes ("xy"); expected: every cell hit with its ray step.
    public static TheoryData<string, int, int, int, int, string, int, string, string> Rays => new()
    {
        { "left and right in a row of nine", 9, 3, 4, 1, "L,R", 0, "", "01:4 11:3 21:2 31:1 51:1 61:2 71:3 81:4" },
        { "a width of one takes the rows beside, not beside the bomb", 5, 5, 2, 2, "L,R", 1, "",
            "01:2 02:2 03:2 11:1 12:1 13:1 31:1 32:1 33:1 41:2 42:2 43:2" },
        { "holes do not stop a ray", 7, 3, 3, 1, "L,R", 0, "11 51", "01:3 21:1 41:1 61:3" },
        { "up from the bottom edge, down at once out", 3, 5, 1, 0, "T,B", 0, "", "11:1 12:2 13:3 14:4" },
        { "two diagonal bands crossing", 5, 5, 2, 0, "TL,TR", 1, "", "00:1 02:2 11:1 13:2 22:1 31:1 33:2 40:1 42:2" },
        { "no sides", 3, 3, 1, 1, "", 0, "", "" },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_line_bomb_fires_its_rays_one_cell_further_every_step(string name, int width, int height, int x, int y, string sides, int offset,
        string holes, string expected)
    {
        var (play, bomb) = WithLine(BombTests.Stripes(width, height, Holes(holes)), x, y, sides, offset);

        var steps = RaySteps(play, bomb.Explode, bomb);

        Assert.True(expected == steps, name + ": " + steps);
    }

    [Fact]
    public void A_ray_ends_at_the_edge_of_the_active_area_though_cells_lie_beyond_it()
    {
        // A deep level: the board is five rows tall, three of them in play (the top ones).
        var (play, bomb) = WithLine(BombTests.Stripes(3, 5), 1, 3, "T,B", 0,
            text => text.Replace("deep=\"0\" deepHeight=\"12\"", "deep=\"1\" deepHeight=\"5\"").Replace("size=\"(3, 5)\"", "size=\"(3, 3)\""));
        Assert.Equal(new area(new int2(0, 2), new int2(3, 3)), play.Session.activeArea);

        Assert.Equal("12:1 14:1", RaySteps(play, bomb.Explode, bomb));
        Assert.Equal(new[] { new int2(1, 4), new int2(1, 2) }, bomb.GetDamageRange(new int2(1, 3)));
    }

    [Fact]
    public void Crossing_bands_hit_a_cell_once_though_the_damage_range_lists_it_twice()
    {
        var (play, bomb) = WithLine(BombTests.Stripes(5, 5), 2, 0, "TL,TR", 1);
        var counter = (HitCounter)play.Field.Add(Content.GetTemplate<HitCounter>(HitCounter.templateName), play.Cell(2, 2), ItemColor.Unknown, true)!;

        Assert.Equal(2, bomb.GetDamageRange(new int2(2, 0)).Count(p => p == new int2(2, 2)));
        bomb.Explode();
        play.StepUntil(() => !bomb.IsAlive());

        Assert.Equal(1, counter.hits);
    }

    // The bomb at (x, y) of a 3x3 board; expected: the coordinates of its damage range, in walk order.
    [Theory]
    [InlineData(1, 1, "L,R", 0, "21 01")]
    [InlineData(1, 1, "L,R", 1, "21 20 22 01 02 00")]
    // Side cells off the board are listed too.
    [InlineData(1, 2, "L,R", 1, "22 21 23 02 03 01")]
    [InlineData(0, 0, "T,TR", 0, "11 01 22 02")]
    public void A_line_bomb_tells_the_coordinates_its_rays_would_cover(int x, int y, string sides, int offset, string expected)
    {
        var (play, bomb) = WithLine(BombTests.Stripes(3, 3), x, y, sides, offset);
        var board = play.Board();

        var range = bomb.GetDamageRange(new int2(x, y));

        Assert.Equal(expected, string.Join(" ", range.Select(p => $"{p.x}{p.y}")));
        Assert.Equal(board, play.Board());
    }

    [Fact]
    public void A_line_bomb_leading_a_mix_hits_its_partner_first_then_fires_from_its_own_cell()
    {
        var play = BombTests.Play(BombTests.Stripes(5, 3, (1, 1, 'x'), (4, 1, 'b')));
        var line = (CrossGrayBomb)play.Cell(1, 1).chip!;
        var partner = play.Cell(1, 2).chip!;
        var far = (GrayBomb)play.Cell(4, 1).chip!;
        var order = new List<string>();
        Project.onChipCrush.Add(() => order.Add("crush"));
        Project.onHitSolution.Add(c => order.Add(c.reason + " " + c.group.Length));

        var mixing = play.Rule.StartRoutine(line.Mixing(partner));

        // The partner was hit first (a plain chip, hit without a context), then the rays of the bomb's row started:
        // one context of the bomb's cell and the four others of the row, the first ray cells hit at once.
        Assert.True(partner.destroying);
        Assert.Equal(new[] { "crush", "BombExplosion 5", "crush", "crush" }, order);
        play.StepUntil(() => mixing.IsDone);
        // The rays went left and right and set the gray bomb at the row's end off.
        Assert.True(far.destroying || !far.IsAlive());
        Assert.False(line.IsAlive());
        Assert.Null(line.context);
    }

    // Boards top row first; the swap lines up the match named, whose bomb stands in the cell given with the sides it fires.
    public static TheoryData<string, string[], int[], string, string> BombMatches => new()
    {
        { "four in a row", new[] { "GBRBG", "RRGRB" }, new[] { 2, 0, 2, 1 }, "20", "HorizontalGrayBomb Right Left" },
        { "four in a column", new[] { "BG", "RB", "GR", "RB", "RG" }, new[] { 0, 2, 1, 2 }, "02", "VerticalGrayBomb Top Bottom" },
        { "five in a row", new[] { "GBRBG", "RRGRR" }, new[] { 2, 0, 2, 1 }, "20", "RainbowBall" },
    };

    [Theory]
    [MemberData(nameof(BombMatches))]
    public void Four_in_a_line_makes_a_line_bomb_of_its_direction_and_five_a_rainbow_ball(string shape, string[] rows, int[] swap, string cell, string expected)
    {
        var play = PlayScript.Start(Level(rows, moves: 5), bombs: true);

        play.Swap(swap[0], swap[1], swap[2], swap[3]);

        // The bomb was put into the cell the match gathered at (it may have fallen since).
        var (name, at) = Assert.Single(play.Placed);
        Assert.Equal(cell, $"{at.x}{at.y}");
        var made = Slot.allActive.Values.Select(c => c.chip).Single(c => c.IsAlive() && c!.Name == name);
        Assert.True(made is CrossGrayBomb or NodeBomb && !made.destroying, shape + ": " + made);
        var sides = made is CrossGrayBomb line ? line.Sides().Select(s => " " + s) : Enumerable.Empty<string>();
        Assert.Equal(expected, made!.Name + string.Concat(sides));
    }

    [Fact]
    public void A_coloured_line_chip_takes_its_colour_from_the_level_file_lines_up_with_it_and_fires_when_matched()
    {
        // A blue horizontal line chip at (1, 1), a blue left of it and one at (2, 2): swapping (2, 1) with (2, 2)
        // lines three blues up across the chip.
        var rows = new[] { "GRBG", "BxRG", "RGGB" };
        var text = Level(rows, colors: 3, moves: 5)
            .Replace("<c name=\"HorizontalGrayBomb\" type=\"0\" />",
                "<c name=\"HorizontalLineChip\" type=\"0\"><p name=\"color\" value=\"0\" coord=\"(0, 0)\" color=\"2\" /></c>");
        var play = PlayScript.Start(text, bombs: true);
        var chip = (CrossBomb)play.Cell(1, 1).chip!;
        Assert.Equal(ItemColor.Blue, chip.color);
        Assert.Equal(ChipArt.Plain(ItemColor.Blue), chip.GetComponentInChildren<SpriteRenderer>()!.sprite);

        var hits = new List<HitContext>();
        Project.onHitSolution.Add(hits.Add);
        play.Swap(2, 1, 2, 2);

        // The chip was matched with the two blues, and its rays took its row (its own cell first in their context).
        Assert.Equal("01 11 21", string.Join(" ", hits[0].group.Select(c => $"{c.x}{c.y}").Order()));
        Assert.Equal(HitReason.Matching, hits[0].reason);
        var rays = Assert.Single(hits, h => h.reason == HitReason.BombExplosion);
        Assert.Equal("11 21 01 31", string.Join(" ", rays.group.Select(c => $"{c.x}{c.y}")));
        Assert.False(chip.IsAlive());
    }

    [Fact]
    public void A_coloured_line_chip_keeps_its_colour_in_the_snapshot_and_takes_a_colour_of_the_level_when_made_without_one()
    {
        var play = BombTests.Play(BombTests.Stripes(3, 3));
        var template = Content.GetTemplate<CrossBomb>(BombTemplates.verticalLineChip)!;
        var made = (CrossBomb)play.Field.Add(template, play.Cell(1, 1), ItemColor.Unknown, true)!;
        Assert.Contains(made.color, play.Session.colorMask.Values);
        var purple = (CrossBomb)play.Field.Add(template, play.Cell(0, 0), ItemColor.Purple, true)!;
        Assert.Equal(ItemColor.Purple, purple.color);

        var element = new System.Xml.Linq.XElement("c");
        purple.Serialize(element);
        var record = new SlotContent("VerticalLineChip", SlotContent.Type.Chip);
        template.Deserialize(element, record);
        Assert.Equal(ItemColor.Purple, record["color"].ItemColor);
    }
}

/// <summary>A chip that nothing destroys and that counts the hits that reach it.</summary>
sealed class HitCounter : IChip
{
    public const string templateName = "HitCounter";

    [Runtime] public int hits;

    public override int Hit(HitContext? context, bool full)
    {
        hits++;
        return 0;
    }

    public override void Serialize(System.Xml.Linq.XElement element) { }

    public override void Deserialize(System.Xml.Linq.XElement element, SlotContent info) { }
}
