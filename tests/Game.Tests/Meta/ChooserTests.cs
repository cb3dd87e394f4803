/*
 * Tests how a long press on a house opens the state chooser, and how choosing, saving and undoing
 * act on the house, its tiles and its save file. Make puts the house under a camera with an
 * ObjectClicker, and builds the SelectUI from small templates. The press tests go through the
 * input and run time forward, while the others call Show and the button methods directly. A choice
 * is previewed on the house at once; only saving updates the tiles and writes the file.
 */
using System.Numerics;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Meta;

/// <summary>The long press on a home object and the state chooser it opens.</summary>
public class ChooserTests : IDisposable
{
    /// <summary>
    /// Holds the save file of one test, so that tests do not see each other's saved states.
    /// </summary>
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The scene's parts, for the tests to reach. The null! fields are filled in by Make before it
    /// returns.
    /// </summary>
    sealed class Lobby
    {
        public HomeFixture Home = null!;
        public ManualInputSource Input = null!;
        public IsoStaticFieldObject House = null!;
        public SelectUI Chooser = null!;
        public ObjectClicker Clicker = null!;
        public Camera Camera = null!;
        public Sprite RepairedPreview = null!;
    }

    /// <summary>A house (Ruin, Repaired and NewRoof, the last two offered; NewRoof without a preview picture) under a camera, with the chooser.</summary>
    Lobby Make(bool tutorialDone = true)
    {
        var l = new Lobby { Home = new HomeFixture(".....", ".....", ".....", ".....", ".....") };
        // Decides which of the two panel templates the chooser uses, so it is set before any Show.
        PlayerPrefs.SetInt("tutorial", tutorialDone ? 1 : 0);
        l.Input = new ManualInputSource();
        l.Home.World.Input.Source = l.Input;
        // Replaces the fixture's in-memory store with one on disk, because the tests check the
        // file's contents and whether it exists.
        var store = new IsoResource(_folder.File(IsoResource.FileName));
        store.LoadNow();
        l.Home.Field.Store = store;
        // The flags are occupies tiles, interactive and cross-fades. The house covers tiles 1 and
        // 2 in both directions. Ruin is not interactive, so it is neither offered nor opens the
        // chooser. NewRoof occupies nothing, which makes a saved change visible in the tile
        // counters.
        l.House = l.Home.Static("House", new Vector3(1, 1, 0), new Vector3(2, 2, 2),
            ("Ruin", true, false, false), ("Repaired", true, true, true), ("NewRoof", false, true, false));
        l.RepairedPreview = HomeFixture.Picture("RepairedPreview");
        l.House.GetStates()[1].PreviewSprite = l.RepairedPreview;
        var collider = l.House.SceneObject.AddComponent<BoxCollider2D>();
        collider.size = new Vector2(3, 3);

        var cameraObject = new SceneObject("Camera") { Tag = "MainCamera" };
        // Straight above the house, so the house is in the middle of the view and a press at
        // ScreenOf hits its collider.
        cameraObject.Transform.Position = new Vector3(l.House.Transform.Position.X, l.House.Transform.Position.Y, -10);
        l.Camera = cameraObject.AddComponent<Camera>();
        l.Clicker = cameraObject.AddComponent<ObjectClicker>();

        var canvas = new SceneObject("HUD");
        canvas.AddComponent<Canvas>();
        var chooserObject = canvas.CreateChild("SelectUI");
        RectTransform.Of(chooserObject).Stretch();
        l.Chooser = chooserObject.AddComponent<SelectUI>();
        l.Chooser._selectUITemplate = Panel(false);
        l.Chooser._selectUITemplateTutorial = Panel(true);
        l.Chooser._selectUIStateTemplate = ButtonTemplate();
        l.Home.Step();
        return l;
    }

    /// <summary>
    /// The two kinds differ in their proxy component. The tutorial one also needs its arrows,
    /// accept button and blob assigned, since the chooser's steps show and hide them. Arrow i
    /// belongs to state button i.
    /// </summary>
    static SceneObject Panel(bool tutorial)
    {
        var panel = SceneObject.CreateTemplate(tutorial ? "TutorialPanel" : "Panel");
        RectTransform.Of(panel).Stretch();
        var back = panel.CreateChild("Back");
        RectTransform.Of(back);
        if (!tutorial)
        {
            panel.AddComponent<SelectUIProxy>();
            return panel;
        }
        var proxy = panel.AddComponent<SelectUIProxyTutorial>();
        for (int i = 0; i < 3; i++) proxy._arrows.Add(panel.CreateChild("Arrow" + i));
        proxy._acceptButton = panel.CreateChild("Accept");
        proxy._arrowOnButton = panel.CreateChild("ArrowOnAccept");
        proxy._blob = panel.CreateChild("Blob");
        return panel;
    }

