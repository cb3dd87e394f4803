/*
 * Drives a BombGenerator inside a scripted play and checks how it turns destroyed bombs into a
 * stored value and, once full, into a new bomb on the board. Start builds the level and the meter
 * together, and Destroyed raises the destroy event without touching the board. Tests then step the
 * play, so that the shown value climbs after the stored one, or call NextMove to book the combo
 * bonus. The bomb comes only when the shown value reaches the cost, so the step counts matter. The
 * tutorial tests also depend on the static TutorialHook and on PlayerPrefs.
 */
using System.Numerics;
using System.Xml.Linq;
using Qelvar.GameCore;
using static Game.Tests.Play.PlayFixtures;

namespace Game.Tests.Play;

/// <summary>The bomb meter: credits by bomb kind, combos, the bomb it places, levels without it, its tutorial hook and bad level data.</summary>
public class BombGeneratorTests
{
    /// <summary>
    /// No three chips are in line, and swapping (2, 1) with (3, 1) gives three reds, so the play
    /// starts at rest with a move at hand. The plain chips also give a finished bomb a place to go.
    /// </summary>
    static readonly string[] board = { "GBGB", "RRGR", "BGBG" };

    /// <summary>
    /// Without arguments the combo list is a single 0, meaning no bonus, because Enable refuses an
    /// empty list. The sums in the tests rest on the costs 3 and 5, and level 7 is the one without
    /// a meter.
    /// </summary>
    static BombGeneratorSettings Settings(params float[] combo) => new()
    {
        ExceptLevels = new List<int> { 7 },
        BombsCombo = combo.Length > 0 ? combo.ToList() : new List<float> { 0 },
        _bombsCost = new List<BombGeneratorSettings.BombGeneratorParam> { new("GrayBomb", 3), new("NodeGrayBomb", 5) },
    };

    /// <summary>A level of <paramref name="number"/> whose meter costs <paramref name="cost"/> and makes node bombs, with a meter set up for it.</summary>
    static (PlayScript play, BombGenerator meter) Start(int cost = 9, int number = 1, BombGeneratorSettings? settings = null, int openLevel = 0,
        string[]? rows = null)
    {
        // The number is set by replacing text. If Level stopped writing number="1", Replace would
        // change nothing and the level would keep its own number without an error.
        var level = Level(rows ?? board, rootExtra: $"bombGeneratorScore=\"{cost}\" bombGeneratorBombName=\"NodeGrayBomb\"")
            .Replace("number=\"1\"", $"number=\"{number}\"");
        BombGenerator? meter = null;
        var play = PlayScript.Start(level, bombs: true, setup: _ =>
        {
            var o = new SceneObject("BombMeter");
            // The object stays inactive until the fields are filled, so whatever the component
            // does on waking finds its settings, image and keys in place.
            o.SetActive(false);
            RectTransform.Of(o);
            var fill = o.CreateChild("Fill").AddComponent<Image>();
            meter = o.AddComponent<BombGenerator>();
            meter._settings = settings ?? Settings(0, 0, 50);
            meter._fillImage = fill;
            // The default of 0 matches no level number used here, which keeps the tutorial out of
            // the tests that do not ask for it.
            meter._openLevel = openLevel;
            meter._prefTutorialKey = "MeterTutorial";
            meter._tutorialKey = "bomb_meter_tutorial";
            o.SetActive(true);
        });
        return (play, meter!);
    }

