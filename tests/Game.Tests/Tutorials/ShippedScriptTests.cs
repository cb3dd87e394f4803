using Game.Tests.Play;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Tutorials;

/// <summary>The scripts of the shipped levels.</summary>
public class ShippedScriptTests
{
    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "Levels");

    static string LevelText(int number) => File.ReadAllText(Path.Combine(Folder, number + ".xml"));

    [Fact]
    public void Level_1_teaches_the_swap_it_lights_and_then_lets_the_level_play()
    {
        var play = PlayScript.Start(LevelText(1), settle: false, templates: TutorialTemplates.Register);
        play.StepUntil(() => play.World.FindObjectOfType<SlotHighlight>() is { hidden: false });
        var highlight = play.World.FindObjectOfType<SlotHighlight>()!;
        var hand = play.World.FindObjectOfType<DialogueHelper>();
        Assert.NotNull(hand);
        Assert.Equal(new[] { new int2(0, 2), new int2(1, 2) }, hand!.slots);
        Assert.True(Dialogue.Live()!._overlay!.ActiveSelf);
        Assert.Equal(new[] { new int2(0, 2), new int2(1, 2) }, Slot.interactive);

        play.Rule.SwapByPlayer(play.Cell(1, 2), play.Cell(2, 2));   // a swap beside the lit pair
        play.Step(30);
        Assert.Equal(20, play.Session.GetMovesCount());

        play.Rule.SwapByPlayer(play.Cell(0, 2), play.Cell(1, 2));
        play.StepUntil(() => play.World.FindObjectsOfType<SpeechBubble>().Any(b => b._simple!._label!.text == "tutorial_swap_done"), 900);
        Assert.Equal(19, play.Session.GetMovesCount());
        Assert.False(highlight.IsShown());
        Assert.True(play.Session.Tutorial);

        play.World.FindObjectsOfType<SpeechBubble>().First(b => b.SceneObject.ActiveInHierarchy).clickHandler!.onClick.Invoke();
        ScriptRunnerTests.Finish(play);
        Assert.False(play.Session.Tutorial);
        Assert.Null(Slot.interactive);
        Assert.False(play.Rule.SwapLocked);
    }

    [Fact]
    public void Level_2_makes_a_line_bomb_and_waits_for_its_double_tap()
    {
        var play = PlayScript.Start(LevelText(2), settle: false, withInput: true, bombs: true, templates: TutorialTemplates.Register);
        play.StepUntil(() => play.World.FindObjectOfType<SlotHighlight>() is { hidden: false }, 900);
        var highlight = play.World.FindObjectOfType<SlotHighlight>()!;
        var bomb = play.Cell(2, 2).chip;
        Assert.Equal("HorizontalGrayBomb", bomb!.Name);
        Assert.Equal(new[] { new int2(2, 2) }, Slot.interactive);
        bool began = false;
        var point = play.PointOf(2, 2);
        play.Control!.isBegan = () => began;
        play.Control.getPoint = () => point;
        play.Step(20);
        for (int tap = 0; tap < 2; tap++)
        {
            began = true;
            play.Step();
            began = false;
            play.Step(10);
        }
        play.StepUntil(() => !highlight.IsShown() && !ReferenceEquals(play.Cell(2, 2).chip, bomb), 300);
        ScriptRunnerTests.Finish(play);
        Assert.False(play.Rule.DoubleClickLocked);
        Assert.Equal(ControlAssistant.ControlMode.Regular, play.Control.GetMode());
    }

    [Fact]
    public void Level_3_shows_the_goals_and_then_the_moves_each_until_its_bubble_is_tapped()
    {
        var play = PlayScript.Start(LevelText(3), settle: false, templates: TutorialTemplates.Register);
        var said = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            play.StepUntil(() => play.World.FindObjectsOfType<SpeechBubble>().Any(b => b.clickHandler!.SceneObject.ActiveSelf), 900);
            var bubble = play.World.FindObjectsOfType<SpeechBubble>().First(b => b.clickHandler!.SceneObject.ActiveSelf);
            said.Add(bubble._simple!._label!.text);
            bubble.clickHandler!.onClick.Invoke();
            play.Step();
        }
        ScriptRunnerTests.Finish(play);
        Assert.Equal(new[] { "tutorial_goals", "tutorial_moves" }, said);
    }

    [Fact]
    public void Every_shipped_script_reads_without_a_problem()
    {
        int scripts = 0;
        for (int number = 1; File.Exists(Path.Combine(Folder, number + ".xml")); number++)
        {
            var design = LevelDesign.Deserialize(System.Xml.Linq.XElement.Parse(LevelText(number)), PlayScript.catalog);
            foreach (var extension in design.extensions.Where(e => e.extensionTemplate == TutorialTemplates.dialogueName))
            {
                scripts++;
                Assert.Empty(Dialogue.Problems(design, extension));
                Assert.NotEmpty(Dialogue.GetActionList(extension.Clone()));
            }
        }
        Assert.True(scripts >= 3);
    }
}
