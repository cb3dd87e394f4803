/*
 * Makes the lobby's interface as scene objects and hands the parts that change to the components
 * that run it. AddTo builds the HUD under a canvas, fills LobbyUi's fields, then adds the
 * new-quest banner and, beside the HUD, the tutorial. Tablet and HelpStars are separate entry
 * points that each return a popup's root. The tutorial's highlights reuse the rectangles of the
 * buttons they point at, so the layout fields tie the HUD, the tablet's card and the tutorial
 * together. Animation graphs and drawn sprites are kept in static fields and reused by later
 * builds.
 */
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The lobby's interface, made by code: the HUD over the home (energy and its timer, stars, level, settings across
/// the top; the offer's countdown under it; the tablet, play and shop buttons along the bottom), the lobby
/// tutorial's three highlights, the new-quest animation, and the popups "TabletPopup" (its quest cards with their
/// done animation) and "HelpStarsPopup". Rectangles are canvas units from the top left of a 1080 x 1920 screen.
/// </summary>
public static class LobbyHud
{
    /// <summary>
    /// The top row runs left to right with gaps of 10: energy ends at 410, gold spans 420 to 640,
    /// stars 650 to 860 and settings 870 to 1070. Widening one means shifting those after it.
    /// </summary>
    public static readonly RectF EnergyRect = new(10, 0, 400, 110);
    /// <summary>
    /// Lies inside the right end of EnergyRect but is measured from the screen's corner, because
    /// the button is a child of the HUD and not of the energy group.
    /// </summary>
    public static readonly RectF EnergyPlusRect = new(320, 15, 80, 80);
    public static readonly RectF GoldRect = new(420, 5, 220, 100);
    public static readonly RectF StarsRect = new(650, 5, 210, 100);
    public static readonly RectF SettingsRect = new(870, 12, 200, 86);
    public static readonly RectF LevelRect = new(10, 250, 200, 110);
    public static readonly RectF OfferRect = new(740, 260, 330, 120);
    /// <summary>
    /// The three bottom buttons end at the same height, 1870; play starts 20 units higher than the
    /// others. The tutorial also uses this rectangle and the play button's, so its highlights
    /// follow a change here.
    /// </summary>
    public static readonly RectF TabletButtonRect = new(40, 1690, 300, 180);
    public static readonly RectF PlayButtonRect = new(370, 1670, 340, 200);
    public static readonly RectF ShopButtonRect = new(740, 1690, 300, 180);

    public static readonly Color32 PlayColor = PopupLook.ButtonColor;
    public static readonly Color32 TabletColor = new(70, 120, 220, 255);
    public static readonly Color32 ShopColor = new(240, 150, 40, 255);
    public static readonly Color32 OfferColor = new(220, 70, 140, 255);
    public static readonly Color32 TextColor = new(255, 236, 140, 255);
    /// <summary>The highlights' shade over the lobby.</summary>
    public static readonly Color32 ShadeColor = new(0, 0, 0, 120);
    /// <summary>
    /// Colour of the frame drawn round the button that the tutorial points at.
    /// </summary>
    public static readonly Color32 RingColor = new(255, 220, 60, 255);

    /// <summary>The highlights and their canvas are drawn over the popups.</summary>
    public const int HighlightOrder = 120;

    /// <summary>The card height of the tablet's lists.</summary>
    public const int CardHeight = 220;
    /// <summary>
    /// Must stay above FirstCardButton, since static fields are initialized in the order they are
    /// written and that rectangle is computed from this size. It comes to x = 50 + 60 + 860 - 230 =
    /// 740 and y = 160 + 200 + 300 + 30 = 690. The 300 and 30 repeat the page's top in Tablet and
    /// the button's top in Card, so a change there must be made in both places.
    /// </summary>
    public static readonly Vector2 TabletSize = new(980, 1600);

    /// <summary>The first card's start button in canvas units (the tablet is centred; its first card sits at the list's top).</summary>
    public static readonly RectF FirstCardButton = new(
        (1080 - TabletSize.X) / 2 + 60 + (TabletSize.X - 120) - 230, (1920 - TabletSize.Y) / 2 + 200 + 300 + 30, 200, 140);

