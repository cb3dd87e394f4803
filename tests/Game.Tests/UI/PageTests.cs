/*
 * Tests how UIAssistant switches pages and how CPanel shows and hides panels, with and without
 * clips. Overlay builds the scene used by all the tests: a manager with its pages, already stepped
 * once so that the default page is up. Tests then call ShowPage and related methods and compare
 * the active panels, the time scale, the history and the recorded page names. CPanel.uiAnimation,
 * the UIAssistant events, Time.timeScale and the screen size are static, so they reach beyond a
 * single Overlay. While uiAnimation is above 0, page changes are refused, so tests with clips must
 * run enough frames first.
 */
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.UI;

public class PageTests
{
    /// <summary>A manager with four panels and three pages: Field (the default), Pause (time scale 0), Shop.</summary>
    sealed class Overlay
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so the world exists before the
        /// template and its panels are created.
        /// </summary>
        public readonly World World = GameRun.NewWorld();
        public readonly UIAssistant Ui;
        public readonly CPanel Hud, Pause, Shop, Loading;
        /// <summary>
        /// Names of the shown pages in the order they were announced, starting with the default
        /// page.
        /// </summary>
        public readonly List<string> Shown = new();

        /// <summary>
        /// With clips set, showing or hiding a panel takes 0.5 s; without them panels switch at
        /// once.
        /// </summary>
        public Overlay(bool clips = false)
        {
            // Built as a template and copied, as scenes are: the pages' panel lists point to the copies.
            var template = SceneObject.CreateTemplate("UI");
            var ui = template.AddComponent<UIAssistant>();
            var hud = Panel(template, "Hud", clips);
            var pause = Panel(template, "Pause", clips);
            var shop = Panel(template, "Shop", clips);
            // The spaces around the tag are deliberate input for the tag test, which expects them
            // to be trimmed.
            ui.pages.Add(new UIAssistant.Page { name = "Field", panels = { hud }, default_page = true, tags = [" Game "] });
            // The HUD is listed as ignored, so opening Pause neither shows nor hides it.
            ui.pages.Add(new UIAssistant.Page { name = "Pause", panels = { pause }, ignoring_panels = { hud }, timeScale = 0f, tags = [" Popup "] });
            ui.pages.Add(new UIAssistant.Page { name = "Shop", panels = { shop }, setTimeScale = false });
            Ui = World.Instantiate(template).GetComponent<UIAssistant>()!;
            // The locals above refer to the template's panels. The tests need the copies, which
            // are looked up by name under the copied manager.
            Hud = Ui.Transform.Find("Hud")!.SceneObject.GetComponent<CPanel>()!;
            Pause = Ui.Transform.Find("Pause")!.SceneObject.GetComponent<CPanel>()!;
            Shop = Ui.Transform.Find("Shop")!.SceneObject.GetComponent<CPanel>()!;
            // A panel on an extra root, managed too.
            var module = new SceneObject("Module");
            Loading = Panel(module, "Loading", clips);
            // The module and its panel are registered before the first step, because that is when
            // the manager collects its panels. Index 2 below is the Shop page, which therefore
            // shows two panels.
            Ui.UImodules.Add(module);
            Ui.pages[2].panels.Add(Loading);
            // Registered before the step as well, otherwise the default page "Field" would be
            // missing from Shown.
            UIAssistant.onShowPage.Add(p => Shown.Add(p.name));
            World.Step(0.1f);   // start: panels collected, the default page shown
        }

        static CPanel Panel(SceneObject parent, string name, bool clips)
        {
            var o = parent.CreateChild(name);
            if (clips)
            {
                // The clip player first: the panel finds it when it is created.
                var anim = o.AddComponent<Animation>();
                // Scale X makes progress readable: Show runs from 0 to 1 in 0.5 s, so a scale of
                // 0.6 means 0.3 s have played. Hide runs the same way back.
                anim.AddClip(new AnimationClip("Show").SetCurve(ClipProperty.ScaleX, AnimationCurve.Linear(0, 0, 0.5f, 1)), "Show");
                anim.AddClip(new AnimationClip("Hide").SetCurve(ClipProperty.ScaleX, AnimationCurve.Linear(0, 1, 0.5f, 0)), "Hide");
            }
            var panel = o.AddComponent<CPanel>();
            if (clips)
            {
                panel.show = "Show";
                panel.hide = "Hide";
            }
            return panel;
        }

        /// <summary>
        /// The names come in the fixed order Hud, Pause, Shop, Loading, whatever order the panels
        /// were shown in.
        /// </summary>
        public string Active => string.Join(",", new[] { Hud, Pause, Shop, Loading }.Where(p => p.SceneObject.ActiveSelf).Select(p => p.Name));

