/*
 * Follows the settings of a generator cell from the level record into play, through a snapshot and
 * on to another cell or level. The probabilities and switches are read from masks kept per
 * template and looked up by cell position, while the colour queue is read from the generator
 * itself. The later tests cover the weighted generator, whose cases are content records nested in
 * its own record and which fills its cell as the script steps. A level has to be started before a
 * generator, a mask or a template is asked for.
 */
using System.Xml.Linq;
using Game.Tests.Support;
using Game.Tests.Board;
using Qelvar.GameCore;
using static Game.Tests.Generation.GenerationScript;

namespace Game.Tests.Generation;

public class GeneratorCellTests
{
    /// <summary>
    /// Looked up again at each use, so a test that replaces the chip generator reads the new tables
    /// and not the old ones. Single also fails if the template is missing or listed twice.
    /// </summary>
    static GeneratedWithProbability BuoyOdds => SlotGenerator.probabilityTemplates.Single(e => e.Key.Name == buoyName).Value;
    static GeneratedWithCondition GemSwitch => SlotGenerator.conditionTemplates.Single(e => e.Key.Name == gemName).Value;

    [Fact]
    public void A_snapshot_keeps_the_cell_settings_at_full_precision_in_the_invariant_form_and_brings_the_queue_back_to_its_cell()
    {
        // One third has no finite decimal form, so it comes back equal only if the snapshot keeps
        // full precision.
        Start(Level(new[] { "gg" }, GeneratorRecord(("probability_" + buoyName, 1f / 3f), ("condition_" + gemName, 1))));
        var generator = Cell(0, 0).Generator!;
        // The repeated blue shows that the queue keeps its duplicates and its order. By colour
        // number it becomes 2;2;5.
        generator.ColorQueue = new List<ItemColor> { ItemColor.Blue, ItemColor.Blue, ItemColor.Orange };

        var element = new XElement(SlotGenerator.templateName);
        generator.Serialize(element);

        Assert.Equal((1f / 3f).ToString("R", System.Globalization.CultureInfo.InvariantCulture), element.Element("probability_" + buoyName)!.Attribute("value")!.Value);
        Assert.Equal("true", element.Element("condition_" + gemName)!.Attribute("value")!.Value);
        Assert.Equal("2;2;5", element.Element("charge")!.Value);

        // Read back into a fresh record, and set up a generator from it (the rebuild of the field).
        var record = new SlotContent(SlotGenerator.templateName, SlotContent.Type.Modifier);
        var template = Content.GetTemplate<SlotGenerator>(SlotGenerator.templateName)!;
        // The values read go into the record that is passed in. The template only does the reading
        // and must stay unchanged, which the last check of this test relies on.
        template.Deserialize(XElement.Parse(element.ToString()), record);
        Assert.Equal(1f / 3f, record["probability_" + buoyName].Float);
        Assert.True(record["condition_" + gemName].Bool);

        var other = Cell(1, 0).Generator!;
        other.OnSetupByContentInfo(Cell(1, 0), record);
        Assert.Equal(new[] { ItemColor.Blue, ItemColor.Blue, ItemColor.Orange }, other.ColorQueue);
        Assert.Equal(1f / 3f, BuoyOdds.GetMask(Cell(1, 0).position));
        Assert.True(GemSwitch.GetMask(Cell(1, 0).position));
        // The template itself holds no queue, so no other generator made from it inherits one.
        Assert.Empty(template.ColorQueue);
    }

    /// <summary>
    /// The cases are a decimal comma, which the invariant form does not accept, a switch written as
    /// 1 where a snapshot writes true, a queue with an empty entry, and a queue with the colour
    /// number 9. The level record differs here: there a switch is given as the number 1.
    /// </summary>
    [Theory]
    [InlineData("<Generator><probability_Buoy value=\"0,5\" /></Generator>", "probability_Buoy")]
    [InlineData("<Generator><condition_Gem value=\"1\" /></Generator>", "condition_Gem")]
    [InlineData("<Generator><charge>2;;5</charge></Generator>", "charge")]
    [InlineData("<Generator><charge>2;9</charge></Generator>", "charge")]
    public void A_broken_generator_snapshot_fails_the_read_and_names_the_setting(string xml, string setting)
    {
        Start(Level(new[] { "g" }));
        var template = Content.GetTemplate<SlotGenerator>(SlotGenerator.templateName)!;
        var error = Assert.Throws<FormatException>(() =>
            template.Deserialize(XElement.Parse(xml), new SlotContent(SlotGenerator.templateName, SlotContent.Type.Modifier)));
        Assert.Contains(setting, error.Message);
    }