    /// <summary>
    /// The chooser makes one button from this for each state on offer. The picture added to
    /// _stateSprites receives the state's preview.
    /// </summary>
    static SelectUIState ButtonTemplate()
    {
        var button = SceneObject.CreateTemplate("StateButton");
        RectTransform.Of(button).sizeDelta = new Vector2(200, 200);
        var state = button.AddComponent<SelectUIState>();
        state._chosen = button.CreateChild("Chosen");
        state._nonChosen = button.CreateChild("NonChosen");
        state._stateSprites.Add(button.CreateChild("Picture").AddComponent<Image>());
        return state;
    }

    static Vector2 ScreenOf(Lobby l) => new(l.Camera.WorldToScreenPoint(l.House.Transform.Position).X, l.Camera.WorldToScreenPoint(l.House.Transform.Position).Y);

    [Fact]
    public void Holding_a_finger_on_an_interactive_object_for_a_second_opens_the_chooser()
    {
        var l = Make();
        // The house starts as Ruin, which does not react to a press, so an interactive state is
        // loaded first.
        l.House.LoadState("Repaired");
        l.Input.PointerPosition = ScreenOf(l);
        l.Input.Press();
        l.Home.Run(0.5f);
        Assert.Same(l.House, l.Clicker.Holding);
        Assert.False(l.Chooser.IsOpen);
        // 0.5 + 0.6 = 1.1 seconds in all, just past the one second needed. Opening also ends the
        // hold.
        l.Home.Run(0.6f);
        Assert.True(l.Chooser.IsOpen);
        Assert.Null(l.Clicker.Holding);
        Assert.Equal(new[] { "Repaired", "NewRoof" }, l.Chooser.SelectUIStates.Select(s => s.StateName));
    }

    /// <summary>
    /// Each case breaks one condition of the long press, and the total of 1.5 seconds would
    /// otherwise be long enough.
    /// </summary>
    [Theory]
    [InlineData("release")]
    [InlineData("camera")]
    [InlineData("not interactive")]
    public void A_press_released_early_or_with_the_camera_moved_or_on_a_plain_state_opens_nothing(string how)
    {
        var l = Make();
        if (how != "not interactive") l.House.LoadState("Repaired");
        l.Input.PointerPosition = ScreenOf(l);
        l.Input.Press();
        l.Home.Run(0.5f);
        if (how == "release") l.Input.Release();
        // The pointer keeps its pixel while the camera moves 1.1 units. The collider reaches 1.5
        // units from its centre, so the house is still under the finger and it is the camera's
        // movement that cancels the hold.
        if (how == "camera") l.Camera.Transform.Position += new Vector3(1.1f, 0, 0);
        l.Home.Run(1f);
        Assert.False(l.Chooser.IsOpen);
        Assert.Null(l.Clicker.Holding);
    }

    [Fact]
    public void The_chooser_previews_the_chosen_state_saves_it_through_the_field_and_closes()
    {
        var l = Make();
        l.House.LoadState("Repaired");
        int closed = 0;
        l.Chooser.Show("House", () => closed++);
        var repaired = l.Chooser.SelectUIStates[0];
        var roof = l.Chooser.SelectUIStates[1];
        Assert.True(repaired.IsChosen);   // the current state is chosen at opening
        Assert.False(roof.IsChosen);
        Assert.Same(l.RepairedPreview, repaired._stateSprites[0].sprite);
        Assert.Equal("HouseNewRoof", roof._stateSprites[0].sprite!.Name);   // no preview: the state's first picture

        roof.ButtonClick();
        Assert.True(roof.IsChosen);
        Assert.False(repaired.IsChosen);
        Assert.Equal("NewRoof", l.House.CurrentState);   // previewed on the object
        // Row 1 still counts the tiles of Repaired, although the house already shows NewRoof.
        Assert.Equal("01100", l.Home.Counters(5, 5)[1]);   // a preview leaves the tiles as they are
        l.Chooser.SaveButtonClick();
        Assert.Equal(1, closed);
        Assert.False(l.Chooser.IsOpen);
        Assert.Empty(l.Chooser.SelectUIStates);
        Assert.Contains("{\"Name\":\"House\",\"State\":\"NewRoof\"}", File.ReadAllText(l.Home.Field.Store!.PathToFile));
        // NewRoof occupies no tiles: saving it took the house's tiles off.
        Assert.Equal(new[] { "00000", "00000", "00000" }, l.Home.Counters(5, 3));
    }

