/*
 * Builds the object trees of the helper row and of the booster announcement in code, and hands
 * their parts to the components that run them. AddRow makes one row and one hint template, then a
 * button for each entry of BoosterData.Helpers, so that list's order is the order on screen and in
 * the popup's button list. The buttons share the hint template, but each gets its own key.
 * NewBooster builds a popup of its own and returns its root. LevelNumberText keeps the level
 * caption of a locked button.
 */
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The level-start popup's row of helper buttons (one per helper boost, with its picture, count, "picked" and "add"
/// marks, countdown, locked look, purchase and one-time hint), and the "NewBoosterPopup" that announces a booster.
/// </summary>
public static class HelperButtonTemplates
{
    public const float ButtonSide = 140f;
    /// <summary>
    /// The step between the left edges of neighbours, so it has to stay above ButtonSide: 160 - 140
    /// leaves a gap of 20, and the button with index 2 spans x from 320 to 460.
    /// </summary>
    public const float Spacing = 160f;
    public const string HintPrefix = "HelperHint_";
    public static readonly Vector2 NewBoosterSize = new(860, 900);
    /// <summary>The announcement's button, from its panel's top left.</summary>
    public static RectF OkRect => new((NewBoosterSize.X - PopupLook.ButtonSize.X) / 2, NewBoosterSize.Y - 200, PopupLook.ButtonSize.X, PopupLook.ButtonSize.Y);
    public static readonly Color32 ButtonColor = new(60, 50, 110, 255);

    /// <summary>Where helper button <paramref name="index"/> is, from the top left of the row.</summary>
    public static RectF ButtonRect(int index) => new(index * Spacing, 0, ButtonSide, ButtonSide);

    /// <summary>Adds the row to the popup's body at the given top and hands the buttons to the popup, in order.</summary>
    public static void AddRow(ContentPackage package, LevelStartPopup popup, RectTransform body, float top)
    {
        var row = body.SceneObject.CreateChild("Helpers");
        var rect = RectTransform.Of(row);
        PopupLook.Place(rect, new RectF(0, top, body.Size.X, ButtonSide));
        var hint = Hint(package);
        for (int i = 0; i < BoosterData.Helpers.Count; i++)
            popup._helpersBoostsButtons.Add(Button(rect, BoosterData.Helpers[i], ButtonRect(i), hint));
    }

    /// <summary>
    /// A new button has the unlocked look and a count of "0": Locked, Add, Picked and Unlimited are
    /// switched off here, and the component gets references to them so that it can switch them on.
    /// </summary>
    static HelperBoosterButton Button(RectTransform row, BoosterData.HelperInfo info, RectF at, SceneObject hint)
    {
        var o = row.SceneObject.CreateChild("Helper" + info.Type);
        var rect = RectTransform.Of(o);
        PopupLook.Place(rect, at);
        var bg = BoosterHud.Panel(o, ButtonColor);
        // The background is the graphic that takes the taps; the pictures over it have
        // raycastTarget off so that they don't catch them first.
        bg.raycastTarget = true;
        o.AddComponent<Button>().targetGraphic = bg;
        var button = o.AddComponent<HelperBoosterButton>();
        button._currentHelperBoostType = info.Type;
        button._openLevel = info.OpenLevel;
        button._tutorialTemplate = hint;
        button._tutorialPrefKey = HintPrefix + info.Type;

        var unlocked = o.CreateChild("Unlocked");
        RectTransform.Of(unlocked).Stretch();
        var icon = unlocked.AddComponent<Image>();
        icon.sprite = BoosterData.Picture(info.Picture);
        icon.raycastTarget = false;
        // An inset of 18 on each side of the stretched rectangle leaves a picture of 104 by 104 in
        // the button of 140.
        RectTransform.Of(unlocked).offsetMin = new Vector2(18, 18);
        RectTransform.Of(unlocked).offsetMax = new Vector2(-18, -18);
        button._unlocked = unlocked;

        var locked = o.CreateChild("Locked");
        RectTransform.Of(locked).Stretch();
        var lockedIcon = locked.AddComponent<Image>();
        lockedIcon.sprite = BoosterData.Picture(info.Picture);
        lockedIcon.color = new Color(1f, 1f, 1f, 0.25f);
        lockedIcon.raycastTarget = false;
        var lockedBand = BoosterHud.Band(RectTransform.Of(locked), "Level", new Color32(24, 20, 48, 235));
        lockedBand.label.text = LevelPopupServices.Format("level", info.OpenLevel);
        lockedBand.label.SceneObject.AddComponent<LevelNumberText>().number = info.OpenLevel;
        locked.SetActive(false);
        button._locked = locked;

        var (count, countLabel) = BoosterHud.Badge(rect, "Count", BoosterHud.BadgeColor, "0");
        button._valueCounterObject = count.GetComponent<Image>();
        button._valueCounterLabel = countLabel;
        var (add, _) = BoosterHud.Badge(rect, "Add", BoosterHud.PlusColor, "+");
        add.SetActive(false);
        button._addObject = add.GetComponent<Image>();
        var used = o.CreateChild("Picked");
        // Spans x from 88 to 152 and starts 12 above the button, so the tick sticks out by 12 at
        // the top right corner.
        PopupLook.Place(RectTransform.Of(used), new RectF(ButtonSide - 52, -12, 64, 64));
        var tick = used.AddComponent<Image>();
        tick.sprite = HudArt.Tick;
        tick.raycastTarget = false;
        used.SetActive(false);
        button._usedObject = tick;

        var unlimited = BoosterHud.Band(rect, "Unlimited", new Color32(120, 60, 200, 235));
        unlimited.o.SetActive(false);
        button._infinityIndicator = unlimited.o;
        button._infinityLabel = unlimited.label;

        var purchase = o.CreateChild("Purchase");
        button._openBuyBoosterPopup = BoosterData.AddPurchase(purchase, info.Resource, info.HeaderKey, info.ContentKey, info.Cost, info.Amount, info.Picture);
        return button;
    }

