/*
 * Checks the player's resources through ResourceManager, from the start table to purchases, with
 * ResourceRun providing the game runs. A change goes in two steps: a CreateAndApply call queues it
 * on the resource, and SaveModification or SaveModifications commits it, stores it and raises
 * ValueChanged. Each _run.Start is a new process start over the same folder, so values read after
 * a second Start come from the store and not from memory. Resource objects fetched before a Start
 * belong to the earlier run and must be fetched again.
 */
using System.Numerics;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.App;

/// <summary>The player's resources: the start table, changes in two steps, the save lock, buying for gold.</summary>
public class ResourceManagerTests : IDisposable
{
    readonly ResourceRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The order matters as well as the names, since the test below compares the two sequences
    /// element by element.
    /// </summary>
    static readonly string[] StartOrder =
    [
        "stars", "gold", "energy", "match3level", "quests", "isoObjects", "animals", "cameraPosition", "cameraZoom",
        "losses", "lineHelperBoost", "bomdAndLineBombHelperBoost", "grayBombHelperBoost", "multicolorHelperBoost",
        "nGBRBHelperBoost", "grayBombGameBoost", "multicolorGameBoost", "fireworkGameBoost", "scoopGameBoost",
        "rakeGameBoost", "arrowsGameBoost",
    ];

    [Fact]
    public void The_start_table_holds_the_21_resources_in_order_and_every_one_loads_on_a_first_start()
    {
        // Loading is held back so that the listener is in place before OnLoadComplete can be
        // raised.
        var manager = _run.Start(load: false);
        Assert.Equal(StartOrder, manager.Resources.Select(r => r.Name));
        int loaded = 0;
        manager.OnLoadComplete += () => loaded++;
        manager.LoadResources();
        Assert.Equal(0, loaded);   // "Animals.json" is read by a worker and completes in a later frame
        _run.FinishLoads();
        Assert.Equal(1, loaded);
        Assert.True(manager.IsLoaded);
        // More frames must not raise the event a second time.
        _run.World.RunFrames(3);
        Assert.Equal(1, loaded);
    }

    /// <summary>
    /// The numbers are the start value, minimum, maximum and period. Energy is the only row with a
    /// finite maximum, and it starts full at 5.
    /// </summary>
    [Theory]
    [InlineData("stars", typeof(NumericResource), 0, 0, int.MaxValue, 0)]
    [InlineData("gold", typeof(NumericResource), 0, 0, int.MaxValue, 0)]
    [InlineData("energy", typeof(NotificationResource), 5, 0, 5, 900)]
    [InlineData("match3level", typeof(NumericResource), 1, 1, int.MaxValue, 0)]
    [InlineData("losses", typeof(NumericResource), 0, 0, int.MaxValue, 0)]
    [InlineData("lineHelperBoost", typeof(NumericResource), 0, 0, int.MaxValue, 0)]
    [InlineData("grayBombHelperBoost", typeof(TimeResource), 0, 0, int.MaxValue, 0)]
    [InlineData("fireworkGameBoost", typeof(NumericResource), 0, 0, int.MaxValue, 0)]
    [InlineData("arrowsGameBoost", typeof(TimeResource), 0, 0, int.MaxValue, 0)]
    public void Numeric_resources_start_with_their_values_and_limits(string name, Type kind, int value, int min, int max, int period)
    {
        _run.Start();
        var resource = _run.Numeric(name);
        // GetType is compared exactly, because a check that accepts derived types would let a
        // NotificationResource pass as a plain NumericResource.
        Assert.Equal(kind, resource.GetType());
        Assert.Equal((value, min, max), (resource.Value, resource.MinValue, resource.MaxValue));
        // For kinds that are not a TimeResource the cast gives null, so they count as period 0 and
        // as not infinite.
        Assert.Equal(period, (resource as TimeResource)?.EnergyPeriodTime ?? 0);
        Assert.False((resource as TimeResource)?.IsInfinity ?? false);
    }

