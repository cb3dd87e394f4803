using System.Security.Cryptography;
using System.Xml.Linq;
using Qelvar.GameCore;
using static Game.Tests.Board.LevelFixtures;
using Game.Tests.Support;

namespace Game.Tests.Board;

public class ShippedLevelTests
{
    // The code under test reads the running world (its random sequence, its tables, its log listeners).
    public ShippedLevelTests() => GameRun.NewWorld();

    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "Levels");

    static Match3LevelsList Shipped() => Match3LevelsList.Load(Folder);

    [Fact]
    public void Every_shipped_level_reads_and_passes_the_checker()
    {
        var loader = new LevelsLoader(Shipped());
        Assert.True(loader.LevelCount >= 10, "only " + loader.LevelCount + " levels");
        Assert.Empty(LevelChecker.CheckAll(loader));
    }

    [Fact]
    public void The_shipped_set_covers_the_board_kinds_the_game_needs()
    {
        var loader = new LevelsLoader(Shipped());
        var designs = Enumerable.Range(1, loader.LevelCount).Select(loader.GetCurrentLevelDesign).ToList();

        Assert.Equal((5, 5), (designs[0].width, designs[0].height));
        Assert.Contains(designs, d => d.width == 9 && d.height == 9 && d.slots.Count < 81);
        Assert.True(designs.Select(d => d.colorCount).Distinct().Count() >= 3);
        Assert.Contains(designs, d => d.goals.Any(g => g.goalTemplate == "ColorCollectionGoal"));
        Assert.Contains(designs, d => d.goals.Any(g => g.goalTemplate == "StarsGoal"));
        // Every gray bomb shape, the firework, the line bombs, the coloured line chips and the rainbow balls start on some board.
        foreach (var bomb in new[] { "GrayBomb", "NodeGrayBomb", "BigGrayBomb", "HugeGrayBomb", "FireworkBomb", "HorizontalGrayBomb",
                     "VerticalGrayBomb", "HorizontalLineChip", "VerticalLineChip", "RainbowBall", "ColoredRainbowBall" })
            Assert.Contains(designs, d => d.slots.Any(s => s.chip?.name == bomb));
        // A flood level and a timed one; every level-complete bonus; levels with the bomb meter and without it.
        Assert.Contains(designs, d => d.goals.Any(g => g.goalTemplate == "FloodGoal") && d.slots.Any(s => s.chip?.name == "LifeBuoy"));
        Assert.Contains(designs, d => d.goals.Any(g => g.goalTemplate == "TimerGoal") && d.goals.Count > 1);
        Assert.Equal(new[] { "AirstrikeBonus", "AutoPlayBonus", "BombsBonus" }, designs.Select(d => d.bonus).Distinct().Order());
        var meter = HudTemplates.MeterSettings();
        Assert.Contains(designs, d => meter.ExceptLevels.Contains(d.number));
        Assert.Contains(designs, d => !meter.ExceptLevels.Contains(d.number));
        Assert.Contains(designs, d => d.number == MatchThreeHud.meterOpenLevel && !meter.ExceptLevels.Contains(d.number));
        // Every blocker stands on some board, a level asks to clear ice and one to clear dirt.
        foreach (var blocker in BlockTemplates.blockNames.Where(b => b != BlockTemplates.emptyBlock))
            Assert.Contains(designs, d => d.slots.Any(s => s.HasContent(blocker)));
        Assert.Contains(designs, d => d.goals.Any(g => g.goalTemplate == "IceGoal"));
        Assert.Contains(designs, d => d.goals.Any(g => g.goalTemplate == "DirtGoal"));
        // Teleports, water, an open belt and a closed loop, and adaptive generation with both combo lists.
        Assert.Contains(designs, d => d.slots.Any(Teleport.IsTagVisible));
        Assert.Contains(designs, d => d.slots.Any(Water.IsTagVisible));
        Assert.Contains(designs, d => d.extensions.Any(e => e.extensionTemplate == ConveyorExtension.templateName && e["zonesCount"].Int >= 2
            && e.slotParameters.Any(r => r[ConveyorExtension.styleKey].Int != 0)));
        Assert.Contains(designs, d => d.UseAdaptivity && d.width == 9 && d.height == 9
            && d.AdaptivityCombosQueue.Count > 0 && d.AdaptivityCombosComplexityQueue.Count > 0);
        // Gummy bears under dirt with their goal, a pinata and a shell, rockets.
        Assert.Contains(designs, d => d.goals.Any(g => g.goalTemplate == MultiCellTemplates.gummyBearGoal)
            && d.extensions.Any(e => e.extensionTemplate == MultiCellTemplates.gummyBearExtension));
        foreach (var big in new[] { MultiCellTemplates.bigPinata, MultiCellTemplates.shell })
            Assert.Contains(designs, d => d.bigObjects.Any(b => b.content?.name == big));
        Assert.Contains(designs, d => d.slots.Any(s => s.chip?.name == MultiCellTemplates.rocketChip));
        // Tap levels, one with a mix pair side by side; chain levels, one with locks and pearls.
        var tap = designs.Where(d => d.type == "MatchClickRule").ToList();
        var chain = designs.Where(d => d.type == "MatchChainRule").ToList();
        Assert.True(tap.Count >= 2 && chain.Count >= 2);
        Assert.Contains(tap, d => d.slots.Any(s => s.chip is { } chip && LevelChecker.mixChips.Contains(chip.name)
            && d.slots.Any(n => n.chip is { } other && LevelChecker.IsMix(chip.name, other.name)
                && Math.Abs(n.position.x - s.position.x) + Math.Abs(n.position.y - s.position.y) == 1)));
        Assert.Contains(chain, d => d.slots.Any(s => s.block?.name == "LockBlock") && d.slots.Any(s => s.chip?.name == "Pearl"));
        foreach (var design in designs)
        {
            // The automatic moves of the auto-play bonus are swaps: the tap and chain levels end with another bonus.
            Assert.True(design.type == "MatchThreeSwapRule" || design.bonus is "AirstrikeBonus" or "BombsBonus",
                "level " + design.number + ": " + design.type + " with " + design.bonus);
            // Plain chips and coloured special chips of a fixed colour, and colourless bombs and pearls; a cell without a
            // chip holds a block, lies under a big block, or a belt puts its empty block there.
            var underBig = design.bigObjects.SelectMany(b => BigObjectHelper.DefaultShape().Select(o => b.position + o)).ToHashSet();
            var beltBlocks = design.extensions.Where(e => e.extensionTemplate == ConveyorExtension.templateName)
                .SelectMany(e => e.slotParameters).Where(r => r.parameters.Any(p => p.name == ConveyorExtension.styleKey && p.Int != 0))
                .Select(r => r.coord).ToHashSet();
            Assert.All(design.slots, s => Assert.True(
                s.chip is null ? s.block is not null || underBig.Contains(s.position) || beltBlocks.Contains(s.position)
                : LevelChecker.colourlessChips.Contains(s.chip.name) || s.chip.name == "Pearl"
                    ? !s.chip.HasParameter("color") : ItemColorUtils.IsPhysicalColor(s.chip["color"].ItemColor),
                "level " + design.number + " at " + s.position));
            // Every column of cells has a generator or a teleport's exit on top of it, so the board refills.
            var exits = design.slots.SelectMany(s => s.content).Where(c => c.name == Teleport.templateName)
                .Select(c => c[Teleport.targetParameter].Coordinate).ToHashSet();
            foreach (var slot in design.slots)
                if (!design.slots.Any(s => s.position == slot.position + new int2(0, 1)))
                    Assert.True(slot.HasContent("Generator") || exits.Contains(slot.position),
                        "level " + design.number + " has no generator at " + slot.position);
            foreach (var goal in design.goals.Where(g => g.goalTemplate == "ColorCollectionGoal"))
                Assert.All(goal.parameters, p => Assert.True((int)p.ItemColor < design.colorCount && p.Int > 0));
        }
    }

    [Fact]
    public void Shipped_files_are_in_the_writer_form_and_reading_writes_nothing()
    {
        string before = FolderHash();
        foreach (var level in Shipped().Levels)
        {
            var file = XElement.Parse(level.text);
            Assert.True(XNode.DeepEquals(file, LevelDesign.Deserialize(file).Serialize("level")), level.name);
        }
        LevelChecker.CheckAll(new LevelsLoader(Shipped()));
        Assert.Equal(before, FolderHash());
    }

    static string FolderHash()
    {
        var all = Directory.GetFiles(Folder).Order(StringComparer.Ordinal)
            .Select(f => Path.GetFileName(f) + File.GetLastWriteTimeUtc(f).Ticks + Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));
        return string.Join("|", all);
    }

    public static TheoryData<string, string> BadBoards => new()
    {
        // A ready line of three blues in the bottom row.
        { BoardLevel(4, "RGRG", "GRGR", "RGRG", "BBBY"), "a ready match through (0, 0)" },
        // A ready 2x2 square of yellows.
        { BoardLevel(4, "RGRG", "GRGR", "RGYY", "GRYY"), "a ready match through (2, 0)" },
        // No ready match, and no swap of two different neighbours completes a line or a square.
        { BoardLevel(3, "GBRR", "GBBG", "RRGG", "BRBR"), "no swap makes a match" },
        { BoardLevel(2, "RGRG", "GRGR", "RGRG", "GRGY"), "the plain chip at (3, 0) is Yellow, not one of the level's 2 colours" },
        { Level("<parameters /><goals><goal type=\"StarsGoal\" /></goals><extensions /><slots><slot position=\"(0, 0)\"><c name=\"SimpleChip\" type=\"0\" /></slot></slots>"),
            "the plain chip at (0, 0) has no colour" },
        { Level(), "the level has no goal" },
        // A bomb on the board is a move, but a ready line beside it still fails the board.
        { BoardLevel(4, "RGRG", "GRGR", "RGbG", "BBBY"), "a ready match through (0, 0)" },
        { BoardLevel(4, "RGRG", "GRGR", "BGRG"), "the board is (4, 3), below the least size of 4 cells a side" },
        // A coloured line chip takes its colour from the file, like a plain chip.
        { BoardLevel(2, "RGRG", "GRGR", "RGRG", "BRGR").Replace("<slot position=\"(0, 0)\"><c name=\"SimpleChip\"", "<slot position=\"(0, 0)\"><c name=\"VerticalLineChip\""),
            "the VerticalLineChip at (0, 0) is Blue, not one of the level's 2 colours" },
        { BoardLevel(2, "RGRG", "GRGR", "RGRG", "xRGR").Replace("HorizontalGrayBomb", "HorizontalLineChip"),
            "the HorizontalLineChip at (0, 0) has no colour" },
    };

    [Theory]
    [MemberData(nameof(BadBoards))]
    public void The_checker_rejects_a_level_that_cannot_start(string text, string problem)
    {
        Assert.Contains(problem, LevelChecker.Check(Read(text)));
    }

    [Theory]
    // Swapping (0, 0) with (0, 1) lines up three blues in the bottom row.
    [InlineData("RGRG", "GRGR", "BGRG", "GBBR")]
    // No swap of two chips makes a match, but tapping the bomb twice is a move.
    [InlineData("GBRR", "GBbB", "RRGG", "BRBR")]
    [InlineData("GBRR", "GBfB", "RRGG", "BRBR")]
    // Three blues with a bomb among them are no ready line.
    [InlineData("RGRG", "BBbB", "RGRG", "GRGR")]
    // No swap of two plain chips makes a match, but a rainbow ball beside a chip is a mix.
    [InlineData("GBRR", "GwBG", "RRGG", "BRBR")]
    [InlineData("RGRG", "BBwB", "RGRG", "GRGR")]
    public void The_checker_accepts_a_board_with_a_move(params string[] rows)
    {
        Assert.Empty(LevelChecker.Check(Read(BoardLevel(4, rows))));
    }

    // The tap and chain rules prove a level by their own move test. Expected: the checker's problem, "" for none.
    public static TheoryData<string, string, string[], string> RuleBoards => new()
    {
        { "a ready line is no fault under the tap rule", "MatchClickRule", new[] { "RGRG", "GRGR", "RGRG", "BBBY" }, "" },
        { "a bomb alone is a tap", "MatchClickRule", new[] { "RGRG", "GRGR", "RGbG", "GRGR" }, "" },
        { "no pair and no bomb", "MatchClickRule", new[] { "RGRG", "GRGR", "RGRG", "GRGR" }, "no tap clears a group or sets off a bomb" },
        { "a pearl matches every colour", "MatchChainRule", new[] { "RGRG", "GRGR", "RGuG", "GRGR" }, "" },
        { "a bomb is no chain", "MatchChainRule", new[] { "RGRG", "GRGR", "RGbG", "GRGR" }, "no chain of two can be drawn" },
        { "a pair of the chain rule", "MatchChainRule", new[] { "RGRG", "GRGR", "RGRG", "GRGG" }, "" },
    };

    [Theory]
    [MemberData(nameof(RuleBoards))]
    public void The_checker_proves_tap_and_chain_levels_by_their_own_moves(string what, string rule, string[] rows, string problem)
    {
        var problems = LevelChecker.Check(Read(BoardLevel(4, rows).Replace("type=\"MatchThreeSwapRule\"", $"type=\"{rule}\"")));

        Assert.True(problem == "" ? problems.Count == 0 : problems.Contains(problem), what + ": " + string.Join("; ", problems));
    }

    [Fact]
    public void A_chain_runs_through_a_lock_on_its_chip()
    {
        // The only pair has one chip under a lock: the chain rule reads the lock's chip.
        var text = BoardLevel(4, "RGRG", "GRGR", "RGBG", "BYRR")
            .Replace("<slot position=\"(3, 0)\"><c name=\"SimpleChip\" type=\"0\"><p name=\"color\" value=\"0\" coord=\"(0, 0)\" color=\"0\" /></c>",
                "<slot position=\"(3, 0)\"><c name=\"SimpleChip\" type=\"0\"><p name=\"color\" value=\"0\" coord=\"(0, 0)\" color=\"0\" /></c>" +
                "<c name=\"LockBlock\" type=\"1\"><p name=\"layer\" value=\"2\" coord=\"(0, 0)\" color=\"0\" /></c>");
        Assert.Contains("LockBlock", text);

        Assert.Empty(LevelChecker.Check(Read(text.Replace("type=\"MatchThreeSwapRule\"", "type=\"MatchChainRule\""))));
    }

    static string Ice(int layer) => Blockers.Blockers.Record("Ice", layer);

    // Blockers on the rows of a 4-colour board: (x, y, record). Expected: the checker's problem, or "" for none.
    public static TheoryData<string, (int, int, string)[], string> BlockerBoards => new()
    {
        // A frozen chip lines up: three blues with ice on the middle one are a ready line.
        { "RGRG GRGR RGRG BBBY", new[] { (1, 0, Ice(1)) }, "a ready match through (0, 0)" },
        // A chip under a sandwich or frost does not.
        { "RGRG GRGR RGRG BBBY", new[] { (1, 0, Blockers.Blockers.Record("Sandwich", 1)) }, "" },
        { "RGRG GRGR RGRG BBBY", new[] { (1, 0, Blockers.Blockers.Record("Frost", null)) }, "" },
        // The one move swaps (0, 3) with (1, 3) and lines up the top row's reds, through the frozen (2, 3)...
        { "RBRR GBBG RRGG BRBR", new[] { (2, 3, Ice(2)) }, "" },
        // ...but a frozen chip can't be swapped, nor a bomb under a block tapped.
        { "RBRR GBBG RRGG BRBR", new[] { (0, 3, Ice(2)) }, "no swap makes a match" },
        { "GBRR GBbB RRGG BRBR", new[] { (2, 2, Ice(1)) }, "no swap makes a match" },
        { "GBRR GBbB RRGG BRBR", new[] { (2, 2, Blockers.Blockers.Record("Glass", 1, type: 2)) }, "" },
        // An empty block's cell holds nothing: its chip needs no colour.
        { "RGRG GRGR BGRG GBB?", new[] { (3, 0, Blockers.Blockers.Record("EmptyBlock", null)) }, "" },
        { "RGRG GRGR BGRG GBBR", new[] { (1, 1, Ice(5)) }, "the Ice at (1, 1): the \"layer\" 5 is above its 3 layers" },
        { "RGRG GRGR BGRG GBBR", new[] { (1, 1, Blockers.Blockers.Record("Glass", null, type: 2)) }, "the Glass at (1, 1): no \"layer\" given" },
        { "RGRG GRGR BGRG GBBR", new[] { (1, 1, Blockers.Blockers.Record("Stone", 0)) }, "the Stone at (1, 1): the \"layer\" 0 is below 1" },
        { "RGRG GRGR BGRG GBBR", new[] { (1, 1, Blockers.Blockers.Record("Sandwich", 7)) }, "" },
    };

    [Theory]
    [MemberData(nameof(BlockerBoards))]
    public void The_checker_knows_the_blockers(string rows, (int, int, string)[] blockers, string problem)
    {
        // '?' is a plain chip without a colour.
        var text = Blockers.Blockers.Insert(BoardLevel(4, rows.Replace('?', 'R').Split(' ')), blockers);
        if (rows.Contains('?'))
            text = text.Replace("<slot position=\"(3, 0)\"><c name=\"SimpleChip\" type=\"0\"><p name=\"color\" value=\"0\" coord=\"(0, 0)\" color=\"0\" /></c>",
                "<slot position=\"(3, 0)\"><c name=\"SimpleChip\" type=\"0\" />");
        var problems = LevelChecker.Check(Read(text));
        if (problem == "") Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(problem));
    }

    static string Pinata(int x, int y) => MultiCell.MultiCell.Big("BigPinata", x, y);

    static readonly int2 ThreeByTwo = new(3, 2), TwoByThree = new(2, 3);

    // A 4-colour board (its one move swaps (0, 3) with (1, 3)), its big objects and its extension. Expected: the
    // checker's problem, or "" for none.
    public static TheoryData<string, string, string, string> MultiCellBoards => new()
    {
        { "RBRR GBBG RRGG BRBR", Pinata(2, 0), "", "" },
        // A chip under a big block neither lines up nor moves.
        { "RBRR GBBG RRGG BRBR", Pinata(0, 2), "", "no swap makes a match" },
        { "RBRR GBBG RRGG BRBR", Pinata(3, 0), "", "the BigPinata at (3, 0) needs the cell (4, 0), which the board lacks" },
        { "RBRR GBBG RRGG BRBR", Pinata(2, 0) + MultiCell.MultiCell.Big("Shell", 1, 1), "", "the Shell at (1, 1) overlaps another big block at (2, 1)" },
        { "RBRR GBBG RRGG BRBR", "", MultiCell.MultiCell.Bears(1, MultiCell.MultiCell.Rect(0, 0, 0, 2, 3), (0, TwoByThree, 1)), "" },
        { "RBRR GBBG RRGG BRBR", "", MultiCell.MultiCell.Bears(1, MultiCell.MultiCell.Rect(0, 0, 0, 2, 3), (0, ThreeByTwo, 1)), "the gummy-bear zone 0 can't hold its bears" },
        { "RBRR GBBG RRGG BRBR", "", MultiCell.MultiCell.Bears(2, MultiCell.MultiCell.Rect(0, 0, 0, 2, 3), (0, TwoByThree, 1)), "the gummy-bear zone 1 has no cell" },
        { "RBRR GBBG RRGG BRBR", "", MultiCell.MultiCell.Bears(1, MultiCell.MultiCell.Rect(0, 0, 0, 2, 3)), "the gummy-bear zone 0 asks for no bear" },
    };

    [Theory]
    [MemberData(nameof(MultiCellBoards))]
    public void The_checker_knows_big_blocks_and_bear_zones(string rows, string bigObjects, string extension, string problem)
    {
        var text = MultiCell.MultiCell.With(BoardLevel(4, rows.Split(' ')), extension, bigObjects);
        var problems = LevelChecker.Check(Read(text));
        if (problem == "") Assert.Empty(problems);
        else Assert.Contains(problem, problems);
    }

    [Fact]
    public void A_rocket_lines_up_with_its_colour_and_mixes_with_the_special_chips()
    {
        const string plain = "<slot position=\"(1, 0)\"><c name=\"SimpleChip\"";
        var text = BoardLevel(4, "RGRG", "GRGR", "RGRG", "BBBY").Replace(plain, "<slot position=\"(1, 0)\"><c name=\"RocketChip\"");
        Assert.Contains("a ready match through (0, 0)", LevelChecker.Check(Read(text)));
        foreach (var other in new[] { "RocketChip", "GrayBomb", "VerticalLineChip", "FireworkBomb", "RainbowBall" })
            Assert.True(LevelChecker.IsMix("RocketChip", other), other);
        Assert.False(LevelChecker.IsMix("RocketChip", "SimpleChip"));
    }
}

