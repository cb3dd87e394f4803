using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// A branching dialogue (a data asset): nodes with a text and answers, each answer a link from one node to another.
/// The conversation starts at the node named <see cref="StartNodeName"/> and goes on until a node offers no answer.
/// </summary>
public sealed class Conversation
{
    public string StartNodeName = "";
    public List<ConversationDialog> DialogsList = new();
    public List<ConversationLink> LinksList = new();
    /// <summary>The editor's zoom of the node graph.</summary>
    public float Scale = 1f;
}

/// <summary>A node: its text key, the names of the answers it offers, and the actions run when it is shown and when an answer leaves it.</summary>
public sealed class ConversationDialog
{
    public string Name = "";
    public string TextKey = "";
    /// <summary>Where the editor draws the node.</summary>
    public Vector2 Position;
    public List<string> LinksNames = new();
    public List<DialogAction> DialogActionsEnter = new();
    public List<DialogAction> DialogActionsExit = new();
}

/// <summary>An answer: its text key and the nodes it leads from and to.</summary>
public sealed class ConversationLink
{
    public string Name = "";
    public string TextKey = "";
    public string PrevDialogName = "";
    public string NextDialogName = "";
    /// <summary>A picture for the answer (not shown).</summary>
    public BundleObject Icon = new();
}

/// <summary>What a conversation's action does.</summary>
public enum DialogActionType
{
    SetBackground = 0,
    SetPerson = 1,
    AddGold = 2,
}

/// <summary>An action of a conversation node, with its parameters.</summary>
public sealed class DialogAction
{
    public DialogActionType DialogActionType = DialogActionType.SetBackground;
    public List<string> Parameters = new();
}

/// <summary>
/// Runs the actions of conversation nodes. Each action reports its completion through <see cref="OnActionComplete"/>;
/// the three kinds there are (background, person, gold) do nothing but report, and a kind without a handler
/// reports at once. The actions of a list are started one after another, none waited for.
/// </summary>
public static class ConversationDialogActionInterpreter
{
    sealed class State
    {
        public Action? OnActionComplete;
    }

    static readonly PerWorld<State> _state = new(static () => new State());

    static readonly Dictionary<DialogActionType, Action<IReadOnlyList<string>>> _dialogActionTypesByName = new()
    {
        [DialogActionType.SetBackground] = SetBackground,
        [DialogActionType.SetPerson] = SetPerson,
        [DialogActionType.AddGold] = AddGold,
    };

    /// <summary>Raised when an action has completed.</summary>
    public static event Action? OnActionComplete
    {
        add => _state.Value.OnActionComplete += value;
        remove => _state.Value.OnActionComplete -= value;
    }

    public static void MakeAction(DialogActionType type, IReadOnlyList<string>? parameters)
    {
        if (_dialogActionTypesByName.TryGetValue(type, out var handler)) handler(parameters ?? []);
        else ActionComplete();
    }

    /// <summary>Starts every action of the list in order.</summary>
    public static void MakeActions(IEnumerable<DialogAction>? actions)
    {
        foreach (var action in actions ?? [])
            if (action is not null) MakeAction(action.DialogActionType, action.Parameters);
    }

    public static void ActionComplete() => _state.Value.OnActionComplete?.Invoke();

    static void SetBackground(IReadOnlyList<string> parameters) => ActionComplete();

    static void SetPerson(IReadOnlyList<string> parameters) => ActionComplete();

    static void AddGold(IReadOnlyList<string> parameters) => ActionComplete();
}

/// <summary>
/// The conversation window: the node's text (in the player's language) and one answer button per answer it offers,
/// laid out from the top down.
/// A node or link name the conversation does not hold stops the conversation with an error naming it.
/// </summary>
public sealed class ConversationTemplate : Component
{
    public Text? _mainText;
    public VerticalLayoutGroup? _answersGrid;
    public ConversationAnswerTemplate? _conversationAnswer;

    [Runtime] Conversation? _conversation;
    [Runtime] readonly List<ConversationAnswerTemplate> _currentAnswers = new();
    [Runtime] Dictionary<string, ConversationDialog> _nameToDialog = new(StringComparer.Ordinal);
    [Runtime] Dictionary<string, ConversationLink> _nameToLink = new(StringComparer.Ordinal);

    /// <summary>The node shown now (none before the start and after a stop).</summary>
    public ConversationDialog? CurrentDialog { get; private set; }

    /// <summary>The answer buttons shown now, in order.</summary>
    public IReadOnlyList<ConversationAnswerTemplate> CurrentAnswers => _currentAnswers;

