using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>
/// The shop in the window: opened from the lobby with the mouse, a pack bought by a click on its tile's button in the
/// local store (which approves by default), the success popup drawn and the gold shown up by the pack.
/// </summary>
public sealed class ShopWindowTests : IDisposable
{
    readonly string _shots = Path.Combine(Path.GetTempPath(), "qelvar-shots-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_shots, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    string Shot(string line) => Path.Combine(_shots, line.Replace(' ', '-') + ".png");

    static (int x, int y, int w, int h) InPixels(RectF r) => WindowRun.InPixels(r);

    static bool Near(Raylib_cs.Color c, Color32 expected, int tolerance = 16) => WindowRun.Near(c, expected, tolerance);

    static (int x, int y) Centre(RectF r) => ((int)(r.x + r.width / 2) / 2, (int)(r.y + r.height / 2) / 2);

    [Fact]
    public void A_click_on_a_packs_button_in_the_shop_buys_it_shows_the_success_popup_and_adds_its_gold()
    {
        using var game = WindowRun.Start("--shots", _shots);
        game.PressStart();
        game.WaitFor("gold=0");
        var window = WindowRun.Window();

        var (shopX, shopY) = Centre(StandInLobby.ShopButtonRect);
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
