/*
 * Plays the level files that come with the game from script start to script end, doing what each
 * script asks of the player, and checks that the level is free afterwards. Start is called with
 * settle off so that the script can be followed from its beginning, and each test then alternates
 * StepUntil, which waits for what the script shows, with a swap or tap. The helpers Tappable,
 * TapWhenSaid and Shown find the bubble or figure now on screen. The last test plays nothing: it
 * reads the scripts of all consecutively numbered levels and compares the steps they use with the
 * registry.
 */
using Game.Tests.Play;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Tutorials;

/// <summary>The scripts of the shipped levels.</summary>
public class ShippedScriptTests
{
    // The code under test reads the running world (its random sequence, its tables, its log listeners).
    public ShippedScriptTests() => GameRun.NewWorld();

    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "Levels");

    static string LevelText(int number) => File.ReadAllText(Path.Combine(Folder, number + ".xml"));

    [Fact]
    public void Level_1_teaches_the_swap_it_lights_and_then_lets_the_level_play()
    {
        var play = PlayScript.Start(LevelText(1), settle: false, templates: TutorialTemplates.Register);
        // The pattern needs a highlight that exists and is no longer hidden, because the object
        // can be there before it is shown.
        play.StepUntil(() => play.World.FindObjectOfType<SlotHighlight>() is { hidden: false });
        var highlight = play.World.FindObjectOfType<SlotHighlight>()!;
        var hand = play.World.FindObjectOfType<DialogueHelper>();
        Assert.NotNull(hand);
        Assert.Equal(new[] { new int2(0, 2), new int2(1, 2) }, hand!.slots);
        Assert.True(Dialogue.Live()!._overlay!.ActiveSelf);
        // The cells open to the player are the same two that the hand drags between, so what is
        // lit and what is allowed must agree.
        Assert.Equal(new[] { new int2(0, 2), new int2(1, 2) }, Slot.interactive);

        play.Rule.SwapByPlayer(play.Cell(1, 2), play.Cell(2, 2));   // a swap beside the lit pair
        play.Step(30);
        // Cell (1, 2) is lit but (2, 2) is not, and one closed cell is enough to refuse the swap:
        // the count stays at 20.
        Assert.Equal(20, play.Session.GetMovesCount());

        play.Rule.SwapByPlayer(play.Cell(0, 2), play.Cell(1, 2));
        // Waits for the exact text, because an earlier bubble may still be in the world while the
        // swap plays out.
        play.StepUntil(() => play.World.FindObjectsOfType<SpeechBubble>().Any(b => b._simple!._label!.text == "tutorial_swap_done"), 900);
        Assert.Equal(19, play.Session.GetMovesCount());
        Assert.False(highlight.IsShown());
        Assert.True(play.Session.Tutorial);

        play.World.FindObjectsOfType<SpeechBubble>().First(b => b.SceneObject.ActiveInHierarchy).clickHandler!.onClick.Invoke();
        ScriptRunnerTests.Finish(play);
        Assert.False(play.Session.Tutorial);
        // Null means that no limit is set, which is not the same as an empty list of allowed
        // cells.
        Assert.Null(Slot.interactive);
        Assert.False(play.Rule.SwapLocked);
    }

    [Fact]
    public void Level_2_makes_a_line_bomb_and_waits_for_its_double_tap()
    {
        var play = PlayScript.Start(LevelText(2), settle: false, withInput: true, bombs: true, templates: TutorialTemplates.Register);
        play.StepUntil(() => play.World.FindObjectOfType<SlotHighlight>() is { hidden: false }, 900);
        var highlight = play.World.FindObjectOfType<SlotHighlight>()!;
        // Kept by reference so that the end of the test can tell this bomb from whatever chip
        // comes to lie in the cell later.
        var bomb = play.Cell(2, 2).chip;
        Assert.Equal("HorizontalGrayBomb", bomb!.Name);
        Assert.Equal(new[] { new int2(2, 2) }, Slot.interactive);
        // The two input delegates capture these locals, so changing began here changes what the
        // control reads in the next frame.
        bool began = false;
        var point = play.PointOf(2, 2);
        play.Control!.isBegan = () => began;
        play.Control.getPoint = () => point;
        play.Step(20);
        // Each tap is a press reported for one frame, followed by ten frames without one, so the
        // two presses lie 11 frames apart. Leaving began on would report a new press in every
        // frame.
        for (int tap = 0; tap < 2; tap++)
        {
            began = true;
            play.Step();
            began = false;
            play.Step(10);
        }
        // Looks for another chip, or none, in the cell and not for a move spent, since the script
        // waits for the bomb to be used.
        play.StepUntil(() => !highlight.IsShown() && !ReferenceEquals(play.Cell(2, 2).chip, bomb), 300);
        ScriptRunnerTests.Finish(play);
        Assert.False(play.Rule.DoubleClickLocked);
        Assert.Equal(ControlAssistant.ControlMode.Regular, play.Control.GetMode());
    }

    [Fact]
    public void Level_3_shows_the_goals_and_then_the_moves_each_until_its_bubble_is_tapped()
    {
        var play = PlayScript.Start(LevelText(3), settle: false, templates: TutorialTemplates.Register);
        // The texts are collected in the order met and compared at the end, so a bubble that was
        // skipped, repeated or swapped with the other shows up there.
        var said = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            // The click handler must be active, because a bubble can be on screen without taking a
            // tap.
            play.StepUntil(() => play.World.FindObjectsOfType<SpeechBubble>().Any(b => b.clickHandler!.SceneObject.ActiveSelf), 900);
            var bubble = play.World.FindObjectsOfType<SpeechBubble>().First(b => b.clickHandler!.SceneObject.ActiveSelf);
            said.Add(bubble._simple!._label!.text);
            bubble.clickHandler!.onClick.Invoke();
            play.Step();
        }
        ScriptRunnerTests.Finish(play);
        Assert.Equal(new[] { "tutorial_goals", "tutorial_moves" }, said);
    }

    /// <summary>
    /// Gives null while no bubble both shows and takes taps. Tests step until this changes.
    /// </summary>
    static SpeechBubble? Tappable(PlayScript play) =>
        play.World.FindObjectsOfType<SpeechBubble>().FirstOrDefault(b => b.SceneObject.ActiveInHierarchy && b.clickHandler!.SceneObject.ActiveSelf);

    /// <summary>Steps until a bubble that can be tapped says the text, and taps it.</summary>
    static void TapWhenSaid(PlayScript play, string text)
    {
        // Waiting for the exact text keeps the tap from landing on the previous bubble. The
        // null-conditional chain makes a missing bubble count as not yet.
        play.StepUntil(() => Tappable(play)?._simple?._label?.text == text, 900);
        Tappable(play)!.clickHandler!.onClick.Invoke();
        play.Step();
    }

    /// <summary>
    /// Matches by the template's name and returns the first active figure, or null.
    /// </summary>
    static Character? Shown(PlayScript play, string template) =>
        play.World.FindObjectsOfType<Character>().FirstOrDefault(c => c.Name == template);

    [Fact]
    public void Level_4_the_hero_talks_points_at_a_chip_and_lets_only_its_swap_be_made_without_idle_hints()
    {
        var play = PlayScript.Start(LevelText(4), settle: false, templates: TutorialTemplates.Register);
        play.StepUntil(() => Tappable(play) is not null, 900);
        var hero = Shown(play, TutorialTemplates.heroName);
        Assert.NotNull(hero);
        Assert.Equal("Talk", hero!.currentPose!.Name);
        Assert.Equal(System.Numerics.Vector3.One, hero.Transform.LocalScale);   // the left corner: not mirrored
        // The script's settings step turns these off for its duration. The end of the test checks
        // that both are on again.
        Assert.False(play.Session.settings.showHints);
        Assert.False(play.Session.settings.mBoostersEnable);

        TapWhenSaid(play, "tutorial_hero_hello");
        play.StepUntil(() => Tappable(play) is not null, 900);
        Assert.Same(hero, Shown(play, TutorialTemplates.heroName));   // the same figure, in another pose
        Assert.Equal("Point", hero.currentPose!.Name);
        // A single pose in the world shows that Talk was taken away when Point came in, not left
        // behind it.
        Assert.Single(play.World.FindObjectsOfType<CharacterPose>());
        var arrow = Assert.Single(play.World.FindObjectsOfType<DialogueArrow>());
        Assert.Equal(play.Cell(5, 4).Transform.Position + arrow._arrowVDelta, arrow.from);

        TapWhenSaid(play, "tutorial_hero_try");
        // The swap must wait for the lock to open: SwapByPlayer is called directly, and an earlier
        // call could be refused.
        play.StepUntil(() => !play.Rule.SwapLocked, 300);
        Assert.Equal(new[] { new int2(5, 3), new int2(5, 4) }, Slot.interactive);
        play.Rule.SwapByPlayer(play.Cell(5, 4), play.Cell(5, 3));
        play.StepUntil(() => play.Session.GetMovesCount() == 24, 300);
        play.StepUntil(() => !arrow.IsAlive(), 3);   // gone in the first frames the board no longer waits

        ScriptRunnerTests.Finish(play);
        Assert.Null(Slot.interactive);
        Assert.True(play.Session.settings.showHints);
        Assert.True(play.Session.settings.mBoostersEnable);
        // Includes inactive objects, so a hero that was merely hidden at the end would be found.
        Assert.Empty(play.World.FindObjectsOfType<Character>(includeInactive: true));
    }

    [Fact]
    public void Level_5_the_friend_in_the_right_corner_gives_a_scoop_booster()
    {
        // The resource manager works in a temporary folder, which keeps the counts of this test
        // apart from those of other tests.
        using var folder = new TempFolder();
        ResourceManager manager = null!;
        // The manager has to exist before the script gives its gift, so setup creates it during
        // Start and hands it out through a Loader. The null! holds until then.
        var play = PlayScript.Start(LevelText(5), settle: false, templates: TutorialTemplates.Register, setup: _ =>
        {
            manager = new ResourceManager(folder.Path);
            new SceneObject("Loader").AddComponent<Loader>().ResourceManager = manager;
        });
        var scoop = (NumericResource)manager.GetResourceByName("scoopGameBoost")!;
        int before = scoop.Value;
        play.StepUntil(() => Tappable(play) is not null, 900);
        var friend = Shown(play, TutorialTemplates.friendName)!;
        // A scale of -1 on x mirrors the figure, so that it faces inward from the right corner.
        // The anchor at x = 1 places it there.
        Assert.Equal(new System.Numerics.Vector3(-1f, 1f, 1f), friend.Transform.LocalScale);
        Assert.Equal(new System.Numerics.Vector2(1f, 0f), friend.GetComponent<RectTransform>()!.anchorMin);
        Assert.Equal("Talk", friend.currentPose!.Name);
        // Unchanged while the bubble waits: the gift comes with the tap, not with the words.
        Assert.Equal(before, scoop.Value);

        TapWhenSaid(play, "tutorial_friend_gift");
        play.StepUntil(() => !friend.SceneObject.ActiveSelf, 300);
        Assert.Equal(before + 1, scoop.Value);
        ScriptRunnerTests.Finish(play);
        Assert.False(friend.IsAlive());
    }

    /// <summary>
    /// The level a HUD booster opens at, with its button in a HUD row beside the player's resources, found as the
    /// HUD finds it: the script locks it free, lifts it, waits for its tap, then lights cells and waits for its use.
    /// </summary>
    [Theory]
    [InlineData(6, "scoop", "scoopGameBoost", 1)]
    [InlineData(8, "rake", "rakeGameBoost", 1)]
    [InlineData(10, "arrows", "arrowsGameBoost", 2)]
    public void A_booster_level_gives_its_booster_free_on_the_buttons_tap_and_waits_for_its_use_on_the_lit_cells(
        int level, string name, string resource, int litCells)
    {
        // Each row gives the level, the text key's middle part, the resource and the number of
        // cells the script lights. The resource is followed through the test: 0 before the
        // button's tap, 1 after it, 0 again once used.
        using var folder = new TempFolder();
        ResourceManager manager = null!;
        GameBooster button = null!;
        SceneObject row = null!;
        var play = PlayScript.Start(LevelText(level), settle: false, withInput: true, bombs: true, templates: TutorialTemplates.Register, setup: _ =>
        {
            manager = new ResourceManager(folder.Path);
            new SceneObject("Loader").AddComponent<Loader>().ResourceManager = manager;
            button = name switch
            {
                "scoop" => Game.Tests.Boosters.BoosterBoard.MakeButton<ScoopGameBooster>(resource, level),
                "rake" => Game.Tests.Boosters.BoosterBoard.MakeButton<RakeGameBooster>(resource, level),
                _ => Game.Tests.Boosters.BoosterBoard.MakeButton<ArrowsGameBooster>(resource, level),
            };
            row = new SceneObject("BoosterRow");
            button.Transform.SetParent(row.Transform, false);
            // Answers for this row's booster and gives null for any other, so a script that asks
            // for the wrong type finds no button.
            TutorialBoosters.Finder = type => type.ToString() == resource ? button : null;
        });
        var count = (NumericResource)manager.GetResourceByName(resource)!;
        bool began = false;
        var point = System.Numerics.Vector2.Zero;
        play.Control!.isBegan = () => began;
        play.Control.getPoint = () => point;
        // Moves the pointer first, then reports a press for one frame, so the control never sees
        // the press at the old cell. The frames after it let the tap take effect.
        void Tap(int2 cell)
        {
            point = play.PointOf(cell.x, cell.y);
            began = true;
            play.Step();
            began = false;
            play.Step(5);
        }

        play.StepUntil(() => Tappable(play)?._simple?._label?.text == "tutorial_" + name, 900);
        var bubble = Tappable(play)!;
        Assert.True(button.IsLocked);
        Assert.Same(bubble.Transform, button.Transform.Parent);   // lifted over the dimming
        bubble.clickHandler!.onClick.Invoke();                    // the bubble does not end this step: the button does
        play.Step(5);
        Assert.Same(bubble.Transform, button.Transform.Parent);
        Assert.Equal(0, count.Value);

        button.Click();
        play.StepUntil(() => Tappable(play)?._simple?._label?.text == "tutorial_" + name + "_use", 900);
        // Back under its row, so lifting the button was a loan and the HUD's layout is whole
        // again.
        Assert.Same(row.Transform, button.Transform.Parent);
        Assert.Equal(1, count.Value);   // the tap took one for free
        Assert.True(button.IsLocked);
        // Copied, because the script replaces the limit when it ends, which may happen while the
        // loop below is still tapping.
        var lit = Slot.interactive!.ToList();
        Assert.Equal(litCells, lit.Count);
        if (litCells == 1)
        {
            // The scoop and the rake take only a lit cell (the arrows take any two cells side by side).
            Tap(Slot.allActive.Keys.First(c => !lit.Contains(c)));
            // A tap on a closed cell costs nothing, so the one free booster is still there for the
            // lit cell.
            Assert.Equal(1, count.Value);
        }
        // The arrows need both of their cells tapped. For the other two boosters this is a single
        // tap.
        foreach (var cell in lit) Tap(cell);

        ScriptRunnerTests.Finish(play);
        Assert.Equal(0, count.Value);   // used on the lit cells
        Assert.False(button.IsLocked);
        Assert.False(play.Session.Tutorial);
    }

    [Fact]
    public void Every_shipped_script_reads_without_a_problem_and_together_they_use_every_step()
    {
        int scripts = 0;
        var used = new HashSet<string>();
        // Counts up from 1 and stops at the first missing number, so a gap in the files would hide
        // the levels after it.
        for (int number = 1; File.Exists(Path.Combine(Folder, number + ".xml")); number++)
        {
            var design = LevelDesign.Deserialize(System.Xml.Linq.XElement.Parse(LevelText(number)), PlayScript.catalog);
            foreach (var extension in design.extensions.Where(e => e.extensionTemplate == TutorialTemplates.dialogueName))
            {
                scripts++;
                Assert.Empty(Dialogue.Problems(design, extension));
                var steps = Dialogue.GetActionList(extension.Clone());
                Assert.NotEmpty(steps);
                used.UnionWith(steps.Select(static step => step.GetType().Name));
            }
        }
        // Guards against a folder that is missing or cut short, where the loop would check little
        // or nothing. The levels played above, 1 to 6, 8 and 10, already make eight.
        Assert.True(scripts >= 8);
        // The set has no order, so both sides are sorted ordinally before they are compared. A
        // step newly added to the registry fails here until some level's script uses it.
        Assert.Equal(ActionInfo.StepNames.OrderBy(static n => n, StringComparer.Ordinal), used.OrderBy(static n => n, StringComparer.Ordinal));
    }
}
