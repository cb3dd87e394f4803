using System.Globalization;

namespace Qelvar.GameCore;

// The kit's social connection, leaderboard, rate prompt and store of kit items. No social network, share service
// or purchase service is part of them: the connection falls back to generated friends, avatars are never
// downloaded, and the kit store's purchases are never initialised.

public enum SocialMode
{
    NA = 0,
    Online = 1,
    Offline = 2,
    Disabled = 3,
    Processing = 4,
}

/// <summary>The kit's social connection, a scene singleton; offline with generated friends.</summary>
public sealed class Online : BehaviourAssistant<Online>
{
    [Serializable]
    public sealed class FakeUser
    {
        public string name = "";
        public Sprite? avatar;
    }

    public SocialMode mode = SocialMode.NA;
    [Runtime] public List<User> players = new();
    public FakeUser me = new();
    public List<FakeUser> fakeUsers = new();
    [Runtime] public Dictionary<string, Sprite> avatars = new(StringComparer.Ordinal);
    [Runtime] public List<string> avatarOrders = new();

    /// <summary>Raised when a user's picture arrives (never: nothing is downloaded).</summary>
    [Runtime] public Event<string, Sprite> onAvatarDownloaded = new();

    public bool IsOnline => mode == SocialMode.Online;

    protected internal override void Start() => Connect();

    /// <summary>Offline: the own profile and the generated friends, when the kit profile exists.</summary>
    public void Connect()
    {
        mode = SocialMode.Processing;
        ItemCounter.RefreshAll();
        if (CurrentUser.main is not { } user) return;
        players = [user, .. GetFakeUsers(Loader.Instance?.LevelsLoader?.LevelCount ?? 0)];
        mode = SocialMode.Offline;
        ItemCounter.RefreshAll();
    }

    /// <summary>
    /// A friend per fake user: its name and best scores on the first levels, drawn from the kit's keyed random
    /// numbers (the same friend gets the same scores every time).
    /// </summary>
    public List<User> GetFakeUsers(int levelCount)
    {
        var friends = new List<User>();
        foreach (var fake in fakeUsers)
        {
            var friend = new User { name = fake.name, socialUserID = "fake:" + fake.name };
            var random = new URandom(TextHash.Of(fake.name));
            int reached = random.Range(0, levelCount + 1, "reached");
            for (int level = 1; level <= reached; level++)
                friend.sessions[level] = new User.LevelStatistic
                {
                    bestScore = random.Range(100, 5000, "score" + level.ToString(CultureInfo.InvariantCulture)),
                };
            friends.Add(friend);
        }
        return friends;
    }

    /// <summary>The cached picture of the user, else the user is queued and the callback waits for the picture.</summary>
    public Sprite? GetOrOrderAvatar(string id, Action<string, Sprite>? callback)
    {
        if (avatars.TryGetValue(id, out var picture)) return picture;
        if (!avatarOrders.Contains(id)) avatarOrders.Add(id);
        if (callback is not null) onAvatarDownloaded.Add(callback);
        return null;
    }
}

/// <summary>The kit's per-level leaderboard.</summary>
public static class Leaderboard
{
    /// <summary>The players with a best score on the level, highest first (equal scores keep their order).</summary>
    public static List<User> Order(IEnumerable<User> players, int level) =>
        players.Where(p => p.GetScore(level) > 0).OrderByDescending(p => p.GetScore(level)).ToList();

    /// <summary>The place label of place p (0-based): empty for the places that show a crown, else p + 1.</summary>
    public static string PlaceLabel(int place, int crowns) => place < crowns ? "" : (place + 1).ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The kit's rate-the-game prompt, a scene singleton: asked at most once a run, on a page tagged "POPUP", when the
/// player has not rated nor put it off and has played a while. The question dialog itself is the kit's (the game
/// has none), given through <see cref="ask"/>.
/// </summary>
public sealed class ServiceAssistant : BehaviourAssistant<ServiceAssistant>
{
    public const string RatedKey = "Rated";
    public const string RatedFlagKey = "rateit.rated";
    public const string NextShowKey = "rateit.next_show";
    public const int MinimumLevel = 10;
    public const float MinimumSeconds = 15f;

    public enum Answer { Yes, Later, No }

    /// <summary>Shows the question and reports the answer; none in this game, so nothing is asked.</summary>
    public static Action<Action<Answer>>? ask;

    [Runtime] public bool rate_it_showen;
    [Runtime] public bool rated;

    protected internal override void Awake()
    {
        rated = PlayerPrefs.GetInt(RatedKey) == 1;
        UIAssistant.onShowPage.Add(OnShowPage);
    }

    protected internal override void OnDestroy() => UIAssistant.onShowPage.Remove(OnShowPage);

