/*
 * Checks the boosters chosen from a panel, which take over the session's playing mode while they
 * act. Start builds the board and scene, Entry finds a panel button by its template name, and
 * OnClick asks the session for the booster. A multi-use booster then holds the board in Booster
 * mode until a tap or the cancel button ends it, while the single-use one tested acts without a
 * tap; both hand over to Matching. Since this runs across frames, tests step the board between an
 * action and its check. The remaining tests cover the overlay's timing, the panel's contents and
 * the phrase keys.
 */
using Qelvar.GameCore;

namespace Game.Tests.Boosters;

public sealed class SelectableBoosterTests
{
    /// <summary>A board with the booster templates and the scene parts that run them (assistant, overlay, a panel of the kind).</summary>
    static (BoosterBoard board, BoosterPanel panel) Start(BoosterPanel.Type kind = BoosterPanel.Type.MultipleUse, string[]? rows = null,
        string rule = "MatchThreeSwapRule")
    {
        // The templates are registered as the board is built, before AddToScene makes the panel
        // that lists them.
        var board = new BoosterBoard(rows, templates: SelectableBoosterTemplates.Register, rule: rule);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var panel = SelectableBoosterTemplates.AddToScene(new SceneObject("Scene"), RectTransform.Of(canvas), kind);
        // One frame lets the newly added scene parts run before a test uses them.
        board.Play.Step();
        return (board, panel);
    }

    /// <summary>
    /// Single throws when the template is not listed or is listed twice, so a wrong panel fails
    /// here and not at the click.
    /// </summary>
    static BoosterButton Entry(BoosterPanel panel, string template) =>
        panel.GetComponentsInChildren<BoosterButton>().Single(b => b.boosterTemplate!.SceneObject.Name == template);

    static string[] Listed(BoosterPanel panel) => panel.GetComponentsInChildren<BoosterButton>().Select(b => b.boosterTemplate!.SceneObject.Name).ToArray();

