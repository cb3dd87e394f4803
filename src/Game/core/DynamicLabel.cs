using System.Globalization;
using System.Text.RegularExpressions;

namespace Qelvar.GameCore;

/// <summary>
/// A label whose text template holds placeholders ("{CurrentScore}", "{item:life}") replaced by live values when
/// it is enabled, when the kit's inventory labels refresh and, with <see cref="update"/>, every <see cref="delay"/>
/// seconds of real time. Values missing from the running game (no selected level, no session, no kit profile,
/// no network time) show as empty texts, the timers as "...".
/// </summary>
public sealed class DynamicLabel : Component
{
    /// <summary>A placeholder of the template: its key, the word that fills it, or an item key.</summary>
    [Serializable]
    public sealed class Mask
    {
        public string key = "";
        public string value = "";
        public bool item;

        public Mask() { }
        public Mask(string key) => this.key = key;
    }

    public delegate string Word();

    /// <summary>What the labels read of the kit's player profile (the kit provides it when a profile exists).</summary>
    public interface IProfile
    {
        int this[ItemID item] { get; }
        int level { get; }
        int GetScore(int levelNumber);
        bool HasLife { get; }
        /// <summary>Hours of unlimited lives left (0 when none).</summary>
        double UnlimitedHours { get; }
        /// <summary>When the unlimited lives end (network time).</summary>
        DateTime UnlimitedEnd { get; }
        /// <summary>The time the next life comes, when one is on its way.</summary>
        DateTime? NextLifeTime { get; }
        TimeSpan LifeCooldown { get; }
        DateTime? NextDailySpin { get; }
        DateTime? NextRewardedSpin { get; }
    }

    // Where the words read values owned elsewhere; the owners replace these when they exist.
    /// <summary>The kit's profile in use, or null (the kit's profile exists only where a scene places one).</summary>
    public static Func<IProfile?> profile = static () => CurrentUser.main;
    /// <summary>The current session's score and moves left, or null outside a level (the session assistant sets it when it starts one).</summary>
    public static Func<(int score, int moves)?> session = static () => null;
    /// <summary>The network time, local and universal, or null while it is unknown.</summary>
    public static Func<DateTime?> networkTimeLocal = static () => TrueTime.IsKnown ? TrueTime.NowLocal : null;
    public static Func<DateTime?> networkTimeUniversal = static () => TrueTime.IsKnown ? TrueTime.Now : null;

    public const string NotAvailable = "{N/A}";
    public const string WrongKey = "{WrongKey}";
    public const string Waiting = "...";

    // The words' table, made once for the process on first use (under its lock: worlds on several threads read it).
    static readonly Dictionary<string, Word> words = new(StringComparer.Ordinal);
    static volatile bool initialized;
    public static readonly Regex itemWordFormat = new("^(?<key>[A-Za-z]+):(?<value>[A-Za-z]+)", RegexOptions.CultureInvariant);

    [Runtime] public Text? label;
    /// <summary>The template.</summary>
    public string text = "";
    public bool update;
    public float delay = 0.2f;
    [Runtime] public float lastTime;
    public List<Mask> masks = new();