    public void Initialize(Conversation conversation)
    {
        _conversation = conversation;
        _nameToDialog = new Dictionary<string, ConversationDialog>(StringComparer.Ordinal);
        foreach (var node in conversation?.DialogsList ?? [])
            if (node is not null) _nameToDialog[node.Name ?? ""] = node;
        _nameToLink = new Dictionary<string, ConversationLink>(StringComparer.Ordinal);
        foreach (var link in conversation?.LinksList ?? [])
            if (link is not null) _nameToLink[link.Name ?? ""] = link;
    }

    public void StartConversation()
    {
        if (_conversation is null)
        {
            Log.Error("The conversation window has no conversation to start.");
            return;
        }
        if (Node(_conversation.StartNodeName) is { } start) ShowDialog(start);
    }

    public void ShowDialog(ConversationDialog node)
    {
        CurrentDialog = node;
        if (_mainText.IsAlive()) _mainText!.text = Localized(node.TextKey);
        if (!MakeAnswers(node)) return;
        ConversationDialogActionInterpreter.MakeActions(node.DialogActionsEnter);
    }

    /// <summary>The buttons of the node's answers, in order, in place of the old ones; false when a link is missing (the conversation stops).</summary>
    public bool MakeAnswers(ConversationDialog node)
    {
        for (int i = _currentAnswers.Count - 1; i >= 0; i--)
        {
            _currentAnswers[i].OnAnswerChoose -= OnAnswerClick;
            // Hidden at once: a destroyed object goes only at the end of the frame, and must not take room meanwhile.
            _currentAnswers[i].SceneObject.SetActive(false);
            World.DestroyObject(_currentAnswers[i].SceneObject);
        }
        _currentAnswers.Clear();
        foreach (var name in node.LinksNames ?? [])
        {
            if (!_nameToLink.TryGetValue(name ?? "", out var link))
            {
                Stop($"the node \"{node.Name}\" offers the answer \"{name}\", which the conversation does not hold");
                return false;
            }
            InstantiateAnswer(link);
        }
        if (_answersGrid.IsAlive()) _answersGrid!.Arrange();
        return true;
    }

    public void InstantiateAnswer(ConversationLink link)
    {
        if (_conversationAnswer is null || !_answersGrid.IsAlive())
        {
            Log.Error("The conversation window has no answer template or answer list: the answer \"" + link.Name + "\" is not shown.");
            return;
        }
        var answer = World.Instantiate(_conversationAnswer, _answersGrid!.Transform);
        answer.SceneObject.LocalPosition = Vector3.Zero;
        answer.Transform.LocalScale = Vector3.One;
        answer.SceneObject.SetActive(true);
        answer.Initialize(link);
        answer.OnAnswerChoose += OnAnswerClick;
        _currentAnswers.Add(answer);
    }

    /// <summary>An answer was chosen: the exit actions of the node it leaves, then the node it leads to.</summary>
    public void OnAnswerClick(ConversationLink link)
    {
        if (Node(link.PrevDialogName) is not { } from) return;
        ConversationDialogActionInterpreter.MakeActions(from.DialogActionsExit);
        if (Node(link.NextDialogName) is { } to) ShowDialog(to);
    }

    ConversationDialog? Node(string? name)
    {
        if (_nameToDialog.TryGetValue(name ?? "", out var node)) return node;
        Stop($"it has no node \"{name}\"");
        return null;
    }

    void Stop(string why)
    {
        Log.Error("The conversation stops: " + why + ".");
        CurrentDialog = null;
    }

    static string Localized(string key) => ShellServices.GetText(key ?? "");
}

/// <summary>One answer button of the conversation window: its label shows the answer, its tap chooses it.</summary>
public sealed class ConversationAnswerTemplate : Component
{
    public Text? _answerText;
    [Runtime] ConversationLink? _link;

    public event Action<ConversationLink>? OnAnswerChoose;

    public ConversationLink? Link => _link;

    public void Initialize(ConversationLink link)
    {
        _link = link;
        if (_answerText.IsAlive()) _answerText!.text = ShellServices.GetText(link.TextKey ?? "");
    }

    public void ButtonClick()
    {
        if (_link is not null) OnAnswerChoose?.Invoke(_link);
    }
}

/// <summary>Starts its conversation in its window when it is created.</summary>
public sealed class ConversationController : Component
{
    public ConversationTemplate? _conversationTemplate;
    public Conversation? _conversation;

    protected internal override void Awake() => MakeConversation();

    public void MakeConversation()
    {
        if (!_conversationTemplate.IsAlive() || _conversation is null)
        {
            Log.Error("The conversation controller has no window or no conversation.");
            return;
        }
        _conversationTemplate!.Initialize(_conversation);
        _conversationTemplate.StartConversation();
    }
}
