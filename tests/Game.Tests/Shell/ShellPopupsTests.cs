/*
 * Plays the shell's popups and widgets in a headless run of the game: a test usually calls Enter
 * on its ShellRun, opens a popup by the way a player would, invokes the buttons' click events and
 * reads the labels, resources and stored values. Time does not pass by itself; it moves with Run
 * and Frames, and the clock behind the energy refill is set through Now. The link opener is
 * replaced by a list, so pressed links are recorded. Some widgets at the end are built by hand,
 * with their fields filled in by the test.
 */
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Shell;

/// <summary>
/// The shell's small popups and widgets as shipped, headless in the lobby: buying boosters and energy for gold, the
/// settings, the privacy notice, too few stars, the welcome back, the resource label, the heart and the animal card.
/// </summary>
public sealed class ShellPopupsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the run and the list of links
    /// start fresh every time.
    /// </summary>
    readonly ShellRun _run = new();
    readonly List<string> _urls = new();

    /// <summary>
    /// The opener is static, so it is replaced before any test body can press a link.
    /// </summary>
    public ShellPopupsTests() => Application.urlOpener = _urls.Add;

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Single makes the test fail when no button, or more than one, has the name. The check on the
    /// hierarchy leaves out buttons of the same name inside hidden objects. The click event is
    /// invoked directly, without pointer input.
    /// </summary>
    void Press(string buttonName) =>
        _run.World.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == buttonName && b.SceneObject.ActiveInHierarchy).onClick.Invoke();

    /// <summary>
    /// The button belongs to the lobby, so Enter has to come first.
    /// </summary>
    BuyBoosterPopup OpenBoosterPopup()
    {
        Press("BuyBoosters");
        return Assert.IsType<BuyBoosterPopup>(_run.Popups.CurrentPopup);
    }

    // ---- boosters for gold ----

    [Fact]
    public void The_lobbys_booster_button_opens_the_purchase_popup_filled_with_its_settings()
    {
        _run.Enter();
        var popup = OpenBoosterPopup();
        Assert.Equal(("grayBombGameBoost", 300, 3), (popup.ResourceName, popup.ResourceCost, popup.ResourceAmount));
        Assert.Equal(("Gray bombs", "Three gray bombs for your levels.", "300", "x3"),
            (popup._headerLabel!.text, popup._contentLabel!.text, popup._costLabel!.text, popup._amountLabel!.text));
        Assert.NotNull(popup._boosterImage!.sprite);
    }

    [Fact]
    public void A_purchase_flies_its_coins_one_after_another_and_closes_the_popup_when_the_last_has_gone_and_a_double_tap_buys_once()
    {
        _run.Enter();
        _run.Set(ResourceManager.Gold, 1000);
        var popup = OpenBoosterPopup();
        popup._buyButton!.onClick.Invoke();
        // The second tap comes while the popup is still open. Had it counted, the gold would be
        // 400 and the bombs 6.
        popup._buyButton.onClick.Invoke();
        Assert.Equal(700, _run.Gold);
        Assert.Equal(3, _run.Resource("grayBombGameBoost").Value);
        // Coins start 0.1 s apart, fly for 0.5 s and stay for 0.2 s. The last one, coin 9, starts
        // at 0.9 s, so it has gone at 0.9 + 0.5 + 0.2 = 1.6 s.
        Assert.Equal(1.6f, popup.CloseDelay, 3);

        // Ten coins, the last to start (n = 9) made first; all wait at the popup's coin.
        var coins = popup.Coins.ToList();
        // The list runs backwards, so index and coin number add up to nine: coins[9] is coin 0,
        // coins[6] is coin 3 and coins[0] is coin 9.
        Assert.Equal(Enumerable.Range(0, 10).Reverse().Select(n => "FlyingCoin" + n), coins.Select(c => c.Name));
        var start = popup._coinObject!.Transform.Position;
        var finish = popup._animationFinishPosition!.Transform.Position;
        _run.Run(0.25f);
        // Coin 0 is halfway; coin 3 (starting at 0.3 s) has not moved.
        Assert.NotEqual(start, coins[9].Transform.Position);
        Assert.Equal(start, coins[6].Transform.Position);
        _run.Run(0.3f);
        // Coin 0 arrived at 0.5 s and stays there for 0.2 s.
        Assert.True(System.Numerics.Vector3.Distance(finish, coins[9].Transform.Position) < 0.01f);
        Assert.True(coins[9].ActiveSelf);
        // The total is now 0.75 s: coin 0 has been gone since 0.7 s, while coin 9 has not started
        // yet and is still shown.
        _run.Run(0.2f);
        Assert.False(coins[9].ActiveSelf);
        Assert.True(coins[0].ActiveSelf);
        // This brings the total to 1.55 s, just short of the close delay; the next run takes it to
        // 1.65 s, just past it.
        _run.Run(0.8f);
        Assert.True(popup.SceneObject.ActiveSelf);
        _run.Run(0.1f);
        // A closed popup may be destroyed or only hidden, and either will do. Life is asked first
        // so that a destroyed popup is not asked for its object.
        Assert.False(popup.IsAlive() && popup.SceneObject.ActiveSelf);
        // The price was taken in full at the click; neither the coins nor the close charge
        // anything more.
        Assert.Equal(700, _run.Gold);
    }

    [Fact]
    public void With_too_little_gold_the_shop_opens_over_the_popup_and_it_can_be_used_again()
    {
        _run.Enter();
        // One gold short of the price of 300.
        _run.Set(ResourceManager.Gold, 299);
        var popup = OpenBoosterPopup();
        popup._buyButton!.onClick.Invoke();
        Assert.IsType<ShopListPopup>(_run.Popups.CurrentPopup);
        // The click mark that stops a double tap must be clear again after a refused purchase, or
        // the popup could not be used once the player has the gold.
        Assert.False(popup.Clicked);
        Assert.Equal(299, _run.Gold);
        Assert.Empty(popup.Coins);
        _run.Popups.CurrentPopup!.Close();
        Assert.Same(popup, _run.Popups.CurrentPopup);
        // Exactly the price is enough: 300 - 300 leaves 0 gold.
        _run.Set(ResourceManager.Gold, 300);
        popup._buyButton.onClick.Invoke();
        Assert.Equal((0, 3), (_run.Gold, _run.Resource("grayBombGameBoost").Value));
    }

    // ---- energy for gold ----

    NotEnoughLifesPopup OpenLifes()
    {
        Press("BuyEnergy");
        var popup = Assert.IsType<NotEnoughLifesPopup>(_run.Popups.CurrentPopup);
        // The counter is read after a frame, when the popup has had the chance to write its text.
        _run.Frames(1);
        return popup;
    }

    TimeResource Energy => (TimeResource)_run.Resource(ResourceManager.Energy);

    [Fact]
    public void The_refill_counter_shows_minutes_and_seconds_without_leading_zeros_max_when_full_and_infinity_while_unlimited()
    {
        _run.Enter();
        var popup = OpenLifes();
        Assert.Equal("Max", popup._timeCounter!.text);
        _run.Set(ResourceManager.Energy, 2);
        // Times are counted from the moment the resource itself recorded its change, so the test
        // does not depend on the clock's starting value.
        var start = Energy.LastTimeChanged;
        // The period is 900 s. After 655 s there are 245 s left, which is 4 minutes and 5 seconds,
        // shown as "4:5"; after 899 s one second is left, shown as "0:1".
        foreach (var (after, text) in new[] { (0, "15:0"), (655, "4:5"), (899, "0:1") })
        {
            _run.Now = start.AddSeconds(after);
            _run.Frames(1);
            Assert.Equal(text, popup._timeCounter.text);
        }
        // The period ran out: the refill check brings a point and the count starts again.
        _run.Now = start.AddSeconds(900);
        _run.Frames(1);
        Assert.Equal(3, Energy.Value);
        Assert.Equal("15:0", popup._timeCounter.text);

        Energy.CreateAndApplyResourceData(600);
        _run.Loader.ResourceManager!.SaveModification(Energy);
        _run.Frames(1);
        Assert.Equal("Infinity", popup._timeCounter.text);
    }

    [Fact]
    public void The_refill_buys_five_points_for_400_gold_in_one_write_and_is_refused_without_charge_when_short_full_or_unlimited()
    {
        _run.Enter();
        _run.Set(ResourceManager.Gold, 1000);
        var popup = OpenLifes();

        // Full: nothing is bought, nothing paid.
        popup._getLifesButton!.onClick.Invoke();
        // Energy is full at 5, so the press must leave the gold alone as well.
        Assert.Equal((1000, 5), (_run.Gold, Energy.Value));

        _run.Set(ResourceManager.Energy, 1);
        // Only the writes after this point count, which leaves out those made by setting up the
        // resources.
        int writes = _run.Disk.Writes;
        popup._getLifesButton.onClick.Invoke();
        popup._getLifesButton.onClick.Invoke();   // a double tap: the energy is full after the first
        Assert.Equal((600, 5), (_run.Gold, Energy.Value));
        // Gold and energy go to the disk together. With two writes, a stop between them could
        // leave the price paid without the energy, or the energy without the price.
        Assert.Equal(1, _run.Disk.Writes - writes);
        // The disk is read as well as the live values, to show that the one write held both
        // changes.
        Assert.Equal((600, 5), ((int)_run.Disk.Values["gold"], (int)_run.Disk.Values["energy"]));

        // Unlimited, and short of gold: refused too.
        _run.Set(ResourceManager.Energy, 2);
        Energy.CreateAndApplyResourceData(600);
        _run.Loader.ResourceManager!.SaveModification(Energy);
        popup._getLifesButton.onClick.Invoke();
        Assert.Equal((600, 2), (_run.Gold, Energy.Value));
        // The clock jumps an hour without a frame being run, and the energy is still expected at
        // 2: neither the jump nor the refused press adds points that the refill would bring.
        _run.Now = _run.Now.AddHours(1);
        // Again one short, this time of the refill's price of 400.
        _run.Set(ResourceManager.Gold, 399);
        popup._getLifesButton.onClick.Invoke();
        Assert.Equal((399, 2), (_run.Gold, Energy.Value));
    }

    // ---- settings and privacy ----

    MetaSettingsPopup OpenSettings()
    {
        _run.Loader.OpenSettingsPopup();
        return Assert.IsType<MetaSettingsPopup>(_run.Popups.CurrentPopup);
    }

    [Fact]
    public void The_language_button_switches_between_english_and_russian_and_every_text_on_screen_is_drawn_again()
    {
        _run.Enter();
        var popup = OpenSettings();
        // The play button belongs to the lobby behind the popup, so its text shows that the change
        // of language reaches beyond the popup where it was made.
        var play = _run.World.FindObjectsOfType<LobbyUi>().Single()._playButton!.GetComponentInChildren<Text>()!;
        var title = popup.GetComponentsInChildren<Text>().First(t => t.SceneObject.Name == "Title");
        Assert.Equal(("English", "Settings", "Play"), (popup._localizationLabel!.text, title.text, play.text));
        Assert.Equal("Version 1.0   Player " + PlayerPrefs.GetString(Loader.USER_ID_PREFS), popup._versionLabel!.text);

        popup._languageButton!.onClick.Invoke();
        Assert.Equal(LocalizationManager.Russian, _run.Loader.LocalizationManager!.GetCurrentLanguage());
        // These are the same Text objects fetched before the switch: they are updated in place,
        // without reopening the popup or the lobby.
        Assert.Equal(("Русский", "Настройки", "Играть"), (popup._localizationLabel.text, title.text, play.text));
        Assert.StartsWith("Версия 1.0", popup._versionLabel.text);
        // The choice is stored as well as applied.
        Assert.Equal(LocalizationManager.Russian, PlayerPrefs.GetString(LocalizationManager.CURRENT_LANGUAGE_PREF));

        popup._languageButton.onClick.Invoke();
        Assert.Equal(("English", "Settings", "Play"), (popup._localizationLabel.text, title.text, play.text));
    }

    [Fact]
    public void The_music_and_sound_toggles_switch_the_audio_and_show_its_state()
    {
        _run.Enter();
        var popup = OpenSettings();
        var audio = _run.Loader.AudioManager!;
        // The on and off marks of each setting are opposites, and both settings start switched on.
        Assert.Equal((true, false, true, false), (popup._musicOn!.ActiveSelf, popup._musicOff!.ActiveSelf, popup._soundsOn!.ActiveSelf, popup._soundsOff!.ActiveSelf));
        popup._musicButton!.onClick.Invoke();
        Assert.Equal((false, false, true), (audio.GetMusicState(), popup._musicOn.ActiveSelf, popup._musicOff.ActiveSelf));
        // The default passed here is 1, so a 0 can only come from a stored value.
        Assert.Equal(0, PlayerPrefs.GetInt("music", 1));
        popup._soundButton!.onClick.Invoke();
        Assert.Equal((false, false, true), (audio.GetSoundState(), popup._soundsOn.ActiveSelf, popup._soundsOff.ActiveSelf));
        popup._musicButton.onClick.Invoke();
        Assert.Equal((true, true), (audio.GetMusicState(), popup._musicOn.ActiveSelf));
    }

    [Fact]
    public void The_links_open_their_addresses_and_anything_but_a_web_address_is_refused()
    {
        _run.Enter();
        var popup = OpenSettings();
        popup._privacyButton!.onClick.Invoke();
        popup._termsButton!.onClick.Invoke();
        Assert.Equal([ShellData.PrivacyPolicyUrl, ShellData.TermsOfServiceUrl], _urls);

        // Each entry misses being a web address in its own way: a file scheme, a script scheme,
        // free text and an empty string.
        foreach (var bad in new[] { "file:///etc/passwd", "javascript:alert(1)", "not a link; rm -rf ~", "" })
        {
            // The address is put straight into the popup's field, so the check has to sit in the
            // opening method and not where the field is normally filled.
            popup._privacyPolicyURL = bad;
            popup.OpenPrivacyPolicyURL();
        }
        // The two links opened earlier are still the only ones recorded.
        Assert.Equal(2, _urls.Count);
    }

    [Fact]
    public void The_privacy_notice_shows_on_a_first_start_its_links_open_and_closing_it_stores_the_answer()
    {
        // The answer is set to "not given" before the game is built, because the start decides
        // from it whether to show the notice.
        PlayerPrefs.SetInt(Loader.ACCEPT_PRIVACY_TERMS_PREFS, 0);
        var loader = GameBoot.Build(_run.Folder.File("cache"), new BootScene.Options { Store = LocalStoreSimulator.ForGame() });
        _run.Frames(2);
        var popup = Assert.IsType<AcceptPrivacyAndTermsPopup>(loader.PopupManager!.CurrentPopup);
        popup._privacyButton!.onClick.Invoke();
        popup._termsButton!.onClick.Invoke();
        Assert.Equal([ShellData.PrivacyPolicyUrl, ShellData.TermsOfServiceUrl], _urls);
        // The answer is cleared again after the links were pressed, so the 1 found on the disk can
        // only have been written by Close.
        PlayerPrefs.SetInt(Loader.ACCEPT_PRIVACY_TERMS_PREFS, 0);
        popup.Close();
        Assert.Equal(1, (int)_run.Disk.Values[Loader.ACCEPT_PRIVACY_TERMS_PREFS]);
        // Passes when there is no current popup and also when the one still referred to is
        // inactive.
        Assert.Null(loader.PopupManager.CurrentPopup is { } p && p.SceneObject.ActiveSelf ? p : null);
    }

    [Fact]
    public void Too_few_stars_leads_to_the_level_start_and_does_not_come_back_after_it()
    {
        _run.Enter();
        var stars = Assert.IsType<NotEnoughStarsPopup>(_run.Popups.OpenPopup(NotEnoughStarsPopup.PopupName, true));
        // A second popup is laid over the first and closed, to show that the stars popup does come
        // back from being covered. That makes its absence after Play meaningful.
        Assert.IsType<ToBeContinuePopup>(_run.Popups.OpenPopup(ToBeContinuePopup.PopupName, true));
        _run.Popups.CurrentPopup!.Close();
        Assert.Same(stars, _run.Popups.CurrentPopup);
        using var log = new LogCapture();
        stars._playButton!.onClick.Invoke();
        Assert.False(stars.IsAlive() && stars.SceneObject.ActiveSelf);
        // It has to leave the stack and not just be hidden: a popup left there would return when
        // the level start closes.
        Assert.Null(_run.Popups.GetPopupFromStack(NotEnoughStarsPopup.PopupName));
        Assert.Contains("show_LevelStartPopup", _run.Events);
        // The level start of the player's level; closed in the lobby, it only closes.
        var start = Assert.IsType<LevelStartPopup>(_run.Popups.CurrentPopup);
        Assert.Equal("Level 1", start._levelLabel!.text);
        Assert.Empty(log.Errors);
        _run.Frames(2);
        start.PressCloseButton();
        // Thirty frames leave time for a close that plays an animation.
        _run.Frames(30);
        Assert.Empty(_run.Popups.Stack);
        // Closing the level start from the lobby must not start a scene switch.
        Assert.Equal("Lobby", _run.Loader.SceneLoader!.CurrentSceneName);
    }

    // ---- welcome back and the widgets ----

    [Theory]
    [InlineData(2, 30, true, "2h 30m ", true)]
    [InlineData(2, 0, false, "2h ", false)]
    [InlineData(0, 45, true, "45m ", true)]
    [InlineData(0, 0, false, "", false)]
    public void A_welcome_back_row_shows_its_hours_and_minutes_and_the_infinity_mark_as_set(int hours, int minutes, bool unlim, string text, bool infinity)
    {
        _run.Enter();
        var opener = new SceneObject("Opener").AddComponent<OpenWelcomeBackPopup>();
        // The fixed first row guards against mixing up rows: it must read "1h " whatever the case
        // puts in the second.
        opener._listOfResources =
        [
            new() { Hours = 1, Minutes = 0, ShowUnlimSprite = false },
            new() { Hours = hours, Minutes = minutes, ShowUnlimSprite = unlim },
        ];
        opener.OpenPopup();
        var popup = Assert.IsType<WelcomeBackPopup>(_run.Popups.CurrentPopup);
        Assert.Equal(2, popup.Rows.Count);
        Assert.Equal("1h ", popup.Rows[0]._timeLabel!.text);
        // A part that is zero is dropped and each part shown keeps a space after it: 2 and 30 give
        // "2h 30m ", 0 and 45 give "45m ", 0 and 0 give an empty text. The infinity mark follows
        // its own flag and not the time.
        Assert.Equal((text, infinity), (popup.Rows[1]._timeLabel!.text, popup.Rows[1]._infinityObject!.ActiveSelf));
        Assert.All(popup.Rows, r => Assert.Same(popup._resesParent!.Transform, r.Transform.Parent));
    }

    [Fact]
    public void A_resource_label_follows_its_resource_and_a_name_of_no_numeric_resource_is_an_error()
    {
        _run.Enter();
        SceneObject Label(string resource, out Text text)
        {
            var o = new SceneObject("Label " + resource);
            // The object is switched off while it is put together, so the label does not start
            // before its resource name and text are set. Switching it on at the end starts it with
            // both in place.
            o.SetActive(false);
            text = o.AddComponent<Text>();
            var label = o.AddComponent<UpdatableResource>();
            label._esourceName = resource;
            label.currentResourceObject = text;
            o.SetActive(true);
            return o;
        }
        _run.Set(ResourceManager.Stars, 7);
        Label(ResourceManager.Stars, out var stars);
        Assert.Equal("7", stars.text);
        _run.Set(ResourceManager.Stars, 12);
        // The text changes with the resource itself; no frame is run in between.
        Assert.Equal("12", stars.text);
        using var log = new LogCapture();
        // This resource holds no plain number, so the label has nothing to show and reports an
        // error with the name in it.
        Label("cameraZoom", out var zoom);
        Assert.Contains(log.Errors, e => e.Contains("\"cameraZoom\""));
    }

    [Theory]
    [InlineData(0, 3, false, 0.4f, 1f)]
    [InlineData(2, 3, false, 0.4f, 1f)]
    [InlineData(3, 3, false, 0.4f, 0.4f)]
    [InlineData(4, 3, false, 0.4f, 0f)]
    [InlineData(4, 3, true, 0.4f, 1f)]
    public void A_heart_is_opaque_for_each_life_as_opaque_as_the_refill_for_the_next_and_clear_after(int number, int lives, bool full, float progress, float alpha) =>
        Assert.Equal(alpha, Heart.Opacity(number, lives, full, progress));

    /// <summary>
    /// Hearts are numbered from 0. With 3 lives, hearts 0 to 2 are opaque, heart 3 takes the
    /// refill's progress and heart 4 is clear; when the lives are full, the number no longer
    /// matters.
    /// </summary>
    [Fact]
    public void Hearts_on_the_kit_profile_follow_its_lives_and_without_a_profile_say_so_once()
    {
        // ToList makes the five hearts once. Left as a lazy query, each later pass over it would
        // create five more.
        var hearts = Enumerable.Range(0, 5).Select(i =>
        {
            var o = new SceneObject("Heart" + i);
            o.AddComponent<Image>().color = new Color(1f, 0.2f, 0.2f, 0.3f);
            var heart = o.AddComponent<Heart>();
            heart.number = i;
            return o.GetComponent<Image>()!;
        }).ToList();
        // With no profile the hearts are fully opaque, although their pictures were made with an
        // alpha of 0.3.
        Assert.All(hearts, h => Assert.Equal(1f, h.color.a));
        using (var log = new LogCapture())
        {
            _run.Frames(3);
            // Five errors over three frames: one for each heart, not one for each frame.
            Assert.Equal(5, log.Errors.Count(e => e.Contains("no kit profile")));
        }
        CurrentUser.main = new CurrentUser { inventory = { [ItemID.life] = 2, [ItemID.lifeslot] = 5 } };
        _run.Frames(1);
        // The network time is unknown here, so the next life's refill counts as complete.
        Assert.Equal([1f, 1f, 1f, 0f, 0f], hearts.Select(h => h.color.a));
        // Only the alpha is driven by the lives; the colour given to the picture stays.
        Assert.All(hearts, h => Assert.Equal(0.2f, h.color.g, 3));
    }

    [Theory]
    [InlineData(AnimalState.None, true, false, false, false)]
    [InlineData(AnimalState.Disable, false, true, true, false)]
    [InlineData(AnimalState.Active, false, true, false, true)]
    public void An_animal_card_shows_the_looks_of_its_state(AnimalState state, bool none, bool full, bool disabled, bool active)
    {
        var card = new SceneObject("Card").AddComponent<AnimalTemplate>();
        card._noneAnimal = card.SceneObject.CreateChild("None");
        card._fullAnimal = card.SceneObject.CreateChild("Full");
        // Both marks are children of the full card, so they can be seen only while that card is
        // shown.
        card._disableImage = card._fullAnimal.CreateChild("Disable");
        card._activeImage = card._fullAnimal.CreateChild("Active");
        card.SetAnimalState(state);
        Assert.Equal((none, full, disabled, active), (card._noneAnimal.ActiveSelf, card._fullAnimal.ActiveSelf, card._disableImage.ActiveSelf, card._activeImage.ActiveSelf));
        // The cast gives a value outside the three states tested above. The card keeps showing the
        // side, empty or full, that the last state chose.
        card.SetAnimalState((AnimalState)7);
        Assert.Equal((none, full), (card._noneAnimal.ActiveSelf, card._fullAnimal.ActiveSelf));
    }
}