    /// <summary>The energy sold by the HUD's plus button.</summary>
    public const int EnergyCost = 400, EnergyAmount = 5;

    /// <summary>Adds the HUD to the lobby's canvas: the <see cref="LobbyUi"/> object, and beside it the tutorial and the new-quest animation.</summary>
    public static LobbyUi AddTo(ContentPackage package, RectTransform canvas)
    {
        // The HUD fills the canvas, so the screen rectangles above can be used unchanged for its
        // direct children.
        var hudObject = canvas.SceneObject.CreateChild("LobbyUi");
        var hud = RectTransform.Of(hudObject);
        hud.Stretch();
        var ui = hudObject.AddComponent<LobbyUi>();

        // Energy: the count and the timer, or the unlimited time; the plus buys more.
        var energy = Group(hud, "Energy", EnergyRect);
        Icon(energy, "Icon", new RectF(0, 15, 80, 80), ShopArt.Energy);
        ui._energyText = Label(energy, "Count", new RectF(85, 5, 90, 100), 56);
        ui._energyTimerLabel = Label(energy, "Timer", new RectF(170, 5, 150, 100), 46);
        ui._energyObject = energy.SceneObject;
        // Takes the same rectangle as the counted energy, so only one of the two groups should be
        // visible at a time. This one starts hidden, and LobbyUi holds both objects to swap them.
        var infinity = Group(hud, "EnergyInfinity", EnergyRect);
        Icon(infinity, "Icon", new RectF(0, 15, 80, 80), ShopArt.Infinity);
        ui._energyInfinityTimerLabel = Label(infinity, "Timer", new RectF(85, 5, 235, 100), 50);
        ui._energyInfinityObject = infinity.SceneObject;
        infinity.SceneObject.SetActive(false);
        // A child of the HUD and not of either energy group, so switching between the groups
        // leaves it alone; LobbyUi gets its object to show or hide it separately.
        var plus = PopupLook.AddButton(package, hud, "EnergyPlus", "+", EnergyPlusRect, PlayColor, 64);
        ui._energyPlus = plus.SceneObject;
        ui._energyPlusButton = plus;
        // The purchase is set up on an object of its own, with the resource, its texts, price,
        // amount and picture. LobbyUi keeps the component, so the plus button needs no purchase
        // details: 400 buys 5 energy, 80 for each.
        var lifes = hudObject.CreateChild("BuyEnergy").AddComponent<OpenBuyBoosterPopup>();
        lifes._resourceName = ResourceManager.Energy;
        lifes._resourceHeaderKey = "buy_energy_title";
        lifes._resourceContentKey = "buy_energy_text";
        lifes._resourceCost = EnergyCost;
        lifes._resourceAmount = EnergyAmount;
        lifes._boosterSprite = Picture(ShopArt.Energy);
        ui._lifesOpenBoosterPopup = lifes;

        // Gold (its own label follows it), stars (a press explains them), the level, the settings.
        var gold = Group(hud, "Gold", GoldRect);
        Icon(gold, "Icon", new RectF(0, 10, 80, 80), ShopArt.Gold);
        ui._ecocoinsText = Label(gold, "Count", new RectF(85, 0, 135, 100), 52);
        // This component and LobbyUi hold the same label. Whatever either of them writes replaces
        // the other's text.
        var goldCount = gold.SceneObject.AddComponent<UpdatableResource>();
        goldCount._esourceName = ResourceManager.Gold;
        goldCount.currentResourceObject = ui._ecocoinsText;
        // The background is fully transparent, so the button looks like a plain counter but can
        // still be pressed. Its own caption serves as the star count and is recoloured to match
        // the other counters.
        var stars = PopupLook.AddButton(package, hud, "Stars", "", StarsRect, new Color32(0, 0, 0, 0), 56);
        Icon(RectTransform.Of(stars.SceneObject), "Icon", new RectF(10, 10, 80, 80), ShopArt.Star);
        var starsText = stars.GetComponentInChildren<Text>()!;
        starsText.color = TextColor;
        ui._starsText = starsText;
        ui._starsButton = stars;
        var level = Group(hud, "Level", LevelRect);
        PopupLook.Localize(Label(level, "Caption", new RectF(0, 0, 170, 45), 34), "lobby_level");
        ui._levelText = Label(level, "Number", new RectF(0, 40, 170, 60), 52);
        var settings = PopupLook.AddButton(package, hud, "Settings", "", SettingsRect, new Color32(120, 100, 170, 255), 40);
        PopupLook.Localize(settings.GetComponentInChildren<Text>()!, "settings");
        ui._settingsButton = settings;

        // The offer's countdown: a button to the offer with the time left.
        var offer = PopupLook.AddButton(package, hud, "Offer", "", OfferRect, OfferColor, 40);
        var offerCaption = offer.GetComponentInChildren<Text>()!;
        // The caption is moved to the upper half of the 120-unit button, 5 to 60, to leave 55 to
        // 115 for the timer below it.
        PopupLook.Place(offerCaption.GetComponent<RectTransform>()!, new RectF(0, 5, OfferRect.width, 55));
        PopupLook.Localize(offerCaption, "lobby_offer");
        ui._offerTimerText = Label(RectTransform.Of(offer.SceneObject), "Timer", new RectF(0, 55, OfferRect.width, 60), 46);
        ui._offerTimerText.color = PopupLook.CaptionColor;
        ui._offerTimerContainer = offer.SceneObject;
        ui._offerButton = offer;
        // Hidden until LobbyUi shows it. The container and the button given to LobbyUi are the
        // same object, so hiding the countdown also takes away the way to the offer.
        offer.SceneObject.SetActive(false);

        // Along the bottom: the tablet (with its new-quest mark), play and the shop.
        var tablet = Button(package, hud, "Tablet", "lobby_tablet", TabletButtonRect, TabletColor);
        ui._tabletButton = tablet;
        // Anchored to the button's top right corner with its centre 15 units in from both edges,
        // so the 70-unit mark sticks out 20 units beyond them. Being a child, it moves and hides
        // with the tablet button.
        var mark = HomeScene.Place(tablet.SceneObject, "NewQuest", new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(70, 70), new Vector2(-15, -15));
        var markImage = mark.AddComponent<Image>();
        markImage.sprite = HomeArt.Get("Panel");
        markImage.type = ImageType.Sliced;
        markImage.color = new Color32(230, 50, 50, 255);
        // The mark and its text ignore the pointer, so a press on them still reaches the tablet
        // button.
        markImage.raycastTarget = false;
        var markText = PopupLook.AddText(RectTransform.Of(mark), "Text", "!", new RectF(0, 0, 70, 70), 54, PopupLook.CaptionColor, bold: true);
        markText.raycastTarget = false;
        mark.SetActive(false);
        ui._tabletNewQuestIcon = mark;
        var play = Button(package, hud, "Play", "play", PlayButtonRect, PlayColor, 80);
        ui._playButton = play;
        var shop = Button(package, hud, "Shop", "shop", ShopButtonRect, ShopColor);
        ui._shopButton = shop;
        // The bottom buttons are also given as one list, so LobbyUi can treat them as a group; the
        // top bar is not part of it.
        ui._LobbyHideUI.AddRange([tablet.SceneObject, play.SceneObject, shop.SceneObject]);

        // The banner goes under the HUD, while the tutorial goes straight under the canvas after
        // it and so does not depend on the HUD being visible.
        var animation = NewQuestAnimation(hud);
        Tutorial(canvas, animation);
        return ui;
    }

