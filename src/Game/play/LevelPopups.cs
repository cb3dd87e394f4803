using System.Collections;
using System.Globalization;

namespace Qelvar.GameCore;

/// <summary>The player's resources and the boot's services as the level's popups use them.</summary>
static class LevelPopupServices
{
    public static ResourceManager? Resources => Loader.Instance?.ResourceManager;

    public static int Count(string resource) => (Resources?.GetResourceByName(resource) as NumericResource)?.Value ?? 0;

    /// <summary>The key's text with "{0}" replaced by the number.</summary>
    public static string Format(string key, int number)
    {
        var text = ShellServices.GetText(key);
        string n = number.ToString(CultureInfo.InvariantCulture);
        return text.Contains("{0}", StringComparison.Ordinal) ? text.Replace("{0}", n, StringComparison.Ordinal) : text + " " + n;
    }

    public static void SetText(Text? label, string text)
    {
        if (label.IsAlive()) label!.text = text;
    }

    public static void SetActive(SceneObject? o, bool on)
    {
        if (o.IsAlive()) o!.SetActive(on);
    }

    /// <summary>The button calls the action when clicked (a template's button, wired when its popup is made).</summary>
    public static void OnClick(Button? button, Action action)
    {
        if (button.IsAlive()) button!.onClick.AddListener(() => action());
    }

    /// <summary>The scene being played is the match-three scene (not the lobby).</summary>
    public static bool InMatchThreeScene() => Loader.Instance?.SceneLoader?.CurrentSceneName == MatchThreeScene.SceneName;
}

/// <summary>
/// Where the level's popups show what the goals ask for: the goal counters of the HUD's preview
/// (<see cref="TargetPanelPreview"/> under the area: what the level file asks for, or the running session's state),
/// or, where there are no counter templates (the lobby has no level's contents), the goals in a line of text.
/// </summary>
public static class GoalPreviews
{
    /// <summary>Fills the area with the goals of the design (the running session's state when it is given and plays).</summary>
    public static void Fill(RectTransform area, LevelDesign design, SessionInfo? session)
    {
        var label = area.SceneObject.GetComponent<Text>();
        var preview = area.SceneObject.GetComponentInChildren<TargetPanelPreview>(true);
        int counters = 0;
        if (preview.IsAlive())
        {
            preview!.type = session is { isPlaying: true } ? PreviewType.Current : PreviewType.Target;
            preview.SetTargets(design);
            counters = preview.Transform.ChildCount;
            if (preview.GetComponent<Image>() is { } strip) strip.Enabled = counters > 0;
        }
        if (label is not null) label.text = counters > 0 ? "" : Describe(design, session);
    }

    /// <summary>The goals in words: colour counts in their chips' colours, the score to reach, other goals by name.</summary>
    public static string Describe(LevelDesign design, SessionInfo? session)
    {
        var parts = new List<string>();
        var goals = session?.goals.Where(g => g.IsAlive()).ToList();
        if (goals is { Count: > 0 })
        {
            foreach (var goal in goals)
            {
                if (goal is ColorCollectionGoal colours)
                    foreach (var (color, left) in colours.colorTarget) parts.Add(Colour(color, Math.Max(0, left)));
                else if (goal is CollectionGoal { target: { } target } collection)
                    parts.Add(ShellServices.GetText("goal_" + target.Name.ToLowerInvariant()) + " " + collection.Left.ToString(CultureInfo.InvariantCulture));
                else parts.Add(Other(goal.Name, design));
            }
        }
        else
        {
            foreach (var info in design.goals)
            {
                if (info.goalTemplate == nameof(ColorCollectionGoal))
                {
                    foreach (var p in info.parameters)
                        if (p.name != ColorCollectionGoal.targetCount_parameter) parts.Add(Colour(p.ItemColor, p.Int));
                }
                else parts.Add(Other(info.goalTemplate ?? "", design));
            }
        }
        return string.Join("   ", parts);
    }

    static string Colour(ItemColor color, int count)
    {
        Color32 c = RealColors.Get(color);
        var tag = string.Create(CultureInfo.InvariantCulture, $"{c.r:x2}{c.g:x2}{c.b:x2}");
        return $"<color=#{tag}>{ShellServices.GetText("color_" + color.ToString().ToLowerInvariant())} {count.ToString(CultureInfo.InvariantCulture)}</color>";
    }

    /// <summary>The score to reach, or the goal's name ("IceGoal" is "goal_ice" in the texts).</summary>
    static string Other(string goal, LevelDesign design) => goal == nameof(StarsGoal)
        ? LevelPopupServices.Format("hud_reach", design.thirdStarScore)
        : ShellServices.GetText("goal_" + (goal.EndsWith("Goal", StringComparison.Ordinal) ? goal[..^4] : goal).ToLowerInvariant());
}

