using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>One row of the panel's quest list: the quest's name; a press starts that quest.</summary>
public sealed class DebugQuest : Component
{
    public Text? Text;
    public Button? Button;
}

/// <summary>The panel's commands on quests, the home's objects, the sound and the notifications.</summary>
public sealed partial class DebugUI
{
    public const string WrongScene = "Wrong Scene";
    public const string WrongObjectName = "Wrong Object name";
    public const string TestNotificationTitle = "TEST";
    public const string TestNotificationBody = "TestTssss";
    public static readonly TimeSpan TestNotificationDelay = TimeSpan.FromSeconds(10);

    public InputField? InputQuestName;
    /// <summary>The template of a quest row.</summary>
    public SceneObject? QuestObject;
    public InputField? ObjectInputField;
    public InputField? StateInputField;

    readonly List<DebugQuest> _currentActiveQuest = new();

    /// <summary>The id of the test notification last scheduled, empty before any.</summary>
    public string notifId = "";

    public IReadOnlyList<DebugQuest> CurrentActiveQuests => _currentActiveQuest;

    static QuestController? Quests => Loader.Instance?.QuestController;

    /// <summary>Starts the typed quest as a developer start.</summary>
    public void MakeQuest() => Quests?.MakeQuestDebug(InputQuestName?.text?.Trim() ?? "");

    /// <summary>Runs the typed quest's activation as a developer start.</summary>
    public void ActivateQuest() => Quests?.MakeQuestActivationDebug(InputQuestName?.text?.Trim() ?? "");

    /// <summary>Lists the active quests, one row each; a row's press plays its quest.</summary>
    public void GetActiveQuests()
    {
        foreach (var row in _currentActiveQuest)
            if (row.IsAlive()) World.DestroyObject(row.SceneObject);
        _currentActiveQuest.Clear();
        if (Quests is not { } quests || QuestObject is null || Content is null) return;
        foreach (var quest in quests.GetAllActiveQuests())
        {
            var copy = World.Instantiate(QuestObject, Content.Transform);
            copy.SetActive(true);
            copy.Transform.LocalPosition = Vector3.Zero;
            var row = copy.GetComponent<DebugQuest>() ?? copy.AddComponent<DebugQuest>();
            if (row.Text is not null) row.Text.text = quest.Name;
            var name = quest.Name;
            row.Button?.onClick.AddListener(() => Quests?.MakeQuest(name));
            _currentActiveQuest.Add(row);
        }
        ListHeight();
    }

    /// <summary>The scrolling list is as tall as its rows.</summary>
    void ListHeight()
    {
        if (Content is null) return;
        Content.sizeDelta = new Vector2(Content.sizeDelta.X, RowHeight * (_currentSaves.Count + _currentActiveQuest.Count));
    }

    public void MusicStateChange() => Loader.Instance?.AudioManager?.ChangeMusicState();

    public void SoundsStateChange() => Loader.Instance?.AudioManager?.ChangeSoundState();

    public void UnloadSounds() => Loader.Instance?.AudioManager?.UnloadSounds();

    /// <summary>Schedules the test notification in ten seconds and keeps its id.</summary>
    public void ScheduleNotification()
    {
        if (Loader.Instance?.NotificationManager is not { } notifications) return;
        notifId = notifications.ScheduledNotification(TestNotificationTitle, TestNotificationBody, TestNotificationDelay);
        Log.Message("ScheduleNotification " + notifId);
    }

    public void RemoveNotification()
    {
        Loader.Instance?.NotificationManager?.RemoveScheduledNotification(notifId);
        Log.Message("RemoveNotification " + notifId);
    }

    /// <summary>Sets the typed state of the typed home object.</summary>
    public void ChangeObjectState()
    {
        if (HomeObject() is { } o) o.SetState(StateInputField?.text ?? "", null);
    }

    /// <summary>The typed home object's next state (its last stays the last).</summary>
    public void ChangeObjectStatePlus() => StepObjectState(1);

    /// <summary>The typed home object's previous state (its first stays the first).</summary>
    public void ChangeObjectStateMinus() => StepObjectState(-1);

    void StepObjectState(int step)
    {
        if (HomeObject() is not { } o) return;
        var states = o.GetStates();
        if (states.Count == 0) return;
        int index = Math.Clamp(o.CurrentStateId + step, 0, states.Count - 1);
        o.SetState(states[index].Name, null);
    }

    IsoStaticFieldObject? HomeObject()
    {
        if (IsoField.Find() is not { } field || !field.IsPresent())
        {
            Log.Message(WrongScene);
            return null;
        }
        if (field.GetIsoFieldObjectByName(ObjectInputField?.text ?? "") is not IsoStaticFieldObject o)
        {
            Log.Message(WrongObjectName);
            return null;
        }
        return o;
    }
}
