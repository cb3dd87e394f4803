/*
 * Builds the story's part of the lobby as an object tree in one pass, starting at AddTo. Dialogue
 * windows and the black circle become separate template roots, which are handed to the
 * DialogueController, while the phone call, comic and cloud are placed directly under the story
 * canvas with their visible parts hidden. Each builder adds the behaviour component, creates its
 * pictures and texts, and then stores references to them in the component's fields, so behaviour
 * stays in those components and this code holds layout and wiring. Rect and Panel are the shared
 * building steps, and the window builders extend what PlainWindow returns.
 */
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The story's screen widgets of the lobby, made by code: a canvas over the HUD holding the dialogue controller
/// (its four windows and the black circle as templates, made on first use), the phone-call overlay, the comic
/// picture and the speech cloud. Sizes are canvas units of a 1080 x 1920 screen.
/// </summary>
public static class StoryScene
{
    /// <summary>The story canvas is drawn over the lobby's HUD and under the popups.</summary>
    public const int CanvasOrder = 10;
    /// <summary>
    /// This and the next constant are keys passed to PopupLook.Localize, not texts to show.
    /// </summary>
    public const string ContinueKey = "story_continue";
    public const string NamePlaceholderKey = "story_name_placeholder";

    public static readonly Color32 PanelColor = new(255, 246, 228, 250);
    public static readonly Color32 TextColor = new(52, 44, 70, 255);
    public static readonly Color32 NameColor = new(120, 64, 150, 255);
    public const int TextSize = 50;

    /// <summary>The text rectangle of the dialogue windows: the panel along the bottom, 440 high, 30 from the sides.</summary>
    public const float PanelHeight = 440f;
    /// <summary>
    /// Also the gap under the panel, so the panel's top edge lies at PanelMargin + PanelHeight =
    /// 470. Portraits, name plates and the input row compute their heights from that sum and follow
    /// when either value changes; the phone panel takes its side gaps from here too.
    /// </summary>
    public const float PanelMargin = 30f;

    /// <summary>Adds the story canvas to the lobby's template.</summary>
    public static SceneObject AddTo(SceneObject lobby)
    {
        // The children are created in the order dialogues, phone, comic, cloud, and later siblings
        // on one canvas are drawn over earlier ones, so reordering these calls changes what covers
        // what.
        var story = lobby.CreateChild("Story");
        RectTransform.Of(story);
        var canvas = story.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = CanvasOrder;
        story.AddComponent<CanvasScaler>().referenceResolution = HomeScene.ReferenceResolution;
        // Without a raycaster on this canvas, taps would not reach the buttons and the input field
        // placed under it.
        story.AddComponent<GraphicRaycaster>();

        var dialogues = story.CreateChild("Dialogues");
        RectTransform.Of(dialogues).Stretch();
        var controller = dialogues.AddComponent<DialogueController>();
        // The five templates are roots of their own and not children of the canvas; the
        // controller's fields are what links them to the story.
        controller._dialogTemplateNone = PlainWindow<SimpleDialog>("DialogNone").SceneObject;
        controller._dialogTemplateOne = PersonWindow();
        controller._dialogTemplateTwo = TwoPersonsWindow();
        controller._dialogInputTemplate = InputWindow();
        controller._blackCicleTemplate = Circle();

        PhoneOverlay(story);
        ComicPicture(story);
        Cloud(story);
        return story;
    }

    // ---- the windows ----