    [Fact]
    public void The_cell_masks_belong_to_their_level()
    {
        var script = Start(Level(new[] { "g_" }, GeneratorRecord(("probability_" + buoyName, 0.75f), ("condition_" + gemName, 1))));
        var at = Cell(0, 0).position;
        Assert.Equal(0.75f, BuoyOdds.GetMask(at));
        Assert.True(GemSwitch.GetMask(at));

        // The next level's chip generator starts from fresh tables: nothing of the last level is left at (0, 0).
        script.NewGenerator();
        // A cell without an entry reads as 0 and false, not as an error.
        Assert.Equal(0f, BuoyOdds.GetMask(at));
        Assert.False(GemSwitch.GetMask(at));
    }

    [Fact]
    public void A_generator_moved_to_another_cell_keeps_its_switches_but_not_its_probabilities()
    {
        // The first string is the upper row, so the generator stands at (0, 1) and the empty cell
        // below it is (0, 0).
        Start(Level(new[] { "g", "_" }, GeneratorRecord(("probability_" + buoyName, 0.75f), ("condition_" + gemName, 1))));
        // The first argument is the cell the settings come from, the second the cell that receives
        // them.
        SlotGenerator.AddGeneratorMask(Cell(0, 1), Cell(0, 0));
        Assert.True(GemSwitch.GetMask(Cell(0, 0).position));
        Assert.Equal(0f, BuoyOdds.GetMask(Cell(0, 0).position));
    }

    [Fact]
    public void A_generator_belongs_in_the_top_row_of_the_level()
    {
        Start(Level(new[] { "g" }));
        var template = Content.GetTemplate<SlotGenerator>(SlotGenerator.templateName)!;
        // Six rows are numbered 0 to 5, so y = 5 is the top. Once the level is deep, the deep
        // height of 20 counts instead: the top becomes 19, and row 5 is refused.
        var design = new LevelDesign { fieldSize = new int2(5, 6) };
        Assert.True(template.CanBeSetInNewSlot(design, new SlotSettings(2, 5)));
        Assert.False(template.CanBeSetInNewSlot(design, new SlotSettings(2, 4)));
        design.deep = true;
        design.deepHeight = 20;
        Assert.True(template.CanBeSetInNewSlot(design, new SlotSettings(0, 19)));
        Assert.False(template.CanBeSetInNewSlot(design, new SlotSettings(0, 5)));
    }

    // ---- the weighted generator ----

    /// <summary>A weighted generator record whose cases are content records (template name, weight).</summary>
    static string Weighted(params (string name, float weight)[] cases)
    {
        var record = new XElement("c", new XAttribute("name", SlotGeneratorExtended.templateName), new XAttribute("type", 2));
        int i = 0;
        foreach (var (name, weight) in cases)
        {
            var content = new SlotContent(name, SlotContent.Type.Chip);
            content[SlotGeneratorExtended.weight_parameter].Float = weight;
            // The whole content record, weight included, is stored as the text of one parameter.
            // The counter is raised before use, so the names start at case1.
            var parameter = new LevelParameter("case" + ++i) { Text = content.Serialize("c").ToString(SaveOptions.DisableFormatting) };
            record.Add(parameter.Serialize("p"));
        }
        return record.ToString(SaveOptions.DisableFormatting);
    }

    static GenerationScript StartWeighted(params (string name, float weight)[] cases) =>
        Start(BoardLevel(Weighted(cases)), seed: 3);

    /// <summary>
    /// The generator text is empty and the cell is given only this record, so whatever appears in
    /// it comes from the weighted generator.
    /// </summary>
    static string BoardLevel(string record) =>
        Level(new[] { "_" }, generator: "", extras: new Dictionary<(int, int), string> { [(0, 0)] = record });

