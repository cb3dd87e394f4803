using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Qelvar.GameCore;

// The kit's player profile, separate from the game's player resources: an inventory of kit items, lives with a
// refill timer, a daily and a rewarded spin, per-level statistics and a copy in the preference store under
// "currentUser". It exists only where a scene places a ProfileAssistant, which no scene of this game does. Its
// timers run on the kit's network clock, which the game never starts: the time stays unknown, so every timed task
// registers and never fires, timers show "..." and progressions their "unknown" values.

/// <summary>An item the kit profile starts with.</summary>
public sealed class InitialItem
{
    public ItemID type;
    public int initialCount;
}

/// <summary>A player of the kit: per-level statistics, a name and a social-network id.</summary>
public class User
{
    public sealed class LevelStatistic
    {
        public int bestScore;
        public int totalCount;
        public int successedCount;
        public int failedCount;
        public int escapedCount;

        public bool complete => bestScore > 0;
    }

    public Dictionary<int, LevelStatistic> sessions = new();
    public string socialUserID = "";
    public string name = "";

    /// <summary>1 without sessions, else 1 + the highest level with a best score above 0.</summary>
    public int level
    {
        get
        {
            int highest = 0;
            foreach (var (number, statistic) in sessions)
                if (statistic.bestScore > 0 && number > highest) highest = number;
            return highest + 1;
        }
    }

    /// <summary>The best score of the level, 0 when it was never played.</summary>
    public int GetScore(int levelNumber) => sessions.TryGetValue(levelNumber, out var s) ? s.bestScore : 0;
}

/// <summary>The profile in use: inventory, lives, spins, identity, and its copy in the preference store.</summary>
public sealed partial class CurrentUser : User, DynamicLabel.IProfile
{
    sealed class State
    {
        public CurrentUser? main;
    }

    static readonly PerWorld<State> _state = new(static () => new State());

    /// <summary>The profile in use, or null; setting one registers its three timed tasks on the network clock.</summary>
    public static CurrentUser? main
    {
        get => _state.Value.main;
        set
        {
            _state.Value.main = value;
            value?.Initialize();
        }
    }

    public LifeSystemTask lifeSystem;
    public DailySpinTask dailySpin;
    public RewardedSpinTask rewardedSpin;
    public string userID = "";
    /// <summary>The device's identifier when the profile was made.</summary>
    public string hardwareID = "";
    public Dictionary<ItemID, int> inventory = new();
    public int sessionCount;
    public DateTime? lastSave;

    /// <summary>
    /// Set when the stored text could not be read: saving would replace it with an empty profile, so this profile is
    /// not saved until the stored one is removed (the developer's "Clear Data").
    /// </summary>
    public bool KeepsStoredText { get; internal set; }

    public CurrentUser()
    {
        lifeSystem = new LifeSystemTask(this);
        dailySpin = new DailySpinTask(this);
        rewardedSpin = new RewardedSpinTask(this);
        hardwareID = DeviceIdentifier();
    }

    /// <summary>A stable identifier of this machine and user (the kit's device id): the machine and user names, hashed.</summary>
    static string DeviceIdentifier() =>
        TextHash.Of(Environment.MachineName + "/" + Environment.UserName).ToString("x8", CultureInfo.InvariantCulture);

    /// <summary>
    /// The count of an item; an item not in the inventory yet is first seeded from the profile assistant's starting
    /// inventory, where a missing entry is a configuration error. Setting stores the count.
    /// </summary>
    public int this[ItemID item]
    {
        get
        {
            if (inventory.TryGetValue(item, out int count)) return count;
            var initial = ProfileAssistant.main?.firstStartInventory.Find(i => i.type == item)
                          ?? throw new InvalidOperationException($"The kit's starting inventory has no entry for {item}.");
            inventory[item] = initial.initialCount;
            return initial.initialCount;
        }
        set => inventory[item] = value;
    }

    /// <summary>Registers the three timed tasks on the network clock.</summary>
    void Initialize()
    {
        TrueTime.Schedule(lifeSystem);
        TrueTime.Schedule(dailySpin);
        TrueTime.Schedule(rewardedSpin);
    }

    public void Save() => UserUtils.WriteProfileOnDevice(this);

    // ---- what the kit's labels read ----
    bool DynamicLabel.IProfile.HasLife => lifeSystem.HasLife();
    double DynamicLabel.IProfile.UnlimitedHours => lifeSystem.GetUnlimitedHours();
    DateTime DynamicLabel.IProfile.UnlimitedEnd => lifeSystem.unlimitedLivesEnd ?? DateTime.MinValue;
    DateTime? DynamicLabel.IProfile.NextLifeTime => lifeSystem.nextLifeTime;
    TimeSpan DynamicLabel.IProfile.LifeCooldown => lifeSystem.cooldownTime;
    DateTime? DynamicLabel.IProfile.NextDailySpin => dailySpin.nextFreeSpin;
    DateTime? DynamicLabel.IProfile.NextRewardedSpin => rewardedSpin.nextReward;