    // ---- the tutorial's highlights ----

    /// <summary>The lobby tutorial with its three highlights (tablet button, first quest card, play button), on a canvas over the popups.</summary>
    static void Tutorial(RectTransform canvas, SceneObject animationHolder)
    {
        // Stretched over the canvas because the highlights place their rings and buttons with
        // screen rectangles. Each Highlight call returns the object to show and the button to
        // listen to, and each step names the text for its bubble.
        var tutorialObject = canvas.SceneObject.CreateChild("LobbyTutorial");
        RectTransform.Of(tutorialObject).Stretch();
        var tutorial = tutorialObject.AddComponent<LobbyTutorial>();
        (tutorial._blackCircleTablet, tutorial._blackCircleTabletButton) = Highlight(tutorialObject, "TabletHighlight", TabletButtonRect);
        tutorial._localizationTabletBubble = "tutorial_lobby_tablet";
        tutorial._bubbleTabletHigh = 35;
        (tutorial._blackCircleQuest, tutorial._blackCircleQuestButton) = Highlight(tutorialObject, "QuestHighlight", FirstCardButton);
        tutorial._localizationQuestBubble = "tutorial_lobby_quest";
        tutorial._bubbleQuestHigh = 90;
        (tutorial._blackCirclePlay, tutorial._blackCirclePlayButton) = Highlight(tutorialObject, "PlayHighlight", PlayButtonRect);
        tutorial._localizationPlayBubble = "tutorial_lobby_play";
        tutorial._bubblePlayHigh = 35;
        // Derived from the popups' canvas order, 10 above it, so the bubble stays in front if that
        // order changes.
        tutorial._bubbleCanvasOrder = BootScene.PopupCanvasOrder + 10;
        _ = animationHolder;
    }