    /// <summary>
    /// Makes a bomb that lies on no cell and raises the event for it by hand, so credit arrives at
    /// once, with no blast and no step. The Kill afterwards only removes the content and adds no
    /// credit: three gray bombs give 9, not 18.
    /// </summary>
    static void Destroyed(string bomb, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            var content = Content.Emit<ISlotContent>(bomb)!;
            Project.onSlotContentDestroyed.Invoke(content);
            content.Kill();
        }
    }

    static int Placed(PlayScript play) => play.Placed.Count(p => p.name == "NodeGrayBomb");

    [Fact]
    public void Three_bombs_of_cost_3_fill_a_meter_of_9_which_animates_at_4_a_second_and_places_its_bomb_when_the_shown_value_is_full()
    {
        var (play, meter) = Start();
        Assert.True(meter._initialize);   // the session set the meter up once the board was built
        Destroyed("GrayBomb", 3);
        Assert.Equal(9f, meter._currentValue);
        // At 60 steps a second this is one second, hence 4. Reaching 9 takes 9 / 4 = 2.25 seconds
        // or 135 steps, so the bomb is not there after 60 steps but is after 140.
        play.Step(60);
        Assert.Equal(4f, meter._animatedValue, 1);
        Assert.Equal(4f / 9f, meter._fillImage!.fillAmount, 2);
        Assert.Equal(0, Placed(play));
        play.Step(80);
        Assert.Equal(1, Placed(play));
        Assert.Equal(0f, meter._currentValue);
        Assert.Equal(0f, meter._fillImage.fillAmount);
        var cell = play.Placed.Single(p => p.name == "NodeGrayBomb").cell;
        Assert.IsType<NodeGrayBomb>(Slot.HasSlot(cell)!.chip);
        // The running total of credits still stands at 9 although placing the bomb took the stored
        // value back to 0.
        Assert.Equal(9f, meter.FullAddValue);

        // The next session's total starts again.
        meter.Initialize();
        Assert.Equal(0f, meter.FullAddValue);
    }

    /// <summary>
    /// The combo list is indexed by the number of bombs itself, so entry 0 stands for none. One
    /// bomb reads entry 1, 0 %, and stays at 3; two read entry 2, 50 %, for 6 + 3 = 9. Three go
    /// past the end and take the last entry, 9 + 4.5 = 13.5, and with the list { 10 } two bombs
    /// give 6 + 0.6.
    /// </summary>
    [Theory]
    // bombs destroyed in one move, their cost, the combo list, the value after the next mode change
    [InlineData(1, new float[] { 0, 0, 50 }, 3f)]
    [InlineData(2, new float[] { 0, 0, 50 }, 9f)]      // 6 and 50 % of it
    [InlineData(3, new float[] { 0, 0, 50 }, 13.5f)]   // past the list: its last entry
    [InlineData(2, new float[] { 10 }, 6.6f)]
    public void Bombs_destroyed_between_two_mode_changes_add_a_combo_bonus_in_percent(int bombs, float[] combo, float value)
    {
        // A cost of 100 is far above these values, so the meter never fills and no bomb takes
        // anything off the sum.
        var (play, meter) = Start(cost: 100, settings: Settings(combo));
        Destroyed("GrayBomb", bombs);
        meter.NextMove(PlayingMode.Matching);
        Assert.Equal(value, meter._currentValue, 3);
        Assert.Equal(0, meter._bombsComboCount);
        // With no bomb destroyed since, a mode change adds nothing.
        meter.NextMove(PlayingMode.Gravity);
        Assert.Equal(value, meter._currentValue, 3);
    }

    [Fact]
    public void Credits_that_come_while_the_meter_is_full_carry_over_to_the_next_bomb()
    {
        var (play, meter) = Start();
        // Two at 5 and one at 3 make 13; the bomb takes its 9 and leaves 4. The combo bonus plays
        // no part, as it is added only at a mode change.
        Destroyed("NodeGrayBomb", 2);   // 10 of 9
        Destroyed("GrayBomb", 1);       // 13
        play.StepUntil(() => Placed(play) == 1, 400);
        Assert.Equal(4f, meter._currentValue);
        // Climbing to 4 takes 60 steps; the other 60 show that the value stops there and that no
        // second bomb follows.
        play.Step(120);
        Assert.Equal(4f, meter._animatedValue, 3);
        Assert.Equal(1, Placed(play));
    }

    [Fact]
    public void A_full_meter_with_no_plain_chip_to_take_its_bomb_waits_full()
    {
        var (play, meter) = Start(rows: new[] { "bbbb", "bbbb", "bbbb" });
        Destroyed("GrayBomb", 3);
        // More than the 135 steps needed to show 9, so the missing bomb is due to the board and
        // not to an unfinished climb.
        play.Step(200);
        Assert.Equal(0, Placed(play));
        Assert.Equal(9f, meter._animatedValue);
        Assert.False(meter.GenerateBomb());
    }

    [Fact]
    public void Unknown_bombs_and_bombs_the_meter_does_not_count_credit_nothing()
    {
        var (play, meter) = Start();
        Destroyed("FireworkBomb");   // not in the cost table
        var uncounted = Content.Emit<Bomb>("GrayBomb")!;
        // Must be cleared before the event is raised, because the meter decides on the credit
        // while handling it.
        uncounted.CountInBombGenerator = false;
        Project.onSlotContentDestroyed.Invoke(uncounted);
        Assert.Equal(0f, meter._currentValue);
        Assert.Equal(0, meter._bombsComboCount);
    }

    [Fact]
    public void Bombs_destroyed_during_the_level_complete_bonus_hide_the_meter_instead_of_filling_it()
    {
        var (play, meter) = Start();
        // Set directly, so the event arrives in bonus mode without the level having to be won
        // first.
        play.Rule.mode = PlayingMode.Bonus;
        Destroyed("GrayBomb");
        Assert.False(meter.SceneObject.ActiveSelf);
        Assert.Equal(0f, meter._currentValue);
    }

    [Theory]
    [InlineData(7, 9, "NodeGrayBomb")]     // a level of the except list
    [InlineData(1, 0, "NodeGrayBomb")]     // a fill cost that is not positive
    [InlineData(1, 9, "NoSuchBomb")]       // a bomb the game does not have
    public void A_level_without_a_meter_or_with_a_meter_that_can_not_work_hides_it_and_credits_nothing(int number, int cost, string bomb)
    {
        var (play, meter) = Start(number: number);
        // The design is changed after loading and the meter set up again, because a level text
        // with such a cost or bomb name is refused when it is read. In the first case the number 7
        // alone rules the meter out.
        play.Session.design.BombGeneratorScore = cost;
        play.Session.design.BombGeneratorBombName = bomb;
        meter.Initialize();
        Assert.False(meter.SceneObject.ActiveSelf);
        Assert.False(meter._initialize);
        Destroyed("GrayBomb", 3);
        play.Step(200);
        Assert.Equal(0, Placed(play));
        Assert.Equal(0f, meter._currentValue);
    }

    /// <summary>
    /// Stands in for the game's bubble: it records each text, keeps the click so that a test can
    /// tap when it likes, and reports from Show that the bubble is up.
    /// </summary>
    sealed class FakeBubble : IBombMeterTutorial
    {
        public readonly List<string> shown = new();
        public Action? click;
        public int hidden;

        public bool Show(string text, int height, Vector3 arrowAt, Action onClick)
        {
            shown.Add(text);
            click = onClick;
            return true;
        }

        public void Hide() => hidden++;
    }

    [Fact]
    public void On_its_introduction_level_the_meter_shows_its_bubble_once_after_the_first_credited_bomb_and_a_tap_lets_the_board_settle()
    {
        var bubble = new FakeBubble();
        var (play, meter) = Start(cost: 100, openLevel: 1);
        // Set after Start and before the first bomb, since the bubble is asked for when a bomb is
        // credited. The cost of 100 keeps the meter from filling meanwhile.
        BombGenerator.TutorialHook = bubble;
        Destroyed("GrayBomb");
        Destroyed("GrayBomb");
        Assert.Equal(new[] { "bomb_meter_tutorial" }, bubble.shown);   // without texts the key itself
        Assert.True(play.Session.Tutorial);
        Assert.True(PlayerPrefs.HasKey("MeterTutorial"));

        // Emptied so that the first event recorded from here on is the mode change caused by the
        // tap.
        play.Events.Clear();
        bubble.click!();
        Assert.Equal(1, bubble.hidden);
        Assert.False(play.Session.Tutorial);
        Assert.Equal("mode:Matching", play.Events[0]);

        // Once shown, never again: the next set-up of the level finds the key.
        meter.CheckTutorial();
        Assert.False(meter._showTutorial);
        Destroyed("GrayBomb");
        Assert.Single(bubble.shown);
    }

    [Fact]
    public void Without_a_bubble_or_while_another_tutorial_runs_the_meter_shows_nothing_writes_no_key_and_play_goes_on()
    {
        var (play, meter) = Start(cost: 100, openLevel: 1);
        // The hook is static, so a bubble left by another test would spoil this one; it has to be
        // null after Start.
        Assert.Null(BombGenerator.TutorialHook);
        Destroyed("GrayBomb");
        Assert.False(play.Session.Tutorial);
        Assert.False(PlayerPrefs.HasKey("MeterTutorial"));
        Assert.True(meter._showTutorial);   // still due, should a bubble come

        var bubble = new FakeBubble();
        BombGenerator.TutorialHook = bubble;
        // Now there is a bubble, but the session is marked as running a tutorial, so the meter
        // must hold back and leave its key unwritten for a later chance.
        play.Session.Tutorial = true;
        Destroyed("GrayBomb");
        Assert.Empty(bubble.shown);
        Assert.False(PlayerPrefs.HasKey("MeterTutorial"));
    }

    [Fact]
    public void Settings_with_an_empty_combo_list_or_a_bomb_named_twice_are_errors_naming_the_entry()
    {
        var empty = new BombGeneratorSettings();
        Assert.Contains("BombsCombo", Assert.Throws<InvalidOperationException>(() => empty.Enable()).Message);
        var twice = Settings(0);
        // Settings already lists two bombs, so this one has index 2: the message counts entries
        // from 0 and names the later of the two.
        twice._bombsCost.Add(new BombGeneratorSettings.BombGeneratorParam("GrayBomb", 4));
        var e = Assert.Throws<InvalidOperationException>(() => twice.Enable());
        Assert.Contains("entry 2", e.Message);
        Assert.Contains("\"GrayBomb\"", e.Message);
        // BombsCost looks costs up by bomb name, and works here without a call to Enable.
        Assert.Equal(3f, Settings(0).BombsCost["GrayBomb"]);
    }

    [Theory]
    [InlineData("bombGeneratorScore=\"0\"", "\"bombGeneratorScore\" is 0")]
    [InlineData("bombGeneratorScore=\"-4\"", "\"bombGeneratorScore\" is -4")]
    [InlineData("bombGeneratorBombName=\"NoSuchBomb\"", "\"bombGeneratorBombName\" names \"NoSuchBomb\"")]
    public void A_level_file_with_a_meter_that_can_not_work_is_refused_naming_the_attribute(string attribute, string problem)
    {
        var text = Level(board, rootExtra: attribute);
        // Reading the file and checking a finished design must word the problem alike, as the same
        // fragment is looked for in both.
        var e = Assert.Throws<LevelFormatException>(() => LevelDesign.Deserialize(XElement.Parse(text), PlayScript.catalog));
        Assert.Contains(problem, e.Message);

        // A design made in code is caught by the level checker.
        var design = Design(Level(board));
        // Splitting at the quotes puts the value at index 1: bombGeneratorScore="-4" gives -4.
        if (attribute.StartsWith("bombGeneratorScore")) design.BombGeneratorScore = int.Parse(attribute.Split('"')[1]);
        else design.BombGeneratorBombName = "NoSuchBomb";
        Assert.Contains(LevelChecker.Check(design), p => p.Contains(problem));
    }
}
