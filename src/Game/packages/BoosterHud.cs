/*
 * Holds the game's booster tables and builds the HUD's booster row from them. Build makes one
 * button per GameBoosters entry, gives them all the same hint block and the same set of board
 * templates, and hides the block last. Each button's booster component is filled with references
 * to the objects created for it here. Pictures come through one locked cache, which the HUD, the
 * win announcements and the purchase openers share. While it lives, HudBoosters lets the tutorial
 * find a booster by its resource name, so the Resource strings act as keys as well as data.
 */
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The boosters as this game sets them: the six HUD game boosters and the five helper boosts of the start popup,
/// each with its resource, the level it opens at, its picture and its purchase for gold (texts by key).
/// </summary>
public static class BoosterData
{
    /// <summary>
    /// Add is a delegate because AddComponent takes the component as a type argument, so each table
    /// row can pick its own booster class. Name becomes part of the button's object name and, in
    /// lower case, of the announcement's text key. Resource must be spelled exactly like an
    /// AddResourceType member, or the tutorial's lookup finds no button.
    /// </summary>
    public sealed record GameBoosterInfo(string Name, Func<SceneObject, GameBooster> Add, string Resource, int OpenLevel, string Picture,
        string HeaderKey, string ContentKey, int Cost, int Amount);

    public sealed record HelperInfo(HelperBoosterButton.HelpersBoosterType Type, string Resource, int OpenLevel, string Picture,
        string HeaderKey, string ContentKey, int Cost, int Amount);

    /// <summary>The HUD's buttons, left to right.</summary>
    public static readonly IReadOnlyList<GameBoosterInfo> GameBoosters =
    [
        new("Multicolor", o => o.AddComponent<MulticolorGameBooster>(), "multicolorGameBoost", 5, ShopArt.Multicolor, "buy_multicolor_title", "buy_multicolor_text", 300, 3),
        new("Firework", o => o.AddComponent<FireworkGameBooster>(), "fireworkGameBoost", 12, ShopArt.Firework, "buy_firework_title", "buy_firework_text", 240, 3),
        new("GrayBomb", o => o.AddComponent<GrayBombGameBooster>(), "grayBombGameBoost", 14, ShopArt.GrayBomb, ShellData.GrayBombs.HeaderKey, ShellData.GrayBombs.ContentKey, ShellData.GrayBombs.Cost, ShellData.GrayBombs.Amount),
        new("Scoop", o => o.AddComponent<ScoopGameBooster>(), "scoopGameBoost", 6, ShopArt.Scoop, "buy_scoop_title", "buy_scoop_text", 200, 3),
        new("Rake", o => o.AddComponent<RakeGameBooster>(), "rakeGameBoost", 8, ShopArt.Rake, "buy_rake_title", "buy_rake_text", 300, 3),
        new("Arrows", o => o.AddComponent<ArrowsGameBooster>(), "arrowsGameBoost", 10, ShopArt.Arrows, "buy_arrows_title", "buy_arrows_text", 200, 3),
    ];

    /// <summary>The start popup's helper buttons, left to right.</summary>
    public static readonly IReadOnlyList<HelperInfo> Helpers =
    [
        new(HelperBoosterButton.HelpersBoosterType.GrayBomb, "grayBombHelperBoost", 7, ShopArt.GrayBomb, "buy_helper_graybomb_title", "buy_helper_graybomb_text", 200, 3),
        new(HelperBoosterButton.HelpersBoosterType.Multicolor, "multicolorHelperBoost", 9, ShopArt.Multicolor, "buy_helper_multicolor_title", "buy_helper_multicolor_text", 300, 3),
        new(HelperBoosterButton.HelpersBoosterType.Line, "lineHelperBoost", 11, ShopArt.LineBomb, "buy_helper_line_title", "buy_helper_line_text", 150, 3),
        new(HelperBoosterButton.HelpersBoosterType.BombAndLine, "bomdAndLineBombHelperBoost", 13, ShopArt.BombAndLine, "buy_helper_bombline_title", "buy_helper_bombline_text", 300, 3),
        new(HelperBoosterButton.HelpersBoosterType.NodeGrayBombAndRainbowBall, "nGBRBHelperBoost", 15, ShopArt.NodeAndRainbow, "buy_helper_noderainbow_title", "buy_helper_noderainbow_text", 400, 3),
    ];

