using System.Globalization;

namespace Qelvar.GameCore;

// The kit's ads and rewards. No ad network is part of the game, so no plug-in exists: no ad is ever shown and no
// ad reward is ever given. The reward draws and the spin wheel's rules stand as the kit has them.

[Flags]
public enum AdType
{
    Regular = 1,
    Rewarded = 2,
}

/// <summary>Base of the kit's ad-network plug-ins (the game has none).</summary>
public abstract class IAdIntegration
{
    public AdType typeMask = AdType.Regular | AdType.Rewarded;
    public bool active = true;

    /// <summary>Every plug-in class of the game: none.</summary>
    public static List<Type> allTypes => KitPlugins.AllTypes<IAdIntegration>();

    public virtual void Initialize() { }
    public virtual void OnUpdate() { }
    public abstract bool IsReady(AdType type);
    public abstract void Show(AdType type, Action onComplete);
    public abstract string GetZoneID(AdType type);
    public abstract string GetAppID();
    public abstract string GetName();

    public PluginParameters Serialize() => KitPlugins.Serialize(this);

    public static IAdIntegration? Deserialize(PluginParameters parameters) => KitPlugins.Deserialize<IAdIntegration>(parameters);
}

/// <summary>The kit's ad manager, a scene singleton over its plug-ins; with none, nothing is shown.</summary>
public sealed class Advertising : BehaviourAssistant<Advertising>
{
    public int adDelay;
    public int adFreeLevels;
    /// <summary>The plug-ins as data.</summary>
    public List<PluginParameters> parameters = new();

    sealed class State
    {
        public readonly List<IAdIntegration> integrations = new();
        public Action? reward;
    }

    static readonly PerWorld<State> _state = new(static () => new State());

    public static List<IAdIntegration> integrations => _state.Value.integrations;

    protected internal override void Awake()
    {
        integrations.Clear();
        foreach (var p in parameters)
            if (IAdIntegration.Deserialize(p) is { } plugin)
            {
                plugin.Initialize();
                integrations.Add(plugin);
            }
    }

    protected internal override void Update()
    {
        foreach (var plugin in integrations) plugin.OnUpdate();
    }

    /// <summary>The number of active plug-ins ready to show that kind of ad.</summary>
    public static int CountOfReadyAds(AdType type) => Ready(type).Count;

    static List<IAdIntegration> Ready(AdType type) => integrations.Where(p => p.active && (p.typeMask & type) != 0 && p.IsReady(type)).ToList();

    /// <summary>
    /// A rewarded ad when a reward is given, else a regular one, from a random ready plug-in. Without one nothing is
    /// shown and the reward is not given.
    /// </summary>
    public static void ShowAds(Action? reward = null)
    {
        var type = reward is null ? AdType.Regular : AdType.Rewarded;
        var ready = Ready(type);
        if (ready.Count == 0) return;
        _state.Value.reward = reward;
        Log.Message("Ad Request");
        ready[HostRandom.Range(0, ready.Count)].Show(type, GiveReward);
    }

    /// <summary>Runs the pending reward once and forgets it.</summary>
    public static void GiveReward()
    {
        var state = _state.Value;
        var reward = state.reward;
        state.reward = null;
        reward?.Invoke();
    }
}

/// <summary>Draws by weight, as the kit's rewards do.</summary>
public static class WeightedDraw
{
    /// <summary>
    /// The index drawn for a number in [0, sum of weights): the weights are subtracted in order until the number is
    /// 0 or below; the last index when rounding leaves it above. -1 for an empty list.
    /// </summary>
    public static int Pick(IReadOnlyList<float> weights, float number)
    {
        for (int i = 0; i < weights.Count; i++)
        {
            number -= weights[i];
            if (number <= 0) return i;
        }
        return weights.Count - 1;
    }

    /// <summary>An index drawn by weight from the shared random generator (seedable).</summary>
    public static int Draw(IReadOnlyList<float> weights)
    {
        float sum = 0;
        foreach (var w in weights) sum += Math.Max(0, w);
        float number = HostRandom.Value * sum;
        if (number >= sum) number = sum * 0.9999999f;
        return Pick(weights, number);
    }
}

