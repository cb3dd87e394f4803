using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The selectable boosters as templates (the firework, glove and tornado that wait for a tap; the pearl, surprise,
/// extra moves and paint that act at once), and the scene parts that run and show them: the booster assistant, the
/// overlay with its cancel button and show and hide clips, and a panel of booster buttons. The game's level scene
/// carries none of the scene parts; a scene that wants them adds them with <see cref="AddToScene"/>.
/// </summary>
public static class SelectableBoosterTemplates
{
    public const string buttonName = "BoosterButton";
    public const float clipSeconds = 0.4f;
    public static readonly Color32 OverlayColor = new(10, 8, 30, 140);
    public static readonly RectF CancelRect = new(340, 1560, 400, 140);
    public static readonly RectF PanelRect = new(40, 20, 1000, 200);

    /// <summary>The templates' names, in the order they are added.</summary>
    public static readonly IReadOnlyList<string> Names =
        ["ExtraMovesBooster", "FireworkBooster", "GloveBooster", "PaintBooster", "PearlBooster", "SurpriseBooster", "TornadoBooster"];

    /// <summary>Adds the booster templates (after the bombs, whose strikes the firework uses) and the booster button.</summary>
    public static void Register(Content content)
    {
        var extra = Booster<ExtraMovesBooster>("ExtraMovesBooster", ItemID.extramoves, ShopArt.Energy);
        extra.movesCount = 5;
        content.Add(extra.SceneObject);
        var firework = Booster<FireworkBooster>("FireworkBooster", ItemID.firework, ShopArt.Firework);
        firework.rocketEffect = PlayTemplates.TemplateOf<RocketEffect>(content, BombTemplates.rocketStrike);
        firework.strikeEffect = PlayTemplates.TemplateOf<StrikeEffect>(content, BombTemplates.nodeStrike);
        content.Add(firework.SceneObject);
        content.Add(Booster<GloveBooster>("GloveBooster", ItemID.glove, ShopArt.Scoop).SceneObject);
        var paint = Booster<PaintBooster>("PaintBooster", ItemID.paint, ShopArt.Multicolor);
        paint.chipsCount = 5;
        content.Add(paint.SceneObject);
        var pearl = Booster<PearlBooster>("PearlBooster", ItemID.pearl, ShopArt.Star);
        content.Add(pearl.SceneObject);
        var surprise = Booster<SurpriseBooster>("SurpriseBooster", ItemID.surprise, ShopArt.Starter);
        surprise.boostersInside = [extra, pearl, paint];
        content.Add(surprise.SceneObject);
        content.Add(Booster<TornadoBooster>("TornadoBooster", ItemID.tornado, ShopArt.Rake).SceneObject);
        content.Add(ButtonTemplate());
    }

    static T Booster<T>(string name, ItemID id, string picture) where T : IBooster, new()
    {
        var template = SceneObject.CreateTemplate(name);
        var booster = template.AddComponent<T>();
        booster.itemID = id;
        booster.icon = BoosterData.Picture(picture);
        booster.title = string.Format(System.Globalization.CultureInfo.InvariantCulture, IBooster.titleKeyFormat, id);
        booster.description = string.Format(System.Globalization.CultureInfo.InvariantCulture, IBooster.descriptionKeyFormat, id);
        return booster;
    }

    static SceneObject ButtonTemplate()
    {
        var template = SceneObject.CreateTemplate(buttonName);
        var rect = RectTransform.Of(template);
        rect.sizeDelta = new Vector2(140, 180);
        var bg = BoosterHud.Panel(template, BoosterHud.ButtonColor);
        bg.raycastTarget = true;
        var button = template.AddComponent<Button>();
        button.targetGraphic = bg;
        var entry = template.AddComponent<BoosterButton>();
        entry.button = button;
        var icon = template.CreateChild("Icon");
        PopupLook.Place(RectTransform.Of(icon), new RectF(20, 10, 100, 100));
        entry.icon = icon.AddComponent<Image>();
        entry.icon.raycastTarget = false;
        entry.title = PopupLook.AddText(rect, "Title", "", new RectF(0, 120, 140, 50), 26, PopupLook.CaptionColor, bold: true);
        return template;
    }

    /// <summary>
    /// Adds the booster assistant, the overlay (a shade, its caption and the cancel button; hidden until a booster
    /// runs) and a panel of the boosters of one kind to a scene, the overlay and the panel on the canvas.
    /// </summary>
    /// <param name="content">the content manager holding the button template (the running one when null)</param>
    public static BoosterPanel AddToScene(SceneObject root, RectTransform canvas, BoosterPanel.Type kind, Content? content = null)
    {
        root.CreateChild("BoosterAssistant").AddComponent<BoosterAssistant>();
        // The boosters' titles and messages come from the kit's phrase table.
        var phrases = root.CreateChild("Phrases");
        phrases.SetActive(false);
        phrases.AddComponent<LocalizationAssistant>().languages = [SystemLanguage.English, SystemLanguage.Russian];
        phrases.SetActive(true);

        var panelObject = canvas.SceneObject.CreateChild("BoosterPanel");
        // Both parts wake once their settings are in place.
        panelObject.SetActive(false);
        PopupLook.Place(RectTransform.Of(panelObject), PanelRect);
        var layout = panelObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 20f;
        var panel = panelObject.AddComponent<BoosterPanel>();
        panel.type = kind;
        panel.button = content is null ? Content.GetTemplate<BoosterButton>(buttonName) : PlayTemplates.TemplateOf<BoosterButton>(content, buttonName);

        var overlay = canvas.SceneObject.CreateChild("BoosterUI");
        overlay.SetActive(false);
        var overlayRect = RectTransform.Of(overlay);
        overlayRect.Stretch();
        var shade = overlay.CreateChild("Shade");
        RectTransform.Of(shade).Stretch();
        var shadeImage = shade.AddComponent<Image>();
        shadeImage.color = OverlayColor;
        shadeImage.raycastTarget = false;
        var cancel = PopupLook.AddButton(null, overlayRect, "Cancel", "", CancelRect, PopupLook.CloseColor, 56);
        PopupLook.Localize(cancel.GetComponentInChildren<Text>(true)!, "cancel");
        var animation = overlay.AddComponent<Animation>();
        animation.playAutomatically = false;
        var show = AnimationCurve.Linear(0f, 0f, clipSeconds, 1f);
        var hide = AnimationCurve.Linear(0f, 1f, clipSeconds, 0f);
        animation.AddClip(new AnimationClip(BoosterUI.showClip).SetCurve("Shade", ClipProperty.ColorA, Scaled(show)), BoosterUI.showClip);
        animation.AddClip(new AnimationClip(BoosterUI.hideClip).SetCurve("Shade", ClipProperty.ColorA, Scaled(hide)), BoosterUI.hideClip);
        var ui = overlay.AddComponent<BoosterUI>();
        ui.cancel = cancel;
        ui.anim = animation;
        overlay.SetActive(true);
        panelObject.SetActive(true);
        return panel;
    }

    /// <summary>The shade's alpha curve at the overlay colour's strength.</summary>
    static AnimationCurve Scaled(AnimationCurve unit) =>
        AnimationCurve.Linear(0f, unit.Evaluate(0f) * OverlayColor.a / 255f, clipSeconds, unit.Evaluate(clipSeconds) * OverlayColor.a / 255f);
}
