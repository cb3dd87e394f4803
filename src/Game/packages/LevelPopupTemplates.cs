/*
 * Builds the level flow's popups as scene objects in code. Builders pairs each popup's name with
 * the method that makes it from a content package. Each of those methods has PopupLook.Create make
 * the shell and the popup component, lays out texts from the top of the body, adds any main
 * buttons to the panel, stores what the popup must change later in the component's fields, and
 * returns the root. Labels made without a localization key stay empty here. The button rectangles
 * are public properties worked out from the panel sizes, and OnScreen turns them into screen
 * positions.
 */
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The popups of the level flow in the popups package, in the popup look: the level-start (and retry) popup, the
/// goals at the start, the all-goals notice, the out-of-moves offer, the in-level settings popup and its quit
/// confirmation, and the win popup. Sizes are canvas units from the panel's top left.
/// </summary>
public static class LevelPopupTemplates
{
    /// <summary>
    /// Panel sizes, width then height. The button rectangles below are computed from them, so a
    /// taller panel moves its button down, while the texts in the body keep their fixed offsets and
    /// must still end above the button.
    /// </summary>
    public static readonly Vector2 StartSize = new(900, 1200);
    public static readonly Vector2 TargetsSize = new(860, 600);
    public static readonly Vector2 ReachedSize = new(860, 420);
    public static readonly Vector2 OutOfMovesSize = new(900, 1000);
    public static readonly Vector2 SettingsSize = new(860, 900);
    public static readonly Vector2 QuitSize = new(860, 760);
    public static readonly Vector2 WinSize = new(900, 1100);
    /// <summary>
    /// Marks the actions that leave a level, and also colours the sale promo's caption and button.
    /// </summary>
    public static readonly Color32 SecondButtonColor = new(222, 120, 66, 255);
    /// <summary>
    /// Face of a switch in its off state, laid over the normal button colour by Switch.
    /// </summary>
    public static readonly Color32 OffColor = new(150, 140, 160, 255);
    public static readonly Color32 CountersStripColor = new(40, 32, 72, 235);
    /// <summary>Gold amounts on the popups' light panels (the coins' own yellow is too light there).</summary>
    public static readonly Color32 GoldTextColor = new(196, 124, 0, 255);

    /// <summary>The out-of-moves steps: gold for five more moves, then with a line bomb, then with two gray bombs.</summary>
    public static List<OutOfTurnsPopup.OutOfMovesStep> Steps() =>
    [
        new() { Cost = 30, Moves = 5 },
        new() { Cost = 60, Moves = 5, Bombs = [new() { BombName = BombTemplates.verticalGrayBomb, Count = 1 }] },
        new() { Cost = 90, Moves = 5, Bombs = [new() { BombName = BombTemplates.grayBomb, Count = 2 }] },
    ];

    /// <summary>The popups, by name, in the order they are built.</summary>
    public static IEnumerable<(string name, Func<ContentPackage, SceneObject> build)> Builders() =>
    [
        (LevelStartPopup.PopupName, LevelStart),
        (ShowTargetsPopup.PopupName, Targets),
        (TargetsReachedPopup.PopupName, Reached),
        (OutOfTurnsPopup.PopupName, OutOfMoves),
        (MatchSettingsPopup.PopupName, Settings),
        (QuiteLevelPopup.PopupName, Quit),
        (WinPopup.PopupName, Win),
    ];

    /// <summary>Where a popup's button is, in canvas units from the top left of a 1080 x 1920 screen.</summary>
    public static RectF OnScreen(Vector2 panelSize, RectF inPanel)
    {
        // PanelRect gives the panel's place on the screen, and the inner rectangle is shifted by
        // its corner with its size unchanged. With a panel corner at (110, 580), QuitPlayRect at
        // (40, 560) lands at (150, 1140).
        var panel = PopupLook.PanelRect(panelSize);
        return new RectF(panel.x + inPanel.x, panel.y + inPanel.y, inPanel.width, inPanel.height);
    }

