/*
 * Runs the boosters through the whole game flow, from saved resources to popups and the board. The
 * tests share one shape: a FlowRun is created, the player's level and stocks are set, and then a
 * level is launched or the start popup opened, so that the buttons are built from those values.
 * Clicks go straight to the buttons, and the results are read from the resource counts, the popup
 * on show and the chips in Slot.allActive. Waits and steps stand between an action and what
 * appears in later frames, while stock changes are mostly checked at once.
 */
using Game.Tests.Play;
using Qelvar.GameCore;

namespace Game.Tests.Boosters;

/// <summary>The boosters in the game as it ships: the HUD's buttons, their purchase for gold, the start popup's helpers, the announcement after a win.</summary>
public sealed class BoosterFlowTests
{
    /// <summary>
    /// Single throws when no button, or more than one, is bound to the resource, so each lookup
    /// also checks that the binding is unique.
    /// </summary>
    static GameBooster HudButton(FlowRun run, string resource) =>
        run.World.FindObjectsOfType<GameBooster>().Single(b => b._resourceName == resource);

    [Fact]
    public void The_level_hud_has_the_six_boosters_open_from_their_levels_and_the_tutorials_find_them()
    {
        using var run = new FlowRun();
        run.Set(ResourceManager.Match3Level, 8);
        run.Launch();
        var buttons = run.World.FindObjectsOfType<GameBooster>().ToList();
        // Both sides are sorted because the order in which the world finds its objects is not part
        // of what is tested.
        Assert.Equal(BoosterData.GameBoosters.Select(b => b.Resource).OrderBy(r => r), buttons.Select(b => b._resourceName).OrderBy(r => r));
        Assert.All(buttons, b => Assert.False(b.IsBroken, b.SceneObject.Name));
        // Compares two lists of flags in the data's order: a booster whose open level is 8 or
        // lower must be open at level 8, and one with a higher level must be closed.
        Assert.Equal(BoosterData.GameBoosters.Select(b => b.OpenLevel <= 8), BoosterData.GameBoosters.Select(b => HudButton(run, b.Resource).IsOpen));
        Assert.Same(HudButton(run, "rakeGameBoost"), TutorialBoosters.Find(ActionAddResource.AddResourceType.rakeGameBoost));
    }

    [Fact]
    public void The_multicolour_button_puts_a_rainbow_ball_on_the_board()
    {
        using var run = new FlowRun();
        run.Set(ResourceManager.Match3Level, 8);
        run.Set("multicolorGameBoost", 1);
        run.Launch();
        // No step follows the click, so the ball must be placed and the single booster spent, 1 to
        // 0, before Click returns.
        HudButton(run, "multicolorGameBoost").Click();
        Assert.Single(Slot.allActive.Values, c => c.chip is { Name: BombTemplates.rainbowBall });
        Assert.Equal(0, run.Count("multicolorGameBoost").Value);
    }

