/*
 * Checks the components that adapt UI and scene objects: the safe area fitter, the tablet
 * adapters, the text fitter, the random transform, and the followers that track another element's
 * edge or size. Timing decides how a test is written. The fitter, the tablet adapters and the
 * random transform act when added or instantiated, so their results are read at once, while a
 * turned screen, UIAnchor and UIScale need a world step first. Scene builds the extra objects for
 * the orientation tests; most other tests need only a UiFixture.
 */
using System.Numerics;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.UI;

public class LayoutAdapterTests
{
    /// <summary>A world with a routine runner, a loader holding the resolution manager and a screen canvas.</summary>
    sealed class Scene : IDisposable
    {
        public readonly UiFixture Ui;
        public readonly ResolutionManager Resolution;
        public readonly Canvas Canvas;

        public Scene(int width, int height, ScreenOrientation orientation, RectF? safe = null)
        {
            Ui = new UiFixture(width, height);
            // Orientation and safe area are set before the manager and the fitters are created, so
            // these start from the final screen values. Without a safe argument the area stays as
            // the fixture left it.
            Screen.orientation = orientation;
            if (safe is { } s) Screen.safeArea = s;
            new SceneObject("Runner").AddComponent<RoutineRunner>();
            var loader = new SceneObject("Loader").AddComponent<Loader>();
            Resolution = new ResolutionManager();
            // The loader and the Resolution field share one manager, so a test can listen to the
            // same event that drives the fitters.
            loader.ResolutionManager = Resolution;
            Canvas = Ui.Canvas();
        }

        /// <summary>
        /// The rectangle is stretched before the fitter is added, because the fitter works at once:
        /// callers read the anchors with no frame in between.
        /// </summary>
        public RectTransform Fitted()
        {
            var o = Canvas.SceneObject.CreateChild("Safe");
            RectTransform.Of(o).Stretch();
            o.AddComponent<SafeAreaFitter>();
            return o.GetComponent<RectTransform>()!;
        }

        public void Dispose() => Ui.Dispose();
    }

    [Theory]
    [InlineData(ScreenOrientation.LandscapeLeft, 0.0542f, 0f, 1f, 1f)]
    [InlineData(ScreenOrientation.LandscapeRight, 0f, 0f, 0.9458f, 1f)]
    public void The_safe_area_fitter_keeps_the_inset_of_its_side(ScreenOrientation orientation, float minX, float minY, float maxX, float maxY)
    {
        using var scene = new Scene(2436, 1125, orientation, new RectF(132, 0, 2172, 1125));
        var rt = scene.Fitted();
        // The anchors are shares of the screen width: 132 / 2436 = 0.0542 on the left and (132 +
        // 2172) / 2436 = 0.9458 on the right. Only the side named by the orientation keeps its
        // inset; the other runs to the screen edge, although the safe area is inset on both.
        Assert.Equal(minX, rt.anchorMin.X, 4);
        Assert.Equal(minY, rt.anchorMin.Y, 4);
        Assert.Equal(maxX, rt.anchorMax.X, 4);
        Assert.Equal(maxY, rt.anchorMax.Y, 4);
    }

    [Fact]
    public void A_fitted_rectangle_covers_the_safe_area_of_a_portrait_screen_on_screen()
    {
        using var scene = new Scene(540, 960, ScreenOrientation.Portrait, new RectF(0, 40, 520, 880));
        var rt = scene.Fitted();
        var r = UiFixture.ScreenRect(rt);
        // In portrait the insets of all sides count: 40 pixels at the bottom and top, 20 at the
        // right. The rectangle is compared in screen pixels, rounded to absorb float error from
        // the canvas scale.
        Assert.Equal((0f, 40f, 520f, 880f), (MathF.Round(r.x, 3), MathF.Round(r.y, 3), MathF.Round(r.width, 3), MathF.Round(r.height, 3)));
    }