    /// <summary>
    /// Centres horizontally only; top is taken as given. A size wider than the panel gives a
    /// negative left edge, so it would stick out evenly on both sides.
    /// </summary>
    static RectF Centred(Vector2 panel, float top, Vector2 size) => new((panel.X - size.X) / 2, top, size.X, size.Y);

    /// <summary>
    /// Measured from the panel's corner, not the body's, so the button has to be added to
    /// parts.Panel. Its top is 200 units above the panel's bottom edge: 1200 - 200 = 1000 here.
    /// </summary>
    public static RectF StartPlayRect => Centred(StartSize, StartSize.Y - 200, PopupLook.ButtonSize);
    public static RectF BuyRect => Centred(OutOfMovesSize, OutOfMovesSize.Y - 200, PopupLook.ButtonSize);
    public static RectF ExitRect => Centred(SettingsSize, SettingsSize.Y - 200, PopupLook.ButtonSize);
    /// <summary>
    /// The two quit buttons share a row: this one spans 40 to 420 and the other 440 to 820 in the
    /// 860-wide panel, which leaves margins of 40 and a gap of 20. Changing one width means moving
    /// the other button.
    /// </summary>
    public static RectF QuitPlayRect => new(40, QuitSize.Y - 200, 380, 150);
    public static RectF QuitExitRect => new(QuitSize.X - 420, QuitSize.Y - 200, 380, 150);
    public static RectF WinContinueRect => Centred(WinSize, WinSize.Y - 200, PopupLook.ButtonSize);

    /// <summary>
    /// Adds a text as wide as the parent, whose size is read now and so must be set before. With a
    /// key the text is localized; without one it stays empty, and the caller usually keeps the
    /// label in a popup field.
    /// </summary>
    static Text Line(RectTransform parent, string name, float top, float height, int size, string key = "")
    {
        var label = PopupLook.AddText(parent, name, "", new RectF(0, top, parent.Size.X, height), size, PopupLook.TextColor);
        if (key.Length > 0) PopupLook.Localize(label, key);
        return label;
    }

    /// <summary>
    /// The caption is created empty and filled through its localization key. This relies on
    /// AddButton putting a Text on the button or under it; without one the next call would get
    /// null.
    /// </summary>
    static Button Button(ContentPackage package, RectTransform panel, string name, string key, RectF rect, Color32 color)
    {
        var button = PopupLook.AddButton(package, panel, name, "", rect, color);
        PopupLook.Localize(button.GetComponentInChildren<Text>()!, key);
        return button;
    }

    /// <summary>
    /// The goals' area: the HUD's goal counters in a row (a preview of the level's goals), and a line of text for
    /// where there are no counters to show.
    /// </summary>
    static RectTransform GoalsArea(RectTransform body, float top, float height)
    {
        // The text label doubles as the area: the counters' row becomes its child, so hiding the
        // label's object hides both. Rich text is on so that the line can hold markup.
        var label = Line(body, "Goals", top, height, 56);
        label.supportRichText = true;
        var area = label.GetComponent<RectTransform>()!;
        var row = label.SceneObject.CreateChild("Counters");
        var rowRect = RectTransform.Of(row);
        // With both anchors and the pivot at the middle, sizeDelta is the row's real size and a
        // zero position centres it in the area, however tall the area is.
        rowRect.anchorMin = rowRect.anchorMax = rowRect.pivot = new Vector2(0.5f, 0.5f);
        rowRect.sizeDelta = new Vector2(area.Size.X, HudTemplates.CounterSize.Y);
        rowRect.anchoredPosition = Vector2.Zero;
        // The counters are drawn for the HUD's dark bar: a dark strip under them, shown with them.
        var strip = row.AddComponent<Image>();
        strip.sprite = HudArt.Panel;
        strip.type = ImageType.Sliced;
        strip.color = CountersStripColor;
        strip.raycastTarget = false;
        // Off at the start, so that no empty dark bar shows before there are counters or when the
        // text line is used instead.
        strip.Enabled = false;
        row.AddComponent<HorizontalLayoutGroup>().spacing = 12f;
        // Added to the same object as the strip and the layout group, so the preview can find both
        // on its own object and its counters can be spaced by the group as children.
        row.AddComponent<TargetPanelPreview>();
        return area;
    }

