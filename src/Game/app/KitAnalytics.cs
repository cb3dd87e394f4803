namespace Qelvar.GameCore;

/// <summary>
/// Base of the kit's analytics integrations (the game has none: its events go through
/// <see cref="AnalyticsManager"/>).
/// </summary>
public abstract class IAnalyticsIntegration
{
    /// <summary>Every integration class of the game: none.</summary>
    public static List<Type> allTypes => KitPlugins.AllTypes<IAnalyticsIntegration>();

    public virtual void Initialize() { }
    public abstract string GetName();
    public abstract void Event(string eventName);
    public virtual void Event(string eventName, int sum) => Event(eventName);
    public virtual void Event(string eventName, Dictionary<string, object> segmentation) => Event(eventName);
    public virtual void Event(string eventName, params string[] keys)
    {
        if (KeysToSementation(keys) is { } segmentation) Event(eventName, segmentation);
        else Event(eventName);
    }
    public virtual void Event(string eventName, int sum, params string[] keys) => Event(eventName, keys);

    /// <summary>"name:value" keys as a map of the part before the first ':' to the rest; null when a key has no ':'.</summary>
    public static Dictionary<string, object>? KeysToSementation(string[]? keys)
    {
        if (keys is null) return null;
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            int at = key?.IndexOf(':') ?? -1;
            if (at < 0) return null;
            map[key![..at]] = key[(at + 1)..];
        }
        return map;
    }

    public PluginParameters Serialize() => KitPlugins.Serialize(this);

    public static IAnalyticsIntegration? Deserialize(PluginParameters parameters) => KitPlugins.Deserialize<IAnalyticsIntegration>(parameters);
}

/// <summary>
/// The kit's analytics fan-out, a scene singleton: every event goes to each integration in order while
/// <see cref="log"/> is set. Nothing in the game sends through it and it subscribes nothing at its creation.
/// </summary>
public sealed class QuarnAnalytics : BehaviourAssistant<QuarnAnalytics>
{
    public bool log = true;
    public List<IAnalyticsIntegration> integrations = new();
    public List<PluginParameters> parameters = new();

    static IEnumerable<IAnalyticsIntegration> Targets =>
        main is { log: true } analytics ? analytics.integrations : [];

    public static void Event(string eventName)
    {
        foreach (var i in Targets) i.Event(eventName);
    }

    public static void Event(string eventName, int sum)
    {
        foreach (var i in Targets) i.Event(eventName, sum);
    }

    public static void Event(string eventName, Dictionary<string, object> segmentation)
    {
        foreach (var i in Targets) i.Event(eventName, segmentation);
    }

    public static void Event(string eventName, params string[] keys)
    {
        foreach (var i in Targets) i.Event(eventName, keys);
    }

    public static void Event(string eventName, int sum, params string[] keys)
    {
        foreach (var i in Targets) i.Event(eventName, sum, keys);
    }

    /// <summary>A log listener: errors become an event "Error" with the message, the stack trace and the version.</summary>
    public static void Log(string condition, string stackTrace, LogLevel type)
    {
        if (type != LogLevel.Error) return;
        Event("Error", "Condition:" + condition, "Stack Trace:" + stackTrace, "Version:" + Application.version);
    }
}
