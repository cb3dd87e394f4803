using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The tutorials' templates: the container ("Dialogue", also the level extension of the scripts) with its dimming
/// overlay and UI root, the speech bubble, the spotlight with its corner mask, the arrow, the hand and the two
/// screen characters with their poses.
/// </summary>
public static class TutorialTemplates
{
    public const string dialogueName = "Dialogue";
    public const string bubbleName = "SpeechBubble";
    public const string highlightName = "SlotHighlight";
    public const string arrowName = "DialogueArrow";
    public const string handName = "DialogueHelper";
    public const string heroName = "HeroCharacter";
    public const string friendName = "FriendCharacter";
    public static readonly string[] poseNames = { "Idle", "Talk", "Point" };

    /// <summary>The dimming over the board.</summary>
    public static readonly Color32 OverlayColor = new(0, 0, 0, 160);
    /// <summary>The canvas order of the tutorial's UI root: over the HUD.</summary>
    public const int uiOrder = 50;

    /// <summary>How long the container's and the spotlight's clips last.</summary>
    public const float clipSeconds = 0.15f;

    /// <summary>How long a character takes to fade in or out.</summary>
    public const float characterSeconds = 0.25f;

    /// <summary>Gives the template its clip player with the clips "Show" and "Hide".</summary>
    static void Clips(SceneObject template, AnimationClip show, AnimationClip hide)
    {
        template.AddComponent<Animation>();
        var animator = template.AddComponent<ContentAnimator>();
        animator.clips.Add(new ContentAnimator.Clip("Show", show));
        animator.clips.Add(new ContentAnimator.Clip("Hide", hide));
    }

    static AnimationClip Pop(string name, string path, float from, float to) => new AnimationClip(name)
        .SetCurve(path, ClipProperty.ScaleX, AnimationCurve.Linear(0f, from, 0.12f, to))
        .SetCurve(path, ClipProperty.ScaleY, AnimationCurve.Linear(0f, from, 0.12f, to));

    public static void Register(Content content)
    {
        content.Add(DialogueTemplate());
        content.Add(Bubble());
        content.Add(Highlight());
        content.Add(ArrowTemplate());
        content.Add(Hand());
        content.Add(CharacterTemplate(heroName, new Color32(90, 150, 255, 255)));
        content.Add(CharacterTemplate(friendName, new Color32(255, 150, 90, 255)));
        if (TemplateCatalog.main is TemplateCatalog catalog)
            catalog.Add(TemplateKind.Extension, dialogueName);
    }

    /// <summary>The lobby's share: the container and the speech bubble of the lobby tutorial.</summary>
    public static void RegisterLobby(Content content)
    {
        content.Add(DialogueTemplate());
        content.Add(Bubble());
    }

    static SceneObject DialogueTemplate()
    {
        var template = SceneObject.CreateTemplate(dialogueName);
        var dialogue = template.AddComponent<Dialogue>();
        // The script's UI root comes with "Show" and goes with "Hide" (the runner never shows it by code).
        Clips(template,
            new AnimationClip("DialogueShow").SetCurve("UIRoot", ClipProperty.Active, AnimationCurve.Constant(0f, clipSeconds, 1f)),
            new AnimationClip("DialogueHide").SetCurve("UIRoot", ClipProperty.Active, AnimationCurve.Steps((0f, 1f), (clipSeconds, 0f))));
        var overlay = template.CreateChild("Overlay");
        var shade = overlay.AddComponent<SpriteRenderer>();
        shade.sprite = TutorialArt.White;
        shade.color = OverlayColor;
        shade.sortingLayerID = SortingLayers.IdOf("Overlay");
        overlay.Transform.LocalScale = new Vector3(400f, 400f, 1f);
        overlay.SetActive(false);
        dialogue._overlay = overlay;

        var root = template.CreateChild("UIRoot");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = uiOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = MatchThreeScene.ReferenceResolution;
        scaler.matchWidthOrHeight = 0f;
        dialogue.uiRoot = root;
        return template;
    }

    static SceneObject Bubble()
    {
        var template = SceneObject.CreateTemplate(bubbleName);
        RectTransform.Of(template).Stretch();
        var bubble = template.AddComponent<SpeechBubble>();
        // The panel pops in and out (the bubble's owners show and hide it at once, and play neither).
        Clips(template,
            Pop("BubbleShow", "Simple", 0.85f, 1f),
            Pop("BubbleHide", "Simple", 1f, 0.85f));

        // The tap catcher covers the whole screen: a tap anywhere ends a bubble that may be tapped away.
        var catcher = template.CreateChild("Catcher");
        RectTransform.Of(catcher).Stretch();
        catcher.AddComponent<Image>().color = new Color32(0, 0, 0, 0);
        bubble.clickHandler = catcher.AddComponent<Button>();

        bubble._simple = Side(template, "Simple");
        var icons = Side(template, "Icons");
        icons.SceneObject.SetActive(false);
        bubble._bubbleIconsTemplate = icons;
        bubble._bubbleIconsParent = template;

        var circle = SceneObject.CreateTemplate("TutorialCircle");
        RectTransform.Of(circle).sizeDelta = new Vector2(300f, 300f);
        var ring = circle.AddComponent<Image>();
        ring.sprite = TutorialArt.Circle;
        ring.color = new Color32(255, 220, 80, 255);
        ring.raycastTarget = false;
        bubble._circleTemplate = circle;
        return template;
    }