    static SceneObject LevelStart(ContentPackage package)
    {
        // The rows are stacked by hand: level 0 to 120, hard mark 130 to 210, goals title 240 to
        // 320, goals 330 to 530, promo 530 to 598, helpers from 640. Making one taller means
        // moving those below it.
        var (popup, parts) = PopupLook.Create<LevelStartPopup>(package, LevelStartPopup.PopupName, "level_start_title", StartSize);
        popup._levelLabel = Line(parts.Body, "Level", 0, 120, 84);
        popup._levelLabel.fontStyle = FontStyle.Bold;
        popup._hardLabel = Line(parts.Body, "Hard", 130, 80, 54);
        Line(parts.Body, "GoalsTitle", 240, 80, 54, "goals_title");
        popup._goals = GoalsArea(parts.Body, 330, 200);
        popup._salePromo = SalePromo(package, parts.Body, 530).SceneObject;
        // The promo takes up its place in the layout but starts hidden; the popup gets its object
        // and can show it when there is an offer.
        popup._salePromo.SetActive(false);
        HelperButtonTemplates.AddRow(package, popup, parts.Body, 640);
        popup._playButton = Button(package, parts.Panel, "Play", "play", StartPlayRect, PopupLook.ButtonColor);
        return parts.Root;
    }

    /// <summary>The timed offer's promo: "Sale!", the time left and a button to the offer.</summary>
    static SalePromoBlock SalePromo(ContentPackage package, RectTransform body, float top)
    {
        var o = body.SceneObject.CreateChild("SalePromo");
        var rect = RectTransform.Of(o);
        // The block is 68 units high and its parts are placed inside it: caption 0 to 320, timer
        // 330 to 530, and the button in the last 240 units of the body's width.
        PopupLook.Place(rect, new RectF(0, top, body.Size.X, 68));
        var block = o.AddComponent<SalePromoBlock>();
        var text = PopupLook.Localize(PopupLook.AddText(rect, "Text", "", new RectF(0, 0, 320, 68), 40, SecondButtonColor, bold: true), "sale_promo");
        text.alignment = TextAnchor.MiddleLeft;
        block._Timer = PopupLook.AddText(rect, "Timer", "", new RectF(330, 0, 200, 68), 40, PopupLook.TextColor, bold: true);
        block._Timer.alignment = TextAnchor.MiddleLeft;
        block._moreButton = Button(package, rect, "More", "sale_more", new RectF(body.Size.X - 240, 0, 240, 68), SecondButtonColor);
        // The shared button helper sets its own text size, so the caption is reduced afterwards to
        // suit a button only 68 units high.
        block._moreButton.GetComponentInChildren<Text>()!.fontSize = 40;
        return block;
    }

    static SceneObject Targets(ContentPackage package)
    {
        var (popup, parts) = PopupLook.Create<ShowTargetsPopup>(package, ShowTargetsPopup.PopupName, "goals_title", TargetsSize);
        popup._goals = GoalsArea(parts.Body, 40, 260);
        return parts.Root;
    }

    static SceneObject Reached(ContentPackage package)
    {
        var (popup, parts) = PopupLook.Create<TargetsReachedPopup>(package, TargetsReachedPopup.PopupName, "targets_reached_title", ReachedSize);
        Line(parts.Body, "Text", 20, 120, 60, "targets_reached_text");
        // The group sits on the root, above everything in the popup, so one value on it can act on
        // the whole popup. This popup gets no button here.
        popup._group = parts.Root.AddComponent<CanvasGroup>();
        return parts.Root;
    }