/// <summary>
/// "LevelStartPopup": the level the player is on, whether it is hard, its goals and the play button; also the retry
/// popup after a loss. Play launches the level against the player's energy. Its close button, after a loss in the
/// match-three scene, leaves the level as lost; anywhere else it only closes the popup.
/// </summary>
public sealed class LevelStartPopup : Popup
{
    public const string PopupName = "LevelStartPopup";

    public Text? _levelLabel;
    public Text? _hardLabel;
    public RectTransform? _goals;
    public Button? _playButton;
    /// <summary>The sale promo block, shown while the timed offer runs.</summary>
    public SceneObject? _salePromo;
    /// <summary>The helper boosts' buttons, in the order their helpers go with the level.</summary>
    public List<HelperBoosterButton> _helpersBoostsButtons = new();
    SalePromoBlock? _promoBlock;

    protected internal override void Awake() => LevelPopupServices.OnClick(_playButton, PlayNextLevel);

    public override void Open()
    {
        Refresh();
        base.Open();
    }

    /// <summary>The level label, the hard label and the goals of the player's level.</summary>
    public void Refresh()
    {
        var flow = Loader.Instance?.Match3Controller;
        int level = flow?.GetCurrentLevel() ?? 1;
        LevelPopupServices.SetText(_levelLabel, LevelPopupServices.Format("level", level));
        var design = flow?.GetCurrentLevelDesign();
        LevelPopupServices.SetText(_hardLabel, ShellServices.GetText(design is { IsHard: true } ? "Hard" : "Easy"));
        if (_goals.IsAlive() && design is not null) GoalPreviews.Fill(_goals!, design, null);
        UpdatePromo();
    }

    protected internal override void Update() => UpdatePromo();

    void UpdatePromo()
    {
        var offer = Loader.Instance?.Match3Controller?.Offer ?? NoLevelOffer.Instance;
        bool show = offer.SecondsLeft > 0;
        if (!_salePromo.IsAlive()) return;
        if (_salePromo!.ActiveSelf != show) _salePromo.SetActive(show);
        if (show) (_promoBlock ??= _salePromo.GetComponent<SalePromoBlock>())?.Refresh();
    }

    /// <summary>
    /// Play: the level launches (the helper boosts picked here go with it); without energy the energy purchase
    /// opens; past the last level the story's "to be continued" shows.
    /// </summary>
    public void PlayNextLevel()
    {
        var flow = Loader.Instance?.Match3Controller;
        if (flow is null)
        {
            Log.Error("The level can't start: there is no level flow.");
            return;
        }
        switch (flow.TryPlayNextLevel())
        {
            case Match3Controller.Launch.Started:
                flow.Boosters.ClearCachedBoosts();
                flow.Boosters.TakePicked(this);
                break;
            case Match3Controller.Launch.NoEnergy:
                flow.ShellPopups.ShowNotEnoughEnergy();
                break;
        }
    }

    public override void PressCloseButton()
    {
        if (LevelPopupServices.InMatchThreeScene() && SessionInfo.current is { rule: { } rule } session && !session.isPlaying)
        {
            rule.FinishGame(true);
            return;
        }
        base.PressCloseButton();
    }
}

/// <summary>"ShowTargetsPopup": the level's goals at its start, for a few seconds; then it closes (and the level begins).</summary>
public sealed class ShowTargetsPopup : Popup
{
    public const string PopupName = "ShowTargetsPopup";
    public const float CloseSeconds = 0.7f;

    [Setting] public float _waitTime = 4f;
    public Animator? _currentAnimator;
    public RectTransform? _goals;
    Routine? _wait;

    public override void Open()
    {
        ShowGoals();
        base.Open();
        StartWait();
    }

    /// <summary>The session's goals (as it plays, once it does: the popup opens as the level begins).</summary>
    void ShowGoals()
    {
        if (_goals.IsAlive() && SessionInfo.current is { } session) GoalPreviews.Fill(_goals!, session.design, session);
    }

    /// <summary>Starts the wait before the popup closes again.</summary>
    public void StartWait()
    {
        if (_wait is not null) StopRoutine(_wait);
        _wait = StartRoutine(Wait());
    }

    IEnumerator Wait()
    {
        yield return null;
        ShowGoals();
        yield return new WaitForSeconds(_waitTime);
        var animator = _currentAnimator ?? _animator;
        if (animator.IsAlive()) animator!.SetTrigger(CloseTrigger);
        yield return new WaitForSeconds(CloseSeconds);
        _wait = null;
        Close();
    }
}

