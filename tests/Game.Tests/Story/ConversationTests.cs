/*
 * Plays a small two-node conversation through its controller and window and checks the text, the
 * answers, their layout and the number of dialogue actions completed. xUnit builds a new instance
 * for each test, so the story fixture and the action count start afresh. The constructor fills in
 * the texts first, then Fixture supplies the conversation data and Window puts it on a scene
 * object, which starts it. Tests then press answers and compare the running action total with the
 * enter and exit actions of the nodes passed.
 */
using System.Numerics;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Story;

public class ConversationTests : IDisposable
{
    readonly StoryFixture _story = new();
    /// <summary>
    /// Counts completed actions of any kind, including a kind the interpreter does not know, so a
    /// wrong total shows an action skipped or run twice.
    /// </summary>
    int _actions;

    public ConversationTests()
    {
        ConversationDialogActionInterpreter.OnActionComplete += () => _actions++;
        _story.Texts["c_start"] = "Shall we go?";
        _story.Texts["c_end"] = "Here we are.";
        _story.Texts["a_go"] = "Let's go";
        _story.Texts["a_again"] = "Say it again";
    }

    public void Dispose() => _story.Dispose();

    /// <summary>Two nodes: "start" offers going on and hearing it again; "end" offers nothing.</summary>
    static Conversation Fixture(params string[] startLinks) => new()
    {
        StartNodeName = "start",
        DialogsList =
        {
            new ConversationDialog
            {
                // Without arguments the node offers "go" then "again"; passing names replaces that
                // list, which lets a test name a link that LinksList does not hold.
                Name = "start", TextKey = "c_start", LinksNames = startLinks.Length > 0 ? startLinks.ToList() : ["go", "again"],
                DialogActionsEnter = { new DialogAction { DialogActionType = DialogActionType.SetPerson, Parameters = { "Hero" } } },
                DialogActionsExit = { new DialogAction { DialogActionType = DialogActionType.AddGold, Parameters = { "10" } }, new DialogAction { DialogActionType = (DialogActionType)7 } },
            },
            new ConversationDialog
            {
                Name = "end", TextKey = "c_end",
                DialogActionsEnter = { new DialogAction { DialogActionType = DialogActionType.SetBackground } },
            },
        },
        LinksList =
        {
            new ConversationLink { Name = "go", TextKey = "a_go", PrevDialogName = "start", NextDialogName = "end" },
            new ConversationLink { Name = "again", TextKey = "a_again", PrevDialogName = "start", NextDialogName = "start" },
        },
    };

    /// <summary>A scene object with the conversation window and its controller, made from a template as a scene holds them.</summary>
    ConversationTemplate Window(Conversation conversation)
    {
        var root = SceneObject.CreateTemplate("Conversation");
        root.AddComponent<Canvas>();
        var window = root.CreateChild("Window").AddComponent<ConversationTemplate>();
        window._mainText = window.SceneObject.CreateChild("Text").AddComponent<Text>();
        var grid = window.SceneObject.CreateChild("Answers");
        RectTransform.Of(grid).sizeDelta = new Vector2(600, 600);
        window._answersGrid = grid.AddComponent<VerticalLayoutGroup>();
        // Spacing 20 plus the answer height of 100 set below gives a step of 120 from one answer
        // to the next, the figure the position checks rely on.
        window._answersGrid.spacing = 20;
        var answer = SceneObject.CreateTemplate("Answer");
        RectTransform.Of(answer).sizeDelta = new Vector2(500, 100);
        var template = answer.AddComponent<ConversationAnswerTemplate>();
        template._answerText = answer.CreateChild("Label").AddComponent<Text>();
        answer.AddComponent<Image>();
        answer.AddComponent<Button>().onClick.AddListener(template.ButtonClick);
        window._conversationAnswer = template;
        var controller = root.AddComponent<ConversationController>();
        controller._conversationTemplate = window;
        // Set before Instantiate, because the conversation has already started by the time Window
        // returns.
        controller._conversation = conversation;
        // Returns the window of the instantiated object, not the template's, so the tests look at
        // the one that is running.
        return World.Instantiate(root).GetComponentInChildren<ConversationTemplate>()!;
    }

    static string[] Answers(ConversationTemplate window) =>
        window.CurrentAnswers.Select(a => a._answerText!.text).ToArray();

    [Fact]
    public void The_controller_starts_the_conversation_at_its_first_node_with_its_answers_in_order()
    {
        var window = Window(Fixture());
        Assert.Equal("start", window.CurrentDialog!.Name);
        Assert.Equal("Shall we go?", window._mainText!.text);
        Assert.Equal(new[] { "Let's go", "Say it again" }, Answers(window));
        Assert.Equal(1, _actions);
        var second = RectTransform.Of(window.CurrentAnswers[1].SceneObject);
        // The first answer sits at 0 and the second one step lower: -(100 + 20) = -120.
        Assert.Equal(new Vector2(0, -120), second.anchoredPosition);
    }

    [Fact]
    public void An_answer_runs_the_exit_actions_of_its_node_then_shows_the_next_which_may_be_the_same()
    {
        var window = Window(Fixture());
        var first = window.CurrentAnswers.ToArray();
        // Goes through the Button rather than ButtonClick, so the listener added to the template
        // must also work on an instantiated answer.
        window.CurrentAnswers[1].SceneObject.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal("start", window.CurrentDialog!.Name);
        Assert.Equal(1 + 2 + 1, _actions);   // exit: the gold and an unknown kind (reported at once); enter again
        Assert.Equal(new[] { "Let's go", "Say it again" }, Answers(window));
        // The replaced answers must take no room in the grid: with four children stacked, the new
        // second answer would be at -360.
        Assert.Equal(new Vector2(0, -120), RectTransform.Of(window.CurrentAnswers[1].SceneObject).anchoredPosition);
        _story.Step();
        Assert.All(first, a => Assert.True(a.SceneObject.IsDestroyed));

        window.CurrentAnswers[0].ButtonClick();
        Assert.Equal("end", window.CurrentDialog!.Name);
        Assert.Equal("Here we are.", window._mainText!.text);
        Assert.Empty(window.CurrentAnswers);
        // Four so far, two exit actions of "start" and one enter action of "end", which counts
        // although it has no parameters: 7.
        Assert.Equal(4 + 2 + 1, _actions);
    }

    [Fact]
    public void An_answer_the_conversation_does_not_hold_stops_it_with_an_error()
    {
        // Capture has to begin before Window, since the error is logged while the conversation
        // starts.
        using var log = new LogCapture();
        var window = Window(Fixture("go", "lost"));
        Assert.Null(window.CurrentDialog);
        Assert.Contains(log.Errors, e => e.Contains("\"lost\""));
        // Zero shows that the links are resolved before the enter actions run; otherwise SetPerson
        // would have counted one.
        Assert.Equal(0, _actions);
    }
}