    // ---- the stored text ----

    static string Ticks(DateTime t) => t.Ticks.ToString(CultureInfo.InvariantCulture);

    static string Ticks(TimeSpan t) => t.Ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>The profile as the XML text of "currentUser".</summary>
    public string ToXml()
    {
        var root = new XElement("user");
        if (lastSave is { } saved) root.SetAttributeValue("lastSave", Ticks(saved));
        root.SetAttributeValue("id", userID);
        root.SetAttributeValue("device", hardwareID);
        root.SetAttributeValue("name", name);

        var life = new XElement("life");
        if (lifeSystem.nextLifeTime is { } next) life.SetAttributeValue("time", Ticks(next));
        if (lifeSystem.unlimitedLivesEnd is { } end) life.SetAttributeValue("unlimited", Ticks(end));
        root.Add(life);
        var daily = new XElement("dailyspin");
        if (dailySpin.nextFreeSpin is { } spin) daily.SetAttributeValue("time", Ticks(spin));
        if (dailySpin.zone is { } zone) daily.SetAttributeValue("zone", Ticks(zone));
        root.Add(daily);
        var rewarded = new XElement("rewardedspin");
        if (rewardedSpin.nextReward is { } reward) rewarded.SetAttributeValue("time", Ticks(reward));
        root.Add(rewarded);

        var items = new XElement("inventory");
        foreach (var (item, count) in inventory)
            items.Add(new XElement("item", new XAttribute("item", ((int)item).ToString(CultureInfo.InvariantCulture)),
                new XAttribute("count", count.ToString(CultureInfo.InvariantCulture))));
        root.Add(items);

        var levels = new XElement("sessions");
        foreach (var (number, s) in sessions)
            levels.Add(new XElement("session",
                new XAttribute("level", number.ToString(CultureInfo.InvariantCulture)),
                new XAttribute("score", s.bestScore.ToString(CultureInfo.InvariantCulture)),
                new XAttribute("total", s.totalCount.ToString(CultureInfo.InvariantCulture)),
                new XAttribute("successed", s.successedCount.ToString(CultureInfo.InvariantCulture)),
                new XAttribute("failed", s.failedCount.ToString(CultureInfo.InvariantCulture)),
                new XAttribute("escaped", s.escapedCount.ToString(CultureInfo.InvariantCulture))));
        root.Add(levels);
        return root.ToString(SaveOptions.DisableFormatting);
    }

    public const int MaxTextCharacters = 1024 * 1024;

    /// <summary>A profile read from the text of "currentUser"; a text that is not that form fails naming what is wrong.</summary>
    public static CurrentUser FromXml(string text)
    {
        if (text.Length > MaxTextCharacters) throw new InvalidDataException($"the text is longer than {MaxTextCharacters} characters");
        XElement root;
        try
        {
            root = BoundedXml.Parse(text, BoundedXml.defaultMaxDepth, MaxTextCharacters).Root!;
        }
        catch (XmlException e)
        {
            throw new InvalidDataException($"not well-formed XML at line {e.LineNumber}", e);
        }
        if (root.Name.LocalName != "user") throw new InvalidDataException($"the root element is <{root.Name.LocalName}>, not <user>");

        var user = new CurrentUser
        {
            lastSave = OptionalTime(root, "lastSave"),
            userID = (string?)root.Attribute("id") ?? "",
            hardwareID = (string?)root.Attribute("device") ?? "",
            name = (string?)root.Attribute("name") ?? "",
        };
        if (root.Element("life") is { } life)
        {
            user.lifeSystem.nextLifeTime = OptionalTime(life, "time");
            user.lifeSystem.unlimitedLivesEnd = OptionalTime(life, "unlimited");
        }
        if (root.Element("dailyspin") is { } daily)
        {
            user.dailySpin.nextFreeSpin = OptionalTime(daily, "time");
            if (daily.Attribute("zone") is { } zone) user.dailySpin.zone = TimeSpan.FromTicks(Long(zone));
        }
        if (root.Element("rewardedspin") is { } rewarded) user.rewardedSpin.nextReward = OptionalTime(rewarded, "time");
        foreach (var item in root.Element("inventory")?.Elements("item") ?? [])
            user.inventory[(ItemID)Int(item, "item")] = Int(item, "count");
        foreach (var session in root.Element("sessions")?.Elements("session") ?? [])
            user.sessions[Int(session, "level")] = new LevelStatistic
            {
                bestScore = Int(session, "score"),
                totalCount = Int(session, "total"),
                successedCount = Int(session, "successed"),
                failedCount = Int(session, "failed"),
                escapedCount = Int(session, "escaped"),
            };
        return user;
    }

