/*
 * Checks what analytics events and account settings leave behind by reading the event file and the
 * captured log. AnalyticsTests builds a manager with Manager or ReadyManager over an event log in
 * its own folder, sends events or purchases, then reads the file back through Lines and Describe.
 * The analytics check is a task that the test completes itself, so a test decides what happens
 * before and after the answer. Level events come from scripted play whose loader receives such a
 * manager in a setup callback. AttributionSettingsTests loads settings from a path in its own
 * folder and checks which source was taken and what an error message reveals.
 */
using System.Text.Json.Nodes;
using Game.Tests.Play;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.App;

/// <summary>Events through the analytics manager, read back from the event file.</summary>
public class AnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case reads events
    /// written by another.
    /// </summary>
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The values to look for are repeated in Secrets. Change both together, or the leak check goes
    /// on searching for the old ones. SecretId is left out there because a bare 7 can turn up in
    /// any time stamp.
    /// </summary>
    static readonly AttributionSettings Account = new()
    {
        AppToken = "tok3n4pp9x2z",
        SecretId = 7,
        SecretInfo = [111222333, 444555666, 777888999, 123454321],
        InAppEventId = "rev9k2",
        Source = "test",
    };

    /// <summary>The secret values as they would appear in a file or a message.</summary>
    static readonly string[] Secrets = ["tok3n4pp9x2z", "111222333", "444555666", "777888999", "123454321", "rev9k2"];

    /// <summary>
    /// Knows one product. Any other id falls through to price 0 and empty texts, which the purchase
    /// test uses for its second line.
    /// </summary>
    sealed class Shop : AbstractBillingManager
    {
        public override float GetProductPriceNum(string productId) => productId == "gold_pack" ? 4.99f : 0f;
        public override string GetProductCurrencyCode(string productId) => productId == "gold_pack" ? "EUR" : "";
        public override string GetProductTransactionId(string productId) => productId == "gold_pack" ? "GPA.1234" : "";
    }

    /// <summary>
    /// Builds a new log object over the same path on each use, so code that needs one shared
    /// instance must keep it in a local, as Manager does.
    /// </summary>
    EventLog Log => new(_folder.File(EventLog.FileName));

    /// <summary>A manager over the event file whose analytics check answers when the returned source is set.</summary>
    AnalyticsManager Manager(bool enabled, out TaskCompletionSource<DependencyStatus> check, AbstractBillingManager? billing = null)
    {
        // With this option SetResult queues the manager's continuation instead of running it
        // inside the call. A test therefore has to wait for the effect after answering the check.
        var gate = new TaskCompletionSource<DependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        // A lambda can't capture an out parameter, so the service's delegate uses the local and
        // the caller gets the same source.
        check = gate;
        var log = Log;
        return new AnalyticsManager(enabled, billing, new LocalAnalyticsService(log, () => gate.Task), new LocalAttributionService(log), Account);
    }

    /// <summary>
    /// For tests that need both services live from the first event: it returns only once the check
    /// has been answered as available and the manager has seen it.
    /// </summary>
    AnalyticsManager ReadyManager(AbstractBillingManager? billing = null)
    {
        var manager = Manager(true, out var check, billing);
        // The check answers on a worker thread, as the service's does.
        Task.Run(() => check.SetResult(DependencyStatus.Available));
        // The answer arrives on another thread, so the flag is polled, for at most 5 seconds.
        Assert.True(SpinWait.SpinUntil(() => manager.IsAnalyticsReady, 5000), "the analytics check never answered");
        return manager;
    }

    /// <summary>
    /// Each line of the file is one JSON object, in the order written. A file that was never
    /// created counts as no events.
    /// </summary>
    List<JsonObject> Lines()
    {
        var path = _folder.File(EventLog.FileName);
        if (!File.Exists(path)) return [];
        return File.ReadAllLines(path).Select(l => (JsonObject)JsonNode.Parse(l)!).ToList();
    }

    /// <summary>
    /// Turns a line into a short text to compare, such as "analytics:scene_load(from=Lobby)".
    /// Parameters keep their order in the file, and a line without a "parameters" array throws.
    /// </summary>
    static string Describe(JsonObject line)
    {
        // An event is known by its name if it has one, otherwise by its token.
        string name = (string?)line["name"] ?? (string?)line["token"] ?? "?";
        var parameters = ((JsonArray)line["parameters"]!).Select(p => (string)p!["name"]! + "=" + (string)p["value"]!);
        return (string)line["service"]! + ":" + name + "(" + string.Join(",", parameters) + ")";
    }

    [Fact]
    public void Every_form_of_an_event_reaches_both_services_with_its_parameters_in_order()
    {
        var manager = ReadyManager();
        manager.SendEvent("bundle_all_finish");
        manager.SendEvent("scene_load", "from", "Lobby");
        manager.SendEvent("level_3_win", new AnalyticsManager.AnalyticsParameter("steps_done", "4"), new AnalyticsManager.AnalyticsParameter("steps_give", "20"));
        // An empty array must give the same line as the form without parameters.
        manager.SendEvent("empty", Array.Empty<AnalyticsManager.AnalyticsParameter>());

        // For each event the analytics line comes before the attribution line, so this also fixes
        // the order in which the manager calls its services.
        Assert.Equal(
        [
            "analytics:bundle_all_finish()", "attribution:bundle_all_finish()",
            "analytics:scene_load(from=Lobby)", "attribution:scene_load(from=Lobby)",
            "analytics:level_3_win(steps_done=4,steps_give=20)", "attribution:level_3_win(steps_done=4,steps_give=20)",
            "analytics:empty()", "attribution:empty()",
        ], Lines().Select(Describe));
        Assert.All(Lines(), l => Assert.True(DateTime.TryParse((string)l["time"]!, out _)));
    }

    [Fact]
    public void Before_the_analytics_check_answers_only_the_attribution_service_hears_events()
    {
        var manager = Manager(true, out var check);
        // Sent while the check is still pending, so only attribution is listening.
        manager.SendEvent("early");
        check.SetResult(DependencyStatus.Available);
        Assert.True(SpinWait.SpinUntil(() => manager.IsAnalyticsReady, 5000));
        manager.SendEvent("late");
        // There is no "analytics:early()" line: an event sent before the answer is not kept and
        // replayed later.
        Assert.Equal(["attribution:early()", "analytics:late()", "attribution:late()"], Lines().Select(Describe));
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableOther)]
    public void A_failed_check_is_logged_once_and_only_attribution_events_go_out(DependencyStatus status)
    {
        using var capture = new LogCapture();
        var manager = Manager(true, out var check);
        check.SetResult(status);
        // Readiness stays false after a failed check and so can't be waited for. The logged error
        // is the sign that the answer has been handled.
        Assert.True(SpinWait.SpinUntil(() => capture.Errors.Any(), 5000), "the failed check was not logged");
        manager.SendEvent("after");
        Assert.False(manager.IsAnalyticsReady);
        // Single also fails on a second error, which is how "logged once" is proved.
        Assert.Contains(status.ToString(), capture.Errors.Single());
        Assert.Equal(["attribution:after()"], Lines().Select(Describe));
    }

    [Fact]
    public void With_analytics_disabled_nothing_starts_and_nothing_is_written()
    {
        var shop = new Shop();
        var manager = Manager(false, out var check, shop);
        check.SetResult(DependencyStatus.Available);
        manager.SendEvent("level_1_start", "steps_done", "0");
        shop.OnPurchaseComplete("gold_pack");
        // Nothing is expected to happen, so there is no condition to wait for. The pause gives a
        // continuation that should not exist the time to write its line.
        Thread.Sleep(50);
        Assert.False(manager.IsAnalyticsReady);
        Assert.False(manager.IsAttributionStarted);
        Assert.Empty(Lines());
    }

    [Fact]
    public void A_purchase_sends_a_revenue_event_to_attribution_only_without_the_account_values()
    {
        var shop = new Shop();
        using var capture = new LogCapture();
        // The result can be dropped because the test reaches the manager only through the shop it
        // was given.
        ReadyManager(shop);
        shop.OnPurchaseComplete("gold_pack");
        // A product the shop doesn't know still sends a revenue event, with revenue 0 and empty
        // currency and transaction id.
        shop.OnPurchaseComplete("unknown");

        var lines = Lines();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Equal("attribution", (string?)l["service"]));
        Assert.All(lines, l => Assert.Equal("revenue", (string?)l["name"]));
        // The shop returns a float, and 4.99f widened to double is about 4.9899998. The comparison
        // holds only if the number in the file reads as exactly 4.99.
        Assert.Equal((4.99, "EUR", "GPA.1234"), ((double)lines[0]["revenue"]!, (string)lines[0]["currency"]!, (string)lines[0]["transactionId"]!));
        Assert.Equal((0.0, "", ""), ((double)lines[1]["revenue"]!, (string)lines[1]["currency"]!, (string)lines[1]["transactionId"]!));
        // The event file and the captured log are searched together, since an account value could
        // leak through either.
        var written = File.ReadAllText(_folder.File(EventLog.FileName)) + string.Join("\n", capture.Messages.Select(m => m.text));
        foreach (var secret in Secrets) Assert.DoesNotContain(secret, written);
    }

    [Fact]
    public void Starting_the_services_again_does_not_double_the_revenue_event()
    {
        var shop = new Shop();
        var manager = ReadyManager(shop);
        // ReadyManager has already brought the services up, so this is a second start. If it
        // listened to the shop again, the one purchase below would write two revenue lines.
        manager.Initialize();
        shop.OnPurchaseComplete("gold_pack");
        Assert.Single(Lines(), l => (string?)l["name"] == "revenue");
    }

    [Fact]
    public void A_level_sends_its_start_and_its_end_with_the_moves_made_and_given()
    {
        AnalyticsManager? manager = null;
        // Runs once for each PlayScript.Start, so the two levels have separate managers. Both
        // write to the same file, which is why one list at the end covers both.
        void Boot(SessionInfo _) => manager = AttachTo(new SceneObject("Loader").AddComponent<Loader>());
        var won = PlayScript.Start(PlayFixtures.Level(["GBGB", "RRGR"], moves: 12), setup: Boot);
        // This one swap is the steps_done=1 of the win event, while steps_give stays at the 12
        // moves the level was given.
        won.Swap(2, 0, 3, 0);
        won.StepUntilWaiting();
        // Ends the level through its rule, so the test doesn't depend on the board reaching a
        // goal.
        won.Rule.Complete();
        // The end event must be in the file before the lines are read, so the level is stepped
        // until its mode is NA.
        won.StepUntil(() => won.Mode == PlayingMode.NA);

        var lost = PlayScript.Start(PlayFixtures.Level(["GBGB", "RRGR"], moves: 12), setup: Boot);
        lost.Rule.Fail();
        lost.StepUntil(() => lost.Mode == PlayingMode.NA);

        Assert.Equal(
        [
            "analytics:level_1_start(steps_done=0,steps_give=12)", "attribution:level_1_start(steps_done=0,steps_give=12)",
            "analytics:level_1_win(steps_done=1,steps_give=12)", "attribution:level_1_win(steps_done=1,steps_give=12)",
            "analytics:level_1_start(steps_done=0,steps_give=12)", "attribution:level_1_start(steps_done=0,steps_give=12)",
            "analytics:level_1_fail(steps_done=0,steps_give=12)", "attribution:level_1_fail(steps_done=0,steps_give=12)",
        ], Lines().Select(Describe));
    }

    /// <summary>
    /// Gives the loader a manager whose check has already answered. With a pending check, the
    /// analytics half of the level's events would be missing.
    /// </summary>
    AnalyticsManager AttachTo(Loader loader)
    {
        var manager = ReadyManager();
        loader.AnalyticsManager = manager;
        return manager;
    }

    [Fact]
    public async Task The_desktop_check_answers_available_when_the_event_file_can_be_written()
    {
        // This constructor takes no check delegate, so the service's own check runs here, not a
        // test's task.
        Assert.Equal(DependencyStatus.Available, await new LocalAnalyticsService(Log).CheckAndFixDependenciesAsync());
        // A folder where the file should be: it can't be opened for appending.
        Directory.CreateDirectory(_folder.File("blocked.jsonl"));
        var blocked = new LocalAnalyticsService(new EventLog(_folder.File("blocked.jsonl")));
        // The failure comes back as a status. An exception from the check would fail the test at
        // the await.
        Assert.Equal(DependencyStatus.UnavailablePermission, await blocked.CheckAndFixDependenciesAsync());
    }
}

