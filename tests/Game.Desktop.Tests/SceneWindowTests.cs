using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>
/// The shell in the window: the boot's bar and start button, the start into the lobby, a pack bought in the shop
/// (a click on its tile's button, the local store approving by default), the switch to the level behind the
/// loading screen, and a popup of the shared look drawn and closed with the mouse. The game reports what it shows ("scene Lobby", ...) and
/// saves a screenshot of each of those frames; the tests wait for the reports.
/// </summary>
public sealed class SceneWindowTests : IDisposable
{
    readonly string _shots = Path.Combine(Path.GetTempPath(), "qelvar-shots-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_shots, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    string Shot(string line) => Path.Combine(_shots, line.Replace(' ', '-') + ".png");

    static (int x, int y, int w, int h) InPixels(RectF r) => WindowRun.InPixels(r);

    static bool Near(Raylib_cs.Color c, Color32 expected, int tolerance = 16) => WindowRun.Near(c, expected, tolerance);

    int BarPixels(string png)
    {
        var (x, y, w, h) = InPixels(LoadingScreen.BarRect);
        return WindowRun.CountPixels(png, x, y, w, h, c => Near(c, LoadingScreen.BarColor));
    }

    [Fact]
    public void The_boot_shows_its_loading_bar_then_its_start_button_which_opens_the_lobby()
    {
        // The privacy notice was answered at an earlier start, so nothing covers the boot screen.
        using var game = WindowRun.Start(folder =>
        {
            var prefs = new FilePreferenceStore(Path.Combine(folder, "prefs.json"));
            prefs.SetInt(Loader.ACCEPT_PRIVACY_TERMS_PREFS, 1);
            prefs.Save();
        }, "--shots", _shots);
        game.WaitForLine("boot bar");
        game.WaitForLine("boot start");
        var (bx, by, bw, bh) = InPixels(BootScene.BarRect);
        var (sx, sy, sw, sh) = InPixels(BootScene.StartRect);
        int Bar(string png) => WindowRun.CountPixels(png, bx, by, bw, bh, c => Near(c, BootScene.BarColor));
        int Start(string png) => WindowRun.CountPixels(png, sx, sy, sw, sh, c => Near(c, BootScene.StartColor));

        // Nothing to download: the bar is full, and the start button comes a frame later, the bar gone.
        var bar = Shot("boot bar");
        Assert.True(Bar(bar) > bw * bh * 8 / 10, $"only {Bar(bar)} of {bw * bh} pixels of the bar are drawn full");
        Assert.Equal(0, Start(bar));
        var start = Shot("boot start");
        Assert.True(Start(start) > sw * sh / 2, $"the start button is not drawn: {Start(start)} pixels of its colour");
        Assert.Equal(0, Bar(start));

        game.PressStart();
        game.WaitForLine("scene Lobby");
        game.Quit();
    }

    [Fact]
    public void The_play_button_of_the_lobby_opens_the_start_popup_whose_play_switches_to_the_level_behind_the_loading_screen()
    {
        using var game = WindowRun.Start("--shots", _shots);
        game.PressStart();
        game.WaitForLine("scene Lobby");
        var (px, py, pw, ph) = InPixels(LobbyHud.PlayButtonRect);
        Assert.True(WindowRun.CountPixels(Shot("scene Lobby"), px, py, pw, ph, c => Near(c, LobbyHud.PlayColor)) > pw * ph / 2,
            "the lobby's play button is not drawn");

        var window = WindowRun.Window();
        WindowRun.Click(game, window, px + pw / 2, py + ph - 10);
        game.WaitForLine("popup " + LevelStartPopup.PopupName);
        var (sx, sy, sw, sh) = InPixels(LevelPopupTemplates.OnScreen(LevelPopupTemplates.StartSize, LevelPopupTemplates.StartPlayRect));
        WindowRun.Click(game, window, sx + sw / 2, sy + sh / 2);
        game.WaitForLine("loading Match3");
        game.WaitForLine("scene Match3");

        // The loading screen: its bar (climbing from a tenth) and no board yet.
        var loading = Shot("loading Match3");
        int bar = BarPixels(loading);
        Assert.True(bar > 50, $"only {bar} pixels of the bar's colour on the loading screen");
        Assert.Equal(0, Frame(loading));
        // The level: the board's frame, and the loading screen gone.
        var level = Shot("scene Match3");
        Assert.True(Frame(level) > 500, "the board is not drawn once the level has loaded");
        Assert.Equal(0, BarPixels(level));
        game.Quit();
    }

    static int Frame(string png) => WindowRun.CountPixels(png, 0, 0, 540, 960, c => Near(c, BoardArt.FrameColor, 12));

    [Fact]
    public void A_popup_opened_over_the_lobby_is_drawn_and_a_click_on_its_close_button_closes_it()
    {
        using var game = WindowRun.Start("--popup", PopupTemplates.SamplePopup, "--shots", _shots);
        game.PressStart();
        game.WaitForLine("popup " + PopupTemplates.SamplePopup);
        var (x, y, w, h) = InPixels(PopupLook.PanelRect(PopupTemplates.SampleSize));
        int Panel(string png) => WindowRun.CountPixels(png, x + 20, y + 60, w - 40, h - 120, c => Near(c, PopupLook.PanelColor, 8));
        var open = Shot("popup " + PopupTemplates.SamplePopup);
        Assert.True(Panel(open) > w * h / 3, $"the panel is not drawn: {Panel(open)} pixels of its colour");
        // The lobby lies dimmed under it: its play button is darker than it is drawn.
        var (px, py, pw, ph) = InPixels(LobbyHud.PlayButtonRect);
        Assert.Equal(0, WindowRun.CountPixels(open, px, py, pw, ph, c => Near(c, LobbyHud.PlayColor)));

        var (cx, cy, cw, ch) = InPixels(PopupLook.CloseButtonRect(PopupTemplates.SampleSize));
        Assert.True(WindowRun.CountPixels(open, cx, cy, cw, ch, c => Near(c, PopupLook.CloseColor)) > cw * ch / 3, "the close button is not drawn");
        WindowRun.Click(game, WindowRun.Window(), cx + cw / 2, cy + ch / 2);
        game.WaitForLine("closed " + PopupTemplates.SamplePopup);

        var closed = Shot("closed " + PopupTemplates.SamplePopup);
        Assert.Equal(0, Panel(closed));
        Assert.True(WindowRun.CountPixels(closed, px, py, pw, ph, c => Near(c, LobbyHud.PlayColor)) > pw * ph / 2,
            "the lobby is not shown undimmed after the popup closed");
        game.Quit();
    }

    static (int x, int y) Centre(RectF r) => ((int)(r.x + r.width / 2) / 2, (int)(r.y + r.height / 2) / 2);

    [Fact]
    public void A_click_on_a_packs_button_in_the_shop_buys_it_shows_the_success_popup_and_adds_its_gold()
    {
        using var game = WindowRun.Start("--shots", _shots);
        game.PressStart();
        game.WaitFor("gold=0");
        var window = WindowRun.Window();

        var (shopX, shopY) = Centre(LobbyHud.ShopButtonRect);
        WindowRun.Click(game, window, shopX, shopY);
        game.WaitForLine("popup " + ShopListPopup.PopupName);
        var shop = Shot("popup " + ShopListPopup.PopupName);
        // Three small tiles, each with its green buy button.
        for (int i = 0; i < 3; i++)
        {
            var (x, y, w, h) = InPixels(ShopTemplates.SmallBuyButtonOnScreen(i, 3));
            int green = WindowRun.CountPixels(shop, x, y, w, h, c => Near(c, ShopTemplates.BuyColor));
            Assert.True(green > w * h / 3, $"the buy button of small tile {i} is not drawn: {green} pixels of its colour");
        }

        // The first small tile is the small pack of gold.
        var (buyX, buyY) = Centre(ShopTemplates.SmallBuyButtonOnScreen(0, 3));
        WindowRun.Click(game, window, buyX, buyY);
        game.WaitForLine("popup " + SuccessPurchasePopup.PopupName);
        game.WaitFor("popup=" + SuccessPurchasePopup.PopupName, "gold=300");
        var (px, py, pw, ph) = InPixels(PopupLook.PanelRect(ShopTemplates.SuccessSize));
        var success = Shot("popup " + SuccessPurchasePopup.PopupName);
        int panel = WindowRun.CountPixels(success, px + 20, py + 80, pw - 40, ph - 160, c => Near(c, PopupLook.PanelColor, 8));
        Assert.True(panel > pw * ph / 4, $"the success popup's panel is not drawn: {panel} pixels of its colour");
        // The coin of the reward on it.
        Assert.True(WindowRun.CountPixels(success, px, py, pw, ph, c => Near(c, ShopArt.CoinColor, 24)) > 200, "the reward's coin is not drawn");

        // The store's ledger keeps the transaction, confirmed.
        game.Quit();
        var ledger = File.ReadAllText(Path.Combine(game.DataFolder, LocalStoreSimulator.LedgerFileName));
        Assert.Contains("\"product\": \"gold_small\"", ledger);
        Assert.Contains("\"state\": \"Confirmed\"", ledger);
    }
}
