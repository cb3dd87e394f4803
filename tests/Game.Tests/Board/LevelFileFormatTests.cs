/*
 * Fixes how level XML is read and written: attribute and element order, defaults, number and
 * coordinate formats, and which data is skipped. The main tests take one small level holding each
 * kind of record, read it, check its values and write it back to the same XML. The others change
 * one detail of a minimal level, or build objects directly, to pin a single rule. Several of these
 * rules are lenient or surprising, and existing level files may depend on them, so a failure here
 * can mean that old levels would load differently.
 */
using System.Xml.Linq;
using Qelvar.GameCore;
using static Game.Tests.Board.LevelFixtures;

namespace Game.Tests.Board;

public class LevelFileFormatTests
{
    // One of every record, with parameters of every kind of value.
    const string SmallLevel =
        "<level type=\"MatchThreeSwapRule\" bonus=\"AutoPlayBonus\" number=\"3\" hard=\"1\" randColor=\"0\" randTargets=\"1\" deep=\"1\" deepHeight=\"14\" " +
        "bombGeneratorScore=\"11\" bombGeneratorBombName=\"GrayBomb\" color=\"5\" size=\"(6, 7)\" star1=\"10\" star2=\"20\" star3=\"30\" moves=\"25\" path=\"a/b\" physic=\"Realistic\" " +
        "useAdaptivity=\"1\" adaptivityComplexity=\"0.25\" adaptivityStartFalls=\"2\" adaptivityEndFalls=\"9\">" +
        "<parameters><param name=\"tempo\" value=\"2.5\" coord=\"(1, -2)\" color=\"3\">fast</param></parameters>" +
        "<goals><goal type=\"ColorCollectionGoal\"><param name=\"count_0\" value=\"12\" coord=\"(0, 0)\" color=\"0\" /></goal><goal type=\"StarsGoal\" /></goals>" +
        "<extensions><exten type=\"Walls\"><slot coord=\"(2, 3)\"><param name=\"v\" value=\"1\" coord=\"(0, 0)\" color=\"100\" /></slot><level name=\"zonesCount\" value=\"2\" coord=\"(0, 0)\" color=\"100\" /></exten></extensions>" +
        "<slots><slot position=\"(0, 0)\"><c name=\"SimpleChip\" type=\"0\"><p name=\"color\" value=\"0\" coord=\"(0, 0)\" color=\"2\" /></c><c name=\"Generator\" type=\"2\" /></slot>" +
        "<slot position=\"(5, 13)\" /></slots>" +
        "<bigObjects><bigObject position=\"(1, 1)\"><c name=\"SimpleChip\" type=\"0\" /></bigObject></bigObjects>" +
        "<exceptBoosterSlots>(0, 0);(5, 13)</exceptBoosterSlots>" +
        "<adaptivityCombos><combo type=\"ThreeCombo\" probability=\"1\" lines=\"0\" /><combo type=\"LineCombo\" probability=\"0.5\" lines=\"3\" /></adaptivityCombos>" +
        "<adaptivityComCombos><combo type=\"FiveCombo\" probability=\"2\" lines=\"1\" /></adaptivityComCombos>" +
        "</level>";

    /// <summary>
    /// An extension type must be in the catalogue to be read, so Walls, which the small level uses,
    /// is registered here.
    /// </summary>
    static ITemplateCatalog WithWalls() => TemplateCatalog.Shipped().Add(TemplateKind.Extension, "Walls");

    /// <summary>
    /// Parses afresh on each call, so a test that creates parameters by reading them cannot affect
    /// another.
    /// </summary>
    static LevelDesign ReadSmall() => LevelDesign.Deserialize(XElement.Parse(SmallLevel), WithWalls());

    [Fact]
    public void Small_level_round_trips_in_writer_order()
    {
        var first = ReadSmall();
        var written = first.Serialize("level");
        // Two checks work together. Writing, reading and writing again must give the same text,
        // which alone would miss a value lost on the first read; the comparison with the source
        // XML catches that.
        var again = LevelDesign.Deserialize(written, WithWalls());

        Assert.Equal(written.ToString(), again.Serialize("level").ToString());
        // DeepEquals also compares attributes in sequence, so SmallLevel must list them in the
        // order the writer uses. The written text is passed as the failure message.
        Assert.True(XNode.DeepEquals(XElement.Parse(SmallLevel), written), written.ToString());
        Assert.Equal(
            new[] { "type", "bonus", "number", "hard", "randColor", "randTargets", "deep", "deepHeight", "bombGeneratorScore",
                "bombGeneratorBombName", "color", "size", "star1", "star2", "star3", "moves", "path", "physic",
                "useAdaptivity", "adaptivityComplexity", "adaptivityStartFalls", "adaptivityEndFalls" },
            written.Attributes().Select(a => a.Name.LocalName));
        Assert.Equal(
            new[] { "parameters", "goals", "extensions", "slots", "bigObjects", "exceptBoosterSlots", "adaptivityCombos", "adaptivityComCombos" },
            written.Elements().Select(e => e.Name.LocalName));
        Assert.Equal(new[] { "name", "value", "coord", "color" },
            written.Element("parameters")!.Element("param")!.Attributes().Select(a => a.Name.LocalName));
    }