    static SpeechBubbleSide Side(SceneObject parent, string name)
    {
        var o = parent.CreateChild(name);
        var rect = RectTransform.Of(o);
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(650f, 260f);
        var panel = o.AddComponent<Image>();
        panel.sprite = HudArt.Panel;
        panel.type = ImageType.Sliced;
        panel.color = new Color32(255, 250, 236, 255);
        panel.raycastTarget = false;
        var labelObject = o.CreateChild("Label");
        var labelRect = RectTransform.Of(labelObject);
        labelRect.Stretch();
        labelRect.offsetMin = new Vector2(30f, 20f);
        labelRect.offsetMax = new Vector2(-30f, -20f);
        var label = labelObject.AddComponent<Text>();
        label.fontSize = 46;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = new Color32(60, 52, 80, 255);
        label.raycastTarget = false;
        var side = o.AddComponent<SpeechBubbleSide>();
        side._rectangle = rect;
        side._label = label;
        o.SetActive(false);
        return side;
    }

    static SceneObject Highlight()
    {
        var template = SceneObject.CreateTemplate(highlightName);
        var highlight = template.AddComponent<SlotHighlight>();
        // The lit cells are the board's own pictures, lowered before "Hide" plays: the clips only hold the beat.
        Clips(template,
            new AnimationClip("SpotlightShow").SetCurve(ClipProperty.ScaleZ, AnimationCurve.Constant(0f, clipSeconds, 1f)),
            new AnimationClip("SpotlightHide").SetCurve(ClipProperty.ScaleZ, AnimationCurve.Constant(0f, clipSeconds, 1f)));
        highlight._corner1 = TutorialArt.Corner1;
        highlight._corner2 = TutorialArt.Corner2;
        highlight._corner4 = TutorialArt.Corner4;

        var mask = SceneObject.CreateTemplate("TutorialMask");
        var component = mask.AddComponent<MaskComponent>();
        var shape = mask.AddComponent<SpriteMask>();
        component.ImageMak = shape;
        var image = mask.CreateChild("Image").AddComponent<SpriteRenderer>();
        image.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        component.ImageRenderer = image;
        highlight._maskTemplate = component;
        return template;
    }

    static SceneObject ArrowTemplate()
    {
        var template = SceneObject.CreateTemplate(arrowName);
        var arrow = template.AddComponent<DialogueArrow>();
        var sprite = template.CreateChild("Arrow").AddComponent<SpriteRenderer>();
        sprite.sprite = TutorialArt.Arrow;
        sprite.color = new Color32(255, 220, 80, 255);
        sprite.sortingLayerID = SortingLayers.IdOf(SlotHighlight.aboveLayer);
        sprite.sortingOrder = 30000;
        arrow._arrowSprite = sprite;
        return template;
    }

    static SceneObject Hand()
    {
        var template = SceneObject.CreateTemplate(handName);
        var hand = template.AddComponent<DialogueHelper>();
        var sprite = template.CreateChild("Hand");
        // The fingertip sits on the cell: the picture hangs below and to the right of the object's point.
        sprite.Transform.LocalPosition = new Vector3(0.12f, -0.3f, 0f);
        var renderer = sprite.AddComponent<SpriteRenderer>();
        renderer.sprite = TutorialArt.Hand;
        renderer.sortingLayerID = SortingLayers.IdOf(SlotHighlight.aboveLayer);
        renderer.sortingOrder = 30001;
        renderer.Enabled = false;
        hand._helperRenderer = renderer;
        return template;
    }

    static SceneObject CharacterTemplate(string name, Color32 tint)
    {
        var template = SceneObject.CreateTemplate(name);
        var rect = RectTransform.Of(template);
        rect.pivot = Vector2.Zero;
        rect.sizeDelta = new Vector2(360f, 540f);
        template.AddComponent<Character>();
        // Every pose fades in with "Show" and out with "Hide" (only the shown pose is active).
        var show = new AnimationClip(name + "Show");
        var hide = new AnimationClip(name + "Hide");
        foreach (var pose in poseNames)
        {
            show.SetCurve(pose, ClipProperty.ColorA, AnimationCurve.Linear(0f, 0f, characterSeconds, 1f));
            hide.SetCurve(pose, ClipProperty.ColorA, AnimationCurve.Linear(0f, 1f, characterSeconds, 0f));
        }
        for (int i = 0; i < poseNames.Length; i++)
        {
            var pose = template.CreateChild(poseNames[i]);
            var poseRect = RectTransform.Of(pose);
            poseRect.Stretch();
            var figure = pose.AddComponent<Image>();
            figure.sprite = TutorialArt.Person;
            figure.color = tint;
            figure.raycastTarget = false;
            // The poses lean differently, so a change of pose shows.
            pose.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i - 1) * 0.12f);
            var connector = pose.CreateChild("Bubble");
            RectTransform.Of(connector).anchoredPosition = new Vector2(180f, 560f);
            pose.AddComponent<CharacterPose>().bubbleConnector = connector.Transform;
        }
        Clips(template, show, hide);
        return template;
    }
}
