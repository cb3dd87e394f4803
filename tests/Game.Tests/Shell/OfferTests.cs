/*
 * Runs the offer's controller, popup and promo block together through one ShellRun, which holds
 * the world, the popups and the clock. A test enters the shell, sets preferences or resources,
 * then lets a scene load, CheckOffer or StartOffer act, and steps frames so that popups open and
 * listeners are told. Time left follows _run.Now, which the tests set by hand, so the expected
 * texts are exact. xUnit makes a new instance of the class for each test case, so no run is shared
 * between cases, and Dispose ends it.
 */
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Shell;

/// <summary>
/// The timed offer as shipped (from level 6, or from level 3 after 3 losses; six hours long), headless on a clock the
/// tests move: when it starts, its timer and popup in the lobby, its countdown texts, its purchase.
/// </summary>
public sealed class OfferTests : IDisposable
{
    readonly ShellRun _run = new();
    /// <summary>
    /// The length comes from the shipped data, while the texts below spell it out as "6:00:00"; a
    /// change of OfferTimeSeconds breaks those texts and the hour sums, not this field.
    /// </summary>
    static readonly TimeSpan Full = TimeSpan.FromSeconds(ShellData.OfferTimeSeconds);

    public void Dispose() => _run.Dispose();

    /// <summary>A promo block with its timer label, as the popups that carry one have it.</summary>
    static SalePromoBlock Promo()
    {
        // The block stays inactive until its label is in place, because the component fills the
        // label as soon as it is activated: a test below reads "6h " right after this call, with
        // no frame between.
        var block = new SceneObject("Promo");
        block.SetActive(false);
        var promo = block.AddComponent<SalePromoBlock>();
        promo._Timer = block.CreateChild("Timer").AddComponent<Text>();
        block.SetActive(true);
        return promo;
    }

    /// <summary>
    /// IsType wants exactly this type, so the call also fails when no popup is open or another one
    /// lies on top.
    /// </summary>
    OfferPopup CurrentOffer() => Assert.IsType<OfferPopup>(_run.Popups.CurrentPopup);

    /// <summary>
    /// Level 6 is enough with no losses. Levels 3 to 5 need 3 losses, so (3, 3) starts it and (3,
    /// 2) does not, and below level 3 even 9 losses do nothing. The last two rows meet both
    /// conditions and are stopped by the tutorial or the shown flag alone.
    /// </summary>
    [Theory]
    // tutorial done, offer shown before, level, losses -> a scene load starts it
    [InlineData(1, 0, 6, 0, true)]
    [InlineData(1, 0, 9, 0, true)]
    [InlineData(1, 0, 5, 0, false)]
    [InlineData(1, 0, 3, 3, true)]
    [InlineData(1, 0, 3, 2, false)]
    [InlineData(1, 0, 2, 9, false)]
    [InlineData(0, 0, 9, 9, false)]
    [InlineData(1, 1, 9, 9, false)]
    public void A_scene_load_starts_the_offer_once_the_tutorial_is_done_from_its_level_or_its_losses_and_never_twice(
        int tutorial, int shown, int level, int losses, bool starts)
    {
        _run.Enter();
        _run.Set(ResourceManager.Match3Level, level);
        _run.Set(ResourceManager.Losses, losses);
        PlayerPrefs.SetInt(Loader.TutorialKey, tutorial);
        PlayerPrefs.SetInt(OfferController.OFFER_PREFS, shown);
        // An end one hour in the past gives the rows that start nothing a known value to keep:
        // OfferEnd stays at it and leftTime is minus one hour, not cut off at zero.
        PlayerPrefs.SetString(OfferController.OfferTimePrefs, StoredTime.Format(_run.Now.AddHours(-1)));

        _run.Load("Lobby2");
        Assert.Equal(losses, _run.Offer.CurrentLoses);
        Assert.Equal(starts ? _run.Now + Full : _run.Now.AddHours(-1), _run.Offer.OfferEnd);
        // The flag is 1 after a start, and also in the row that began with 1, where the old end
        // shows that nothing was started anew.
        Assert.Equal(starts || shown == 1 ? 1 : 0, PlayerPrefs.GetInt(OfferController.OFFER_PREFS));
        Assert.Equal(starts ? Full : TimeSpan.FromHours(-1), _run.Offer.leftTime);
        // Outside the lobby no timer runs.
        Assert.False(_run.Offer.IsTimerRunning);
    }