        /// <summary>
        /// Frames of 0.1 s, so a 0.5 s clip takes about five of them.
        /// </summary>
        public void Frames(int n) => World.RunFrames(n, 0.1f);
    }

    [Fact]
    public void Pages_show_their_panels_and_hide_the_others_except_frozen_and_ignored_ones()
    {
        var ui = new Overlay();
        Assert.Equal("Hud", ui.Active);
        Assert.Equal(new[] { "Field" }, ui.Shown);

        ui.Ui.ShowPage("Pause");
        Assert.Equal("Hud,Pause", ui.Active);           // Pause leaves the HUD as it is
        Assert.Equal(0f, Time.timeScale);

        ui.Ui.FreezPanel("Pause", true);
        ui.Ui.ShowPage("Shop");
        Assert.Equal("Pause,Shop,Loading", ui.Active);  // the frozen pause panel stays; the HUD goes
        Assert.Equal(0f, Time.timeScale);                // Shop does not set the time scale

        ui.Ui.ShowPage("Field");
        Assert.Equal("Hud,Pause", ui.Active);
        // Field sets no time scale of its own, so the 1 comes from the page's default and undoes
        // the 0 left by Pause.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(new[] { "Field", "Pause", "Shop", "Field" }, ui.Shown);

        // A panel becoming active again forgets its freeze.
        ui.Ui.SetPanelVisible("Pause", false, false);
        // The freeze is dropped on the change from inactive to active, so the panel is hidden
        // first.
        ui.Ui.SetPanelVisible("Pause", true, false);
        Assert.False(ui.Pause.freez);
        ui.Ui.HideAll(true);
        Assert.Equal("", ui.Active);
    }

    [Fact]
    public void Showing_the_current_page_again_or_an_unknown_one_changes_nothing()
    {
        var ui = new Overlay();
        ui.Ui.ShowPage("Pause");
        // The panel and the time scale are put into a state that the Pause page would not produce.
        // If a repeated call applied the page again, the panel would return and the scale would go
        // back to 0.
        ui.Pause.SceneObject.SetActive(false);
        Time.timeScale = 0.5f;
        ui.Ui.ShowPage("Pause");
        ui.Ui.ShowPage("NoSuchPage");
        ui.Ui.SetPanelVisible("NoSuchPanel", true, true);
        Assert.Equal("Hud", ui.Active);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.Equal(new[] { "Field", "Pause" }, ui.Shown);
        Assert.Equal(2, ui.Ui.history.Count);
    }

    [Fact]
    public void Page_changes_are_refused_while_a_panel_clip_runs_and_clips_run_by_real_time()
    {
        var ui = new Overlay(clips: true);
        Assert.Equal(0, CPanel.uiAnimation);            // the default page was shown at once
        ui.Ui.ShowPage("Pause");                         // timeScale 0: the show clip must still run
        Assert.True(ui.Pause.isPlaying);
        // One clip only: Pause ignores the HUD, and Shop and Loading were already hidden.
        Assert.Equal(1, CPanel.uiAnimation);
        ui.Ui.ShowPage("Shop");
        // The request was refused because a clip is running, so Pause remains the current page.
        Assert.Equal("Pause", ui.Ui.GetCurrentPage()!.name);
        ui.Frames(2);   // 0.1 s of the frame it started in, then 0.2 s
        // 0.3 s of a 0.5 s clip gives 0.6. Had the clip used scaled time, the time scale of 0
        // would have held it at the start.
        Assert.Equal(0.6f, ui.Pause.Transform.LocalScale.X, 3);
        ui.Frames(5);
        Assert.Equal(0, CPanel.uiAnimation);
        Assert.Equal(1f, ui.Pause.Transform.LocalScale.X, 3);
        ui.Ui.ShowPage("Shop");
        Assert.Equal("Shop", ui.Ui.GetCurrentPage()!.name);
    }

    [Fact]
    public void A_hide_clip_keeps_the_panel_until_it_has_run_and_an_immediate_hide_jumps_to_its_end()
    {
        var ui = new Overlay(clips: true);
        // The second argument asks for an immediate change, so no clip is left running and the
        // next ShowPage is accepted without a wait.
        ui.Ui.ShowPage("Shop", true);
        Assert.Equal("Shop,Loading", ui.Active);
        Assert.False(ui.Hud.isPlaying);
        Assert.Equal(0f, ui.Hud.Transform.LocalScale.X, 3);   // hidden at once at the hide clip's end pose

        ui.Ui.ShowPage("Field");
        Assert.Equal("Hud,Shop,Loading", ui.Active);           // Shop and Loading play their hide clips
        Assert.Equal("Hide", ui.Shop.currentClip);
        // 0.7 s, longer than the 0.5 s clips; the hidden panels are deactivated when their clips
        // end.
        ui.Frames(7);
        Assert.Equal("Hud", ui.Active);
        Assert.Equal(0, CPanel.uiAnimation);
    }

    /// <summary>
    /// The ways a panel can drop out in the middle of a clip, before the clip's normal end could
    /// lower the count.
    /// </summary>
    public enum Ending { Destroyed, Deactivated, Disabled }

    [Theory]
    [InlineData(Ending.Destroyed)]
    [InlineData(Ending.Deactivated)]
    [InlineData(Ending.Disabled)]
    public void A_panel_that_goes_away_while_its_clip_runs_releases_the_page_lock(Ending ending)
    {
        var ui = new Overlay(clips: true);
        ui.Ui.ShowPage("Shop");
        Assert.Equal(3, CPanel.uiAnimation);   // Shop and Loading show, the HUD hides
        ui.Frames(1);
        // Exactly the three panels whose clips are counted above.
        foreach (var panel in new[] { ui.Hud, ui.Shop, ui.Loading })
            switch (ending)
            {
                case Ending.Destroyed: ui.World.Destroy(panel.SceneObject); break;
                case Ending.Deactivated: panel.SceneObject.SetActive(false); break;
                case Ending.Disabled: panel.Enabled = false; break;
            }
        // By now at most 0.3 s of the 0.5 s clips have played, so a count of 0 must come from the
        // panels going away and not from clips that finished.
        ui.Frames(1);
        Assert.Equal(0, CPanel.uiAnimation);
        ui.Ui.ShowPage("Pause");
        Assert.Equal("Pause", ui.Ui.GetCurrentPage()!.name);
    }

    [Fact]
    public void The_history_keeps_the_last_hundred_pages()
    {
        var ui = new Overlay();
        // Alternates two pages because showing the current one again adds nothing. With "Field"
        // that makes 102 entries, two over the limit; the last, i = 100, is "Pause".
        for (int i = 0; i < 101; i++) ui.Ui.ShowPage(i % 2 == 0 ? "Pause" : "Shop");
        Assert.Equal(UIAssistant.MaxHistory, ui.Ui.history.Count);
        Assert.Equal("Pause", ui.Ui.history[^1].name);
        Assert.Equal("Shop", ui.Ui.history[0].name);   // "Field" and the first "Pause" went
    }

    [Fact]
    public void Going_back_shows_the_previous_page_and_a_second_back_goes_further()
    {
        var ui = new Overlay();
        ui.Ui.ShowPage("Pause");
        ui.Ui.ShowPage("Shop");
        ui.Ui.ShowPreviousPage();
        Assert.Equal("Pause", ui.Ui.GetCurrentPage()!.name);
        // Going back removes the page that was left and does not add "Pause" a second time.
        // Otherwise a second step back would return to "Shop".
        Assert.Equal(new[] { "Field", "Pause" }, ui.Ui.history.Select(p => p.name));
        ui.Ui.ShowPreviousPage();
        Assert.Equal("Field", ui.Ui.GetCurrentPage()!.name);
        ui.Ui.ShowPreviousPage();   // a single page left: nothing
        Assert.Equal(new[] { "Field" }, ui.Ui.history.Select(p => p.name));
        Assert.Equal("Hud", ui.Active);
    }

    [Theory]
    [InlineData("popup", "Pause", true)]
    [InlineData("POPUP", "Pause", true)]
    [InlineData("game", "Field", true)]
    [InlineData("popup", "Field", false)]
    [InlineData("popup", "Shop", false)]
    public void Page_tags_are_trimmed_and_compared_in_upper_case(string tag, string page, bool has)
    {
        // Shop has no tags at all, so its case also covers an empty list.
        var ui = new Overlay();
        Assert.Equal(has, ui.Ui.pages.First(p => p.name == page).HasTag(tag));
    }

    [Fact]
    public void A_change_of_screen_size_is_announced_once()
    {
        // The screen size is static and outlives the test, so the finally block restores it even
        // when an assertion fails.
        int w = Screen.width, h = Screen.height;
        try
        {
            var ui = new Overlay();
            int raised = 0;
            UIAssistant.onScreenResize.Add(() => raised++);
            ui.Frames(2);
            Screen.width = w + 100;
            // The new width lasts for three frames but must be announced in one of them.
            ui.Frames(3);
            Assert.Equal(1, raised);
            // Destroying the manager must empty both static events, including the handler Overlay
            // added, or handlers would carry over into later tests.
            ui.World.Destroy(ui.Ui.SceneObject);
            ui.Frames(1);
            Assert.Equal(0, UIAssistant.onScreenResize.Count);
            Assert.Equal(0, UIAssistant.onShowPage.Count);
        }
        finally
        {
            Screen.width = w;
            Screen.height = h;
        }
    }
}
