/*
 * Builds popups in code as trees of scene objects, ready to go into a package. Shop, Success and
 * Reward each get a frame from PopupLook.Create, fill its body, store references to the parts in
 * the popup component's fields and return the root object. The item templates are built once and
 * left inactive inside the container that lays out their row or column. The package passed in must
 * already hold the shop pictures and the panel picture, because sprites are loaded from it while
 * the tree is built. The size and rectangle fields tie the pieces together, so a change to one
 * usually means checking the sums of the others.
 */
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The shop's popups in the "popups" package, on the shared look: "ShopPopup" (the big tiles in a column, the small
/// ones in a row below, each with its buy button, and the loading overlay over the panel), "SuccessPurchasePopup"
/// and "RewardPopup" (a row of reward icons and an OK button). Sizes are canvas units of the 1080 x 1920 layout.
/// </summary>
public static class ShopTemplates
{
    /// <summary>
    /// The body starts 60 units in from the panel's side, so a width of 1000 leaves 1000 - 2 * 60 =
    /// 880, the width of both tile containers.
    /// </summary>
    public static readonly Vector2 ShopSize = new(1000, 1700);
    public static readonly Vector2 SuccessSize = new(880, 820);
    /// <summary>
    /// Two big tiles and one gap take 2 * 380 + 20 = 780 of the 800 units in BigTilesRect, so a
    /// third would not fit.
    /// </summary>
    public static readonly Vector2 BigTileSize = new(880, 380);
    /// <summary>
    /// Three small tiles and two gaps take 3 * 280 + 2 * 20 = 880, exactly the width of
    /// SmallTilesRect.
    /// </summary>
    public static readonly Vector2 SmallTileSize = new(280, 480);
    /// <summary>
    /// Three icons with gaps of 10 take 3 * 130 + 2 * 10 = 410 of the 420 units in a big tile's
    /// rewards row.
    /// </summary>
    public static readonly Vector2 RewardIconSize = new(130, 200);
    public static readonly Vector2 SuccessIconSize = new(180, 260);
    public const float Spacing = 20;
    /// <summary>The two containers inside the shop's body.</summary>
    public static readonly RectF BigTilesRect = new(0, 0, 880, 800);
    public static readonly RectF SmallTilesRect = new(0, 830, 880, 480);
    /// <summary>
    /// Buy button rectangles are measured from the top left of their own tile, not of the
    /// container.
    /// </summary>
    public static readonly RectF SmallBuyRect = new(30, 350, 220, 110);
    public static readonly RectF BigBuyRect = new(680, 250, 180, 110);

    public static readonly Color32 TileColor = new(255, 228, 186, 255);
    public static readonly Color32 BuyColor = PopupLook.ButtonColor;
    /// <summary>
    /// Alpha 150 of 255 is about 59% opaque, so the shop stays visible beneath.
    /// </summary>
    public static readonly Color32 LoadingOverlayColor = new(30, 20, 50, 150);

    /// <summary>
    /// Where the buy button of small tile <paramref name="index"/> (counted among the small tiles shown) is, in canvas
    /// units from the top left of the screen, when the shop shows <paramref name="count"/> small tiles.
    /// </summary>
    public static RectF SmallBuyButtonOnScreen(int index, int count)
    {
        // Works out by arithmetic where the layout puts the button, without building the popup.
        // The 60 and 200 added below are the body's offset within the panel, so they must stay in
        // step with PopupLook. The index runs from 0 to count - 1 and is not checked.
        var panel = PopupLook.PanelRect(ShopSize);
        float rowWidth = count * SmallTileSize.X + (count - 1) * Spacing;
        // The row is centred in its container. With two tiles it is 580 wide, so it starts (880 -
        // 580) / 2 = 150 in, and tile 1 starts at 150 + 300 = 450.
        float left = panel.x + 60 + SmallTilesRect.x + (SmallTilesRect.width - rowWidth) / 2 + index * (SmallTileSize.X + Spacing);
        float top = panel.y + 200 + SmallTilesRect.y + (SmallTilesRect.height - SmallTileSize.Y) / 2;
        return new RectF(left + SmallBuyRect.x, top + SmallBuyRect.y, SmallBuyRect.width, SmallBuyRect.height);
    }

    public static Sprite? Picture(ContentPackage package, string name)
    {
        var tex = package.LoadAsset<Texture2D>(ShopArt.PathOf(name));
        if (tex is null)
        {
            // A missing picture is logged and gives null, so the popup is still built, only
            // without that sprite.
            Log.Error($"The package \"{package.name}\" has no picture {ShopArt.PathOf(name)}.");
            return null;
        }
        return Sprite.Create(tex, 100f, name);
    }

    // ---- the shop ----

