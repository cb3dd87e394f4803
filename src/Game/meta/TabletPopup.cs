using System.Globalization;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The quest tablet: the current day's main quests as cards (the last quest done first, with its done animation,
/// once the lobby tutorial is over), the side quests on their own tab, the day's title, its progress and the stars
/// the player has. Quests of another lobby scene get no card. A card that starts its quest closes the tablet.
/// </summary>
public sealed class TabletPopup : Popup
{
    public const string PopupName = "TabletPopup";

    public QuestTemplate? _questTemplate;
    public RectTransform? _mainGridParent;
    public RectTransform? _sideGridParent;
    public int _gridElementHeight = 100;
    public SceneObject? _mainTab;
    public SceneObject? _sideTab;
    public SceneObject? _redBookTab;
    public SceneObject? _mainTabButton;
    public SceneObject? _sideTabButton;
    public SceneObject? _redBookTabButton;
    public Text? _dayText;
    /// <summary>A filled picture.</summary>
    public Image? _progressBar;
    public Text? _progressLabel;
    /// <summary>Shows the stars the player has.</summary>
    public Text? _leafsLabel;
    public Button? _mainTabClick;
    public Button? _sideTabClick;
    public Button? _redBookTabClick;

    [Runtime] readonly List<QuestTemplate> _templatesList = new();
    [Runtime] readonly List<QuestTemplate> _sideTemplates = new();
    /// <summary>The "stars" resource the label follows (named so in the tablet's data).</summary>
    [Runtime] NumericResource? energyResource;
    [Runtime] int _listHeight;

    /// <summary>The main cards, in order.</summary>
    public IReadOnlyList<QuestTemplate> Cards => _templatesList;
    public IReadOnlyList<QuestTemplate> SideCards => _sideTemplates;
    /// <summary>The height the main list was given.</summary>
    public int ListHeight => _listHeight;

    protected internal override void Awake()
    {
        _mainTabClick?.onClick.AddListener(OpenMainTab);
        _sideTabClick?.onClick.AddListener(OpenSideTab);
        _redBookTabClick?.onClick.AddListener(OpenRedBookTab);
        if (_questTemplate.IsAlive()) _questTemplate!.SceneObject.SetActive(false);
        var loader = Loader.Instance;
        if (loader?.QuestController is { } quests)
        {
            var list = quests.GetMainActiveQuests();
            if (quests.LastQuestDone is { } done && LobbyTutorial.IsComplete()) list.Insert(0, done);
            string scene = loader.SceneLoader?.CurrentSceneName ?? "";
            int h = _gridElementHeight;
            int y = h / 2 - h;
            foreach (var quest in list)
            {
                if (!InScene(quest, scene)) continue;
                if (MakeCard(quest, _mainGridParent, _templatesList.Count) is { } card) _templatesList.Add(card);
                y += h;
            }
            _listHeight = y;
            if (_mainGridParent.IsAlive()) _mainGridParent!.sizeDelta = new Vector2(_mainGridParent.sizeDelta.X, y);
            foreach (var quest in quests.GetSideActiveQuests())
                if (InScene(quest, scene) && MakeCard(quest, _sideGridParent, _sideTemplates.Count) is { } card) _sideTemplates.Add(card);
            OpenMainTab();
            WriteDay(list);
            int progress = quests.GetCurrentProgress();
            if (_progressBar.IsAlive()) _progressBar!.fillAmount = progress / 100f;
            if (_progressLabel.IsAlive()) _progressLabel!.text = progress.ToString(CultureInfo.InvariantCulture) + "%";
        }
        else OpenMainTab();
    }

    static bool InScene(QuestModel quest, string scene) => string.IsNullOrEmpty(quest.SceneName) || quest.SceneName == scene;

    QuestTemplate? MakeCard(QuestModel quest, RectTransform? parent, int index)
    {
        if (!_questTemplate.IsAlive()) return null;
        var copy = World.Instantiate(_questTemplate!.SceneObject, parent.IsAlive() ? parent!.Transform : null);
        if (copy.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, -index * _gridElementHeight);
        var card = copy.GetComponent<QuestTemplate>()!;
        card.Initialize(quest);
        copy.SetActive(true);
        card.QuestStart += OnCardStarted;
        return card;
    }

