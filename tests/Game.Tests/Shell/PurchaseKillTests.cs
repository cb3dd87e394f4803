using System.Diagnostics;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Shell;

/// <summary>
/// A purchase whose process is killed midway, in a game process of its own (Game.StoreHost) that the test kills by
/// its id at the moment that matters; the next start of the game over the same data folder grants it exactly once.
/// The test waits on what the process prints, never on time.
/// </summary>
public sealed class PurchaseKillTests : IDisposable
{
    readonly TempFolder _data = new();

    public PurchaseKillTests()
    {
        // A player past the lobby tutorial with 40 gold.
        var prefs = new FilePreferenceStore(_data.File("prefs.json"));
        prefs.SetInt(Loader.TutorialKey, 1);
        prefs.SetInt(ResourceManager.Gold, 40);
        prefs.Save();
    }

    public void Dispose() => _data.Dispose();

    List<string> Report()
    {
        using var host = new HostProcess(_data.Path, "report");
        return host.Finish();
    }

    [Theory]
    [InlineData("paid")]         // the store has taken the money, the game has not heard of it
    [InlineData("confirming")]   // the game has written the grant, the store was not told
    public void A_purchase_killed_midway_is_granted_once_at_the_next_start(string point)
    {
        string transaction;
        using (var buying = new HostProcess(_data.Path, "buy", ShopCatalogue.GoldSmall, point))
        {
            transaction = buying.WaitFor("at " + point + " ").Split(' ')[2];
            HostProcess.Kill(buying.Id);
        }

        // The first start after the kill: the store hands the purchase over again, and it is granted (or kept) once.
        var first = Report();
        Assert.Contains("gold 340", first);
        Assert.Contains("granted 1", first);
        Assert.Contains("transaction " + transaction + " Confirmed", first);
        // And once more: nothing changes.
        var second = Report();
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_purchase_that_ends_is_granted_once_and_stays_so_across_starts()
    {
        using (var buying = new HostProcess(_data.Path, "buy", ShopCatalogue.GoldMedium, "none"))
            Assert.Contains("done", buying.Finish());
        var report = Report();
        Assert.Contains("gold 1040", report);
        Assert.Contains("granted 1", report);
        Assert.Single(report, l => l.StartsWith("transaction ", StringComparison.Ordinal) && l.EndsWith(" Confirmed", StringComparison.Ordinal));
    }
}