    /// <summary>Units a won level gives of the booster or helper that opens at the next level.</summary>
    public const int AnnouncedAmount = 2;

    /// <summary>The announcements after a win: the booster or helper opening at the next level, and two of it.</summary>
    public static IEnumerable<LevelRule.NewBooster> Announcements()
    {
        // Being an iterator, this runs only when enumerated, and every enumeration makes new
        // NewBooster objects around the cached pictures. The level is one below the opening level,
        // so a booster that opens at 5 is announced with level 4. The text key comes from the
        // name: GrayBomb gives new_booster_graybomb, so renaming an entry needs a matching text.
        foreach (var b in GameBoosters)
            yield return new LevelRule.NewBooster
            {
                OpenLevel = b.OpenLevel - 1, HeaderKey = "new_booster_title", ContentKey = "new_booster_" + b.Name.ToLowerInvariant(),
                ResourceName = b.Resource, Amount = AnnouncedAmount, BoosterSprite = Picture(b.Picture),
            };
        // Helpers follow the same level rule, 7 becoming 6, but all share one content text, so
        // only the picture, resource and level tell them apart.
        foreach (var h in Helpers)
            yield return new LevelRule.NewBooster
            {
                OpenLevel = h.OpenLevel - 1, HeaderKey = "new_booster_title", ContentKey = "new_helper_text",
                ResourceName = h.Resource, Amount = AnnouncedAmount, BoosterSprite = Picture(h.Picture),
            };
    }

    /// <summary>
    /// Static initialisers run from top to bottom, so this is still null while the tables above are
    /// built. That is why they hold picture names and not sprites.
    /// </summary>
    static readonly Dictionary<string, Sprite> _pictures = new();

    /// <summary>A picture of the shop's set as a sprite (drawn once).</summary>
    public static Sprite Picture(string name, float pixelsPerUnit = 100f)
    {
        // The scale is part of the key because one picture is wanted at several sizes: the arrows
        // at 100 for the button and at 110 for the board are two entries. The invariant culture
        // keeps a fractional scale from giving a different key under another locale.
        string key = name + "@" + pixelsPerUnit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Drawing happens inside the lock, so two threads asking for the same new picture get one
        // sprite. Callers share that instance, and a change made to it shows wherever it is used.
        lock (_pictures)
        {
            if (!_pictures.TryGetValue(key, out var sprite))
                _pictures[key] = sprite = Sprite.Create(ShopArt.Draw(name, 96), pixelsPerUnit, name);
            return sprite;
        }
    }

    /// <summary>The purchase opener of a button: its resource, texts, price, amount and picture.</summary>
    public static OpenBuyBoosterPopup AddPurchase(SceneObject o, string resource, string headerKey, string contentKey, int cost, int amount, string picture)
    {
        // The fields are set after the component is added, so code that runs during AddComponent
        // does not see them yet.
        var open = o.AddComponent<OpenBuyBoosterPopup>();
        open._resourceName = resource;
        open._resourceHeaderKey = headerKey;
        open._resourceContentKey = contentKey;
        open._resourceCost = cost;
        open._resourceAmount = amount;
        open._boosterSprite = Picture(picture);
        return open;
    }
}

/// <summary>
/// The HUD's booster row over the bomb meter: six buttons with their pictures, counts, plus badges, "free" markers,
/// countdowns, locked looks and selection rings, the hint block the active button rises into, and the board
/// templates of the tap boosters (the scoop, the rake with its outline, the arrow and the cell frame).
/// </summary>
public static class BoosterHud
{
    public const float ButtonSide = 150f;
    /// <summary>
    /// The row covers 1585 to 1735 of the 1920 units of height.
    /// </summary>
    public const float RowTop = 1585f;
    public const float FirstLeft = 45f;
    /// <summary>
    /// Measured from left edge to left edge, which leaves a gap of 20 between buttons of 150. The
    /// sixth button starts at 45 + 5 * 170 = 895 and ends at 1045 of 1080, so a seventh would run
    /// off the screen.
    /// </summary>
    public const float Spacing = 170f;
    public static readonly Color32 ButtonColor = new(60, 50, 110, 255);
    public static readonly Color32 BadgeColor = new(220, 60, 70, 255);
    public static readonly Color32 PlusColor = new(64, 176, 92, 255);
    public static readonly Color32 RingColor = new(255, 214, 60, 255);
    public static readonly Color32 ShadeColor = new(10, 8, 30, 170);
    public static readonly Color32 OutlineColor = new(255, 240, 150, 255);

