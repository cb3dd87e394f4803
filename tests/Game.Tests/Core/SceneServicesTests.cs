/*
 * Checks how scene objects are found and kept: the static singleton of an assistant type, the
 * provider that caches one component per type, objects that survive a scene unload, and the path
 * handling of tree folders. Each test opens with GameRun.NewWorld, because the singleton and the
 * provider are reached through static members. A destroyed object compares equal to null while its
 * reference still exists, so the tests choose between == null, Assert.Null and Assert.Same
 * deliberately.
 */
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Core;

/// <summary>Scene singletons, the component cache, objects that survive scene loads and the editor's folders.</summary>
public class SceneServicesTests
{
    sealed class Widget : Component { }

    /// <summary>
    /// The class passes itself as the type argument, which gives main this type.
    /// </summary>
    sealed class Assistant : BehaviourAssistant<Assistant>
    {
        public bool wasMainWhenCreated;
        /// <summary>
        /// Records whether main already pointed here when the hook ran, so code in the hook may
        /// rely on main.
        /// </summary>
        protected override void OnAssistantCreated() => wasMainWhenCreated = ReferenceEquals(main, this);
    }

    [Fact]
    public void The_singleton_is_the_last_created_live_instance_and_a_destroyed_one_counts_as_absent()
    {
        var world = GameRun.NewWorld();
        Assert.True(Assistant.main == null);

        var template = SceneObject.CreateTemplate("assistant");
        template.AddComponent<Assistant>();
        // Adding the component to a template does not make it the singleton; only the copy made by
        // Instantiate further down does.
        Assert.True(Assistant.main == null);

        var first = new SceneObject("first").AddComponent<Assistant>();
        var second = World.Instantiate(template).GetComponent<Assistant>()!;
        Assert.Same(second, Assistant.main);
        Assert.True(first.wasMainWhenCreated && second.wasMainWhenCreated);

        world.DestroyImmediate(second.SceneObject);
        // Assert.Null would fail here, because the reference is still there. The overloaded
        // comparison and the conversion to bool are what report a destroyed object as absent, and
        // main does not fall back to the older live instance.
        Assert.True(Assistant.main == null);
        Assert.False(Assistant.main);
        Assert.Same(second, Assistant.main);   // still the destroyed object, not the older one

        var third = new SceneObject("third").AddComponent<Assistant>();
        Assert.Same(third, Assistant.main);
    }

    [Fact]
    public void The_cache_finds_the_single_object_of_a_type_and_finds_again_after_it_was_destroyed()
    {
        var world = GameRun.NewWorld();
        var provider = new SceneObject("provider").AddComponent<ComponentProvider>();
        Assert.Same(provider, ComponentProvider.Instance);
        // A search that finds nothing returns null and must not be remembered, since the widget
        // created next has to be found.
        Assert.Null(provider.GetCachedComponent(typeof(Widget)));

        var first = new SceneObject("w1").AddComponent<Widget>();
        Assert.Same(first, provider.GetCachedComponent(typeof(Widget)));
        var other = new SceneObject("other").AddComponent<Plain>();
        Assert.Same(other, provider.GetCachedComponent(typeof(Plain)));

        world.DestroyImmediate(first.SceneObject);
        var second = new SceneObject("w2").AddComponent<Widget>();
        Assert.Same(second, provider.GetCachedComponent(typeof(Widget)));

        // a cached entry is returned while it lives, even when another object of the type appears
        var third = new SceneObject("w3").AddComponent<Widget>();
        Assert.Same(second, provider.GetCachedComponent(typeof(Widget)));
        // With second gone, third is the only live widget. Had two been left, the new search would
        // throw instead of choosing one.
        world.DestroyImmediate(second.SceneObject);
        Assert.Same(third, provider.GetCachedComponent(typeof(Widget)));
    }

