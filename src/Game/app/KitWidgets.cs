namespace Qelvar.GameCore;

/// <summary>Compares two values taken from numbers, kit inventory counts or named probes.</summary>
[Serializable]
public sealed class Comparer
{
    public enum Operator { Less, Greater, Equal, EqualLess, EqualGreater }

    [Serializable]
    public sealed class Value
    {
        public enum Source { Number = 0, InventoryItem = 1, Reference = 2 }

        public Source source;
        public int value = 1;
        public string reference = "";
        public ItemID compareItemID;

        /// <summary>The number, the kit profile's count of the item (0 without a profile) or the probe's value.</summary>
        public int Get() => source switch
        {
            Source.InventoryItem => CurrentUser.main is { } user ? user[compareItemID] : 0,
            Source.Reference => Reference.Get(reference),
            _ => value,
        };
    }

    public Operator comparionOperator;
    public Value valueA = new();
    public Value valueB = new();

    public bool GetResult() => Compare(valueA.Get(), comparionOperator, valueB.Get());

    public static bool Compare(int a, Operator op, int b) => op switch
    {
        Operator.Less => a < b,
        Operator.Greater => a > b,
        Operator.Equal => a == b,
        Operator.EqualLess => a <= b,
        Operator.EqualGreater => a >= b,
        _ => false,
    };
}

/// <summary>Shows or hides its targets (or all its children) by a comparison, at start and whenever enabled.</summary>
public sealed class ItemMask : Component
{
    public enum Action { Show, Hide }

    public Comparer.Value A = new();
    public Comparer.Operator mustBe;
    public Comparer.Value B = new();
    public bool allChild;
    public List<SceneObject> targets = new();
    public Action action;

    protected internal override void Start() => Apply();

    protected internal override void OnEnable() => Apply();

    public void Apply()
    {
        bool result = Comparer.Compare(A.Get(), mustBe, B.Get());
        bool visible = action == Action.Show ? result : !result;
        var list = allChild ? Transform.Children.Select(t => t.SceneObject).ToList() : targets;
        foreach (var target in list)
            if (target is not null && !target.IsDestroyed) target.SetActive(visible);
    }
}

/// <summary>
/// The kit's profile keeper, a scene singleton: at creation it reads the stored profile and makes it the profile in
/// use, and saves it whenever a UI page is shown. No scene of this game places one.
/// </summary>
public sealed class ProfileAssistant : BehaviourAssistant<ProfileAssistant>
{
    /// <summary>The counts the inventory starts with.</summary>
    public List<InitialItem> firstStartInventory = new();

    protected internal override void Awake()
    {
        CurrentUser.main = UserUtils.ReadProfileFromDevice();
        UIAssistant.onShowPage.Add(OnShowPage);
    }

    protected internal override void OnDestroy() => UIAssistant.onShowPage.Remove(OnShowPage);

    // The online copy of pages tagged "SAVE" needs the network time, which is never known here.
    void OnShowPage(UIAssistant.Page page) => CurrentUser.main?.Save();

    public void SetUnlimitedLivesHour() => CurrentUser.main?.lifeSystem.SetUnlimitedLives(1);

    public void SetUnlimitedLivesDay() => CurrentUser.main?.lifeSystem.SetUnlimitedLives(24);

    public void RefuelLives() => CurrentUser.main?.lifeSystem.Refuel();

    /// <summary>The developer's "Clear Data": the saved session and the stored profile go; a new profile starts.</summary>
    public void ClearData()
    {
        SessionInfo.RemoveSavedSession();
        UserUtils.RemoveProfileFromDevice();
        CurrentUser.main = new CurrentUser();
        ItemCounter.RefreshAll();
    }

    /// <summary>The "we miss you" notifications of the coming days (kit notifications: nothing without the network time).</summary>
    public void IMissYouNotification()
    {
        for (int day = 1; day <= 3; day++)
        {
            string d = day.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var phrases = LocalizationAssistant.main;
            Notifications.ScheduleNotification("IMissYou" + d, TimeSpan.FromDays(day),
                phrases?["notifications/i-miss-you-title"] ?? "", phrases?["notifications/i-miss-you-message" + d] ?? "");
        }
    }
}

/// <summary>
/// The kit's own notifications. They need the network time, which is never known in this game, so every call ends
/// at its first test; even a scheduled one only computes its numeric id.
/// </summary>
public sealed class Notifications : Component
{
    public static void ScheduleNotification(string name, TimeSpan span, string title, string message) => Notification(name, span, title, message);

    public static void ScheduleNotification(string name, DateTime when, string title, string message)
    {
        if (!TrueTime.IsKnown) return;
        ScheduleNotificationUTC(name, when.ToUniversalTime(), title, message);
    }

    public static void ScheduleNotificationUTC(string name, DateTime when, string title, string message)
    {
        if (!TrueTime.IsKnown || when < TrueTime.Now) return;
        Log.Message($"N@{name} ({when:o})");
        Notification(name, when - TrueTime.Now, title, message);
    }

    /// <summary>The notification's numeric id (the kit's checksum of its name); nothing is scheduled.</summary>
    public static int Notification(string name, TimeSpan span, string title, string message) => TextHash.Of(name);

    public static int CancelNotification(string name) => TextHash.Of(name);
}
