/*
 * Lays out a level's HUD in code as child objects of the page it is given, and leaves what changes
 * during play to the components it attaches. MatchThreeScene.Hud calls Build while it makes the
 * scene's template, so copies of the scene start from this layout. Build makes the top bar and
 * passes it to ScoreRing, then hands the page itself to Meter, BoosterHud and Caption. Place gives
 * boxes a fixed size and corner, and WhiteLabel gives the counters their text style. No state is
 * kept here, so a second call on the same page would add a second HUD.
 */
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The level's HUD on the "Field" page, numbers and pictures only: over the board the moves counter (tagged
/// "Moves", with the level number), the goal counters (the panel tagged "Targets") and the round score bar with
/// its three star notches round the score; under the board the bomb meter; over the middle the bonus caption.
/// </summary>
public static class MatchThreeHud
{
    /// <summary>
    /// Goes on the box that carries MovesCounter and CurrentLevel, not on the labels inside it.
    /// </summary>
    public const string movesTag = "Moves";
    public const string targetsTag = "Targets";

    /// <summary>The tutorial text of the bomb meter, a key of the text tables.</summary>
    public const string meterTutorialKey = "bomb_meter_tutorial";
    /// <summary>
    /// The generator's preference key, separate from the text key above, so the wording's key can
    /// change without touching this one.
    /// </summary>
    public const string meterTutorialPref = "BombMeterTutorial";
    /// <summary>The level that introduces the meter (the first one with it).</summary>
    public const int meterOpenLevel = 4;
    /// <summary>Where the meter's bubble shows, from 0 (the top) to 100 (the bottom): just over the meter.</summary>
    public const int meterTutorialHigh = 60;

    /// <summary>
    /// Box falls back to this when its caller passes no colour; alpha 200 of 255 lets about a fifth
    /// of the background through.
    /// </summary>
    static readonly Color32 BoxColor = new(24, 20, 48, 200);
    static readonly Color32 MeterTrack = new(24, 20, 48, 220);
    static readonly Color32 MeterFill = new(255, 150, 40, 255);

    public static void Build(RectTransform page)
    {
        // Hung from the top edge: it starts 20 units down and ends at 20 + 290 = 310, inside the
        // 330 units that MatchThreeScene.FieldMargins keeps free above the board. A taller bar
        // needs a larger margin.
        var top = Place(page, "TopBar", new Vector2(0f, 1f), new Vector2(0f, -20f), new Vector2(1040f, 290f));
        Box(top);

        var moves = Place(top, "Moves", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(230f, 250f), new Vector2(0f, 0.5f));
        moves.SceneObject.Tag = movesTag;
        Box(moves, new Color32(60, 50, 110, 255));
        var movesLabel = Label(moves, "Count", new Vector2(0f, -10f), new Vector2(230f, 150f), 110, bold: true);
        moves.SceneObject.AddComponent<MovesCounter>().label = movesLabel;
        var levelLabel = Label(moves, "Level", new Vector2(0f, 88f), new Vector2(230f, 60f), 40);
        levelLabel.color = new Color(1f, 0.85f, 0.4f);
        // Despite the field's name, it is the level label that goes in here; the moves label went
        // to MovesCounter above.
        moves.SceneObject.AddComponent<CurrentLevel>()._movesLabel = levelLabel;

        // In the 1040 wide bar the centre lies at 520 - 15 = 505, so the right edge is 505 + 260 =
        // 765, just where the score ring begins (1040 - 25 - 250). Widening either one makes them
        // overlap.
        var targets = Place(top, "Targets", new Vector2(0.5f, 0.5f), new Vector2(-15f, 0f), new Vector2(520f, 230f));
        targets.SceneObject.Tag = targetsTag;
        targets.SceneObject.AddComponent<HorizontalLayoutGroup>().spacing = 12f;
        targets.SceneObject.AddComponent<TargetPanel>();

        ScoreRing(top);
        Meter(page);
        BoosterHud.Build(page);
        Caption(page);
    }