    /// <summary>Where the HUD's booster button of that index is, in HUD units from the top left of a 1080 x 1920 screen.</summary>
    public static RectF ButtonRect(int index) => new(FirstLeft + index * Spacing, RowTop, ButtonSide, ButtonSide);

    public static void Build(RectTransform page)
    {
        var row = page.SceneObject.CreateChild("Boosters");
        RectTransform.Of(row).Stretch();
        // Added before any button exists, which works because its finder searches only when it is
        // called.
        row.AddComponent<HudBoosters>();

        var helper = HelperBlock(page);
        var templates = new BoardTemplates();
        for (int i = 0; i < BoosterData.GameBoosters.Count; i++)
            Button(RectTransform.Of(row), BoosterData.GameBoosters[i], ButtonRect(i), helper, templates);
        // Hidden only after every button has received its reference; the block starts out of sight
        // with its catcher and shade.
        helper.SceneObject.SetActive(false);
    }

    /// <summary>The board templates the tap boosters place, made once per HUD.</summary>
    sealed class BoardTemplates
    {
        public readonly SceneObject Scoop = Sprite("ScoopAnimation", ShopArt.Scoop, 130f);
        public readonly SceneObject Rake = RakeTemplate();
        public readonly SceneObject Arrow = ArrowTemplate();
        public readonly SceneObject Frame = FrameTemplate();
        /// <summary>
        /// Asked for at order -10 of the Effects layer, below the cell frame at 10 and the pictures
        /// at 20.
        /// </summary>
        public readonly SlotRenderer Outline = BoardViewTemplates.Region("RakeOutline", BoardArt.Body, BoardArt.Frame,
            new SortingLayerAndOrder { layerID = SortingLayers.IdOf("Effects"), order = -10 }, 0.08f);

        /// <summary>
        /// Field initialisers run before this body, so Outline already exists. The colour bytes are
        /// scaled to 0..1 (240 becomes about 0.94), and the alpha of 0 makes the outline start
        /// invisible. A region without a material would throw here.
        /// </summary>
        public BoardTemplates() => Outline.material!.color = new Color(OutlineColor.r / 255f, OutlineColor.g / 255f, OutlineColor.b / 255f, 0f);
    }

    /// <summary>A board template showing one of the pictures over the chips.</summary>
    static (SceneObject template, SpriteRenderer view) View(string name, string picture, float pixelsPerUnit)
    {
        var template = SceneObject.CreateTemplate(name);
        var view = template.AddComponent<SpriteRenderer>();
        // More pixels per unit make a smaller picture on the board: the scoop at 130 comes out
        // smaller than the rake and arrow at 110.
        view.sprite = BoosterData.Picture(picture, pixelsPerUnit);
        view.sortingLayerID = SortingLayers.IdOf("Effects");
        view.sortingOrder = 20;
        return (template, view);
    }

    static SceneObject Sprite(string name, string picture, float pixelsPerUnit)
    {
        var (template, _) = View(name, picture, pixelsPerUnit);
        // It pops in.
        template.AddComponent<Animation>();
        // Time and scale pairs: it starts at a fifth of its size, overshoots to 1.25 at 0.2 s and
        // settles at 1 at 0.35 s. X and Y use the same curve, so the picture keeps its
        // proportions.
        var pop = AnimationCurve.Polyline((0f, 0.2f), (0.2f, 1.25f), (0.35f, 1f));
        var clip = new AnimationClip(name + "Pop").SetCurve(ClipProperty.ScaleX, pop).SetCurve(ClipProperty.ScaleY, pop);
        var animator = template.AddComponent<Animator>();
        var controller = new AnimatorController(name);
        controller.AddState("Pop", clip);
        controller.defaultState = "Pop";
        animator.controller = controller;
        return template;
    }

