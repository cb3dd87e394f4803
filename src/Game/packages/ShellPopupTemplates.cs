/*
 * Builds the object tree of each shell popup as a template. A builder asks PopupLook.Create for
 * the popup component and its common parts, fills the body with labels, pictures and buttons,
 * stores the ones the popup must reach later in its fields, and returns the root. Label, Button,
 * Centered, OkButton, Look and Toggle are the shared pieces. Fixed wording is bound to a phrase
 * key, while texts that depend on the running game start empty. OnScreen and DayTileOnScreen
 * repeat the layout arithmetic to tell where a control ends up, so they must change together with
 * it.
 */
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The shell's popups in the "popups" package, on the shared look: the timed offer, the daily bonus, the booster and
/// energy purchases for gold, too few stars, the settings, the first start's privacy notice, the end of the levels
/// and the welcome back. Places are canvas units from the top left of each popup's body.
/// </summary>
public static class ShellPopupTemplates
{
    /// <summary>
    /// Whole panel sizes, not body sizes. The fixed rectangles below count on the narrower body: in
    /// a 900-wide panel they fit a width of 780, as in 160 + 460 + 160 for a centred buy button.
    /// </summary>
    public static readonly Vector2 OfferSize = new(900, 1300);
    public static readonly Vector2 DailySize = new(1000, 900);
    public static readonly Vector2 BuyBoosterSize = new(900, 1000);
    public static readonly Vector2 LifesSize = new(900, 960);
    public static readonly Vector2 SmallSize = new(860, 760);
    public static readonly Vector2 SettingsSize = new(900, 1200);
    public static readonly Vector2 PrivacySize = new(900, 1100);

    /// <summary>
    /// Seven tiles of 115 with six gaps of 12 take 805 + 72 = 877 of the row's 880 units. An eighth
    /// day would need 1004, so a longer DailyGold list calls for narrower tiles or a wider popup.
    /// </summary>
    public static readonly Vector2 DayTileSize = new(115, 270);
    public const float DaySpacing = 12;
    public static readonly RectF DaysRect = new(0, 110, 880, 270);

    /// <summary>The settings' language button, in its body.</summary>
    public static readonly RectF LanguageButtonRect = new(400, 0, 380, 130);
    /// <summary>The buy buttons of the booster and energy purchases, in their bodies.</summary>
    public static readonly RectF BuyBoosterBuyRect = new(160, 540, 460, 150);
    public static readonly RectF LifesBuyRect = new(160, 490, 460, 150);
    /// <summary>The privacy notice's accept button, in its body.</summary>
    public static readonly RectF PrivacyAcceptRect = new(160, 680, 460, 150);
    /// <summary>The offer's buy button, in its body.</summary>
    public static readonly RectF OfferBuyRect = new(160, 840, 460, 150);

    public static readonly Color32 DayOffColor = new(210, 200, 190, 255);
    public static readonly Color32 DayOnColor = new(255, 200, 60, 255);
    public static readonly Color32 DiscountColor = new(222, 74, 66, 255);
    /// <summary>
    /// Shared by the language, music and sound buttons and by the privacy and terms buttons, so
    /// changing it alters both the settings and the privacy notice.
    /// </summary>
    public static readonly Color32 ToggleColor = new(120, 100, 170, 255);

    /// <summary>Where a rectangle of a popup's body is on the screen, in canvas units from the top left of a 1080 x 1920 screen.</summary>
    public static RectF OnScreen(Vector2 panelSize, RectF inBody)
    {
        // The body begins 60 units right of and 200 below the panel's corner. The language button
        // at (400, 0) therefore starts 460 right of and 200 below that corner. These insets must
        // agree with the body PopupLook lays out.
        var panel = PopupLook.PanelRect(panelSize);
        return new RectF(panel.x + 60 + inBody.x, panel.y + 200 + inBody.y, inBody.width, inBody.height);
    }