    /// <summary>The day's title: from the only entry, or from the second of two or more.</summary>
    void WriteDay(List<QuestModel> list)
    {
        if (list.Count == 0 || !_dayText.IsAlive()) return;
        var day = (list.Count >= 2 ? list[1] : list[0]).Day;
        if (day is not null) _dayText!.text = ShellServices.GetText(day.Title);
    }

    protected internal override void Start()
    {
        energyResource = Loader.Instance?.ResourceManager?.GetResourceByName(ResourceManager.Stars) as NumericResource;
        if (energyResource is null) return;
        WriteStars(energyResource);
        energyResource.ValueChanged += WriteStars;
    }

    void WriteStars(NumericResource stars)
    {
        if (_leafsLabel.IsAlive()) _leafsLabel!.text = stars.Value.ToString(CultureInfo.InvariantCulture);
    }

    protected internal override void OnDestroy()
    {
        foreach (var card in _templatesList.Concat(_sideTemplates))
            if (card is not null) card.QuestStart -= OnCardStarted;
        if (energyResource is not null) energyResource.ValueChanged -= WriteStars;
    }

    void OnCardStarted()
    {
        if (SceneObject.ActiveSelf) Close();
    }

    // ---- tabs ----

    public void OpenMainTab() => OpenTab(_mainTab, _mainTabButton);

    public void OpenSideTab() => OpenTab(_sideTab, _sideTabButton);

    public void OpenRedBookTab() => OpenTab(_redBookTab, _redBookTabButton);

    void OpenTab(SceneObject? page, SceneObject? button)
    {
        foreach (var (p, b) in new[] { (_mainTab, _mainTabButton), (_sideTab, _sideTabButton), (_redBookTab, _redBookTabButton) })
        {
            bool open = ReferenceEquals(p, page) && ReferenceEquals(b, button);
            if (p.IsAlive()) p!.SetActive(open);
            if (b.IsAlive()) b!.SetActive(!open);
        }
    }

    /// <summary>The lobby tutorial's press of the first card's start button.</summary>
    public void PlayTutorialTemplate()
    {
        if (_templatesList.Count > 0 && _templatesList[0].IsAlive()) _templatesList[0].OnActiveButtonClick();
    }

    /// <summary>Nothing: the tablet's own tutorial is the lobby tutorial's.</summary>
    public void ShowTutorial() { }
}

/// <summary>"HelpStarsPopup": how stars are earned and what they pay for; nothing of its own.</summary>
public sealed class HelpStarsPopup : Popup
{
    public const string PopupName = LobbyUi.HelpStarsPopupName;
}

/// <summary>
/// The lobby's new-quest animation: after each activation, once the lobby tutorial is over, its object shows and
/// plays "LobbyNewQuest" for a while, then hides again.
/// </summary>
public sealed class LobbyQuestAnimation : Component
{
    public const string StateName = "LobbyNewQuest";

    public Animator? _animator;
    public float _afterAnimationTime = 2f;
    [Runtime] QuestController? _questController;

    protected internal override void Awake()
    {
        _questController = Loader.Instance?.QuestController;
        if (_questController is not null) _questController.QuestActivationComplete += OnActivationComplete;
    }

    protected internal override void OnDestroy()
    {
        if (_questController is not null) _questController.QuestActivationComplete -= OnActivationComplete;
    }

    void OnActivationComplete(QuestModel _)
    {
        if (!LobbyTutorial.IsComplete() || !_animator.IsAlive() || _animator!.SceneObject.ActiveSelf) return;
        StartRoutine(HideAfter(_animator.SceneObject));
        _animator.SceneObject.SetActive(true);
        _animator.Play(StateName);
    }

    System.Collections.IEnumerator HideAfter(SceneObject o)
    {
        yield return new WaitForSeconds(_afterAnimationTime);
        if (o.IsAlive()) o.SetActive(false);
    }
}
