using System.Globalization;
using System.Text.Json.Nodes;

namespace Qelvar.GameCore;

/// <summary>The answer of the analytics service's start-up check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>A named text parameter of an analytics event.</summary>
public readonly record struct EventParameter(string Name, string Value);

/// <summary>The analytics service: a start-up check, a collection switch and named events with text parameters.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks that the service can run; the task may complete on a worker thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
    void SetAnalyticsCollectionEnabled(bool enabled);
    void LogEvent(string name, IReadOnlyList<EventParameter> parameters);
}

/// <summary>The start configuration of the install-attribution service.</summary>
public sealed class AttributionConfig
{
    public AttributionConfig(string appToken, string environment)
    {
        AppToken = appToken;
        Environment = environment;
    }

    public const string EnvironmentProduction = "production";
    public const string EnvironmentSandbox = "sandbox";

    public string AppToken { get; }
    public string Environment { get; }
    public long SecretId { get; private set; }
    public long[] SecretInfo { get; private set; } = [];

    public void SetAppSecret(long secretId, long info1, long info2, long info3, long info4)
    {
        SecretId = secretId;
        SecretInfo = [info1, info2, info3, info4];
    }

    /// <summary>The configuration without its token and secret, for messages.</summary>
    public override string ToString() => "attribution configuration (" + Environment + ")";
}

/// <summary>One event of the attribution service: a token, callback parameters and, for purchases, a revenue.</summary>
public sealed class AttributionEvent
{
    readonly List<EventParameter> _callbackParameters = new();

    public AttributionEvent(string token) => Token = token;

    public string Token { get; }
    public IReadOnlyList<EventParameter> CallbackParameters => _callbackParameters;
    public double? Revenue { get; private set; }
    public string Currency { get; private set; } = "";
    public string TransactionId { get; private set; } = "";

    public void AddCallbackParameter(string name, string value) => _callbackParameters.Add(new EventParameter(name, value));

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency ?? "";
    }

    public void SetTransactionId(string transactionId) => TransactionId = transactionId ?? "";

    /// <summary>The event without its token (a purchase event's token is an account setting), for messages.</summary>
    public override string ToString() => Revenue is null ? "attribution event " + Token : "attribution revenue event";
}

/// <summary>The install-attribution service: started once with its configuration, then events are tracked.</summary>
public interface IAttributionService
{
    void Start(AttributionConfig config);
    void TrackEvent(AttributionEvent attributionEvent);
}

/// <summary>
/// A file of JSON lines: one object per event, appended as it comes. Every line carries the UTC time and the
/// service that sent it. A line that can't be written is reported once in the log and dropped; the game goes on.
/// </summary>
public sealed class EventLog
{
    public const string FileName = "events.jsonl";

    readonly object _gate = new();
    bool _failureReported;

    public EventLog(string path) => FilePath = path;

    /// <summary>The event file in the data folder.</summary>
    public static EventLog InDataFolder() => new(Path.Combine(AppPaths.DataFolder, FileName));

    public string FilePath { get; }

    /// <summary>Whether the file can be opened for appending (it is created when missing).</summary>
    public bool CanWrite()
    {
        try
        {
            lock (_gate)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
                using var _ = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Append(string service, JsonObject fields)
    {
        var line = new JsonObject
        {
            ["time"] = Clock.UtcNow.ToString("o", CultureInfo.InvariantCulture),
            ["service"] = service,
        };
        foreach (var (key, value) in fields) line[key] = value?.DeepClone();
        string text = line.ToJsonString() + "\n";
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
                File.AppendAllText(FilePath, text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_failureReported) return;
                _failureReported = true;
                Log.Error($"The event file {FilePath} can't be written ({e.Message}); events are dropped.");
            }
        }
    }

    /// <summary>The parameters as an array of {name, value} objects, in their order.</summary>
    public static JsonArray ParametersJson(IReadOnlyList<EventParameter> parameters)
    {
        var array = new JsonArray();
        foreach (var p in parameters) array.Add(new JsonObject { ["name"] = p.Name, ["value"] = p.Value });
        return array;
    }
}

/// <summary>
/// The desktop analytics service: events go to the event file while collection is on. Its start-up check answers
/// on a worker thread: available when the event file can be written.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService
{
    public const string ServiceName = "analytics";

    readonly EventLog _log;
    readonly Func<Task<DependencyStatus>>? _check;
    volatile bool _collecting;

    /// <param name="check">Replaces the start-up check (tests hold it back or fail it).</param>
    public LocalAnalyticsService(EventLog log, Func<Task<DependencyStatus>>? check = null)
    {
        _log = log;
        _check = check;
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        _check?.Invoke() ?? Task.Run(() => _log.CanWrite() ? DependencyStatus.Available : DependencyStatus.UnavailablePermission);

    public void SetAnalyticsCollectionEnabled(bool enabled) => _collecting = enabled;

    public void LogEvent(string name, IReadOnlyList<EventParameter> parameters)
    {
        if (!_collecting) return;
        _log.Append(ServiceName, new JsonObject { ["name"] = name, ["parameters"] = EventLog.ParametersJson(parameters) });
    }
}

/// <summary>
/// The desktop attribution service: once started, tracked events go to the event file with their token and
/// callback parameters. The app token and secret stay in memory; a revenue event is written as "revenue" with its
/// amount, currency and transaction id but without its token, which is an account setting too.
/// </summary>
public sealed class LocalAttributionService : IAttributionService
{
    public const string ServiceName = "attribution";

    readonly EventLog _log;
    AttributionConfig? _config;

    public LocalAttributionService(EventLog log) => _log = log;

    public bool IsStarted => _config is not null;

    public void Start(AttributionConfig config) => _config = config ?? throw new ArgumentNullException(nameof(config));

    public void TrackEvent(AttributionEvent e)
    {
        if (_config is null) return;
        var fields = new JsonObject();
        if (e.Revenue is { } revenue)
        {
            fields["name"] = "revenue";
            fields["revenue"] = revenue;
            fields["currency"] = e.Currency;
            fields["transactionId"] = e.TransactionId;
        }
        else fields["token"] = e.Token;
        fields["parameters"] = EventLog.ParametersJson(e.CallbackParameters);
        _log.Append(ServiceName, fields);
    }
}