    [Fact]
    public void Small_level_values_are_read()
    {
        var d = ReadSmall();
        Assert.Equal(("MatchThreeSwapRule", "AutoPlayBonus", 3, true, false, true), (d.type, d.bonus, d.number, d.IsHard, d.IsRandomColored, d.IsRandomTargets));
        Assert.Equal((true, 14, 11, "GrayBomb", 5), (d.deep, d.deepHeight, d.BombGeneratorScore, d.BombGeneratorBombName, d.colorCount));
        Assert.Equal((6, 7, 10, 20, 30, 25, "a/b", "Realistic"), (d.width, d.height, d.firstStarScore, d.secondStarScore, d.thirdStarScore, d.movesCount, d.path, d.chipPhysic));
        // A deep level spans deepHeight rows, here 14, while the active area keeps the 7 rows of
        // size. That is why the cell (5, 13) is accepted in a level of size (6, 7).
        Assert.Equal(new area(new int2(0, 0), new int2(6, 14)), d.area);
        Assert.Equal(new area(new int2(0, 0), new int2(6, 7)), d.activeArea);

        var tempo = d["tempo"];
        // One parameter gives several views of its data. The value 2.5 is 2 as Int, since halves
        // round to the even number, colour 3 is Yellow, and the element's inner text becomes Text.
        Assert.Equal((2.5f, 2, ItemColor.Yellow, new int2(1, -2), "fast"), (tempo.Float, tempo.Int, tempo.ItemColor, tempo.Coordinate, tempo.Text));
        Assert.Equal(new[] { "ColorCollectionGoal", "StarsGoal" }, d.goals.Select(g => g.goalTemplate));
        Assert.Equal((12, ItemColor.Red), (d.goals[0]["count_0"].Int, d.goals[0]["count_0"].ItemColor));

        var walls = Assert.Single(d.extensions);
        Assert.Equal("Walls", walls.extensionTemplate);
        Assert.True(walls[new int2(2, 3), false]!["v"].Bool);
        Assert.Equal(2, walls["zonesCount"].Int);

        Assert.Equal(new[] { new int2(0, 0), new int2(5, 13) }, d.slots.Select(s => s.position));
        Assert.Equal(ItemColor.Blue, d.slots[0].chip!["color"].ItemColor);
        // Content type 2 in the file is Modifier, and 0 is a chip.
        Assert.Equal(SlotContent.Type.Modifier, d.slots[0].GetSlotContent("Generator")!.type);
        // A slot without content is still kept as a record, so an empty cell differs from one that
        // is not listed.
        Assert.Empty(d.slots[1].content);
        Assert.Equal((new int2(1, 1), "SimpleChip"), (d.bigObjects[0].position, d.bigObjects[0].content!.name));
        Assert.Equal(new[] { new int2(0, 0), new int2(5, 13) }, d.ExceptBoosterSlots);

        Assert.True(d.UseAdaptivity);
        Assert.Equal((0.25f, 2, 9), (d.AdaptivityComplexity, d.AdaptivityStartFalls, d.AdaptivityEndFalls));
        Assert.Equal(new[] { (Adaptivity.AdaptivityCombo.ComboType.ThreeCombo, 1f, 0), (Adaptivity.AdaptivityCombo.ComboType.LineCombo, 0.5f, 3) },
            d.AdaptivityCombosQueue.Select(c => (c.Type, c.Probability, c.Lines)));
        Assert.Equal(Adaptivity.AdaptivityCombo.ComboType.FiveCombo, Assert.Single(d.AdaptivityCombosComplexityQueue).Type);
    }

    [Fact]
    public void Absent_optional_attributes_leave_the_defaults()
    {
        // The level carries only the required root attributes and empty sections, so the values
        // below come from defaults and not from the file.
        var d = Read(Level());
        Assert.Equal((false, false, false), (d.IsHard, d.IsRandomColored, d.IsRandomTargets));
        Assert.Equal((9, "RainbowBall", ""), (d.BombGeneratorScore, d.BombGeneratorBombName, d.chipPhysic));
        Assert.False(d.UseAdaptivity);
        Assert.Equal((0f, 0, 0), (d.AdaptivityComplexity, d.AdaptivityStartFalls, d.AdaptivityEndFalls));
        Assert.Empty(d.parameters);
        Assert.Empty(d.goals);
        Assert.Empty(d.extensions);
        Assert.Empty(d.slots);
        Assert.Empty(d.bigObjects);
        Assert.Empty(d.ExceptBoosterSlots);
        Assert.Empty(d.AdaptivityCombosQueue);

        // The argument names the root element, so the same writer can serve under other names than
        // "level".
        var written = d.Serialize("auto");
        Assert.Equal("auto", written.Name.LocalName);
        // Without adaptivity its attributes are left out, and empty optional lists write no
        // element, which keeps the written level as short as the one read.
        Assert.Null(written.Attribute("useAdaptivity"));
        Assert.Null(written.Element("exceptBoosterSlots"));
        Assert.Null(written.Element("adaptivityCombos"));
    }

