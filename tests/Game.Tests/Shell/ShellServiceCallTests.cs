/*
 * Drives one popup and one scene load through a shell whose loader holds a real analytics manager,
 * and reads back what its two local services wrote. Both services write to one event log file, so
 * the order of its lines shows which service got each event first. The same test then looks up a
 * label through the localization manager set on that loader.
 */
using System.Text.Json.Nodes;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Shell;

/// <summary>The packages, scenes and popups reach the boot object's analytics and text services.</summary>
public sealed class ShellServiceCallTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Popup_and_scene_events_go_to_both_event_services_and_the_download_label_comes_from_the_tables()
    {
        using var shell = new ShellFixture();
        ShellServices.Reset();
        var log = new EventLog(_folder.File(EventLog.FileName));
        var account = new AttributionSettings { AppToken = "abcdefabcdef", SecretId = 1, SecretInfo = [1, 2, 3, 4], InAppEventId = "abcdef", Source = "test" };
        var analytics = new AnalyticsManager(true, null,
            new LocalAnalyticsService(log, () => Task.FromResult(DependencyStatus.Available)), new LocalAttributionService(log), account);
        // Readiness is polled for up to 5 seconds, and nothing is opened before it, so the
        // expected list can start at the first popup event.
        Assert.True(SpinWait.SpinUntil(() => analytics.IsAnalyticsReady, 5000), "the analytics check never answered");
        shell.Loader.AnalyticsManager = analytics;
        shell.Loader.LocalizationManager = new LocalizationManager();
        shell.Loader.LocalizationManager.ChangeLanguage(LocalizationManager.English);

        shell.Popups.OpenPopup("A")!.Close();
        shell.Scenes.LoadScene("Lobby");
        // Each line is one JSON object holding a name or a token; whichever is there is joined to
        // the service, as in "analytics:show_A".
        var lines = File.ReadAllLines(_folder.File(EventLog.FileName)).Select(l => (JsonObject)JsonNode.Parse(l)!)
            .Select(l => (string)l["service"]! + ":" + ((string?)l["name"] ?? (string?)l["token"])).ToList();
        Assert.Equal(
        [
            "analytics:show_A", "attribution:show_A", "analytics:OpenPopup_A", "attribution:OpenPopup_A",
            "analytics:ClosePopup_A", "attribution:ClosePopup_A", "analytics:Lobby_load", "attribution:Lobby_load",
        ], lines);
        Assert.Equal("Loading...", ShellServices.GetText(BundlesDownloader.LoadingKey));
    }
}
