namespace Qelvar.GameCore;

/// <summary>
/// A quest's card in the tablet: its title, picture and cost, and either its start button or the mark that it is
/// done (a done card plays its done animation when it is made, and goes when that ends). The start button starts the
/// quest when it may start; when what stops it is the cost, the popup that says so opens.
/// </summary>
public sealed class QuestTemplate : Component
{
    public const string DoneAnimationState = "QuestDoneAnimationFade";
    public const string CannotStartMessage = "Нельзя выполнить";

    public Text? _questTitle;
    public Image? _questIcon;
    public Animator? _animator;
    public Text? _questCost;
    public SceneObject? _markDone;
    public SceneObject? _doneButton;
    [Runtime] QuestModel? _quest;

    /// <summary>Raised when the card starts its quest (the tablet closes on it).</summary>
    public event Action? QuestStart;

    public QuestModel? Quest => _quest;

    public void Initialize(QuestModel quest)
    {
        _quest = quest;
        FillTemplate(quest);
    }

    public void FillTemplate(QuestModel quest)
    {
        bool done = quest.QuestStatus == QuestStatus.Success;
        if (_doneButton.IsAlive()) _doneButton!.SetActive(!done);
        if (_markDone.IsAlive()) _markDone!.SetActive(done);
        if (_questTitle.IsAlive()) _questTitle!.text = ShellServices.GetText(quest.Title);
        if (_questCost.IsAlive()) _questCost!.text = quest.Cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_questIcon.IsAlive() && !string.IsNullOrEmpty(quest.Icon.FullPath))
            _questIcon!.sprite = Loader.Instance?.BundleManager?.LoadAssetFromBundle(quest.Icon.BundleName, quest.Icon.FullPath, typeof(Sprite)) as Sprite;
    }

    protected internal override void Start() => PlayDoneAnimation();

    /// <summary>A done card with an animator plays its done animation.</summary>
    public void PlayDoneAnimation()
    {
        if (_quest?.QuestStatus == QuestStatus.Success && _animator.IsAlive()) _animator!.Play(DoneAnimationState);
    }

    public void OnActiveButtonClick() => MakeQuest();

    public void MakeQuest()
    {
        var controller = Loader.Instance?.QuestController;
        if (_quest is null || controller is null)
        {
            Log.Error("The quest card has no quest or there is no quest controller.");
            return;
        }
        if (controller.CheckQuest(_quest))
        {
            QuestStart?.Invoke();
            controller.MakeQuest(_quest);
            return;
        }
        Log.Message(CannotStartMessage);
        if (!controller.CheckQuestCost(_quest)) Loader.Instance?.PopupManager?.OpenPopup(QuestController.NotEnoughStarsPopup, true);
    }

    /// <summary>The done animation has ended: the card goes and the last done quest is cleared.</summary>
    public void OnAnimationComplete()
    {
        World.DestroyObject(SceneObject);
        if (Loader.Instance?.QuestController is { } controller) controller.LastQuestDone = null;
    }
}

/// <summary>On the card's done-animation state: when the state is left, the card on the animator's object is told.</summary>
public sealed class QuestAnimationComplete : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.GetComponent<QuestTemplate>()?.OnAnimationComplete();
}
