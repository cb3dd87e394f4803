/*
 * Bubbles, spotlights and arrows are placed directly, mostly without a script step, and their
 * positions, sorting and parents are compared with worked values. Board starts a session on an
 * empty script, and Bubble then emits a bubble under the shared dialogue's root, so Board has to
 * come first. Tests that lift or raise something also hide it again, since the widgets must give
 * back the parent, layer and order they changed. The second class drives BombMeterBubble, which
 * combines overlay, arrow and bubble outside a script.
 */
using Game.Tests.Play;
using Qelvar.GameCore;
using static Game.Tests.Tutorials.ScriptRunnerTests;
using Game.Tests.Support;

namespace Game.Tests.Tutorials;

/// <summary>Where the bubble's panel goes, how the spotlight raises and rounds cells, how arrows aim.</summary>
public class WidgetGeometryTests
{
    // The code under test reads the running world (its random sequence, its tables, its log listeners).
    public WidgetGeometryTests() => GameRun.NewWorld();

    /// <summary>
    /// The height is linear: 325 - 7.75 * high, so 50 gives 325 - 387.5 = -62.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 325f)]
    [InlineData(50f, -62.5f)]
    [InlineData(100f, -450f)]
    public void Bubble_heights_run_from_the_top_to_the_bottom(float high, float y) => Assert.Equal(y, SpeechBubble.PanelY(high), 3);

    /// <summary>
    /// The default board is four cells wide and three high, which leaves (1, 1) on the board and
    /// (9, 9) off it.
    /// </summary>
    static PlayScript Board(string[]? rows = null) => ScriptRunnerTests.Play("<s />", rows ?? new[] { "GBGB", "RRGR", "BGBG" });

    /// <summary>
    /// Emits the bubble from the loaded content and attaches it to the dialogue's UI root, as no
    /// step is there to do it. The dialogue must already be available, hence the play argument from
    /// Board.
    /// </summary>
    static SpeechBubble Bubble(PlayScript play)
    {
        var bubble = Content.Emit<SpeechBubble>()!;
        bubble.AttachTo(Dialogue.Shared()!.uiRoot!);
        return bubble;
    }

