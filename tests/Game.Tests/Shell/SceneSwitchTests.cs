/*
 * Follows SceneLoader from the request for a scene to its completion, one frame at a time, using
 * the small scenes and packages of ShellFixture. Look turns the visible state into one line of
 * text, which the first test joins with that frame's events to pin down the whole order. The other
 * tests run the switch until IsSwitching turns false, with a frame limit so that a stuck switch
 * fails instead of hanging. The refusal tests check that the current scene and the open popups
 * stay as they were, and the last test drives the loading bar without a scene switch.
 */
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Shell;

/// <summary>The frame-by-frame scene switch behind the loading screen, and the switches it refuses.</summary>
public class SceneSwitchTests
{
    /// <summary>What one frame of a switch left: the events so far, the loading screen, the scenes that exist.</summary>
    static string Look(ShellFixture shell)
    {
        var parts = new List<string>();
        // One decimal and the invariant culture keep the text the same under float drift and under
        // a locale that writes a decimal comma.
        if (shell.Scenes.LoadingScreen is { } screen) parts.Add("loading " + screen.Progress.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        if (shell.StartScreen.IsAlive()) parts.Add("start screen");
        // A scene is listed by its marker object and not by the loader's name for it, so the two
        // can be seen to change in different frames.
        foreach (var mark in shell.World.FindObjectsOfType<ShellFixture.SceneMark>()) parts.Add("scene " + mark.scene);
        parts.Add("name " + (shell.Scenes.CurrentSceneName ?? "-"));
        return string.Join(", ", parts);
    }

    [Fact]
    public void A_switch_shows_the_loading_screen_closes_the_popups_then_swaps_the_scene_one_step_a_frame()
    {
        using var shell = new ShellFixture();
        shell.Popups.OpenPopup("A");
        shell.World.Step(1f / 60f);
        shell.Events.Clear();
        var frames = new List<string>();
        // This marker is written before the call, and the first row is taken before any frame
        // runs. That row therefore shows what LoadScene does by itself: it sends "Lobby_load" and
        // shows the loading screen.
        shell.Events.Add("request");
        Assert.True(shell.Scenes.LoadScene("Lobby"));
        frames.Add(string.Join(" ", shell.Events) + " | " + Look(shell));
        while (shell.Scenes.IsSwitching && frames.Count < 20)
        {
            // Clearing before each step leaves in a row only the events of that one frame.
            shell.Events.Clear();
            shell.World.Step(1f / 60f);
            frames.Add(string.Join(" ", shell.Events) + " | " + Look(shell));
        }
        // Seven rows: the request and six frames. The name changes to Lobby two rows before the
        // scene itself is found, and the loading screen leaves in the same frame that reports
        // completion. TrimStart removes the space left in front of the bar when a frame had no
        // events.
        Assert.Equal(
        [
            // The analytics event goes first, then the loading screen shows at once, its bar a step up from 0.1.
            "request Lobby_load | loading 0.2, start screen, name -",
            // One frame later: the popups closed, the listeners told.
            "ClosePopup_A close A start Lobby | loading 0.3, start screen, name -",
            "| loading 0.4, name -",
            "| loading 0.5, name Lobby",
            "| loading 1.0, name Lobby",
            "| loading 1.0, scene Lobby, name Lobby",
            "complete Lobby | scene Lobby, name Lobby",
        ], frames.Select(f => f.TrimStart()));
        // The marker is a child of the scene's root, so its parent must be the very object the
        // loader calls the current scene.
        Assert.Same(shell.Scenes.CurrentScene, shell.World.FindObjectOfType<ShellFixture.SceneMark>()!.SceneObject.Transform.Parent!.SceneObject);
    }

    [Fact]
    public void Listeners_of_the_end_of_a_switch_find_the_new_scene_in_place_and_the_loading_screen_gone()
    {
        using var shell = new ShellFixture();
        string? seen = null;
        // The state is read inside the handler, at the moment of the notice. Reading it after the
        // run would also pass if the scene came, or the loading screen left, a little later than
        // the event.
        shell.Scenes.SceneCompleteLoad += name =>
            seen = $"{name}: {shell.World.FindObjectOfType<ShellFixture.SceneMark>()?.scene}, {shell.World.FindObjectOfType<LoaderPopup>() is null}";
        shell.Scenes.LoadScene("Lobby2");
        Assert.True(shell.World.RunUntil(() => !shell.Scenes.IsSwitching, 30));
        Assert.Equal("Lobby2: Lobby2, True", seen);
    }

    [Fact]
    public void A_second_switch_while_one_runs_is_refused_with_a_warning()
    {
        using var shell = new ShellFixture();
        using var log = new LogCapture();
        shell.Scenes.LoadScene("Lobby");
        shell.World.Step(1f / 60f);
        // The first switch is one frame in and still running, so the second gets false and a
        // warning that names it, and the first goes on to its end undisturbed.
        Assert.False(shell.Scenes.LoadScene("Lobby2"));
        Assert.Contains(log.Messages, m => m.level == LogLevel.Warning && m.text.Contains("\"Lobby2\"", StringComparison.Ordinal));
        Assert.True(shell.World.RunUntil(() => !shell.Scenes.IsSwitching, 30));
        Assert.Equal("Lobby", shell.Scenes.CurrentSceneName);
        // A refused request sends no analytics event either: only the accepted one appears.
        Assert.Equal(["Lobby_load"], shell.Events.Where(e => e.EndsWith("_load", StringComparison.Ordinal)));
        // Once it is done, the next switch goes ahead.
        Assert.True(shell.Scenes.LoadScene("Lobby2"));
    }

    /// <summary>
    /// Two ways to have no scene: Match3 is a known name whose package the fixture ships without a
    /// template, while Shop is not among the known names at all.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "Match3", "The scene \"Match3\" can't be loaded: the package \"match3\" has no template Scenes/Match3.template. The game stays in \"Lobby\"." },
        { "Shop", "The scene \"Shop\" can't be loaded: the scenes are Lobby, Lobby2, Match3." },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_scene_that_can_not_be_had_is_refused_before_anything_is_undone(string scene, string error)
    {
        using var shell = new ShellFixture();
        shell.Scenes.LoadScene("Lobby");
        Assert.True(shell.World.RunUntil(() => !shell.Scenes.IsSwitching, 30));
        var lobby = shell.Scenes.CurrentScene;
        shell.Popups.OpenPopup("A");
        shell.Events.Clear();
        using var log = new LogCapture();
        shell.Scenes.LoadScene(scene);
        // The wait fits a refusal made at once as well as one found a few frames into a switch.
        // The extra frame after it gives late effects a chance to show before the checks.
        Assert.True(shell.World.RunUntil(() => !shell.Scenes.IsSwitching, 30));
        shell.World.Step(1f / 60f);
        Assert.Equal([error], log.Errors);
        Assert.True(lobby.IsAlive());
        Assert.Same(lobby, shell.Scenes.CurrentScene);
        Assert.Equal("Lobby", shell.Scenes.CurrentSceneName);
        Assert.Null(shell.World.FindObjectOfType<LoaderPopup>());
        Assert.Equal(["A"], shell.Popups.Stack.Select(p => p.Name));
        // No "start" notice and no close of a popup: the refusal has to come before the step that
        // closes the popups and tells the listeners.
        Assert.DoesNotContain(shell.Events, e => e.StartsWith("start ", StringComparison.Ordinal) || e.StartsWith("close", StringComparison.Ordinal));
    }

    [Fact]
    public void The_bar_climbs_a_tenth_a_frame_up_to_its_end_value_and_stays_there_until_it_is_set()
    {
        using var shell = new ShellFixture();
        // The loading screen is made straight from its template, so no scene switch moves the bar
        // and the values come from the loading screen alone.
        var template = (SceneObject)shell.Bundles.LoadAssetFromBundle("res", SceneLoader.LoaderTemplatePath)!;
        var loader = World.Instantiate(template).GetComponent<LoaderPopup>()!;
        Assert.Equal(LoaderPopup.START_SLIDER_VALUE, loader.Progress, 3);
        loader.StartFakeUpdate(0.9f);
        var bar = new List<float> { loader.Progress };
        for (int i = 0; i < 12; i++)
        {
            shell.World.Step(1f / 60f);
            bar.Add(loader.Progress);
        }
        // Thirteen values: one read right after StartFakeUpdate, which already took the first step
        // to 0.2, then one for each of the twelve frames. The bar reaches 0.9 after seven frames
        // and holds it for the other five. Rounding hides the drift of adding tenths as floats.
        Assert.Equal([0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f], bar.Select(v => MathF.Round(v, 3)));
        // A value set by hand passes the end value of 0.9, and the next frame must not pull the
        // bar back to it.
        loader.SetProgress(1f);
        shell.World.Step(1f / 60f);
        Assert.Equal(1f, loader.Progress);
        // Its picture is one of the package's, picked when it was made.
        Assert.InRange(loader._currentComicsIndex, 0, ShellArt.LoadingPictures - 1);
        Assert.Same(loader._comicsSprites[loader._currentComicsIndex], loader._comicsImage!.sprite);
    }
}