    /// <summary>A window: a clear catcher of taps over the whole screen and the text panel along the bottom.</summary>
    static T PlainWindow<T>(string name, bool tapAnywhere = true) where T : SimpleDialog, new()
    {
        // The type parameter picks the dialog component, so the same root, panel and text serve
        // all four windows. The caller gets the component back and fills in the fields its own
        // type adds.
        var root = SceneObject.CreateTemplate(name);
        RectTransform.Of(root).Stretch();
        var dialog = root.AddComponent<T>();
        if (tapAnywhere)
        {
            // The image is invisible but still needed: it gives the button a graphic that a tap
            // can hit over the whole screen. With tapAnywhere false neither is added, and the
            // caller must wire Click to something else.
            var catcher = root.AddComponent<Image>();
            catcher.color = Color.clear;
            var button = root.AddComponent<Button>();
            button.targetGraphic = catcher;
            button.onClick.AddListener(dialog.Click);
        }
        // On an axis where the anchors span the parent, size is added to the parent's length;
        // where the anchors coincide, it is the length itself. Here the width is 1080 - 60 = 1020
        // and the height is 440.
        var panel = Rect(root, "Panel", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(-2 * PanelMargin, PanelHeight), new Vector2(0, PanelMargin));
        Panel(panel, PanelColor);
        // Stretched over the panel with -100 on both axes, which leaves 50 free on every side: 920
        // x 340 inside a 1020 x 440 panel.
        var text = Rect(panel, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-100, -100), Vector2.Zero).AddComponent<Text>();
        text.fontSize = TextSize;
        text.color = TextColor;
        text.alignment = TextAnchor.UpperLeft;
        text.raycastTarget = false;
        dialog._text = text;
        return dialog;
    }

    static SceneObject PersonWindow()
    {
        var dialog = PlainWindow<PersonDialog>("DialogOne");
        var root = dialog.SceneObject;
        dialog._personImage = Portrait(root, "Portrait", left: true);
        // The label is looked up below the plate, which works because NamePlate puts exactly one
        // Text there. A second Text in the plate could make this pick the wrong one.
        dialog._nameLabel = NamePlate(root, "Name", left: true).GetComponentInChildren<Text>();
        return root;
    }

    static SceneObject TwoPersonsWindow()
    {
        var dialog = PlainWindow<TwoPersonsDialog>("DialogTwo");
        var root = dialog.SceneObject;
        dialog._leftPersonImage = Portrait(root, "LeftPortrait", left: true);
        dialog._rightPersonImage = Portrait(root, "RightPortrait", left: false);
        // Both the plate and its label are stored, unlike in the one-person window, so the dialog
        // can reach a whole plate as well as its text.
        dialog._leftPersonNameObject = NamePlate(root, "LeftName", left: true);
        dialog._leftPersonNameLabel = dialog._leftPersonNameObject.GetComponentInChildren<Text>();
        dialog._rightPersonNameObject = NamePlate(root, "RightName", left: false);
        dialog._rightPersonNameLabel = dialog._rightPersonNameObject.GetComponentInChildren<Text>();
        return root;
    }

    /// <summary>The portrait stands on the panel's top edge at one side.</summary>
    static Image Portrait(SceneObject root, string name, bool left)
    {
        // One value serves as anchor and pivot, so the right side mirrors the left. On the left
        // the picture spans x 60 to 360, and its bottom is at 30 + 440 - 20 = 450, which overlaps
        // the panel's top edge at 470 by 20.
        float side = left ? 0 : 1;
        var o = Rect(root, name, new Vector2(side, 0), new Vector2(side, 0), new Vector2(side, 0), new Vector2(StoryArt.PortraitPixels, StoryArt.PortraitPixels),
            new Vector2(left ? PanelMargin + 30 : -PanelMargin - 30, PanelMargin + PanelHeight - 20));
        var image = o.AddComponent<Image>();
        image.raycastTarget = false;
        // No sprite is set here, and an enabled image without one would show as a plain rectangle,
        // so it stays disabled until a picture is given.
        image.Enabled = false;
        return image;
    }

    /// <summary>The name plate sits on the panel's top edge beside the portrait.</summary>
    static SceneObject NamePlate(SceneObject root, string name, bool left)
    {
        // The offset steps past the portrait: 30 + 30 + 300 + 10 = 370, which is 10 beyond its
        // edge at 360. The vertical pivot of 0.5 centres the 90 high plate on the panel's edge,
        // from 425 to 515.
        float side = left ? 0 : 1;
        var o = Rect(root, name, new Vector2(side, 0), new Vector2(side, 0), new Vector2(side, 0.5f), new Vector2(360, 90),
            new Vector2(left ? PanelMargin + 30 + StoryArt.PortraitPixels + 10 : -PanelMargin - 30 - StoryArt.PortraitPixels - 10, PanelMargin + PanelHeight));
        Panel(o, NameColor);
        var label = Rect(o, "Label", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-30, 0), Vector2.Zero).AddComponent<Text>();
        label.fontSize = 46;
        label.fontStyle = FontStyle.Bold;
        label.color = Color.white;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        return o;
    }

    /// <summary>The text-field window: the prompt in the panel, a field above it and the confirm button beside the field (no tap elsewhere confirms).</summary>
    static SceneObject InputWindow()
    {
        // Without the tap catcher the root has no button, so Click is wired to the confirm button
        // below. The root's image slot is then free for the shade that darkens the screen.
        var dialog = PlainWindow<InputDialog>("DialogInput", tapAnywhere: false);
        var root = dialog.SceneObject;
        var shade = root.AddComponent<Image>();
        shade.color = new Color(0, 0, 0, 0.35f);
        // Field and confirm button share one row, 30 above the panel. On a 1080 wide screen the
        // field is 1080 - 60 - 300 = 720 wide and shifted left by 150, so it spans 30 to 750; the
        // button spans 780 to 1050. Changing the button's width means adjusting both the 300 and
        // the 150.
        var fieldObject = Rect(root, "Field", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(-2 * PanelMargin - 300, 130),
            new Vector2(-150, PanelMargin + PanelHeight + 30));
        var background = fieldObject.AddComponent<Image>();
        background.sprite = HomeArt.Get("Panel");
        background.type = ImageType.Sliced;
        background.color = Color.white;
        var field = fieldObject.AddComponent<InputField>();
        field.targetGraphic = background;
        var typed = Rect(fieldObject, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-60, 0), Vector2.Zero).AddComponent<Text>();
        typed.fontSize = 56;
        typed.color = TextColor;
        typed.alignment = TextAnchor.MiddleLeft;
        // Tags typed by the player are shown as plain characters instead of styling the text.
        typed.supportRichText = false;
        typed.raycastTarget = false;
        field.textComponent = typed;
        // Uses the same rectangle, size and alignment as the typed text, so the hint stands
        // exactly where the typing will appear.
        var hint = Rect(fieldObject, "Placeholder", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-60, 0), Vector2.Zero).AddComponent<Text>();
        hint.fontSize = 56;
        hint.color = new Color32(150, 140, 160, 255);
        hint.alignment = TextAnchor.MiddleLeft;
        hint.raycastTarget = false;
        PopupLook.Localize(hint, NamePlaceholderKey);
        field.placeholder = hint;
        dialog._input = field;

        var ok = Rect(root, "Confirm", new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(270, 130), new Vector2(-PanelMargin, PanelMargin + PanelHeight + 30));
        var okImage = Panel(ok, new Color32(64, 176, 92, 255));
        var button = ok.AddComponent<Button>();
        button.targetGraphic = okImage;
        button.onClick.AddListener(dialog.Click);
        var caption = Rect(ok, "Caption", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).AddComponent<Text>();
        caption.fontSize = 56;
        caption.fontStyle = FontStyle.Bold;
        caption.color = Color.white;
        caption.alignment = TextAnchor.MiddleCenter;
        caption.raycastTarget = false;
        PopupLook.Localize(caption, "ok");
        return root;
    }

    /// <summary>The black circle: black over the whole screen but for a round hole the circle's scale sizes, and a white text in the middle.</summary>
    static SceneObject Circle()
    {
        var root = SceneObject.CreateTemplate("BlackCircle");
        RectTransform.Of(root).Stretch();
        var circle = root.AddComponent<BlackCircle>();
        // An object without a picture and with zero size: its transform alone describes the hole.
        // The cover reads it and the BlackCircle component gets the same transform, so both must
        // keep pointing at this one object.
        var hole = Rect(root, "Circle", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var cover = Rect(root, "Cover", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).AddComponent<CircleCover>();
        cover.color = Color.black;
        cover.hole = hole.Transform;
        // Created after the cover so that it is drawn over the black. It starts inactive.
        var text = Rect(root, "Text", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-160, 600), Vector2.Zero).AddComponent<Text>();
        text.fontSize = 64;
        text.color = Color.white;
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;
        text.SceneObject.SetActive(false);
        circle._circle = hole.Transform;
        circle._text = text;
        return root;
    }

    // ---- the widgets in place ----

    static void PhoneOverlay(SceneObject story)
    {
        var o = story.CreateChild("PhoneCall");
        RectTransform.Of(o).Stretch();
        // The component sits on the outer object, which stays active, while only the inner "Call"
        // object is switched off. Hiding the outer one instead would stop the component as well.
        var phone = o.AddComponent<PhoneCall>();
        // Hangs from the top edge, 140 down. Its height of 300 + 60 leaves 30 above and below the
        // portrait.
        var main = Rect(o, "Call", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-2 * PanelMargin, StoryArt.PortraitPixels + 60), new Vector2(0, -140));
        Panel(main, PanelColor);
        var image = Rect(main, "Portrait", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(StoryArt.PortraitPixels, StoryArt.PortraitPixels), new Vector2(30, 0)).AddComponent<Image>();
        image.raycastTarget = false;
        image.Enabled = false;
        // Starts at 370, which is 40 past the portrait's right edge at 330. The width is 1020 -
        // 400 = 620, so the name ends 30 before the panel's right side.
        var name = Rect(main, "Name", Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), new Vector2(-StoryArt.PortraitPixels - 100, 0), new Vector2(StoryArt.PortraitPixels + 70, 0)).AddComponent<Text>();
        name.rectTransform.anchorMin = new Vector2(0, 0);
        name.rectTransform.pivot = new Vector2(0, 0.5f);
        name.fontSize = 60;
        name.fontStyle = FontStyle.Bold;
        name.color = NameColor;
        name.alignment = TextAnchor.MiddleLeft;
        name.raycastTarget = false;
        main.SetActive(false);
        phone._main = main;
        phone._personImage = image;
        phone._personNameText = name;
    }

    static void ComicPicture(SceneObject story)
    {
        var o = story.CreateChild("Comics");
        RectTransform.Of(o).Stretch();
        var comics = o.AddComponent<Comics>();
        // The picture is the full-screen button itself, so a tap anywhere on it calls
        // OnButtonClick. The hint is created later to lie over it, and has raycasts off so that
        // taps on the words still reach the picture.
        var picture = Rect(o, "Picture", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var image = picture.AddComponent<Image>();
        var button = picture.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(comics.OnButtonClick);
        var hint = Rect(o, "Continue", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(0, 60)).AddComponent<Text>();
        hint.fontSize = 52;
        hint.color = Color.white;
        hint.alignment = TextAnchor.MiddleCenter;
        hint.raycastTarget = false;
        PopupLook.Localize(hint, ContinueKey);
        // Picture and hint are hidden separately, and the component gets a reference to each, so
        // the hint need not appear together with the picture.
        picture.SetActive(false);
        hint.SceneObject.SetActive(false);
        comics._bgImage = image;
        comics._continueLabel = hint.SceneObject;
    }

    static void Cloud(SceneObject story)
    {
        var o = story.CreateChild("Cloud");
        RectTransform.Of(o).Stretch();
        var cloud = o.AddComponent<CloudBlob>();
        // A zero-size point anchored to the bottom left corner, so its position is measured from
        // there. The back hangs on it by its bottom centre, 20 higher, and therefore grows upwards
        // and evenly to both sides when resized.
        var blob = Rect(o, "Blob", Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
        var back = Rect(blob, "Back", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0), new Vector2(200, 120), new Vector2(0, 20));
        var backImage = Panel(back, Color.white);
        backImage.raycastTarget = false;
        // The width comes from the component's own field, so the CloudBlob must be added before
        // this line.
        var text = Rect(back, "Text", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(cloud._maxTextWidth, 60), Vector2.Zero).AddComponent<Text>();
        text.fontSize = 44;
        text.color = TextColor;
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;
        blob.SetActive(false);
        cloud._blob = blob;
        cloud._back = RectTransform.Of(back);
        cloud._text = text;
    }

    // ---- helpers ----

    static SceneObject Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position) =>
        HomeScene.Place(parent, name, anchorMin, anchorMax, pivot, size, position);

    /// <summary>
    /// The sliced type keeps the sprite's borders unstretched, so one picture fits panels, plates
    /// and buttons of different sizes. The image is returned for callers that use it as a button's
    /// target or turn its raycasts off.
    /// </summary>
    static Image Panel(SceneObject o, Color32 color)
    {
        var image = o.AddComponent<Image>();
        image.sprite = HomeArt.Get("Panel");
        image.type = ImageType.Sliced;
        image.color = color;
        return image;
    }
}
