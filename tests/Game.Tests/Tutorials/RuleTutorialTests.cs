/*
 * Plays small boards headless and checks when the swap rule's CheckTutorial shows a hint, what the
 * hint points at and how it ends. Most tests build their level with Board, which empties the
 * rule's own hint list, then put in hints with Add and call CheckTutorial by hand. The tests that
 * start PlayScript without that clearing run the rule's own list, and there a hint may already be
 * showing when Start returns. The link between showings is PlayerPrefs: a hint stores its key when
 * it shows, and a stored key keeps it from showing again.
 */
using Game.Tests.Play;
using Qelvar.GameCore;
using static Game.Tests.Play.PlayFixtures;

namespace Game.Tests.Tutorials;

/// <summary>The swap rule's one-time hints about a chip beside another.</summary>
public class RuleTutorialTests
{
    /// <summary>A board whose swap rule holds only the hints a test adds (the stand-in bombs share one kind).</summary>
    static PlayScript Board(params string[] rows)
    {
        return PlayScript.Start(Level(rows), templates: TutorialTemplates.Register, setup: WithoutShippedHints);
    }

    /// <summary>
    /// Passed as the setup callback, so the list is emptied while Start is still at work and no
    /// hint of the rule's own can show first. The cast makes a level under another rule fail here.
    /// </summary>
    static void WithoutShippedHints(SessionInfo session) => ((MatchThreeSwapRule)session.rule!)._tutorials.Clear();

    /// <summary>
    /// Attaches the hint to the rule's own scene object and appends it to the list, so the order of
    /// the Add calls is the order in which hints are tried. The text key is derived from the key:
    /// "bombHint" gives "bombHint_text". A null second asks for no particular neighbour, and
    /// _secondSlot then stays null.
    /// </summary>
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
        // Rows are given from the top down, so the last string is y = 0 and the b at index 1 of
        // "RbGR" is the GrayBomb at Cell(1, 0).
        var play = Board("GBGB", "RbGR");
        var hint = Add<BombMatchThreeTutorial>(play, "bombHint", "GrayBomb");