    /// <summary>
    /// The rake rests in an Idle state without a clip until the fade trigger is set. The controller
    /// has no transition back to Idle, so the fade is its last state.
    /// </summary>
    static SceneObject RakeTemplate()
    {
        var (template, _) = View("RakeAnimation", ShopArt.Rake, 110f);
        var animator = template.AddComponent<Animator>();
        var controller = new AnimatorController("Rake");
        controller.AddState("Idle");
        var fade = new AnimationClip("RakeFade").SetCurve(ClipProperty.ColorA, AnimationCurve.Linear(0f, 1f, 0.3f, 0f));
        // Holds the last value once the clip ends, so the rake stays at alpha 0 after 0.3 s
        // instead of showing again.
        fade.wrapMode = WrapMode.ClampForever;
        // The same constant names the state and the trigger, so both follow if RakeGameBooster
        // changes it.
        controller.AddState(RakeGameBooster.fadeTrigger, fade);
        controller.defaultState = "Idle";
        controller.AddTrigger(RakeGameBooster.fadeTrigger);
        controller.AddTransition("Idle", RakeGameBooster.fadeTrigger, 0f, null, new AnimatorCondition(RakeGameBooster.fadeTrigger));
        animator.controller = controller;
        return template;
    }

    static SceneObject ArrowTemplate()
    {
        var (template, view) = View("ArrowsAnimation", ShopArt.Arrows, 110f);
        // The arrow gets no Animator, unlike the scoop and rake; its own component receives the
        // renderer to work on.
        template.AddComponent<ArrowsGameBoosterAnimation>()._view = view;
        return template;
    }

    static SceneObject FrameTemplate()
    {
        var template = SceneObject.CreateTemplate("ArrowsCellFrame");
        var view = template.AddComponent<SpriteRenderer>();
        view.sprite = TutorialArt.Corner4;
        view.color = RingColor;
        view.sortingLayerID = SortingLayers.IdOf("Effects");
        // Below the 20 of the arrow's picture in the same layer, so the arrow is drawn over the
        // frame.
        view.sortingOrder = 10;
        return template;
    }

    /// <summary>The hint block: a shade that holds the HUD's other buttons, a hint per tap booster over the top bar, and the layer the active button rises to.</summary>
    static BoosterHelperBlock HelperBlock(RectTransform page)
    {
        var o = page.SceneObject.CreateChild("BoosterHelper");
        var rect = RectTransform.Of(o);
        rect.Stretch();
        var block = o.AddComponent<BoosterHelperBlock>();

        var catcher = o.CreateChild("Catcher");
        RectTransform.Of(catcher).Stretch();
        // Fully transparent, and raycastTarget is left as it comes, whereas the purely decorative
        // pictures switch it off.
        catcher.AddComponent<Image>().color = new Color32(0, 0, 0, 0);
        // Only the placed object is wanted here, hence the empty text. It starts 25 units above
        // the row, at 1560, and its height of 360 takes it exactly to the bottom at 1920. Moving
        // RowTop keeps both edges right.
        var shade = PopupLook.AddText(rect, "Shade", "", new RectF(0, RowTop - 25, 1080, 1920 - RowTop + 25), 10, ShadeColor);
        shade.SceneObject.AddComponent<Image>().color = ShadeColor;
        block._overLay = shade.SceneObject;

        block._scoopHelper = Hint(rect, "ScoopHint", "booster_scoop_hint");
        block._rakeHelper = Hint(rect, "RakeHint", "booster_rake_hint");
        block._arrowHelper = Hint(rect, "ArrowsHint", "booster_arrows_hint");

        // Created after the shade and the hints, so a button moved into it comes later among the
        // siblings than the shade.
        var raised = o.CreateChild("Raised");
        RectTransform.Of(raised).Stretch();
        block._overlayParent = raised.Transform;
        return block;
    }

    static SceneObject Hint(RectTransform parent, string name, string key)
    {
        var box = HintBox(parent, name, new RectF(40, 20, 1000, 290), key, 56);
        // Hints start hidden one by one, so showing the whole block does not bring up all three
        // together.
        box.SetActive(false);
        return box;
    }

