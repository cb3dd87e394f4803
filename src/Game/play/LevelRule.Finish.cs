using System.Collections;

namespace Qelvar.GameCore;

// The end of a level: the result told to analytics, the rewards or the loss counted in the player's resources, the
// win popup or the retry popup, a booster a won level unlocks, and the way back to the lobby.
public partial class LevelRule
{
    public const string WinPopupName = "WinPopup";
    public const string RetryPopupName = "LevelStartPopup";
    public const string LobbySceneName = "Lobby";
    /// <summary>Real seconds a started offer has to show its popup before the retry popup opens without it.</summary>
    public const float OfferShowPatience = 3f;

    /// <summary>A booster the player receives for winning a level, announced once the lobby has loaded.</summary>
    public sealed class NewBooster
    {
        public int OpenLevel;
        public string HeaderKey = "";
        public string ContentKey = "";
        public string ResourceName = "";
        /// <summary>The amount is seconds of unlimited use rather than a count.</summary>
        public bool Time;
        public int Amount;
        public Sprite? BoosterSprite;
    }

    /// <summary>The boosters levels unlock; only the first record of a level counts.</summary>
    [Setting] public List<NewBooster> _addBoosterPopups = new();

    /// <summary>The gold the last win paid (shown by the win popup).</summary>
    [Runtime] public int winGold;

    NewBooster? _announced;

    static Loader? Boot => Loader.Instance;

    /// <summary>
    /// The win, once at the end of the win stage: the event, then the level's energy back (when its launch spent
    /// one), the next level, a star and the gold, saved together before the win popup opens; the win popup, whose
    /// own close leaves the level.
    /// </summary>
    protected virtual void GameWin()
    {
        var session = SessionInfo.current;
        if (session is null) return;
        SendLevelEvent(session, "_win");
        if (FieldAssistant.main is { } field) field.OnContentGenerate -= OnBonusGenerated;

        winGold = _startGoldEarnd + session.BombsGenerated;
        if (Boot?.ResourceManager is { } resources)
        {
            var energy = Numeric(resources, ResourceManager.Energy);
            var level = Numeric(resources, ResourceManager.Match3Level);
            var stars = Numeric(resources, ResourceManager.Stars);
            var gold = Numeric(resources, ResourceManager.Gold);
            var flow = Boot.Match3Controller;
            bool refund = flow is { LaunchSpentEnergy: true };
            if (refund) energy.CreateAndApplyAddValue(1);
            level.CreateAndApplyAddValue(1);
            stars.CreateAndApplyAddValue(1);
            gold.CreateAndApplyAddValue(winGold);
            // One write for all: a game killed meanwhile keeps either the whole win or none of it.
            resources.SaveModifications([gold, energy, level, stars]);
            if (refund) flow!.LaunchRefunded();
        }

        int paid = winGold;
        LevelScreen.OpenPopup(WinPopupName, OnWinPopupClose);
        if (Boot?.PopupManager?.GetPopupFromStack(WinPopupName) is WinPopup popup) popup.Initialize(paid);
        SkipBonusButton.Current?.HideSkipButton();
    }

    /// <summary>The win popup itself has closed: the booster the level unlocks is armed for the lobby, then the level is left.</summary>
    public void OnWinPopupClose()
    {
        int level = SessionInfo.current?.level ?? 0;
        var booster = _addBoosterPopups.FirstOrDefault(b => b.OpenLevel == level);
        if (booster is not null && Boot?.SceneLoader is { } scenes)
        {
            _announced = booster;
            scenes.SceneCompleteLoad += onAfterBoosterNewWon;
        }
        FinishGame(false);
    }

    /// <summary>The next scene has loaded after a win that unlocked a booster: it is announced.</summary>
    public void onAfterBoosterNewWon(string sceneName)
    {
        if (Boot?.SceneLoader is { } scenes) scenes.SceneCompleteLoad -= onAfterBoosterNewWon;
        var booster = _announced;
        _announced = null;
        if (booster is null) return;
        (Boot?.Match3Controller?.Boosters ?? NoLevelBoosters.Instance).AnnounceNewBooster(booster);
    }

