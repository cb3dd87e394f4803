/*
 * Plays levels whose tutorial script is written in the test and checks how the script runner
 * treats the board, the session and its own steps. WithScript puts the script into the level text,
 * Play starts that level unsettled with the tutorial templates registered, and Finish steps until
 * the container is gone and the board waits. Recorder steps, added to the script's list by
 * Recorded, write each call they get into one shared log, so the order of calls across steps can
 * be compared as a whole.
 */
using System.Collections;
using System.Security;
using Game.Tests.Play;
using Game.Tests.Support;
using Qelvar.GameCore;
using static Game.Tests.Play.PlayFixtures;

namespace Game.Tests.Tutorials;

/// <summary>Levels with a tutorial script played headless under the swap rule.</summary>
public class ScriptRunnerTests
{
    /// <summary>
    /// Swapping (2, 0) with (3, 0) turns the bottom row RRGR into RRRG, three reds in a row, so the
    /// tests have a valid move at hand.
    /// </summary>
    static readonly string[] board = { "GBGB", "RRGR" };

    /// <summary>A level of the board whose tutorial extension carries the script.</summary>
    public static string WithScript(string script, string[]? rows = null, int moves = 20, string rule = "MatchThreeSwapRule") =>
        Level(rows ?? board, moves: moves).Replace("<extensions />",
            "<extensions><exten type=\"Dialogue\"><level name=\"actions\" value=\"0\" coord=\"(0, 0)\" color=\"0\">"
            + SecurityElement.Escape(script) + "</level></exten></extensions>").Replace("type=\"MatchThreeSwapRule\"", $"type=\"{rule}\"");

    /// <summary>
    /// Starts with settle off, so the test gets control before the board has come to rest. The
    /// tutorial templates are registered first, and a test's own callback then adds to the same
    /// content.
    /// </summary>
    internal static PlayScript Play(string script, string[]? rows = null, int moves = 20, Action<SessionInfo>? setup = null,
        bool withInput = false, string rule = "MatchThreeSwapRule", Action<Content>? templates = null, bool bombs = false) =>
        PlayScript.Start(WithScript(script, rows, moves, rule), settle: false, setup: setup, withInput: withInput, bombs: bombs, templates: content =>
        {
            TutorialTemplates.Register(content);
            templates?.Invoke(content);
        });

    internal static Dialogue? Live(PlayScript play) => play.World.FindObjectOfType<Dialogue>();

    /// <summary>Steps until the script has run to its end and the board waits.</summary>
    internal static void Finish(PlayScript play) => play.StepUntil(() => !Live(play).IsAlive() && play.Waiting, 1200);

    /// <summary>
    /// The script is escaped into the level as text, so even broken XML leaves the level itself
    /// readable. In each case the runner must end with the same free state.
    /// </summary>
    [Theory]
    [InlineData("<script />")]
    [InlineData("")]
    [InlineData("<script><broken")]
    public void An_empty_or_broken_script_plays_through_and_leaves_the_level_free(string script)
    {
        var play = Play(script);
        Finish(play);

        Assert.False(play.Session.Tutorial);
        Assert.True(play.Session.settings.allowsToSave);
        Assert.False(play.Rule.SwapLocked);
        Assert.False(play.Rule.DoubleClickLocked);
        // The swap makes three reds in the bottom row. A move spent, from 20 to 19, shows that
        // input really reaches the board, beyond what the lock flags say.
        play.Swap(2, 0, 3, 0);
        Assert.Equal(19, play.Session.GetMovesCount());
    }

    [Fact]
    public void Under_another_rule_the_script_is_reported_and_not_run_and_the_level_plays()
    {
        ((TemplateCatalog)PlayScript.catalog).Add(TemplateKind.Rule, "StillTutorialRule");
        using var log = new LogCapture();
        // The level text is changed to name this rule, so its template has to be in the content as
        // well as in the catalog.
        var play = Play("<s><ActionDelay>100</ActionDelay></s>", rule: "StillTutorialRule", templates: content =>
        {
            var template = SceneObject.CreateTemplate("StillTutorialRule");
            template.AddComponent<StillRule>();
            content.Add(template);
        });
        play.StepUntil(() => !Live(play).IsAlive() && play.Mode == PlayingMode.Wait, 600);

        Assert.False(play.Session.Tutorial);
        // The warning has to name both the cause and the level, so that the level's author can
        // find the entry.
        Assert.Contains(log.Messages, m => m.level == LogLevel.Warning && m.text.Contains("swap rule") && m.text.Contains("level 1"));
    }

    /// <summary>
    /// Derives straight from LevelRule, so it is not a swap rule, and reports that a move is
    /// available whatever the board holds.
    /// </summary>
    sealed class StillRule : LevelRule
    {
        public override bool IsThereAnyMoves() => true;
    }

