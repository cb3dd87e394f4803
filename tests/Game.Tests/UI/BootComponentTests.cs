/*
 * Single components are put into a small UI world from UiFixture, and their effect on shared
 * settings, buttons, sliders and layout is read back. Components that act per frame need
 * World.Step to run, while the slider reacts to its object being enabled and the frame cap to
 * OnValidate.
 */
using System.Numerics;
using Qelvar.GameCore;

namespace Game.Tests.UI;

/// <summary>The small components of the boot scene, and the column layout of the shop's big tiles.</summary>
public class BootComponentTests
{
    [Fact]
    public void The_frame_cap_component_applies_its_cap_when_its_settings_are_checked()
    {
        using var ui = new UiFixture();
        var fps = new SceneObject("Fps").AddComponent<FpsChanger>();
        // Still -1 here, so adding the component does not apply a cap by itself.
        Assert.Equal(-1, Application.targetFrameRate);
        fps._fps = 30;
        fps.OnValidate();
        Assert.Equal(30, Application.targetFrameRate);
    }

    [Fact]
    public void The_back_key_presses_its_button_once_in_the_frame_it_goes_down()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var button = UiFixture.Add<Button>(canvas, "Back", new Vector2(100, 100), new Vector2(50, 50));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        button.SceneObject.AddComponent<AndroidBackButton>();
        // One frame passes before the key goes down, so the component is already running when the
        // press arrives.
        ui.World.Step(1f / 60f);
        ui.Pointer.KeyDown(KeyCode.Escape);
        ui.World.Step(1f / 60f);
        ui.World.Step(1f / 60f);   // still held: no second press
        Assert.Equal(1, clicks);
        // The key must come up first, or the next KeyDown would not be a new press and the hidden
        // button would prove nothing.
        ui.Pointer.KeyUp(KeyCode.Escape);
        ui.World.Step(1f / 60f);
        button.SceneObject.SetActive(false);
        ui.Pointer.KeyDown(KeyCode.Escape);
        ui.World.Step(1f / 60f);
        Assert.Equal(1, clicks);   // a hidden button hears nothing
    }

    [Theory]
    [InlineData("music", 0.25f, 0.25f)]
    [InlineData("missing", 0.75f, 0f)]
    public void A_slider_shows_the_stored_float_each_time_it_is_enabled(string key, float stored, float shown)
    {
        using var ui = new UiFixture();
        PlayerPrefs.Store = new MemoryPreferenceStore();
        if (key != "missing") PlayerPrefs.SetFloat(key, stored);
        var o = new SceneObject("Volume");
        // The object is inactive while it is put together, so the key is set before the first
        // enable reads it. The slider's 0.5 matches neither expected value, which shows that
        // enabling overwrote it; a missing key gives 0.
        o.SetActive(false);
        var slider = o.AddComponent<Slider>();
        o.AddComponent<SliderValueFromMemory>().key = key;
        slider.value = 0.5f;
        o.SetActive(true);
        Assert.Equal(shown, slider.value);
        o.SetActive(false);
        PlayerPrefs.SetFloat(key, 1f);
        o.SetActive(true);
        Assert.Equal(1f, slider.value);
    }

    [Fact]
    public void A_column_layout_stacks_its_shown_children_from_its_top_edge()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var column = UiFixture.Element(canvas, "Column", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 800));
        column.SceneObject.AddComponent<VerticalLayoutGroup>().spacing = 20;
        var sizes = new[] { 100f, 200f, 150f };
        var children = sizes.Select((h, i) => UiFixture.Element(column, "Child" + i, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, h))).ToList();
        // The hidden middle child must take up neither height nor spacing.
        children[1].SceneObject.SetActive(false);
        ui.World.Step(1f / 60f);
        // 540 x 960 is half of the 1080 x 1920 layout: the column's top is at 480 + 200 pixels.
        Assert.Equal(new RectF(195, 630, 150, 50), UiFixture.ScreenRect(children[0]));
        // The first child spans 680 down to 630. The spacing of 20 is 10 pixels, so this child's
        // top is at 620 and, being 75 high, its bottom is at 545. Its x is 270 - 75 = 195, centred
        // in the column.
        Assert.Equal(new RectF(195, 545, 150, 75), UiFixture.ScreenRect(children[2]));
    }
}
