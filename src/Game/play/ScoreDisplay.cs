using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>A named score bonus of a level rule: points, a caption and a sound, played by <see cref="Feedback.Play"/>.</summary>
[Serializable]
public sealed class ScoreBonus
{
    public string name = "";
    public int score = 1;
    /// <summary>The sound's name.</summary>
    public string clip = "";
    public string text = "";
    public int id;
}

/// <summary>
/// The score bar: its fill runs from nothing to the third star's score, and when it sees the session's star count
/// rise it announces the new count once (<see cref="onStarGet"/>), so two stars reached in one frame are told as one.
/// </summary>
public sealed class ScoreBar : Component
{
    sealed class Listeners { public readonly Event<StarType> onStarGet = new(); }
    static readonly PerWorld<Listeners> _listeners = new(static () => new Listeners());

    /// <summary>Raised with the new star count when the bar sees it rise.</summary>
    public static Event<StarType> onStarGet => _listeners.Value.onStarGet;

    /// <summary>The star count already announced.</summary>
    [Runtime] public float current;
    [Runtime] public Image? image;

    protected internal override void Awake() => image = GetComponent<Image>();

    SessionInfo? _seen;

    protected internal override void OnEnable()
    {
        _seen = SessionInfo.current;
        if (SessionAssistant.main is not null && _seen is { } session) current = session.GetStarCount();
    }

    protected internal override void Update()
    {
        var session = SessionInfo.current;
        if (session is null) return;
        // The HUD outlives a level: the next level's bar starts from its own stars.
        if (!ReferenceEquals(session, _seen)) OnEnable();
        int third = session.design.thirdStarScore;
        if (image.IsAlive()) image!.fillAmount = third <= 0 ? 1f : Math.Clamp((float)session.GetScore() / third, 0f, 1f);
        int stars = session.GetStarCount();
        if (current < stars)
        {
            current = stars;
            onStarGet.Invoke((StarType)stars);
        }
    }
}

/// <summary>A star of the score bar: lit when enabled if already earned, and played when the bar announces its star.</summary>
public sealed class ScoreBarStar : Component
{
    public StarType starType;
    [Runtime] public bool filled;
    [Runtime] public ContentAnimator? anim;
    [Runtime] public Image? image;
    /// <summary>The clip played when the star is reached.</summary>
    public string state = "Reached";

    protected internal override void Awake()
    {
        anim = GetComponent<ContentAnimator>();
        image = GetComponent<Image>();
        ScoreBar.onStarGet.Add(OnStarGet);
    }

    protected internal override void OnDestroy() => ScoreBar.onStarGet.Remove(OnStarGet);

    SessionInfo? _seen;

    protected internal override void LateUpdate()
    {
        if (!ReferenceEquals(SessionInfo.current, _seen)) OnEnable();
    }

    protected internal override void OnEnable()
    {
        Transform.LocalScale = Vector3.Zero;
        var session = _seen = SessionInfo.current;
        filled = session is not null && (int)starType <= session.GetStarCount();
        if (image.IsAlive()) image!.Enabled = filled;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
    }

    void OnStarGet(StarType star)
    {
        if (star != starType || IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        filled = true;
        if (image.IsAlive()) image!.Enabled = true;
        if (anim.IsAlive())
        {
            anim!.Enabled = true;
            anim.Play(state);
        }
    }
}

/// <summary>A star's notch on the round score bar: placed clockwise from the top by its star's share of the third star's score.</summary>
public sealed class ScoreBarNotch : Component
{
    public StarType star;
    [Runtime] public RectTransform? rect;

    protected internal override void Awake() => rect = GetComponent<RectTransform>();

    SessionInfo? _seen;

    protected internal override void OnEnable() => Place();

    protected internal override void LateUpdate()
    {
        if (!ReferenceEquals(SessionInfo.current, _seen)) Place();
    }

    public void Place()
    {
        var session = _seen = SessionInfo.current;
        if (!rect.IsAlive() || session is null) return;
        var design = session.design;
        float s = StarScores.Of(design, star);
        float third = design.thirdStarScore;
        float radius = Transform.Parent?.SceneObject.GetComponent<RectTransform>() is { } parent ? parent.rect.width / 2f : 0f;
        float angle = third <= 0 ? 0f : -2f * MathF.PI * s / third;
        // The upward vector turned about the screen normal (negative: clockwise).
        var v = new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) * radius * 0.95f;
        rect!.anchoredPosition = new Vector2(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
    }
}

/// <summary>The score as a number that runs after the session's score at up to 30 % of the third star's score a second.</summary>
public sealed class ScoreCounter : Component
{
    [Runtime] public Text? label;
    [Runtime] public float target;
    [Runtime] public float current;
    int _shown = int.MinValue;

    protected internal override void Awake() => label = GetComponent<Text>();

    SessionInfo? _seen;

    protected internal override void OnEnable()
    {
        _seen = SessionInfo.current;
        if (_seen is { } session) current = session.GetScore();
    }

