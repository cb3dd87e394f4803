namespace Qelvar.GameCore;

/// <summary>
/// The commands of a quest script, stored in the quest data by their integer values (the names are the data's own,
/// spelling included).
/// </summary>
public enum QuestSceneType
{
    DialogueShowSimple = 0,
    DialogueShowPerson = 1,
    DialogueClose = 2,
    CloudBlob = 3,
    SelectObject = 4,
    CameraMoveAndZoom = 5,
    CameraSetZoom = 6,
    CameraSetPosition = 7,
    PersonTeleport = 8,
    PersonMove = 9,
    PersonLookAt = 10,
    BlackCircleIn = 11,
    BlackCircleOut = 12,
    BlackCircleText = 13,
    SetObjectState = 14,
    CameraSetDefaulZoom = 15,
    PersonShowAnimation = 16,
    WaitForTime = 17,
    OpenPopup = 18,
    DialogueInput = 19,
    BlackCircle = 20,
    PlayNextLevel = 21,
    DialogueShowTwoPersons = 22,
    SetAnimalState = 23,
    PhoneCall_show = 24,
    PhoneCall_close = 25,
    Comics_show = 26,
    Comics_close = 27,
    Person_show = 28,
    Person_hide = 29,
    CameraFollowPerson = 30,
    CameraFollowPersonStop = 31,
    PersonStopLoopAnimation = 32,
    GiveReward = 33,
    StopParallels = 34,
}

/// <summary>
/// One command of a quest script: its type, its parameters by position (texts, read by the command), whether it is
/// switched off (then it is only announced, not run) and the index of another queue of the same run to start beside
/// the others when it is taken (0: none).
/// </summary>
public sealed class QuestScene
{
    public QuestSceneType questSceneType = QuestSceneType.DialogueShowSimple;
    public List<string> parameters = new();
    public bool isDisable;
    public int ParallelQueuePosition;

    public QuestScene() { }

    public QuestScene(QuestSceneType type, params string[] parameters)
    {
        questSceneType = type;
        this.parameters = parameters.ToList();
    }

    /// <summary>A new scene with the same type, flag and position and its own copy of the parameters.</summary>
    public QuestScene Clone() => new()
    {
        questSceneType = questSceneType,
        parameters = new List<string>(parameters),
        isDisable = isDisable,
        ParallelQueuePosition = ParallelQueuePosition,
    };

    public override string ToString() =>
        questSceneType + "(" + string.Join(", ", parameters) + ")" + (isDisable ? " off" : "") +
        (ParallelQueuePosition != 0 ? " starts queue " + ParallelQueuePosition.ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
}

/// <summary>The scenes of one queue, in order. A run is a list of queues; entry 0 is its main queue.</summary>
public sealed class QuestSceneQueue
{
    public List<QuestScene> ScenesQueue = new();

    public QuestSceneQueue() { }

    public QuestSceneQueue(params QuestScene[] scenes) => ScenesQueue = scenes.ToList();
}
