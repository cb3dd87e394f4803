/*
 * Drives a small headless home through its field and checks the results side by side: the object's
 * state, the tile counters and the text of the save file. Home() builds the field over a store
 * whose file lies in a temporary folder, writes that file first if a test gives one, and steps
 * once so that the field loads it. A test then changes states or persons through the field and
 * reads the same file back. xUnit makes a new instance for each test case, so no case sees
 * another's file.
 */
using System.Numerics;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Meta;

/// <summary>State changes through the field, showing and hiding persons, and the home saved and loaded again.</summary>
public class HomeSaveTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    string FilePath => _folder.File(IsoResource.FileName);

    /// <summary>A 5x5 home with a fence (Broken: walkable; Fixed: occupies 3x1 at (1, 2)), a house and two persons, over the store's file.</summary>
    (HomeFixture home, IsoStaticFieldObject fence, IsoPersonFieldObject hero, IsoPersonFieldObject friend) Home(string? file = null)
    {
        // Must come before LoadNow, which reads the file. With null nothing is written and the
        // home starts without a save.
        if (file is not null) File.WriteAllText(FilePath, file);
        var home = new HomeFixture(".....", ".....", ".....", ".....", ".....");
        var store = new IsoResource(FilePath);
        store.LoadNow();
        // The store has to be on the field before the step below, in which the field loads from
        // it.
        home.Field.Store = store;
        // The first flag after a state's name goes with occupying tiles: false for the broken
        // fence, true for the fixed one. The house takes (3, 3) to (4, 4) in both its states, so
        // row y = 2 belongs to the fence alone and the tests can read it as the fence's own.
        var fence = home.Static("Fence", new Vector3(1, 2, 0), new Vector3(3, 1, 1), ("Broken", false, false, false), ("Fixed", true, true, true));
        home.Static("House", new Vector3(3, 3, 0), new Vector3(2, 2, 2), ("Ruin", true, false, false), ("Repaired", true, true, false));
        var hero = home.Person("Hero", 0, 0);
        var friend = home.Person("Friend", 4, 0);
        home.Step();   // the field's start loads the home
        return (home, fence, hero, friend);
    }

    [Fact]
    public void A_state_change_places_the_object_by_its_new_state_and_saves_it()
    {
        var (home, fence, _, _) = Home();
        // Counters gives one string per y with one digit per x, so "01110" in row 2 means that x =
        // 1 to 3 are each held once.
        Assert.Equal("00000", home.Counters(5, 5)[2]);
        home.Field.ChangeIsoFieldObjectState("Fence", "Fixed", false, null);
        Assert.Equal("01110", home.Counters(5, 5)[2]);
        Assert.Contains("{\"Name\":\"Fence\",\"State\":\"Fixed\"}", File.ReadAllText(FilePath));
        home.Run(1.2f);
        home.Field.ChangeIsoFieldObjectState("Fence", "Broken", false, null);
        // Zeros here show that the fixed state's tiles were released; any left over would block a
        // fence that should be walkable.
        Assert.Equal("00000", home.Counters(5, 5)[2]);
        Assert.Equal("Broken", fence.CurrentState);
    }

    [Fact]
    public void A_swap_waited_for_calls_back_only_once_the_state_is_set_placed_and_saved()
    {
        var (home, fence, _, _) = Home();
        // State 1 is "Fixed". Without an animation there is nothing to wait for, so the callback
        // runs inside the call and the assert needs no frame in between.
        fence.GetStates()[1].AnimationType = ObjectAnimationType.None;
        string? seen = null;
        // The values are read inside the callback, so they show what was already done when it ran.
        // The file check means something because Home() without an argument writes no file: only
        // the save can have made it.
        home.Field.ChangeIsoFieldObjectState("Fence", "Fixed", true,
            () => seen = fence.CurrentState + " " + home.Counters(5, 5)[2] + " " + File.Exists(FilePath));
        Assert.Equal("Fixed 01110 True", seen);
    }

    [Fact]
    public void A_cross_fade_waited_for_calls_back_when_it_ends()
    {
        var (home, _, _, _) = Home();
        bool done = false;
        home.Field.ChangeIsoFieldObjectState("Fence", "Fixed", true, () => done = true);
        // No frame has run since the call, so the fade can't have ended.
        Assert.False(done);
        Assert.Equal("01110", home.Counters(5, 5)[2]);   // the tiles follow at once
        // The limit of 120 makes a callback that never comes fail the test instead of hanging it.
        Assert.True(home.World.RunUntil(() => done, 120));
    }

    /// <summary>
    /// The three cases are a name that isn't registered, a static object without the asked state,
    /// and a person, which has no states at all. A caller that waits must still go on, so the
    /// callback has to run once inside the call, and the fence's tiles must stay as they were.
    /// </summary>
    [Theory]
    [InlineData("Nobody", "Fixed", "")]
    [InlineData("Fence", "Tower", "The home object Fence has no state \"Tower\".")]
    [InlineData("Hero", "Wave", "The home object Hero has no states: it can't change to \"Wave\".")]
    public void A_change_that_cannot_go_on_calls_back_at_once(string name, string state, string error)
    {
        var (home, _, _, _) = Home();
        using var log = new LogCapture();
        int calls = 0;
        home.Field.ChangeIsoFieldObjectState(name, state, true, () => calls++);
        Assert.Equal(1, calls);
        // An error text of length 0 becomes an empty list, so the same assert can also demand that
        // nothing was logged.
        Assert.Equal(error.Length == 0 ? [] : new[] { error }, log.Errors);
        Assert.Equal("00000", home.Counters(5, 5)[2]);
    }

    [Fact]
    public void Showing_and_hiding_save_every_person_and_a_name_that_is_no_person_calls_back_at_once()
    {
        var (home, _, hero, friend) = Home();
        Assert.False(hero.SceneObject.ActiveSelf);   // no saved record: hidden
        bool shown = false;
        home.Field.ShowPerson("Hero", () => shown = true);
        Assert.True(home.World.RunUntil(() => shown, 120));
        Assert.Equal(1f, hero.Alpha);
        // One call for Hero writes the whole list of persons in the order they were added, so
        // Friend gets a record too although nothing was done to it.
        Assert.Contains("{\"Name\":\"Hero\",\"PX\":0,\"PY\":0,\"Active\":true},{\"Name\":\"Friend\",\"PX\":4,\"PY\":0,\"Active\":false}", File.ReadAllText(FilePath));

        bool hidden = false;
        home.Field.HidePerson("Hero", () => hidden = true);
        Assert.True(home.World.RunUntil(() => hidden, 120));
        Assert.False(hero.SceneObject.ActiveSelf);
        Assert.Contains("{\"Name\":\"Hero\",\"PX\":0,\"PY\":0,\"Active\":false}", File.ReadAllText(FilePath));

        using var log = new LogCapture();
        int calls = 0;
        // "Fence" is registered, but as a static object, so it is turned down like an unknown
        // name. Both calls still call back, which gives the count of 2.
        home.Field.ShowPerson("Fence", () => calls++);
        home.Field.HidePerson("Nobody", () => calls++);
        Assert.Equal(2, calls);
        Assert.Equal(new[] { "The home has no person named \"Fence\" to show.", "The home has no person named \"Nobody\" to hide." }, log.Errors);
        Assert.False(friend.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_person_is_saved_on_the_tile_of_its_position_truncated_toward_zero()
    {
        var (home, _, hero, _) = Home();
        // The values tell truncation from its neighbours: 2.9 gives 2 where rounding gives 3, and
        // -0.7 gives 0 where both floor and rounding give -1.
        hero.Placement!.position = new Vector3(2.9f, -0.7f, 0);
        var data = home.Field.CreatePersonData(hero);
        Assert.Equal(("Hero", 2, 0, false), (data.Name, data.PX, data.PY, data.Active));
    }

    [Fact]
    public void Loading_applies_states_from_the_last_record_and_persons_in_file_order_skipping_names_of_the_other_kind()
    {
        // House is listed twice: going from the last record to the first sets Ruin, then Repaired.
        // Hero among the static objects, Fence among the persons and Ghost in both lists match no
        // object of that kind; they must neither stop the load nor change anything.
        var (home, fence, hero, friend) = Home(
            "{\"StaticObjectsData\":[{\"Name\":\"House\",\"State\":\"Repaired\"},{\"Name\":\"Hero\",\"State\":\"Fixed\"},{\"Name\":\"House\",\"State\":\"Ruin\"},{\"Name\":\"Ghost\",\"State\":\"Ruin\"}]," +
            "\"PersonObjectsData\":[{\"Name\":\"Friend\",\"PX\":3,\"PY\":1,\"Active\":true},{\"Name\":\"Fence\",\"PX\":0,\"PY\":0,\"Active\":true},{\"Name\":\"Ghost\",\"PX\":1,\"PY\":1,\"Active\":true}]}");
        var house = (IsoStaticFieldObject)home.Field.GetIsoFieldObjectByName("House")!;
        Assert.Equal("Repaired", house.CurrentState);   // the first record is applied last
        Assert.Equal("Broken", fence.CurrentState);
        Assert.True(friend.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(3, 1), friend.IsoPosition);
        Assert.Equal(1f, friend.Alpha);
        Assert.False(hero.SceneObject.ActiveSelf);      // no record: hidden until a quest shows it
        Assert.True(home.Field.IsLoaded);
    }

    [Fact]
    public void After_a_load_a_saved_fence_occupies_its_tiles_by_its_saved_state()
    {
        var (home, fence, _, _) = Home("{\"StaticObjectsData\":[{\"Name\":\"Fence\",\"State\":\"Fixed\"}],\"PersonObjectsData\":[]}");
        Assert.Equal("Fixed", fence.CurrentState);
        Assert.Equal("01110", home.Counters(5, 5)[2]);
        // Routes go round it.
        var route = home.Field.BuildRoute(new Vector2(2, 0), new Vector2(2, 4));
        // In row 2 only x = 0 and x = 4 are free, and the house closes the way on from (4, 2), so
        // the route has to pass (0, 2).
        Assert.DoesNotContain(route, t => t.Y == 2 && t.X is >= 1 and <= 3);
    }

    /// <summary>
    /// The first case also needs states applied before persons are placed: with the fence still
    /// broken, (2, 2) would be free and Hero would stay there. In the second, Friend is at (4, 0)
    /// already, yet the tile counts as free because persons occupy none.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 2, 1)]    // on the fixed fence: the nearest free tile (ties: lower y first)
    [InlineData(9, 0, 4, 0)]    // no tile there: the nearest one
    [InlineData(0, 4, 0, 4)]    // free: stays
    public void A_person_whose_saved_tile_is_missing_or_occupied_stands_on_the_nearest_free_tile(int px, int py, int x, int y)
    {
        string file = "{\"StaticObjectsData\":[{\"Name\":\"Fence\",\"State\":\"Fixed\"}],\"PersonObjectsData\":[{\"Name\":\"Hero\",\"PX\":" + px + ",\"PY\":" + py + ",\"Active\":true}]}";
        var (_, _, hero, _) = Home(file);
        Assert.Equal(new Vector2(x, y), hero.IsoPosition);
        Assert.True(hero.SceneObject.ActiveSelf);
        Assert.Equal(file, File.ReadAllText(FilePath));   // the file keeps its form until the home saves
    }

    [Fact]
    public void A_state_saved_in_the_chooser_moves_the_tiles_with_it()
    {
        var (home, fence, _, _) = Home();
        // The chooser previews a state on the object itself, then saves the current state through the field.
        fence.SetState("Fixed", null);
        home.Run(1.2f);
        // The object already has the state it is asked to take. The field must still place and
        // save it, not return early because nothing differs.
        home.Field.ChangeIsoFieldObjectState("Fence", fence.CurrentState, false, null);
        Assert.Equal("01110", home.Counters(5, 5)[2]);
        Assert.Contains("\"State\":\"Fixed\"", File.ReadAllText(FilePath));
    }

    [Fact]
    public void Pausing_and_quitting_save_every_person()
    {
        var (home, _, hero, _) = Home();
        // Without a saved record Hero starts hidden, so it is shown first to get a record with
        // Active true.
        hero.ActiveManage(true);
        hero.PlaceAt(1, 4);
        home.World.Pause(true);
        Assert.Contains("{\"Name\":\"Hero\",\"PX\":1,\"PY\":4,\"Active\":true}", File.ReadAllText(FilePath));
        // Moved again so that the record written on quitting can be told from the one written on
        // pausing.
        hero.PlaceAt(3, 0);
        home.World.Quit();
        Assert.Contains("{\"Name\":\"Hero\",\"PX\":3,\"PY\":0,\"Active\":true}", File.ReadAllText(FilePath));
    }
}