/// <summary>The reward after a rewarded ad (never shown here): one kit item drawn by weight.</summary>
public sealed class PigInAPokeRewarder : BehaviourAssistant<PigInAPokeRewarder>
{
    public const string localizationItemFormat = "id/{0}";

    [Serializable]
    public sealed class Reward
    {
        public ItemID item;
        public int count;
        public float weight;
        public Sprite? icon;
    }

    public List<Reward> rewards = new();
    public Image? icon;
    public Text? description;

    /// <summary>Draws a reward, adds it to the kit profile and shows it on the page "PigInAPoke"; null without rewards.</summary>
    public Reward? GetReward()
    {
        int index = WeightedDraw.Draw(rewards.Select(r => r.weight).ToList());
        if (index < 0) return null;
        var reward = rewards[index];
        if (CurrentUser.main is { } user) user[reward.item] += reward.count;
        string name = string.Format(CultureInfo.InvariantCulture, localizationItemFormat, reward.item);
        if (description.IsAlive())
            description!.text = (LocalizationAssistant.main?[name] ?? name) + " (x" + reward.count.ToString(CultureInfo.InvariantCulture) + ")";
        if (icon.IsAlive()) icon!.sprite = reward.icon;
        AudioAssistant.Shot("RewardedAd");
        UIAssistant.main?.ShowPage("PigInAPoke");
        return reward;
    }
}

/// <summary>The kit's spin wheel: twelve sectors, one drawn by weight.</summary>
public sealed class SpinWheelAssistant : BehaviourAssistant<SpinWheelAssistant>
{
    public const int itemCount = 12;
    public const string localizationItemFormat = "id/{0}";

    public enum Kind { Regular = 0, Rare = 1, Unique = 2 }

    [Serializable]
    public sealed class Reward
    {
        public int index;
        public ItemID item;
        public Kind type;
        public int count;
        public float weight;
        public Sprite? icon;
    }

    public List<Reward> rewards = new();

    /// <summary>Draws a sector by weight, adds its reward to the kit profile and saves it; null without rewards.</summary>
    public Reward? EmitReward()
    {
        var sectors = rewards.Take(itemCount).ToList();
        int index = WeightedDraw.Draw(sectors.Select(r => r.weight).ToList());
        if (index < 0) return null;
        var reward = sectors[index];
        if (CurrentUser.main is { } user)
        {
            user[reward.item] += reward.count;
            user.Save();
        }
        return reward;
    }
}

/// <summary>One sector of the spin wheel.</summary>
public sealed class SpinWhellItem : Component
{
    public int index;
    public Text? counter;
    public Image? icon;
    public Image? background;
    public Color oddColor = Color.white;
    public Color evenColor = Color.white;
    public Color rareColor = Color.white;
    public Color uniqueColor = Color.white;
    [Runtime] public SpinWheelAssistant.Reward? reward;

    /// <summary>The sector's colour: regular sectors alternate odd and even, rare and unique have their own.</summary>
    public Color BackgroundOf(SpinWheelAssistant.Reward r) => r.type switch
    {
        SpinWheelAssistant.Kind.Regular => r.index % 2 == 1 ? oddColor : evenColor,
        SpinWheelAssistant.Kind.Rare => rareColor,
        SpinWheelAssistant.Kind.Unique => uniqueColor,
        _ => Color.white,
    };

    public void SetInfo(SpinWheelAssistant.Reward r)
    {
        reward = r;
        if (counter.IsAlive()) counter!.text = r.count.ToString(CultureInfo.InvariantCulture);
        if (icon.IsAlive()) icon!.sprite = r.icon;
        if (background.IsAlive()) background!.color = BackgroundOf(r);
        Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, r.index * 30f);
    }

    /// <summary>How many icons fly to the target for a reward count: the count up to 5, 5 up to 100, 10 above.</summary>
    public static int FlyingIcons(int count) => count <= 5 ? Math.Max(0, count) : count <= 100 ? 5 : 10;
}