    /// <summary>A step that logs what it is told and whose routine lasts until the test releases it.</summary>
    sealed class Recorder : ActionInfo
    {
        public readonly List<string> log;
        public readonly string id;
        /// <summary>
        /// Logic looks at this flag once a frame, so a test holds the script inside one step for as
        /// long as it needs and lets it go by setting the flag.
        /// </summary>
        public bool release;

        public Recorder(List<string> log, string id)
        {
            this.log = log;
            this.id = id;
        }

        /// <summary>
        /// Upper case keeps the two roles in a log line apart: "a.before B" means that step a was
        /// told that step b is about to run.
        /// </summary>
        public override string ToString() => id.ToUpperInvariant();

        public override void Serialize(System.Xml.Linq.XElement element) { }
        public override void Deserialize(System.Xml.Linq.XElement element) { }

        public override IEnumerator Logic()
        {
            log.Add(id + ".logic");
            while (!release) yield return null;
        }

        /// <summary>
        /// A step told to start before its container was set logs a different line, so the plain
        /// "a.start" expected later also proves that dialogue was assigned by then.
        /// </summary>
        public override void OnDialogueStart() => log.Add(id + ".start" + (dialogue is null ? " without container" : ""));
        public override void OnActionStart(ActionInfo step) => log.Add(id + ".before " + step);
        public override void OnActionComplete(ActionInfo step) => log.Add(id + ".after " + step);
        public override void OnDialogueComplete() => log.Add(id + ".complete");
    }

    /// <summary>
    /// Both recorders write to the same list, which keeps their calls in true order. They come
    /// after whatever steps the script itself holds.
    /// </summary>
    static (PlayScript play, List<string> log, Recorder a, Recorder b) Recorded(string script = "<s><ActionSay key=\"hello\" /></s>")
    {
        var log = new List<string>();
        Recorder a = new(log, "a"), b = new(log, "b");
        // The handler is registered from the setup callback because the level is created during
        // Start, before the test gets the play object back.
        var play = Play(script, setup: _ => Project.onLevelCreate.Add(() =>
        {
            // The level is created: the script was read at the field's build, and the runner has not begun.
            var dialogue = Dialogue.Live()!;
            log.Add("created with " + dialogue.actions!.Count + " step(s), swaps " + (TutorialSteps.SwapRule!.SwapLocked ? "locked" : "free")
                    + ", UI " + (dialogue.uiRoot!.ActiveSelf ? "shown" : "hidden"));
            dialogue.actions.Add(a);
            dialogue.actions.Add(b);
        }));
        return (play, log, a, b);
    }

    [Fact]
    public void Steps_are_told_the_start_then_each_step_around_its_routine_in_order()
    {
        // An empty script leaves the two recorders as the only steps, so the log holds nothing
        // that depends on a real step.
        var (play, log, a, b) = Recorded("<s />");
        play.StepUntil(() => log.Contains("a.logic"));
        Assert.True(Live(play)!.uiRoot!.ActiveSelf);   // the container's "Show" brought it in
        Assert.True(play.Rule.SwapLocked);
        Assert.True(play.Rule.DoubleClickLocked);
        Assert.True(play.Session.Tutorial);
        Assert.False(play.Session.settings.allowsToSave);
        // Released one at a time, so the locks above are read while a is surely still running, and
        // b begins after a has ended.
        a.release = true;
        play.StepUntil(() => log.Contains("b.logic"));
        b.release = true;
        Finish(play);

        // Every step hears about every other: both get "before" ahead of a routine and "after"
        // behind it, in list order. Start and complete come once each, around the whole run.
        Assert.Equal(new[]
        {
            "created with 0 step(s), swaps free, UI hidden", "a.start", "b.start",
            "a.before A", "b.before A", "a.logic", "a.after A", "b.after A",
            "a.before B", "b.before B", "b.logic", "a.after B", "b.after B",
            "a.complete", "b.complete",
        }, log);
        Assert.False(play.Rule.SwapLocked);
    }

    /// <summary>
    /// Neither recorder is released, so the script cannot reach its end by itself and the
    /// completions counted here come from the removal.
    /// </summary>
    [Fact]
    public void A_container_removed_mid_step_completes_every_step_once_and_releases_the_widgets()
    {
        var (play, log, _, _) = Recorded();
        play.StepUntil(() => TutorialWidgetsAlive(play) && log.Contains("a.start"));
        var bubble = play.World.FindObjectOfType<SpeechBubble>();
        Assert.NotNull(bubble);

        Live(play)!.Kill();
        play.Step(2);

        Assert.Equal(1, log.Count(l => l == "a.complete"));
        Assert.Equal(1, log.Count(l => l == "b.complete"));
        Assert.False(bubble.IsAlive());
        // Inactive objects are searched too, so a highlight that was hidden but not removed would
        // fail the test.
        Assert.Empty(play.World.FindObjectsOfType<SlotHighlight>(includeInactive: true));
    }

    static bool TutorialWidgetsAlive(PlayScript play) => play.World.FindObjectOfType<SpeechBubble>() is not null;
}