    /// <summary>A highlight: a shade over everything (taking the clicks), a ring round the target and a button over it.</summary>
    static (SceneObject highlight, Button button) Highlight(SceneObject parent, string name, RectF target)
    {
        var o = parent.CreateChild(name);
        RectTransform.Of(o).Stretch();
        // A nested canvas takes its order from its parent unless overrideSorting is set, and
        // without that the shade would not rise above the popups. It also needs its own raycaster,
        // or nothing in it would receive clicks.
        var canvas = o.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = HighlightOrder;
        o.AddComponent<GraphicRaycaster>();
        // The image covers the screen and takes the pointer by default, which blocks the lobby and
        // the popups while the highlight is shown.
        var shade = o.AddComponent<Image>();
        shade.color = ShadeColor;
        var rect = RectTransform.Of(o);
        // The frame is 20 units larger than the target on each side: the play button at (370,
        // 1670, 340, 200) gives a ring at (350, 1650, 380, 240).
        var ringImage = ShopTemplates.AddImage(rect, "Ring", new RectF(target.x - 20, target.y - 20, target.width + 40, target.height + 40));
        ringImage.sprite = HomeArt.Get("Frame");
        ringImage.type = ImageType.Sliced;
        ringImage.color = RingColor;
        ringImage.raycastTarget = false;
        // Created after the shade, so it lies in front and gets the press inside the target. It is
        // separate from the real button underneath, whose action is not run by this press; the
        // tutorial has to react to it.
        var buttonObject = o.CreateChild("Button");
        PopupLook.Place(RectTransform.Of(buttonObject), target);
        var image = buttonObject.AddComponent<Image>();
        // A faint white tint. The button needs a graphic to be hit, and a low alpha keeps the real
        // button visible beneath it.
        image.color = new Color32(255, 255, 255, 40);
        var button = buttonObject.AddComponent<Button>();
        button.targetGraphic = image;
        o.SetActive(false);
        return (o, button);
    }

    /// <summary>The new-quest animation: a "New quest!" banner over the tablet button that grows in and stays a while.</summary>
    static SceneObject NewQuestAnimation(RectTransform hud)
    {
        var holder = hud.SceneObject.CreateChild("NewQuestAnimation");
        RectTransform.Of(holder).Stretch();
        var animation = holder.AddComponent<LobbyQuestAnimation>();
        // The banner is a sibling of the holder, not a child or the same object. It can therefore
        // be inactive while the component on the holder stays active and is able to start it
        // through the animator.
        var banner = hud.SceneObject.CreateChild("NewQuestBanner");
        // Ends at 1660, 30 units above the tablet button, and starts at the same left edge.
        PopupLook.Place(RectTransform.Of(banner), new RectF(40, 1540, 420, 120));
        var image = banner.AddComponent<Image>();
        image.sprite = HomeArt.Get("Panel");
        image.type = ImageType.Sliced;
        image.color = new Color32(255, 240, 170, 255);
        image.raycastTarget = false;
        PopupLook.Localize(PopupLook.AddText(RectTransform.Of(banner), "Text", "", new RectF(0, 0, 420, 120), 54, PopupLook.TitleColor, bold: true), "lobby_new_quest");
        var animator = banner.AddComponent<Animator>();
        animator.controller = NewQuestGraph();
        banner.SetActive(false);
        animation._animator = animator;
        return holder;
    }

