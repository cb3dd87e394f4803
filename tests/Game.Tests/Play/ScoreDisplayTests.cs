/*
 * Checks what the score displays show for a running level session. A test starts a small level
 * through PlayScript, puts a display component on a bare object, changes the session's score or
 * moves directly, and steps frames before reading the result, because the displays follow the
 * session frame by frame or when they are enabled. The session, the profile, the time scale and
 * the screen settings are reached through shared state, so tests that change the last three set
 * them back. The side panel test needs no level and works from a restarted world.
 */
using System.Numerics;
using Game.Tests.Support;
using Qelvar.GameCore;
using static Game.Tests.Play.PlayFixtures;

namespace Game.Tests.Play;

/// <summary>The score bar and its stars, the score counter, star pictures, floating scores and the bonus captions.</summary>
public class ScoreDisplayTests
{
    /// <summary>
    /// The board has no match at rest, so the score stays at 0 until a test adds points or swaps.
    /// Exchanging (2, 0) and (3, 0) turns the bottom row into RRRG, a match of three.
    /// </summary>
    static readonly string[] board = { "GBGB", "RRGR" };

    /// <summary>
    /// With the default stars the third one lies at 30 points, the full length of the bar. The call
    /// returns once the board waits for a move.
    /// </summary>
    static PlayScript Start(int[]? stars = null) => PlayScript.Start(Level(board, stars: stars ?? new[] { 10, 20, 30 }));

    /// <summary>
    /// The rect transform is put on before the component, so a component that looks for it on being
    /// added finds it.
    /// </summary>
    static T Hud<T>(string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        RectTransform.Of(o);
        return o.AddComponent<T>();
    }

    [Fact]
    public void The_bar_fills_toward_the_third_star_and_announces_two_stars_reached_in_one_frame_once()
    {
        var play = Start();
        var fill = Hud<Image>("Bar");
        var bar = fill.SceneObject.AddComponent<ScoreBar>();
        var heard = new List<StarType>();
        ScoreBar.onStarGet.Add(heard.Add);
        play.Step();
        Assert.Equal(0f, fill.fillAmount);

        // 12 points pass the first star at 10 and fill 12 / 30 = 0.4 of the bar.
        play.Session.AddScorePoint(12);
        play.Step();
        Assert.Equal(0.4f, fill.fillAmount, 4);
        // From one star to three within one frame: only the final count is told.
        play.Session.AddScorePoint(13);
        // The score goes from 12 to 25 and then to 30 with no frame between, so the bar does not
        // see the moment when just two stars were earned.
        play.Session.AddScorePoint(5);
        play.Step(3);
        // Second is missing because it was passed within the frame. The two extra frames stepped
        // would reveal a repeated announcement of Third.
        Assert.Equal(new[] { StarType.First, StarType.Third }, heard);
        Assert.Equal(1f, fill.fillAmount);
        Assert.Equal(3f, bar.current);
    }

    [Fact]
    public void A_bar_star_lights_when_its_star_is_announced_and_a_star_already_earned_shows_lit_at_once()
    {
        var play = Start();
        // ToList builds the three stars here, once; a lazy query would create new objects each
        // time the asserts below enumerate it.
        var stars = new[] { StarType.First, StarType.Second, StarType.Third }.Select(t =>
        {
            var image = Hud<Image>("Star" + t);
            // The object stays inactive while it is put together, since the star looks at its
            // state when enabled and needs its type and clips by then.
            image.SceneObject.SetActive(false);
            image.SceneObject.AddComponent<Animation>();
            var animator = image.SceneObject.AddComponent<ContentAnimator>();
            // The name given to the animator's clip, "Reached", is the one asked for in IsPlaying
            // below; the animation clip's own name differs for each star.
            animator.clips.Add(new ContentAnimator.Clip("Reached", new AnimationClip("Reached" + t)
                .SetCurve(ClipProperty.ScaleX, AnimationCurve.Polyline((0f, 1f), (0.5f, 2f)))));
            animator.PutAnimations();
            var star = image.SceneObject.AddComponent<ScoreBarStar>();
            star.starType = t;
            image.SceneObject.SetActive(true);
            return star;
        }).ToList();
        new SceneObject("Bar").AddComponent<ScoreBar>();
        play.Step();
        Assert.All(stars, s => Assert.False(s.filled));

        play.Session.AddScorePoint(20);
        play.Step();
        // 20 points reach the first two stars in one frame, so Second alone is announced. The
        // first star therefore stays unlit, although its score has been passed.
        Assert.Equal(new[] { false, true, false }, stars.Select(s => s.filled));
        Assert.True(stars[1].anim!.IsPlaying("Reached"));
        Assert.False(stars[0].anim!.IsPlaying("Reached"));

        // A star enabled later shows what is already earned.
        stars[0].SceneObject.SetActive(false);
        // Enabling reads the session's earned stars rather than waiting for an announcement: 20
        // points are above the first star's 10, so it lights without a frame being stepped.
        stars[0].SceneObject.SetActive(true);
        Assert.True(stars[0].filled);
        Assert.True(stars[0].image!.Enabled);
    }

