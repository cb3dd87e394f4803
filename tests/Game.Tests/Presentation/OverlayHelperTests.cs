using System.Numerics;
using Game.Tests.UI;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Presentation;

public class OverlayHelperTests
{
    [Fact]
    public void A_vertical_gradient_with_offset_half_keeps_the_lower_half_at_the_start_colour_and_blends_the_upper_half()
    {
        GameRun.NewWorld();
        var gradient = new SceneObject("g").AddComponent<UIGradient>();
        gradient.Offset = 0.5f;
        gradient.StartColor = Color.white;
        gradient.EndColor = Color.black;
        var mesh = new UIMesh();
        foreach (var y in new[] { 0f, 25f, 50f, 75f, 100f }) mesh.AddVertex(new Vector2(10, y), Vector2.Zero, new Color32(9, 9, 9, 9));
        gradient.ModifyMesh(mesh);
        Assert.Equal(new byte[] { 255, 255, 255, 191, 127 }, mesh.Vertices.Select(v => v.color.r));
        Assert.All(mesh.Vertices, v => Assert.Equal(255, v.color.a));

        gradient.GradientType = UIGradient.Type.Horizontal;
        gradient.Offset = 0f;
        gradient.ModifyMesh(mesh);                    // all at one x: no span, every vertex takes the start colour
        Assert.All(mesh.Vertices, v => Assert.Equal(255, v.color.r));
    }

    [Fact]
    public void A_gradient_on_an_image_colours_the_vertices_it_draws()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var image = UiFixture.Add<Image>(canvas, "bar", new Vector2(100, 100), new Vector2(100, 100));
        var gradient = image.SceneObject.AddComponent<UIGradient>();
        gradient.StartColor = Color.red;
        gradient.EndColor = Color.blue;
        var mesh = new UIMesh();
        image.BuildMesh(mesh);
        var bottom = mesh.Vertices.OrderBy(v => v.position.Y).First();
        var top = mesh.Vertices.OrderBy(v => v.position.Y).Last();
        Assert.Equal(new Color32(255, 0, 0, 255), bottom.color);
        Assert.Equal(new Color32(0, 0, 255, 255), top.color);
        gradient.Enabled = false;
        image.BuildMesh(mesh);
        Assert.All(mesh.Vertices, v => Assert.Equal(new Color32(255, 255, 255, 255), v.color));
    }

    [Fact]
    public void Colour_setters_reach_overlay_images_and_labels()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var image = UiFixture.Add<Image>(canvas, "icon", Vector2.Zero, new Vector2(10, 10));
        image.color = new Color(1, 1, 1, 0.25f);
        var onImage = image.SceneObject.AddComponent<SetSpriteColor>();
        onImage.target = SetSpriteColor.Target.Image;
        onImage.SetColor(ItemColor.Yellow, false);
        Assert.Equal(new Color(1f, 0.84f, 0f, 0.25f), image.color);
        var swap = image.SceneObject.AddComponent<SetSpriteColor>();
        swap.target = SetSpriteColor.Target.Image;
        swap.action = SetSpriteColor.Action.ChangeSprite;
        var purple = Sprite.Create(new Texture2D(2, 2), 2f, "purple");
        swap.sprites.Add(new(ItemColor.Purple, purple));
        swap.SetColor(ItemColor.Purple, false);
        Assert.Same(purple, image.sprite);
        Assert.Same(purple, swap.sprite);

        var label = UiFixture.Add<Text>(canvas, "label", Vector2.Zero, new Vector2(10, 10));
        var onLabel = label.SceneObject.AddComponent<SetSpriteColor>();
        onLabel.target = SetSpriteColor.Target.Text;
        onLabel.SetColor(ItemColor.Orange, true);
        Assert.Equal(new Color(1f, 0.39f, 0f, 1f), label.color);
        Assert.Null(onLabel.sprite);
    }

    [Fact]
    public void A_button_with_a_button_sound_plays_the_kit_sound_on_each_click()
    {
        using var audio = new RecordingAudio();
        using var ui = new UiFixture();
        PlayerPrefs.Store = new MemoryPreferenceStore();
        var boot = new SceneObject("Loader");
        var pool = new List<AudioSource> { boot.AddComponent<AudioSource>() };
        var bundles = BundleManager.WithoutPackages();
        GameSounds.AddTo(bundles);
        boot.AddComponent<Loader>().AudioManager = new AudioManager(bundles, null, pool);
        new SceneObject("Audio").AddComponent<AudioAssistant>().sounds = GameSounds.Table();
        var canvas = ui.Canvas();
        var button = UiFixture.Add<Image>(canvas, "ok", new Vector2(100, 100), new Vector2(80, 40)).SceneObject.AddComponent<Button>();
        button.SceneObject.AddComponent<ButtonSound>();
        ui.World.Step(0.02f);
        button.onClick.Invoke();
        button.onClick.Invoke();
        Assert.Equal(new[] { "play click 1", "play click 1" }, audio.calls);
    }

    [Fact]
    public void An_animated_overlay_part_is_marked_for_redraw_only_while_its_clip_plays()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var player = canvas.SceneObject.AddComponent<Animation>();
        player.playAutomatically = false;
        player.AddClip(new AnimationClip("Show") { length = 0.25f }, "Show");
        var image = UiFixture.Add<Image>(canvas, "panel", Vector2.Zero, new Vector2(10, 10));
        var issue = image.SceneObject.AddComponent<UIAnimationIssue>();
        issue.vertices = issue.material = true;
        ui.World.Step(0.1f);
        int before = image.version;
        player.Play("Show");
        ui.World.RunFrames(2, 0.1f);
        Assert.Equal(before + 4, image.version);     // two flags, two frames
        ui.World.RunFrames(3, 0.1f);
        int after = image.version;
        ui.World.RunFrames(2, 0.1f);
        Assert.Equal(after, image.version);
        Assert.Same(player, issue.anim);
    }

    [Fact]
    public void Sine_alpha_reaches_an_overlay_graphic()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var image = UiFixture.Add<Image>(canvas, "glow", Vector2.Zero, new Vector2(10, 10));
        image.color = new Color(0, 1, 0, 0.5f);
        var a = image.SceneObject.AddComponent<LinearAnimatior>();
        a.alpha = true;
        a.alphaAmpl = 0.5f;
        a.alphaFreq = MathF.PI;
        a.localTime = true;
        ui.World.RunFrames(5, 0.1f);           // time 0.5: sin(pi / 2) = 1
        Assert.Equal(1f, image.color.a, 3);
        Assert.Equal(1f, image.color.g);
    }
}