    /// <summary>Where day tile <paramref name="day"/> (from 0) of the daily bonus is on the screen.</summary>
    public static RectF DayTileOnScreen(int day)
    {
        // Works out by hand where the layout group puts a tile, taking the row as centred in
        // DaysRect. With seven days the first tile starts at 1.5 and each next one 127 further, so
        // day 3 starts at 382.5 in the body.
        int n = ShellData.DailyGold.Count;
        float row = n * DayTileSize.X + (n - 1) * DaySpacing;
        float left = DaysRect.x + (DaysRect.width - row) / 2 + day * (DayTileSize.X + DaySpacing);
        return OnScreen(DailySize, new RectF(left, DaysRect.y, DayTileSize.X, DayTileSize.Y));
    }

    /// <summary>
    /// An empty key means the text is not a phrase: the label stays blank and unbound, ready for a
    /// value such as a timer, price or count. Any other key ties it to the phrase table.
    /// </summary>
    static Text Label(RectTransform parent, string name, string key, RectF rect, int size, Color32? color = null, bool bold = false)
    {
        var label = PopupLook.AddText(parent, name, "", rect, size, color ?? PopupLook.TextColor, bold);
        return key.Length > 0 ? PopupLook.Localize(label, key) : label;
    }

    /// <summary>
    /// Follows the same rule as Label for an empty key. The caption is a Text that AddButton
    /// creates beneath the button, which is why it has to be looked up among the children before it
    /// can be localized.
    /// </summary>
    static Button Button(ContentPackage package, RectTransform parent, string name, string key, RectF rect, Color32? color = null, int size = 60)
    {
        var button = PopupLook.AddButton(package, parent, name, "", rect, color ?? PopupLook.ButtonColor, size);
        if (key.Length > 0) PopupLook.Localize(button.GetComponentInChildren<Text>()!, key);
        return button;
    }

    /// <summary>
    /// Only x is calculated; y is taken as given. An item 460 wide in a body 780 wide gets x = (780
    /// - 460) / 2 = 160.
    /// </summary>
    static RectF Centered(Vector2 body, float y, Vector2? size = null)
    {
        var s = size ?? PopupLook.ButtonSize;
        return new RectF((body.X - s.X) / 2, y, s.X, s.Y);
    }

    /// <summary>
    /// Sits 10 units above the body's lower edge, whatever the popup's size. The PopupCloseButton
    /// component is its only wiring here, so no field of the popup refers to it.
    /// </summary>
    static void OkButton(ContentPackage package, PopupLook.Parts parts, string key = "ok")
    {
        var body = parts.Body.Size;
        Button(package, parts.Body, "Ok", key, Centered(body, body.Y - PopupLook.ButtonSize.Y - 10)).SceneObject.AddComponent<PopupCloseButton>();
    }

    // ---- the timed offer ----