    /// <summary>
    /// Here level 12 with 7 losses passes and level 2 with 3 does not, so both numbers are
    /// minimums. CheckOffer only answers; starting the offer is a separate call.
    /// </summary>
    [Theory]
    // level lost, losses after it, offer shown before, popup opened by the timer in this run -> a new offer
    [InlineData(3, 3, 0, false, true)]
    [InlineData(12, 7, 0, false, true)]
    [InlineData(2, 3, 0, false, false)]
    [InlineData(3, 2, 0, false, false)]
    [InlineData(3, 3, 0, true, false)]
    [InlineData(3, 3, 1, false, false)]
    public void A_loss_starts_the_offer_from_the_losing_level_with_enough_losses_only_while_no_offer_was_ever_started(
        int level, int losses, int shown, bool shownThisRun, bool starts)
    {
        _run.Enter();
        if (shownThisRun)
        {
            _run.Offer.StartOffer();
            _run.Frames(3);
            _run.Popups.CloseAllPopups();
        }
        // Written after the offer has run, so the row with shownThisRun has the flag back at 0.
        // Its refusal can then come only from what the controller remembers of this run.
        PlayerPrefs.SetInt(OfferController.OFFER_PREFS, shown);
        Assert.Equal(starts, _run.Offer.CheckOffer(level, losses));
    }

    [Fact]
    public void A_started_offer_opens_its_popup_two_frames_later_in_the_lobby_once_no_quest_runs_and_only_once_per_run()
    {
        _run.Enter();
        _run.QuestActive(true);
        _run.Offer.StartOffer();
        // Five frames are more than the two-frame delay, so it is the quest alone that holds the
        // popup back. Once the quest ends, a single frame is enough, as the delay is already over.
        _run.Frames(5);
        Assert.DoesNotContain(OfferController.PopupName, _run.Opened);
        _run.QuestActive(false);
        _run.Frames(1);
        Assert.Equal([OfferController.PopupName], _run.Opened);
        Assert.Equal("6:00:00", CurrentOffer()._timerText!.text);

        _run.Now = _run.Now.AddMinutes(5).AddSeconds(55);
        _run.Frames(1);
        // 6:00:00 less 5 minutes 55 seconds is 5:54:05.
        Assert.Equal("5:54:05", CurrentOffer()._timerText!.text);
        _run.Popups.CloseAllPopups();

        // A second lobby load in the same run: no popup, but the timer runs and keeps its listeners told.
        var told = new List<TimeSpan>();
        _run.Offer.onTimeUpdate += told.Add;
        _run.Load("Lobby");
        _run.Frames(3);
        // Opened keeps the names of popups already closed, so a single entry means that the second
        // load added none.
        Assert.Single(_run.Opened);
        Assert.True(_run.Offer.IsTimerRunning);
        Assert.Equal(_run.Offer.leftTime, told[^1]);
    }

    [Fact]
    public void Started_again_after_a_restart_the_running_offer_opens_once_more_at_the_first_lobby_load()
    {
        // The preferences must be in place before Enter, whose lobby load reads them. Level 6
        // would allow a new offer, but the flag is 1, so the stored end stays and the popup shows
        // 2:00:00 instead of 6:00:00.
        PlayerPrefs.SetInt(ResourceManager.Match3Level, 6);
        PlayerPrefs.SetInt(OfferController.OFFER_PREFS, 1);
        PlayerPrefs.SetString(OfferController.OfferTimePrefs, StoredTime.Format(_run.Now.AddHours(2)));
        _run.Enter();
        _run.Frames(3);
        Assert.Equal(OfferController.PopupName, _run.Popups.CurrentPopup?.Name);
        Assert.Equal("2:00:00", CurrentOffer()._timerText!.text);
    }

    [Fact]
    public void An_offer_that_is_over_or_unreadable_tells_its_listeners_it_is_over_at_the_lobby_load_and_opens_nothing()
    {
        PlayerPrefs.SetInt(OfferController.OFFER_PREFS, 1);
        PlayerPrefs.SetString(OfferController.OfferTimePrefs, "not a time");
        _run.Enter();
        var told = new List<TimeSpan>();
        // Added after Enter, so the list holds only what the second load sends. Exactly one Over
        // in spite of three more frames means that no timer goes on telling it.
        _run.Offer.onTimeUpdate += told.Add;
        _run.Load("Lobby");
        _run.Frames(3);
        Assert.Equal([OfferController.Over], told);
        Assert.True(_run.Offer.isOfferFinished);
        Assert.Empty(_run.Opened);
    }

