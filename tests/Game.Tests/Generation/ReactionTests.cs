/*
 * Checks how reactions are discovered and ordered, and how a ChipsProvider counts down, delivers
 * and survives saving. The small reaction classes at the top are the data for the discovery test:
 * it scans this whole assembly, so adding, renaming or re-prioritising one changes the list it
 * expects. Reaction results are read by stepping the routine directly in Outcome. Provider tests
 * go through Turn instead, which also steps the script's world whenever the routine hands back a
 * Routine to wait for.
 */
using System.Collections;
using System.Xml.Linq;
using Game.Tests.Support;
using Game.Tests.Board;
using Qelvar.GameCore;
using static Game.Tests.Generation.GenerationScript;

namespace Game.Tests.Generation;

// Reactions of this test assembly, found by class like the game's own.
public sealed class DrownReaction : Reaction
{
    public override int GetPriority() => -50;
    public override ReactionType GetReactionType() => ReactionType.Move;
    /// <summary>
    /// Yields one result, so Outcome ends with Gravity, whose number is 0.
    /// </summary>
    public override IEnumerator React() { yield return ReactionResult.Gravity; }
}

public sealed class SpreadReaction : Reaction
{
    public override int GetPriority() => 0;
    public override ReactionType GetReactionType() => ReactionType.Move;
    /// <summary>
    /// Ends without yielding, which Outcome reports as Complete, number 2.
    /// </summary>
    public override IEnumerator React() { yield break; }
}

public sealed class CleanReaction : Reaction
{
    /// <summary>
    /// Ties with SpreadReaction at 0; the class name decides, so this one comes first although it
    /// is declared later.
    /// </summary>
    public override int GetPriority() => 0;
    public override ReactionType GetReactionType() => ReactionType.Match;
    public override IEnumerator React() { yield return ReactionResult.GravityAndRepeate; }
}

public sealed class FreezeReaction : Reaction
{
    public override int GetPriority() => 1;
    public override ReactionType GetReactionType() => ReactionType.Move;
    public override IEnumerator React() { yield break; }
}

public sealed class CountdownReaction : Reaction
{
    public override int GetPriority() => 200;
    /// <summary>
    /// Both flags at once. GetReactions is asked for no type in the test, so Move, Match and
    /// combined reactions share one list.
    /// </summary>
    public override ReactionType GetReactionType() => ReactionType.Move | ReactionType.Match;
    public override IEnumerator React() { yield break; }
}

public sealed class OffSeasonReaction : Reaction
{
    public override int GetPriority() => -100;
    public override ReactionType GetReactionType() => ReactionType.Move;
    /// <summary>
    /// Leaves this class out of the discovered list. With priority -100 it would otherwise stand
    /// ahead of DrownReaction.
    /// </summary>
    public override bool IsSuitable() => false;
    public override IEnumerator React() { yield break; }
}

/// <summary>
/// Has no React and cannot be instantiated, so a search that failed to skip abstract classes would
/// break on it rather than merely list it.
/// </summary>
public abstract class HalfReaction : Reaction
{
    public override int GetPriority() => -1000;
}

public class ReactionTests
{
    // The code under test reads the running world (its random sequence, its tables, its log listeners).
    public ReactionTests() => GameRun.NewWorld();

    [Fact]
    public void Reactions_are_found_by_class_without_the_unsuitable_and_abstract_ones_and_run_by_priority()
    {
        var reactions = Reaction.GetReactions(typeof(ReactionTests).Assembly);

        // Equal priorities keep the order of their class names, so the list is the same on every run.
        Assert.Equal(new[] { "DrownReaction", "CleanReaction", "SpreadReaction", "FreezeReaction", "CountdownReaction" },
            reactions.Select(r => r.GetType().Name));
        // Ascending order: the lowest number runs first, so -50 precedes the pair at 0 and 200
        // comes last.
        Assert.Equal(new[] { -50, 0, 0, 1, 200 }, reactions.Select(r => r.GetPriority()));
        // The game's own list has only the game's reactions.
        Assert.DoesNotContain(Reaction.GetReactions(), r => r.GetType().Assembly == typeof(ReactionTests).Assembly);
    }

    /// <summary>Steps a routine to its end like the rule does and gives what it asks for: its last result, else Complete.</summary>
    static ReactionResult Outcome(IEnumerator routine)
    {
        // Starting from Complete covers a routine that yields nothing. A later result overwrites
        // an earlier one, and yielded values of other types are ignored without being waited for.
        var outcome = ReactionResult.Complete;
        while (routine.MoveNext())
            if (routine.Current is ReactionResult result) outcome = result;
        return outcome;
    }

    [Theory]
    [InlineData(typeof(DrownReaction), ReactionResult.Gravity, 0)]
    [InlineData(typeof(CleanReaction), ReactionResult.GravityAndRepeate, 1)]
    [InlineData(typeof(SpreadReaction), ReactionResult.Complete, 2)]
    public void A_reaction_tells_the_rule_what_follows_by_the_last_result_it_yields(Type type, ReactionResult expected, int code)
    {
        // Created by type, so a reaction listed in the rows above needs a public constructor
        // without parameters.
        var reaction = (Reaction)Activator.CreateInstance(type)!;
        Assert.Equal(expected, Outcome(reaction.React()));
        Assert.Equal(code, (int)expected);   // the numbers the saved sessions and the rule's stages agree on
    }

    // ---- the chips provider ----