    /// <summary>
    /// The missing file also shows that loading a state and previewing one write nothing; only a
    /// save does.
    /// </summary>
    [Fact]
    public void Undo_returns_to_the_state_the_chooser_opened_on_and_saves_nothing()
    {
        var l = Make();
        l.House.LoadState("Repaired");
        l.Chooser.Show("House", null);
        l.Chooser.SelectUIStates[1].ButtonClick();
        l.Chooser.UndoButtonClick();
        Assert.Equal("Repaired", l.House.CurrentState);
        Assert.False(l.Chooser.IsOpen);
        Assert.False(File.Exists(l.Home.Field.Store!.PathToFile));
    }

    /// <summary>
    /// Hero exists but is a person, not a building. The callback still runs, so a caller waiting
    /// for the chooser to close is not stuck. The panel is there even after this failed Show, and
    /// the next one reuses it.
    /// </summary>
    [Fact]
    public void A_name_that_is_no_building_logs_and_closes_and_the_panel_is_made_once()
    {
        var l = Make();
        var hero = l.Home.Person("Hero", 4, 4);
        using var log = new LogCapture();
        int calls = 0;
        l.Chooser.Show("Hero", () => calls++);
        Assert.Equal(1, calls);
        Assert.Equal(new[] { "Object: Hero not isoStatic" }, log.Errors);
        Assert.False(l.Chooser.IsOpen);
        var panel = l.Chooser.Panel;
        l.Chooser.Show("House", null);
        Assert.Same(panel, l.Chooser.Panel);
        Assert.NotNull(hero);
    }

    /// <summary>
    /// The house is left on Ruin, so there is no current button to mark. Saving without a choice
    /// does nothing and keeps the chooser open.
    /// </summary>
    [Fact]
    public void Opened_on_a_state_it_does_not_offer_nothing_is_chosen_and_save_waits_for_a_choice()
    {
        var l = Make();
        l.Chooser.Show("House", null);   // Ruin is not offered
        Assert.All(l.Chooser.SelectUIStates, s => Assert.False(s.IsChosen));
        l.Chooser.SaveButtonClick();
        Assert.True(l.Chooser.IsOpen);
        l.Chooser.SelectUIStates[0].ButtonClick();
        l.Chooser.SaveButtonClick();
        Assert.False(l.Chooser.IsOpen);
        // Repaired cross-fades, but the current state changes as soon as the fade is requested, so
        // no frame has to run first.
        Assert.Equal("Repaired", l.House.CurrentState);
    }

    /// <summary>
    /// Opening on Repaired counts as the first click, so the accept button appears at a count of 3:
    /// one from opening and two from the player. The first tap only hides the blob.
    /// </summary>
    [Fact]
    public void In_the_tutorial_panel_the_accept_button_shows_at_the_players_second_tap()
    {
        var l = Make(tutorialDone: false);
        l.House.LoadState("Repaired");
        l.Chooser.Show("House", null);
        var proxy = Assert.IsType<SelectUIProxyTutorial>(l.Chooser.Panel);
        Assert.False(proxy._acceptButton!.ActiveSelf);
        Assert.False(proxy._arrows[0].ActiveSelf);   // the state clicked at opening
        Assert.True(proxy._arrows[1].ActiveSelf);
        l.Chooser.SelectUIStates[1].ButtonClick();
        Assert.False(proxy._acceptButton.ActiveSelf);
        Assert.False(proxy._blob!.ActiveSelf);
        l.Chooser.SelectUIStates[0].ButtonClick();
        Assert.True(proxy._acceptButton.ActiveSelf);
        Assert.Equal(3, proxy.StatesClicked);
    }
}
