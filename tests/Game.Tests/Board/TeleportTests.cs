using System.Xml.Linq;
using Qelvar.GameCore;
using static Game.Tests.Board.BoardScript;

namespace Game.Tests.Board;

public class TeleportTests
{
    /// <summary>A teleport record sending its cell's contents to the cell at (x, y).</summary>
    public static string TeleportTo(int x, int y) =>
        $"<c name=\"Teleport\" type=\"2\"><p name=\"target\" value=\"0\" coord=\"({x}, {y})\" color=\"100\" /></c>";

    // Two columns joined by a teleport: the bottom left cell (0, 0) sends to the top right cell (2, 1).
    static BoardScript Joined(string[] rows, string? extra = null) =>
        Start(Level(rows, new Dictionary<(int, int), string> { [(0, 0)] = (extra ?? "") + TeleportTo(2, 1) }));

    /// <summary>A teleport hands over in its own update, which the settled test doesn't see: a frame or two first.</summary>
    static void Settle(BoardScript script)
    {
        script.Step(2);
        script.StepUntilSettled();
    }

    [Theory]
    // The chip jumps to the free target and falls on from there.
    [InlineData("free", new[] { "_._", "R._" }, new[] { "_._", "_.R" })]
    // A target holding a chip keeps the teleport's chip where it is.
    [InlineData("busy", new[] { "_.G", "R.B" }, new[] { "_.G", "R.B" })]
    // Ice over the chip: the frozen chip is never handed over.
    [InlineData("ice", new[] { "_._", "R._" }, new[] { "_._", "k._" })]
    // A block alone goes over like a chip, and falls on; so does an empty block.
    [InlineData("block", new[] { "_._", "_._" }, new[] { "_._", "_.k" })]
    [InlineData("empty", new[] { "_._", "_._" }, new[] { "_._", "_.k" })]
    public void A_teleport_hands_its_contents_to_a_free_target(string name, string[] rows, string[] expected)
    {
        string? extra = name switch
        {
            "ice" => C("Ice", 1),
            "block" => C("TestBlock", 1),
            "empty" => C("EmptyBlock", 1),
            _ => null,
        };
        var script = Joined(rows, extra);
        Settle(script);
        Assert.Equal(expected, Picture(3, 2));
    }

    [Fact]
    public void A_busy_target_takes_the_contents_in_the_first_gravity_frame_after_it_is_emptied()
    {
        var script = Joined(new[] { "_.G", "R.B" });
        Settle(script);
        var red = Cell(0, 0).chip!;

        Generation.GenerationScript.Empty(Cell(2, 0));
        Settle(script);

        Assert.Equal(new[] { "_.R", "_.G" }, Picture(3, 2));
        Assert.Same(red, Cell(2, 1).chip);
        Assert.Same(Cell(2, 1), red.slot);
    }

    [Fact]
    public void A_cell_that_handed_its_lone_block_over_takes_a_new_block_and_hands_that_over_too()
    {
        var script = Joined(new[] { "_._", "_._" }, C("TestBlock", 1));
        Settle(script);
        var teleportCell = Cell(0, 0);
        Assert.Empty(teleportCell.GetBlocksList());

        var second = Content.Emit<IBlock>("TestBlock")!;
        second.Setup(teleportCell);
        Assert.Same(second, teleportCell.block);
        Settle(script);

        Assert.Equal(new[] { "_.k", "_.k" }, Picture(3, 2));
        Assert.Same(Cell(2, 1), second.slot);
        Assert.Same(Cell(2, 1).Transform, second.Transform.Parent);
    }

    [Theory]
    [InlineData("wait")]
    [InlineData("locked")]
    public void Outside_the_gravity_phase_or_with_its_cell_locked_a_teleport_moves_nothing(string how)
    {
        var script = Joined(new[] { "_._", "R._" });
        if (how == "wait") script.SetMode(PlayingMode.Wait);
        else Cell(0, 0).gravity = false;
        script.Step(30);
        Assert.Equal(new[] { "_._", "R._" }, Picture(3, 2));

        if (how == "wait") script.SetMode(PlayingMode.Gravity);
        else Cell(0, 0).gravity = true;
        Settle(script);
        Assert.Equal(new[] { "_._", "_.R" }, Picture(3, 2));
    }

    [Fact]
    public void The_cell_knows_its_teleport_which_has_no_fall_direction_and_whose_target_is_never_blocked()
    {
        var script = Joined(new[] { "_._", "R._" });
        var cell = Cell(0, 0);
        var teleport = cell.Teleport!;
        Assert.Same(Cell(2, 1), teleport.target);
        Assert.Empty(cell.falling);
        // The exit mark stands on the target.
        Assert.Same(Cell(2, 1).Transform, teleport.exit!.Transform.Parent);

        var physic = (RealisticChipPhysic)script.Session.chipPhysic!;
        script.SetMode(PlayingMode.Gravity);
        // The top left cell, fed by nothing, is blocked; the teleport's target, fed by nothing but the teleport, is not.
        Assert.Contains(new int2(0, 1), physic.BlockedPositions);
        Assert.DoesNotContain(new int2(2, 1), physic.BlockedPositions);
        Assert.Contains(new int2(2, 1), physic.TeleportTargets);

        // Detaching clears the shortcut, as for the generator.
        cell.DetachContent(teleport);
        Assert.Null(cell.Teleport);
    }

    [Fact]
    public void A_teleport_whose_target_is_no_cell_leaves_its_cell_without_fall_directions()
    {
        var script = Start(Level(new[] { "_._", "R._" }, new Dictionary<(int, int), string> { [(0, 0)] = TeleportTo(1, 1) }));
        var cell = Cell(0, 0);
        Assert.Null(cell.Teleport);
        Assert.Empty(ILiveContent.GetAll<Teleport>());
        Assert.Empty(cell.falling);
        script.Step(30);
        Assert.Equal(new[] { "_._", "R._" }, Picture(3, 2));
    }

    [Fact]
    public void The_snapshot_keeps_the_target_and_a_record_without_one_is_refused()
    {
        Joined(new[] { "_._", "R._" });
        var element = new XElement("Teleport");
        Cell(0, 0).Teleport!.Serialize(element);
        Assert.Equal("(2, 1)", element.Attribute("target")?.Value);

        var template = Content.GetTemplate<Teleport>(Teleport.templateName)!;
        var record = new SlotContent(Teleport.templateName, SlotContent.Type.Modifier);
        template.Deserialize(element, record);
        Assert.Equal(new int2(2, 1), record["target"].Coordinate);

        Assert.Throws<FormatException>(() => template.Deserialize(new XElement("Teleport"), record));
    }

    [Fact]
    public void The_cell_tags_tell_teleport_and_water_records()
    {
        var cell = new SlotSettings(0, 0);
        Assert.False(Teleport.IsTagVisible(cell));
        cell.content.Add(new SlotContent(Teleport.templateName, SlotContent.Type.Modifier));
        Assert.True(Teleport.IsTagVisible(cell));
        Assert.False(Water.IsTagVisible(cell));
        cell.content.Add(new SlotContent(Water.templateName, SlotContent.Type.Modifier));
        Assert.True(Water.IsTagVisible(cell));
    }
}