    public static SceneObject Shop(ContentPackage package)
    {
        var (shop, parts) = PopupLook.Create<ShopListPopup>(package, ShopListPopup.PopupName, "shop_title", ShopSize);
        var packs = parts.Root.CreateChild("Packs").AddComponent<ShopPacksData>();
        // Takes only the packs the shop lists; the timed offer's pack is left out.
        packs.itemData = ShopCatalogue.Packs(name => Picture(package, name));
        shop._packsData = packs;

        var bigTiles = Container(parts.Body, "BigTiles", BigTilesRect);
        bigTiles.SceneObject.AddComponent<VerticalLayoutGroup>().spacing = Spacing;
        var smallTiles = Container(parts.Body, "SmallTiles", SmallTilesRect);
        smallTiles.SceneObject.AddComponent<HorizontalLayoutGroup>().spacing = Spacing;
        shop._bigItemTemplate = BigTile(package, bigTiles);
        shop._smallItemTemplate = SmallTile(package, smallTiles);

        // Created after the body, so it is drawn over the tiles. It is a child of the panel, not
        // of the body, to cover the whole panel.
        var overlay = parts.Panel.SceneObject.CreateChild("LoadingOverlay");
        RectTransform.Of(overlay).Stretch();
        overlay.AddComponent<Image>().color = LoadingOverlayColor;
        // The text box is 120 high and starts at 1700 / 2 - 60 = 790, which centres it in the
        // panel.
        var dots = PopupLook.AddText(RectTransform.Of(overlay), "Text", "", new RectF(0, ShopSize.Y / 2 - 60, ShopSize.X, 120), 90, PopupLook.CaptionColor, bold: true);
        PopupLook.Localize(dots, "loading..");
        overlay.SetActive(false);
        shop._loadingOverlay = overlay;
        // The close button stays above the overlay, so a purchase that never answers does not lock the shop.
        parts.Close.Transform.SetAsLastSibling();
        return parts.Root;
    }

    internal static RectTransform Container(RectTransform parent, string name, RectF rect)
    {
        var o = parent.SceneObject.CreateChild(name);
        var rt = RectTransform.Of(o);
        PopupLook.Place(rt, rect);
        return rt;
    }

    static SceneObject Tile(ContentPackage package, RectTransform container, string name, Vector2 size)
    {
        var o = container.SceneObject.CreateChild(name);
        var rt = RectTransform.Of(o);
        // Only the size is set here; the container's layout group decides the position.
        rt.sizeDelta = size;
        var image = o.AddComponent<Image>();
        image.sprite = PopupPanel(package);
        // Slicing keeps the rounded corners undistorted, so one panel picture serves both tile
        // sizes. It depends on the border set in PopupPanel.
        image.type = ImageType.Sliced;
        image.color = TileColor;
        o.SetActive(false);
        return o;
    }

    internal static Sprite? PopupPanel(ContentPackage package)
    {
        // Unlike Picture, this returns null without logging when the panel picture is missing.
        var tex = package.LoadAsset<Texture2D>(PopupLook.PanelPicture);
        return tex is null ? null : new Sprite(tex, new RectF(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f), 100f, "Panel")
        {
            Border = new Vector4(PopupLook.PanelRadius),
        };
    }

    internal static Image AddImage(RectTransform parent, string name, RectF rect)
    {
        var o = parent.SceneObject.CreateChild(name);
        PopupLook.Place(RectTransform.Of(o), rect);
        var image = o.AddComponent<Image>();
        // Pictures ignore pointer hits, so they do not block a button or tile lying beneath them.
        image.raycastTarget = false;
        return image;
    }

    static (Button button, Text price) BuyButton(ContentPackage package, RectTransform tile, RectF rect)
    {
        var button = PopupLook.AddButton(package, tile, "Buy", "", rect, BuyColor, 50);
        // Relies on AddButton creating a text child even for an empty caption; that text becomes
        // the tile's price.
        return (button, button.GetComponentInChildren<Text>()!);
    }

    static BigItemTemplate BigTile(ContentPackage package, RectTransform container)
    {
        var o = Tile(package, container, "BigTile", BigTileSize);
        var rt = RectTransform.Of(o);
        var tile = o.AddComponent<BigItemTemplate>();
        tile.headerImage = AddImage(rt, "Header", new RectF(20, 20, 200, 200));
        tile.mainReward = AddImage(rt, "MainReward", new RectF(20, 260, 90, 90));
        tile.mainRewardText = PopupLook.AddText(rt, "MainRewardCount", "", new RectF(115, 260, 140, 90), 50, PopupLook.TitleColor, bold: true);
        tile.mainRewardText.alignment = TextAnchor.MiddleLeft;
        tile.packageDescriptionText = PopupLook.AddText(rt, "Description", "", new RectF(240, 20, 620, 110), 36, PopupLook.TextColor);
        var panel = Container(rt, "Rewards", new RectF(240, 140, 420, 220));
        panel.SceneObject.AddComponent<HorizontalLayoutGroup>().spacing = 10;
        tile.panelParent = panel;
        tile.panelRewardIcon = RewardIcon(panel);
        // The infinity mark is the same for each reward, so it is set once on the template.
        // RewardIcon has no package to load it from, so this must follow the call above.
        tile.panelRewardIcon.infinityIcon!.sprite = Picture(package, ShopArt.Infinity);
        (tile.buyButton, tile.priceText) = BuyButton(package, rt, BigBuyRect);
        return tile;
    }