    static SceneObject OutOfMoves(ContentPackage package)
    {
        var (popup, parts) = PopupLook.Create<OutOfTurnsPopup>(package, OutOfTurnsPopup.PopupName, "out_of_moves_title", OutOfMovesSize);
        Line(parts.Body, "Text", 0, 100, 52, "out_of_moves_text");
        popup._movesLabel = Line(parts.Body, "Moves", 110, 150, 120);
        popup._movesLabel.fontStyle = FontStyle.Bold;
        popup._movesLabel.color = PopupLook.TitleColor;
        var bombs = parts.Body.SceneObject.CreateChild("Bombs");
        PopupLook.Place(RectTransform.Of(bombs), new RectF(0, 280, parts.Body.Size.X, 120));
        // Steps makes new objects on each call. That matters because the loop below writes this
        // template's labels into the steps' bombs, and a shared list would have them overwritten
        // by the next build.
        popup._movesSteps = Steps();
        var line = RectTransform.Of(bombs);
        // The index only numbers the labels. The first step lists no bombs and adds nothing, so
        // the objects made are "Bomb2" and "Bomb3". The labels share one rectangle, which suits
        // one bomb per step: a second in the same step would get the same name and place.
        foreach (var (step, i) in popup._movesSteps.Select((s, i) => (s, i)))
            foreach (var bomb in step.Bombs)
            {
                var label = PopupLook.AddText(line, "Bomb" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "", new RectF(0, 0, line.Size.X, 120), 60, PopupLook.TextColor);
                var name = PopupLook.AddText(label.GetComponent<RectTransform>()!, "Name", "", new RectF(0, 0, line.Size.X / 2 + 40, 120), 52, PopupLook.TextColor);
                name.alignment = TextAnchor.MiddleRight;
                // The key is built from the bomb's name in lower case, so each bomb offered in
                // Steps needs a matching "bomb_..." text.
                PopupLook.Localize(name, "bomb_" + bomb.BombName.ToLowerInvariant());
                label.alignment = TextAnchor.MiddleLeft;
                label.GetComponent<RectTransform>()!.offsetMin += new Vector2(line.Size.X / 2 + 60, 0);
                // Links the step's data to its label, so the popup can show the bomb of the step
                // on offer and write its count. All start hidden because they overlap.
                bomb.Obj = label.SceneObject;
                bomb.XLabel = label;
                bomb.Obj.SetActive(false);
            }
        var gold = Line(parts.Body, "GoldTitle", 420, 80, 50, "out_of_moves_gold");
        gold.alignment = TextAnchor.MiddleLeft;
        // Shares its row with the title: one text is aligned left and the other right, both over
        // the full width. The price row below works the same way.
        popup._goldLabel = Line(parts.Body, "Gold", 420, 80, 56);
        popup._goldLabel.alignment = TextAnchor.MiddleRight;
        var price = Line(parts.Body, "PriceTitle", 510, 80, 50, "out_of_moves_price");
        price.alignment = TextAnchor.MiddleLeft;
        popup._costText = Line(parts.Body, "Cost", 510, 80, 56);
        popup._costText.alignment = TextAnchor.MiddleRight;
        popup._costText.color = GoldTextColor;
        popup._buyButton = Button(package, parts.Panel, "Buy", "buy", BuyRect, PopupLook.ButtonColor);
        return parts.Root;
    }

    /// <summary>
    /// Makes an on/off button from two faces: the outer button with its caption for on, and a
    /// second button laid over it for off. The outer object is returned, and the faces come back
    /// through the out parameters for the popup to toggle. Neither face is hidden here.
    /// </summary>
    static SceneObject Switch(ContentPackage package, RectTransform body, string name, string key, float top, out SceneObject on, out SceneObject off)
    {
        var rect = new RectF((body.Size.X - 600) / 2, top, 600, 140);
        var button = PopupLook.AddButton(package, body, name, "", rect, PopupLook.ButtonColor);
        var caption = button.GetComponentInChildren<Text>()!;
        PopupLook.Localize(caption, key);
        // Placed at (0, 0) with the outer button's full size, so while it is visible it covers the
        // on colour completely.
        var offButton = PopupLook.AddButton(package, button.GetComponent<RectTransform>()!, "Off", "", new RectF(0, 0, rect.width, rect.height), OffColor);
        // The cover is only a picture: its button is disabled and its image ignores the pointer,
        // so a press goes through to the outer button in both states.
        offButton.Enabled = false;
        offButton.GetComponent<Image>()!.raycastTarget = false;
        // The off text has its own key, made from the on key: "music" gives "music_off".
        PopupLook.Localize(offButton.GetComponentInChildren<Text>()!, key + "_off");
        on = caption.SceneObject;
        off = offButton.SceneObject;
        return button.SceneObject;
    }

