using System.Globalization;
using Qelvar.GameCore;

namespace Game.StoreHost;

/// <summary>
/// The game's boot and store run headless in a process of their own, for the tests that kill a purchase midway:
///   Game.StoreHost DATAFOLDER buy PRODUCT POINT   boots over the data folder, buys the product in the local store
///                                                 and, at POINT ("paid": the store has written the payment, the
///                                                 game has not heard of it; "confirming": the game has written the
///                                                 grant, the store has not written the confirmation), prints
///                                                 "at POINT TRANSACTION" and waits to be killed; POINT "none" lets
///                                                 the purchase end and prints "done".
///   Game.StoreHost DATAFOLDER report              boots, lets the store hand over what it holds, prints "gold N",
///                                                 "granted N" (the grants in the game's ledger) and one line
///                                                 "transaction ID STATE" per transaction of the store's ledger.
/// Every line is flushed at once; the test waits on the lines, never on time.
/// </summary>
public static class StoreHostProgram
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static int Main(string[] args)
    {
        if (args.Length < 2) return Usage();
        AppPaths.DataFolder = args[0];
        var world = new World();
        var store = LocalStoreSimulator.ForGame();
        var settings = GameSettingsData.Default();
        settings.IsAnalyticsEnable = false;
        var loader = BootScene.Build(world, new BootScene.Options
        {
            Settings = settings,
            Store = store,
            Packages = new BundleManager.Settings { Cache = new PackageCache(Path.Combine(args[0], "cache")) },
        });
        if (!Run(world, () => loader.BillingManager is { IsInitialized: true } && loader.ResourceManager is { IsLoaded: true }))
            return TimedOut("the store and the resources");
        // What the store hands over at its start comes with its initialisation; one more frame for the commits.
        world.Step(1f / 60f);

        switch (args[1])
        {
            case "buy" when args.Length == 4:
                string product = args[2], point = args[3];
                if (point == "paid") store.Paid += t => Hold(point, t);
                else if (point == "confirming") store.Confirming += t => Hold(point, t);
                else if (point != "none") return Usage();
                int before = store.Ledger.Count;
                loader.BillingManager!.BuyProduct(product);
                if (!Run(world, () => store.Ledger.Count > before && store.Ledger[^1].State == StoreTransactionState.Confirmed))
                    return TimedOut("the purchase");
                Say("done");
                return 0;
            case "report":
                var gold = (NumericResource)loader.ResourceManager!.GetResourceByName(ResourceManager.Gold)!;
                Say("gold " + gold.Value.ToString(CultureInfo.InvariantCulture));
                Say("granted " + loader.BillingManager!.Grants!.Ledger.Entries.Count.ToString(CultureInfo.InvariantCulture));
                foreach (var t in store.Ledger) Say("transaction " + t.Id + " " + t.State);
                return 0;
            default:
                return Usage();
        }
    }

    /// <summary>Tells where the purchase stands, then waits for the kill.</summary>
    static void Hold(string point, StoreTransaction t)
    {
        Say("at " + point + " " + t.Id);
        Thread.Sleep(Timeout.Infinite);
    }

    static bool Run(World world, Func<bool> until)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!until())
        {
            if (clock.Elapsed > Patience) return false;
            world.Step(1f / 60f);
            Thread.Sleep(1);
        }
        return true;
    }

    static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    static int TimedOut(string what)
    {
        Say("timeout waiting for " + what);
        return 3;
    }

    static int Usage()
    {
        Console.Error.WriteLine("usage: Game.StoreHost DATAFOLDER buy PRODUCT paid|confirming|none | DATAFOLDER report");
        return 2;
    }
}
