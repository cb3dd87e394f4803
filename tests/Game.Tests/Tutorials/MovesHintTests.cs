using Game.Tests.Play;
using Qelvar.GameCore;
using static Game.Tests.Play.PlayFixtures;

namespace Game.Tests.Tutorials;

/// <summary>The bubble that tells the player five moves are left.</summary>
public class MovesHintTests
{
    static PlayScript Board(int moves) => PlayScript.Start(Level(new[] { "GBGB", "RRGR" }, moves: moves), templates: TutorialTemplates.Register);

    [Fact]
    public void A_move_spent_while_the_board_waits_that_leaves_five_says_so_once_and_a_tap_ends_it()
    {
        var play = Board(6);
        Assert.True(play.Session._movesTutorial);
        play.Session.BurnMove();

        var bubble = play.Session.MovesBubble;
        Assert.NotNull(bubble);
        Assert.True(play.Session.Tutorial);
        Assert.True(bubble!.SceneObject.ActiveInHierarchy);
        Assert.Equal("tutorial_lastmoves", bubble._simple!._label!.text);
        Assert.Equal(SpeechBubble.PanelY(50f), bubble._simple.Y, 3);
        Assert.Equal(650f * 0.7f, bubble._simple.Width, 3);
        Assert.Equal(1, PlayerPrefs.GetInt(SessionInfo.movesTutorialKey, 0));
        Assert.False(play.Session._movesTutorial);
        // The container the hint borrowed is no extension of the level: a snapshot taken now leaves it out (written
        // without the level's info, it would make the snapshot unreadable).
        Assert.NotNull(Dialogue.Live());
        Assert.DoesNotContain("<" + TutorialTemplates.dialogueName, play.Session.ToXml());

        bubble.clickHandler!.onClick.Invoke();
        Assert.False(play.Session.Tutorial);
        Assert.Null(play.Session.MovesBubble);
        play.Step(2);
        Assert.False(bubble.IsAlive());

        play.Session.AddMoves(1);
        play.Session.BurnMove();   // five left again: not a second time in this session
        Assert.Null(play.Session.MovesBubble);
        Assert.Equal(1, PlayerPrefs.GetInt(SessionInfo.movesTutorialKey, 0));
    }

    [Fact]
    public void No_hint_for_a_move_spent_while_the_board_moves_at_other_counts_or_after_three_sessions()
    {
        var moving = Board(6);
        moving.Rule.SetMode(PlayingMode.Matching);
        moving.Session.BurnMove();
        Assert.Null(moving.Session.MovesBubble);
        Assert.True(moving.Session._movesTutorial);

        var early = Board(7);
        early.Session.BurnMove();
        Assert.Null(early.Session.MovesBubble);

        // The counter of sessions that showed it: below three a new session may show it, at three none does.
        PlayerPrefs.SetInt(SessionInfo.movesTutorialKey, SessionInfo.movesTutorialShows - 1);
        Assert.True(new SessionInfo(early.Session.design)._movesTutorial);
        PlayerPrefs.SetInt(SessionInfo.movesTutorialKey, SessionInfo.movesTutorialShows);
        Assert.False(new SessionInfo(early.Session.design)._movesTutorial);
    }
}
