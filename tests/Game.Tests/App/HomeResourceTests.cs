/*
 * Checks that the home field and the resource manager share one stored state for the home's
 * objects. Home builds a small scene with one house, whose state is then read from the file loaded
 * at _run.Start. The first test changes the house while the manager's save lock is held and
 * expects the file to change only after the unlock and another frame. The second gives the loader
 * a malformed file and expects an empty resource and a copy set aside.
 */
using System.Numerics;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.App;

/// <summary>The home's state as the player's resource "isoObjects": loaded with the others, saved under the save lock.</summary>
public sealed class HomeResourceTests : IDisposable
{
    readonly ResourceRun _run = new();

    public void Dispose() => _run.Dispose();

    string HomePath => _run.Folder.File(IsoResource.FileName);

    /// <summary>A field of two tiles with a house of two states, in the run's world.</summary>
    (IsoField field, IsoStaticFieldObject house) Home()
    {
        var home = new SceneObject("Home");
        var space = home.AddComponent<IsoWorld>();
        var field = home.AddComponent<IsoField>();
        // The tiles are built from this list, so it has to be set before InitializeTiles.
        field._tileList = new TileList([(0, 0), (1, 0)]);
        field.InitializeTiles();

        var template = SceneObject.CreateTemplate("House");
        template.AddComponent<IsoObject>().size = new Vector3(1, 1, 1);
        var house = template.AddComponent<IsoStaticFieldObject>();
        house.SetName("House");
        // Both states are added to the template before it is instantiated, so the copy in the
        // world has them.
        foreach (var state in new[] { "Ruin", "Repaired" })
        {
            var look = template.CreateChild(state).AddComponent<RenderersState>();
            house._states.Add(new IsoState { Name = state, RenderersState = look });
        }
        var copy = World.Instantiate(template, space.Transform);
        // The name has to match "House" in the file, by which the stored state finds its object.
        copy.Name = "House";
        // One frame lets the new components start before a test looks at them.
        _run.World.Step(1f / 60f);
        return (field, copy.GetComponent<IsoStaticFieldObject>()!);
    }

    [Fact]
    public void The_home_field_keeps_its_state_in_the_managers_resource_and_a_held_save_lock_holds_the_write_back()
    {
        // The file is written before the start, because that is when the manager loads its
        // resources.
        File.WriteAllText(HomePath, """{"StaticObjectsData":[{"Name":"House","State":"Repaired"}],"PersonObjectsData":[]}""");
        var manager = _run.Start();
        var (field, house) = Home();
        Assert.Same(manager.GetResourceByName("isoObjects"), field.Store);
        Assert.Same(field.Store, IsoResource.ForGame());
        Assert.True(field.IsLoaded);
        Assert.Equal("Repaired", house.CurrentState);

        manager.Lock();
        house.LoadState("Ruin");
        field.SaveObjectState(house);
        // Three frames give the pending save several chances to run, so an unchanged file shows
        // that the lock held it back.
        _run.World.RunFrames(3);
        Assert.Contains("\"Repaired\"", File.ReadAllText(HomePath), StringComparison.Ordinal);
        manager.Unlock();
        // Unlocking alone isn't relied on to write; the test gives the held save one more frame.
        _run.World.Step(1f / 60f);
        Assert.Equal("""{"StaticObjectsData":[{"Name":"House","State":"Ruin"}],"PersonObjectsData":[]}""", File.ReadAllText(HomePath));
    }

    [Fact]
    public void A_broken_home_file_is_kept_aside_and_the_resources_still_load()
    {
        // This is well-formed JSON with a number where a text belongs, so it passes the parser and
        // fails the check of the values.
        File.WriteAllText(HomePath, """{"StaticObjectsData":[{"Name":"House","State":7}]}""");
        using var log = new LogCapture();
        _run.Start();
        var error = Assert.Single(log.Errors);
        Assert.Contains(HomePath, error, StringComparison.Ordinal);
        Assert.Contains("\"State\" is not a text", error, StringComparison.Ordinal);
        Assert.True(File.Exists(HomePath + ".broken"));
        // The resource is still registered and usable, with no entries.
        Assert.Empty(((IsoResource)_run.Manager.GetResourceByName("isoObjects")!).Value.DataDictionary);
    }
}
