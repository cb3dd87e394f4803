using Game.Tests.Play;
using Qelvar.GameCore;
using static Game.Tests.Play.PlayFixtures;

namespace Game.Tests.Bombs;

public class BombTests
{
    /// <summary>
    /// Rows (top first) of a width x height board in three-colour diagonal stripes, which hold no line and no square;
    /// the marks put other letters at cells ('.' a hole, a bomb letter).
    /// </summary>
    public static string[] Stripes(int width, int height, params (int x, int y, char letter)[] marks)
    {
        var rows = new char[height][];
        for (int row = 0; row < height; row++)
        {
            int y = height - 1 - row;
            rows[row] = Enumerable.Range(0, width).Select(x => "RGB"[(x + y) % 3]).ToArray();
        }
        foreach (var (x, y, letter) in marks) rows[height - 1 - y][x] = letter;
        return rows.Select(r => new string(r)).ToArray();
    }

    /// <summary>A session of the board with the game's bombs, waiting for a move; the first explosions already shown.</summary>
    internal static PlayScript Play(string[] rows, int moves = 20, string goals = starsGoal, Action<Content>? templates = null,
        bool firstExplosionsShown = true)
    {
        var play = PlayScript.Start(Level(rows, colors: 3, moves: moves, goals: goals), bombs: true, templates: templates);
        if (firstExplosionsShown)
            foreach (var name in BombTemplates.bombNames) PlayerPrefs.SetInt(name + Bomb.tutorialKeySuffix, 1);
        return play;
    }

    static string Sorted(IEnumerable<int2> cells) => string.Join(" ", cells.Select(c => $"{c.x}{c.y}").Order());

    static string InOrder(IEnumerable<Slot?> cells) => string.Join(" ", cells.Select(c => $"{c!.x}{c.y}"));

