namespace Qelvar.GameCore;

/// <summary>
/// Decides, when its scene object is made, whether today's daily bonus is due, and opens "DailyBonusPopup" when it
/// is: at most once per calendar date, while no quest runs, once the first bonus has been shown. The time of the last
/// bonus is stored in UTC ("dailyBonusTime", the round-trip form; the older local form still reads) and its date is
/// the player's local date at the moment of reading, so a change of time zone neither skips nor repeats a day; a
/// clock set back before the last bonus's date gives nothing. Consecutive dates raise the streak, a gap resets it.
/// </summary>
public sealed class DailyBonusController : Component
{
    public string _dailyBonusTimePref = "dailyBonusTime";
    public string _dailyBonusPref = DailyBonusPopup.FirstBonusPref;
    public string _dayStreakPref = "dailyBonusStreak";
    public string _popupName = DailyBonusPopup.PopupName;

    PopupManager? _popupManager;
    DateTime _lastDateTime;

    /// <summary>The local date of the last bonus, as read at creation.</summary>
    public DateTime LastDate => _lastDateTime.Date;

    protected internal override void Awake()
    {
        var loader = Loader.Instance;
        if (loader?.QuestController is { IsActiveQuest: true } || PlayerPrefs.GetInt(_dailyBonusPref, 0) == 0) return;
        _popupManager = loader?.PopupManager;
        string? problem = _popupManager is null ? "has no popup manager" : TemplateProblem(_popupManager);
        if (problem is not null)
        {
            Log.Error($"The daily bonus can't be given: the popup \"{_popupName}\" {problem}.");
            return;
        }
        string stored = PlayerPrefs.GetString(_dailyBonusTimePref, "");
        if (!StoredTime.TryParse(stored, out var utc))
        {
            if (stored.Length > 0) Log.Warning($"The stored \"{_dailyBonusTimePref}\" = \"{StoredTime.Shorten(stored)}\" can't be read: it is replaced by now, without a bonus.");
            StoreNow();
            return;
        }
        _lastDateTime = TimeZoneInfo.ConvertTimeFromUtc(utc, Clock.LocalZone);
        // Today's date was rewarded already, or the clock stands before the last bonus's date.
        if (_lastDateTime.Date >= Clock.Now.Date) return;
        StoreNow();
        _popupManager!.OnPopupOpen += OnOpenPopup;
        if (_popupManager.OpenPopup(_popupName, true) is null) _popupManager.OnPopupOpen -= OnOpenPopup;
    }

    /// <summary>What is wrong with the popup's template for a bonus (not a daily bonus popup, or no tiles); null when fine.</summary>
    string? TemplateProblem(PopupManager popups)
    {
        if (popups.Factory.GetTemplate(_popupName) is not { } template) return "is not in the popups package";
        if (template.GetComponent<DailyBonusPopup>() is not { } popup) return "is not a daily bonus popup";
        if (popup._days.Count == 0 || popup._days.Any(d => d is null)) return "has no day tiles";
        return null;
    }

    void StoreNow()
    {
        PlayerPrefs.SetString(_dailyBonusTimePref, StoredTime.Format(Clock.UtcNow));
        PlayerPrefs.Save();
    }

    public void OnOpenPopup(Popup popup)
    {
        _popupManager!.OnPopupOpen -= OnOpenPopup;
        int dayStreak = CountDayStreak();
        if (popup is not DailyBonusPopup bonus)
        {
            Log.Error($"The popup \"{_popupName}\" opened as {popup.GetType().Name}, not as a daily bonus popup: no bonus is given.");
            return;
        }
        bonus.Initialize(dayStreak);
    }

    /// <summary>The streak goes on when the last bonus was on the day before today, else starts again at 0; it is stored.</summary>
    public int CountDayStreak()
    {
        int streak = PlayerPrefs.GetInt(_dayStreakPref, 0);
        streak = _lastDateTime.Date == Clock.Now.Date.AddDays(-1) ? streak + 1 : 0;
        PlayerPrefs.SetInt(_dayStreakPref, streak);
        PlayerPrefs.Save();
        return streak;
    }
}

/// <summary>
/// "DailyBonusPopup": a row of day tiles. The tiles up to the streak's day are lit and the day's tile grants its
/// bonus; the row starts over after its last tile. Its first showing by anything but the controller gives day 1
/// and marks the first bonus as shown.
/// </summary>
public sealed class DailyBonusPopup : Popup
{
    public const string PopupName = "DailyBonusPopup";
    public const string FirstBonusPref = "dailyBonus";

    public List<DailyBonusItem> _days = new();
    public string _dailyBonusPref = FirstBonusPref;

    /// <summary>The day (tile index) the last <see cref="Initialize"/> lit; -1 before.</summary>
    public int Day { get; private set; } = -1;

    protected internal override void Awake()
    {
        if (PlayerPrefs.GetInt(_dailyBonusPref, 0) != 0) return;
        PlayerPrefs.SetInt(_dailyBonusPref, 1);
        PlayerPrefs.Save();
        Initialize(0);
    }

    public void Initialize(int dayStreak)
    {
        if (_days.Count == 0)
        {
            Log.Error($"The popup \"{PopupName}\" has no day tiles: no bonus is given.");
            return;
        }
        int day = (int)((uint)dayStreak % (uint)_days.Count);
        for (int i = 0; i <= day; i++) _days[i]?.Enable();
        Day = day;
        _days[day]?.ActivateBonus();
    }
}

/// <summary>One day tile of the daily bonus: its unlit and lit looks.</summary>
public class DailyBonusItem : Component
{
    public SceneObject? _disableState;
    public SceneObject? _enableState;

    public bool IsLit => _enableState.IsAlive() && _enableState!.ActiveSelf;

    public void Enable()
    {
        if (_enableState.IsAlive()) _enableState!.SetActive(true);
        if (_disableState.IsAlive()) _disableState!.SetActive(false);
    }

    /// <summary>Grants the day's bonus (the plain tile has none).</summary>
    public virtual void ActivateBonus() { }
}

/// <summary>A day tile whose bonus is an amount of gold.</summary>
public sealed class GoldDailyBonusItem : DailyBonusItem
{
    public int _goldBonus;
    public Text? _amountLabel;

    protected internal override void Awake()
    {
        if (_amountLabel.IsAlive()) _amountLabel!.text = _goldBonus.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void ActivateBonus()
    {
        var resources = Loader.Instance?.ResourceManager;
        if (resources?.GetResourceByName(ResourceManager.Gold) is not NumericResource gold)
        {
            Log.Error("The daily bonus's gold can't be given: there is no resource \"gold\".");
            return;
        }
        gold.CreateAndApplyAddValue(_goldBonus);
        resources.SaveModification(gold);
    }
}