    [Fact]
    public void Turning_the_device_refits_every_fitter_once_in_the_next_frame()
    {
        using var scene = new Scene(2436, 1125, ScreenOrientation.LandscapeRight, new RectF(132, 0, 2172, 1125));
        var a = scene.Fitted();
        var b = scene.Fitted();
        int raised = 0;
        // Subscribed before the first frames, so an event raised at start-up would be counted too
        // and break the expected 1.
        scene.Resolution.OnOrientationChange += () => raised++;
        scene.Ui.World.RunFrames(2);
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        // Setting the orientation changes nothing by itself; the anchors move in the following
        // step.
        Assert.Equal(0f, a.anchorMin.X);
        scene.Ui.World.Step(1 / 60f);
        Assert.Equal(1, raised);
        Assert.Equal(0.0542f, a.anchorMin.X, 4);
        Assert.Equal(0.0542f, b.anchorMin.X, 4);
        scene.Ui.World.RunFrames(3);
        Assert.Equal(1, raised);

        // A destroyed fitter leaves the manager's listeners.
        scene.Ui.World.Destroy(a.SceneObject);
        scene.Ui.World.Step(1 / 60f);
        Screen.orientation = ScreenOrientation.LandscapeRight;
        scene.Ui.World.Step(1 / 60f);
        // The destroyed fitter's rectangle can still be read. Its old value shows that it was no
        // longer called, while the living one went back to 0.
        Assert.Equal(0.0542f, a.anchorMin.X, 4);
        Assert.Equal(0f, b.anchorMin.X);
    }

    [Theory]
    [InlineData(2048, 1536, true)]    // 1.333
    [InlineData(2208, 1242, false)]   // 1.778
    [InlineData(1350, 1000, false)]   // exactly 1.35
    [InlineData(540, 960, true)]      // a portrait window
    public void The_tablet_adapters_act_below_a_ratio_of_1_35(int width, int height, bool applies)
    {
        using var ui = new UiFixture(width, height);
        var canvas = ui.Canvas();
        var template = SceneObject.CreateTemplate("Panel");
        var rt = RectTransform.Of(template);
        rt.sizeDelta = new Vector2(100, 100);
        rt.anchoredPosition = new Vector2(10, 10);
        template.AddComponent<IpadRectChange>().size = new Vector2(300, 50);
        template.GetComponent<IpadRectChange>()!.position = new Vector2(-5, 7);
        template.AddComponent<IpadUIScaler>();
        var moved = template.CreateChild("Moved");
        moved.Transform.LocalPosition = new Vector3(20, 30, 4);
        moved.AddComponent<IpadUIMove>()._delta = new Vector2(5, 10);

        // The adapters are configured on the template and checked on the copy, so the copy has its
        // values when its adapters start.
        var copy = World.Instantiate(template, canvas.Transform);
        var crt = copy.GetComponent<RectTransform>()!;
        var child = copy.Transform.Find("Moved")!;
        // The ratio is width / height and must be strictly below 1.35, so 1350 / 1000 is left
        // alone. It is not the longer side over the shorter: 540 / 960 = 0.5625 counts as below.
        if (applies)
        {
            Assert.Equal(new Vector2(300, 50), crt.sizeDelta);
            Assert.Equal(new Vector2(-5, 7), crt.anchoredPosition);
            Assert.Equal(new Vector3(0.8f), copy.Transform.LocalScale);
            // The delta is subtracted, (20 - 5, 30 - 10), and z is set to 0 instead of keeping its
            // 4.
            Assert.Equal(new Vector3(15, 20, 0), child.LocalPosition);
        }
        else
        {
            Assert.Equal(new Vector2(100, 100), crt.sizeDelta);
            Assert.Equal(new Vector2(10, 10), crt.anchoredPosition);
            Assert.Equal(Vector3.One, copy.Transform.LocalScale);
            Assert.Equal(new Vector3(20, 30, 4), child.LocalPosition);
        }
    }

    [Fact]
    public void A_tablet_rectangle_change_without_a_rectangle_is_reported()
    {
        using var ui = new UiFixture(2048, 1536);
        using var log = new Support.LogCapture();
        // The object is live and not a template, so the adapter runs as it is added; the log
        // capture therefore has to be open already.
        new SceneObject("Bare").AddComponent<IpadRectChange>();
        Assert.Contains(log.Errors, e => e.Contains("Bare") && e.Contains("rectangle layout"));
    }