    /// <summary>
    /// Each graph is built on first use and then shared by the animators made here, so a graph
    /// should not be altered for one object alone.
    /// </summary>
    static AnimatorController? _newQuest, _card;

    static AnimatorController NewQuestGraph()
    {
        if (_newQuest is not null) return _newQuest;
        var c = new AnimatorController("LobbyNewQuest");
        // A state without a clip, so the banner's scale is left alone until the named state is
        // played.
        c.AddState("Rest");
        var grow = new AnimationClip(LobbyQuestAnimation.StateName) { length = 0.4f, wrapMode = WrapMode.ClampForever };
        // Grows from 0.2 to 1.1 in 0.3 seconds, then settles to 1 by 0.4. The steps between are
        // straight lines, so at 0.15 seconds the scale is 0.65. Both axes use the same points to
        // keep the shape, and ClampForever holds the final size.
        grow.SetCurve("", ClipProperty.ScaleX, AnimationCurve.Polyline((0f, 0.2f), (0.3f, 1.1f), (0.4f, 1f)));
        grow.SetCurve("", ClipProperty.ScaleY, AnimationCurve.Polyline((0f, 0.2f), (0.3f, 1.1f), (0.4f, 1f)));
        c.AddState(LobbyQuestAnimation.StateName, grow);
        return _newQuest = c;
    }

    /// <summary>The card's graph: at rest, or the done animation (it shrinks away), whose end tells the card.</summary>
    static AnimatorController CardGraph()
    {
        if (_card is not null) return _card;
        var c = new AnimatorController("QuestCard");
        c.AddState("Rest");
        var fade = new AnimationClip(QuestTemplate.DoneAnimationState) { length = 0.8f, wrapMode = WrapMode.Once };
        // The card keeps its height for 0.5 seconds, then flattens to nothing over the next 0.3;
        // at 0.65 seconds it is at half height. Only the vertical scale changes.
        fade.SetCurve("", ClipProperty.ScaleY, AnimationCurve.Polyline((0f, 1f), (0.5f, 1f), (0.8f, 0f)));
        // The behaviour is attached to the done state itself, so it follows that state and not the
        // time at which the card asked for it.
        c.AddState(QuestTemplate.DoneAnimationState, fade).AddBehaviour<QuestAnimationComplete>();
        c.AddState("Gone");
        // An exit time of 1 means one full run of the clip, 0.8 seconds. The card then rests in a
        // state without a clip and does not play the animation again by itself.
        c.AddTransition(QuestTemplate.DoneAnimationState, "Gone", exitTime: 1f);
        return _card = c;
    }

    // ---- the popups ----

