/*
 * Plays the shell's popups as a user would: each test prepares saved preferences, starts the game,
 * clicks at points computed from the layout's own rectangles, and checks the reported state, the
 * pixels and sometimes the saved file. Two kinds of waiting are used: WaitForLine for a one-time
 * report such as a popup opening, whose screenshot then lies in the shots folder, and WaitFor for
 * current values such as gold or language. A click must follow the report that its target is
 * showing, or it would land on whatever is there before.
 */
using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>
/// The shell's popups in the window: the settings opened from the boot screen and its language switched with the
/// mouse, and the daily bonus greeting a new date in the lobby with the streak's tile lit. Each game starts from a
/// preference file written before it (the lobby tutorial done, the privacy notice answered).
/// </summary>
public sealed class ShellPopupWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder and no screenshot of
    /// another test can be read by mistake.
    /// </summary>
    readonly string _shots = Path.Combine(Path.GetTempPath(), "qelvar-shots-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after each test, passed or failed. A folder that can't be deleted is left behind, so
    /// that cleaning up does not fail the test.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_shots, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Turns a reported line into the name of its screenshot: "popup X" becomes popup-X.png.
    /// </summary>
    string Shot(string line) => Path.Combine(_shots, line.Replace(' ', '-') + ".png");

    /// <summary>
    /// Middle of a rectangle in window pixels, at half the 1080 x 1920 reference: x 100 and width
    /// 80 give 140, then 70.
    /// </summary>
    static (int x, int y) Centre(RectF r) => ((int)(r.x + r.width / 2) / 2, (int)(r.y + r.height / 2) / 2);

    /// <summary>
    /// Returns the callback that WindowRun.Start gives the data folder. The common values are set
    /// first and fill runs after them, so a test can override any of them; nothing reaches the file
    /// until Save.
    /// </summary>
    static Action<string> Prefs(Action<FilePreferenceStore> fill) => folder =>
    {
        var prefs = new FilePreferenceStore(Path.Combine(folder, "prefs.json"));
        prefs.SetInt(Loader.TutorialKey, 1);
        prefs.SetInt(Loader.ACCEPT_PRIVACY_TERMS_PREFS, 1);
        prefs.SetString(LocalizationManager.CURRENT_LANGUAGE_PREF, LocalizationManager.English);
        fill(prefs);
        prefs.Save();
    };

    [Fact]
    public void The_settings_popup_opened_from_the_boot_switches_the_language_with_a_click_and_its_labels_are_drawn_again_in_russian()
    {
        using var game = WindowRun.Start(Prefs(_ => { }), "--shots", _shots);
        // The language is pinned to English here, so that the later ru_RU can only be the result
        // of the click.
        game.WaitFor("boot=ready", "language=en_US");
        var window = WindowRun.Window();
        var (sx, sy) = Centre(BootScene.SettingsRect);
        WindowRun.Click(game, window, sx, sy);
        game.WaitForLine("popup " + MetaSettingsPopup.PopupName);
        var english = WindowRun.ReadAll(Shot("popup " + MetaSettingsPopup.PopupName));

        var button = ShellPopupTemplates.OnScreen(ShellPopupTemplates.SettingsSize, ShellPopupTemplates.LanguageButtonRect);
        var (lx, ly) = Centre(button);
        WindowRun.Click(game, window, lx, ly);
        // The popup must still be open when the language has changed, as the next screenshot is
        // compared with the English one at the same places.
        game.WaitFor("popup=" + MetaSettingsPopup.PopupName, "language=ru_RU");
        var russian = WindowRun.ReadAll(game.Screenshot());

        // The language's name on its button and the title above it are drawn again: their glyphs moved.
        var (bx, by, bw, bh) = WindowRun.InPixels(button);
        int changed = WindowRun.Differs(english, russian, bx + bw / 2, by + bh / 2, bh / 2 - 2);
        Assert.True(changed > 40, $"the language button's label changed in only {changed} pixels");
        var panel = WindowRun.InPixels(PopupLook.PanelRect(ShellPopupTemplates.SettingsSize));
        int title = WindowRun.Differs(english, russian, panel.x + panel.w / 2, panel.y + 55, 30);
        Assert.True(title > 40, $"the title changed in only {title} pixels");
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
        // The choice is kept for the next start.
        Assert.Contains("ru_RU", File.ReadAllText(Path.Combine(game.DataFolder, "prefs.json")));
    }

    [Fact]
    public void On_a_new_date_the_lobby_greets_the_player_with_the_daily_bonus_its_streaks_tile_lit_and_the_gold_given()
    {
        using var game = WindowRun.Start(Prefs(p =>
        {
            // A bonus taken one day ago with a stored streak of 2 makes today's streak 3. That is
            // an index from zero: the gold expected is DailyGold[3], and the tiles 0 to 3, four of
            // them, are lit.
            p.SetInt(DailyBonusPopup.FirstBonusPref, 1);
            p.SetString("dailyBonusTime", StoredTime.Format(DateTime.UtcNow.AddDays(-1)));
            p.SetInt("dailyBonusStreak", 2);
        }), "--shots", _shots);
        game.PressStart();
        game.WaitForLine("popup " + DailyBonusPopup.PopupName);
        // No gold is set in the preferences, so the total equals the day's gift alone.
        game.WaitFor("popup=" + DailyBonusPopup.PopupName, "gold=" + ShellData.DailyGold[3]);
        var shot = Shot("popup " + DailyBonusPopup.PopupName);

        // A patch of each tile's background beside its labels: the first four lit, the others not.
        for (int day = 0; day < ShellData.DailyGold.Count; day++)
        {
            var tile = ShellPopupTemplates.DayTileOnScreen(day);
            // The patch is given in reference units from the tile's corner and must stay clear of
            // the labels, whose pixels would count as neither look. Half of it has to match.
            var (x, y, w, h) = WindowRun.InPixels(new RectF(tile.x + 4, tile.y + 172, 12, 14));
            var look = day <= 3 ? ShellPopupTemplates.DayOnColor : ShellPopupTemplates.DayOffColor;
            int matching = WindowRun.CountPixels(shot, x, y, w, h, c => WindowRun.Near(c, look, 20));
            Assert.True(matching >= w * h / 2, $"day {day + 1} is not drawn {(day <= 3 ? "lit" : "unlit")}: {matching} of {w * h} pixels");
        }
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }

    [Fact]
    public void From_the_offers_level_the_lobby_opens_the_offer_its_countdown_runs_and_a_click_buys_its_pack()
    {
        // Puts the player exactly at the level from which the offer is shown; the lobby then opens
        // it without a click.
        using var game = WindowRun.Start(Prefs(p => p.SetInt(ResourceManager.Match3Level, ShellData.OfferShowLevel)), "--shots", _shots);
        game.PressStart();
        game.WaitForLine("popup " + OfferController.PopupName);
        var window = WindowRun.Window();

        // The countdown is drawn, and it runs: its label is drawn again as the seconds go.
        var timer = WindowRun.InPixels(ShellPopupTemplates.OnScreen(ShellPopupTemplates.OfferSize, new RectF(0, 90, 780, 110)));
        var first = WindowRun.ReadAll(Shot("popup " + OfferController.PopupName));
        int digits = WindowRun.CountPixels(Shot("popup " + OfferController.PopupName), timer.x, timer.y, timer.w, timer.h, c => WindowRun.Near(c, PopupLook.TitleColor, 40));
        Assert.True(digits > 100, $"the countdown is not drawn: {digits} pixels of its colour");
        var deadline = DateTime.UtcNow + WindowRun.Patience;
        // Takes a new screenshot on each pass until at least 10 pixels of the timer differ from
        // the first one. The deadline is checked only after a pass without change, so a countdown
        // that stands still fails instead of looping forever.
        while (WindowRun.Differs(first, WindowRun.ReadAll(game.Screenshot()), timer) < 10)
            Assert.True(DateTime.UtcNow < deadline, "the countdown never changed");

        var (bx, by) = Centre(ShellPopupTemplates.OnScreen(ShellPopupTemplates.OfferSize, ShellPopupTemplates.OfferBuyRect));
        WindowRun.Click(game, window, bx, by);
        game.WaitFor("popup=" + SuccessPurchasePopup.PopupName, "gold=2000");
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
        // Read after the game has quit: the purchase has to be in the saved file, not just in the
        // running game.
        Assert.Equal(1, new FilePreferenceStore(Path.Combine(game.DataFolder, "prefs.json")).GetInt(OfferController.OFFER_PREFS));
    }

    [Fact]
    public void The_lobbys_buttons_buy_gray_bombs_and_energy_for_gold_with_clicks()
    {
        using var game = WindowRun.Start(Prefs(p =>
        {
            // Enough for both purchases: 1400 - 300 for the boosters leaves 1100, and 400 for the
            // energy leaves 700.
            p.SetInt(ResourceManager.Gold, 1400);
            p.SetInt(ResourceManager.Energy, 2);
            // The refill period starts now. A point takes 900 seconds to come back, so the rise
            // from 2 to 5 is bought and not given by the clock.
            p.SetString(ResourceManager.Energy + "_time", StoredTime.Format(DateTime.UtcNow));
        }), "--shots", _shots);
        game.PressStart();
        game.WaitFor("gold=1400", "energy=2");
        var window = WindowRun.Window();

        var (x, y) = Centre(LobbyShellButtons.BoosterButtonRect);
        WindowRun.Click(game, window, x, y);
        game.WaitForLine("popup " + BuyBoosterPopup.PopupName);
        (x, y) = Centre(ShellPopupTemplates.OnScreen(ShellPopupTemplates.BuyBoosterSize, ShellPopupTemplates.BuyBoosterBuyRect));
        WindowRun.Click(game, window, x, y);
        game.WaitFor("gold=1100");
        // The popup closes by itself once its coins have flown.
        game.WaitForLine("closed " + BuyBoosterPopup.PopupName);

        (x, y) = Centre(LobbyShellButtons.EnergyButtonRect);
        WindowRun.Click(game, window, x, y);
        game.WaitForLine("popup " + NotEnoughLifesPopup.PopupName);
        (x, y) = Centre(ShellPopupTemplates.OnScreen(ShellPopupTemplates.LifesSize, ShellPopupTemplates.LifesBuyRect));
        WindowRun.Click(game, window, x, y);
        game.WaitFor("gold=700", "energy=5");
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }

    [Fact]
    public void A_first_start_shows_the_privacy_notice_over_the_boot_a_click_accepts_it_and_the_next_start_does_not_show_it()
    {
        // Both starts must share one home folder, which is why the test makes it itself and uses
        // StartIn. No preferences are written beforehand, so the first run has no answer to the
        // notice.
        var home = Path.Combine(Path.GetTempPath(), "qelvar-home-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = WindowRun.StartIn(home, "--shots", _shots))
            {
                // The boot is ready and the notice lies over it at the same time.
                game.WaitFor("boot=ready", "popup=" + Loader.PrivacyPopup);
                game.WaitForLine("popup " + Loader.PrivacyPopup);
                var (x, y) = Centre(ShellPopupTemplates.OnScreen(ShellPopupTemplates.PrivacySize, ShellPopupTemplates.PrivacyAcceptRect));
                WindowRun.Click(game, WindowRun.Window(), x, y);
                game.WaitFor("popup=none");
                game.Quit();
            }
            // The first game has ended with its using block, so the second reads what it saved.
            using (var again = WindowRun.StartIn(home))
            {
                again.PressStart();
                // Looks through everything reported since the start, not just the current state,
                // so a notice that was shown and gone again would also be caught.
                Assert.False(again.EverReported("popup=" + Loader.PrivacyPopup), "the privacy notice showed again");
                again.Quit();
            }
        }
        finally
        {
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }
}
