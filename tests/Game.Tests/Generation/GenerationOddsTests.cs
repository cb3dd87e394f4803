using Game.Tests.Board;
using Qelvar.GameCore;
using static Game.Tests.Generation.GenerationScript;

namespace Game.Tests.Generation;

/// <summary>The per-cell odds of generator cells, measured over many seeded draws.</summary>
public class GenerationOddsTests
{
    const double tolerance = 0.02;

    static Dictionary<string, double> Expect(string text) =>
        text.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('='))
            .ToDictionary(p => p[0].Trim(), p => double.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));

    static (string, float)[] Parameters(string text) =>
        text.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('='))
            .Select(p => (p[0].Trim(), float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)))
            .ToArray();

    static void AssertOdds(Dictionary<string, double> expected, List<string> draws)
    {
        foreach (var (name, share) in expected)
            Assert.True(Math.Abs(draws.Count(d => d == name) / (double)draws.Count - share) <= tolerance,
                $"{name}: {draws.Count(d => d == name)} of {draws.Count}, expected a share of {share}");
        Assert.All(draws, d => Assert.Contains(d, expected.Keys));
    }

    // The level plays Red, Green, Blue, Yellow (in that order of its colour mask).
    [Theory]
    [InlineData("", "Unknown=1")]
    [InlineData("Red=0.5, Green=0.25", "Red=0.5, Green=0.25, Unknown=0.25")]
    [InlineData("Red=0.25, Green=0.25, Blue=0.25, Yellow=0.25", "Red=0.25, Green=0.25, Blue=0.25, Yellow=0.25")]
    [InlineData("Blue=1", "Blue=1")]
    [InlineData("Yellow=0.1", "Yellow=0.1, Unknown=0.9")]
    [InlineData("Red=3, Green=1", "Red=1")]
    [InlineData("Purple=0.5, Orange=0.5", "Unknown=1")]   // colours the level does not play carry no weight
    public void A_cell_draws_its_colour_by_its_cumulative_weights_in_the_order_of_the_colour_mask(string weights, string odds)
    {
        var script = Start(Level(new[] { "*" }, GeneratorRecord(Parameters(weights))));
        var generator = Cell(0, 0).Generator!;
        var draws = Enumerable.Range(0, 8000).Select(_ => generator.GenerateColor().ToString()).ToList();
        AssertOdds(Expect(odds), draws);
    }

    /// <summary>Fills the single generator cell again and again and names what came out (a plain chip by its colour).</summary>
    static List<string> Fills(GenerationScript script, int count)
    {
        var made = new List<string>();
        for (int i = 0; i < count; i++)
        {
            Empty(Cell(0, 0));
            script.Step();
            var chip = Cell(0, 0).chip!;
            made.Add(chip is SimpleChip plain ? plain.color.ToString() : chip.Name);
        }
        return made;
    }

    [Theory]
    // Nothing special: the plain chip takes a uniform colour of the level.
    [InlineData("", false, "Red=0.25, Green=0.25, Blue=0.25, Yellow=0.25")]
    // A probability: a draw strictly below it gives the special chip.
    [InlineData("probability_Buoy=0.3", false, "Buoy=0.3, Red=0.175, Green=0.175, Blue=0.175, Yellow=0.175")]
    [InlineData("probability_Buoy=1", false, "Buoy=1")]
    // A cell that does not switch the conditional chip on never makes it, whatever its limits say.
    [InlineData("probability_Buoy=0.3", true, "Buoy=0.3, Red=0.175, Green=0.175, Blue=0.175, Yellow=0.175")]
    // Switched on and allowed, the conditional chip comes first, before any probability.
    [InlineData("condition_Gem=1, probability_Buoy=0.5", true, "Gem=1")]
    // Switched on but not allowed: the probability chips and plain chips as usual.
    [InlineData("condition_Gem=1, probability_Buoy=0.5", false, "Buoy=0.5, Red=0.125, Green=0.125, Blue=0.125, Yellow=0.125")]
    // Weights and a probability together: the special chip first, the weights among the plain chips.
    [InlineData("probability_Buoy=0.5, Green=1", false, "Buoy=0.5, Green=0.5")]
    public void A_cell_makes_its_special_chips_by_its_probabilities_and_switches_before_any_plain_chip(
        string parameters, bool gemAllowed, string odds)
    {
        var script = Start(Level(new[] { "*" }, GeneratorRecord(Parameters(parameters))), seed: 7);
        GemChip.allowed = gemAllowed;
        var made = Fills(script, 3000);
        AssertOdds(Expect(odds), made);
        bool switchedOn = parameters.Contains("condition_Gem");
        // The chip's own condition is asked only where the cell switches it on.
        Assert.Equal(switchedOn, GemChip.asked > 0);
    }

    [Fact]
    public void The_special_chips_are_asked_conditional_ones_first_in_the_order_of_the_limit_templates_then_by_probability()
    {
        Start(Level(new[] { "g" }));
        Assert.Equal(new[] { ChipTemplates.chameleonChip, ChipTemplates.switchChip, ChipTemplates.pearl, gemName, ChipTemplates.lifeBuoy, buoyName },
            SlotGenerator.generatedChips.Keys.Select(k => k.Name));
        Assert.IsType<GeneratedWithCondition>(SlotGenerator.generatedChips.Values.First());
        Assert.Equal(ChipTemplates.simpleChip, SlotGenerator.mainChip!.Name);
    }
}
