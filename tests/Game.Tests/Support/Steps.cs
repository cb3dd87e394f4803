using Game.Tests.Board;
using Qelvar.GameCore;

namespace Game.Tests.Support;

/// <summary>Stepping a world until a condition holds, failing with the condition's text and the board as it was.</summary>
static class Steps
{
    /// <summary>Steps frames until the condition holds; fails naming it (and what else is given) when it does not within the cap.</summary>
    public static int Until(World world, Func<bool> condition, int maxFrames, float frameTime, string? what, string? state = null)
    {
        int start = world.Time.frameCount;
        if (!world.RunUntil(condition, maxFrames, frameTime))
            Assert.Fail($"`{what}` not reached within {maxFrames} frames{(state is null ? "" : "; " + state)}\n{Board()}");
        return world.Time.frameCount - start;
    }

    /// <summary>The current world's board, top row first (see <see cref="BoardScript.Picture"/>), or a note that it has none.</summary>
    public static string Board()
    {
        if (Slot.all.Count == 0) return "(no board)";
        int width = Slot.all.Keys.Max(p => p.x) + 1, height = Slot.all.Keys.Max(p => p.y) + 1;
        return string.Join("\n", BoardScript.Picture(width, height));
    }
}
