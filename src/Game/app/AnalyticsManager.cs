namespace Qelvar.GameCore;

/// <summary>
/// The one door through which the game reports events. Each event goes to two services: the analytics service
/// (named events with text parameters), once its start-up check has answered "available", and the attribution
/// service (events by token with callback parameters), once it has been started. Events sent earlier are dropped.
/// With analytics disabled in the game settings neither service starts and every event is dropped. Every completed
/// purchase adds a revenue event to the attribution service.
/// The attribution account values come from <see cref="AttributionSettings"/> and are never logged.
/// </summary>
public sealed class AnalyticsManager
{
    /// <summary>A named text parameter of an event.</summary>
    public sealed record AnalyticsParameter(string Name, string Value);

    readonly IAnalyticsService? _analytics;
    readonly IAttributionService? _attribution;
    readonly AttributionSettings? _settings;

    /// <summary>Set once the analytics check answered "available"; written by a worker thread, read on the main one.</summary>
    volatile bool _initializeAnalyticsService;
    bool _initializeAttribution;
    readonly AbstractBillingManager? _billingManager;

    /// <summary>The manager over the desktop services: the event file and the attribution settings of the data folder.</summary>
    public AnalyticsManager(bool enableAnalytics, AbstractBillingManager? billingManager)
        : this(enableAnalytics, billingManager, DefaultServices(enableAnalytics)) { }

    public AnalyticsManager(bool enableAnalytics, AbstractBillingManager? billingManager,
        IAnalyticsService analytics, IAttributionService attribution, AttributionSettings settings)
        : this(enableAnalytics, billingManager, (analytics, attribution, settings)) { }

    AnalyticsManager(bool enableAnalytics, AbstractBillingManager? billingManager,
        (IAnalyticsService? analytics, IAttributionService? attribution, AttributionSettings? settings) services)
    {
        if (!enableAnalytics) return;
        (_analytics, _attribution, _settings) = services;
        _billingManager = billingManager;
        InitializeAnalyticsService();
        InitializeAttribution();
    }

    static (IAnalyticsService?, IAttributionService?, AttributionSettings?) DefaultServices(bool enabled)
    {
        if (!enabled) return (null, null, null);
        var log = EventLog.InDataFolder();
        return (new LocalAnalyticsService(log), new LocalAttributionService(log), AttributionSettings.Load());
    }

    /// <summary>The analytics service passed its start-up check.</summary>
    public bool IsAnalyticsReady => _initializeAnalyticsService;

    /// <summary>The attribution service was started.</summary>
    public bool IsAttributionStarted => _initializeAttribution;

    /// <summary>The token of the developer panel's test event, from the attribution settings; empty when none is set.</summary>
    public string TestEventId => _settings?.TestEventId ?? "";

    /// <summary>Starts both services again (nothing in the game calls it).</summary>
    public void Initialize()
    {
        if (_analytics is null) return;
        InitializeAnalyticsService();
        InitializeAttribution();
    }

    void InitializeAnalyticsService()
    {
        var analytics = _analytics!;
        Task<DependencyStatus> check;
        try { check = analytics.CheckAndFixDependenciesAsync(); }
        catch (Exception e)
        {
            Log.Error("Could not resolve all analytics dependencies: " + e.Message);
            return;
        }
        // The continuation may run on a worker thread: it only switches collection on and sets the ready flag.
        check.ContinueWith(task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available)
            {
                analytics.SetAnalyticsCollectionEnabled(true);
                _initializeAnalyticsService = true;
            }
            else Log.Error("Could not resolve all analytics dependencies: " + status);
        }, TaskScheduler.Default);
    }

    void InitializeAttribution()
    {
        var settings = _settings!;
        if (!settings.IsComplete)
        {
            Log.Error("The attribution service is not started: " + settings + " are incomplete.");
            return;
        }
        var config = new AttributionConfig(settings.AppToken, AttributionConfig.EnvironmentProduction);
        config.SetAppSecret(settings.SecretId, settings.SecretInfo[0], settings.SecretInfo[1], settings.SecretInfo[2], settings.SecretInfo[3]);
        _attribution!.Start(config);
        if (_billingManager is not null)
        {
            // A second start must not hear each purchase twice.
            _billingManager.PurchaseComplete -= OnPurchaseComplete;
            _billingManager.PurchaseComplete += OnPurchaseComplete;
        }
        _initializeAttribution = true;
    }

    // ---- sending ----

    public void SendEvent(string eventName) => SendEvent(eventName, Array.Empty<AnalyticsParameter>());

    public void SendEvent(string eventName, string parameterName, string parameterValue) =>
        SendEvent(eventName, new AnalyticsParameter(parameterName, parameterValue));

    public void SendEvent(string eventName, params AnalyticsParameter[] parameters)
    {
        SendAnalyticsServiceEvent(eventName, parameters);
        SendAttributionEvent(eventName, parameters);
    }

    public void SendAnalyticsServiceEvent(string eventName) => SendAnalyticsServiceEvent(eventName, Array.Empty<AnalyticsParameter>());

    public void SendAnalyticsServiceEvent(string eventName, string parameterName, string parameterValue) =>
        SendAnalyticsServiceEvent(eventName, new AnalyticsParameter(parameterName, parameterValue));

    public void SendAnalyticsServiceEvent(string eventName, params AnalyticsParameter[] parameters)
    {
        if (!_initializeAnalyticsService) return;
        _analytics!.LogEvent(eventName, ToEventParameters(parameters));
    }

    public void SendAttributionEvent(string eventName) => SendAttributionEvent(eventName, Array.Empty<AnalyticsParameter>());

    public void SendAttributionEvent(string eventName, string parameterName, string parameterValue) =>
        SendAttributionEvent(eventName, new AnalyticsParameter(parameterName, parameterValue));

    public void SendAttributionEvent(string eventName, params AnalyticsParameter[] parameters)
    {
        if (!_initializeAttribution) return;
        var e = new AttributionEvent(eventName);
        foreach (var p in parameters ?? []) e.AddCallbackParameter(p.Name, p.Value);
        _attribution!.TrackEvent(e);
    }

    static EventParameter[] ToEventParameters(AnalyticsParameter[]? parameters)
    {
        if (parameters is null || parameters.Length == 0) return [];
        var result = new EventParameter[parameters.Length];
        for (int i = 0; i < parameters.Length; i++) result[i] = new EventParameter(parameters[i].Name, parameters[i].Value);
        return result;
    }

    // ---- purchases ----

    /// <summary>Hears the billing manager's completed purchases.</summary>
    public void OnPurchaseComplete(string productId) => SendAttributionRevenueEvent(productId);

    void SendAttributionRevenueEvent(string productId)
    {
        var billing = _billingManager!;
        float price = billing.GetProductPriceNum(productId);
        string currency = billing.GetProductCurrencyCode(productId) ?? "";
        string transaction = billing.GetProductTransactionId(productId) ?? "";
        var e = new AttributionEvent(_settings!.InAppEventId);
        // Through decimal, so 0.99 stays 0.99 rather than the float's 0.99000001.
        e.SetRevenue(!float.IsFinite(price) ? 0 : Math.Abs(price) < 1e15f ? (double)(decimal)price : price, currency);
        e.SetTransactionId(transaction);
        _attribution!.TrackEvent(e);
    }
}
