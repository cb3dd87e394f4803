/*
 * Checks how Dialogue and ActionInfo turn a level's script text into steps and back into XML.
 * Entry wraps the text in an extension entry, and Read runs GetActionList on it while capturing
 * the log, so a test sees the loaded steps together with the warnings they caused. A bad step
 * costs just that step and one warning, while text that is not XML costs the whole script. The
 * constructor starts a new world for each test case, since xUnit creates the class anew each time.
 */
using System.Globalization;
using System.Xml.Linq;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Tutorials;

public class ScriptParseTests
{
    // The code under test reads the running world (its random sequence, its tables, its log listeners).
    public ScriptParseTests() => GameRun.NewWorld();

    /// <summary>
    /// A null script gives an entry with no parameter at all, which differs from an empty script,
    /// where the "actions" parameter exists with empty text.
    /// </summary>
    static ILevelExtension.LevelExtensionInfo Entry(string? script)
    {
        var info = new ILevelExtension.LevelExtensionInfo("Dialogue");
        if (script is not null) info.levelParameters.Add(new LevelParameter("actions") { Text = script });
        return info;
    }

    /// <summary>
    /// Capture covers just this call, and the warnings are copied out before the log is disposed on
    /// return. "level 7" is the label that the warnings are expected to repeat.
    /// </summary>
    static (List<ActionInfo> steps, List<string> warnings) Read(string? script)
    {
        using var log = new LogCapture();
        var steps = Dialogue.GetActionList(Entry(script), "level 7");
        return (steps, log.Messages.Where(m => m.level == LogLevel.Warning).Select(m => m.text).ToList());
    }

    [Theory]
    [InlineData("ActionWaitNextMove", "Wait Next Move")]
    [InlineData("ActionAddBomb", "Add Bomb")]
    [InlineData("ActionHighlightSlots", "Highlight Slots")]
    [InlineData("ActionSay", "Say")]
    [InlineData("Plain", "Plain")]
    public void Display_names_drop_Action_and_space_the_words(string className, string name) =>
        Assert.Equal(name, ActionInfo.GetName(className));

    [Fact]
    public void The_registry_holds_the_eleven_steps_and_each_gets_its_name()
    {
        Assert.Equal(11, ActionInfo.StepNames.Count());
        foreach (var className in ActionInfo.StepNames)
        {
            // An empty delay element is rejected, so ActionDelay gets "1" as its content. The
            // other steps must parse from a bare element, which means none of them may have a
            // required attribute.
            var step = ActionInfo.Parse(new XElement(className, className == "ActionDelay" ? "1" : null));
            Assert.NotNull(step);
            Assert.Equal(className, step!.GetType().Name);
            Assert.Equal(ActionInfo.GetName(className), step.ToString());
        }
    }

    // A script with a bad step between two good ones: the good ones load in order, the bad one is dropped with a
    // warning naming the level, the element and (where one is at fault) the attribute.
    public static TheoryData<string, string, string[]> BadSteps => new()
    {
        { "unknown element", "<Nothing />", new[] { "level 7", "\"Nothing\"" } },
        { "highLight not an integer", "<ActionSay key=\"a\" highLight=\"x\" />", new[] { "level 7", "ActionSay", "\"highLight\"", "\"x\"" } },
        { "highLight out of range", "<ActionSay highLight=\"12\" />", new[] { "ActionSay", "\"highLight\"" } },
        { "cell list ending in ;", "<ActionLimitInteraction slots=\"(1, 1);\" />", new[] { "ActionLimitInteraction", "\"slots\"" } },
        { "cell item without a cell", "<ActionHelper slots=\"(1, 1);here\" />", new[] { "ActionHelper", "\"slots\"" } },
        { "withIcons as a flag", "<ActionHighlightSlots withIcons=\"1\" />", new[] { "ActionHighlightSlots", "\"withIcons\"" } },
        { "width of words", "<ActionHighlightSlots widthCoef=\"wide\" />", new[] { "ActionHighlightSlots", "\"widthCoef\"" } },
        { "delay without a number", "<ActionDelay />", new[] { "ActionDelay" } },
        { "delay of words", "<ActionDelay>soon</ActionDelay>", new[] { "ActionDelay", "soon" } },
        { "value not an integer", "<ActionAddResource resource=\"1\" value=\"1.5\" />", new[] { "ActionAddResource", "\"value\"" } },
    };