    [Fact]
    public void Bubble_width_follows_its_factor_and_the_catcher_follows_the_click_switch()
    {
        var play = Board();
        var bubble = Bubble(play);

        bubble.Say("wide", 0f, ActionSay.HighLightType.None, 1.5f, click: false);
        // A factor of 1 gives a width of 650, so 1.5 gives 975.
        Assert.Equal(975f, bubble._simple!.Width);
        Assert.False(bubble.clickHandler!.SceneObject.ActiveSelf);
        bubble.AllowUIClick = false;   // an owner that waits for something else
        // The catcher is switched on by hand so that OnClick has something it could switch off.
        // With AllowUIClick false it must leave both the catcher and the clicked flag alone.
        bubble.clickHandler.SceneObject.SetActive(true);
        bubble.OnClick();
        Assert.False(bubble.clicked);
        Assert.True(bubble.clickHandler.SceneObject.ActiveSelf);

        // Say with click: true makes the bubble take taps again, although AllowUIClick was set to
        // false just before. The tap then sets clicked and switches the catcher off.
        bubble.Say("tap me", 10f, ActionSay.HighLightType.None, 1f, click: true);
        Assert.Equal(650f, bubble._simple.Width);
        Assert.True(bubble.clickHandler.SceneObject.ActiveSelf);
        bubble.OnClick();
        Assert.True(bubble.clicked);
        Assert.False(bubble.clickHandler.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Singling_out_a_HUD_object_lifts_it_and_Hide_puts_it_back_every_time()
    {
        var play = Board();
        var hudParent = new SceneObject("HudParent");
        var moves = hudParent.CreateChild("Moves");
        moves.Tag = "Moves";
        var bubble = Bubble(play);

        bubble.Say("moves", 0f, ActionSay.HighLightType.Moves, 1f, true);
        // Lifting means moving the object under the bubble's transform, so its former parent has
        // to be remembered for Hide.
        Assert.Same(bubble.Transform, moves.Transform.Parent);
        Assert.True(bubble._circleObject.IsAlive());
        bubble.ForceHide();
        Assert.Same(hudParent.Transform, moves.Transform.Parent);
        // A second hide has nothing left to restore and must not move the object again.
        bubble.ForceHide();
        Assert.Same(hudParent.Transform, moves.Transform.Parent);
    }

    [Fact]
    public void Singling_out_a_booster_lifts_the_HUD_button_of_its_kind_and_an_arrow_points_at_it()
    {
        FakeBooster rake = null!, scoop = null!;
        // Highlight type 4 resolves to the scoop through the finder, and direction 0 is Top, so
        // the arrow starts at the scoop's position plus the vertical delta. The scoop gets a
        // position of its own to make that check meaningful.
        var play = ScriptRunnerTests.Play("<s><ActionArrow highlightType=\"4\" direction=\"0\" autohide=\"0\" /></s>", setup: _ =>
        {
            rake = FakeBooster.Make("Rake");
            scoop = FakeBooster.Make("Scoop");
            scoop.Transform.Position = new System.Numerics.Vector3(2f, -3f, 0f);
            TutorialBoosters.Finder = type => type switch
            {
                ActionAddResource.AddResourceType.rakeGameBoost => rake,
                ActionAddResource.AddResourceType.scoopGameBoost => scoop,
                _ => null,
            };
        });
        Finish(play);
        var arrow = Assert.Single(play.World.FindObjectsOfType<DialogueArrow>());
        Assert.Equal(scoop.Transform.Position + arrow._arrowVDelta, arrow.from);

        // The parent is noted before Say, because Say moves the button under the bubble.
        var panel = rake.Transform.Parent;
        var bubble = Bubble(play);
        bubble.Say("rake", 0f, ActionSay.HighLightType.RakeBooster, 1f, true);
        Assert.Same(bubble.Transform, rake.Transform.Parent);
        bubble.ForceHide();
        Assert.Same(panel, rake.Transform.Parent);
        bubble.ForceHide();
        Assert.Same(panel, rake.Transform.Parent);

        // A kind the HUD has no button for lifts nothing.
        bubble.Say("arrows", 0f, ActionSay.HighLightType.ArrowsBooster, 1f, true);
        Assert.Null(SpeechBubble.GetHighLightObject(ActionSay.HighLightType.ArrowsBooster));
        Assert.Same(panel, rake.Transform.Parent);
    }

    [Fact]
    public void Singling_out_the_walls_raises_them_while_the_bubble_shows()
    {
        var play = Board();
        var wallsObject = new SceneObject("Walls");
        wallsObject.AddComponent<MeshFilter>();
        var mesh = wallsObject.AddComponent<MeshRenderer>();
        var walls = wallsObject.AddComponent<BorderRenderer>();
        // The layer is set on the BorderRenderer before the frame is stepped, so Field is the
        // layer to which both it and the mesh must return.
        walls.sorting.layerID = SortingLayers.IdOf("Field");
        play.Step();
        var bubble = Bubble(play);

        bubble.Say("walls", 0f, ActionSay.HighLightType.Walls, 1f, true);
        Assert.Equal(SortingLayers.IdOf("AboveUI"), mesh.sortingLayerID);
        // A second Say without a hide in between finds the walls already on AboveUI. The layer to
        // restore must still be Field, not the raised one.
        bubble.Say("again", 0f, ActionSay.HighLightType.Walls, 1f, true);
        bubble.ForceHide();
        Assert.Equal(SortingLayers.IdOf("Field"), mesh.sortingLayerID);
        Assert.Equal(SortingLayers.IdOf("Field"), walls.sorting.layerID);
    }

    [Fact]
    public void A_missing_goals_panel_shows_the_bubble_without_its_marker_and_warns()
    {
        // No goals panel is added to this scene, so the lookup for Targets finds nothing to mark.
        // The text is still shown, and the warning is the sign that the marker is absent.
        var play = Board();
        var bubble = Bubble(play);
        using var log = new Support.LogCapture();
        bubble.Say("goals", 0f, ActionSay.HighLightType.Targets, 1f, true);
        Assert.True(bubble.SceneObject.ActiveSelf);
        Assert.Null(bubble._circleObject);
        Assert.Contains(log.Messages, m => m.level == LogLevel.Warning && m.text.Contains("Targets"));
    }

    [Fact]
    public void The_spotlight_raises_sprites_by_1000_per_layer_and_lowers_them_back()
    {
        var play = Board();
        var highlight = Content.Emit<SlotHighlight>()!;
        // With autohide off, the light stays until the test calls HideObj.
        highlight.autohide = false;
        var chip = play.Cell(1, 1).chip!.GetComponentsInChildren<SpriteRenderer>().First();
        chip.sortingLayerID = 2;
        chip.sortingOrder = 5;

        // (1, 1) is listed twice and must be raised once, or its saved layer and order would be
        // the raised ones. (9, 9) is off the board and is passed over.
        highlight.SimpleShow(new[] { new int2(1, 1), new int2(1, 1), new int2(9, 9) }, true);
        Assert.Equal(SortingLayers.IdOf("AboveUI"), chip.sortingLayerID);
        // 2 * 1000 + 5 = 2005. Sprites from different layers share AboveUI while raised, and the
        // layer's thousands keep their former drawing order.
        Assert.Equal(2005, chip.sortingOrder);
        Assert.True(highlight.IsShown());

        highlight.HideObj();
        Assert.Equal(2, chip.sortingLayerID);
        Assert.Equal(5, chip.sortingOrder);
        Assert.False(highlight.IsShown());
        Assert.Empty(highlight._masks);
    }

    // Lit cells and, for each, the corner mask it gets: the number of rounded corners and the turn (none: no mask).
    public static TheoryData<string, int2[], string> Regions => new()
    {
        { "an isolated cell", new[] { new int2(1, 1) }, "11:4@0" },
        { "a horizontal pair", new[] { new int2(0, 1), new int2(1, 1) }, "01:2@90 11:2@-90" },
        { "a vertical pair", new[] { new int2(1, 0), new int2(1, 1) }, "10:2@180 11:2@0" },
        { "a 2x2 block", new[] { new int2(0, 0), new int2(1, 0), new int2(0, 1), new int2(1, 1) }, "00:1@90 01:1@0 10:1@180 11:1@-90" },
        { "a row of three", new[] { new int2(0, 0), new int2(1, 0), new int2(2, 0) }, "00:2@90 10:- 20:2@-90" },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void The_spotlight_rounds_the_outer_corners_of_the_lit_region(string shape, int2[] cells, string expected)
    {
        var lit = new HashSet<int2>(cells);
        // Writes a cell as its x and y, then corners@rotation, or a dash when it gets no mask:
        // "11:4@0" is cell (1, 1) with four rounded corners and no turn.
        string Describe(int2 c) => $"{c.x}{c.y}:" + (SlotHighlight.CornerOf(c, lit) is { } k ? $"{k.corners}@{k.rotation}" : "-");
        // Cells are sorted by x and then y, so the order in which a region lists them does not
        // matter. On a match the expected text is compared with itself; on a mismatch the shape's
        // name is put before the result, so the failure says which region it was.
        Assert.Equal(expected, string.Join(" ", cells.OrderBy(c => c.x).ThenBy(c => c.y).Select(Describe)) is var got && got == expected ? expected : shape + ": " + got);

        var play = Board();
        var highlight = Content.Emit<SlotHighlight>()!;
        highlight.autohide = false;
        highlight.SimpleShow(cells, false);
        // Cells without an outer corner get no mask. In the row of three the middle cell has lit
        // neighbours on both sides, so three cells make two masks.
        Assert.Equal(cells.Count(c => SlotHighlight.CornerOf(c, lit) is not null), highlight._masks.Count);
        Assert.All(highlight._masks, m => Assert.NotNull(m.ImageMak!.sprite));
        highlight.HideObj();
        Assert.Empty(highlight._masks);
    }

    [Theory]
    [InlineData(DialogueArrow.ArrowDirection.Top, 0f, 1f, 90f, false, false)]
    [InlineData(DialogueArrow.ArrowDirection.Bottom, 0f, -1f, -90f, false, true)]
    [InlineData(DialogueArrow.ArrowDirection.Left, -1f, 0f, 0f, true, false)]
    [InlineData(DialogueArrow.ArrowDirection.Right, 1f, 0f, 0f, false, false)]
    [InlineData(DialogueArrow.ArrowDirection.TopRight, 1f, 1f, 45f, false, false)]
    [InlineData(DialogueArrow.ArrowDirection.BottomLeft, -1f, -1f, -135f, false, true)]
    [InlineData(DialogueArrow.ArrowDirection.TopLeft, -1f, 1f, 135f, false, true)]
    public void Arrows_start_beside_their_target_on_the_side_they_come_from(DialogueArrow.ArrowDirection direction, float sx, float sy,
        float rotation, bool flipX, bool flipY)
    {
        // Placement works from the arrow's own deltas and the point passed in, so no scene or
        // session is needed.
        var arrow = new DialogueArrow();
        var p = new System.Numerics.Vector3(2f, 3f, 0f);
        var placed = arrow.Placement(p, direction);
        // sx and sy pick the side: Left has sx = -1 and sy = 0, so from is p minus _arrowHDelta,
        // while TopRight has 1 and 1 and adds both deltas.
        var expectedFrom = p + sx * arrow._arrowHDelta + sy * arrow._arrowVDelta;
        var expectedTo = p + sx * arrow._arrowHTweenDelta + sy * arrow._arrowVTweenDelta;
        Assert.Equal(expectedFrom, placed.from);
        Assert.Equal(expectedTo, placed.to);
        Assert.Equal((rotation, flipX, flipY), (placed.rotation, placed.flipX, placed.flipY));
    }
}

/// <summary>
/// Checks BombMeterBubble with and without the tutorial templates: Show returns true and builds its
/// widgets, or returns false and leaves the game as it was.
/// </summary>
public class BombMeterBubbleTests
{
    [Fact]
    public void The_meter_bubble_dims_the_board_points_at_the_meter_and_goes_on_its_tap()
    {
        // The empty script is played to its end first, which leaves the templates loaded but no
        // script running that could hold the overlay.
        var play = ScriptRunnerTests.Play("<s />");
        ScriptRunnerTests.Finish(play);
        var hook = new BombMeterBubble();
        int clicks = 0;
        var at = new System.Numerics.Vector3(1f, -3f, 0f);

        Assert.True(hook.Show("meter", 60, at, () => clicks++));
        var dialogue = Dialogue.Live()!;
        Assert.True(dialogue._overlay!.ActiveSelf);
        var arrow = Assert.Single(play.World.FindObjectsOfType<DialogueArrow>());
        Assert.Equal(at + arrow._arrowHDelta, arrow.from);
        var bubble = Assert.Single(play.World.FindObjectsOfType<SpeechBubble>());
        Assert.Equal("meter", bubble._simple!._label!.text);

        // The tap runs the callback passed to Show. The widgets are taken down by the separate
        // call to Hide.
        bubble.clickHandler!.onClick.Invoke();
        Assert.Equal(1, clicks);
        hook.Hide();
        // The removal is checked after two more frames, not right after Hide.
        play.Step(2);
        Assert.False(dialogue._overlay.ActiveSelf);
        Assert.Empty(play.World.FindObjectsOfType<DialogueArrow>());
        // Inactive bubbles are searched too, so a bubble that was merely hidden would fail here.
        Assert.Empty(play.World.FindObjectsOfType<SpeechBubble>(includeInactive: true));
    }

    [Fact]
    public void Without_the_tutorial_templates_the_meter_bubble_declines()
    {
        // This start does not go through ScriptRunnerTests.Play, so the tutorial templates are not
        // there. Show must then answer false, leave the mode at Wait and create no dialogue.
        var play = PlayScript.Start(PlayFixtures.Level(new[] { "GBGB", "RRGR" }));
        Assert.False(new BombMeterBubble().Show("meter", 60, System.Numerics.Vector3.Zero, () => { }));
        Assert.Equal(PlayingMode.Wait, play.Mode);
        Assert.Null(Dialogue.Live());
    }
}