    /// <summary>A dark box of the HUD with a text of the key, placed from the parent's top left.</summary>
    internal static SceneObject HintBox(RectTransform parent, string name, RectF at, string key, int fontSize)
    {
        var box = parent.SceneObject.CreateChild(name);
        var rect = RectTransform.Of(box);
        PopupLook.Place(rect, at);
        Panel(box, new Color32(24, 20, 48, 240));
        // Leaves 30 units free on each side, so a box 1000 wide has a text area of 940.
        var text = PopupLook.AddText(rect, "Text", "", new RectF(30, 0, at.width - 60, at.height), fontSize, PopupLook.CaptionColor, bold: true);
        PopupLook.Localize(text, key);
        return box;
    }

    /// <summary>The HUD's rounded panel picture on the object, tinted, taking no clicks.</summary>
    internal static Image Panel(SceneObject o, Color32 color)
    {
        var image = o.AddComponent<Image>();
        image.sprite = HudArt.Panel;
        image.type = ImageType.Sliced;
        image.color = color;
        // Panels let clicks through by default; a caller that needs them, as Button does, turns
        // this back on.
        image.raycastTarget = false;
        return image;
    }

    static void Button(RectTransform row, BoosterData.GameBoosterInfo info, RectF at, BoosterHelperBlock helper, BoardTemplates templates)
    {
        var o = row.SceneObject.CreateChild(info.Name + "Booster");
        var rect = RectTransform.Of(o);
        // Must come before the badges and bands, which work out their places from this rect's
        // size.
        PopupLook.Place(rect, at);

        var ring = o.CreateChild("Selected");
        var ringRect = RectTransform.Of(ring);
        ringRect.anchorMin = ringRect.anchorMax = ringRect.pivot = new Vector2(0.5f, 0.5f);
        // At 194 units the ring reaches 22 past each side, 2 more than the gap to the next button,
        // and about 34 at the pulse's peak of 1.12. It therefore takes no clicks, or it would
        // cover part of its neighbours.
        ringRect.sizeDelta = new Vector2(ButtonSide + 44, ButtonSide + 44);
        var ringImage = ring.AddComponent<Image>();
        ringImage.sprite = HudArt.Ring;
        ringImage.color = RingColor;
        ringImage.raycastTarget = false;
        // Starts and ends at scale 1, so the 0.8 s loop repeats without a jump.
        var pulse = AnimationCurve.Polyline((0f, 1f), (0.4f, 1.12f), (0.8f, 1f));
        var pulseClip = new AnimationClip("BoosterPulse").SetCurve(ClipProperty.ScaleX, pulse).SetCurve(ClipProperty.ScaleY, pulse);
        pulseClip.wrapMode = WrapMode.Loop;
        var controller = new AnimatorController("BoosterSelect");
        controller.AddState(GameBooster.selectAnimationClip, pulseClip);
        controller.defaultState = GameBooster.selectAnimationClip;
        ring.AddComponent<Animator>().controller = controller;
        ring.SetActive(false);

        var bg = Panel(o, ButtonColor);
        // Undoes what Panel set, because this background is the button's click area.
        bg.raycastTarget = true;
        var button = o.AddComponent<Button>();
        button.targetGraphic = bg;

        // A margin of 20 on each side centres 110 in the 150 of ButtonSide; the numbers are fixed,
        // so a new button size needs new ones here.
        var icon = Child(rect, "Icon", new RectF(20, 20, 110, 110)).AddComponent<Image>();
        icon.sprite = BoosterData.Picture(info.Picture);
        icon.raycastTarget = false;

        // Returns the concrete booster as a GameBooster, so the shared fields are filled in one
        // way for all six and the switch at the end adds what differs.
        var booster = info.Add(o);
        booster._resourceName = info.Resource;
        booster._openLevel = info.OpenLevel;
        booster._boostBgIcon = bg;
        booster._boostIcon = icon;
        booster._boosterHelperBlock = helper;
        booster._selectedAnimation = ring;

        var (count, countLabel) = Badge(rect, "Count", BadgeColor, "");
        booster._numCounter = count;
        booster._counter = countLabel;
        // Sits exactly where the count badge does, so it starts hidden and only the count, still
        // without text, is active at first.
        var (plus, _) = Badge(rect, "Plus", PlusColor, "+");
        plus.SetActive(false);
        booster._plusCounter = plus;

        // The free, unlimited and locked bands fill the same strip at the button's foot, so all
        // start hidden. Only this one has a fixed text; the other two labels go to the booster
        // empty.
        var free = Band(rect, "Free", new Color32(64, 176, 92, 235));
        PopupLook.Localize(free.label, "booster_free");
        free.o.SetActive(false);
        booster._freeCounter = free.o;

        var unlimited = Band(rect, "Unlimited", new Color32(120, 60, 200, 235));
        unlimited.o.SetActive(false);
        booster._infinityIndicator = unlimited.o;
        booster._infinityLabel = unlimited.label;

        var locked = Band(rect, "Locked", new Color32(24, 20, 48, 235));
        locked.o.SetActive(false);
        booster._lockedLook = locked.o;
        booster._lockLabel = locked.label;

        var purchase = o.CreateChild("Purchase");
        booster._openBuyBoosterPopup = BoosterData.AddPurchase(purchase, info.Resource, info.HeaderKey, info.ContentKey, info.Cost, info.Amount, info.Picture);

        // Only the three tap boosters place templates on the board; the others match no case and
        // need nothing more.
        switch (booster)
        {
            case ScoopGameBooster scoop:
                scoop._scoopAnimation = templates.Scoop;
                break;
            case RakeGameBooster rake:
                rake._rakeAnimation = templates.Rake;
                rake._outlineRendererTemplate = templates.Outline;
                rake._outlineMaterial = templates.Outline.material;
                break;
            case ArrowsGameBooster arrows:
                arrows._arrowAnimation = templates.Arrow;
                arrows._currentCellTemplate = templates.Frame;
                break;
        }
    }