    [Theory]
    [InlineData("one two three", "one two three")]
    // 4 + 5 + 6 + 8 = 23, then "limit" takes the count past 28: a new line, counted from 0 without "limit"
    [InlineData("abc defg hijkl elements limit beyond", "abc defg hijkl elements\nlimit beyond")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaa b", "aaaaaaaaaaaaaaaaaaaaaaaaaaaa\nb")]
    [InlineData("line\nbreaks go", "line breaks go")]
    [InlineData("two  spaces", "two  spaces")]
    public void The_text_fitter_breaks_before_the_word_that_crosses_the_limit(string text, string expected)
    {
        // The cases are written with \n and both sides are converted to the platform's line break,
        // so they hold on every system. Breaks already in the input come out as spaces, while
        // double spaces are kept.
        Assert.Equal(expected.Replace("\n", Environment.NewLine), TextFitter.Fit(text.Replace("\n", Environment.NewLine)));
    }

    [Fact]
    public void A_random_transform_with_empty_ranges_leaves_the_object_alone_and_others_stay_in_range()
    {
        GameRun.NewWorld();
        // A fixed seed makes the random draws repeat from run to run.
        HostRandom.InitState(7);
        var template = SceneObject.CreateTemplate("Bush");
        template.Transform.LocalScale = new Vector3(2, 3, 1);
        template.AddComponent<RandomTransform>();
        var same = World.Instantiate(template);
        Assert.Equal(new Vector3(2, 3, 1), same.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, same.Transform.LocalRotation);

        var random = template.GetComponent<RandomTransform>()!;
        random.rotationZ = new FloatRange(10, 20);
        random.scaleX = new FloatRange(0.5f, 0.6f);
        random.scale = new FloatRange(2f, 3f);
        for (int i = 0; i < 20; i++)
        {
            var o = World.Instantiate(template).Transform;
            // Undoes the scaling in order. Only the common factor touches Y, so Y / 3 recovers it,
            // and X / factor leaves the scaleX draw, which replaces the template's 2. With draws
            // of 0.55 and 2.5 the scale is X 1.375 and Y 7.5, giving 7.5 / 3 = 2.5 and 1.375 / 2.5
            // = 0.55.
            float z = o.LocalEulerAngles.Z, factor = o.LocalScale.Y / 3f, x = o.LocalScale.X / factor;
            Assert.InRange(z, 10f - 1e-3f, 20f + 1e-3f);
            Assert.InRange(factor, 2f - 1e-4f, 3f + 1e-4f);
            Assert.InRange(x, 0.5f - 1e-4f, 0.6f + 1e-4f);
        }
    }

    [Fact]
    public void An_anchor_on_the_right_side_keeps_its_distance_to_the_right_edge()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var followed = UiFixture.Element(canvas, "followed", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        var badge = UiFixture.Element(canvas, "badge", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(130, 0), new(20, 20));
        var anchor = badge.SceneObject.AddComponent<UIAnchor>();
        anchor.anchored = followed;
        anchor.target = UIAnchor.AnchorTaget.Right;
        ui.World.Step(1 / 60f);
        float RightEdge() => UiFixture.ScreenRect(followed).xMax;
        // Measured after the anchor's first frame, so whatever that frame does to the badge is
        // already included. In canvas units the edge starts at 100 and the badge's left side at
        // 130 - 10 = 120.
        float gap = UiFixture.ScreenRect(badge).x - RightEdge();

        // Widen to the right: 100 more units, the centre 50 further right.
        followed.sizeDelta = new Vector2(300, 100);
        followed.anchoredPosition = new Vector2(50, 0);
        ui.World.Step(1 / 60f);
        // The right edge is now at 50 + 150 = 200 canvas units, so the badge has to have moved by
        // 100 to keep the gap.
        Assert.Equal(gap, UiFixture.ScreenRect(badge).x - RightEdge(), 3);
        // Grow by scale.
        followed.Transform.LocalScale = new Vector3(1.5f, 1, 1);
        ui.World.Step(1 / 60f);
        // Scaling leaves sizeDelta at 300 but puts the edge at 50 + 225 = 275, so an anchor that
        // looked only at the size would fail here.
        Assert.Equal(gap, UiFixture.ScreenRect(badge).x - RightEdge(), 3);
    }

    [Fact]
    public void A_scale_follower_copies_the_width_or_both()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var followed = UiFixture.Element(canvas, "followed", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        var width = UiFixture.Element(canvas, "width", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(10, 10));
        var both = UiFixture.Element(canvas, "both", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(10, 10));
        var w = width.SceneObject.AddComponent<UIScale>();
        w.anchored = followed;
        var b = both.SceneObject.AddComponent<UIScale>();
        b.anchored = followed;
        b.target = UIScale.SizeTaget.Both;
        followed.Transform.LocalScale = new Vector3(2, 3, 1);
        ui.World.Step(1 / 60f);
        // The default target copies the width and the x scale and leaves the follower's own height
        // 10 and y scale 1. With either target the z scale becomes 0, not the followed element's
        // 1.
        Assert.Equal((new Vector2(200, 10), new Vector3(2, 1, 0)), (width.sizeDelta, width.Transform.LocalScale));
        Assert.Equal((new Vector2(200, 100), new Vector3(2, 3, 0)), (both.sizeDelta, both.Transform.LocalScale));
    }
}
