/*
 * Boots the whole game for each test, opens the shop through the lobby's own button and plays
 * purchases against the simulated store. Enter builds the loader and waits for billing, OpenShop
 * returns the popup, Buy presses a tile's button, and Run steps the frames in which the store
 * answers. Tests that need a special outcome queue it on the store between Enter and Buy. Results
 * are read from the popup stack, the gold resource and two lists, one of sent events and one of
 * opened popups.
 */
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Shell;

/// <summary>
/// The shop as the game ships it, headless: booted into the lobby over a data folder of the test's own, the local
/// store there, the shop opened by the lobby's button. What a tile shows, and what its buy button leads to.
/// </summary>
public sealed class ShopPopupTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly World _world = GameRun.Restart();
    readonly List<string> _events = new();
    readonly List<string> _opened = new();
    LocalStoreSimulator _store = null!;
    Loader _loader = null!;

    public ShopPopupTests()
    {
        // The data folder must point at the temporary folder before Enter builds the game, or the
        // run would use the default data folder. Dispose puts the default back before it removes
        // the folder.
        AppPaths.DataFolder = _folder.File("data");
        Application.systemLanguage = SystemLanguage.English;
    }

    public void Dispose()
    {
        AppPaths.UseDefaultDataFolder();
        _folder.Dispose();
    }

    /// <summary>
    /// Settings have to be changed before this call, since the game is built from them here. The
    /// two recording lists are hooked up only after billing is initialized, so they hold nothing
    /// from the boot itself.
    /// </summary>
    void Enter(GameSettings? settings = null)
    {
        _store = LocalStoreSimulator.ForGame();
        _loader = GameBoot.Build(_folder.File("cache"), new BootScene.Options { Store = _store, Settings = settings });
        GameBoot.Enter(_loader);
        RealTime.RunUntil(_world, () => _loader.BillingManager!.IsInitialized);
        ShellServices.SendEvent = _events.Add;
        _loader.PopupManager!.OnPopupOpen += p => _opened.Add(p.Name);
    }

    ShopListPopup OpenShop()
    {
        // The click opens the shop within the call, which is why the current popup can be checked
        // before a frame has run. The one step afterwards gives the new popup its first frame.
        _world.FindObjectOfType<LobbyUi>()!._shopButton!.onClick.Invoke();
        var shop = Assert.IsType<ShopListPopup>(_loader.PopupManager!.CurrentPopup);
        _world.Step(1f / 60f);
        return shop;
    }

    int Gold => ((NumericResource)_loader.ResourceManager!.GetResourceByName(ResourceManager.Gold)!).Value;

    /// <summary>
    /// Single throws when the pack has no tile or more than one, so a lookup also checks that the
    /// tile is unique.
    /// </summary>
    static ShopItemTemplate Tile(ShopListPopup shop, string pack) => shop.Controller!.Tiles.Single(t => t.Data!.packName == pack);

    static void Buy(ShopListPopup shop, string pack) => Tile(shop, pack).buyButton!.onClick.Invoke();

    /// <summary>
    /// Converts seconds to frames of 1/60 s and drops any fraction: 0.5 gives 30 steps. A store
    /// delay passes only while these frames run.
    /// </summary>
    void Run(float seconds)
    {
        for (int i = 0; i < (int)(seconds * 60); i++) _world.Step(1f / 60f);
    }

    [Fact]
    public void The_shop_shows_a_big_tile_per_big_pack_and_a_small_one_per_other_in_order_with_prices_and_rewards()
    {
        Enter();
        var shop = OpenShop();
        var tiles = shop.Controller!.Tiles;
        // Compares the whole sequence, so a missing, extra or misplaced tile fails. Which panel a
        // tile sits under depends on its pack's big icon flag.
        Assert.Equal(ShopCatalogue.All.Select(p => p.Product), tiles.Select(t => t.Data!.packName));
        Assert.All(tiles, t => Assert.Equal(t.Data!.isBigIcon ? "BigTiles" : "SmallTiles", t.Transform.Parent!.SceneObject.Name));

        var starter = Assert.IsType<BigItemTemplate>(Tile(shop, ShopCatalogue.StarterPack));
        Assert.Equal("$1.99", starter.priceText!.text);
        Assert.Equal("1000", starter.mainRewardText!.text);
        Assert.Equal("Once only: gold, boosters and an hour of free scoops.", starter.packageDescriptionText!.text);
        Assert.NotNull(starter.headerImage!.sprite);
        // Its three other rewards as small icons: counts, and the duration with the infinity mark.
        var icons = starter.panelParent!.SceneObject.GetComponentsInChildren<PanelRewardIcon>().Where(i => i.SceneObject.ActiveSelf).ToList();
        // The duration text ends in a space, which is part of the expected value. Only active
        // icons are compared, because the panel may also hold inactive ones.
        Assert.Equal(["x2", "x2", "1h "], icons.Select(i => i.rewardQuantityText!.text));
        Assert.Equal([false, false, true], icons.Select(i => i.infinityIcon!.SceneObject.ActiveSelf));

        var small = Assert.IsType<SmallItemTemplate>(Tile(shop, ShopCatalogue.GoldSmall));
        Assert.Equal(("$0.99", "300"), (small.priceText!.text, small.rewardCountText!.text));
        Assert.NotNull(small.rewardIcon!.sprite);

        // A big pack of one reward has no small icons.
        var one = shop.Controller.CreateBigIcon(new PackData { packName = "one", isBigIcon = true, rewards = [new RewardItemData { name = "gold", quantity = 5 }] })!;
        Assert.DoesNotContain(one.panelParent!.SceneObject.GetComponentsInChildren<PanelRewardIcon>(), i => i.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_bought_pack_closes_the_shop_opens_the_success_popup_with_its_rewards_and_adds_them_once()
    {
        Enter();
        var shop = OpenShop();
        Buy(shop, ShopCatalogue.GoldSmall);
        // The overlay is up as soon as the button is pressed, before a frame has run; the purchase
        // itself finishes during the 30 frames that follow.
        Assert.True(shop._loadingOverlay!.ActiveSelf);
        Run(0.5f);
        // Passes whether the closed shop was destroyed or only deactivated, as a closed popup may
        // be kept for its next opening.
        Assert.False(shop.IsAlive() && shop.SceneObject.ActiveSelf);
        var success = Assert.IsType<SuccessPurchasePopup>(_loader.PopupManager!.CurrentPopup);
        Assert.Equal(SuccessPurchasePopup.PopupName, success.Name);
        Assert.Equal(["x300"], success.VisibleIcons.Select(i => i._productCountText!.text));
        Assert.Equal(300, Gold);
        Assert.Contains("purchase_gold_small_success", _events);
        Assert.Equal(1, _opened.Count(n => n == SuccessPurchasePopup.PopupName));
    }

    /// <summary>
    /// Both packs end in a duration, yet only the starter pack's 1h carries the infinity mark; the
    /// booster pack's 2h is energy and is shown without it.
    /// </summary>
    [Theory]
    [InlineData(ShopCatalogue.BoosterPack, new[] { "x1500", "x3", "x3", "2h " }, new[] { false, false, false, false })]
    [InlineData(ShopCatalogue.StarterPack, new[] { "x1000", "x2", "x2", "1h " }, new[] { false, false, false, true })]
    public void The_success_popup_shows_durations_with_the_infinity_mark_but_for_energy(string pack, string[] texts, bool[] infinity)
    {
        Enter();
        Buy(OpenShop(), pack);
        Run(0.5f);
        var success = Assert.IsType<SuccessPurchasePopup>(_loader.PopupManager!.CurrentPopup);
        Assert.Equal(texts, success.VisibleIcons.Select(i => i._productCountText!.text));
        Assert.Equal(infinity, success.VisibleIcons.Select(i => i._infinityImage!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_success_popup_opened_a_second_time_uses_the_icons_of_the_first_again()
    {
        Enter();
        Buy(OpenShop(), ShopCatalogue.GoldSmall);
        Run(0.5f);
        var success = (SuccessPurchasePopup)_loader.PopupManager!.CurrentPopup!;
        // The list is copied before closing, because closing returns the visible icon to the pool
        // and the comparison below needs the first set.
        var firstIcons = success.VisibleIcons.ToList();
        success.Close();
        Assert.Equal(1, success.PooledIcons);
        Buy(OpenShop(), ShopCatalogue.GoldMedium);
        Run(0.5f);
        Assert.Same(success, _loader.PopupManager.CurrentPopup);
        Assert.Equal(firstIcons, success.VisibleIcons);
        Assert.Equal(["x1000"], success.VisibleIcons.Select(i => i._productCountText!.text));
        // Apart from the object named RewardIcon, the panel holds a single icon, so the second
        // opening added none. Gold is the sum of both purchases, 300 + 1000 = 1300.
        Assert.Single(success._panelParent!.SceneObject.GetComponentsInChildren<SuccessProductIconTemplate>(true), i => i.SceneObject.Name != "RewardIcon");
        Assert.Equal(1300, Gold);
    }

    [Fact]
    public void A_declined_attempt_then_a_paid_one_grants_the_pack_once_and_opens_one_success_popup()
    {
        Enter();
        // Queued outcomes are used in order, one per purchase: the first press is declined, the
        // second approved. After the decline the shop is still the current popup with its overlay
        // hidden, so the same button can be pressed again.
        _store.Enqueue(StoreOutcome.Decline(), StoreOutcome.Approve);
        var shop = OpenShop();
        Buy(shop, ShopCatalogue.GoldMedium);
        Run(0.3f);
        Assert.False(shop._loadingOverlay!.ActiveSelf);
        Assert.Same(shop, _loader.PopupManager!.CurrentPopup);
        Assert.Equal(0, Gold);

        Buy(shop, ShopCatalogue.GoldMedium);
        Run(0.5f);
        Assert.Equal(1000, Gold);
        Assert.Equal(1, _opened.Count(n => n == SuccessPurchasePopup.PopupName));
        Assert.Single(_events, e => e == "purchase_gold_medium_success");
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("pending")]
    public void A_cancelled_or_waiting_purchase_hides_the_overlay_and_grants_nothing(string outcome)
    {
        Enter();
        _store.Enqueue(outcome == "cancel" ? StoreOutcome.Cancel : StoreOutcome.Pending);
        var shop = OpenShop();
        Buy(shop, ShopCatalogue.GoldLarge);
        Assert.True(shop._loadingOverlay!.ActiveSelf);
        Run(0.3f);
        Assert.False(shop._loadingOverlay.ActiveSelf);
        Assert.Same(shop, _loader.PopupManager!.CurrentPopup);
        Assert.Equal(0, Gold);
        // Neither outcome may send an event beginning with "purchase_", whether for success or for
        // anything else.
        Assert.DoesNotContain(_events, e => e.StartsWith("purchase_", StringComparison.Ordinal));
    }

    [Fact]
    public void A_slow_purchase_is_granted_once_after_the_shop_was_closed_without_a_success_popup()
    {
        Enter();
        // The payment takes 1.5 s. The shop is closed right after the press and is gone 0.5 s
        // later, so the grant in the next 2 s can't depend on the popup. The ledger must still end
        // with one confirmed transaction.
        _store.Enqueue(StoreOutcome.Slow(1.5f));
        var shop = OpenShop();
        Buy(shop, ShopCatalogue.GoldSmall);
        shop.Close();
        Run(0.5f);
        Assert.False(shop.IsAlive());
        Run(2f);
        Assert.Equal(300, Gold);
        Assert.DoesNotContain(SuccessPurchasePopup.PopupName, _opened);
        Assert.Equal([StoreTransactionState.Confirmed], _store.Ledger.Select(t => t.State));
    }

    [Fact]
    public void A_pack_that_does_not_check_out_has_no_tile()
    {
        var settings = GameSettingsData.Default();
        settings.DaysList = new DaysList();
        // Renames the medium pack's only checked reward to one that is refused. The log capture
        // has to start before Enter, because the error is written during the boot; the other four
        // packs keep their order in the shop.
        settings.Packs.Single(p => p.packName == ShopCatalogue.GoldMedium).rewards[0].name = "diamonds";
        using var log = new LogCapture();
        Enter(settings);
        Assert.Contains(log.Errors, e => e.StartsWith("The pack \"gold_medium\" is not sold: its reward 0 (diamonds +1000)", StringComparison.Ordinal));
        var shop = OpenShop();
        Assert.Equal([ShopCatalogue.StarterPack, ShopCatalogue.BoosterPack, ShopCatalogue.GoldSmall, ShopCatalogue.GoldLarge], shop.Controller!.Tiles.Select(t => t.Data!.packName));
    }

    [Fact]
    public void The_reward_popup_grants_its_rewards_each_time_it_is_made_and_is_never_kept()
    {
        Enter();
        var popups = _loader.PopupManager!;
        var reward = Assert.IsType<RewardPopup>(popups.OpenPopup(RewardPopup.PopupName));
        // The rewards are granted by the opening itself, without a press on the popup: 100 gold
        // and one booster are there at once.
        Assert.Equal(["x100", "x1"], reward.VisibleIcons.Select(i => i._productCountText!.text));
        Assert.Equal(100, Gold);
        Assert.Equal(1, PlayerPrefs.GetInt("fireworkGameBoost"));
        popups.ClosePopup(reward);
        _world.Step(1f / 60f);
        // One frame after closing, the popup is destroyed. The next opening therefore makes a new
        // one, which grants another 100 and brings gold to 200.
        Assert.False(reward.IsAlive());
        popups.OpenPopup(RewardPopup.PopupName);
        Assert.Equal(200, Gold);

        using var log = new LogCapture();
        var settings = _loader._popupsSettings!;
        // Asks for the reward popup to be kept and builds a second manager from those settings.
        // Making the popup ahead of time would grant its rewards, so gold still at 200 shows that
        // none was made.
        settings.CachedPopups.Add(RewardPopup.PopupName);
        _ = new PopupManager(_loader.BundleManager!, settings);
        Assert.Contains("The popup \"RewardPopup\" is never kept: each opening makes a new one.", log.Messages.Select(m => m.text));
        Assert.Equal(200, Gold);
    }

    [Fact]
    public void Escape_closes_the_popup_on_top()
    {
        Enter();
        var input = new ManualInputSource();
        // The manual source replaces the world's input after the boot. The key has to be down
        // while a frame runs for the press to be seen, hence the step between down and up.
        _world.Input.Source = input;
        var shop = OpenShop();
        input.KeyDown(KeyCode.Escape);
        _world.Step(1f / 60f);
        input.KeyUp(KeyCode.Escape);
        Run(0.5f);
        Assert.False(shop.IsAlive() && shop.SceneObject.ActiveSelf);
        Assert.Null(_loader.PopupManager!.Stack.FirstOrDefault());
    }
}