    static (int x, int y, char letter)[] Holes(string holes) =>
        holes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h => (h[0] - '0', h[1] - '0', '.')).ToArray();

    static string Square(int x0, int y0, int x1, int y1, Func<int, int, bool>? keep = null) =>
        string.Join(" ", from x in Enumerable.Range(x0, x1 - x0 + 1) from y in Enumerable.Range(y0, y1 - y0 + 1)
                         where keep is null || keep(x, y) select $"{x}{y}");

    // The bomb (its letter) stands at the first cell; the blast is centred on the second (a mix may choose another
    // cell than the bomb's). Holes are "xy" cells. Expected: the cells hit, sorted.
    public static TheoryData<string, char, int, int, string, string, string> Blasts => new()
    {
        { "gray, middle", 'b', 3, 3, "11 11", "", "00 01 02 10 12 20 21 22" },
        { "gray, corner", 'b', 3, 3, "00 00", "", "01 10 11" },
        { "gray, edge", 'b', 3, 3, "10 10", "", "00 01 11 20 21" },
        { "gray, holes", 'b', 3, 3, "11 11", "21 00", "01 02 10 12 20 22" },
        { "gray, set off at another cell", 'b', 5, 5, "00 22", "", "11 12 13 21 23 31 32 33" },
        { "node, middle", 'n', 5, 5, "22 22", "", Square(0, 0, 4, 4, (x, y) => Math.Abs(x - 2) + Math.Abs(y - 2) < 4) },
        { "node, corner", 'n', 5, 5, "00 00", "", "00 01 02 10 11 12 20 21" },
        { "5x5, middle", 'q', 5, 5, "22 22", "", Square(0, 0, 4, 4) },
        { "5x5, corner", 'q', 5, 5, "00 00", "", Square(0, 0, 2, 2) },
        { "5x5, across holes", 'q', 5, 5, "22 22", "11 33", Square(0, 0, 4, 4, (x, y) => !(x == 1 && y == 1) && !(x == 3 && y == 3)) },
        { "7x7, middle", 'h', 7, 7, "33 33", "", Square(0, 0, 6, 6) },
        { "7x7, edge", 'h', 7, 7, "30 30", "", Square(0, 0, 6, 3) },
    };

    [Theory]
    [MemberData(nameof(Blasts))]
    public void A_gray_bomb_blasts_the_active_cells_of_its_shape(string name, char bomb, int width, int height, string cells, string holes, string expected)
    {
        var at = new int2(cells[0] - '0', cells[1] - '0');
        var center = new int2(cells[3] - '0', cells[4] - '0');
        var play = Play(Stripes(width, height, Holes(holes).Append((at.x, at.y, bomb)).ToArray()));

        var gray = (GrayBomb)play.Cell(at.x, at.y).chip!;
        var group = gray.HitGroup(center);

        Assert.True(expected == Sorted(group.Select(c => c!.position)), name + ": " + InOrder(group));
        Assert.Equal(group.Count, group.Distinct().Count());
    }

    [Fact]
    public void The_blasts_walk_their_rings_in_side_order()
    {
        var play = Play(Stripes(5, 5, (2, 2, 'q')));
        var big = (SimpleBomb)play.Cell(2, 2).chip!;
        var group = big.HitGroup(new int2(2, 2));

        // Right, top right, top, top left, left, bottom left, bottom, bottom right; then the neighbours of the right
        // neighbour, among them the centre, reached from there to its left.
        Assert.Equal("32 33 23 13 12 11 21 31", InOrder(group.Take(8)));
        Assert.Equal("42 43 22 41", InOrder(group.Skip(8).Take(4)));
    }

    // The bomb stands at the cell; holes are "xy" cells. Expected: the cells of the damage range, sorted.
    public static TheoryData<char, int, int, string, string, string> Ranges => new()
    {
        { 'b', 3, 3, "11", "", Square(0, 0, 2, 2) },
        { 'b', 3, 3, "00", "", "00 01 10 11" },
        { 'b', 3, 3, "11", "21 00", "01 02 10 11 12 20 22" },
        // The node bomb tells of the 3 x 3 square only, though its blast is larger.
        { 'n', 5, 5, "22", "", Square(1, 1, 3, 3) },
        { 'q', 5, 5, "22", "", Square(0, 0, 4, 4) },
        { 'q', 5, 5, "00", "", Square(0, 0, 2, 2) },
        { 'q', 5, 5, "22", "11", Square(0, 0, 4, 4, (x, y) => !(x == 1 && y == 1)) },
        { 'h', 7, 7, "33", "", Square(0, 0, 6, 6) },
        { 'h', 7, 7, "00", "", Square(0, 0, 3, 3) },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void A_gray_bomb_tells_the_cells_its_explosion_would_hit(char bomb, int width, int height, string cell, string holes, string expected)
    {
        var at = new int2(cell[0] - '0', cell[1] - '0');
        var play = Play(Stripes(width, height, Holes(holes).Append((at.x, at.y, bomb)).ToArray()));
        var gray = (Bomb)play.Cell(at.x, at.y).chip!;
        var board = play.Board();

        var range = gray.GetDamageRange(at);

        Assert.Equal(expected, Sorted(range));
        Assert.Equal(range.Count, range.Distinct().Count());
        Assert.Equal(board, play.Board());   // nothing was hit
        if (gray.GetType() == typeof(GrayBomb)) Assert.Equal(at, range[0]);
    }

    [Fact]
    public void A_gray_bomb_hits_its_whole_blast_with_one_context_in_one_frame_a_tenth_of_a_second_after_its_clip_starts()
    {
        var play = Play(Stripes(5, 5, (2, 2, 'b')));
        var bomb = (GrayBomb)play.Cell(2, 2).chip!;
        var neighbours = Utils.allSides.Select(side => play.Cell(2, 2)[side]!).ToList();
        var chips = neighbours.Select(c => c.chip!).ToList();
        var blasts = new List<(HitContext context, float time)>();
        Project.onHitSolution.Add(c => { if (c.reason == HitReason.BombExplosion) blasts.Add((c, play.World.Time.time)); });
        float? clipStart = null;

        bomb.DoubleClick();
        Assert.True(bomb.destroying);
        play.StepUntil(() =>
        {
            if (clipStart is null && bomb.animator!.IsPlaying("Destroying")) clipStart = play.World.Time.time;
            return blasts.Count > 0;
        });

        var (context, time) = Assert.Single(blasts);
        Assert.Equal(neighbours, context.group);
        // Every cell of the blast was hit in that frame, with that context; the bomb's own cell is not in it.
        Assert.All(chips, chip => Assert.True(chip.destroying && ReferenceEquals(chip.context, context)));
        Assert.DoesNotContain(play.Cell(2, 2), context.group);
        Assert.NotNull(clipStart);
        Assert.InRange(time - clipStart!.Value, GrayBomb.blastDelay, GrayBomb.blastDelay + 2 * PlayScript.frameTime);
        Assert.Contains(bomb, ISlotContent.gravityLockers);

        play.StepUntil(() => !bomb.IsAlive());
        Assert.Single(blasts);
        Assert.DoesNotContain(bomb, ISlotContent.gravityLockers);
    }

    [Fact]
    public void A_double_tapped_gray_bomb_empties_its_neighbours_sets_off_a_bomb_among_them_and_spends_one_move()
    {
        // Two bombs side by side: the second goes off from the first one's blast. A third, far off, stays (and
        // leaves the board a move).
        var play = Play(Stripes(7, 3, (1, 1, 'b'), (2, 1, 'b'), (6, 1, 'b')), moves: 5);
        var far = play.Cell(6, 1).chip;

        play.Rule.MakeDoubleClick(play.Cell(1, 1));
        play.StepUntilWaiting();

        // Columns 0 to 3 were blasted (chips from the intact columns may have slid down into them since); the 8
        // plain chips of columns 4 to 6 are all that is left, besides the far bomb.
        var board = play.Board();
        Assert.All(board, row => Assert.Equal("___", row[..3]));
        Assert.Equal(8, string.Concat(board).Count(char.IsUpper));
        Assert.Equal(4, play.Session.GetMovesCount());
        Assert.Same(far, Assert.Single(ILiveContent.GetAll<Bomb>()));
    }

    public static TheoryData<string, string[], int[], string, Type> BombMatches => new()
    {
        { "an L", new[] { "GRGB", "BRBG", "RGRR", "GBGB" }, new[] { 0, 1, 1, 1 }, "11", typeof(GrayBomb) },
        { "a T", new[] { "BGRGB", "GBRBG", "GRBRY", "BGRGB" }, new[] { 2, 0, 2, 1 }, "21", typeof(GrayBomb) },
        { "a square", new[] { "GBG", "RRB", "RGR" }, new[] { 1, 0, 2, 0 }, "10", typeof(NodeGrayBomb) },
    };

    [Theory]
    [MemberData(nameof(BombMatches))]
    public void A_cross_or_a_square_leaves_its_gray_bomb_in_the_cell_it_gathers_at(string shape, string[] rows, int[] swap, string cell, Type bomb)
    {
        var play = PlayScript.Start(Level(rows, moves: 5), bombs: true);

        play.Swap(swap[0], swap[1], swap[2], swap[3]);

        var made = play.Cell(cell[0] - '0', cell[1] - '0').chip;
        Assert.True(made is not null && made.GetType() == bomb, shape + ": " + made);
        Assert.True(made!.IsAlive() && !made.destroying);
        Assert.Equal(made.Name, Assert.Single(play.Placed).name);
        Assert.Equal(4, play.Session.GetMovesCount());
    }

    [Fact]
    public void A_gray_bomb_leading_a_swap_blasts_from_its_cell_and_is_removed_without_a_hit()
    {
        var play = Play(Stripes(3, 3, (1, 1, 'b')));
        var bomb = (GrayBomb)play.Cell(1, 1).chip!;
        var destroyed = new List<ISlotContent>();
        Project.onSlotContentDestroyed.Add(destroyed.Add);

        var mixing = play.Rule.StartRoutine(bomb.Mixing(play.Cell(1, 2).chip!));
        Assert.True(bomb.destroying);
        play.StepUntil(() => mixing.IsDone);

        Assert.False(bomb.IsAlive());
        Assert.Null(bomb.context);
        Assert.Same(bomb, destroyed[0]);
        play.StepUntil(() => !ILiveContent.Contains<SimpleChip>(c => c.destroying));
        Assert.Equal(new[] { "___", "___", "___" }, play.Board());
    }

    // ---- the first explosion of each bomb template ----

    /// <summary>Sets the bomb at the cell off and returns the seconds until its blast hit, and the cells that blinked meanwhile.</summary>
    static (float seconds, List<Slot> blinked) SetOff(PlayScript play, int x, int y)
    {
        var bomb = (GrayBomb)play.Cell(x, y).chip!;
        var neighbours = Slot.allActive.Values.Where(c => c.position.EightSideDistanceTo(new int2(x, y)) <= 1).ToList();
        var blinked = new HashSet<Slot>();
        bool blast = false;
        void Hear(HitContext c) => blast |= c.reason == HitReason.BombExplosion;
        Project.onHitSolution.Add(Hear);
        float start = play.World.Time.time;
        bomb.Explode();
        play.StepUntil(() =>
        {
            foreach (var cell in neighbours)
                if (cell.GetComponentInChildren<CurrentSlotHighlight>() is { spriteRenderer: { } r } && r.color.a > 0.01f) blinked.Add(cell);
            return blast;
        });
        Project.onHitSolution.Remove(Hear);
        float seconds = play.World.Time.time - start;
        play.StepUntil(() => !bomb.IsAlive());
        return (seconds, blinked.OrderBy(c => c.x).ThenBy(c => c.y).ToList());
    }

    [Fact]
    public void The_first_explosion_of_each_bomb_template_blinks_its_cells_once_and_is_remembered()
    {
        // Two bombs of the game's "GrayBomb", and one of another template of the same class.
        var play = Play(Stripes(7, 3, (1, 1, 'b'), (5, 1, 'b')), firstExplosionsShown: false,
            templates: c => c.Add(Template<GrayBomb>(otherGrayName)));
        play.Field.Add(Content.GetTemplate<GrayBomb>(otherGrayName), play.Cell(3, 1), ItemColor.Unknown, true);
        Assert.True(((Bomb)play.Cell(1, 1).chip!).IsReady());

        var first = SetOff(play, 1, 1);
        var second = SetOff(play, 5, 1);
        var otherTemplate = SetOff(play, 3, 1);

        // The first blinks every cell of the blast and its own before the blast hits, and waits for the blinks.
        Assert.Equal(Slot.allActive.Values.Where(c => c.x <= 2).OrderBy(c => c.x).ThenBy(c => c.y), first.blinked);
        Assert.True(first.seconds > 0.8f, "the first blast hit after " + first.seconds + " s");
        Assert.Equal(1, PlayerPrefs.GetInt("GrayBomb" + Bomb.tutorialKeySuffix));
        // The second of that template shows nothing and waits for nothing.
        Assert.Empty(second.blinked);
        Assert.True(second.seconds < 0.3f, "the second blast hit after " + second.seconds + " s");
        // Another template name has a first explosion of its own.
        Assert.Equal(9, otherTemplate.blinked.Count);
        Assert.True(otherTemplate.seconds > 0.8f);
        Assert.Equal(1, PlayerPrefs.GetInt(otherGrayName + Bomb.tutorialKeySuffix));
    }

    const string otherGrayName = "OtherGrayBomb";

    static SceneObject Template<T>(string name) where T : Component, new()
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<T>();
        return template;
    }

    [Theory]
    [InlineData(true, false)]    // the level-complete bonus runs
    [InlineData(false, true)]    // the template's first explosion was shown before
    public void The_first_explosion_highlight_ends_at_once_and_stores_nothing_in_the_bonus_or_once_shown(bool bonus, bool shown)
    {
        var play = Play(Stripes(3, 3, (1, 1, 'b')), firstExplosionsShown: false);
        var bomb = (GrayBomb)play.Cell(1, 1).chip!;
        if (shown) PlayerPrefs.SetInt(bomb.TutorialKey, 1);
        if (bonus) play.Rule.mode = PlayingMode.Bonus;

        var highlight = bomb.FirstTutorial(bomb.HitGroup(new int2(1, 1)));

        Assert.False(highlight.MoveNext());
        Assert.Equal(shown, PlayerPrefs.HasKey("GrayBomb" + Bomb.tutorialKeySuffix));
        Assert.DoesNotContain(Slot.allActive.Values, c => c.GetComponentInChildren<CurrentSlotHighlight>() is not null);
    }
}
