/*
 * Opens the lobby through the game's own start and checks the scene, its persons, the chooser, the
 * package contents and the save. Start() restarts the world, puts a store over a temporary file
 * into use, enters the scene and runs frames until the field reports its home loaded; the Lobby
 * record it returns holds what the tests work with. From there a test steps the world by frames
 * and reads the scene, the save file or PlayerPrefs. The screen size, HomeWalks.Still and the data
 * folder are static and outlive a test, so Dispose puts them back.
 */
using System.Numerics;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Meta;

/// <summary>The lobby as the game opens it (the shipped packages, the boot, the switch to "Lobby"), run headless.</summary>
public class HomeSceneTests : IDisposable
{
    readonly TempFolder _folder = new();
    /// <summary>
    /// Field initialisers run before the constructor and before Start(), so these hold the size
    /// from before the test changed it.
    /// </summary>
    readonly int _width = Screen.width, _height = Screen.height;

    public HomeSceneTests() => AppPaths.DataFolder = _folder.File("data");

    public void Dispose()
    {
        HomeWalks.Still = false;
        // The static path is turned away from the temporary folder before that folder is disposed
        // of.
        AppPaths.UseDefaultDataFolder();
        _folder.Dispose();
        Screen.width = _width;
        Screen.height = _height;
    }

    sealed record Boot(SceneLoader Scenes, PopupManager Popups);

    sealed record Lobby(World World, Boot Boot, IsoField Field, CameraController CameraController, Camera Camera, SelectUI Chooser, IsoResource Store)
    {
        /// <summary>
        /// The topmost object above the field, used as a parent for things a test loads into the
        /// scene.
        /// </summary>
        public SceneObject Root => Field.Transform.Root.SceneObject;
    }

    /// <summary>The game started into the lobby over a saved home (none by default), its home applied.</summary>
    Lobby Start(string? file = null, bool still = true)
    {
        // A fixed size, set before the scene is built, keeps screen points the same whatever ran
        // before.
        Screen.width = 540;
        Screen.height = 960;
        // True keeps the scene's own walks from moving persons, so a test finds them where it put
        // them. The walking test passes false.
        HomeWalks.Still = still;
        var world = GameRun.Restart();
        var store = new IsoResource(_folder.File(IsoResource.FileName));
        if (file is not null) File.WriteAllText(store.PathToFile, file);
        // The order matters: the file is written, then read, then the store is put into use, and
        // only then is the scene entered, whose field loads its home from that store.
        store.LoadNow();
        IsoResource.UseForGame(store);
        var loader = GameBoot.Build(_folder.File("cache"));
        GameBoot.Enter(loader, HomeScene.SceneName);
        var boot = new Boot(loader.SceneLoader!, loader.PopupManager!);
        // The field doesn't exist until the scene has opened, hence the null check in the
        // condition. Waiting for IsLoaded and not just for the field makes sure that saved states
        // and persons are in place.
        Assert.True(world.RunUntil(() => world.FindObjectOfType<IsoField>()?.IsLoaded == true, 120), "the lobby never opened");
        var field = world.FindObjectOfType<IsoField>()!;
        var camera = world.FindObjectOfType<CameraController>()!;
        return new Lobby(world, boot, field, camera, camera.PlayerCamera!, world.FindObjectOfType<SelectUI>(true)!, store);
    }