/// <summary>"TargetsReachedPopup": a notice that fades in, stays a moment, fades out and closes.</summary>
public sealed class TargetsReachedPopup : Popup
{
    public const string PopupName = "TargetsReachedPopup";

    /// <summary>What fades (the popup's group).</summary>
    public CanvasGroup? _group;
    [Setting] public float _fadeTime = 0.5f;
    [Setting] public float _waitTime = 1f;

    public void Initialize(float waitTime, float fadeTime)
    {
        _waitTime = waitTime;
        _fadeTime = fadeTime;
    }

    public override void Open()
    {
        if (_group.IsAlive()) _group!.alpha = 0f;
        base.Open();
        StartRoutine(Show());
    }

    IEnumerator Show()
    {
        yield return Fade(0f, 1f);
        yield return new WaitForSeconds(_waitTime);
        yield return Fade(1f, 0f);
        Close();
    }

    IEnumerator Fade(float from, float to)
    {
        for (float t = 0f; t < _fadeTime; t += World.Time.deltaTime)
        {
            if (_group.IsAlive()) _group!.alpha = from + (to - from) * (t / _fadeTime);
            yield return null;
        }
        if (_group.IsAlive()) _group!.alpha = to;
    }
}

/// <summary>
/// A popup shown inside a level: while it is open the swap rule takes no swap and no double tap. The board is free
/// again once it is hidden, however that happens (closed, covered, every popup closed at once, destroyed).
/// </summary>
public class MatchPopup : Popup
{
    public override void Open()
    {
        LockBoard(true);
        base.Open();
    }

    protected internal override void OnDisable() => LockBoard(false);

    static void LockBoard(bool locked)
    {
        if (SessionInfo.current?.rule is MatchThreeSwapRule swap && swap.IsAlive())
        {
            swap.LockSwap(locked);
            swap.LockDoubleClick(locked);
        }
    }
}

/// <summary>
/// "MatchSettingsPopup", opened by the level's pause button: the music and sound switches and the exit. On the
/// first three levels there is no exit. Exit before the first move gives the launch's energy back and leaves
/// without a loss; after it, with unlimited energy it leaves as a loss, otherwise the quit confirmation asks.
/// </summary>
public sealed class MatchSettingsPopup : MatchPopup
{
    public const string PopupName = "MatchSettingsPopup";

    public SceneObject? _musicOn, _musicOff, _soundsOn, _soundsOff, _exitButton;
    public Button? _musicButton, _soundsButton;
    [Runtime] public bool _lockExitButton;

    protected internal override void Awake()
    {
        LevelPopupServices.OnClick(_musicButton, MusicClick);
        LevelPopupServices.OnClick(_soundsButton, SoundsClick);
        if (_exitButton.IsAlive()) LevelPopupServices.OnClick(_exitButton!.GetComponent<Button>(), ExitClick);
    }

    public override void Open()
    {
        ShowStates();
        _lockExitButton = Loader.Instance?.IsTutorialLevel() ?? false;
        LevelPopupServices.SetActive(_exitButton, !_lockExitButton);
        base.Open();
    }

    void ShowStates()
    {
        var audio = Loader.Instance?.AudioManager;
        bool music = audio?.GetMusicState() ?? true, sounds = audio?.GetSoundState() ?? true;
        LevelPopupServices.SetActive(_musicOn, music);
        LevelPopupServices.SetActive(_musicOff, !music);
        LevelPopupServices.SetActive(_soundsOn, sounds);
        LevelPopupServices.SetActive(_soundsOff, !sounds);
    }

    public void MusicClick()
    {
        Loader.Instance?.AudioManager?.ChangeMusicState();
        ShowStates();
    }

    public void SoundsClick()
    {
        Loader.Instance?.AudioManager?.ChangeSoundState();
        ShowStates();
    }

    public void ExitClick()
    {
        if (_lockExitButton) return;
        var session = SessionInfo.current;
        var rule = session?.rule;
        if (session is null || rule is null) { Close(); return; }
        var flow = Loader.Instance?.Match3Controller;
        if (session.MovesMade == 0)
        {
            flow?.RefundLaunch();
            Close();
            rule.FinishGame(false);
            return;
        }
        Close();
        if (Loader.Instance?.ResourceManager?.GetResourceByName(ResourceManager.Energy) is TimeResource { IsInfinity: true })
        {
            QuiteLevelPopup.SendQuit(session);
            rule.FinishGame(true);
        }
        else Loader.Instance?.PopupManager?.OpenPopup(QuiteLevelPopup.PopupName, true);
    }
}