    static void ScoreRing(RectTransform top)
    {
        // The track, the fill stretched over it, the points and the notches are all children of
        // this one square, so they move and scale together.
        var ring = Place(top, "Score", new Vector2(1f, 0.5f), new Vector2(-25f, 0f), new Vector2(250f, 250f), new Vector2(1f, 0.5f));
        var track = ring.SceneObject.AddComponent<Image>();
        track.sprite = HudArt.Ring;
        track.color = new Color(0.55f, 0.5f, 0.8f, 1f);
        track.raycastTarget = false;

        var fillObject = ring.SceneObject.CreateChild("Fill");
        RectTransform.Of(fillObject).Stretch();
        var fill = fillObject.AddComponent<Image>();
        fill.sprite = HudArt.RingFill;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = 2;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        // ScoreBar, like ScoreCounter below, is handed no reference; each sits on the very object
        // whose Image or Text it goes with, so keep them together.
        fillObject.AddComponent<ScoreBar>();

        var score = Label(ring, "Points", Vector2.Zero, new Vector2(220f, 80f), 54, bold: true);
        score.SceneObject.AddComponent<ScoreCounter>();

        foreach (var star in new[] { StarType.First, StarType.Second, StarType.Third })
        {
            // The enum's number keeps the three names distinct. Only size and star are set here;
            // the notch's position stays at its default.
            var notchObject = ring.SceneObject.CreateChild("Notch" + (int)star);
            var notch = RectTransform.Of(notchObject);
            notch.sizeDelta = new Vector2(40f, 40f);
            var dot = notchObject.AddComponent<Image>();
            dot.sprite = HudArt.Notch;
            dot.raycastTarget = false;
            notchObject.AddComponent<ScoreBarNotch>().star = star;

            var starObject = notchObject.CreateChild("Star");
            RectTransform.Of(starObject).sizeDelta = new Vector2(70f, 70f);
            var image = starObject.AddComponent<Image>();
            image.sprite = HudArt.Star;
            image.raycastTarget = false;
            // The star is there from the start but hidden, so a notch shows just its dot until the
            // image is enabled.
            image.Enabled = false;
            starObject.AddComponent<Animation>();
            var animator = starObject.AddComponent<ContentAnimator>();
            // Pops from 0.2 to 1.6 of its size in 0.2 s and settles at 1 by 0.45 s. The last key
            // must stay 1, or the star would be left at the wrong size; X and Y share the curve to
            // keep its shape.
            var pop = AnimationCurve.Polyline((0f, 0.2f), (0.2f, 1.6f), (0.45f, 1f));
            animator.clips.Add(new ContentAnimator.Clip("Reached", new AnimationClip("ScoreStarReached")
                .SetCurve(ClipProperty.ScaleX, pop).SetCurve(ClipProperty.ScaleY, pop)));
            starObject.AddComponent<ScoreBarStar>().starType = star;
        }
    }

    static void Meter(RectTransform page)
    {
        var meter = Place(page, "BombMeter", new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(640f, 120f), new Vector2(0f, 0f));
        var track = meter.SceneObject.AddComponent<Image>();
        track.sprite = HudArt.Bar;
        track.type = ImageType.Sliced;
        track.color = MeterTrack;
        track.raycastTarget = false;

        var fillObject = meter.SceneObject.CreateChild("Fill");
        var fillRect = RectTransform.Of(fillObject);
        fillRect.Stretch();
        fillRect.offsetMin = new Vector2(14f, 14f);
        // The right inset leaves room for the bomb picture: the fill ends at 640 - 134 = 506,
        // while the bomb spans 520 to 630, a gap of 14 like the inset on the other sides. Change
        // the bomb's size or offset and this number together.
        fillRect.offsetMax = new Vector2(-134f, -14f);
        var fill = fillObject.AddComponent<Image>();
        fill.sprite = HudArt.Bar;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.color = MeterFill;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;

        var bombRect = Place(meter, "Bomb", new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(110f, 110f), new Vector2(1f, 0.5f));
        var bomb = bombRect.SceneObject.AddComponent<Image>();
        bomb.raycastTarget = false;

        var amount = Label(meter, "Amount", new Vector2(-60f, 90f), new Vector2(400f, 50f), 36);
        var added = Label(meter, "Added", new Vector2(220f, 90f), new Vector2(200f, 50f), 36);

        // The generator gets its images, labels and tutorial settings by reference here, so
        // renaming the child objects doesn't break this wiring, but a part left out would stay
        // null.
        var generator = meter.SceneObject.AddComponent<BombGenerator>();
        generator._settings = HudTemplates.MeterSettings();
        generator._fillImage = fill;
        generator._bombImage = bomb;
        generator._amountLabel = amount;
        generator._amountAddLabel = added;
        generator._openLevel = meterOpenLevel;
        generator._prefTutorialKey = meterTutorialPref;
        generator._tutorialKey = meterTutorialKey;
        generator._curTutorialHigh = meterTutorialHigh;
    }