    /// <summary>
    /// Each row gives a label, the bad element and the fragments the warning must contain. For
    /// highLight="x" these are the level, ActionSay, and both "highLight" and "x" in quotes.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSteps))]
    public void A_bad_step_is_dropped_with_a_warning_and_its_neighbours_load(string what, string bad, string[] named)
    {
        var (steps, warnings) = Read($"<script><ActionDelay>2</ActionDelay>{bad}<ActionWaitNextMove skip=\"1\" /></script>");

        Assert.Equal(new[] { "ActionDelay", "ActionWaitNextMove" }, steps.Select(s => s.GetType().Name));
        // Exactly one warning is allowed, so a bad step may not be reported twice, nor may its
        // good neighbours add to the log.
        var warning = Assert.Single(warnings);
        foreach (var part in named) Assert.Contains(part, warning);
        // The skip value of the last step shows that the neighbour was read with its attributes,
        // not just created. The row's label serves as the failure message.
        Assert.True(((ActionWaitNextMove)steps[1]).skipMatching, what);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("<script />")]
    public void No_script_or_an_empty_one_gives_no_steps_and_no_warning(string? script)
    {
        var info = Entry(script);
        using var log = new LogCapture();
        Assert.Empty(Dialogue.GetActionList(info));
        Assert.Empty(log.Messages);
        Assert.Equal(Dialogue.parameterName, Dialogue.GetActionParameter(info).name);
        // For the null script the entry began with no parameter, so one has been added by now. For
        // the other two the existing parameter must be reused, not joined by a second.
        Assert.Single(info.levelParameters);
    }

    [Fact]
    public void A_script_that_is_not_XML_gives_one_warning_with_the_level_and_the_position()
    {
        var (steps, warnings) = Read("<script><ActionDelay>1</ActionDelay>\n<ActionSay key=\"a\" </script>");
        Assert.Empty(steps);
        var warning = Assert.Single(warnings);
        Assert.Contains("level 7", warning);
        Assert.Contains("line 2", warning);
    }

    [Fact]
    public void Deeper_elements_text_and_comments_are_ignored_and_namespaces_do_not_matter()
    {
        // The prefixed t:ActionDelay is matched by its local name, and the ActionSay inside it
        // does not become a step of its own. The delay still finds its 3 beside that child,
        // because a delay without a number would have been dropped with a warning.
        var (steps, warnings) = Read("<s xmlns:t=\"urn:t\">text<!-- c --><t:ActionDelay>3<ActionSay /></t:ActionDelay><ActionSay key=\"k\" high=\"50\" /></s>");
        Assert.Empty(warnings);
        Assert.Equal(new[] { "ActionDelay", "ActionSay" }, steps.Select(s => s.GetType().Name));
    }