    [Fact]
    public void A_clock_set_back_never_makes_the_time_left_longer_than_the_offer_and_the_older_local_form_still_reads()
    {
        _run.Enter();
        _run.Offer.StartOffer();
        Assert.Equal(StoredTime.Format(_run.Now + Full), PlayerPrefs.GetString(OfferController.OfferTimePrefs));
        // The end now lies nine hours ahead, and leftTime caps that at six. The cap leaves the
        // stored end alone: four hours forward is one hour after the start, and five hours are
        // left.
        _run.Now = _run.Now.AddHours(-3);
        Assert.Equal(Full, _run.Offer.leftTime);
        _run.Now = _run.Now.AddHours(4);
        Assert.Equal(TimeSpan.FromHours(5), _run.Offer.leftTime);

        // An end stored by an older version: the local time in the general form, here in a zone 3 hours east.
        Clock.SetLocalZone(ShellRun.Zone(3));
        // The general form carries no zone, so the text reads three hours later than the UTC end.
        // Taken as UTC it would leave five hours; only reading it in Clock.LocalZone gives two. It
        // also drops fractions of a second, so the exact comparison needs a clock on whole
        // seconds.
        var localEnd = TimeZoneInfo.ConvertTimeFromUtc(_run.Now.AddHours(2), Clock.LocalZone);
        PlayerPrefs.SetString(OfferController.OfferTimePrefs, localEnd.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _run.Offer.onSceneLoad("Match3");
        Assert.Equal(TimeSpan.FromHours(2), _run.Offer.leftTime);
    }

    /// <summary>
    /// Hours are the total, so 26 hours stay 26 and do not turn into a day and 2. A running offer
    /// shows its hours without padding ("0:00:01"), while zero and negative times give the fixed
    /// "00:00:00".
    /// </summary>
    [Theory]
    [InlineData(0, 59, 5, "0:59:05")]
    [InlineData(26, 0, 7, "26:00:07")]
    [InlineData(6, 0, 0, "6:00:00")]
    [InlineData(0, 0, 1, "0:00:01")]
    [InlineData(0, 0, 0, "00:00:00")]
    [InlineData(0, 0, -1, "00:00:00")]
    public void The_countdown_shows_whole_hours_minutes_and_seconds_and_zeros_once_over(int h, int m, int s, string text) =>
        Assert.Equal(text, OfferController.TimerText(new TimeSpan(h, m, s)));

    [Fact]
    public void The_promo_block_shows_the_time_left_in_hours_and_minutes_and_its_button_opens_the_offer()
    {
        _run.Enter();
        _run.Offer.StartOffer();
        _run.Frames(3);
        // With the popup closed, the OfferPopup found at the end can only come from the promo's
        // button.
        _run.Popups.CloseAllPopups();
        var promo = Promo();
        var label = promo._Timer!;
        // Zero minutes are left out but the space after the hours stays. After 61 minutes, 4 hours
        // 59 minutes are left and both parts show.
        Assert.Equal("6h ", label.text);
        _run.Now = _run.Now.AddMinutes(61);
        _run.Frames(1);
        Assert.Equal("4h 59m", label.text);
        promo.ClickMoreButton();
        Assert.IsType<OfferPopup>(_run.Popups.CurrentPopup);
    }

    [Fact]
    public void The_level_start_popup_carries_the_promo_while_the_offer_runs_and_hides_it_once_the_offer_is_over()
    {
        _run.Enter();
        var start = Assert.IsType<LevelStartPopup>(_run.Popups.OpenPopup(LevelStartPopup.PopupName, true));
        _run.Frames(2);
        Assert.False(start._salePromo!.ActiveSelf);

        _run.Offer.StartOffer();
        _run.Frames(3);
        Assert.IsType<OfferPopup>(_run.Popups.CurrentPopup);
        // The offer opened on top of the level start popup; closing it must bring back the same
        // instance, not a new one.
        _run.Popups.ClosePopup(_run.Popups.CurrentPopup!);
        Assert.Same(start, _run.Popups.CurrentPopup);
        _run.Frames(1);
        var promo = start._salePromo.GetComponent<SalePromoBlock>()!;
        Assert.True(start._salePromo.ActiveSelf);
        Assert.Equal("6h ", promo._Timer!.text);
        _run.Now = _run.Now.AddMinutes(90);
        _run.Frames(1);
        Assert.Equal("4h 30m", promo._Timer.text);
        promo._moreButton!.onClick.Invoke();
        Assert.IsType<OfferPopup>(_run.Popups.CurrentPopup);
        _run.Popups.ClosePopup(_run.Popups.CurrentPopup!);

        // With the 90 minutes before, 6.5 hours have passed, half an hour beyond the end.
        _run.Now = _run.Now.AddHours(5);
        _run.Frames(1);
        Assert.False(start._salePromo.ActiveSelf);
    }

    [Fact]
    public void Buying_the_offer_grants_its_pack_once_ends_the_offer_for_every_listener_and_shows_what_it_gave()
    {
        _run.Enter();
        _run.Offer.StartOffer();
        _run.Frames(3);
        var popup = CurrentOffer();
        // The pack: gold on its own label, an icon for each other reward, the price and the discount.
        Assert.Equal("2000", popup._goldRewardText!.text);
        // Gold has its own label and no icon here, whereas the success popup lists it first among
        // its icons, as "x2000". Timed rewards show a duration in place of a count.
        Assert.Equal(["x3", "x3", "1h "], popup.Controller!.Icons.Select(i => i.rewardCountText!.text));
        Assert.Equal("$2.99", popup._newPriceText!.text);
        Assert.Equal("60%", popup._discountPercentsText!.text);

        var promo = Promo();
        var told = new List<TimeSpan>();
        _run.Offer.onTimeUpdate += told.Add;

        // A purchase ends the offer by moving its stored end to the moment of buying, so that
        // moment is noted before the click.
        var buyAt = _run.Now;
        popup._buyButton!.onClick.Invoke();
        // The second click comes while the first purchase is still under way. It must not buy
        // again: gold is 2000, not 4000, and the ledger has one entry.
        popup._buyButton.onClick.Invoke();
        Assert.True(popup._loadingOverlay!.ActiveSelf);
        RealTime.RunUntil(_run.World, () => _run.Popups.CurrentPopup is SuccessPurchasePopup);

        Assert.Equal(2000, _run.Gold);
        Assert.Equal(3, _run.Resource("multicolorGameBoost").Value);
        Assert.Single(_run.Loader.BillingManager!.Grants!.Ledger.Entries);
        Assert.Contains(OfferController.Over, told);
        Assert.Equal("00:00:00", popup._timerText!.text);
        // The same ending shows differently: the popup's countdown goes to zeros, the promo's
        // label is emptied.
        Assert.Equal("", promo._Timer!.text);
        Assert.True(_run.Offer.isOfferFinished);
        Assert.Equal(1, PlayerPrefs.GetInt(OfferController.OFFER_PREFS));
        Assert.Equal(StoredTime.Format(buyAt), PlayerPrefs.GetString(OfferController.OfferTimePrefs));
        var success = (SuccessPurchasePopup)_run.Popups.CurrentPopup!;
        Assert.Equal(["x2000", "x3", "x3", "1h "], success.VisibleIcons.Select(i => i._productCountText!.text));
        Assert.DoesNotContain(_run.Events, e => e.StartsWith("purchase_", StringComparison.Ordinal));
        // The one-time offer does not come back after a loss.
        Assert.False(_run.Offer.CheckOffer(9, 9));
    }

    [Fact]
    public void A_loss_that_starts_the_offer_in_the_level_opens_it_with_its_full_time_and_the_timer_stops_there()
    {
        _run.Enter();
        _run.Load("Match3");
        Assert.True(_run.Offer.CheckOffer(3, 3));
        // StartOffer opens the popup outside the lobby too, after the same two frames, but leaves
        // no timer running there. The full time on the popup is therefore set as it opens, not by
        // a tick.
        _run.Offer.StartOffer();
        _run.Frames(1);
        Assert.DoesNotContain(OfferController.PopupName, _run.Opened);
        _run.Frames(1);
        Assert.Contains(OfferController.PopupName, _run.Opened);
        Assert.Equal("6:00:00", CurrentOffer()._timerText!.text);
        Assert.False(_run.Offer.IsTimerRunning);
    }
}
