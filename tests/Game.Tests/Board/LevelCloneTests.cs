/*
 * Checks that a cloned level design shares nothing changeable with its source. Each case parses a
 * small level, clones it, changes one part of one side and compares the serialized text of both,
 * so only differences that reach the XML are seen. Changes names the cases and Change carries them
 * out, and the two must be kept in step. The last test covers an extension's lookup map, which the
 * XML does not show.
 */
using System.Xml.Linq;
using Qelvar.GameCore;

namespace Game.Tests.Board;

public class LevelCloneTests
{
    /// <summary>
    /// Holds at least one of each part that Change reaches by index, such as goals[0] or
    /// bigObjects[0]. Dropping one would make its case throw instead of testing the clone.
    /// </summary>
    const string Text =
        "<level type=\"MatchThreeSwapRule\" bonus=\"AutoPlayBonus\" number=\"4\" deep=\"0\" deepHeight=\"12\" color=\"4\" size=\"(5, 5)\" " +
        "star1=\"1\" star2=\"2\" star3=\"3\" moves=\"20\" path=\"\" useAdaptivity=\"1\" adaptivityComplexity=\"0.5\">" +
        "<parameters><param name=\"p\" value=\"1\" coord=\"(1, 1)\" color=\"100\" /></parameters>" +
        "<goals><goal type=\"ColorCollectionGoal\"><param name=\"count_0\" value=\"10\" coord=\"(0, 0)\" color=\"0\" /></goal></goals>" +
        "<extensions><exten type=\"Walls\"><slot coord=\"(1, 1)\"><param name=\"v\" value=\"1\" coord=\"(0, 0)\" color=\"100\" /></slot><level name=\"l\" value=\"1\" coord=\"(0, 0)\" color=\"100\" /></exten></extensions>" +
        "<slots><slot position=\"(1, 1)\"><c name=\"SimpleChip\" type=\"0\"><p name=\"color\" value=\"0\" coord=\"(0, 0)\" color=\"2\" /></c></slot></slots>" +
        "<bigObjects><bigObject position=\"(2, 2)\"><c name=\"SimpleChip\" type=\"0\" /></bigObject></bigObjects>" +
        "<exceptBoosterSlots>(3, 3)</exceptBoosterSlots>" +
        "<adaptivityCombos><combo type=\"ThreeCombo\" probability=\"1\" lines=\"0\" /></adaptivityCombos>" +
        "<adaptivityComCombos><combo type=\"FourCombo\" probability=\"1\" lines=\"0\" /></adaptivityComCombos></level>";

    /// <summary>
    /// Parses anew on each call, so no two designs start out sharing objects. Walls is registered
    /// because an extension type must be in the catalogue to be read.
    /// </summary>
    static LevelDesign Original() =>
        LevelDesign.Deserialize(XElement.Parse(Text), TemplateCatalog.Shipped().Add(TemplateKind.Extension, "Walls"));

    // Each change reaches into one part of the copy the way a session might.
    public static TheoryData<string> Changes => new()
    {
        "size", "parameter", "goal parameter", "goal list", "extension cell", "extension level", "cell position", "chip colour",
        "cell contents", "big object", "except cells", "adaptivity", "complexity combos", "moves",
    };

    /// <summary>
    /// A name without a case here does nothing, and the NotEqual check on the copy then fails.
    /// </summary>
    static void Change(LevelDesign d, string what)
    {
        switch (what)
        {
            case "size": d.fieldSize.x = 9; break;
            // Changes an existing parameter and also adds one, since reading a missing name
            // creates it. This catches both a shared parameter and a shared list.
            case "parameter": d["p"].Float = 5; d["q"].Text = "new"; break;
            case "goal parameter": d.goals[0]["count_0"].Int = 3; d.goals[0]["count_1"].Int = 1; break;
            case "goal list": d.goals.Clear(); break;
            // The flag false only finds the record at (1, 1), while true creates one at (4, 4),
            // whose coordinate is then changed in place to (0, 4).
            case "extension cell": d.extensions[0][new int2(1, 1), false]!["v"].Bool = false; d.extensions[0][new int2(4, 4), true]!.coord.x = 0; break;
            case "extension level": d.extensions[0]["l"].Int = 7; break;
            case "cell position": d.slots[0].position.x = 4; break;
            case "chip colour": d.slots[0].chip!["color"].ItemColor = ItemColor.Red; break;
            case "cell contents": d.slots[0].content.Add(new SlotContent("Generator", SlotContent.Type.Modifier)); break;
            case "big object": d.bigObjects[0].position.y = 0; d.bigObjects[0].content!["layer"].Int = 2; break;
            // The coordinate is changed inside the list, so copying the list but not its cells
            // would be caught.
            case "except cells": d.ExceptBoosterSlots[0].x = 0; d.ExceptBoosterSlots.Add(new int2(1, 1)); break;
            case "adaptivity": d.AdaptivityCombosQueue[0].Lines = 4; d.AdaptivityCombosQueue.Add(new()); break;
            case "complexity combos": d.AdaptivityCombosComplexityQueue[0].Probability = 0.1f; break;
            case "moves": d.movesCount--; break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Changing_the_copy_leaves_the_design_alone(string what)
    {
        var original = Original();
        string before = original.Serialize("level").ToString();
        var copy = original.Clone();
        Assert.Equal(before, copy.Serialize("level").ToString());

        Change(copy, what);

        // Proves the change had a visible effect; without it the two checks below could pass for a
        // change that did nothing.
        Assert.NotEqual(before, copy.Serialize("level").ToString());
        Assert.Equal(before, original.Serialize("level").ToString());
        // A fresh parse must still give the same text, which would expose a change that leaked
        // into shared defaults.
        Assert.Equal(before, Original().Serialize("level").ToString());
    }

    [Fact]
    public void Changing_the_design_leaves_an_earlier_copy_alone()
    {
        var original = Original();
        var copy = original.Clone();
        string before = copy.Serialize("level").ToString();
        // The changes pile up on one design, so their order counts: "goal parameter" uses goals[0]
        // and must come before "goal list" empties the list.
        foreach (var what in Changes)
            Change(original, what);
        Assert.Equal(before, copy.Serialize("level").ToString());
    }

    [Fact]
    public void A_copied_extension_keeps_its_template_and_builds_its_own_map()
    {
        var info = Original().extensions[0];
        // This lookup builds the source's map before cloning. The copy must still refuse
        // ContainsSlot until a lookup of its own has built its map.
        _ = info[new int2(1, 1), false];
        var copy = info.Clone();
        Assert.Equal("Walls", copy.extensionTemplate);
        Assert.Throws<InvalidOperationException>(() => copy.ContainsSlot(_ => true));
        Assert.NotSame(info[new int2(1, 1), false], copy[new int2(1, 1), false]);
    }
}