    /// <summary>"TabletPopup": the day's title and progress, the stars, the two tabs and their card lists.</summary>
    public static SceneObject Tablet(ContentPackage package)
    {
        var (popup, parts) = PopupLook.Create<TabletPopup>(package, TabletPopup.PopupName, "tablet_title", TabletSize);
        var body = parts.Body;
        // The body's width drives the whole layout. The header row fits as bar 0 to w - 330,
        // percentage w - 320 to w - 180, star w - 170 to w - 100, and count in the last 100 units.
        float w = body.Size.X;
        popup._dayText = PopupLook.AddText(body, "Day", "", new RectF(0, 0, w, 80), 56, PopupLook.TitleColor, bold: true);
        var track = ShopTemplates.AddImage(body, "Progress", new RectF(0, 95, w - 330, 50));
        track.color = new Color32(200, 190, 170, 255);
        // A child of the track with the same size. The popup changes its fill amount and not its
        // width, so the bar's rectangle stays fixed.
        var fill = ShopTemplates.AddImage(RectTransform.Of(track.SceneObject), "Fill", new RectF(0, 0, w - 330, 50));
        fill.color = new Color32(90, 190, 90, 255);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        popup._progressBar = fill;
        popup._progressLabel = PopupLook.AddText(body, "Percent", "", new RectF(w - 320, 80, 140, 80), 48, PopupLook.TextColor, bold: true);
        ShopTemplates.AddImage(body, "StarIcon", new RectF(w - 170, 85, 70, 70)).sprite = Picture(ShopArt.Star);
        popup._leafsLabel = PopupLook.AddText(body, "Stars", "", new RectF(w - 100, 80, 100, 80), 52, PopupLook.TitleColor, bold: true);

        // The tabs: a button shows its page (the open tab's button hides).
        var tabs = new (string name, string key, float x)[] { ("Main", "tablet_main", 0), ("Side", "tablet_side", w / 2 + 10) };
        foreach (var (name, key, x) in tabs)
        {
            var b = PopupLook.AddButton(package, body, name + "TabButton", "", new RectF(x, 170, w / 2 - 10, 100), TabletColor, 48);
            PopupLook.Localize(b.GetComponentInChildren<Text>()!, key);
            // Both pages use the same area below the tab buttons, so they overlap if both are
            // active. Neither is hidden here; the popup gets the objects to switch them.
            var page = ShopTemplates.Container(body, name + "Tab", new RectF(0, 300, w, body.Size.Y - 300));
            // Starts with no height because no list has been laid out yet. Its width must be the w
            // passed to Card, which places the card's parts by it.
            var grid = ShopTemplates.Container(page, "Grid", new RectF(0, 0, w, 0));
            if (name == "Main")
            {
                (popup._mainTab, popup._mainTabButton, popup._mainTabClick, popup._mainGridParent) = (page.SceneObject, b.SceneObject, b, grid);
                // Only the main grid gets a card. It is the single template the popup holds, so
                // the side list has none of its own.
                popup._questTemplate = Card(package, grid, w);
            }
            else (popup._sideTab, popup._sideTabButton, popup._sideTabClick, popup._sideGridParent) = (page.SceneObject, b.SceneObject, b, grid);
        }
        // This is the step from one card to the next. The card itself is 20 units shorter, and
        // that difference forms the gap between rows.
        popup._gridElementHeight = CardHeight;
        return parts.Root;
    }

    /// <summary>A quest card: its picture, title and cost, the start button, or the done mark.</summary>
    static QuestTemplate Card(ContentPackage package, RectTransform grid, float width)
    {
        var o = grid.SceneObject.CreateChild("QuestCard");
        var rt = RectTransform.Of(o);
        // The anchors span the grid's top edge, so a zero width in sizeDelta means the full width
        // of the grid. The pivot at the top makes the card hang from its position, and also makes
        // the done animation shrink it towards its upper edge.
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(0, CardHeight - 20);
        rt.anchoredPosition = Vector2.Zero;
        var back = o.AddComponent<Image>();
        back.sprite = HomeArt.Get("Panel");
        back.type = ImageType.Sliced;
        back.color = new Color32(245, 230, 200, 255);
        back.raycastTarget = false;
        var card = o.AddComponent<QuestTemplate>();
        card._questIcon = ShopTemplates.AddImage(rt, "Icon", new RectF(20, 20, 160, 160));
        // Ends at width - 240, 10 units before the start button, so a long title has to fit there
        // and not run under it.
        card._questTitle = PopupLook.AddText(rt, "Title", "", new RectF(200, 10, width - 440, 110), 46, PopupLook.TitleColor, bold: true);
        card._questTitle.alignment = TextAnchor.MiddleLeft;
        ShopTemplates.AddImage(rt, "CostIcon", new RectF(200, 120, 60, 60)).sprite = Picture(ShopArt.Star);
        card._questCost = PopupLook.AddText(rt, "Cost", "", new RectF(270, 115, 200, 70), 46, PopupLook.TextColor, bold: true);
        card._questCost.alignment = TextAnchor.MiddleLeft;
        // The tutorial's first-card highlight assumes this exact offset and size (see
        // FirstCardButton). Move the button and the highlight points at the wrong place.
        var start = PopupLook.AddButton(package, rt, "Start", "", new RectF(width - 230, 30, 200, 140), PopupLook.ButtonColor, 52);
        PopupLook.Localize(start.GetComponentInChildren<Text>()!, "tablet_start");
        // Wired here, unlike the HUD's buttons, which are handed to LobbyUi as fields: the card
        // handles its own press.
        start.onClick.AddListener(card.OnActiveButtonClick);
        card._doneButton = start.SceneObject;
        // Occupies the same rectangle as the start button, so the card should show one or the
        // other. It starts hidden, which makes a fresh card one that can be started.
        var done = PopupLook.AddText(rt, "Done", "", new RectF(width - 230, 30, 200, 140), 50, new Color32(60, 150, 60, 255), bold: true);
        PopupLook.Localize(done, "tablet_done");
        card._markDone = done.SceneObject;
        done.SceneObject.SetActive(false);
        // On the card's root, so the clip's scale acts on the picture, texts and button together.
        var animator = o.AddComponent<Animator>();
        animator.controller = CardGraph();
        card._animator = animator;
        return card;
    }

