namespace Qelvar.GameCore;

/// <summary>The kind of a reward: an amount of a numeric resource, or seconds of unlimited use of a time resource.</summary>
public enum ResourceType
{
    Numeric = 0,
    Time = 1,
}

/// <summary>One reward of a pack, an offer or a quest: a player resource, how much of it and its icon.</summary>
public sealed class RewardItemData
{
    /// <summary>The player resource ("gold", "energy", a booster).</summary>
    public string name = "";
    /// <summary>Numeric: the amount added; Time: seconds of unlimited use.</summary>
    public int quantity;
    public Sprite? sprite;
    public ResourceType type;

    public override string ToString() => type == ResourceType.Time ? $"{name} {quantity} s unlimited" : $"{name} +{quantity}";

    /// <summary>
    /// What is wrong with the reward for this set of resources (it names none of its kind, or its quantity is not
    /// above 0); null when it can be granted.
    /// </summary>
    public string? Problem(ResourceManager resources)
    {
        var resource = resources.GetResourceByName(name);
        if (type == ResourceType.Time && resource is not TimeResource) return $"names no time resource \"{name}\"";
        if (type == ResourceType.Numeric && resource is not NumericResource) return $"names no numeric resource \"{name}\"";
        if (type is not (ResourceType.Numeric or ResourceType.Time)) return $"has the unknown kind {(int)type}";
        if (quantity <= 0) return $"gives {quantity} of \"{name}\"";
        return null;
    }
}

/// <summary>One pack of the shop: the product it is bought by, its tile and what it holds (entry 0 is its main reward).</summary>
public sealed class PackData
{
    /// <summary>The product id the pack is bought by.</summary>
    public string packName = "";
    /// <summary>A big tile (with its description and every reward) or a small one (its main reward).</summary>
    public bool isBigIcon;
    /// <summary>The text key of the big tile's description.</summary>
    public string descriptionKey = "";
    public Sprite? packMainImage;
    public RewardItemData[] rewards = [];

    public override string ToString() => $"pack \"{packName}\"";
}

/// <summary>The packs of a shop, in the order the tiles show them.</summary>
public sealed class ShopPacksData : Component
{
    public PackData[] itemData = [];
}

/// <summary>Grants lists of rewards: each reward is queued on its resource, and all of them are saved together.</summary>
public static class RewardGranting
{
    /// <summary>
    /// Queues each reward on its resource (Time: seconds of unlimited use; Numeric: the amount added) and adds the
    /// resource to the list. A reward that can't be granted (no resource of its kind) is reported and skipped.
    /// </summary>
    public static void Queue(IEnumerable<RewardItemData> rewards, ResourceManager resources, List<Resource> changed)
    {
        foreach (var reward in rewards)
        {
            if (reward is null) continue;
            if (reward.Problem(resources) is { } problem)
            {
                Log.Error($"The reward {reward} is not granted: it {problem}.");
                continue;
            }
            var resource = resources.GetResourceByName(reward.name)!;
            if (reward.type == ResourceType.Time) ((TimeResource)resource).CreateAndApplyResourceData(reward.quantity);
            else ((NumericResource)resource).CreateAndApplyAddValue(reward.quantity);
            changed.Add(resource);
        }
    }

    /// <summary>Grants the rewards and saves every changed resource with one commit.</summary>
    public static void Grant(IEnumerable<RewardItemData> rewards, ResourceManager? resources)
    {
        if (resources is null)
        {
            Log.Error("The rewards are not granted: there are no player resources.");
            return;
        }
        var changed = new List<Resource>();
        Queue(rewards, resources, changed);
        resources.SaveModifications(changed);
    }
}