    protected internal override void Update()
    {
        var session = SessionInfo.current;
        if (session is null) return;
        if (!ReferenceEquals(session, _seen)) OnEnable();
        target = session.GetScore();
        float step = Time.unscaledDeltaTime * session.design.thirdStarScore * 0.3f;
        current = target > current ? MathF.Min(target, current + step) : MathF.Max(target, current - step);
        int shown = (int)MathF.Round(current);
        if (shown == _shown || !label.IsAlive()) return;
        _shown = shown;
        label!.text = shown.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The star scores of a design by star.</summary>
public static class StarScores
{
    public static int Of(LevelDesign design, StarType star) => star switch
    {
        StarType.First => design.firstStarScore,
        StarType.Second => design.secondStarScore,
        StarType.Third => design.thirdStarScore,
        _ => 0,
    };

    /// <summary>
    /// Whether the star is earned: by the session's score against the session's design (reached when equal), or,
    /// without <paramref name="fromCurrentScore"/>, by the best score stored for the level to play.
    /// </summary>
    public static bool Earned(StarType star, bool fromCurrentScore)
    {
        LevelDesign? design;
        int score;
        if (fromCurrentScore)
        {
            var session = SessionInfo.current;
            if (session is null) return false;
            design = session.design;
            score = session.GetScore();
        }
        else
        {
            design = LevelDesign.selected;
            if (design is null) return false;
            score = CurrentUser.main?.GetScore(design.number) ?? 0;
        }
        return Of(design, star) <= score;
    }
}

/// <summary>The three stars of a score: each star object shown once earned.</summary>
public sealed class ScoreStar : Component
{
    [Runtime] public ContentAnimator? anim;
    [Runtime] public bool filled;
    public bool fromCurrentScore = true;
    public SceneObject? star1, star2, star3;

    protected internal override void Awake() => anim = GetComponent<ContentAnimator>();

    protected internal override void OnEnable()
    {
        star1?.SetActive(GetStar(StarType.First));
        star2?.SetActive(GetStar(StarType.Second));
        star3?.SetActive(GetStar(StarType.Third));
    }

    public bool GetStar(StarType star)
    {
        filled = StarScores.Earned(star, fromCurrentScore);
        if (filled && anim.IsAlive()) anim!.Enabled = true;
        return filled;
    }
}

/// <summary>A star picture shown when its star is earned.</summary>
public sealed class StarImageActivator : Component
{
    public StarType starType;
    public bool fromCurrentScore = true;
    [Runtime] public Image? image;

    protected internal override void Awake() => image = GetComponent<Image>();

    protected internal override void OnEnable()
    {
        if (image.IsAlive()) image!.Enabled = GetStar(starType);
    }

    public bool GetStar(StarType star) => StarScores.Earned(star, fromCurrentScore);
}

/// <summary>
/// A level's stars as the player's profile remembers them: the best score stored must exceed each star's score.
/// The game keeps no kit profile, so without one no stars show.
/// </summary>
public sealed class ScoreStarFromMemory : Component
{
    [Runtime] public Image? image;
    [Runtime] public SpriteRenderer? srenderer;
    public Sprite? oneStar, twoStar, threeStar;
    public int level;

    protected internal override void Awake()
    {
        image = GetComponent<Image>();
        srenderer = GetComponent<SpriteRenderer>();
    }

    protected internal override void OnEnable() => Resresh();

    public int HowManyStars() => HowManyStars(level);

    public static int HowManyStars(int level)
    {
        LevelDesign? design;
        try
        {
            design = LevelAssistant.main?.GetDesign(level);
        }
        catch (Exception e) when (e is LevelFormatException or ArgumentOutOfRangeException)
        {
            design = null;
        }
        if (design is null) return 0;
        int best = CurrentUser.main?.GetScore(level) ?? 0;
        int stars = 0;
        if (best > design.firstStarScore) stars = 1;
        if (best > design.secondStarScore) stars = 2;
        if (best > design.thirdStarScore) stars = 3;
        return stars;
    }

    public void Resresh()
    {
        var picture = HowManyStars() switch { 3 => threeStar, 2 => twoStar, 1 => oneStar, _ => null };
        if (image.IsAlive())
        {
            image!.Enabled = picture is not null;
            image.sprite = picture;
        }
        if (srenderer.IsAlive()) srenderer!.sprite = picture;
    }
}

/// <summary>The level number of the session.</summary>
public sealed class CurrentLevel : Component
{
    public Text? _movesLabel;

    protected internal override void Start()
    {
        if (SessionInfo.current is { } session) SetLevel(session.level);
    }

    public void SetLevel(int level)
    {
        if (_movesLabel.IsAlive()) _movesLabel!.text = level.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The moves left, as a number that changes only when the count does.</summary>
public sealed class MovesCounter : Component
{
    public Text? label;
    int _shown = int.MinValue;

    protected internal override void LateUpdate()
    {
        var session = SessionInfo.current;
        if (session is null || !label.IsAlive()) return;
        int moves = Math.Max(0, session.GetMovesCount());
        if (moves == _shown) return;
        _shown = moves;
        label!.text = moves.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The side panel of the level's screen: a safe-area fitter that, out of landscape-left, widens into the unsafe
/// border by half its width and shifts by as much; in landscape-left it keeps the size and place it was made with.
/// </summary>
public sealed class MatchThreeRightPanel : SafeAreaFitter
{
    public RectTransform? _panelImage;
    [Runtime] public Vector2 _safeSizeDelta;
    [Runtime] public Vector2 _safePosition;

    protected override void Attach()
    {
        if (_panelImage.IsAlive())
        {
            _safeSizeDelta = _panelImage!.sizeDelta;
            var p = _panelImage.Transform.LocalPosition;
            _safePosition = new Vector2(p.X, p.Y);
        }
        base.Attach();
    }

    public override void CalculateAnchors()
    {
        base.CalculateAnchors();
        if (!_panelImage.IsAlive()) return;
        if (Screen.orientation == ScreenOrientation.LandscapeLeft)
        {
            _panelImage!.sizeDelta = _safeSizeDelta;
            _panelImage.Transform.LocalPosition = new Vector3(_safePosition, 0f);
            return;
        }
        float e = (Screen.width - Screen.safeArea.width) * 0.5f;
        _panelImage!.sizeDelta = new Vector2(_panelImage.sizeDelta.X + e, _panelImage.sizeDelta.Y);
        var local = _panelImage.Transform.LocalPosition;
        _panelImage.Transform.LocalPosition = new Vector3(local.X + e, local.Y, local.Z);
    }
}

/// <summary>
/// A floating figure over the board (the points of a hit): it plays its clip "Effect" and is gone when the clip ends.
/// </summary>
public class ScoreEffect : AnimationEffect
{
    public Text? label;

    sealed class Reference { public ScoreEffect? template; }
    static readonly PerWorld<Reference> _main = new(static () => new Reference());

    /// <summary>The template used when none is given: the first score effect among the content manager's templates.</summary>
    public static ScoreEffect? mainReference
    {
        get
        {
            var r = _main.Value;
            if (r.template is null || r.template.IsDestroyed) r.template = Content.GetTemplateList<ScoreEffect>()?.FirstOrDefault();
            return r.template;
        }
    }

    /// <summary>Shows the points at the position; nothing for a score of 0 or less.</summary>
    public static ScoreEffect? ShowScore(Vector3 position, int score, ItemColor color, float scale = 1f, ScoreEffect? reference = null) =>
        score > 0 ? Emit(position, score.ToString(CultureInfo.InvariantCulture), color, scale, reference) : null;

    /// <summary>The time scale of the automatic player's replays, at which no figure is shown.</summary>
    public const float replaySpeed = 99f;

    public static ScoreEffect? Emit(Vector3 position, string text, ItemColor color, float scale = 1f, ScoreEffect? reference = null)
    {
        // At the automatic player's speed a figure lives a hundredth of a second: nobody reads it, and making one
        // a match costs the replays a tenth of their frames.
        if (Time.timeScale >= replaySpeed) return null;
        reference ??= mainReference;
        if (reference is null) return null;
        var effect = Content.Emit(reference);
        if (effect is null) return null;
        // Beside the board's folder: the board clips its contents to its cells, and a figure at the edge would be cut.
        if (FieldAssistant.main is { } field) effect.Transform.SetParent(field.Transform, false);
        effect.Transform.Position = position;
        effect.Transform.LocalScale = new Vector3(scale, scale, scale);
        if (ItemColorUtils.IsPhysicalColor(color)) effect.Repaint(color);
        effect.SetScore(text);
        effect.Play();
        return effect;
    }

    public void SetScore(string text)
    {
        if (label.IsAlive()) label!.text = text;
    }
}

/// <summary>
/// The caption of the named score bonuses: <see cref="Play"/> adds a bonus's points and shows its caption and
/// sound, unless a caption still shows, in which case only the points count.
/// </summary>
public sealed class Feedback : BehaviourAssistant<Feedback>
{
    public const string format = "{0}\n<size=60%>+{1}</size>";
    public const string clipName = "Show";

    [Runtime] public ContentAnimator? animation;
    public Text? text;

    protected override void OnAssistantCreated() => animation = GetComponent<ContentAnimator>();

    /// <summary>The current rule's score bonus of that name, played by the scene's caption; a name no row carries does nothing.</summary>
    public static void Play(string name)
    {
        var rule = SessionInfo.current?.rule;
        if (!rule.IsAlive()) return;
        var row = rule!.scoreBonus.FirstOrDefault(b => b is not null && b.name == name);
        if (row is null) return;
        var feedback = main;
        if (feedback is null)
        {
            SessionInfo.current!.AddScorePoint(row.score);
            return;
        }
        feedback.StartRoutine(feedback.Show(row));
    }

    public bool IsShowing => animation.IsAlive() && animation!.IsPlaying(clipName);

    IEnumerator Show(ScoreBonus row)
    {
        SessionInfo.current?.AddScorePoint(row.score);
        if (IsShowing) yield break;
        if (text.IsAlive()) text!.text = Utils.FormatText(format, row.text, row.score);
        if (!string.IsNullOrEmpty(row.clip)) AudioAssistant.Shot(row.clip);
        if (!animation.IsAlive()) yield break;
        animation!.Play(clipName);
        while (IsShowing) yield return null;
    }
}