    [Theory]
    [InlineData(StarType.First, 0.8660254f, -0.5f)]   // 10 of 30: a third of the way round, clockwise from the top
    [InlineData(StarType.Second, 0f, -1f)]            // 15 of 30: half way, straight down
    [InlineData(StarType.Third, 0f, 1f)]              // all the way round: back at the top
    [InlineData(StarType.None, 0f, 1f)]
    public void A_notch_sits_on_the_round_bar_by_its_stars_share_of_the_third_stars_score(StarType star, float x, float y)
    {
        // The returned script is not needed, but the session it starts supplies the star scores
        // from which the notch takes its share.
        Start(new[] { 10, 15, 30 });
        var ring = Hud<Image>("Ring");
        RectTransform.Of(ring.SceneObject).sizeDelta = new Vector2(200, 200);
        var notchObject = ring.SceneObject.CreateChild("Notch");
        var rect = RectTransform.Of(notchObject);
        var notch = notchObject.AddComponent<ScoreBarNotch>();
        notch.star = star;
        // For First the share is 10 / 30, or 120 degrees clockwise from the top: (sin 120, cos
        // 120) = (0.866, -0.5), and times 95 that is about (82.3, -47.5). A full turn and the None
        // case both end at the top.
        notch.Place();
        // Half the ring's width, times 0.95.
        Assert.Equal(new Vector2(x, y) * 95f, rect.anchoredPosition, new VectorNear(0.01f));
    }