    /// <summary>The one-time hint: a box over the popup's foot; a tap anywhere picks the helper and the hint goes.</summary>
    static SceneObject Hint(ContentPackage package)
    {
        var template = SceneObject.CreateTemplate("HelperHint");
        var rect = RectTransform.Of(template);
        rect.Stretch();
        // The veil covers the whole stretched template, which is why a tap beside the box counts
        // too.
        template.AddComponent<Image>().color = new Color32(0, 0, 0, 90);
        template.AddComponent<Button>();
        template.AddComponent<HelperBoosterTutorial>();
        BoosterHud.HintBox(rect, "Box", new RectF(90, 1560, 900, 220), "helper_hint", 48);
        return template;
    }

    /// <summary>"NewBoosterPopup": the header, the picture, the amount or the time, the text and a button that closes it.</summary>
    public static SceneObject NewBooster(ContentPackage package)
    {
        var (popup, parts) = PopupLook.Create<NewBoosterPopup>(package, NewBoosterPopup.PopupName, "", NewBoosterSize);
        var body = parts.Body;
        var size = body.Size;
        popup._headerLabel = parts.Title;
        var picture = body.SceneObject.CreateChild("Picture");
        PopupLook.Place(RectTransform.Of(picture), new RectF((size.X - 200) / 2, 0, 200, 200));
        popup._boosterImage = picture.AddComponent<Image>();
        popup._boosterImage.raycastTarget = false;
        // Amount and Time share one rectangle, so only one of them can hold text at a time without
        // overlap.
        popup._amountLabel = PopupLook.AddText(body, "Amount", "", new RectF(0, 210, size.X, 90), 64, PopupLook.TitleColor, bold: true);
        popup._timeLabel = PopupLook.AddText(body, "Time", "", new RectF(0, 210, size.X, 90), 56, PopupLook.TitleColor, bold: true);
        var unlim = body.SceneObject.CreateChild("Unlimited");
        // The picture ends 100 right of the centre, so the mark starts 10 beyond its edge.
        PopupLook.Place(RectTransform.Of(unlim), new RectF(size.X / 2 + 110, 20, 80, 80));
        var mark = unlim.AddComponent<Image>();
        mark.sprite = BoosterData.Picture(ShopArt.Infinity);
        mark.raycastTarget = false;
        unlim.SetActive(false);
        popup._unlim = unlim;
        popup._contentLabel = PopupLook.AddText(body, "Text", "", new RectF(0, 310, size.X, 160), 46, PopupLook.TextColor);
        // The parent is the panel and not the body, because OkRect is measured from the panel's
        // top left; its top is at 900 - 200 = 700.
        var ok = PopupLook.AddButton(package, parts.Panel, "Ok", "", OkRect, PopupLook.ButtonColor);
        PopupLook.Localize(ok.GetComponentInChildren<Text>()!, "ok");
        ok.SceneObject.AddComponent<PopupCloseButton>();
        return parts.Root;
    }
}

/// <summary>Shows "Level N" in the current language (again whenever the texts are recalculated).</summary>
public sealed class LevelNumberText : Component
{
    public int number;

    /// <summary>
    /// Refreshes once more after OnEnable, so a number assigned between the two still reaches the
    /// label.
    /// </summary>
    protected internal override void Start() => Refresh();

    protected internal override void OnEnable() => Refresh();

    void Refresh()
    {
        // Looks for the Text on its own object only; without one it does nothing.
        if (GetComponent<Text>() is { } label) label.text = LevelPopupServices.Format("level", number);
    }
}
