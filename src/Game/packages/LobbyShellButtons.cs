namespace Qelvar.GameCore;

/// <summary>
/// What the lobbies carry of the shell until the lobby's own interface comes: the daily bonus's controller, a button
/// that buys energy for gold and one that buys gray bombs for gold, under the top bar.
/// </summary>
public static class LobbyShellButtons
{
    public static readonly RectF EnergyButtonRect = new(10, 130, 330, 110);
    public static readonly RectF BoosterButtonRect = new(740, 130, 330, 110);
    public static readonly Color32 ButtonColor = new(240, 150, 40, 255);

    public static void AddTo(ContentPackage package, RectTransform canvas)
    {
        canvas.SceneObject.CreateChild("DailyBonus").AddComponent<DailyBonusController>();

        var energy = PopupLook.AddButton(package, canvas, "BuyEnergy", "", EnergyButtonRect, ButtonColor, 48);
        PopupLook.Localize(energy.GetComponentInChildren<Text>()!, "lobby_energy_buy");
        energy.SceneObject.AddComponent<LobbyPopupButton>().popupName = NotEnoughLifesPopup.PopupName;

        var boosters = PopupLook.AddButton(package, canvas, "BuyBoosters", "", BoosterButtonRect, ButtonColor, 48);
        PopupLook.Localize(boosters.GetComponentInChildren<Text>()!, "lobby_boosters");
        var offer = ShellData.GrayBombs;
        var open = boosters.SceneObject.AddComponent<OpenBuyBoosterPopup>();
        open._resourceName = offer.Resource;
        open._resourceHeaderKey = offer.HeaderKey;
        open._resourceContentKey = offer.ContentKey;
        open._resourceCost = offer.Cost;
        open._resourceAmount = offer.Amount;
        var picture = ShopArt.Draw(offer.Picture, 128);
        open._boosterSprite = Sprite.Create(picture, 100f, offer.Picture);
    }
}

/// <summary>A lobby button that opens a popup by name with the dimming overlay.</summary>
public sealed class LobbyPopupButton : Component
{
    public string popupName = "";

    protected internal override void Start() =>
        GetComponent<Button>()?.onClick.AddListener(() => Loader.Instance?.PopupManager?.OpenPopup(popupName, true));
}
