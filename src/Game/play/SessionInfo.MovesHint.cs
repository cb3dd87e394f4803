namespace Qelvar.GameCore;

// The last-moves hint: when a move spent while the board waits leaves exactly five, a bubble lifts the goals panel
// and says so, once per session and in at most three sessions of the player's life.
public sealed partial class SessionInfo
{
    /// <summary>The preference that counts the sessions which showed the last-moves hint.</summary>
    public const string movesTutorialKey = "movesTutorial";

    /// <summary>In how many sessions the hint shows at most.</summary>
    public const int movesTutorialShows = 3;

    /// <summary>The moves left at which the hint shows.</summary>
    public const int movesTutorialAt = 5;

    /// <summary>The last-moves hint may still show in this session.</summary>
    public bool _movesTutorial;

    /// <summary>The hint's bubble while it shows.</summary>
    SpeechBubble? _bubble;

    /// <summary>The hint's bubble while it shows, or none.</summary>
    public SpeechBubble? MovesBubble => _bubble.IsAlive() ? _bubble : null;

    void AllowMovesTutorial() => _movesTutorial = PlayerPrefs.GetInt(movesTutorialKey, 0) < movesTutorialShows;

    void CheckMovesTutorial()
    {
        if (_movesTutorial && design.movesCount == movesTutorialAt && rule.IsAlive() && rule!.GetMode() == PlayingMode.Wait)
            MakeMoveTutorial();
    }

    /// <summary>
    /// Counts the showing, then says "tutorial_lastmoves" in a bubble of the tutorial container (one is spawned when
    /// the scene has none) with the goals panel singled out; a tap on the bubble ends it. The container's UI root is
    /// shown with it: a bubble under a hidden root could never be tapped, and the session would stay in its hint.
    /// </summary>
    public void MakeMoveTutorial()
    {
        PlayerPrefs.SetInt(movesTutorialKey, PlayerPrefs.GetInt(movesTutorialKey, 0) + 1);
        PlayerPrefs.Save();
        _movesTutorial = false;
        var dialogue = Dialogue.Shared();
        var bubble = TutorialWidgets.MakeBubble(dialogue);
        if (dialogue is null || bubble is null) return;
        Tutorial = true;
        if (dialogue.uiRoot.IsAlive()) dialogue.uiRoot!.SetActive(true);
        _bubble = bubble;
        bubble.Click += BubbleClick;
        bubble.Say(TutorialSteps.Text("tutorial_lastmoves"), 50f, ActionSay.HighLightType.Targets, 0.7f, true);
    }

    void BubbleClick()
    {
        var bubble = _bubble;
        _bubble = null;
        Tutorial = false;
        if (!bubble.IsAlive()) return;
        bubble!.Click -= BubbleClick;
        bubble.ForceHide();
        bubble.Kill();
    }
}