public class GoalChipCheckerTests
{
    // A chip record put in place of the plain chip at (1, 1) of a 4-colour board with a move; the checker's problem, or "".
    [Theory]
    [InlineData("<c name=\"ButterflyChip\" type=\"0\"><p name=\"layer\" value=\"0\" coord=\"(0, 0)\" color=\"100\" /></c>", "the ButterflyChip at (1, 1): the \"layer\" 0 is below 1")]
    [InlineData("<c name=\"MistChip\" type=\"0\"><p name=\"layer\" value=\"4\" coord=\"(0, 0)\" color=\"100\" /></c>", "the MistChip at (1, 1): the \"layer\" 4 is above its 3 layers")]
    [InlineData("<c name=\"ShellChip\" type=\"0\" />", "the ShellChip at (1, 1): no \"layer\" given")]
    [InlineData("<c name=\"Dynamite\" type=\"0\"><p name=\"color\" value=\"0\" coord=\"(0, 0)\" color=\"1\" /></c>", "the Dynamite at (1, 1): no \"layer\" given")]
    [InlineData("<c name=\"Dynamite\" type=\"0\"><p name=\"color\" value=\"0\" coord=\"(0, 0)\" color=\"5\" /><p name=\"layer\" value=\"9\" coord=\"(0, 0)\" color=\"100\" /></c>", "is Orange, not one of the level's 4 colours")]
    [InlineData("<c name=\"AddMovesChip\" type=\"0\"><p name=\"moves\" value=\"12\" coord=\"(0, 0)\" color=\"100\" /></c>", "the AddMovesChip at (1, 1): the \"moves\" 12 is above its 9 pictures")]
    [InlineData("<c name=\"AddMovesChip\" type=\"0\"><p name=\"moves\" value=\"4\" coord=\"(0, 0)\" color=\"100\" /></c>", "")]
    [InlineData("<c name=\"LavaChip\" type=\"0\"><p name=\"layer\" value=\"2\" coord=\"(0, 0)\" color=\"100\" /></c>", "")]
    public void The_checker_knows_the_goal_chips_and_hazards(string record, string problem)
    {
        var text = LevelFixtures.BoardLevel(4, "RGRG", "GRGR", "BGRG", "GBBR");
        const string at = "<slot position=\"(1, 1)\">";
        int start = text.IndexOf(at, StringComparison.Ordinal) + at.Length;
        int end = text.IndexOf("</slot>", start, StringComparison.Ordinal);
        text = text[..start] + record + text[end..];
        var problems = LevelChecker.Check(LevelFixtures.Read(text));
        if (problem == "") Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(problem));
    }
}
