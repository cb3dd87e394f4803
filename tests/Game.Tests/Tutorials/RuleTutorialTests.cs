using Game.Tests.Play;
using Qelvar.GameCore;
using static Game.Tests.Play.PlayFixtures;

namespace Game.Tests.Tutorials;

/// <summary>The swap rule's one-time hints about a chip beside another.</summary>
public class RuleTutorialTests
{
    static PlayScript Board(params string[] rows) =>
        PlayScript.Start(Level(rows), templates: TutorialTemplates.Register);

    static BombMatchThreeTutorial Add<T>(PlayScript play, string key, string first, string? second = null,
        BombMatchThreeTutorial.TutorialType type = BombMatchThreeTutorial.TutorialType.Arrow) where T : BombMatchThreeTutorial, new()
    {
        var tutorial = play.Rule.SceneObject.AddComponent<T>();
        tutorial._tutorialPrefKey = key;
        tutorial._tutorialLocalizationKey = key + "_text";
        tutorial._firstContent = Content.GetTemplate<IChip>(first);
        tutorial._secondContent = second is null ? null : Content.GetTemplate<IChip>(second);
        tutorial._tutorialType = type;
        play.Rule._tutorials.Add(tutorial);
        return tutorial;
    }

    [Fact]
    public void A_bomb_beside_a_chip_is_pointed_at_once_and_a_tap_on_the_bubble_ends_it()
    {
        var play = Board("GBGB", "RbGR");
        var hint = Add<BombMatchThreeTutorial>(play, "bombHint", "GrayBomb");

        Assert.True(play.Rule.CheckTutorial());
        Assert.True(play.Session.Tutorial);
        Assert.Same(play.Cell(1, 0), hint._firstSlot);
        Assert.Null(hint._secondSlot);
        Assert.Equal(1, PlayerPrefs.GetInt("bombHint", 0));
        Assert.True(Dialogue.Live()!._overlay!.ActiveSelf);
        Assert.True(hint._highlightSlots!.IsShown());
        Assert.Equal(play.Cell(1, 0).Transform.Position - hint._arrow!._arrowHDelta, hint._arrow.from);   // Left at the chip
        Assert.Equal("bombHint_text", hint._bubble!._simple!._label!.text);
        Assert.False(play.Rule.CheckTutorial());   // no second hint while one shows

        hint._bubble.clickHandler!.onClick.Invoke();
        Assert.False(play.Session.Tutorial);
        Assert.False(hint._highlightSlots.IsShown());
        Assert.False(Dialogue.Live()!._overlay!.ActiveSelf);
        Assert.Equal(PlayingMode.Gravity, play.Mode);
        play.StepUntilWaiting();
        Assert.False(play.Rule.CheckTutorial());   // shown once
    }

    [Fact]
    public void A_hint_whose_key_is_stored_never_shows_and_a_board_without_the_pair_shows_nothing()
    {
        var play = Board("GBGB", "RbGR");
        PlayerPrefs.SetInt("seen", 1);
        Add<BombMatchThreeTutorial>(play, "seen", "GrayBomb");
        var pair = Add<BombMatchThreeTutorial>(play, "pair", "GrayBomb", TestTemplates.rainbowName);
        Assert.False(play.Rule.CheckTutorial());
        Assert.False(play.Session.Tutorial);
        Assert.False(PlayerPrefs.HasKey("pair"));
        Assert.Null(pair._firstSlot);
    }

    [Fact]
    public void Of_two_ready_hints_only_the_first_in_the_list_shows_and_a_vertical_pair_gets_the_arrow_from_the_top()
    {
        var play = Board("GbGB", "RbGR");
        var first = Add<BombMatchThreeTutorial>(play, "first", "GrayBomb", "GrayBomb");
        var second = Add<BombMatchThreeTutorial>(play, "second", "GrayBomb");
        Assert.True(play.Rule.CheckTutorial());
        Assert.True(first._shown);
        Assert.False(second._shown);
        Assert.Same(play.Cell(1, 0), first._firstSlot);
        Assert.Same(play.Cell(1, 1), first._secondSlot);
        Assert.Equal(play.Cell(1, 1).Transform.Position + first._arrow!._arrowVDelta, first._arrow.from);
    }

    [Fact]
    public void No_hint_once_every_goal_is_complete_or_without_the_tutorial_templates()
    {
        var done = Board("GBGB", "RbGR");
        Add<BombMatchThreeTutorial>(done, "goalsDone", "GrayBomb");
        var goals = done.Session.goals.ToList();
        done.Session.goals.Clear();   // a session with no goal left unfinished
        Assert.False(done.Rule.CheckTutorial());
        done.Session.goals.AddRange(goals);
        Assert.True(done.Rule.CheckTutorial());

        var bare = PlayScript.Start(Level(new[] { "GBGB", "RbGR" }));
        Add<BombMatchThreeTutorial>(bare, "bare", "GrayBomb");
        Assert.False(bare.Rule.CheckTutorial());
        Assert.False(bare.Session.Tutorial);
    }
}