    [Fact]
    public void A_new_design_has_the_defaults()
    {
        var d = new LevelDesign();
        Assert.Equal((12, 4, 100, 200, 300, 30), (d.deepHeight, d.colorCount, d.firstStarScore, d.secondStarScore, d.thirdStarScore, d.movesCount));
        Assert.Equal(new int2(5, 5), d.fieldSize);
        var written = d.Serialize("level");
        // Null template names are written as empty attributes and read back as null, not as empty
        // strings.
        Assert.Equal(("", ""), (written.Attribute("type")!.Value, written.Attribute("bonus")!.Value));
        var back = LevelDesign.Deserialize(written);
        Assert.Equal((null, null), (back.type, back.bonus));
    }

    /// <summary>
    /// The text must be exactly "1". Neither "true" nor a padded " 1" counts, and neither is an
    /// error; both simply read as false.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("true", false)]
    [InlineData("0", false)]
    [InlineData(" 1", false)]
    public void Root_flags_are_true_only_for_1(string text, bool expected)
    {
        // Tests a required flag and an optional one together: deep is replaced in the root, while
        // hard is appended to it.
        var d = Read(Level(root: RequiredRoot.Replace("deep=\"0\"", $"deep=\"{text}\"") + $" hard=\"{text}\""));
        Assert.Equal((expected, expected), (d.deep, d.IsHard));
    }

    /// <summary>
    /// The coordinate is searched for inside the text, so characters around the brackets are
    /// ignored and blanks after the comma are allowed. Blanks before the comma or after the opening
    /// bracket are refused.
    /// </summary>
    [Theory]
    [InlineData("(9,9)")]
    [InlineData("(9,   9)")]
    [InlineData("size(9, 9)px")]
    public void Size_accepts_blanks_after_the_comma_and_text_around(string text)
    {
        var d = Read(Level(root: RequiredRoot.Replace("(5, 5)", text)));
        Assert.Equal(new int2(9, 9), d.fieldSize);
    }

    /// <summary>
    /// The comma separates groups and is not a decimal mark, so "1,5" reads as 15. Brackets or a
    /// trailing minus make the number negative, as in "(2)" for -2.
    /// </summary>
    [Theory]
    [InlineData("1,5", 15f)]
    [InlineData("(2)", -2f)]
    [InlineData("1e1", 10f)]
    [InlineData(" 2.5 ", 2.5f)]
    [InlineData("3-", -3f)]
    public void Parameter_values_allow_every_number_style(string text, float expected)
    {
        var d = Read(Level($"<parameters><param name=\"v\" value=\"{text}\" coord=\"(0, 0)\" color=\"100\" /></parameters><goals /><extensions /><slots />"));
        Assert.Equal(expected, d["v"].Float);
    }

    /// <summary>
    /// Int rounds to the nearest whole number, with halves going to the even one: 2.5 gives 2 and
    /// 3.5 gives 4. Bool looks at the stored float and not at Int, so 0.999 has Int 1 but Bool
    /// false.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0, false)]
    [InlineData(1.5f, 2, false)]
    [InlineData(2.5f, 2, false)]
    [InlineData(3.5f, 4, false)]
    [InlineData(-2.5f, -2, false)]
    [InlineData(0.999f, 1, false)]
    [InlineData(1f, 1, true)]
    public void Parameter_views(float value, int asInt, bool asBool)
    {
        var p = new LevelParameter("p") { Float = value };
        Assert.Equal((asInt, asBool), (p.Int, p.Bool));
    }

    /// <summary>
    /// Values are written with a dot whatever the machine's culture. Large ones use an exponent,
    /// which the reader has to accept for the round trip to hold.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2.5")]
    [InlineData(3f, "3")]
    [InlineData(-0.1f, "-0.1")]
    [InlineData(1e20f, "1E+20")]
    public void Floats_are_written_invariant_and_read_back(float value, string text)
    {
        var element = new LevelParameter("p") { Float = value }.Serialize("param");
        Assert.Equal(text, element.Attribute("value")!.Value);
        Assert.Equal(value, LevelParameter.Deserialize(element).Float);
    }