    static int Int(XElement e, string name)
    {
        var a = e.Attribute(name) ?? throw new InvalidDataException($"line {((IXmlLineInfo)e).LineNumber}: <{e.Name.LocalName}> has no \"{name}\"");
        return int.TryParse(a.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw new InvalidDataException($"line {((IXmlLineInfo)e).LineNumber}: \"{name}\" of <{e.Name.LocalName}> is not a whole number");
    }

    static long Long(XAttribute a) =>
        long.TryParse(a.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v)
            ? v
            : throw new InvalidDataException($"\"{a.Name.LocalName}\" of <{a.Parent?.Name.LocalName}> is not a number of ticks");

    static DateTime? OptionalTime(XElement e, string name)
    {
        if (e.Attribute(name) is not { } a) return null;
        long ticks = Long(a);
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            throw new InvalidDataException($"\"{name}\" of <{e.Name.LocalName}> is out of the range of dates");
        return new DateTime(ticks, DateTimeKind.Utc);
    }
}

/// <summary>The kit profile's copy in the preference store ("currentUser").</summary>
public static class UserUtils
{
    public const string ProfileKey = "currentUser";

    /// <summary>Stores the profile's text and saves the store; a profile read from a broken text leaves that text alone.</summary>
    public static void WriteProfileOnDevice(CurrentUser user)
    {
        if (user.KeepsStoredText && PlayerPrefs.HasKey(ProfileKey))
        {
            Log.Warning($"The kit profile is not saved: the stored \"{ProfileKey}\" could not be read and is kept as it is.");
            return;
        }
        user.KeepsStoredText = false;
        PlayerPrefs.SetString(ProfileKey, user.ToXml());
        PlayerPrefs.Save();
    }

    /// <summary>
    /// The stored profile, or a new one when none is stored. A stored text that can't be read is reported and kept:
    /// the new profile given instead does not save over it.
    /// </summary>
    public static CurrentUser ReadProfileFromDevice()
    {
        if (!PlayerPrefs.HasKey(ProfileKey)) return new CurrentUser();
        try { return CurrentUser.FromXml(PlayerPrefs.GetString(ProfileKey)); }
        catch (InvalidDataException e)
        {
            Log.Error($"The kit profile \"{ProfileKey}\" can't be read ({e.Message}); a new profile is used and the stored one is kept.");
            return new CurrentUser { KeepsStoredText = true };
        }
    }

    public static void RemoveProfileFromDevice() => PlayerPrefs.DeleteKey(ProfileKey);
}

/// <summary>
/// The kit's network clock. It would ask public time servers for the time, but nothing in the game starts it (and no
/// query is built), so the time is never known: <see cref="Now"/> fails, and a task given to <see cref="Schedule"/>
/// waits for a time that never comes.
/// </summary>
public sealed class TrueTime : BehaviourAssistant<TrueTime>
{
    public const string UnknownTimeMessage = "Current time is unknow. NTP servers are not avaliable.";

    sealed class State
    {
        /// <summary>Tasks waiting for the time to become known.</summary>
        public readonly List<ScheduledTask> waiting = new();
    }

    static readonly PerWorld<State> _state = new(static () => new State());

    public static bool IsKnown => false;

    /// <summary>The network time (universal); fails while it is not known.</summary>
    public static DateTime Now => throw new InvalidOperationException(UnknownTimeMessage);

    /// <summary>The network time (local); fails while it is not known.</summary>
    public static DateTime NowLocal => throw new InvalidOperationException(UnknownTimeMessage);

    /// <summary>Local minus universal time, taken when the clock starts: zero, since it never does.</summary>
    public static TimeSpan Zone => TimeSpan.Zero;

    /// <summary>The tasks that wait for the time to become known before they are scheduled.</summary>
    public static IReadOnlyList<ScheduledTask> Waiting => _state.Value.waiting;

    /// <summary>Registers the task (once) to be scheduled when the time becomes known.</summary>
    public static void Schedule(ScheduledTask task)
    {
        var waiting = _state.Value.waiting;
        if (!waiting.Contains(task)) waiting.Add(task);
    }

    /// <summary>Takes the task off.</summary>
    public static void Unschedule(ScheduledTask task) => _state.Value.waiting.Remove(task);
}
