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
///                                                 "transaction ID STATE" per transaction of the store's ledger; then
///                                                 "energy N", "stars N", "level N", "losses N" and "lastSession 0|1".
///   Game.StoreHost DATAFOLDER level POINT         boots, launches the player's level and plays it to POINT: "level"
///                                                 (it waits for the first move), "targets" (every goal reached, the
///                                                 snapshot written, no reward yet), "win" (won at once: the rewards
///                                                 saved, the win popup open); prints "at POINT" and waits to be killed. POINT "none"
///                                                 wins the level, closes the win popup, and prints "done" in the lobby.
///   Game.StoreHost DATAFOLDER relaunch            boots, prints "lastSession 0|1", launches the player's level, and
///                                                 once it waits for a move prints "level N" and "lastSession 0|1".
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
        using var entered = world.Enter();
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
                foreach (var name in new[] { ResourceManager.Energy, ResourceManager.Stars, ResourceManager.Match3Level, ResourceManager.Losses })
                    Say((name == ResourceManager.Match3Level ? "level" : name) + " " + Count(loader, name));
                Say(LastSession());
                return 0;
            case "level" when args.Length == 3:
                return PlayLevel(world, loader, args[2]);
            case "relaunch":
                Say(LastSession());
                if (!Launch(world, loader)) return TimedOut("the level");
                Say("level " + SessionInfo.current!.level.ToString(CultureInfo.InvariantCulture));
                Say(LastSession());
                return 0;
            default:
                return Usage();
        }
    }

    static string Count(Loader loader, string name) =>
        ((NumericResource)loader.ResourceManager!.GetResourceByName(name)!).Value.ToString(CultureInfo.InvariantCulture);

    static string LastSession() => "lastSession " + (PlayerPrefs.HasKey(SessionInfo.lastSessionKey) ? 1 : 0);

    /// <summary>Launches the player's level as the start popup's play does, until it waits for a move.</summary>
    static bool Launch(World world, Loader loader)
    {
        if (!Run(world, () => loader.ReadyToStart)) return false;
        if (loader.Match3Controller!.TryPlayNextLevel() != Match3Controller.Launch.Started) return false;
        return Run(world, () => SessionInfo.current?.rule?.GetMode() == PlayingMode.Wait && NoPopup(loader));
    }

    static bool NoPopup(Loader loader) =>
        loader.PopupManager?.CurrentPopup is not { } popup || !popup.IsAlive() || !popup.SceneObject.ActiveInHierarchy;

    static int PlayLevel(World world, Loader loader, string point)
    {
        if (point is not ("level" or "targets" or "win" or "none")) return Usage();
        if (!Launch(world, loader)) return TimedOut("the level");
        if (point == "level") Hold(point);
        var session = SessionInfo.current!;
        if (point == "targets")
        {
            // A level whose goal is the score (the first): the score reached, and a move's pass through the session
            // finds every goal done.
            session.AddScorePoint(session.design.thirdStarScore);
            session.rule!.SetMode(PlayingMode.Matching);
            if (!Run(world, () => PlayerPrefs.HasKey(SessionInfo.lastSessionKey))) return TimedOut("the snapshot");
            Hold(point);
        }
        session.rule!.Complete();
        if (!Run(world, () => loader.PopupManager!.CurrentPopup is WinPopup { IsActiveAndEnabled: true })) return TimedOut("the win popup");
        if (point == "win") Hold(point);
        loader.PopupManager!.CurrentPopup!.Close();
        if (!Run(world, () => loader.SceneLoader!.CurrentSceneName == "Lobby" && !loader.SceneLoader.IsSwitching)) return TimedOut("the lobby");
        Say("done");
        return 0;
    }

    static void Hold(string point)
    {
        Say("at " + point);
        Thread.Sleep(Timeout.Infinite);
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
        Console.Error.WriteLine("usage: Game.StoreHost DATAFOLDER buy PRODUCT paid|confirming|none | DATAFOLDER report | DATAFOLDER level level|targets|win|none | DATAFOLDER relaunch");
        return 2;
    }
}
