/*
 * Plays small levels whose collection goal targets a blocker and follows the goal's Left as the
 * blockers go. Goal writes the goal's level text, LevelWith joins it to the board and the blocker
 * records, and Start gives a session that waits for the first move.
 */
using Game.Tests.Play;
using Qelvar.GameCore;
using static Game.Tests.Blockers.Blockers;

namespace Game.Tests.Blockers;

public class BlockerGoalTests
{
    static string Goal(string blocker, string parameter, int value) =>
        $"<goal type=\"{BlockTemplates.GoalOf(blocker)}\"><param name=\"{parameter}\" value=\"{value}\" coord=\"(0, 0)\" color=\"100\" /></goal>";

    [Fact]
    public void A_level_that_asks_to_clear_all_ice_is_won_when_the_last_ice_goes()
    {
        var play = Start(LevelWith(new[] { "YPYP", "BGBG", "RRGR" }, Goal(BlockTemplates.ice, CollectionGoal.targetToDestroy_parameter, 1), true,
            (0, 2, Record(BlockTemplates.ice, 1)), (3, 1, Record(BlockTemplates.ice, 2))));
        var goal = (CollectionGoal)play.Session.goals.Single();
        // Left is 2 for the two cells with ice: it follows neither the parameter's value of 1 nor
        // the three layers in all.
        Assert.Equal(2, goal.Left);

        Hit(play, 0, 2, HitReason.BombExplosion);
        Settle(play);
        Assert.Equal(1, goal.Left);
        Hit(play, 3, 1, HitReason.BombExplosion);
        Assert.Equal(1, goal.Left);   // a layer is not the ice
        Hit(play, 3, 1, HitReason.BombExplosion);
        Settle(play);
        Assert.Equal(0, goal.Left);
        Assert.True(goal.IsComplete());

        // The target check after the next move wins the level.
        play.Swap(2, 0, 3, 0);
        // The swap turns the bottom row RRGR into RRRG, a match that completes a move.
        play.StepUntil(() => play.Events.Contains("onLevelComplete"));
    }

    [Fact]
    public void A_count_of_dirt_is_collected_as_the_tiles_go()
    {
        var play = Start(LevelWith(new[] { "YPYP", "BGBG", "RRGR" }, Goal(BlockTemplates.dirt, CollectionGoal.targetCount_parameter, 2), true,
            (0, 0, Record(BlockTemplates.dirt, 1, type: 2)), (1, 0, Record(BlockTemplates.dirt, 2, type: 2)), (3, 2, Record(BlockTemplates.dirt, 1, type: 2))));
        // Three cells hold dirt but the goal asks for 2, so Left starts from the parameter here.
        var goal = (CollectionGoal)play.Session.goals.Single();
        Assert.Equal(2, goal.Left);
        play.Swap(2, 0, 3, 0);   // the bottom row's reds go from (0, 0), (1, 0) and (2, 0)
        // Only (0, 0) loses its dirt. The one at (1, 0) goes from layer 2 to 1 and does not count
        // yet, and (3, 2) lies outside the match.
        Assert.Equal(1, goal.Left);
        Assert.Equal(1, In<Dirt>(play, 1, 0)!.Layer);
    }
}