    /// <summary>
    /// Compares by distance, since the sine and cosine results are not exact floats.
    /// </summary>
    sealed class VectorNear(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// One hash for all vectors, because two that count as equal within the tolerance could
        /// otherwise hash differently.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void The_counter_runs_after_the_score_at_30_percent_of_the_third_star_a_second_in_real_time()
    {
        var play = Start(new[] { 100, 200, 300 });
        var label = Hud<Text>("Points");
        var counter = label.SceneObject.AddComponent<ScoreCounter>();
        play.Step();
        Assert.Equal("0", label.text);
        play.Session.AddScorePoint(300);
        Time.timeScale = 5f;   // the counter keeps to real time
        // 30 percent of 300 is 90 points a second, and 30 frames last half a second, which gives
        // 45. Scaled time would have given 225.
        play.Step(30);         // half a second: 45 points
        Assert.Equal(45f, counter.current, 1);
        Assert.Equal("45", label.text);
        // Ten seconds are far more than the remaining 255 points need, so this also shows that the
        // counter stops at the score instead of running past it.
        play.Step(600);
        Assert.Equal("300", label.text);
        Time.timeScale = 1f;
    }

    [Theory]
    // score, stars earned in the session (reached when equal), stars remembered (only above each score)
    [InlineData(34, 0, 0)]
    [InlineData(35, 1, 0)]
    [InlineData(36, 1, 1)]
    [InlineData(70, 2, 1)]
    [InlineData(104, 2, 2)]
    [InlineData(105, 3, 2)]
    [InlineData(106, 3, 3)]
    public void Stars_in_the_session_count_a_score_equal_to_a_stars_score_and_stars_from_memory_do_not(int score, int sessionStars, int remembered)
    {
        // The first shipped level: stars at 35, 70 and 105.
        var loader = new LevelsLoader(Match3LevelsList.Load(Path.Combine(Assets.Root, "Levels")));
        // The session gets the same star scores as the shipped level, so the session count and the
        // remembered count are judged against equal limits.
        var play = PlayScript.Start(Level(board, stars: new[] { 35, 70, 105 }));
        _ = new LevelAssistant(() => loader, () => { });
        LevelDesign.selected = loader.GetCurrentLevelDesign(1);
        play.Session.AddScorePoint(score);
        Assert.Equal(sessionStars, play.Session.GetStarCount());

        var pictures = new[] { StarType.First, StarType.Second, StarType.Third }.Select(t =>
        {
            var image = Hud<Image>("Star" + t);
            image.SceneObject.SetActive(false);
            var activator = image.SceneObject.AddComponent<StarImageActivator>();
            activator.starType = t;
            image.SceneObject.SetActive(true);
            return image;
        }).ToList();
        // A picture is enabled when its own star is earned, so the number of enabled pictures
        // equals the star count.
        Assert.Equal(sessionStars, pictures.Count(p => p.Enabled));
        var three = new SceneObject("Three").AddComponent<ScoreStar>();
        three.star1 = new SceneObject("1");
        three.star2 = new SceneObject("2");
        three.star3 = new SceneObject("3");
        // The three star objects are assigned after the component was added, so it is switched off
        // and on to make it show them by the current score.
        three.SceneObject.SetActive(false);
        three.SceneObject.SetActive(true);
        Assert.Equal(sessionStars, new[] { three.star1, three.star2, three.star3 }.Count(s => s.ActiveSelf));

        // Without a profile nothing is remembered; with one, its best score must exceed each star's score.
        Assert.Equal(0, ScoreStarFromMemory.HowManyStars(1));
        CurrentUser.main = new CurrentUser();
        // The best score equals the session score, so rows such as 35, with one star in the
        // session and none remembered, differ by the comparison alone.
        CurrentUser.main.sessions[1] = new User.LevelStatistic { bestScore = score };
        Assert.Equal(remembered, ScoreStarFromMemory.HowManyStars(1));
        var remembering = Hud<Image>("Remembered");
        var memory = remembering.SceneObject.AddComponent<ScoreStarFromMemory>();
        // Three different sprites let the assert below tell which count was chosen; with no
        // remembered star the image is disabled and its sprite is null.
        memory.oneStar = HudArt.Star;
        memory.twoStar = HudArt.Tick;
        memory.threeStar = HudArt.Clock;
        memory.level = 1;
        memory.Resresh();
        Assert.Equal(remembered > 0, remembering.Enabled);
        Assert.Same(remembered switch { 1 => HudArt.Star, 2 => HudArt.Tick, 3 => HudArt.Clock, _ => null }, remembering.sprite);
        // By the remembered score, the pictures of the level to play.
        // A picture that reads the profile counts the best score of the level to play, reached when equal.
        CurrentUser.main.sessions[1].bestScore = 70;
        // At 70 this picture counts the second star, while HowManyStars gives 1 for the same best
        // score, as the row for 70 above shows.
        var fromMemory = new SceneObject("FromMemory").AddComponent<StarImageActivator>();
        fromMemory.fromCurrentScore = false;
        Assert.True(fromMemory.GetStar(StarType.Second));
        Assert.False(fromMemory.GetStar(StarType.Third));
        CurrentUser.main = null;
        // A level without a design shows no stars.
        Assert.Equal(0, ScoreStarFromMemory.HowManyStars(999));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(-3, false)]
    [InlineData(7, true)]
    public void A_floating_score_shows_only_points_above_0_in_the_cells_colour_and_goes_when_its_clip_ends(int score, bool shown)
    {
        var play = Start();
        var effect = ScoreEffect.ShowScore(new Vector3(1f, 1f, 0f), score, ItemColor.Blue, 2f);
        Assert.Equal(shown, effect is not null);
        if (effect is null)
        {
            // A score of 0 or below must leave no effect object behind, besides returning null.
            Assert.Equal(0, ILiveContent.Count<ScoreEffect>());
            return;
        }
        Assert.Equal("7", effect.label!.text);
        Assert.Equal(RealColors.Get(ItemColor.Blue).r, effect.label.color.r, 3);
        Assert.Equal(new Vector3(2f, 2f, 2f), effect.Transform.LocalScale);
        // The effect has to remove itself: StepUntil fails the test if it is still alive after 200
        // frames, about 3.3 seconds.
        play.StepUntil(() => !effect.IsAlive(), 200);
    }

    [Fact]
    public void A_match_floats_its_points_over_itself()
    {
        var play = Start();
        // The rule is called directly because play.Swap would step on until the board waits again,
        // when the floating score may already be gone.
        play.Rule.SwapByPlayer(play.Cell(2, 0), play.Cell(3, 0));
        play.StepUntil(() => ILiveContent.Count<ScoreEffect>() > 0, 60);
        var effect = ILiveContent.GetAll<ScoreEffect>().Single();
        // The reds at x 0 to 2 form the match. Its middle cell is (1, 0), but the swapped red
        // arrived at (2, 0), so the score floats there.
        Assert.Equal("3", effect.label!.text);
        // Over the match's centre cell, the swapped one when it is in the match.
        Assert.Equal(play.PointOf(2, 0), new Vector2(effect.Transform.Position.X, effect.Transform.Position.Y));
    }

    [Fact]
    public void Two_score_bonuses_in_a_row_add_both_points_and_show_one_caption()
    {
        var play = Start(new[] { 100, 200, 300 });
        // Feedback.Play finds this row by its name, and takes both the points and the caption text
        // from it.
        play.Rule.scoreBonus.Add(new ScoreBonus { name = "Mix", score = 25, text = "Mix!", clip = "Bonus/Mix" });
        var text = Hud<Text>("Feedback");
        text.SceneObject.AddComponent<Animation>();
        var animator = text.SceneObject.AddComponent<ContentAnimator>();
        animator.clips.Add(new ContentAnimator.Clip(Feedback.clipName, new AnimationClip("Show")
            .SetCurve(ClipProperty.ScaleX, AnimationCurve.Polyline((0f, 0f), (1f, 1f)))));
        animator.PutAnimations();
        var feedback = text.SceneObject.AddComponent<Feedback>();
        feedback.text = text;

        Feedback.Play("Mix");
        play.Step();
        // The label is emptied while the first caption still runs, so that a second caption
        // written over it would be noticed.
        text.text = "";
        Feedback.Play("Mix");
        // Both calls add 25 points, although the second one shows nothing.
        Assert.Equal(50, play.Session.GetScore());
        Assert.Equal("", text.text);   // the second caption was not shown over the first
        Feedback.Play("LongLine");     // no row of that name: nothing at all
        Assert.Equal(50, play.Session.GetScore());

        // The clip lasts one second, about 60 frames, so the limit of 200 leaves room. Once it has
        // ended, the next call shows its caption again.
        play.StepUntil(() => !feedback.IsShowing, 200);
        Feedback.Play("Mix");
        Assert.Equal("Mix!\n<size=60%>+25</size>", text.text);
        Assert.Equal(75, play.Session.GetScore());
    }

    [Fact]
    public void The_level_number_and_the_moves_left_show_as_numbers()
    {
        var play = Start();
        var level = Hud<Text>("Level");
        var current = level.SceneObject.AddComponent<CurrentLevel>();
        current._movesLabel = level;
        var moves = Hud<Text>("Moves");
        moves.SceneObject.AddComponent<MovesCounter>().label = moves;
        // Both labels are filled in during a frame, here with the level text's number 1 and its
        // default 20 moves.
        play.Step();
        Assert.Equal("1", level.text);
        Assert.Equal("20", moves.text);
        // The number set by hand replaces the session's own and must survive the next frame, while
        // burning one move takes the counter from 20 to 19.
        current.SetLevel(12);
        play.Session.BurnMove();
        play.Step();
        Assert.Equal("12", level.text);
        Assert.Equal("19", moves.text);
    }

    [Theory]
    [InlineData(ScreenOrientation.LandscapeLeft, 300f, 10f)]
    [InlineData(ScreenOrientation.LandscapeRight, 340f, 50f)]
    public void The_side_panel_keeps_its_size_in_landscape_left_and_widens_into_the_unsafe_border_otherwise(ScreenOrientation orientation, float width, float x)
    {
        GameRun.Restart(1);
        // The screen settings are static and outlive the test, so they are put back in the finally
        // block even when an assert fails.
        int oldW = Screen.width, oldH = Screen.height;
        var oldOrientation = Screen.orientation;
        try
        {
            Screen.width = 1000;
            Screen.height = 500;
            Screen.safeArea = new RectF(40, 0, 920, 500);   // 80 pixels unsafe: half of it is 40
            Screen.orientation = orientation;
            var root = new SceneObject("Screen");
            RectTransform.Of(root).sizeDelta = new Vector2(1000, 500);
            var panelObject = root.CreateChild("Panel");
            var panel = RectTransform.Of(panelObject);
            panel.sizeDelta = new Vector2(300, 200);
            panel.Transform.LocalPosition = new Vector3(10, 0, 0);
            var fitterObject = root.CreateChild("Fitter");
            // The fitter is inactive until its panel is assigned. No frame is stepped before the
            // asserts, so the fitting has to happen on activation.
            fitterObject.SetActive(false);
            RectTransform.Of(fitterObject);
            fitterObject.AddComponent<MatchThreeRightPanel>()._panelImage = panel;
            fitterObject.SetActive(true);
            // In LandscapeRight the 40 pixels are added to both the width and the position: 300 +
            // 40 = 340 and 10 + 40 = 50. The height stays at 200 in both orientations.
            Assert.Equal(width, panel.sizeDelta.X, 3);
            Assert.Equal(200f, panel.sizeDelta.Y, 3);
            Assert.Equal(x, panel.Transform.LocalPosition.X, 3);
        }
        finally
        {
            Screen.width = oldW;
            Screen.height = oldH;
            Screen.ResetSafeArea();
            Screen.orientation = oldOrientation;
        }
    }
}