    /// <summary>
    /// The loss, once at the end of the lose stage: the event, the loss counted and saved, then the retry popup,
    /// after the timed offer's popup when the offer takes the loss. A started offer whose popup never shows (a quest
    /// runs) or never closes by itself still lets the retry popup come.
    /// </summary>
    protected virtual void GameLose()
    {
        var session = SessionInfo.current;
        if (session is null) return;
        SendLevelEvent(session, "_fail");
        int losses = 0;
        if (Boot?.ResourceManager is { } resources)
        {
            var lost = Numeric(resources, ResourceManager.Losses);
            lost.CreateAndApplyAddValue(1);
            resources.SaveModification(lost);
            losses = lost.Value;
        }
        var offer = Boot?.Match3Controller?.Offer ?? NoLevelOffer.Instance;
        if (offer.CheckOffer(session.level, losses) && Boot?.PopupManager is { } popups && RoutineRunner.Instance is { } runner)
        {
            offer.StartOffer();
            runner.RunRoutine(RetryAfterOffer(popups, offer.OfferPopupName));
            return;
        }
        OpenRetry();
    }

    /// <summary>
    /// Waits for the offer's popup to show and go (or never to show), then opens the retry popup. A popup the offer
    /// leads to (the purchase's thanks) closes first; a level left meanwhile opens nothing.
    /// </summary>
    IEnumerator RetryAfterOffer(PopupManager popups, string offerPopup)
    {
        float asked = World.Current.Time.realtimeSinceStartup;
        var before = popups.Stack.ToHashSet();
        bool shown = false;
        while (true)
        {
            if (!LevelPopupServices.InMatchThreeScene() || Boot?.SceneLoader is { IsSwitching: true }) yield break;
            if (popups.GetPopupFromStack(offerPopup) is not null) shown = true;
            else if (shown ? popups.Stack.All(before.Contains) : World.Current.Time.realtimeSinceStartup - asked > OfferShowPatience) break;
            yield return null;
        }
        CloseOffer();
    }

    /// <summary>The offer's popup is gone: the retry popup opens.</summary>
    public void CloseOffer() => OpenRetry();

    static void OpenRetry() => LevelScreen.OpenPopup(RetryPopupName, null);

    /// <summary>
    /// Leaves the level for the lobby (nothing while the level is held for the automatic player): every popup closes;
    /// after a loss, energy brought up to the clock loses a point when it is full again and restarts its refill when
    /// it is one short (unlimited energy is left alone); the field goes and the lobby loads.
    /// </summary>
    public void FinishGame(bool loseGame)
    {
        if (_stayOnLevel) return;
        var boot = Boot;
        boot?.PopupManager?.CloseAllPopups();
        if (loseGame && boot?.ResourceManager is { } resources && resources.GetResourceByName(ResourceManager.Energy) is TimeResource energy)
        {
            energy.CheckTime();
            if (!energy.IsInfinity)
            {
                if (energy.Value == energy.MaxValue)
                {
                    energy.CreateAndApplyAddValue(-1);
                    resources.SaveModification(energy);
                }
                else if (energy.Value == energy.MaxValue - 1) energy.ResetPeriodTimer();
            }
        }
        if (SessionInfo.current is { } session) session.isPlaying = false;
        FieldAssistant.main?.RemoveField();
        mode = PlayingMode.NA;
        boot?.SceneLoader?.LoadScene(LobbySceneName);
    }

    static NumericResource Numeric(ResourceManager resources, string name) =>
        resources.GetResourceByName(name) as NumericResource
        ?? throw new InvalidOperationException($"The player's resources have no numeric resource \"{name}\".");
}