    public static SceneObject Offer(ContentPackage package)
    {
        var (popup, parts) = PopupLook.Create<OfferPopup>(package, OfferController.PopupName, "offer_title", OfferSize);
        var body = parts.Body;
        var size = body.Size;
        Label(body, "Text", "offer_text", new RectF(0, 0, size.X, 80), 50);
        // No phrase key, because the remaining time changes while the offer runs; the popup
        // reaches the label through this field. The gold, discount and price texts are handled
        // alike.
        popup._timerText = Label(body, "Timer", "", new RectF(0, 90, size.X, 110), 84, PopupLook.TitleColor, bold: true);
        ShopTemplates.AddImage(body, "GoldIcon", new RectF(150, 225, 110, 110)).sprite = ShopTemplates.Picture(package, ShopArt.Gold);
        popup._goldRewardText = Label(body, "Gold", "", new RectF(280, 225, 360, 110), 80, PopupLook.TitleColor, bold: true);
        popup._goldRewardText.alignment = TextAnchor.MiddleLeft;

        var row = ShopTemplates.Container(body, "Icons", new RectF(0, 370, size.X, 230));
        row.SceneObject.AddComponent<HorizontalLayoutGroup>().spacing = 20;
        var iconObject = row.SceneObject.CreateChild("Icon");
        var iconRect = RectTransform.Of(iconObject);
        iconRect.sizeDelta = new Vector2(180, 230);
        var icon = iconObject.AddComponent<OfferItemIconTemplate>();
        icon.rewardIcon = ShopTemplates.AddImage(iconRect, "Picture", new RectF(30, 0, 120, 120));
        icon.rewardCountText = Label(iconRect, "Count", "", new RectF(0, 130, 180, 80), 50, PopupLook.TitleColor, bold: true);
        // Switched off once its picture and count are in place. It serves as the pattern for the
        // row's icons, and left active it would show as an extra, empty one.
        iconObject.SetActive(false);
        popup._offerItemIconTemplate = icon;

        popup._discountPercentsText = Label(body, "Discount", "", new RectF(0, 630, size.X, 110), 90, DiscountColor, bold: true);
        popup._discountInPercents = ShellData.OfferDiscountPercents;
        var packs = parts.Root.CreateChild("Packs").AddComponent<ShopPacksData>();
        // The catalogue refers to pictures by name; the function passed here turns each name into
        // a sprite of this package while the data is built.
        packs.itemData = [ShopCatalogue.Data(ShopCatalogue.Offer, name => ShopTemplates.Picture(package, name))];
        popup._packsData = packs;
        // The button's caption is the price itself, so it gets no key and its Text is handed to
        // the popup just below.
        var buy = Button(package, body, "Buy", "", OfferBuyRect, size: 64);
        popup._buyButton = buy;
        popup._newPriceText = buy.GetComponentInChildren<Text>();

        // A child of the panel rather than of the body, so that once stretched it covers the title
        // as well as the contents.
        var overlay = parts.Panel.SceneObject.CreateChild("LoadingOverlay");
        RectTransform.Of(overlay).Stretch();
        overlay.AddComponent<Image>().color = ShopTemplates.LoadingOverlayColor;
        // "loading.." is a phrase key here, not the displayed wording. The label is 120 high and
        // starts at 1300 / 2 - 60 = 590, which centres it vertically on the panel.
        Label(RectTransform.Of(overlay), "Text", "loading..", new RectF(0, OfferSize.Y / 2 - 60, OfferSize.X, 120), 90, PopupLook.CaptionColor, bold: true);
        overlay.SetActive(false);
        popup._loadingOverlay = overlay;
        // Later siblings are drawn on top, so this lifts the close button above the loading
        // overlay just added. Without it the overlay would cover the button while shown.
        parts.Close.Transform.SetAsLastSibling();
        return parts.Root;
    }

    // ---- the daily bonus ----