    static GenerationScript StartBoard() => Start(Level(new[] { "RGB", "GBR", "BRG" }), PlayingMode.Wait);

    static IChip Buoy => Content.GetTemplate<IChip>(buoyName)!;

    /// <summary>Runs one turn of the provider on the board as the rule does, to the end; returns what the turn yielded.</summary>
    static List<object?> Turn(GenerationScript script, ChipsProvider provider)
    {
        var yielded = new List<object?>();
        // The first call gives a delegate and the second starts a fresh routine from it. The
        // countdown therefore has to live in the provider, not in the routine, to carry over
        // between turns.
        var routine = provider.GetReactorLogic()();
        while (routine.MoveNext())
        {
            yielded.Add(routine.Current);
            // The world must run until the nested routine is done before MoveNext is called again.
            // Resuming at once would put both deliveries at the same world time and break the
            // spacing check.
            if (routine.Current is Routine waited) script.StepUntil(() => waited.IsDone);
        }
        return yielded;
    }

    static int Buoys() => ILiveContent.Count<BuoyChip>();

    [Fact]
    public void A_provider_delivers_two_chips_every_period_a_tenth_of_a_second_apart_and_asks_for_nothing_after()
    {
        var script = StartBoard();
        // The range (3, 3) leaves 3 as the only possible period, which makes the delivery turns
        // predictable.
        var provider = new ChipsProvider(new IntRange(3, 3), new IntRange(1, 4), new[] { Buoy });
        var times = new List<float>();
        // Subscribed before the first turn so that no delivery is missed; the type check keeps
        // other generated content out of the times.
        script.Field.OnContentGenerate += c => { if (c is BuoyChip) times.Add(script.World.Time.time); };
        var counts = new List<int>();
        for (int turn = 1; turn <= 6; turn++)
        {
            // A ReactionResult among the yields would ask the rule for a follow-up stage; waits
            // may appear, results may not.
            Assert.DoesNotContain(Turn(script, provider), v => v is ReactionResult);
            counts.Add(Buoys());
        }

        // Turns 1 and 2 only count down, turn 3 delivers two, turns 4 and 5 count again and turn 6
        // brings the total to 4. The countdown is then back at 3.
        Assert.Equal(new[] { 0, 0, 2, 2, 2, 4 }, counts);
        Assert.Equal(3, provider.moves);
        // A wait can only end on a frame, so the gap may exceed 0.1 by up to one frame; 1e-4
        // absorbs float rounding.
        Assert.InRange(times[1] - times[0], 0.1f - 1e-4f, 0.1f + frameTime + 1e-4f);
    }

    [Fact]
    public void A_saved_provider_continues_its_countdown()
    {
        var script = StartBoard();
        var provider = new ChipsProvider(new IntRange(3, 3), new IntRange(2, 5), new[] { Buoy });
        // One turn takes the countdown from 3 to 2, so the saved value differs from the period and
        // a restart from the full period would be noticed.
        Turn(script, provider);
        var element = new XElement("provider");
        provider.Serialize(element);
        Assert.Equal(("2", "(3,3)", "(2,5)", buoyName),
            (element.Attribute("moves")!.Value, element.Attribute("period")!.Value, element.Attribute("count")!.Value, element.Attribute("prefabs")!.Value));

        // Reading back through text, not the same element, proves that the written form alone is
        // enough. The template returns by name as the very same object.
        var restored = new ChipsProvider();
        restored.Deserizalie(XElement.Parse(element.ToString()));
        Assert.Equal((2, 3, 3, 2, 5), (restored.moves, restored.movesPeriod.min, restored.movesPeriod.max, restored.chipsCount.min, restored.chipsCount.max));
        Assert.Same(Buoy, Assert.Single(restored.chipTemplates));
        // From 2, this turn goes to 1 and delivers nothing; the next one delivers. The first
        // provider made no buoys, so the count belongs to the restored one.
        Turn(script, restored);
        Assert.Equal(0, Buoys());
        Turn(script, restored);
        Assert.Equal(2, Buoys());
    }

    [Fact]
    public void A_saved_provider_naming_an_unknown_template_reports_it_once_and_delivers_the_others()
    {
        var script = StartBoard();
        using var log = new LogCapture();
        var restored = new ChipsProvider();
        // With moves at 1 the very next turn delivers, so a single turn shows that the known
        // template still works beside the unknown name.
        restored.Deserizalie(XElement.Parse($"<provider moves=\"1\" period=\"(2,2)\" count=\"(2,2)\" prefabs=\"NoSuchChip,{buoyName}\" />"));

        Assert.Contains("NoSuchChip", Assert.Single(log.Errors));
        Assert.Same(Buoy, Assert.Single(restored.chipTemplates));
        Turn(script, restored);
        Assert.Equal(2, Buoys());
    }

    /// <summary>
    /// Each row leaves out one attribute and keeps the others, so the name found in the error
    /// message must be that of the missing one.
    /// </summary>
    [Theory]
    [InlineData("<provider period=\"(2,2)\" count=\"(2,2)\" prefabs=\"\" />", "moves")]
    [InlineData("<provider moves=\"1\" count=\"(2,2)\" prefabs=\"\" />", "period")]
    public void A_saved_provider_without_its_state_fails_the_read(string xml, string attribute)
    {
        StartBoard();
        var error = Assert.Throws<FormatException>(() => new ChipsProvider().Deserizalie(XElement.Parse(xml)));
        Assert.Contains(attribute, error.Message);
    }
}
