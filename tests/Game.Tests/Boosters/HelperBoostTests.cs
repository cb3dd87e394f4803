/*
 * Checks the helpers that put bombs on the board at the start of a level, and the assistant that
 * queues them. A helper's Generate looks for plain chip cells outside the booster-free list,
 * places its bombs and then spends one unit of its own resource. HelpersAssistant accepts helpers
 * through SetHelper and runs them in GenerateHelpers, which holds the list back until the field
 * exists and empties it afterwards. Tests therefore fill the resource first, then set or generate,
 * and last count bombs and units.
 */
using Qelvar.GameCore;

namespace Game.Tests.Boosters;

public sealed class HelperBoostTests
{
    /// <summary>
    /// The line helper may put either orientation, so tests count both names together.
    /// </summary>
    static readonly string[] LineBombs = [BombTemplates.verticalGrayBomb, BombTemplates.horizontalGrayBomb];

    static int Placed(BoosterBoard board, params string[] names) => names.Sum(n => board.CellsOf(n).Count);

    public static TheoryData<string, string[], int> Kinds => new()
    {
        // helper, bombs it puts (any of a group counts), how many
        { nameof(GrayBombHelperBoost), [BombTemplates.grayBomb], 1 },
        { nameof(MulticolorHelperBoost), [BombTemplates.rainbowBall], 1 },
        { nameof(LineHelperBoost), LineBombs, 1 },
        { nameof(BomdAndLineHelperBoost), [BombTemplates.grayBomb, .. LineBombs], 2 },
        { nameof(NodeGrayBombAndRainbowBallHelperBoost), [BombTemplates.nodeGrayBomb, BombTemplates.rainbowBall], 2 },
    };

    /// <summary>
    /// Builds a fresh helper from the name in Kinds; a name without its own arm becomes the node
    /// gray bomb and rainbow ball pair.
    /// </summary>
    static HelperBoost Make(string kind) => kind switch
    {
        nameof(GrayBombHelperBoost) => new GrayBombHelperBoost(),
        nameof(MulticolorHelperBoost) => new MulticolorHelperBoost(),
        nameof(LineHelperBoost) => new LineHelperBoost(),
        nameof(BomdAndLineHelperBoost) => new BomdAndLineHelperBoost(),
        _ => new NodeGrayBombAndRainbowBallHelperBoost(),
    };

    /// <summary>
    /// Twelve cells, less the four of the bottom row and the block at (1, 1), leave seven eligible
    /// ones.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_puts_its_bombs_on_plain_chip_cells_outside_the_booster_free_cells_then_spends_one_unit(string kind, string[] bombs, int count)
    {
        using var board = new BoosterBoard(["BGBG", "GkGB", "RRGR"], except: "(0, 0);(1, 0);(2, 0);(3, 0)");
        var helper = Make(kind);
        board.Set(helper.ResourceName, 2);

        helper.Generate();

        var cells = bombs.SelectMany(board.CellsOf).ToList();
        Assert.Equal(count, cells.Count);
        // The excluded cells are exactly the row y = 0, so a bomb with y above 0 is outside the
        // list.
        Assert.All(cells, c => Assert.True(c.y > 0, $"a helper bomb on the booster-free cell {c}"));
        // One unit pays for the whole helper: the count goes from 2 to 1 even for the kinds that
        // put two bombs.
        Assert.Equal(1, board.Count(helper.ResourceName).Value);
    }

    [Fact]
    public void Without_an_eligible_cell_nothing_is_placed_or_spent_and_a_second_bomb_without_a_cell_spends_nothing()
    {
        // The list names all twelve cells of the default board, four columns by three rows, so no
        // cell is eligible.
        using (var board = new BoosterBoard(except: "(0, 0);(1, 0);(2, 0);(3, 0);(0, 1);(1, 1);(2, 1);(3, 1);(0, 2);(1, 2);(2, 2);(3, 2)"))
        {
            var helper = new GrayBombHelperBoost();
            board.Set(helper.ResourceName, 1);
            helper.Generate();
            Assert.Equal(0, Placed(board, BombTemplates.grayBomb));
            Assert.Equal(1, board.Count(helper.ResourceName).Value);
        }
        // One plain chip: the node gray bomb takes it, the rainbow ball finds none, nothing is spent.
        using (var board = new BoosterBoard(["kkkk", "kGkv", "kkkk"]))
        {
            var helper = new NodeGrayBombAndRainbowBallHelperBoost();
            board.Set(helper.ResourceName, 1);
            // Found before Generate, since the bomb takes the place of the only simple chip.
            var plain = Assert.Single(board.CellsOf(ChipTemplates.simpleChip));
            helper.Generate();
            // The first bomb stays on the board although the second fails; only the spending is
            // skipped.
            Assert.Equal(new[] { plain }, board.CellsOf(BombTemplates.nodeGrayBomb));
            Assert.Empty(board.CellsOf(BombTemplates.rainbowBall));
            Assert.Equal(1, board.Count(helper.ResourceName).Value);
        }
    }