    static SceneObject Child(RectTransform parent, string name, RectF at)
    {
        var o = parent.SceneObject.CreateChild(name);
        PopupLook.Place(RectTransform.Of(o), at);
        return o;
    }

    /// <summary>A round badge on the button's top right corner with a label.</summary>
    internal static (SceneObject o, Text label) Badge(RectTransform parent, string name, Color32 color, string text)
    {
        // On a 150-wide button this gives x = 98 and a right edge at 162, so the badge sticks out
        // 12 units at the right and at the top.
        var o = Child(parent, name, new RectF(parent.Size.X - 52, -12, 64, 64));
        var image = o.AddComponent<Image>();
        image.sprite = HudArt.Notch;
        image.color = color;
        image.raycastTarget = false;
        var label = MatchThreeHud.WhiteLabel(o.CreateChild("Text"), 38, bold: true);
        RectTransform.Of(label.SceneObject).Stretch();
        label.text = text;
        return (o, label);
    }

    /// <summary>A band across the button's foot with a label.</summary>
    internal static (SceneObject o, Text label) Band(RectTransform parent, string name, Color32 color)
    {
        // On a 150-high button the band runs from 104 to 150, flush with the lower edge.
        var o = Child(parent, name, new RectF(0, parent.Size.Y - 46, parent.Size.X, 46));
        Panel(o, color);
        var label = MatchThreeHud.WhiteLabel(o.CreateChild("Text"), 26, bold: true);
        RectTransform.Of(label.SceneObject).Stretch();
        return (o, label);
    }
}

/// <summary>The HUD's booster row: the tutorial steps find its buttons by their resource.</summary>
public sealed class HudBoosters : Component
{
    /// <summary>
    /// Kept so that OnDestroy can compare against the very delegate that was registered.
    /// </summary>
    Func<ActionAddResource.AddResourceType, ITutorialBooster?>? _finder;

    protected internal override void Awake()
    {
        var world = World;
        // Searches afresh on each call, inactive buttons included, and compares the enum member's
        // name with the resource string, case included. The result is null when nothing matches.
        _finder = type => world.FindObjectsOfType<GameBooster>(true).FirstOrDefault(b => b._resourceName == type.ToString());
        TutorialBoosters.Finder = _finder;
    }

    protected internal override void OnDestroy()
    {
        // Clears the finder only if it is still this row's own. If a new HUD wakes before the old
        // one is destroyed, the new finder stays registered.
        if (ReferenceEquals(TutorialBoosters.Finder, _finder)) TutorialBoosters.Finder = null;
    }
}