    static void Caption(RectTransform page)
    {
        var caption = Place(page, "Feedback", new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(900f, 260f));
        // Zero scale hides the caption without disabling it, so its components stay active and the
        // clip alone brings it into view.
        caption.Transform.LocalScale = Vector3.Zero;
        var text = caption.SceneObject.AddComponent<Text>();
        text.fontSize = 110;
        text.fontStyle = FontStyle.Bold;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = new Color(1f, 0.9f, 0.3f);
        text.raycastTarget = false;
        caption.SceneObject.AddComponent<Animation>();
        var animator = caption.SceneObject.AddComponent<ContentAnimator>();
        // Grows to 1.2 at 0.2 s, settles at 1 by 0.35 s, holds until 1.1 s and is back at 0 by 1.3
        // s. Ending at 0 hides the caption again with no further call.
        var scale = AnimationCurve.Polyline((0f, 0f), (0.2f, 1.2f), (0.35f, 1f), (1.1f, 1f), (1.3f, 0f));
        animator.clips.Add(new ContentAnimator.Clip(Feedback.clipName, new AnimationClip("FeedbackShow")
            .SetCurve(ClipProperty.ScaleX, scale).SetCurve(ClipProperty.ScaleY, scale)));
        caption.SceneObject.AddComponent<Feedback>().text = text;
    }

    /// <summary>
    /// Both anchors are the same point, so the size is absolute and doesn't stretch with the
    /// parent. Without a pivot the anchor serves as one, which makes the position the offset
    /// between matching points: anchor (0, 0) with (40, 40) puts the lower left corner 40 units in
    /// from the parent's.
    /// </summary>
    static RectTransform Place(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = parent.SceneObject.CreateChild(name);
        var rect = RectTransform.Of(o);
        rect.anchorMin = rect.anchorMax = anchor;
        rect.pivot = pivot ?? anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return rect;
    }

    /// <summary>
    /// Adds an Image to the object itself, not to a child. It ignores raycasts, as the other
    /// pictures and texts made in this class do, so that it doesn't take touches meant for what
    /// lies beneath.
    /// </summary>
    static void Box(RectTransform rect, Color32? color = null)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.sprite = HudArt.Panel;
        image.type = ImageType.Sliced;
        image.color = color ?? BoxColor;
        image.raycastTarget = false;
    }

    /// <summary>
    /// The position counts from the parent's centre, up being positive: the level label at y 88
    /// sits above the count at -10.
    /// </summary>
    static Text Label(RectTransform parent, string name, Vector2 position, Vector2 size, int fontSize, bool bold = false)
    {
        var rect = Place(parent, name, new Vector2(0.5f, 0.5f), position, size);
        return WhiteLabel(rect.SceneObject, fontSize, bold);
    }

    /// <summary>A white label of the HUD on the object, centred, that takes no clicks.</summary>
    internal static Text WhiteLabel(SceneObject o, int fontSize, bool bold)
    {
        var label = o.AddComponent<Text>();
        label.fontSize = fontSize;
        label.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;
        label.raycastTarget = false;
        return label;
    }
}