    [Fact]
    public void Delay_and_decimals_read_with_a_point_under_a_comma_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // InvariantCulture is read-only, and its clone can be changed. With the point as group
            // separator, "0.5" parsed under this culture would come out as 5, so a parser that
            // forgets the invariant culture gives a wrong number, not an error.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.NumberGroupSeparator = ".";
            CultureInfo.CurrentCulture = comma;
            var (steps, warnings) = Read("<s><ActionDelay>0.5</ActionDelay><ActionSay high=\"12.5\" /><ActionHighlightSlots widthCoef=\"1.5e0\" /></s>");
            Assert.Empty(warnings);
            Assert.Equal(0.5f, ((ActionDelay)steps[0]).duration);
            Assert.Equal(12.5f, ((ActionSay)steps[1]).High);
            Assert.Equal(1.5f, ((ActionHighlightSlots)steps[2]).WidthCoefficient);
            // Checked while the comma culture is still in force, so writing is covered as well as
            // reading.
            Assert.Equal("0.5", ActionInfo.ToXML(steps[0]).Value);
        }
        finally
        {
            // Restored even when an assertion throws, so the comma culture does not stay on the
            // thread for code that runs later.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Defaults_hold_for_absent_attributes_and_flags_are_on_only_for_1()
    {
        // Flags differ in form. An absent autohide means on, autohide="true" reads as off because
        // 1 is the value that turns it on, and withIcons takes the word true in any case.
        var (steps, _) = Read("<s><ActionArrow /><ActionArrow autohide=\"true\" /><ActionHelper autohide=\"1\" /><ActionHighlightSlots withIcons=\"TRUE\" /></s>");
        var arrow = (ActionArrow)steps[0];
        Assert.True(arrow.Autohide);
        Assert.Equal(DialogueArrow.ArrowDirection.Top, arrow.Direction);
        Assert.False(((ActionArrow)steps[1]).Autohide);
        Assert.True(((ActionHelper)steps[2]).autohide);
        var lit = (ActionHighlightSlots)steps[3];
        Assert.True(lit.WithIcons);
        Assert.Equal(1f, lit.WidthCoefficient);
        Assert.Equal(-100f, lit._timeToClickS);
        Assert.Equal(ActionHighlightSlots.WaitType.Click, lit.WaitTypeParam);
    }

    [Fact]
    public void Every_step_written_reads_back_the_same()
    {
        // The script's order gives the indexes used below: the delay is step 3, the highlight step
        // 5 and the say step 7. ActionAddBomb is not in it.
        const string script = "<s>"
            + "<ActionAddResource resource=\"2\" value=\"-3\" />"
            + "<ActionArrow slots=\"(1, 2);(-1, 0)\" autohide=\"0\" direction=\"6\" highlightType=\"3\" />"
            + "<ActionCharacter corner=\"1\" type=\"1\" pose=\"wave\" />"
            + "<ActionDelay>1.25</ActionDelay>"
            + "<ActionHelper slots=\"(0, 0);(1, 0)\" looping=\"2\" autohide=\"0\" />"
            + "<ActionHighlightSlots slots=\"(2, 3);(2, 4)\" high=\"40\" highLight=\"1\" key=\"k\" resource=\"3\" waitType=\"4\" withIcons=\"true\" widthCoef=\"0.7\" />"
            + "<ActionLimitInteraction slots=\"(3, 3)\" disable=\"1\" />"
            + "<ActionSay key=\"hello\" highLight=\"7\" high=\"100\" />"
            + "<ActionSettings mBooster=\"0\" sBooster=\"1\" rollback=\"0\" hints=\"0\" />"
            + "<ActionWaitNextMove skip=\"1\" />"
            + "</s>";
        var (steps, warnings) = Read(script);
        Assert.Empty(warnings);
        Assert.Equal(10, steps.Count);
        foreach (var step in steps)
        {
            // Writing, parsing and writing again must give the same text. This proves that the two
            // directions agree with each other but not that the script's values were read
            // correctly, so some of those are checked after the loop.
            var written = ActionInfo.ToXML(step);
            var again = ActionInfo.Parse(written);
            Assert.NotNull(again);
            Assert.Equal(written.ToString(), ActionInfo.ToXML(again!).ToString());
        }
        var lit = (ActionHighlightSlots)steps[5];
        Assert.Equal(new[] { new int2(2, 3), new int2(2, 4) }, lit.slots);
        // The waitType="4" of the script reads as DoubleClick, so the numbers in scripts depend on
        // the enum's values and renumbering it would change what they mean.
        Assert.Equal(ActionHighlightSlots.WaitType.DoubleClick, lit.WaitTypeParam);
        Assert.Equal("(2, 3);(2, 4)", ActionInfo.ToXML(lit).Attribute("slots")!.Value);
        Assert.Equal(": @hello", steps[7].GetDetails());
        Assert.Equal("1.25 sec.", steps[3].GetDetails());
        // A new ActionAddBomb has no bomb chosen, and its details must still give text instead of
        // throwing.
        Assert.Equal("N/A x0", new ActionAddBomb().GetDetails());
    }
}