/// <summary>"QuiteLevelPopup": play on, or leave the level as a loss.</summary>
public sealed class QuiteLevelPopup : MatchPopup
{
    public const string PopupName = "QuiteLevelPopup";

    public Button? _playButton, _exitButton;

    protected internal override void Awake()
    {
        LevelPopupServices.OnClick(_playButton, PlayClick);
        LevelPopupServices.OnClick(_exitButton, ExitClick);
    }

    public void PlayClick() => Close();

    public void ExitClick()
    {
        var session = SessionInfo.current;
        if (session is not null) SendQuit(session);
        Close();
        session?.rule?.FinishGame(true);
    }

    /// <summary>The analytics event of a level left before its end.</summary>
    public static void SendQuit(SessionInfo session) =>
        ShellServices.SendEvent("level_" + session.level.ToString(CultureInfo.InvariantCulture) + "_quit");
}

/// <summary>"WinPopup": the stars reached, the gold earned, and the player's gold and stars (rewards included).</summary>
public sealed class WinPopup : Popup
{
    public const string PopupName = LevelRule.WinPopupName;

    public Text? _goldLabel, _goldAddLabel, _leafsLabel;
    /// <summary>The three stars of the level, lit up to the star reached.</summary>
    public List<Image> _stars = new();
    public Button? _continueButton;
    [Setting] public int _goldEarn = 50;

    public static readonly Color32 StarLit = new(255, 200, 40, 255);
    public static readonly Color32 StarDim = new(200, 190, 210, 255);

    protected internal override void Awake() => LevelPopupServices.OnClick(_continueButton, () => CloseWithAnimation());

    public override void Open()
    {
        LevelPopupServices.SetText(_goldLabel, LevelPopupServices.Format("lobby_gold", LevelPopupServices.Count(ResourceManager.Gold)));
        LevelPopupServices.SetText(_leafsLabel, LevelPopupServices.Format("lobby_stars", LevelPopupServices.Count(ResourceManager.Stars)));
        int reached = SessionInfo.current?.GetStarCount() ?? 0;
        for (int i = 0; i < _stars.Count; i++)
            if (_stars[i].IsAlive()) _stars[i].color = i < reached ? StarLit : StarDim;
        base.Open();
    }

