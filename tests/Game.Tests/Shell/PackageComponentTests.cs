/*
 * Exercises components that need a Loader with a BundleManager in the scene, or a popup factory,
 * before they start. Each test builds its own world, puts the Loader or fixture in place first and
 * only then creates the component under test. The components do their work as they are created or
 * enabled, so the results are read without stepping a frame.
 */
using System.Numerics;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Shell;

/// <summary>Scene components that take their objects and atlases from packages.</summary>
public class PackageComponentTests
{
    [Fact]
    public void An_object_loader_copies_its_package_objects_beside_their_slots_from_the_last_to_the_first()
    {
        var world = GameRun.Restart();
        using var fixture = new PackageFixture();
        fixture.Ship("props");
        var loader = new SceneObject("Loader").AddComponent<Loader>();
        loader.BundleManager = fixture.Manager(["props"], templates: p =>
        {
            foreach (var name in new[] { "Tree", "Well" })
            {
                var t = SceneObject.CreateTemplate(name);
                // A position and scale unlike the defaults make it visible that the copies are
                // reset to zero and one.
                t.Transform.LocalPosition = new Vector3(5, 5, 0);
                t.Transform.LocalScale = new Vector3(3, 3, 3);
                p.AddTemplate("Props/" + name + ".template", t);
            }
        });
        var place = new SceneObject("Place");
        var template = SceneObject.CreateTemplate("Holder");
        var list = template.AddComponent<ObjectLoader>();
        foreach (var name in new[] { "Tree", "Well", "Missing" })
        {
            var entry = template.CreateChild(name + "Slot").AddComponent<LoadedObject>();
            entry._sceneTemplate = new BundleObject("props", "Props/" + name + ".template", name);
            list._loadedObjects.Add(entry);
        }
        using var log = new LogCapture();
        // Instantiate runs the ObjectLoader at once. The list is Tree, Well, Missing and is walked
        // from its end: Missing only logs an error, then Well and Tree are copied. One missing
        // template does not stop the others.
        var holder = World.Instantiate(template, place.Transform);
        // Each copy goes beside its slot, under the slot's parent.
        var copies = holder.Transform.Children.Select(c => c.SceneObject).Where(o => !o.Name.EndsWith("Slot", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Well(Clone)", "Tree(Clone)"], copies.Select(o => o.Name));
        Assert.All(copies, c => Assert.Equal((Vector3.Zero, Vector3.One), (c.Transform.LocalPosition, c.Transform.LocalScale)));
        Assert.Contains(log.Errors, e => e.Contains("props:Props/Missing.template"));
    }

    [Fact]
    public void An_atlas_loader_answers_every_atlas_request_with_the_lobby_atlas_while_it_is_enabled()
    {
        var world = GameRun.Restart();
        var loader = new SceneObject("Loader").AddComponent<Loader>();
        loader.BundleManager = new BundleManager(GamePackages.DownloadOrder(), "", new BundleManager.Settings
        {
            Cache = new PackageCache(Path.Combine(Path.GetTempPath(), "qelvar-unused-cache")),
        });
        // With no loader in the scene the request returns false and the callback is not called.
        Assert.False(SpriteAtlasManager.RequestAtlas("any", _ => Assert.Fail("nobody should answer")));
        var atlasLoader = new SceneObject("Atlases").AddComponent<AtlasLoader>();
        TextureAtlas? got = null;
        // The tag plays no part in the answer. The callback has run by the time RequestAtlas
        // returns, as the next line reads its result.
        Assert.True(SpriteAtlasManager.RequestAtlas("whatever tag", a => got = a));
        Assert.Equal("LobbyInterface", got!.Name);
        Assert.True(got.Sprites.ContainsKey("Button"));
        // Disabling must take the component off the requests, or it would go on answering for a
        // scene that has switched it off.
        atlasLoader.Enabled = false;
        Assert.False(SpriteAtlasManager.RequestAtlas("any", _ => Assert.Fail("a disabled loader answered")));
        _ = world;
    }

    [Fact]
    public void Cached_popups_are_made_hidden_at_start()
    {
        using var shell = new ShellFixture("B", "A");
        var made = shell.Settings.PopupsParent!.Transform.Children.Select(c => c.SceneObject).Where(o => o.GetComponent<Popup>() is not null).ToList();
        // The names were given as B, A, so the order of the made objects is not the order of the
        // arguments.
        Assert.Equal(["A", "B"], made.Select(o => o.Name));
        Assert.All(made, o => Assert.False(o.ActiveSelf));
        // The factory's cache hands out the very instance that sits hidden under the parent, not a
        // second copy.
        Assert.Same(made[0].GetComponent<Popup>(), shell.Popups.Factory.GetCachedPopup("A"));
    }
}