    [Fact]
    public void The_home_has_its_tiles_objects_and_persons_and_starts_as_the_editor_made_it()
    {
        var scene = Start();
        // The field is a square with some tiles left out, so the count is its area less the
        // missing ones; (0, 0) is one of those.
        Assert.Equal(HomeScene.Size * HomeScene.Size - HomeScene.MissingTiles.Length, scene.Field.TilesIndex.Count);
        Assert.Null(scene.Field.GetTile(0, 0));
        Assert.Equal(new[] { "House", "Fence", "Bench", "Hero", "Friend", "Cat" }, scene.Field.Objects.Select(o => o.Name));
        Assert.Equal("Ruin", ((IsoStaticFieldObject)scene.Field.GetIsoFieldObjectByName("House")!).CurrentState);
        Assert.Equal("Broken", ((IsoStaticFieldObject)scene.Field.GetIsoFieldObjectByName("Fence")!).CurrentState);
        Assert.All(scene.Field.Persons, p => Assert.False(p.SceneObject.ActiveSelf));   // no saved home: hidden
        // The house and the bench hold their tiles; the broken fence lets persons through.
        Assert.True(scene.Field.GetTile(3, 2)!.IsObjectPlaced);
        Assert.True(scene.Field.GetTile(4, 3)!.IsObjectPlaced);
        Assert.True(scene.Field.GetTile(7, 3)!.IsObjectPlaced);
        Assert.False(scene.Field.GetTile(5, 6)!.IsObjectPlaced);
        Assert.Equal(10f, scene.CameraController.Zoom);   // the view opens at the default zoom
    }

    [Fact]
    public void Both_persons_follow_the_animator_contract_and_share_one_graph()
    {
        var scene = Start();
        var hero = (IsoPersonFieldObject)scene.Field.GetIsoFieldObjectByName("Hero")!;
        var friend = (IsoPersonFieldObject)scene.Field.GetIsoFieldObjectByName("Friend")!;
        // Same instance, not just equal content: a change to the shared graph reaches both
        // persons.
        Assert.Same(hero._animator!.controller, friend._animator!.controller);
        foreach (var trigger in new[] { "LeftTurn", "RightTurn", "Wave", "Dance", "StopAnimation" })
            Assert.True(hero._animator.HasTrigger(trigger), trigger);
        Assert.True(hero._animator.HasState("Idle"));
        Assert.True(hero._animator.controller!.HasParameter("Walk"));

        // A wave shows the flag and ends by its clip's event; a dance goes on until it is stopped.
        hero.ActiveManage(true);
        var flag = hero.SceneObject.Transform.FindDeep(HomePersons.Flag)!.SceneObject;
        // Each callback adds one entry, so the count tells how far the sequence has come: 1 after
        // the wave, 2 once the dance is under way, 3 after the stop.
        var calls = new List<string>();
        hero.ShowAnimation("Wave", () => calls.Add("wave"));
        Assert.True(scene.World.RunUntil(() => flag.ActiveSelf, 30));
        Assert.True(scene.World.RunUntil(() => calls.Count == 1, 120));
        // The flag is checked one frame after the callback, not in the very frame that reports the
        // end.
        scene.World.Step(1f / 60f);
        Assert.False(flag.ActiveSelf);
        hero.ShowAnimation("Dance", () => calls.Add("dance"));
        Assert.True(scene.World.RunUntil(() => calls.Count == 2, 120), "the dance reports itself under way once its start is over");
        hero.ShowAnimation("StopAnimation", () => calls.Add("stopped"));
        Assert.True(scene.World.RunUntil(() => calls.Count == 3, 120));
        // The stop's callback may come before the animator is back in Idle, so the state gets up
        // to 60 more frames.
        Assert.True(scene.World.RunUntil(() => hero._animator.GetCurrentAnimatorStateInfo().IsName("Idle"), 60));
    }