    [Fact]
    public void The_camera_the_collections_and_unknown_names_on_a_first_start()
    {
        var manager = _run.Start();
        var zoom = Assert.IsType<DecimalResource>(manager.GetResourceByName("cameraZoom"));
        // The upper bound is int.MaxValue as a float: 2147483647 has no exact float value and
        // rounds to 2147483648.
        Assert.Equal((10f, 1f, 2147483648f), (zoom.Value, zoom.MinValue, zoom.MaxValue));
        Assert.Equal(Vector3.Zero, Assert.IsType<Vector3Resource>(manager.GetResourceByName("cameraPosition")).Value);
        Assert.Empty(_run.Animals.Value.Data);
        Assert.Equal(_run.Folder.File("Quests.json"), Assert.IsType<QuestsResource>(manager.GetResourceByName("quests")).PathToFile);
        Assert.Equal(_run.Folder.File("IsoObjects.json"), Assert.IsType<IsoResource>(manager.GetResourceByName("isoObjects")).PathToFile);
        Assert.Empty(((IsoResource)manager.GetResourceByName("isoObjects")!).Value.DataDictionary);
        // Names are matched with their case, so "Gold" does not find "gold", and an unknown name
        // gives null instead of an exception.
        Assert.Null(manager.GetResourceByName("Gold"));
        Assert.Null(manager.GetResourceByName("lives"));
        Assert.Null(manager.GetResourceByName(""));
        Assert.False(File.Exists(_run.AnimalsPath));   // loading writes nothing
    }

    /// <summary>
    /// The base class does no work but still raises its load and save events, so a caller waiting
    /// for completion is not left hanging. Applying data has no completion event and only logs.
    /// </summary>
    [Fact]
    public void A_resource_of_no_kind_reports_what_it_can_not_do_and_still_completes()
    {
        GameRun.Restart();
        var resource = new Resource("plain");
        var heard = new List<string>();
        resource.OnLoadComplete += r => heard.Add("loaded " + r.Name);
        resource.OnSaveComplete += r => heard.Add("saved " + r.Name);
        using var log = new LogCapture();
        resource.Load();
        resource.ApplyResourceData(new NumericResourceData(1, true));
        resource.Save();
        Assert.Equal(["LOAD NOT IMPLEMENTED", "APPLY NOT IMPLEMENTED", "SAVE NOT IMPLEMENTED"], log.Errors);
        Assert.Equal(["loaded plain", "saved plain"], heard);
    }

    /// <summary>A change: "+n" queues an addition, "=n" an absolute value, "d" a record of another kind.</summary>
    static void Queue(NumericResource resource, string change)
    {
        // Everything after the first character is the number, so "+-3" queues an addition of -3.
        // The bare "d" has no number and falls back to 0.
        int n = change.Length > 1 ? int.Parse(change[1..], System.Globalization.CultureInfo.InvariantCulture) : 0;
        switch (change[0])
        {
            case '+': resource.CreateAndApplyAddValue(n); break;
            case '=': resource.CreateAndApplyNewValue(n); break;
            // The record is of the decimal kind. A numeric resource must ignore it, so the 99
            // never shows in a result: "d +1" on 5 gives 6.
            default: resource.ApplyResourceData(new DecimalResourceData(99f, false)); break;
        }
    }

    /// <summary>
    /// A save takes the last absolute value, or the committed one if there is none, adds the sum of
    /// the additions and clamps once. So "+2 =10" and "=10 +2" both give 12, and "=-4 +1" gives -3
    /// and then 0, where clamping at each step would give 1. The rows near int.MaxValue need a sum
    /// wider than an int: 0 with two additions of -2147483647 would wrap to 2 in 32 bits instead of
    /// ending at 0.
    /// </summary>
    [Theory]
    [InlineData(5, "+1 +1 +-3", 4)]
    [InlineData(5, "+2 =10", 12)]
    [InlineData(5, "=10 +2", 12)]
    [InlineData(5, "=3 =7", 7)]
    [InlineData(5, "+-100", 0)]
    [InlineData(5, "=-4 +1", 0)]
    [InlineData(5, "d +1", 6)]
    [InlineData(2147483640, "+100", int.MaxValue)]
    [InlineData(2147483640, "+2147483647 +2147483647 +-2147483647", int.MaxValue)]
    [InlineData(0, "+-2147483647 +-2147483647", 0)]
    public void Queued_changes_land_together_at_the_save_clamped(int start, string changes, int expected)
    {
        _run.Start();
        var gold = _run.Numeric("gold");
        // The start value is itself set through a queued change and a commit, so the resource and
        // the preferences agree before the case begins.
        gold.CreateAndApplyNewValue(start);
        _run.Manager.SaveModification(gold);

        foreach (var change in changes.Split(' ')) Queue(gold, change);
        Assert.Equal(start, gold.Value);   // readers see the committed value until the save
        Assert.Equal(start, PlayerPrefs.GetInt("gold"));
        _run.Manager.SaveModification(gold);
        Assert.Equal(expected, gold.Value);
        Assert.Equal(expected, PlayerPrefs.GetInt("gold"));

        _run.Manager.SaveModification(gold);   // nothing pending: the value stays
        Assert.Equal(expected, gold.Value);
    }