    /// <summary>
    /// Without a cached entry the provider has to search, and it refuses to pick between two
    /// candidates. Registering one fills the entry for that type, so the search and its error no
    /// longer occur.
    /// </summary>
    [Fact]
    public void Two_live_objects_of_one_type_are_an_error_unless_one_was_registered()
    {
        GameRun.NewWorld();
        var provider = new SceneObject("provider").AddComponent<ComponentProvider>();
        var a = new SceneObject("a").AddComponent<Widget>();
        new SceneObject("b").AddComponent<Widget>();

        var e = Assert.Throws<InvalidOperationException>(() => provider.GetCachedComponent(typeof(Widget)));
        // The type's full name follows the prefix with no separator, and the number is how many
        // live objects were found.
        Assert.Equal("ComponentProvider" + typeof(Widget).FullName + " have 2 objects", e.Message);

        provider.RegisterComponent(typeof(Widget), a);
        Assert.Same(a, provider.GetCachedComponent(typeof(Widget)));
    }

    [Fact]
    public void The_provider_is_found_again_when_the_cached_one_is_gone_and_inactive_ones_are_not_found()
    {
        var world = GameRun.NewWorld();
        Assert.Null(ComponentProvider.Instance);
        var sleeping = new SceneObject("sleeping");
        // The object is made inactive before the component is added, so the provider is never
        // active at any moment.
        sleeping.SetActive(false);
        sleeping.AddComponent<ComponentProvider>();
        Assert.Null(ComponentProvider.Instance);

        var first = new SceneObject("first").AddComponent<ComponentProvider>();
        Assert.Same(first, ComponentProvider.Instance);
        world.DestroyImmediate(first.SceneObject);
        var second = new SceneObject("second").AddComponent<ComponentProvider>();
        Assert.Same(second, ComponentProvider.Instance);

        // A new world must not hand out the provider cached from the previous one, although
        // nothing destroyed it explicitly.
        GameRun.NewWorld();
        Assert.Null(ComponentProvider.Instance);
    }

    /// <summary>
    /// The mark is set when the component starts, which happens in a step, not when it is added.
    /// Unloading before the first step therefore destroys the objects. The keeper may sit on a
    /// child: its root survives with it.
    /// </summary>
    [Theory]
    [InlineData(typeof(Immortal))]
    [InlineData(typeof(ComponentProvider))]
    public void Objects_marked_at_their_start_survive_scene_loads(Type keeper)
    {
        var world = GameRun.NewWorld();
        var kept = new SceneObject("kept");
        var child = kept.CreateChild("child");
        child.AddComponent(keeper);
        var notYet = new SceneObject("not yet");
        notYet.AddComponent(keeper);
        world.UnloadScene();       // before the start: not marked yet
        Assert.True(notYet == null);
        Assert.True(kept == null);

        var again = new SceneObject("again");
        again.CreateChild("child").AddComponent(keeper);
        var plain = new SceneObject("plain");
        // This step lets the keeper start, and it is the only difference from the first half,
        // where the objects were lost.
        world.Step(0.1f);
        world.UnloadScene();
        Assert.True(again.IsAlive());
        Assert.True(plain == null);
    }

    /// <summary>
    /// An empty parent path adds no leading slash. The hash is that of the joined path, so folders
    /// with the same full path share it however it was set.
    /// </summary>
    [Theory]
    [InlineData("", "chip", "chip")]
    [InlineData("board", "chip", "board/chip")]
    [InlineData("board/blocks", "stone", "board/blocks/stone")]
    [InlineData("", "", "")]
    public void A_folder_path_joins_the_parent_path_and_the_name(string path, string name, string full)
    {
        GameRun.NewWorld();
        var folder = new TreeFolder { path = path, name = name };
        Assert.Equal(full, folder.fullPath);
        Assert.Equal(TextHash.Of(full), folder.GetHashCode());
    }

    /// <summary>
    /// Text without a slash is all name and leaves the path empty. A trailing slash leaves the name
    /// empty, and a leading one is lost: "/chip" is stored as an empty path and "chip", which reads
    /// back as "chip".
    /// </summary>
    [Theory]
    [InlineData("chip", "", "chip")]
    [InlineData("board/chip", "board", "chip")]
    [InlineData("board/blocks/stone", "board/blocks", "stone")]
    [InlineData("board/", "board", "")]
    [InlineData("/chip", "", "chip")]
    public void Writing_a_folder_path_splits_it_at_the_last_slash(string full, string path, string name)
    {
        GameRun.NewWorld();
        var folder = new TreeFolder { fullPath = full };
        Assert.Equal((path, name), (folder.path, folder.name));
    }
}