        Assert.True(play.Rule.CheckTutorial());
        Assert.True(play.Session.Tutorial);
        Assert.Same(play.Cell(1, 0), hint._firstSlot);
        Assert.Null(hint._secondSlot);
        // The key is stored when the hint shows, not when it is tapped, so a hint left open counts
        // as seen.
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
        // The tap hands the board back in Gravity mode, so it has to settle into a wait before the
        // last check. By then no hint is open, and the refusal comes from the stored key.
        Assert.Equal(PlayingMode.Gravity, play.Mode);
        play.StepUntilWaiting();
        Assert.False(play.Rule.CheckTutorial());   // shown once
    }

    [Fact]
    public void A_hint_whose_key_is_stored_never_shows_and_a_board_without_the_pair_shows_nothing()
    {
        var play = Board("GBGB", "RbGR");
        // The GrayBomb at (1, 0) would fit this hint, so the stored 1 is what holds it back.
        PlayerPrefs.SetInt("seen", 1);
        Add<BombMatchThreeTutorial>(play, "seen", "GrayBomb");
        // The board has a GrayBomb but no rainbow ball, so the pair cannot be found.
        var pair = Add<BombMatchThreeTutorial>(play, "pair", "GrayBomb", TestTemplates.rainbowName);
        Assert.False(play.Rule.CheckTutorial());
        Assert.False(play.Session.Tutorial);
        // A hint that finds no place leaves its key unwritten and can still show on a later board.
        Assert.False(PlayerPrefs.HasKey("pair"));
        Assert.Null(pair._firstSlot);
    }

    [Fact]
    public void Of_two_ready_hints_only_the_first_in_the_list_shows_and_a_vertical_pair_gets_the_arrow_from_the_top()
    {
        // The b at index 1 of both rows makes a vertical pair, (1, 0) below (1, 1). The second
        // hint would fit (1, 0) as well, so its _shown staying false proves that one check stops
        // at the first ready hint.
        var play = Board("GbGB", "RbGR");
        var first = Add<BombMatchThreeTutorial>(play, "first", "GrayBomb", "GrayBomb");
        var second = Add<BombMatchThreeTutorial>(play, "second", "GrayBomb");
        Assert.True(play.Rule.CheckTutorial());
        Assert.True(first._shown);
        Assert.False(second._shown);
        Assert.Same(play.Cell(1, 0), first._firstSlot);
        Assert.Same(play.Cell(1, 1), first._secondSlot);
        // For the vertical pair the arrow starts at the upper cell plus _arrowVDelta, while a lone
        // chip gets its own position minus _arrowHDelta.
        Assert.Equal(play.Cell(1, 1).Transform.Position + first._arrow!._arrowVDelta, first._arrow.from);
    }

    [Fact]
    public void No_hint_once_every_goal_is_complete_or_without_the_tutorial_templates()
    {
        var done = Board("GBGB", "RbGR");
        Add<BombMatchThreeTutorial>(done, "goalsDone", "GrayBomb");
        // ToList makes a separate copy, needed because Clear empties the session's own list.
        var goals = done.Session.goals.ToList();
        done.Session.goals.Clear();   // a session with no goal left unfinished
        Assert.False(done.Rule.CheckTutorial());
        done.Session.goals.AddRange(goals);
        // With the goals back the same hint shows, so the refusal above came from the goals and
        // did not use the hint up.
        Assert.True(done.Rule.CheckTutorial());

        var bare = PlayScript.Start(Level(new[] { "GBGB", "RbGR" }), setup: WithoutShippedHints);
        Add<BombMatchThreeTutorial>(bare, "bare", "GrayBomb");
        Assert.False(bare.Rule.CheckTutorial());
        Assert.False(bare.Session.Tutorial);
    }

    /// <summary>
    /// Both the bubble and its click handler must be active, so a hidden bubble, or one that takes
    /// no tap, gives null.
    /// </summary>
    static SpeechBubble? ShownBubble(PlayScript play) =>
        play.World.FindObjectsOfType<SpeechBubble>().FirstOrDefault(b => b.SceneObject.ActiveInHierarchy && b.clickHandler!.SceneObject.ActiveSelf);

    [Fact]
    public void The_shipped_rule_points_at_a_rainbow_ball_then_at_two_line_bombs_each_once()
    {
        // Without a setup callback the rule keeps its own hints. In the rows, w is the rainbow
        // ball at (2, 1), and x and v are the line bombs at (1, 0) and (2, 0).
        var play = PlayScript.Start(Level(new[] { "GBwB", "RxvR" }), bombs: true, templates: TutorialTemplates.Register);

        // The first wait shows the first hint of the list that is ready: the rainbow ball, the arrow at it.
        Assert.True(play.Session.Tutorial);
        Assert.Equal("tutorial_rainbow", ShownBubble(play)!._simple!._label!.text);
        Assert.Equal(1, PlayerPrefs.GetInt("rainbowTutorial", 0));
        var arrow = Assert.Single(play.World.FindObjectsOfType<DialogueArrow>());
        Assert.Equal(play.Cell(2, 1).Transform.Position - arrow._arrowHDelta, arrow.from);

        // Its tap lets the board settle; the next wait shows the line bombs' hint, the hand dragging one onto the other.
        ShownBubble(play)!.clickHandler!.onClick.Invoke();
        play.StepUntil(() => ShownBubble(play) is not null);
        Assert.Equal("tutorial_lines", ShownBubble(play)!._simple!._label!.text);
        var hand = play.World.FindObjectOfType<DialogueHelper>()!;
        Assert.Equal(new[] { new int2(1, 0), new int2(2, 0) }, hand.slots);
        Assert.Equal(SortingLayers.IdOf(SlotHighlight.aboveLayer), play.Cell(2, 0).chip!.GetComponentsInChildren<SpriteRenderer>().First().sortingLayerID);

        ShownBubble(play)!.clickHandler!.onClick.Invoke();
        // The mode alone could already be Wait with the hint still open, so both conditions are
        // needed. The ten further frames give a third hint time to appear if one were ready.
        play.StepUntil(() => play.Mode == PlayingMode.Wait && !play.Session.Tutorial);
        play.Step(10);
        Assert.Null(ShownBubble(play));
        Assert.False(play.Session.Tutorial);
        Assert.False(hand.SceneObject.ActiveSelf);
    }

    /// <summary>A board whose chip at (1, 0) is a red switch chip, open or closed.</summary>
    static string WithSwitch(bool open) => System.Text.RegularExpressions.Regex.Replace(Level(new[] { "GBGB", "RGBR" }),
        "<slot position=\"\\(1, 0\\)\">.*?</c>",
        "<slot position=\"(1, 0)\"><c name=\"SwitchChip\" type=\"0\"><p name=\"color\" value=\"0\" coord=\"(0, 0)\" color=\"0\" />"
        + $"<p name=\"open\" value=\"{(open ? 1 : 0)}\" coord=\"(0, 0)\" color=\"100\" /></c>");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_switch_chip_hint_shows_only_for_an_open_switch_chip(bool open)
    {
        var play = PlayScript.Start(WithSwitch(open), bombs: true, templates: TutorialTemplates.Register);
        // Regex.Replace returns its input unchanged when the pattern finds nothing, and the cell
        // would then hold the plain G chip of "RGBR". The type check catches that.
        var chip = Assert.IsType<SwitchChip>(play.Cell(1, 0).chip);
        Assert.Equal(open, chip.IsOpen);
        var hint = play.Rule._tutorials.OfType<SwitchChipMatchThreeTutorial>().Single();

        // A closed switch chip must leave the key unstored too, or the hint would be lost for a
        // later open one.
        Assert.Equal(open, play.Session.Tutorial);
        Assert.Equal(open, PlayerPrefs.HasKey("switchTutorial"));
        if (!open)
        {
            Assert.Null(hint._firstSlot);
            return;
        }
        Assert.Same(play.Cell(1, 0), hint._firstSlot);
        Assert.Equal("tutorial_switch", ShownBubble(play)!._simple!._label!.text);
        Assert.Equal(play.Cell(1, 0).Transform.Position - hint._arrow!._arrowHDelta, hint._arrow.from);
    }

    [Fact]
    public void A_gummy_bear_on_a_lit_cell_stays_under_the_dimming_while_the_chip_there_is_lit()
    {
        var play = Board("GBGB", "RbGR");
        // The kind is the simple chip, so the first fitting cell is (0, 0), the R where the bear
        // is placed next.
        var hint = Add<BombMatchThreeTutorial>(play, "bearHint", ChipTemplates.simpleChip);
        var cell = play.Cell(0, 0);
        var bear = new SceneObject("Bear");
        var picture = bear.CreateChild("Icon").AddComponent<SpriteRenderer>();
        int layer = SortingLayers.IdOf("Chips");
        picture.sortingLayerID = layer;
        picture.sortingOrder = 7;
        var modifier = bear.AddComponent<GummyBear>();
        // The bear hangs under the cell's transform, so a highlight that lifted whatever is drawn
        // under the cell would take the bear along with the chip.
        bear.Transform.SetParent(cell.Transform, false);
        cell.AttachContent(modifier);

        Assert.True(play.Rule.CheckTutorial());
        Assert.Same(cell, hint._firstSlot);
        var chip = cell.chip!.GetComponentsInChildren<SpriteRenderer>().First();
        Assert.Equal(SortingLayers.IdOf(SlotHighlight.aboveLayer), chip.sortingLayerID);
        Assert.Equal(layer, picture.sortingLayerID);
        Assert.Equal(7, picture.sortingOrder);

        // Ending the hint must bring the chip down from the upper layer without writing to the
        // bear's layer or order.
        hint._bubble!.clickHandler!.onClick.Invoke();
        Assert.Equal(layer, picture.sortingLayerID);
        Assert.Equal(7, picture.sortingOrder);
        Assert.NotEqual(SortingLayers.IdOf(SlotHighlight.aboveLayer), chip.sortingLayerID);
    }
}