    public static IReadOnlyDictionary<string, Word> Words
    {
        get
        {
            if (!initialized)
                lock (words)
                    if (!initialized) Initialize();
            return words;
        }
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    static string Design(Func<LevelDesign, int> read) => LevelDesign.selected is { } d ? Number(read(d)) : "";

    static string Profile(Func<IProfile, string> read) => profile() is { } p ? read(p) : "";

    public static void Initialize()
    {
        lock (words) Fill();
    }

    static void Fill()
    {
        words.Clear();
        words["CurrentLevel"] = () => Design(d => d.number);
        words["CurrentScore"] = () => session() is { } s ? Number(s.score) : "";
        words["FirstStarScore"] = () => Design(d => d.firstStarScore);
        words["SecondStarScore"] = () => Design(d => d.secondStarScore);
        words["ThirdStarScore"] = () => Design(d => d.thirdStarScore);
        words["BestScore"] = () => LevelDesign.selected is { } d ? Profile(p => Number(p.GetScore(d.number))) : "";
        words["CurrentMoves"] = () => session() is { } s ? Number(s.moves) : "";
        words["LifesCount"] = () => Profile(p => Number(p[ItemID.life]));
        words["ExtraLifesCount"] = () => Number(Math.Max(0, Reference.Get("ExtraLifes")));
        words["LifeTimer"] = LifeTimer;
        words["DailySpinTimer"] = () => SpinTimer(p => p.NextDailySpin, networkTimeLocal);
        words["RewardedSpinTimer"] = () => SpinTimer(p => p.NextRewardedSpin, networkTimeUniversal);
        words["Curent User Level"] = () => Profile(p => Number(p.level));
        words["ProductName"] = () => Application.productName;
        words["ProductVersion"] = () => Application.version;
        words["ProductCompany"] = () => Application.companyName;
        initialized = true;
    }

    /// <summary>A span as hours:minutes:seconds, the hours whole (a span below zero shows as zero).</summary>
    public static string FormatSpan(TimeSpan span)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)Math.Floor(span.TotalHours), span.Minutes, span.Seconds);
    }

    static string LifeTimer()
    {
        var p = profile();
        var now = networkTimeUniversal();
        // Without a profile or a network time there is nothing to count down from.
        if (p is null || now is null) return Waiting;
        var span = p.LifeCooldown;
        if (p.UnlimitedHours > 0) span = p.UnlimitedEnd - now.Value;
        else if (p.NextLifeTime is not { } next) return Waiting;
        else if (p[ItemID.life] < p[ItemID.lifeslot] && next > now.Value) span = next - now.Value;
        return FormatSpan(span);
    }

    static string SpinTimer(Func<IProfile, DateTime?> next, Func<DateTime?> clock)
    {
        var p = profile();
        var now = clock();
        if (p is null || now is null || next(p) is not { } at) return Waiting;
        return FormatSpan(at - now.Value);
    }

    /// <summary>The inventory count for an item key ("item:life"); "{N/A}" for a malformed key, "{WrongKey}" for an unknown item.</summary>
    public static string GetItemWord(string key)
    {
        var m = itemWordFormat.Match(key ?? "");
        if (!m.Success || m.Groups["key"].Value != "item") return NotAvailable;
        var name = m.Groups["value"].Value;
        if (!Enum.IsDefined(typeof(ItemID), name)) return WrongKey;
        var id = Enum.Parse<ItemID>(name);
        try
        {
            return profile() is { } p ? Number(p[id]) : "";
        }
        catch (Exception e)
        {
            Log.Warning($"The item count of {name} could not be read: {e.Message}");
            return WrongKey;
        }
    }

    public string GetText() => text;

    public void GetTargets() => label = GetComponent<Text>();

    protected internal override void Awake()
    {
        if (!initialized) Initialize();
        ItemCounter.refresh += UpdateLabel;
        GetTargets();
    }

    protected internal override void OnEnable() => UpdateLabel();

    protected internal override void Update()
    {
        if (!update) return;
        float now = World.Time.realtimeSinceStartup;
        if (now < lastTime + delay) return;
        lastTime = now;
        UpdateLabel();
    }

    protected internal override void OnDestroy() => ItemCounter.refresh -= UpdateLabel;

    public void UpdateLabel()
    {
        if (IsDestroyed)
        {
            ItemCounter.refresh -= UpdateLabel;
            return;
        }
        var result = GetText() ?? "";
        foreach (var mask in masks)
        {
            if (string.IsNullOrEmpty(mask.key)) continue;
            string word;
            if (mask.item) word = GetItemWord(mask.key);
            else if (Words.TryGetValue(mask.value ?? "", out var producer))
            {
                try { word = producer() ?? ""; }
                catch (Exception e)
                {
                    Log.Warning($"The label word {mask.value} on {SceneObject.Path} failed: {e.Message}");
                    word = "";
                }
            }
            else word = NotAvailable;
            result = result.Replace("{" + mask.key + "}", word);
        }
        Set(result);
    }

    public void Set(string value)
    {
        if (label.IsAlive() && label!.text != value) label.text = value;
    }
}

/// <summary>Named integer probes read by labels and the kit's UI conditions.</summary>
public static class Reference
{
    static Dictionary<string, Func<int>>? references;
    static List<string>? keys;

    public static void Initialize()
    {
        var table = new Dictionary<string, Func<int>>(StringComparer.Ordinal)
        {
            ["ExtraLifes"] = static () =>
            {
                if (DynamicLabel.profile() is not { } p) return 0;
                int extra = p[ItemID.life] - p[ItemID.lifeslot];
                return extra >= 0 ? extra : 0;
            },
            ["HasLife"] = static () => DynamicLabel.profile() is { HasLife: true } ? 1 : 0,
            ["TimeIsKnown"] = static () => DynamicLabel.networkTimeUniversal() is null ? 0 : 1,
            ["UnlimitedLifesSpan"] = static () => DynamicLabel.profile() is { } p ? (int)Math.Ceiling(Math.Max(0, p.UnlimitedHours)) : 0,
            ["Ready Rewarded Ad"] = static () => Advertising.CountOfReadyAds(AdType.Rewarded),
        };
        keys = table.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList();
        references = keys.ToDictionary(k => k, k => table[k], StringComparer.Ordinal);
    }

    /// <summary>The probe's value now; 0 for an unknown name.</summary>
    public static int Get(string name)
    {
        if (references is null) Initialize();
        return name is not null && references!.TryGetValue(name, out var probe) ? probe() : 0;
    }

    /// <summary>The probe names, sorted.</summary>
    public static List<string> Keys()
    {
        if (keys is null) Initialize();
        return keys!.ToList();
    }
}