    [Fact]
    public void An_empty_button_opens_the_purchase_and_buying_fills_it_while_too_little_gold_opens_the_shop_and_changes_nothing()
    {
        using var run = new FlowRun();
        run.Set(ResourceManager.Match3Level, 8);
        var info = BoosterData.GameBoosters.Single(b => b.Resource == "scoopGameBoost");
        // One gold short of the price, the closest case that must still be refused.
        run.Set(ResourceManager.Gold, info.Cost - 1);
        run.Launch();
        var scoop = HudButton(run, info.Resource);

        scoop.Click();
        var buy = run.WaitForPopup<BuyBoosterPopup>();
        // The popup must carry the clicked booster's own resource, price and pack size, since the
        // purchase below works from them.
        Assert.Equal((info.Resource, info.Cost, info.Amount), (buy.ResourceName, buy.ResourceCost, buy.ResourceAmount));
        Assert.False(scoop.IsOn);
        run.Step(30);
        buy._buyButton!.onClick.Invoke();
        run.WaitForPopup<ShopListPopup>();
        // Being sent to the shop must leave both sides of the trade alone: still no boosters, and
        // the gold still at cost - 1.
        Assert.Equal((0, info.Cost - 1), (run.Count(info.Resource).Value, run.Count(ResourceManager.Gold).Value));

        // Closing the shop brings the purchase popup back, and the same instance held in buy is
        // pressed again below.
        run.Popups.ClosePopup(run.Top!);
        run.WaitForPopup<BuyBoosterPopup>();
        // The 5 extra gold make the charge exact: a remainder of 5 shows that the price was taken
        // once and in full.
        run.Set(ResourceManager.Gold, info.Cost + 5);
        run.Step(30);
        buy._buyButton!.onClick.Invoke();
        Assert.Equal((info.Amount, 5), (run.Count(info.Resource).Value, run.Count(ResourceManager.Gold).Value));
        // The stock is right as soon as the purchase is made, but the button's counter is read
        // only once the board accepts moves again and a frame has run.
        run.WaitForMove();
        run.Step();
        Assert.Equal(info.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture), scoop._counter!.text);
    }

    [Fact]
    public void Helpers_picked_in_the_start_popup_are_on_the_new_board_and_spent_and_the_list_is_emptied()
    {
        using var run = new FlowRun();
        // The board check below expects exactly one gray bomb and no rainbow ball, so a level
        // bringing its own would spoil the count.
        run.Set(ResourceManager.Match3Level, 14);   // a level without bombs of its own
        run.Set(GrayBombHelperBoost.resource, 2);
        run.Set(MulticolorHelperBoost.resource, 1);
        var start = run.OpenStart();
        run.Step(2);
        var buttons = start._helpersBoostsButtons;
        Assert.Equal(5, buttons.Count);
        var gray = buttons.Single(b => b._currentHelperBoostType == HelperBoosterButton.HelpersBoosterType.GrayBomb);
        var rainbow = buttons.Single(b => b._currentHelperBoostType == HelperBoosterButton.HelpersBoosterType.Multicolor);
        gray.ButtonClick();
        rainbow.ButtonClick();
        // A second click takes the pick back, so the rainbow helper must neither reach the board
        // nor be spent.
        rainbow.ButtonClick();   // and left again
        Assert.True(gray.IsActivated);
        Assert.False(rainbow.IsActivated);

        start._playButton!.onClick.Invoke();
        run.WaitForScene(MatchThreeScene.SceneName);
        run.WaitForMove();
        Assert.Single(Slot.allActive.Values, c => c.chip is { Name: BombTemplates.grayBomb });
        Assert.DoesNotContain(Slot.allActive.Values, c => c.chip is { Name: BombTemplates.rainbowBall });
        // The gray stock falls from 2 to 1 because it was picked; the rainbow stock stays at its
        // starting 1 because the pick was undone.
        Assert.Equal((1, 1), (run.Count(GrayBombHelperBoost.resource).Value, run.Count(MulticolorHelperBoost.resource).Value));
        // The picked list has to be empty once the level has begun, or the same helpers would be
        // carried into the next one.
        Assert.Empty(((HelpersAssistant)run.Flow.Boosters).Helpers);
    }

    [Fact]
    public void An_empty_helper_shows_its_add_mark_opens_the_purchase_and_buying_picks_it()
    {
        using var run = new FlowRun();
        run.Set(ResourceManager.Match3Level, 16);
        var info = BoosterData.Helpers.Single(h => h.Type == HelperBoosterButton.HelpersBoosterType.Line);
        // Exactly the price, the smallest sum that must be accepted, so no shop comes in between.
        run.Set(ResourceManager.Gold, info.Cost);
        var start = run.OpenStart();
        run.Step(2);
        var line = start._helpersBoostsButtons.Single(b => b._currentHelperBoostType == info.Type);
        Assert.True(line._addObject!.SceneObject.ActiveSelf);

        line.ButtonClick();
        var buy = run.WaitForPopup<BuyBoosterPopup>();
        Assert.Equal(info.Resource, buy.ResourceName);
        run.Step(30);
        buy._buyButton!.onClick.Invoke();
        Assert.Equal(info.Amount, run.Count(info.Resource).Value);
        // The purchase also picks the helper; the button is not clicked a second time.
        Assert.True(line.IsActivated);
        Assert.True(line._usedObject!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_helper_below_its_level_is_locked_and_an_unlimited_one_is_always_picked_with_its_countdown()
    {
        using var run = new FlowRun();
        run.Set(ResourceManager.Match3Level, 8);
        var resource = (TimeResource)run.Count(GrayBombHelperBoost.resource);
        // 3900 seconds are 1 hour 5 minutes. The label check reads only "1:0", so the countdown
        // may run for several minutes before the text stops matching.
        resource.CreateAndApplyResourceData(3900);
        run.Resources.SaveModification(resource);
        var start = run.OpenStart();
        run.Step(2);
        var gray = start._helpersBoostsButtons.Single(b => b._currentHelperBoostType == HelperBoosterButton.HelpersBoosterType.GrayBomb);
        var node = start._helpersBoostsButtons.Single(b => b._currentHelperBoostType == HelperBoosterButton.HelpersBoosterType.NodeGrayBombAndRainbowBall);

        Assert.True(node.IsLocked && node._locked!.ActiveSelf && !node._unlocked!.ActiveSelf);
        Assert.True(gray.IsActivated);
        // For a counted helper this click would undo the pick. With unlimited use it has to stay
        // picked.
        gray.ButtonClick();
        run.Step();
        Assert.True(gray.IsActivated);
        Assert.True(gray._infinityIndicator!.ActiveSelf);
        Assert.StartsWith("1:0", gray._infinityLabel!.text);
    }

    [Fact]
    public void The_first_time_a_helper_is_open_its_hint_shows_once_and_a_tap_on_it_picks_the_helper()
    {
        using var run = new FlowRun();
        run.Set(ResourceManager.Match3Level, 7);
        run.Set(GrayBombHelperBoost.resource, 1);
        var start = run.OpenStart();
        run.Step(2);
        var hint = Assert.Single(run.World.FindObjectsOfType<HelperBoosterTutorial>());
        var gray = start._helpersBoostsButtons.Single(b => b._currentHelperBoostType == HelperBoosterButton.HelpersBoosterType.GrayBomb);
        Assert.Same(gray, hint._helperBooster);
        // The hint's showing is remembered in the player preferences under the prefix plus the
        // helper's type, which is what a later opening can consult.
        Assert.True(PlayerPrefs.HasKey(HelperButtonTemplates.HintPrefix + HelperBoosterButton.HelpersBoosterType.GrayBomb));

        // The tap goes to the hint's own button, not the helper's, and must both pick the helper
        // and remove the hint.
        hint.GetComponent<Button>()!.onClick.Invoke();
        run.Step();
        Assert.True(gray.IsActivated);
        Assert.Empty(run.World.FindObjectsOfType<HelperBoosterTutorial>());

        FlowRun.PressClose(start);
        run.Step(30);
        // Reopens the popup in the same run with the helper still open, so the remembered key is
        // what keeps the hint away.
        run.OpenStart();
        run.Step(2);
        Assert.Empty(run.World.FindObjectsOfType<HelperBoosterTutorial>());
    }

    [Fact]
    public void A_won_level_announces_the_booster_the_next_level_opens_and_credits_it()
    {
        using var run = new FlowRun();
        var scoop = BoosterData.GameBoosters.Single(b => b.Resource == "scoopGameBoost");
        // One level below the opening level, so that this win makes the scoop available next.
        run.Set(ResourceManager.Match3Level, scoop.OpenLevel - 1);
        run.Launch();
        run.WinToLobby();
        var popup = run.WaitForPopup<NewBoosterPopup>();
        // The stock was not set beforehand, so the whole count comes from the announcement's gift.
        Assert.Equal(BoosterData.AnnouncedAmount, run.Count(scoop.Resource).Value);
        Assert.Equal("x" + BoosterData.AnnouncedAmount, popup._amountLabel!.text);
        Assert.False(popup._timeLabel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_announcement_of_a_time_credits_unlimited_use_and_shows_no_unlimited_marker_for_energy()
    {
        using var run = new FlowRun();
        var popup = (NewBoosterPopup)run.Popups.OpenPopup(NewBoosterPopup.PopupName)!;
        // The final true makes 3600 a duration in seconds rather than a number of pieces, so
        // energy becomes unlimited for an hour.
        popup.Initialize("new_booster_title", "new_helper_text", null, ResourceManager.Energy, 3600, true);
        Assert.True(run.Energy.IsInfinity);
        // Energy is the exception here: its use is unlimited, yet the marker stays hidden and the
        // time label alone tells the player.
        Assert.False(popup._unlim!.ActiveSelf);
        Assert.True(popup._timeLabel!.SceneObject.ActiveSelf);
        // The expected text comes from the same formatter, so the check does not depend on the
        // language in use.
        Assert.Equal(LocalizationManager.GetFormattedDate(3600), popup._timeLabel.text);
    }
}