    /// <summary>The gold the win paid, shown as earned.</summary>
    public void Initialize(int gold = 50)
    {
        _goldEarn = gold;
        LevelPopupServices.SetText(_goldAddLabel, "+" + gold.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The gold this win showed as earned.</summary>
    public int GoldEarned => _goldEarn;
}

/// <summary>
/// "OutOfTurnsPopup", when the moves run out: more moves (and bombs) for gold, in steps; each purchase of the
/// session moves to the next step and the last repeats. Each time it shows it shows the session's current step.
/// Too little gold opens the shop over it; the close button refuses, and the level is lost.
/// </summary>
public sealed class OutOfTurnsPopup : Popup
{
    public const string PopupName = "OutOfTurnsPopup";

    public sealed class MoveBomb
    {
        public SceneObject? Obj;
        public Text? XLabel;
        public string BombName = "";
        public int Count;
    }

    public sealed class OutOfMovesStep
    {
        public int Cost;
        public int Moves;
        public List<MoveBomb> Bombs = new();
    }

    public Text? _movesLabel, _costText, _goldLabel;
    public Button? _buyButton;
    public List<OutOfMovesStep> _movesSteps = new();
    [Runtime] public int _currentStep;

    public event Action<OutOfTurnsPopup>? OnPressCloseButton;

    protected internal override void Awake()
    {
        LevelPopupServices.OnClick(_buyButton, PlayNextClick);
        // A step that gives no moves would leave the player where they were, for gold: a fault of the popup's data.
        for (int i = _movesSteps.Count - 1; i >= 0; i--)
        {
            var step = _movesSteps[i];
            if (step.Moves > 0 && step.Cost >= 0 && step.Bombs.All(b => b.Count >= 0)) continue;
            Log.Error($"The out-of-moves step {i + 1} (cost {step.Cost}, moves {step.Moves}) is left out: a step gives at least one move, for no negative cost or count.");
            _movesSteps.RemoveAt(i);
        }
    }

    /// <summary>The step the session has reached, or null without steps.</summary>
    public OutOfMovesStep? CurrentStep => _movesSteps.Count == 0 ? null : _movesSteps[_currentStep];

    public override void Open()
    {
        Refresh();
        base.Open();
    }

    /// <summary>The player's gold and the current step: its cost, its moves and its bombs.</summary>
    public void Refresh()
    {
        int bought = SessionInfo.current?.BuyMovesCount ?? 1;
        _currentStep = _movesSteps.Count == 0 ? 0 : Math.Clamp(Math.Min(bought, _movesSteps.Count) - 1, 0, _movesSteps.Count - 1);
        LevelPopupServices.SetText(_goldLabel, LevelPopupServices.Count(ResourceManager.Gold).ToString(CultureInfo.InvariantCulture));
        foreach (var bomb in _movesSteps.SelectMany(s => s.Bombs)) LevelPopupServices.SetActive(bomb.Obj, false);
        var step = CurrentStep;
        if (step is null) return;
        LevelPopupServices.SetText(_costText, step.Cost.ToString(CultureInfo.InvariantCulture));
        LevelPopupServices.SetText(_movesLabel, "+" + step.Moves.ToString(CultureInfo.InvariantCulture));
        foreach (var bomb in step.Bombs)
        {
            LevelPopupServices.SetActive(bomb.Obj, true);
            LevelPopupServices.SetText(bomb.XLabel, "x" + bomb.Count.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Buy: with too little gold the shop opens and nothing changes; otherwise the cost is taken and saved, the step's
    /// moves are added, its bombs placed, and the popup closes (the session plays on).
    /// </summary>
    public void PlayNextClick()
    {
        var step = CurrentStep;
        var session = SessionInfo.current;
        var resources = LevelPopupServices.Resources;
        if (step is null || session is null || resources?.GetResourceByName(ResourceManager.Gold) is not NumericResource gold) return;
        if (gold.Value < step.Cost)
        {
            Loader.Instance?.PopupManager?.OpenPopup(ShopListPopup.PopupName, true);
            return;
        }
        gold.CreateAndApplyAddValue(-step.Cost);
        resources.SaveModification(gold);
        session.BuyMovesCount++;
        session.AddMoves(step.Moves);
        foreach (var bomb in step.Bombs) PlaceBombs(session, bomb);
        Close();
    }

    /// <summary>
    /// The bomb entry's bombs, each on a random active cell outside the design's booster exceptions, with no block and
    /// a plain chip; bombs for which no such cell is left are dropped.
    /// </summary>
    static void PlaceBombs(SessionInfo session, MoveBomb bomb)
    {
        var field = FieldAssistant.main;
        var template = Content.GetTemplate<ISlotContent>(bomb.BombName);
        if (field is null || template is null)
        {
            Log.Error($"The out-of-moves bomb \"{bomb.BombName}\" can't be placed: {(template is null ? "there is no such content" : "there is no field")}.");
            return;
        }
        for (int i = 0; i < bomb.Count; i++)
        {
            if (BoosterCells.Random(session.design) is not { } cell) return;
            field.Add(template, cell, ItemColor.Unknown, true);
        }
    }

    /// <summary>The close button: the refusal is told, and the popup closes.</summary>
    public override void PressCloseButton()
    {
        OnPressCloseButton?.Invoke(this);
        Close();
    }
}

/// <summary>The level's pause button: it opens the settings popup and hides until that popup has closed.</summary>
public sealed class MatchPauseButton : Component
{
    public SceneObject? _pauseButton;

    protected internal override void Awake()
    {
        if (_pauseButton.IsAlive()) LevelPopupServices.OnClick(_pauseButton!.GetComponent<Button>(), Press);
    }

    public void Press()
    {
        var popups = Loader.Instance?.PopupManager;
        var popup = popups?.OpenPopup(MatchSettingsPopup.PopupName, true);
        if (popup is null) return;
        LevelPopupServices.SetActive(_pauseButton, false);
        PopupWatch.OnceClosed(popups!, popup, () => LevelPopupServices.SetActive(_pauseButton, true));
    }
}

/// <summary>The level-complete bonus's skip button: shown while the bonus runs; a tap hides it and skips the bonus.</summary>
public sealed class SkipBonusButton : Component
{
    public SceneObject? _skipButton;

    /// <summary>The skip button of the scene being played, or null.</summary>
    public static SkipBonusButton? Current => World.Current.FindObjectOfType<SkipBonusButton>();

    protected internal override void Awake()
    {
        if (_skipButton.IsAlive()) LevelPopupServices.OnClick(_skipButton!.GetComponent<Button>(), Press);
        HideSkipButton();
    }

    public void ShowSkipButton() => LevelPopupServices.SetActive(_skipButton, true);

    public void HideSkipButton() => LevelPopupServices.SetActive(_skipButton, false);

    public void Press()
    {
        HideSkipButton();
        if (SessionInfo.current?.rule is { } rule && rule.IsAlive()) rule.SkipBonus();
    }
}