    [Fact]
    public void A_multi_use_booster_waits_for_a_tap_on_a_target_then_acts_and_the_board_goes_on_matching_without_a_move()
    {
        var (board, panel) = Start();
        // Start returns the board inside a tuple, so each caller has to take over its disposal.
        using var _ = board;
        Entry(panel, "GloveBooster").OnClick();
        // The choice is flagged at the click itself; the change to Booster mode is given a few
        // frames.
        Assert.True(board.Play.Session.boosterSelected);
        board.Play.Step(5);
        Assert.Equal(PlayingMode.Booster, board.Mode);
        Assert.NotNull(BoosterAssistant.main!.currentLogic);
        Assert.True(BoosterUI.main!.SceneObject.ActiveSelf);

        // Sixty idle frames show that the booster waits for its target and does not run out by
        // itself.
        board.Play.Step(60);
        Assert.Equal(PlayingMode.Booster, board.Mode);
        // Kept from before the tap, because the slot may hold another chip once the board falls.
        var chip = Slot.HasSlot(1, 1)!.chip;
        board.Tap(1, 1);
        board.Play.StepUntil(() => board.Mode != PlayingMode.Booster);
        Assert.True(!chip.IsAlive() || chip!.destroying);
        Assert.Null(board.Play.Session.mBooster);
        Assert.Equal(PlayingMode.Matching, board.Mode);
        board.Play.StepUntilWaiting();
        Assert.Equal(20, board.Play.Session.GetMovesCount());
        Assert.False(BoosterUI.main.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Cancel_leaves_the_board_as_it_was_and_goes_on_to_matching()
    {
        var (board, panel) = Start();
        using var _ = board;
        // The snapshot is compared after the board has settled, so a cancel that let matching
        // change anything would show.
        var before = board.Play.Board();
        Entry(panel, "FireworkBooster").OnClick();
        board.Play.Step(30);
        Assert.Equal(PlayingMode.Booster, board.Mode);

        BoosterUI.main!.cancel!.onClick.Invoke();
        board.Play.StepUntil(() => board.Mode != PlayingMode.Booster);
        Assert.Equal(PlayingMode.Matching, board.Play.Session.rule!.mode);
        board.Play.StepUntilWaiting();
        Assert.Equal(before, board.Play.Board());
        Assert.Equal(ControlAssistant.ControlMode.Regular, board.Play.Control!.GetMode());
    }

    [Fact]
    public void The_firework_strikes_every_chip_of_the_tapped_colour()
    {
        var (board, panel) = Start();
        using var _ = board;
        // Both lists hold the chips themselves, fixed before the strike; a query run later would
        // see whatever chips had moved into the slots.
        var blues = Slot.allActive.Values.Where(c => c.color == ItemColor.Blue).Select(c => c.chip).ToList();
        var others = Slot.allActive.Values.Where(c => c.color != ItemColor.Blue).Select(c => c.chip).ToList();
        Entry(panel, "FireworkBooster").OnClick();
        board.Play.Step(30);
        board.Tap(0, 2);   // a blue chip
        board.Play.StepUntil(() => blues.All(c => !c.IsAlive() || c!.destroying), 600);
        // Checked on the frame the last blue chip goes, since matches that follow could destroy
        // other colours too.
        Assert.All(others, c => Assert.True(c.IsAlive() && !c!.destroying));
    }

    [Fact]
    public void A_single_use_booster_acts_at_once()
    {
        var (board, panel) = Start(BoosterPanel.Type.SingleUse);
        using var _ = board;
        // Marks the end of the log so that an earlier Matching entry is not taken for this one.
        // Reading the log also catches a Matching phase that has already passed.
        int seen = board.Play.Events.Count;
        Entry(panel, "ExtraMovesBooster").OnClick();
        board.Play.StepUntil(() => board.Play.Events.Skip(seen).Contains("mode:Matching"), 120);
        Assert.Null(board.Play.Session.mBooster);
        board.Play.StepUntilWaiting();
        Assert.Equal(20, board.Play.Session.GetMovesCount());
    }

    [Theory]
    [InlineData(BoosterPanel.Type.SingleUse, "ExtraMovesBooster")]
    [InlineData(BoosterPanel.Type.MultipleUse, "GloveBooster")]
    public void Kinds_the_session_settings_forbid_are_refused(BoosterPanel.Type kind, string template)
    {
        var (board, panel) = Start(kind);
        using var _ = board;
        // Switched off after the panel is built, so the entry still exists and the refusal has to
        // come at the click.
        board.Play.Session.settings.sBoostersEnable = false;
        board.Play.Session.settings.mBoostersEnable = false;
        Entry(panel, template).OnClick();
        board.Play.Step(10);
        Assert.Null(board.Play.Session.mBooster);
        Assert.False(board.Play.Session.boosterSelected);
        Assert.Equal(PlayingMode.Wait, board.Mode);
    }

    [Fact]
    public void The_tornado_reports_gravity_while_the_board_mixes_and_matching_afterwards()
    {
        var (board, panel) = Start();
        using var _ = board;
        var modes = new List<PlayingMode>();
        Entry(panel, "TornadoBooster").OnClick();
        board.Play.Step(30);
        board.Tap(1, 1);
        // The condition also samples the reported mode at each check. It stops on the rule's own
        // mode, which must stay Booster while Gravity is reported; otherwise the loop would end
        // there and the final Matching check would fail.
        board.Play.StepUntil(() =>
        {
            modes.Add(board.Mode);
            return board.Play.Session.rule!.mode != PlayingMode.Booster;
        }, 600);
        Assert.Contains(PlayingMode.Gravity, modes);
        Assert.Equal(PlayingMode.Matching, board.Play.Session.rule!.mode);
    }

    [Fact]
    public void The_overlays_clips_take_their_real_length_at_time_scale_0()
    {
        var (board, _) = Start();
        using var __ = board;
        var ui = BoosterUI.main!;
        bool shown = false;
        // With scaled time stopped, the clip can finish only if it runs on unscaled time; the
        // limit of 200 frames ends the loop if it does not.
        Time.timeScale = 0f;
        RoutineRunner.Instance!.RunRoutine(Show(ui, () => shown = true));
        int frames = 0;
        while (!shown && frames < 200)
        {
            board.Play.Step();
            frames++;
        }
        // Restored before the asserts, because the scale is static and a failed check would
        // otherwise leave time stopped for later tests.
        Time.timeScale = 1f;
        // The clip length in frames, rounded up. The range allows for start and end frames: if 30
        // are expected, 29 to 32 pass.
        int expected = (int)MathF.Ceiling(SelectableBoosterTemplates.clipSeconds / PlayScriptFrame);
        Assert.InRange(frames, expected - 1, expected + 2);
        Assert.True(ui.SceneObject.ActiveSelf);
    }

    const float PlayScriptFrame = Play.PlayScript.frameTime;

    /// <summary>
    /// Calls done only once the nested Show routine has ended, which gives the test a flag to poll.
    /// </summary>
    static System.Collections.IEnumerator Show(BoosterUI ui, Action done)
    {
        yield return ui.Show();
        done();
    }

    [Fact]
    public void The_panel_lists_the_paint_and_the_pearl_only_under_the_tap_and_chain_rules()
    {
        var (swap, swapPanel) = Start(BoosterPanel.Type.SingleUse);
        // The order of the names counts in this comparison. The swap board is disposed at the end
        // of this block, before the second one is built.
        using (swap)
            Assert.Equal(new[] { "ExtraMovesBooster", "SurpriseBooster" }, Listed(swapPanel));
        var (tap, tapPanel) = Start(BoosterPanel.Type.SingleUse, rule: "MatchClickRule");
        using (tap)
            Assert.Equal(new[] { "ExtraMovesBooster", "PaintBooster", "PearlBooster", "SurpriseBooster" }, Listed(tapPanel));
    }

    [Fact]
    public void Every_booster_names_its_phrase_keys_and_the_tables_have_them()
    {
        var (board, _) = Start();
        using var __ = board;
        var keys = BoosterAssistant.RequriedLocalizationKeys().ToList();
        // These two keys also prove that the list is not empty; without them the loop below would
        // pass on no keys at all.
        Assert.Contains("booster/item/tornado/mixing", keys);
        Assert.Contains("booster/item/glove/1message", keys);
        foreach (var file in new[] { "English.xml", "Russian.xml" })
        {
            var table = System.Xml.Linq.XDocument.Load(Path.Combine(Assets.Root, "Languages", file));
            var present = table.Root!.Elements("phrase").Select(p => (string?)p.Attribute("key")).ToHashSet();
            Assert.All(keys, k => Assert.Contains(k, present));
        }
    }
}