/// <summary>The attribution account values: a local file, else the shipped sample; never shown.</summary>
public class AttributionSettingsTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Without_a_local_file_the_shipped_sample_holds_the_account_values()
    {
        // The file was never created. Its absence is a normal case that leads to the sample.
        var settings = AttributionSettings.Load(_folder.File("attribution.json"));
        Assert.True(settings.IsComplete);
        Assert.Equal(AttributionSettings.SampleAsset, settings.Source);
        // Only the shape is checked, 12 and 6 lowercase letters or digits, so the sample's values
        // can change without touching the test.
        Assert.Matches("^[a-z0-9]{12}$", settings.AppToken);
        Assert.Matches("^[a-z0-9]{6}$", settings.InAppEventId);
        Assert.Equal(4, settings.SecretInfo.Length);
        // ToString may end up in a log or a message, so it must not contain the token.
        Assert.DoesNotContain(settings.AppToken, settings.ToString());
    }

    [Fact]
    public void A_local_file_overrides_the_sample()
    {
        File.WriteAllText(_folder.File("attribution.json"),
            """{"appToken":"abcdefabcdef","secretId":3,"secretInfo":[1,2,3,4],"inAppEventId":"zzzzzz"}""");
        var settings = AttributionSettings.Load(_folder.File("attribution.json"));
        Assert.Equal(("abcdefabcdef", 3L, "zzzzzz"), (settings.AppToken, settings.SecretId, settings.InAppEventId));
        Assert.Equal([1L, 2, 3, 4], settings.SecretInfo);
    }

    /// <summary>
    /// The first row also lacks "secretId", yet the expected error is about the list of three
    /// numbers. An array is reported in the same words as text that doesn't parse, while a bare
    /// null has a message of its own.
    /// </summary>
    [Theory]
    [InlineData("""{"appToken":"abcdefabcdef","secretInfo":[1,2,3],"inAppEventId":"zzzzzz"}""", "four \"secretInfo\"")]
    [InlineData("""{"appToken":"abcdefabcdef", oops""", "not valid JSON at line 1")]
    [InlineData("""[1, 2]""", "not valid JSON")]
    [InlineData("""null""", "no settings object")]
    public void A_broken_local_file_is_reported_without_its_contents_and_the_sample_is_used(string text, string error)
    {
        var path = _folder.File("attribution.json");
        File.WriteAllText(path, text);
        using var log = new LogCapture();
        var settings = AttributionSettings.Load(path);
        // One bad part rejects the whole local file. Its readable values are not mixed with the
        // sample's.
        Assert.Equal(AttributionSettings.SampleAsset, settings.Source);
        var message = Assert.Single(log.Errors);
        Assert.Contains(path, message);
        Assert.Contains(error, message);
        // The message may give the path and the reason but no contents. This bites in the first
        // two rows, whose text holds the token.
        Assert.DoesNotContain("abcdefabcdef", message);
    }
}