    static SceneObject Settings(ContentPackage package)
    {
        var (popup, parts) = PopupLook.Create<MatchSettingsPopup>(package, MatchSettingsPopup.PopupName, "match_settings_title", SettingsSize);
        // Switch returns a scene object, so the button is fetched from it. The second switch
        // starts at 200, which leaves 40 units under this one (20 + 140 = 160).
        popup._musicButton = Switch(package, parts.Body, "Music", "music", 20, out var musicOn, out var musicOff).GetComponent<Button>();
        popup._soundsButton = Switch(package, parts.Body, "Sounds", "sounds", 200, out var soundsOn, out var soundsOff).GetComponent<Button>();
        (popup._musicOn, popup._musicOff, popup._soundsOn, popup._soundsOff) = (musicOn, musicOff, soundsOn, soundsOff);
        popup._exitButton = Button(package, parts.Panel, "Exit", "leave_level", ExitRect, SecondButtonColor).SceneObject;
        return parts.Root;
    }

    static SceneObject Quit(ContentPackage package)
    {
        var (popup, parts) = PopupLook.Create<QuiteLevelPopup>(package, QuiteLevelPopup.PopupName, "quit_title", QuitSize);
        Line(parts.Body, "Text", 20, 240, 54, "quit_text");
        popup._playButton = Button(package, parts.Panel, "Play", "play_on", QuitPlayRect, PopupLook.ButtonColor);
        popup._exitButton = Button(package, parts.Panel, "Exit", "leave", QuitExitRect, SecondButtonColor);
        return parts.Root;
    }

    static SceneObject Win(ContentPackage package)
    {
        var (popup, parts) = PopupLook.Create<WinPopup>(package, WinPopup.PopupName, "win_title", WinSize);
        var star = ShopTemplates.Picture(package, ShopArt.Star);
        const float side = 200;
        // Centres three stars of 200 with two gaps of 30, 660 units in all. They start at left,
        // left + 230 and left + 460.
        float left = (parts.Body.Size.X - 3 * side - 2 * 30) / 2;
        for (int i = 0; i < 3; i++)
        {
            var o = parts.Body.SceneObject.CreateChild("Star" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The middle star sits 40 units higher than its neighbours, which makes a shallow
            // arch.
            PopupLook.Place(RectTransform.Of(o), new RectF(left + i * (side + 30), i == 1 ? 0 : 40, side, side));
            var image = o.AddComponent<Image>();
            image.sprite = star;
            // Each star starts dim and is added from left to right, so an index in _stars matches
            // the position on the screen. The popup can light them up in that order.
            image.color = WinPopup.StarDim;
            image.raycastTarget = false;
            popup._stars.Add(image);
        }
        Line(parts.Body, "EarnedTitle", 290, 80, 52, "win_earned");
        popup._goldAddLabel = Line(parts.Body, "Earned", 370, 130, 110);
        popup._goldAddLabel.fontStyle = FontStyle.Bold;
        popup._goldAddLabel.color = GoldTextColor;
        popup._goldLabel = Line(parts.Body, "Gold", 520, 80, 54);
        popup._leafsLabel = Line(parts.Body, "Stars", 600, 80, 54);
        popup._continueButton = Button(package, parts.Panel, "Continue", "continue", WinContinueRect, PopupLook.ButtonColor);
        return parts.Root;
    }
}