    /// <summary>Lets the weighted generator fill its cell again and again and names what came out.</summary>
    static List<string> WeightedFills(GenerationScript script, int count)
    {
        var made = new List<string>();
        for (int i = 0; i < count; i++)
        {
            // The generator fills the cell only as the script steps, so each round waits up to 60
            // steps for a chip. Emptying the cell at the end of the round makes room for the next
            // one.
            script.StepUntil(() => Cell(0, 0).chip.IsAlive(), 60);
            var chip = Cell(0, 0).chip!;
            Assert.Equal(System.Numerics.Vector3.Zero, chip.Transform.LocalPosition);   // placed in the cell, no fall-in
            made.Add(chip.Name);
            Empty(Cell(0, 0));
        }
        return made;
    }

    [Fact]
    public void A_weighted_generator_fills_its_cell_by_the_weights_of_its_cases()
    {
        var script = StartWeighted((ChipTemplates.simpleChip, 3f), (buoyName, 1f));
        var made = WeightedFills(script, 600);
        // Weights 3 and 1 give the buoy 1 / (3 + 1) = 0.25. Of 600 fills that is 150, and 120 to
        // 180 are accepted.
        double buoys = made.Count(n => n == buoyName) / (double)made.Count;
        Assert.InRange(buoys, 0.25 - 0.05, 0.25 + 0.05);
        Assert.All(made, n => Assert.Contains(n, new[] { ChipTemplates.simpleChip, buoyName }));
        Assert.Empty(script.Generator.Generators);   // it fills its cell by itself
    }

    [Fact]
    public void A_conditional_case_that_may_not_come_gives_way_to_the_next_case_and_the_last_one_to_nothing()
    {
        // With weights 1 and 0 the draw falls on the gem, which is not allowed yet. The plain chip
        // has no weight of its own here and comes only as the next case in line.
        var script = StartWeighted((gemName, 1f), (ChipTemplates.simpleChip, 0f));
        Assert.All(WeightedFills(script, 20), n => Assert.Equal(ChipTemplates.simpleChip, n));

        // With the gem last there is no case after it, and the choice does not go back to the
        // first one, so the cell stays empty until the gem is allowed.
        script = StartWeighted((ChipTemplates.simpleChip, 0f), (gemName, 1f));
        script.Step(60);
        Assert.Null(Cell(0, 0).chip);
        GemChip.allowed = true;
        Assert.Equal(gemName, WeightedFills(script, 1).Single());
    }

    [Fact]
    public void A_case_naming_an_unknown_template_is_reported_once_and_skipped()
    {
        // Opened before the level starts, so that an error reported during setup is caught as well
        // as one from a later fill.
        using var log = new LogCapture();
        var script = StartWeighted(("NoSuchChip", 5f), (ChipTemplates.simpleChip, 1f));
        // If the unknown case kept its weight, it would be drawn in 5 of 6 fills. Twenty fills
        // without a gap, and a single error among them, show that it is dropped and not reported
        // each time.
        var made = WeightedFills(script, 20);
        Assert.All(made, n => Assert.Equal(ChipTemplates.simpleChip, n));
        var error = Assert.Single(log.Errors);
        Assert.Contains("NoSuchChip", error);
        Assert.Contains("(0, 0)", error);
    }

    [Fact]
    public void A_weighted_generator_snapshot_gives_back_the_same_cases_and_weights()
    {
        StartWeighted((ChipTemplates.simpleChip, 3f), (buoyName, 0.5f));
        var generator = Cell(0, 0).GetModifiersList().OfType<SlotGeneratorExtended>().Single();
        var element = new XElement(SlotGeneratorExtended.templateName);
        generator.Serialize(element);

        var record = new SlotContent(SlotGeneratorExtended.templateName, SlotContent.Type.Modifier);
        generator.Deserialize(XElement.Parse(element.ToString()), record);
        Assert.Equal(new[] { "case1", "case2" }, record.parameters.Select(p => p.name));

        // The record just read back is used to build a new level, so the cases are compared after
        // a full round trip, in order and with their weights.
        Start(BoardLevel(record.Serialize("c").ToString()), seed: 3);
        var again = Cell(0, 0).GetModifiersList().OfType<SlotGeneratorExtended>().Single();
        Assert.Equal(new[] { (ChipTemplates.simpleChip, 3f), (buoyName, 0.5f) }, again.cases.Select(c => (c.content.name, c.weight)));
    }
}