    [Fact]
    public void The_hero_walks_round_the_fixed_fence_and_is_drawn_behind_it_on_its_far_side()
    {
        var scene = Start("{\"StaticObjectsData\":[{\"Name\":\"Fence\",\"State\":\"Fixed\"}],\"PersonObjectsData\":[]}", still: false);
        var world = scene.World;
        var hero = (IsoPersonFieldObject)scene.Field.GetIsoFieldObjectByName("Hero")!;
        var fence = scene.Field.GetIsoFieldObjectByName("Fence")!;
        bool behind = false, inFront = false;
        // 1800 steps of 1/60 second make 30 seconds of play, in which Hero has to reach both sides
        // of the fence.
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            world.Step(1f / 60f);
            var p = hero.Placement!.position;
            // Never on an occupied tile (the fence's among them).
            var under = scene.Field.GetTile((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
            Assert.False(under?.IsObjectPlaced == true, FormattableString.Invariant($"on an occupied tile at ({p.X:F2}, {p.Y:F2})"));
            if (!hero.SceneObject.ActiveSelf) continue;
            // The fence stands in row y = 6, so y up to 5 is its far side and y from 7 its near
            // side; frames in between, or with x not between 4 and 6, aren't judged. A lower
            // SortIndex is drawn first and so lies behind. One matching frame sets a flag for
            // good.
            if (p.Y <= 5f && p.X is > 4f and < 6f) behind |= hero.Placement.SortIndex < fence.Placement!.SortIndex;
            if (p.Y >= 7f && p.X is > 4f and < 6f) inFront |= hero.Placement.SortIndex > fence.Placement!.SortIndex;
        }
        Assert.True(behind && inFront, $"behind {behind}, in front {inFront}");
        Assert.True(scene.Field.Persons.All(p => p.SceneObject.ActiveSelf));
        // The home was started with an empty list of persons, so a record for Hero shows that it
        // has been saved since.
        Assert.Contains("\"Name\":\"Hero\"", File.ReadAllText(scene.Store.PathToFile));
    }

    [Fact]
    public void A_long_press_on_the_repaired_house_opens_the_chooser_and_a_chosen_look_cross_fades()
    {
        var scene = Start("{\"StaticObjectsData\":[{\"Name\":\"House\",\"State\":\"Repaired\"}],\"PersonObjectsData\":[]}");
        PlayerPrefs.SetInt("tutorial", 1);
        var world = scene.World;
        var input = new ManualInputSource();
        world.Input.Source = input;
        var house = (IsoStaticFieldObject)scene.Field.GetIsoFieldObjectByName("House")!;
        // The house's place on the screen depends on the camera, so it is computed, from a point
        // slightly below the house's position.
        var p = scene.Camera.WorldToScreenPoint(house.Transform.Position + new Vector3(0, -0.2f, 0));
        input.PointerPosition = new Vector2(p.X, p.Y);
        // One frame with the pointer in place before the press, so that the press starts on the
        // house.
        world.Step(1f / 60f);
        input.Press();
        Assert.True(world.RunUntil(() => scene.Chooser.IsOpen, 120), "the chooser opens after a second's hold");
        // The hold must end before the tap below, or that tap would have no press of its own.
        input.Release();
        world.Step(1f / 60f);
        // The house also has the state "Ruin", which isn't offered. The order matters as well,
        // because the button is picked by index below.
        Assert.Equal(new[] { "Repaired", "NewRoof" }, scene.Chooser.SelectUIStates.Select(s => s.StateName));

        // A tap on the new roof's button previews it with a cross-fade; Save keeps it.
        world.RunFrames(2);
        var button = scene.Chooser.SelectUIStates[1];
        var corners = new Vector2[4];
        RectTransform.Of(button.SceneObject).GetScreenCorners(corners);
        // Corners 0 and 2 lie opposite each other, so their mean is the button's centre: (10, 20)
        // and (50, 40) give (30, 30).
        input.PointerPosition = (corners[0] + corners[2]) / 2;
        world.Step(1f / 60f);
        input.Press();
        // Press and release fall in different frames; within a single one the input could miss the
        // tap.
        world.Step(1f / 60f);
        input.Release();
        world.Step(1f / 60f);
        // The state changes at the start of the fade, not at its end, so both asserts hold
        // together.
        Assert.Equal("NewRoof", house.CurrentState);
        Assert.True(house.IsAnimating);
        Assert.True(world.RunUntil(() => !house.IsAnimating, 120));
        scene.Chooser.Panel!.SaveButtonClick();
        Assert.False(scene.Chooser.IsOpen);
        // The file was written with Repaired, so this record comes from the save.
        Assert.Contains("{\"Name\":\"House\",\"State\":\"NewRoof\"}", File.ReadAllText(scene.Store.PathToFile));
    }

    [Fact]
    public void The_location_and_every_states_pictures_come_from_the_lobby_package()
    {
        var scene = Start();
        var house = (IsoStaticFieldObject)scene.Field.GetIsoFieldObjectByName("House")!;
        // The location's copy stands beside its loaded object, under the location loader.
        Assert.NotNull(house.Transform.Parent!.Parent!.SceneObject.GetComponent<LocationLoader>());
        // Each state has its own picture object, named after the state and placed under the house,
        // and switching states means switching which one is active. With no saved home only Ruin
        // is.
        foreach (var state in house.GetStates())
        {
            Assert.True(state.RenderersState.IsAlive(), state.Name);
            Assert.Equal(state.Name, state.RenderersState!.SceneObject.Name);
            Assert.Same(house.Transform, state.RenderersState.Transform.Parent);
            Assert.Equal(state.Name == "Ruin", state.RenderersState.SceneObject.ActiveSelf);   // the current state alone
            Assert.Equal(HomeScene.StatePath("House", state.Name), state.BundleObject.FullPath);
        }
        // A state loads its template from its own package too.
        var extra = house.GetStates()[1].Load(scene.Root.Transform);
        Assert.NotNull(extra);
        Assert.Equal("HouseRepaired", extra!.SpritesList[0].sprite!.Name);

        // A state whose template the package lacks is reported by object and path.
        using var log = new LogCapture();
        // This state is made by hand with a path the package doesn't hold. Load must return null
        // and log the state's name with package and path, not throw, so that the faulty entry can
        // be found.
        var missing = new IsoState { Name = "Tower", BundleObject = new BundleObject(GamePackages.Lobby, "Lobby/States/Tower.template") };
        Assert.Null(missing.Load(scene.Root.Transform));
        Assert.Contains(log.Errors, e => e.Contains("Tower") && e.Contains("lobby:Lobby/States/Tower.template"));
    }

    [Fact]
    public void A_popup_locks_the_camera_and_a_scene_switch_saves_the_view_and_every_person()
    {
        var scene = Start();
        var popup = scene.Boot.Popups.OpenPopup(PopupTemplates.SamplePopup);
        Assert.NotNull(popup);
        Assert.Equal(1, scene.CameraController.LockCount);
        scene.Boot.Popups.ClosePopup(popup!);
        // The lock isn't checked straight after closing: the popup gets 30 frames to finish and
        // let go of the camera.
        scene.World.RunFrames(30);
        Assert.Equal(0, scene.CameraController.LockCount);

        var hero = (IsoPersonFieldObject)scene.Field.GetIsoFieldObjectByName("Hero")!;
        hero.ActiveManage(true);
        hero.PlaceAt(8, 2);
        // The zoom differs from the default of 10 the view opens with, so a stored 4 can only come
        // from this call.
        scene.CameraController.SetCameraZoom(4f, false, null);
        scene.CameraController.SetCameraPosition(new System.Numerics.Vector3(1.5f, -2f, 0), null);
        Assert.True(scene.Boot.Scenes.LoadScene(MatchThreeScene.SceneName));
        // LoadScene only starts the switch and the scene changes in later frames, so the stored
        // values are read after the new scene is current.
        Assert.True(scene.World.RunUntil(() => scene.Boot.Scenes.CurrentSceneName == MatchThreeScene.SceneName, 60));
        // Comparing floats exactly works here because 1.5, -2 and 4 have exact binary forms.
        Assert.Equal((1.5f, -2f, 4f), (PlayerPrefs.GetFloat("cameraPosition_x"), PlayerPrefs.GetFloat("cameraPosition_y"), PlayerPrefs.GetFloat("cameraZoom")));
        Assert.Contains("{\"Name\":\"Hero\",\"PX\":8,\"PY\":2,\"Active\":true}", File.ReadAllText(scene.Store.PathToFile));
    }
}
