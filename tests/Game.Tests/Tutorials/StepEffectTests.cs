/*
 * Short XML scripts are run on a live play session, and the state each step leaves behind is
 * checked. ScriptRunnerTests.Play starts a script, StepUntil advances frames until a step has
 * taken effect, and Live or Finish reaches or ends the running script. Most scripts close with a
 * delay step, which keeps the script alive so the effect can be seen before the end-of-script
 * cleanup. The character test reads the static TutorialWidgets tables, the others read the session
 * and the cells.
 */
using Game.Tests.Play;
using Qelvar.GameCore;
using static Game.Tests.Tutorials.ScriptRunnerTests;

namespace Game.Tests.Tutorials;

/// <summary>What the steps leave behind: characters in their corners, the session's switches, bombs put on cells.</summary>
public class StepEffectTests
{
    /// <summary>
    /// Gives null both when there is no table of shown characters and when the corner has no entry,
    /// so a wait can poll it before the script has set anything up.
    /// </summary>
    static Character? ShownAt(PlayScript play, ActionCharacter.Corner corner) => TutorialWidgets.Current?.GetValueOrDefault(corner);

    [Fact]
    public void A_second_character_in_a_corner_takes_the_place_of_the_first_and_a_hide_step_clears_the_corner()
    {
        // Both characters name corner 0, which is Left. The half-second delay separates the
        // friend's entry from the hide step, and the long last delay means the script ends through
        // Kill below, not by running out.
        var play = ScriptRunnerTests.Play("<s>"
            + $"<ActionCharacter prefab=\"{TutorialTemplates.heroName}\" corner=\"0\" pose=\"Talk\" />"
            + $"<ActionCharacter prefab=\"{TutorialTemplates.friendName}\" corner=\"0\" pose=\"Point\" />"
            + "<ActionDelay>0.5</ActionDelay>"
            + "<ActionCharacter corner=\"0\" type=\"1\" />"
            + "<ActionDelay>100</ActionDelay></s>");
        play.StepUntil(() => ShownAt(play, ActionCharacter.Corner.Left) is { Name: TutorialTemplates.heroName });
        var hero = ShownAt(play, ActionCharacter.Corner.Left)!;
        Assert.True(hero.SceneObject.ActiveSelf);
        // Both were made hidden at the script's start, each in the corner its step names.
        var friend = TutorialWidgets.Characters![ActionCharacter.Corner.Left][TutorialTemplates.friendName];
        Assert.False(friend.SceneObject.ActiveSelf);

        // Waiting for IsPlaying to drop as well lets the entry animation end before the pose is
        // read.
        play.StepUntil(() => ShownAt(play, ActionCharacter.Corner.Left) == friend && !friend.IsPlaying);
        Assert.False(hero.SceneObject.ActiveSelf);   // it played its "Hide" first
        Assert.Equal("Point", friend.currentPose!.Name);
        Assert.Equal(new[] { "Point" }, friend.poses.Where(p => p.SceneObject.ActiveSelf).Select(p => p.Name));

        play.StepUntil(() => ShownAt(play, ActionCharacter.Corner.Left) is null);
        Assert.False(friend.SceneObject.ActiveSelf);
        Live(play)!.Kill();
        play.Step(2);
        Assert.False(hero.IsAlive());
        Assert.False(friend.IsAlive());
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void Settings_switch_the_hints_and_boosters_off_and_with_rollback_back_on_at_the_end(string rollback, bool onAfter)
    {
        var play = ScriptRunnerTests.Play($"<s><ActionSettings hints=\"0\" mBooster=\"0\" sBooster=\"0\" rollback=\"{rollback}\" /><ActionDelay>0.5</ActionDelay></s>");
        // The switches must be read while the script still runs, because rollback restores them at
        // its end.
        play.StepUntil(() => Live(play) is { running: true } && !play.Session.settings.showHints);
        Assert.False(play.Session.settings.mBoostersEnable);
        Assert.False(play.Session.settings.sBoostersEnable);

        Finish(play);
        Assert.Equal(onAfter, play.Session.settings.showHints);
        Assert.Equal(onAfter, play.Session.settings.mBoostersEnable);
        Assert.Equal(onAfter, play.Session.settings.sBoostersEnable);
    }

    static ItemColor Colour(PlayScript play, int x) => ((IColored)play.Cell(x, 0).chip!).color;

    [Fact]
    public void Add_bomb_fills_the_cells_on_the_board_in_order_a_beat_apart_keeping_each_chip_colour()
    {
        // (9, 9) lies off this board and comes first in the list, so the test also shows that a
        // skipped cell does not stop the ones after it.
        var play = ScriptRunnerTests.Play("<s><ActionAddBomb prefab=\"HorizontalLineChip\" slots=\"(9, 9);(2, 0);(3, 0)\" /><ActionDelay>100</ActionDelay></s>",
            bombs: true);
        var colours = (Colour(play, 2), Colour(play, 3));
        play.StepUntil(() => play.Cell(2, 0).chip?.Name == "HorizontalLineChip");
        Assert.Equal("SimpleChip", play.Cell(3, 0).chip!.Name);   // 0.2 s later, not in the same frame
        int frames = play.StepUntil(() => play.Cell(3, 0).chip?.Name == "HorizontalLineChip");
        // At 60 frames a second 0.2 s is 12 frames, and the range leaves two frames either way.
        Assert.InRange(frames, 10, 14);
        Assert.Equal(colours, (Colour(play, 2), Colour(play, 3)));

        // An unknown prefab still parses into a step, one with a null template that its details
        // show as N/A.
        var unknown = (ActionAddBomb)ActionInfo.Parse(System.Xml.Linq.XElement.Parse("<ActionAddBomb prefab=\"NoSuchBomb\" slots=\"(1, 0)\" />"))!;
        Assert.Null(unknown.template);
        Assert.Equal("N/A x1", unknown.GetDetails());
        // The count is that of the slots as written, so it includes the off-board (9, 9).
        Assert.Equal("HorizontalLineChip x3", ((ActionAddBomb)Live(play)!.actions![0]).GetDetails());
    }
}