    [Fact]
    public void Every_save_raises_the_change_event_also_when_the_value_stays()
    {
        _run.Start();
        var stars = _run.Numeric("stars");
        var heard = new List<int>();
        stars.ValueChanged += r => heard.Add(r.Value);
        stars.CreateAndApplyAddValue(3);
        Assert.Empty(heard);
        _run.Manager.SaveModification(stars);
        _run.Manager.SaveModification(stars);
        stars.CreateAndApplyAddValue(-10);
        _run.Manager.SaveModification(stars);
        // The second 3 comes from a save with nothing pending. The 0 is 3 - 10 clamped to the
        // minimum.
        Assert.Equal([3, 3, 0], heard);
    }

    /// <summary>
    /// The zoom starts at 10 and its minimum is 1, so "+0.5" gives 10.5 and "=0.2" is raised to 1.
    /// NaN must not reach the stored value, because it fails every ordered comparison and would
    /// slip through a plain clamp; it ends at the minimum.
    /// </summary>
    [Theory]
    [InlineData("+0.5", 10.5f)]
    [InlineData("=0.2", 1f)]
    [InlineData("=3 +1.5", 4.5f)]
    [InlineData("+NaN", 1f)]
    [InlineData("=1e30", 2147483648f)]
    public void The_camera_zoom_is_a_float_kept_inside_its_bounds(string changes, float expected)
    {
        _run.Start();
        var zoom = (DecimalResource)_run.Manager.GetResourceByName("cameraZoom")!;
        foreach (var change in changes.Split(' '))
        {
            float f = float.Parse(change[1..], System.Globalization.CultureInfo.InvariantCulture);
            if (change[0] == '+') zoom.CreateAndApplyAddValue(f);
            else zoom.CreateAndApplyNewValue(f);
        }
        _run.Manager.SaveModification(zoom);
        Assert.Equal(expected, zoom.Value);

        // A second start reads the value from the file, so the float must survive storing without
        // any loss.
        _run.Start();
        Assert.Equal(expected, ((DecimalResource)_run.Manager.GetResourceByName("cameraZoom")!).Value);
    }