    [Fact]
    public void Parameters_are_created_on_first_access_with_defaults()
    {
        var design = new LevelDesign();
        // Reading a missing name is not free of effects: it adds a parameter with default values
        // to the design, and later reads return that same object.
        var created = design["missing"];
        Assert.Same(created, design["missing"]);
        Assert.Single(design.parameters);
        Assert.Equal((0f, 0, false, ItemColor.Unknown, new int2(0, 0), ""),
            (created.Float, created.Int, created.Bool, created.ItemColor, created.Coordinate, created.Text));

        var content = new SlotContent("SimpleChip", SlotContent.Type.Chip);
        // HasParameter asks without creating. The read on the next line creates the parameter, so
        // the same question then gives true; code that only wants to test for a name must not use
        // the indexer.
        Assert.False(content.HasParameter("layer"));
        Assert.Equal(0, content["layer"].Int);
        Assert.True(content.HasParameter("layer"));
        Assert.Equal(0, new LevelGoalInfo("StarsGoal")["count"].Int);
        Assert.False(new SlotExtension(new int2(1, 1))["v"].Bool);
    }

    [Fact]
    public void Adaptivity_data_is_read_only_with_useAdaptivity()
    {
        // Combo types may be given in any letter case or as a number: "threecombo" is ThreeCombo
        // and "2" is FourCombo.
        const string combos = "<adaptivityCombos><combo type=\"threecombo\" probability=\"1\" lines=\"0\" /><combo type=\"2\" probability=\"1\" lines=\"0\" /></adaptivityCombos>";
        // The combos are in the file, but without the useAdaptivity attribute they are ignored.
        var off = Read(Level(EmptyBody + combos));
        Assert.Empty(off.AdaptivityCombosQueue);

        // The presence of the attribute decides whether the data is read, while its value decides
        // the flag. With "yes" the combos load although UseAdaptivity is false.
        var notOne = Read(Level(EmptyBody + combos, RequiredRoot + " useAdaptivity=\"yes\" adaptivityComplexity=\"0.5\""));
        Assert.False(notOne.UseAdaptivity);
        Assert.Equal(0.5f, notOne.AdaptivityComplexity);
        Assert.Equal(new[] { Adaptivity.AdaptivityCombo.ComboType.ThreeCombo, Adaptivity.AdaptivityCombo.ComboType.FourCombo },
            notOne.AdaptivityCombosQueue.Select(c => c.Type));
        Assert.Empty(notOne.AdaptivityCombosComplexityQueue);
        // Writing goes by the flag, so here the complexity that was read is not written back.
        Assert.Null(notOne.Serialize("level").Attribute("adaptivityComplexity"));
    }

    [Fact]
    public void Only_known_child_names_are_read()
    {
        // Three things are passed over without an error: an extension that has no type, a
        // <content> element where <c> is expected, and an unknown section. A misspelt tag
        // therefore loses its data silently, and the slot around it remains, with no content.
        var d = Read(Level("<parameters /><goals /><extensions><exten><level name=\"x\" value=\"1\" coord=\"(0, 0)\" color=\"100\" /></exten></extensions>" +
            "<slots><slot position=\"(1, 1)\"><content name=\"SimpleChip\" type=\"0\" /></slot></slots><other />"));
        Assert.Empty(d.extensions);
        Assert.Empty(Assert.Single(d.slots).content);
    }

    [Fact]
    public void Slot_records_keep_one_chip_which_a_clone_lists_last()
    {
        var slot = new SlotSettings(2, 3);
        slot.content.Add(new SlotContent("SimpleChip", SlotContent.Type.Chip));
        slot.content.Add(new SlotContent("Generator", SlotContent.Type.Modifier));
        slot.content.Add(new SlotContent("Ice", SlotContent.Type.Block));

        // Clone moves the chip behind the other content, so the copy's order can differ from the
        // source, whose own list stays as it was.
        var copy = slot.Clone();
        Assert.Equal(new[] { "Generator", "Ice", "SimpleChip" }, copy.content.Select(c => c.name));
        Assert.Equal(new[] { "SimpleChip", "Generator", "Ice" }, slot.content.Select(c => c.name));
        Assert.Equal("Ice", slot.block!.name);

        // Setting chip drops the old chip, appends the new one at the end and turns its type into
        // Chip, even though Unknown was given.
        slot.chip = new SlotContent("OtherChip", SlotContent.Type.Unknown);
        Assert.Equal(new[] { "Generator", "Ice", "OtherChip" }, slot.content.Select(c => c.name));
        Assert.Equal(SlotContent.Type.Chip, slot.chip!.type);
        // Null removes the chip and leaves the modifier and the block in place.
        slot.chip = null;
        Assert.Null(slot.chip);
        Assert.Equal(2, slot.content.Count);
    }
}