    [Fact]
    public void An_unlimited_helper_places_without_spending_and_a_helper_at_0_places_nothing()
    {
        using var board = new BoosterBoard();
        var unlimited = new MulticolorHelperBoost();
        // Its count is never set and stays 0, so being unlimited is enough on its own to let the
        // helper place a bomb.
        board.MakeUnlimited(unlimited.ResourceName);
        var empty = new GrayBombHelperBoost();

        unlimited.Generate();
        empty.Generate();

        Assert.Equal(1, Placed(board, BombTemplates.rainbowBall));
        Assert.Equal(0, Placed(board, BombTemplates.grayBomb));
        Assert.Equal(0, board.Count(unlimited.ResourceName).Value);
    }

    [Fact]
    public void The_assistant_refuses_a_helper_twice_or_at_0_places_the_list_once_the_field_exists_and_empties_it()
    {
        using var board = new BoosterBoard();
        var assistant = new HelpersAssistant();
        var gray = new GrayBombHelperBoost();
        var line = new LineHelperBoost();
        board.Set(gray.ResourceName, 2);

        // The first call queues the helper, the second is refused as a duplicate although two
        // units are in stock.
        Assert.True(assistant.SetHelper(gray));
        Assert.False(assistant.SetHelper(gray));
        Assert.False(assistant.SetHelper(line));   // none left, not unlimited
        assistant.GenerateHelpers();

        Assert.Equal(1, Placed(board, BombTemplates.grayBomb));
        Assert.Equal(1, board.Count(gray.ResourceName).Value);
        Assert.Empty(assistant.Helpers);
        // A level started without the start popup (a quest's) gets nothing again.
        assistant.GenerateHelpers();
        // One unit is still left here, so it is the emptied list, not a lack of stock, that stops
        // a second bomb.
        Assert.Equal(1, Placed(board, BombTemplates.grayBomb));
        Assert.Equal(1, board.Count(gray.ResourceName).Value);
    }

    [Fact]
    public void Helpers_set_before_the_field_exists_wait_for_it()
    {
        // The setup callback runs while the BoosterBoard constructor is still at work, when the
        // variable board is not yet assigned. The early callback hands out the reference before
        // that, so setup can reach the resource.
        var assistant = new HelpersAssistant();
        BoosterBoard? early = null;
        using var board = new BoosterBoard(setup: _ =>
        {
            var gray = new GrayBombHelperBoost();
            early!.Set(gray.ResourceName, 1);
            Assert.True(assistant.SetHelper(gray));
            assistant.GenerateHelpers();
            // Generating without a field must neither place the helper nor drop it from the list.
            Assert.Single(assistant.Helpers);
        }, early: b => early = b);

        // The test makes no further call: the waiting helper is placed by the time the constructor
        // returns.
        Assert.Equal(1, Placed(board, BombTemplates.grayBomb));
        Assert.Empty(assistant.Helpers);
        Assert.Equal(0, board.Count("grayBombHelperBoost").Value);
    }

    [Fact]
    public void A_helper_whose_resource_is_missing_says_so_once_and_puts_nothing()
    {
        using var board = new BoosterBoard();
        using var log = new Support.LogCapture();
        var broken = new BrokenHelper();
        broken.Generate();
        broken.Generate();
        Assert.Equal(0, Placed(board, BombTemplates.grayBomb));
        Assert.Single(log.Errors, e => e.Contains("noSuchHelper") && e.Contains(nameof(BrokenHelper)));
    }

    /// <summary>
    /// Its bomb is a real template, so the missing resource is the only thing that can stop it.
    /// </summary>
    sealed class BrokenHelper : HelperBoost
    {
        public BrokenHelper() : base("noSuchHelper") { }
        protected override IEnumerable<string> Bombs() => [BombTemplates.grayBomb];
    }
}