    void OnShowPage(UIAssistant.Page page)
    {
        if (!page.HasTag("POPUP")) return;
        int level = CurrentUser.main?.level ?? 0;
        if (!ShouldAsk(rate_it_showen, PlayerPrefs.GetInt(RatedFlagKey), PlayerPrefs.GetString(NextShowKey, ""), level, Time.unscaledTime, Clock.UtcNow))
            return;
        if (ask is not { } question) return;
        rate_it_showen = true;
        question(Answered);
    }

    /// <summary>
    /// Whether to ask: not yet this run, not rated, not put off to a later time, the profile at level 10 or more and
    /// at least 15 seconds since the start.
    /// </summary>
    public static bool ShouldAsk(bool shownThisRun, int ratedFlag, string nextShowTicks, int profileLevel, float secondsSinceStart, DateTime now)
    {
        if (shownThisRun || ratedFlag == 1) return false;
        if (long.TryParse(nextShowTicks, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)
            && ticks > now.Ticks) return false;
        return profileLevel >= MinimumLevel && secondsSinceStart >= MinimumSeconds;
    }

    /// <summary>Yes opens the store page and marks the game rated; later asks again in a day, no in three days.</summary>
    public static void Answered(Answer answer)
    {
        switch (answer)
        {
            case Answer.Yes:
                OpenAppStore();
                PlayerPrefs.SetInt(RatedFlagKey, 1);
                break;
            case Answer.Later:
                PlayerPrefs.SetString(NextShowKey, Clock.UtcNow.AddDays(1).Ticks.ToString(CultureInfo.InvariantCulture));
                break;
            case Answer.No:
                PlayerPrefs.SetString(NextShowKey, Clock.UtcNow.AddDays(3).Ticks.ToString(CultureInfo.InvariantCulture));
                break;
        }
        PlayerPrefs.Save();
    }

    public static void OpenAppStore()
    {
        if (Project.main is { } project) Application.OpenURL(project.storeAppLink);
    }

    public static void Quit() => Application.Quit();
}

/// <summary>
/// The kit's store of kit items, a scene singleton. Its purchase service is never initialised, so in-app items show
/// "N/A" and can't be bought; soft-currency items are paid with kit coins; rewarded-video items need an ad.
/// </summary>
public sealed class QuarnStore : BehaviourAssistant<QuarnStore>
{
    public const string NotAvailable = "N/A";

    public enum PurchaseType { IAP = 0, RewardedVideo = 1, SoftCurrency = 2 }

    [Serializable]
    public class Stuff
    {
        public string id = "";
        public string Name => (LocalizationAssistant.main?["item/" + id + "/name"]) ?? "item/" + id + "/name";
        public string Descrition => (LocalizationAssistant.main?["item/" + id + "/description"]) ?? "item/" + id + "/description";
    }

    [Serializable]
    public sealed class ItemPack
    {
        public ItemID itemID;
        public int itemCount;
    }

    [Serializable]
    public sealed class Item : Stuff
    {
        public string group = "";
        public PurchaseType purchaseType;
        public string iap = "";
        public int cost;
        public List<ItemPack> pack = new();
        public ItemID type;
        public bool alwaysAvaliable = true;
        public Comparer avaliableWhen = new();
    }

    [Serializable]
    public sealed class Group : Stuff { }

    public List<Item> items = new();
    public List<Group> groups = new();

    /// <summary>Raised after an item was bought (its id).</summary>
    public event Action<string>? onPurchase;

    /// <summary>The price shown on an item's tile.</summary>
    public static string PriceText(Item item) => item.purchaseType switch
    {
        PurchaseType.SoftCurrency => item.cost.ToString(CultureInfo.InvariantCulture),
        PurchaseType.RewardedVideo => LocalizationAssistant.main?["store/watch"] ?? "store/watch",
        _ => NotAvailable,
    };

    /// <summary>
    /// Buys the item: with kit coins when it costs coins and the profile has enough, with a rewarded ad when it is a
    /// video item (no ad network here, so never); in-app items can't be bought. False when nothing was bought now.
    /// </summary>
    public bool Purchase(Item item)
    {
        if (CurrentUser.main is not { } user) return false;
        switch (item.purchaseType)
        {
            case PurchaseType.SoftCurrency:
                if (user[ItemID.coin] < item.cost) return false;
                user[ItemID.coin] -= item.cost;
                Grant(user, item);
                return true;
            case PurchaseType.RewardedVideo:
                Advertising.ShowAds(() => Grant(user, item));
                return false;
            default:
                Log.Message("Purchase failed: the store is not initialized");
                return false;
        }
    }

    void Grant(CurrentUser user, Item item)
    {
        foreach (var p in item.pack) user[p.itemID] += p.itemCount;
        user.Save();
        ItemCounter.RefreshAll();
        onPurchase?.Invoke(item.id);
    }
}