    [Fact]
    public void Values_survive_a_restart_and_bad_stored_values_are_brought_inside_their_bounds()
    {
        _run.Start();
        _run.Add("gold", 120);
        _run.Add("stars", 7);
        var position = (Vector3Resource)_run.Manager.GetResourceByName("cameraPosition")!;
        position.CreateAndApplyNewValue(1.5f, -2f, 30f);
        _run.Manager.SaveModification(position);
        // These two go straight to the preferences, past the clamping of the resources:
        // match3level has a minimum of 1 and losses a minimum of 0.
        PlayerPrefs.SetInt("match3level", 0);
        PlayerPrefs.SetInt("losses", -4);
        // The next start reads the file through a new store, so the values must be written out
        // first.
        PlayerPrefs.Save();

        using var log = new LogCapture();
        _run.Start();
        Assert.Equal((120, 7, 1, 0), (_run.Numeric("gold").Value, _run.Numeric("stars").Value, _run.Numeric("match3level").Value, _run.Numeric("losses").Value));
        Assert.Equal(new Vector3(1.5f, -2f, 30f), ((Vector3Resource)_run.Manager.GetResourceByName("cameraPosition")!).Value);
        // There is one warning for each of the two bad values and none for the good ones.
        Assert.Equal(2, log.Messages.Count(m => m.level == LogLevel.Warning && m.text.Contains("outside", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Locks nest: two calls of Lock need two of Unlock. Saves made meanwhile are queued in call
    /// order as gold, stars, gold. When they run, the first gold save commits 10 + 5 = 15, and the
    /// second finds nothing pending but still raises its event, which gives three events in all.
    /// </summary>
    [Fact]
    public void While_the_save_lock_is_held_nothing_is_seen_and_all_lands_the_frame_after_it_is_released()
    {
        var manager = _run.Start();
        var gold = _run.Numeric("gold");
        var stars = _run.Numeric("stars");
        var heard = new List<string>();
        gold.ValueChanged += r => heard.Add("gold " + r.Value);
        stars.ValueChanged += r => heard.Add("stars " + r.Value);

        manager.Lock();
        manager.Lock();
        gold.CreateAndApplyAddValue(10);
        manager.SaveModification(gold);
        stars.CreateAndApplyAddValue(2);
        manager.SaveModification(stars);
        gold.CreateAndApplyAddValue(5);
        manager.SaveModification(gold);   // queued twice: saved twice, its changes land once
        _run.World.RunFrames(3);
        manager.Unlock();
        _run.World.RunFrames(3);
        Assert.True(manager.IsLock);
        Assert.Empty(heard);
        Assert.Equal((0, 0), (gold.Value, stars.Value));
        Assert.False(PlayerPrefs.HasKey("gold"));

        manager.Unlock();
        Assert.Empty(heard);   // not inside the release: in the next frame
        _run.World.Step(1f / 60f);
        Assert.Equal(["gold 15", "stars 2", "gold 15"], heard);
        Assert.Equal((15, 2), (PlayerPrefs.GetInt("gold"), PlayerPrefs.GetInt("stars")));
        // The queue was emptied in that one frame, so later frames save nothing again.
        _run.World.RunFrames(3);
        Assert.Equal(3, heard.Count);
    }

    /// <summary>The popup manager over a "popups" package that holds the shop, or (without it) only another popup.</summary>
    PopupManager Popups(PackageFixture packages, bool withShop)
    {
        // Must be called after _run.Start, because it hangs the canvas and settings on the Loader
        // of the current run and registers the manager there, where a purchase can reach it.
        packages.Ship("popups", GamePackages.Files("popups"));
        var bundles = packages.Manager(["popups"], templates: package =>
        {
            foreach (var name in withShop ? new[] { "ShopPopup", "Other" } : ["Other"])
                package.AddTemplate(PopupTemplates.PathOf(name), PopupLook.Create<Popup>(package, name, name).parts.Root);
        });
        var canvas = _run.Loader.SceneObject.CreateChild("PopupCanvas");
        canvas.AddComponent<Canvas>();
        var settings = _run.Loader.SceneObject.AddComponent<PopupsSettings>();
        // The parent is set before the overlay is made, since the overlay is created inside it.
        settings.PopupsParent = RectTransform.Of(canvas);
        settings.Overlay = PopupLook.CreateOverlay(settings.PopupsParent);
        return _run.Loader.PopupManager = new PopupManager(bundles, settings);
    }

    /// <summary>
    /// The cost is the price of the whole purchase and not of one piece: 250 gold less 100 leaves
    /// 150 for 3 boosts. Having exactly the cost is enough, and one gold less opens the shop.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true, 0, 3)]
    [InlineData(250, 100, true, 150, 3)]
    [InlineData(99, 100, false, 99, 0)]
    [InlineData(0, 1, false, 0, 0)]
    public void Buying_for_gold_takes_the_gold_and_gives_the_amount_or_opens_the_shop(int gold, int cost, bool bought, int goldAfter, int boughtAfter)
    {
        var manager = _run.Start();
        using var packages = new PackageFixture();
        var popups = Popups(packages, withShop: true);
        _run.Add("gold", gold);
        Assert.Equal(bought, manager.BuyResource("fireworkGameBoost", cost, 3));
        Assert.Equal((goldAfter, boughtAfter), (_run.Numeric("gold").Value, _run.Numeric("fireworkGameBoost").Value));
        Assert.Equal(bought ? null : "ShopPopup", popups.CurrentPopup?.Name);

        // The same numbers after a restart show that both sides of the purchase were stored.
        _run.Start();
        Assert.Equal((goldAfter, boughtAfter), (_run.Numeric("gold").Value, _run.Numeric("fireworkGameBoost").Value));
    }

    [Fact]
    public void Short_of_gold_without_a_shop_in_the_popups_the_missing_popup_is_reported_and_nothing_changes()
    {
        var manager = _run.Start();
        using var packages = new PackageFixture();
        var popups = Popups(packages, withShop: false);
        _run.Add("gold", 10);
        using var log = new LogCapture();
        Assert.False(manager.BuyResource("energy", 60, 1));
        Assert.Contains("\"ShopPopup\" can't be opened", Assert.Single(log.Errors), StringComparison.Ordinal);
        Assert.Null(popups.CurrentPopup);
        Assert.Equal((10, 5), (_run.Numeric("gold").Value, _run.Energy.Value));
    }

    /// <summary>
    /// The three names are a decimal resource, a collection and an unknown name. There is plenty of
    /// gold, so the refusal must come from the kind of resource, before any gold is taken.
    /// </summary>
    [Theory]
    [InlineData("cameraZoom")]
    [InlineData("animals")]
    [InlineData("no such thing")]
    public void Buying_what_is_not_a_count_changes_nothing(string name)
    {
        var manager = _run.Start();
        _run.Add("gold", 500);
        Assert.False(manager.BuyResource(name, 10, 1));
        Assert.Equal(500, _run.Numeric("gold").Value);
    }

    [Fact]
    public void A_purchase_reaches_the_preference_file_in_one_write()
    {
        var disk = new KillableStore.Disk();
        // Set before Start, which calls it to create the store. Each run gets a new store over the
        // same disk, as a real restart would.
        _run.Store = () => new KillableStore(disk);
        var manager = _run.Start();
        _run.Add("gold", 100);
        // Read after the gold was added, because that commit writes to the disk too.
        int before = disk.Writes;
        Assert.True(manager.BuyResource("energy", 60, 1));
        Assert.Equal(1, disk.Writes - before);
    }

    /// <summary>
    /// Energy bought for gold while a level has taken a point, the process killed at each write the purchase makes
    /// (or at none): the next start finds either the old values or the new ones.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kill_during_a_purchase_leaves_the_old_values_or_the_new_ones_never_half(bool throughTheBuyCall)
    {
        // Kill 1 stops the first write after the setup. A number beyond the writes the purchase
        // makes never strikes during it, which covers the run without a kill.
        for (int kill = 1; kill <= 4; kill++)
        {
            var disk = new KillableStore.Disk();
            _run.Store = () => new KillableStore(disk);
            var manager = _run.Start();
            _run.Add("gold", 100);
            // Energy starts at 5, so it stands at 3 here. The old state is therefore 100 gold and
            // 3 energy, the new one 40 and 4, and a mix such as 40 and 3 means gold was lost.
            _run.Add("energy", -2);
            // KillAt is compared with the running total of writes, so it is counted on from the
            // writes already made.
            disk.KillAt = disk.Writes + kill;
            try
            {
                if (throughTheBuyCall) manager.BuyResource("energy", 60, 1);
                else
                {
                    var gold = _run.Numeric("gold");
                    var energy = _run.Energy;
                    gold.CreateAndApplyAddValue(-60);
                    energy.CreateAndApplyAddValue(1);
                    // Both changes are passed in one call. Two separate saves would leave a moment
                    // in which only one of them is on the disk.
                    manager.SaveModifications([energy, gold]);
                }
            }
            catch (KillableStore.KilledException) { }

            // Cleared so that a kill that has not struck yet can't hit a write of the next start.
            disk.KillAt = 0;
            _run.Start();
            var after = (_run.Numeric("gold").Value, _run.Energy.Value);
            Assert.True(after == (100, 3) || after == (40, 4), $"killed at write {kill}: gold {after.Item1}, energy {after.Item2}");
        }
    }

    [Fact]
    public void A_failing_change_listener_is_reported_and_every_value_is_still_stored()
    {
        var manager = _run.Start();
        var gold = _run.Numeric("gold");
        var stars = _run.Numeric("stars");
        // The exception must not escape from the save: it is logged with the resource's name and
        // its message, and the commit goes on.
        gold.ValueChanged += _ => throw new InvalidOperationException("a label went away");
        using var log = new LogCapture();
        gold.CreateAndApplyAddValue(5);
        stars.CreateAndApplyAddValue(1);
        manager.SaveModifications([stars, gold]);
        Assert.Equal((1, 5), (stars.Value, gold.Value));
        Assert.Contains(log.Errors, e => e.Contains("gold", StringComparison.Ordinal) && e.Contains("a label went away", StringComparison.Ordinal));
        _run.Start();
        Assert.Equal((1, 5), (_run.Numeric("stars").Value, _run.Numeric("gold").Value));
    }
}