    /// <summary>"HelpStarsPopup": stars come from won levels and pay for the quests.</summary>
    public static SceneObject HelpStars(ContentPackage package)
    {
        // The component needs no references because its content is fixed, so only the parts are
        // kept.
        var (_, parts) = PopupLook.Create<HelpStarsPopup>(package, HelpStarsPopup.PopupName, "stars_help_title", new Vector2(860, 820));
        var body = parts.Body;
        ShopTemplates.AddImage(body, "Star", new RectF((body.Size.X - 150) / 2, 0, 150, 150)).sprite = Picture(ShopArt.Star);
        PopupLook.Localize(PopupLook.AddText(body, "Text", "", new RectF(0, 160, body.Size.X, 220), 48, PopupLook.TextColor), "stars_help_text");
        // Placed in the body, not the panel, so its position is worked out from the body's size:
        // centred, with 10 units left beneath it.
        var ok = PopupLook.AddButton(package, body, "Ok", "", new RectF((body.Size.X - PopupLook.ButtonSize.X) / 2, body.Size.Y - PopupLook.ButtonSize.Y - 10,
            PopupLook.ButtonSize.X, PopupLook.ButtonSize.Y), PopupLook.ButtonColor);
        PopupLook.Localize(ok.GetComponentInChildren<Text>()!, "ok");
        // Closing is handled by this component on the button, so the popup does not have to be
        // given the button.
        ok.SceneObject.AddComponent<PopupCloseButton>();
        return parts.Root;
    }

    // ---- small parts ----

    static RectTransform Group(RectTransform parent, string name, RectF rect)
    {
        // Makes an empty container. Rectangles of the children are then measured from the group's
        // corner, and hiding its object hides them all.
        var o = parent.SceneObject.CreateChild(name);
        var rt = RectTransform.Of(o);
        PopupLook.Place(rt, rect);
        return rt;
    }

    static Text Label(RectTransform parent, string name, RectF rect, int size)
    {
        // Labels ignore the pointer so that they don't block a button they lie on, such as the
        // offer's timer.
        var label = PopupLook.AddText(parent, name, "", rect, size, TextColor, bold: true);
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// The caption starts empty and is filled through the key, so AddButton must have made a Text
    /// for it; the exclamation mark only silences the compiler and does not check this.
    /// </summary>
    static Button Button(ContentPackage package, RectTransform parent, string name, string key, RectF rect, Color32 color, int size = 60)
    {
        var button = PopupLook.AddButton(package, parent, name, "", rect, color, size);
        PopupLook.Localize(button.GetComponentInChildren<Text>()!, key);
        return button;
    }

    /// <summary>
    /// Sprites already drawn, by picture name with exact case. Nothing here removes them, so a
    /// picture is drawn once and the same sprite is shared by the icons that use it.
    /// </summary>
    static readonly Dictionary<string, Sprite> _pictures = new(StringComparer.Ordinal);

    /// <summary>A picture of the shop's set drawn here (the lobby's own package holds none of them).</summary>
    static Sprite Picture(string name)
    {
        if (_pictures.TryGetValue(name, out var sprite)) return sprite;
        // Drawn at size 128 whatever size it is shown at; the image's rectangle does the scaling,
        // from 60 units for a card's cost to 150 in the stars' help.
        var texture = ShopArt.Draw(name, 128);
        return _pictures[name] = Sprite.Create(texture, 100f, name);
    }

    static void Icon(RectTransform parent, string name, RectF rect, string picture)
    {
        var image = ShopTemplates.AddImage(parent, name, rect);
        image.sprite = Picture(picture);
        // An icon on a button, such as the star counter's, must let the press through to the
        // button behind it.
        image.raycastTarget = false;
    }
}
