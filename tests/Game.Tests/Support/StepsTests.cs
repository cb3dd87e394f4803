/*
 * Drives a real board past a three-frame cap to check that the resulting assertion failure carries
 * both the condition's text and the board picture.
 */
using Game.Tests.Board;
using Qelvar.GameCore;
using Xunit.Sdk;

namespace Game.Tests.Support;

public class StepsTests
{
    [Fact]
    public void A_step_helper_that_gives_up_names_the_condition_and_shows_the_board()
    {
        var script = BoardScript.Start(BoardScript.Level(new[] { "R_", "GB" }));
        var chip = BoardScript.Cell(0, 1).chip!;
        var failure = Assert.ThrowsAny<XunitException>(() => script.StepUntil(() => chip.Transform.LocalPosition.X > 5f, maxFrames: 3));
        // The quoted text repeats the lambda passed above character for character, so the two must
        // change together.
        Assert.Contains("`() => chip.Transform.LocalPosition.X > 5f` not reached within 3 frames", failure.Message);
        Assert.Contains("R_\nGB", failure.Message);
    }
}