    static PanelRewardIcon RewardIcon(RectTransform panel)
    {
        var o = panel.SceneObject.CreateChild("RewardIcon");
        var rt = RectTransform.Of(o);
        rt.sizeDelta = RewardIconSize;
        var icon = o.AddComponent<PanelRewardIcon>();
        icon.rewardIcon = AddImage(rt, "Icon", new RectF(20, 0, 90, 90));
        // Overlaps the lower right corner of the icon, and is added after it so that it lies on
        // top.
        icon.infinityIcon = AddImage(rt, "Infinity", new RectF(80, 70, 50, 50));
        icon.rewardQuantityText = PopupLook.AddText(rt, "Count", "", new RectF(0, 110, RewardIconSize.X, 70), 36, PopupLook.TitleColor, bold: true);
        o.SetActive(false);
        return icon;
    }

    static SmallItemTemplate SmallTile(ContentPackage package, RectTransform container)
    {
        var o = Tile(package, container, "SmallTile", SmallTileSize);
        var rt = RectTransform.Of(o);
        var tile = o.AddComponent<SmallItemTemplate>();
        // Small tiles have a single reward icon and no infinity mark, which suits the catalogue's
        // small packs: each grants one numeric amount of gold.
        tile.packageHeader = AddImage(rt, "Header", new RectF(40, 20, 200, 200));
        tile.rewardIcon = AddImage(rt, "RewardIcon", new RectF(30, 240, 80, 80));
        tile.rewardCountText = PopupLook.AddText(rt, "RewardCount", "", new RectF(115, 240, 150, 80), 50, PopupLook.TitleColor, bold: true);
        tile.rewardCountText.alignment = TextAnchor.MiddleLeft;
        (tile.buyButton, tile.priceText) = BuyButton(package, rt, SmallBuyRect);
        return tile;
    }

    // ---- after a purchase, and a quest's reward ----

    public static SceneObject Success(ContentPackage package) => Rewards<SuccessPurchasePopup>(package, SuccessPurchasePopup.PopupName, "success_title", "success_text").parts.Root;

    public static SceneObject Reward(ContentPackage package)
    {
        var (popup, parts) = Rewards<RewardPopup>(package, RewardPopup.PopupName, "reward_title", "reward_text");
        // The rewards are stored in the popup itself, so changing QuestRewards takes effect only
        // once this template is built again.
        popup._rewards = ShopCatalogue.QuestRewards(name => Picture(package, name));
        return parts.Root;
    }

    static (T popup, PopupLook.Parts parts) Rewards<T>(ContentPackage package, string name, string titleKey, string textKey) where T : SuccessPurchasePopup
    {
        // T must derive from SuccessPurchasePopup because the row and the icon template are stored
        // in that class's fields, which lets both popups share this layout.
        var (popup, parts) = PopupLook.Create<T>(package, name, titleKey, SuccessSize);
        var body = parts.Body.Size;
        PopupLook.Localize(PopupLook.AddText(parts.Body, "Text", "", new RectF(0, 0, body.X, 90), 54, PopupLook.TextColor), textKey);
        var row = Container(parts.Body, "Icons", new RectF(0, 110, body.X, SuccessIconSize.Y));
        row.SceneObject.AddComponent<HorizontalLayoutGroup>().spacing = Spacing;
        popup._panelParent = row;
        popup._productItemTemplate = SuccessIcon(package, row);
        // Centred across the body, with its lower edge 10 units above the body's bottom, so it
        // follows when the popup's size changes.
        var ok = PopupLook.AddButton(package, parts.Body, "Ok", "",
            new RectF((body.X - PopupLook.ButtonSize.X) / 2, body.Y - PopupLook.ButtonSize.Y - 10, PopupLook.ButtonSize.X, PopupLook.ButtonSize.Y),
            PopupLook.ButtonColor);
        PopupLook.Localize(ok.GetComponentInChildren<Text>()!, "ok");
        ok.SceneObject.AddComponent<PopupCloseButton>();
        return (popup, parts);
    }

    static SuccessProductIconTemplate SuccessIcon(ContentPackage package, RectTransform row)
    {
        var o = row.SceneObject.CreateChild("RewardIcon");
        var rt = RectTransform.Of(o);
        rt.sizeDelta = SuccessIconSize;
        var icon = o.AddComponent<SuccessProductIconTemplate>();
        icon._productImage = AddImage(rt, "Icon", new RectF(15, 0, 150, 150));
        // Its right edge is at 120 + 60 = 180, the icon's full width, and its bottom at 170, where
        // the count begins.
        icon._infinityImage = AddImage(rt, "Infinity", new RectF(120, 110, 60, 60));
        icon._infinityImage.sprite = Picture(package, ShopArt.Infinity);
        icon._productCountText = PopupLook.AddText(rt, "Count", "", new RectF(0, 170, SuccessIconSize.X, 80), 48, PopupLook.TitleColor, bold: true);
        o.SetActive(false);
        return icon;
    }
}