    public static SceneObject DailyBonus(ContentPackage package)
    {
        var (popup, parts) = PopupLook.Create<DailyBonusPopup>(package, DailyBonusPopup.PopupName, "daily_title", DailySize);
        var body = parts.Body;
        Label(body, "Text", "daily_text", new RectF(0, 0, body.Size.X, 90), 48);
        var row = ShopTemplates.Container(body, "Days", DaysRect);
        row.SceneObject.AddComponent<HorizontalLayoutGroup>().spacing = DaySpacing;
        var coin = ShopTemplates.Picture(package, ShopArt.Gold);
        var panel = ShopTemplates.PopupPanel(package);
        // One tile for each entry of DailyGold, added to the popup's list in the same order, so a
        // position in _days is also the day counted from 0. Names and captions count from 1.
        for (int i = 0; i < ShellData.DailyGold.Count; i++)
        {
            var o = row.SceneObject.CreateChild("Day" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            var rt = RectTransform.Of(o);
            rt.sizeDelta = DayTileSize;
            var tile = o.AddComponent<GoldDailyBonusItem>();
            tile._goldBonus = ShellData.DailyGold[i];
            // Both looks are created before the coin and the labels so that they lie behind them.
            // They fill the same tile and only one should be active at a time; a new tile starts
            // with the off look.
            tile._disableState = Look(rt, "Off", panel, DayOffColor, active: true);
            tile._enableState = Look(rt, "On", panel, DayOnColor, active: false);
            ShopTemplates.AddImage(rt, "Coin", new RectF(18, 20, 80, 80)).sprite = coin;
            tile._amountLabel = Label(rt, "Amount", "", new RectF(0, 110, DayTileSize.X, 60), 42, PopupLook.TitleColor, bold: true);
            Label(rt, "Day", "", new RectF(0, 190, DayTileSize.X, 60), 44).text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            popup._days.Add(tile);
        }
        OkButton(package, parts);
        return parts.Root;
    }

    /// <summary>
    /// Slicing lets the panel picture fill a narrow tile without stretching its corners. The image
    /// ignores taps, since it is only a background.
    /// </summary>
    static SceneObject Look(RectTransform tile, string name, Sprite? panel, Color32 color, bool active)
    {
        var o = tile.SceneObject.CreateChild(name);
        RectTransform.Of(o).Stretch();
        var image = o.AddComponent<Image>();
        image.sprite = panel;
        image.type = ImageType.Sliced;
        image.color = color;
        image.raycastTarget = false;
        o.SetActive(active);
        return o;
    }

    // ---- purchases for gold ----

    public static SceneObject BuyBooster(ContentPackage package)
    {
        // Created without a title key because the header depends on what is being sold. The popup
        // receives the title label itself and can write the header there.
        var (popup, parts) = PopupLook.Create<BuyBoosterPopup>(package, BuyBoosterPopup.PopupName, "", BuyBoosterSize);
        var body = parts.Body;
        var size = body.Size;
        popup._headerLabel = parts.Title;
        popup._contentLabel = Label(body, "Text", "", new RectF(0, 0, size.X, 120), 46);
        popup._boosterImage = ShopTemplates.AddImage(body, "Picture", new RectF(290, 130, 200, 200));
        // Fully transparent at first, so the picture that has no sprite yet is not seen. It stays
        // invisible until its colour is changed too, not just its sprite.
        popup._boosterImage.color = new Color(1f, 1f, 1f, 0f);
        popup._amountLabel = Label(body, "Amount", "", new RectF(500, 240, 200, 100), 64, PopupLook.TitleColor, bold: true);
        var coin = ShopTemplates.AddImage(body, "Coin", new RectF(250, 380, 90, 90));
        coin.sprite = ShopTemplates.Picture(package, ShopArt.Gold);
        popup._coinObject = coin.SceneObject;
        popup._costLabel = Label(body, "Cost", "", new RectF(350, 380, 240, 90), 64, PopupLook.TitleColor, bold: true);
        popup._costLabel.alignment = TextAnchor.MiddleLeft;
        popup._buyButton = Button(package, body, "Buy", "buy", BuyBoosterBuyRect);
        // The coins fly to the gold on the lobby's top bar.
        var finish = parts.Root.CreateChild("CoinsFinish");
        // Hangs from the root, not the body, so these numbers are not body coordinates like the
        // others in this method. Moving the body's contents leaves the target where it is.
        PopupLook.Place(RectTransform.Of(finish), new RectF(620, 20, 60, 60));
        popup._animationFinishPosition = finish;
        // Eases from 0 to 1 over an input of 0 to 1, so it describes a share of the flight, not
        // seconds; the duration is given separately. Ten coins starting 0.1 seconds apart and
        // flying 0.5 seconds each would have the last one land after 0.9 + 0.5 = 1.4 seconds.
        popup._animationCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        popup._coinsCount = ShellData.CoinsCount;
        popup._animationTime = ShellData.CoinFlightSeconds;
        popup._delayBetweenCoins = ShellData.DelayBetweenCoins;
        popup._endDelay = ShellData.CoinEndDelay;
        return parts.Root;
    }

    public static SceneObject NotEnoughLifes(ContentPackage package)
    {
        var (popup, parts) = PopupLook.Create<NotEnoughLifesPopup>(package, NotEnoughLifesPopup.PopupName, "lifes_title", LifesSize);
        var body = parts.Body;
        var size = body.Size;
        Label(body, "Text", "lifes_text", new RectF(0, 0, size.X, 100), 46);
        ShopTemplates.AddImage(body, "Energy", new RectF(330, 110, 120, 120)).sprite = ShopTemplates.Picture(package, ShopArt.Energy);
        popup._timeCounter = Label(body, "Counter", "", new RectF(0, 240, size.X, 110), 80, PopupLook.TitleColor, bold: true);
        ShopTemplates.AddImage(body, "Coin", new RectF(260, 370, 80, 80)).sprite = ShopTemplates.Picture(package, ShopArt.Gold);
        var cost = Label(body, "Cost", "", new RectF(350, 370, 200, 80), 60, PopupLook.TitleColor, bold: true);
        // Taken from the popup class so that the price has one source. The number is written in
        // while the template is built, so a template built earlier keeps the old figure after the
        // cost changes.
        cost.text = NotEnoughLifesPopup.cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        cost.alignment = TextAnchor.MiddleLeft;
        popup._getLifesButton = Button(package, body, "Buy", "lifes_buy", LifesBuyRect);
        return parts.Root;
    }

    // ---- small notices ----

    public static SceneObject NotEnoughStars(ContentPackage package)
    {
        var (popup, parts) = PopupLook.Create<NotEnoughStarsPopup>(package, NotEnoughStarsPopup.PopupName, "stars_title", SmallSize);
        var body = parts.Body;
        Label(body, "Text", "stars_text", new RectF(0, 40, body.Size.X, 200), 52);
        // Placed like an OK button, but handed to the popup instead of given a PopupCloseButton,
        // so what a tap does is up to the popup.
        popup._playButton = Button(package, body, "Play", "play", Centered(body.Size, body.Size.Y - PopupLook.ButtonSize.Y - 10));
        return parts.Root;
    }

    public static SceneObject ToBeContinue(ContentPackage package)
    {
        // The component is discarded because this notice has only fixed phrases and a closing
        // button, with no fields to fill.
        var (_, parts) = PopupLook.Create<ToBeContinuePopup>(package, ToBeContinuePopup.PopupName, "continue_title", SmallSize);
        Label(parts.Body, "Text", "continue_text", new RectF(0, 40, parts.Body.Size.X, 200), 52);
        OkButton(package, parts);
        return parts.Root;
    }

    public static SceneObject WelcomeBack(ContentPackage package)
    {
        var (popup, parts) = PopupLook.Create<WelcomeBackPopup>(package, WelcomeBackPopup.PopupName, "welcome_title", LifesSize);
        var body = parts.Body;
        Label(body, "Text", "welcome_text", new RectF(0, 0, body.Size.X, 100), 48);
        var row = ShopTemplates.Container(body, "Rows", new RectF(0, 120, body.Size.X, 300));
        row.SceneObject.AddComponent<HorizontalLayoutGroup>().spacing = 20;
        // The popup gets both the row and, further down, the pattern for its entries, so entries
        // can be added under this parent for the resources to show.
        popup._resesParent = row;
        var o = row.SceneObject.CreateChild("Row");
        var rt = RectTransform.Of(o);
        rt.sizeDelta = new Vector2(200, 280);
        var template = o.AddComponent<UnlimResourceTemplate>();
        template._resourceIcon = ShopTemplates.AddImage(rt, "Icon", new RectF(40, 0, 120, 120));
        // Overlaps the icon's lower right corner: the icon spans 40 to 160 across and 0 to 120
        // down, while this starts at (130, 90). Being added after the icon keeps it in front.
        var infinity = ShopTemplates.AddImage(rt, "Infinity", new RectF(130, 90, 60, 60));
        infinity.sprite = ShopTemplates.Picture(package, ShopArt.Infinity);
        template._infinityObject = infinity.SceneObject;
        template._timeLabel = Label(rt, "Time", "", new RectF(0, 140, 200, 80), 46, PopupLook.TitleColor, bold: true);
        // Inactive for the same reason as the offer's icon: it is a pattern, not an entry of its
        // own.
        o.SetActive(false);
        popup._unlimResourceTemplate = template;
        OkButton(package, parts);
        return parts.Root;
    }

    // ---- settings and privacy ----

    public static SceneObject Settings(ContentPackage package)
    {
        var (popup, parts) = PopupLook.Create<MetaSettingsPopup>(package, MetaSettingsPopup.PopupName, "settings_title", SettingsSize);
        var body = parts.Body;
        var size = body.Size;
        // Each settings line splits the 780-wide body into a caption of 380, a gap of 20 and a
        // button of 380. Lines are 130 high and start 160 apart, which leaves 30 between them.
        Label(body, "LanguageCaption", "settings_language", new RectF(0, 0, 380, 130), 54).alignment = TextAnchor.MiddleLeft;
        var language = PopupLook.AddButton(package, body, "Language", "", LanguageButtonRect, ToggleColor, 56);
        popup._languageButton = language;
        popup._localizationLabel = language.GetComponentInChildren<Text>();
        (popup._musicButton, popup._musicOn, popup._musicOff) = Toggle(package, body, "Music", "settings_music", 160);
        (popup._soundButton, popup._soundsOn, popup._soundsOff) = Toggle(package, body, "Sound", "settings_sound", 320);
        popup._privacyButton = Button(package, body, "Privacy", "settings_privacy", new RectF(0, 500, size.X, 130), ToggleColor, 52);
        popup._termsButton = Button(package, body, "Terms", "settings_terms", new RectF(0, 660, size.X, 130), ToggleColor, 52);
        popup._versionLabel = Label(body, "Version", "", new RectF(0, 830, size.X, 100), 34);
        // The key goes to the popup as plain text and is not bound to the label, which leaves the
        // popup in charge of what the version line says.
        popup._versionLocalization = "settings_version";
        popup._privacyPolicyURL = ShellData.PrivacyPolicyUrl;
        popup._termsOfServiceURL = ShellData.TermsOfServiceUrl;
        return parts.Root;
    }

    /// <summary>
    /// The two state labels lie exactly on top of each other inside the button, so just one may be
    /// active. The template starts with "on" showing; the popup gets both objects along with the
    /// button so that it can swap them.
    /// </summary>
    static (Button button, SceneObject on, SceneObject off) Toggle(ContentPackage package, RectTransform body, string name, string captionKey, float y)
    {
        Label(body, name + "Caption", captionKey, new RectF(0, y, 380, 130), 54).alignment = TextAnchor.MiddleLeft;
        var button = PopupLook.AddButton(package, body, name, "", new RectF(400, y, 380, 130), ToggleColor, 56);
        var rt = RectTransform.Of(button.SceneObject);
        var on = Label(rt, "On", "settings_on", new RectF(0, 0, 380, 130), 56, PopupLook.CaptionColor, bold: true).SceneObject;
        var off = Label(rt, "Off", "settings_off", new RectF(0, 0, 380, 130), 56, PopupLook.CaptionColor, bold: true).SceneObject;
        off.SetActive(false);
        return (button, on, off);
    }

    public static SceneObject Privacy(ContentPackage package)
    {
        var (popup, parts) = PopupLook.Create<AcceptPrivacyAndTermsPopup>(package, AcceptPrivacyAndTermsPopup.PopupName, "privacy_title", PrivacySize);
        var body = parts.Body;
        var size = body.Size;
        Label(body, "Text", "privacy_text", new RectF(0, 0, size.X, 300), 44);
        popup._privacyButton = Button(package, body, "Privacy", "settings_privacy", new RectF(0, 330, size.X, 130), ToggleColor, 52);
        popup._termsButton = Button(package, body, "Terms", "settings_terms", new RectF(0, 490, size.X, 130), ToggleColor, 52);
        popup._privacyPolicyURL = ShellData.PrivacyPolicyUrl;
        popup._termsOfServiceURL = ShellData.TermsOfServiceUrl;
        // Accepting is wired only as closing: the button carries a PopupCloseButton and no field
        // of the popup holds it. The two page buttons above are stored in fields instead, next to
        // the addresses they go with.
        Button(package, body, "Ok", "privacy_accept", PrivacyAcceptRect).SceneObject.AddComponent<PopupCloseButton>();
        return parts.Root;
    }
}
