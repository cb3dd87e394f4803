/*
 * Checks the static Content API against a manager filled with small templates from ContentFixture.
 * Emit makes live copies: it sets their name and original, runs Initialize and then lists them in
 * the ILiveContent registry, while GetItem makes plain copies that skip all this. Lookups go
 * through a table that the manager builds from cItems, so items put straight into that list count
 * only after Initialize, whereas Add takes effect at once. Each test starts with GameRun.NewWorld,
 * which clears the registry and the current manager that these static calls share.
 */
using System.Numerics;
using Qelvar.GameCore;
using static Game.Tests.Core.ContentFixture;
using Game.Tests.Support;

namespace Game.Tests.Core;

/// <summary>The content manager: its template table, plain copies and spawning live copies.</summary>
public class ContentTests
{
    [Fact]
    public void Spawning_a_name_twice_gives_two_listed_copies_named_exactly_like_the_template()
    {
        var world = GameRun.NewWorld();
        Standard();
        var template = Content.GetTemplate("chip");
        var a = Content.Emit<Chip>("chip")!;
        var b = Content.Emit<Chip>("chip")!;

        Assert.NotSame(a, b);
        Assert.Equal(("chip", "chip"), (a.Name, b.Name));
        Assert.Same(template, a.original);
        Assert.Same(template, b.original);
        // The registry keeps the order of spawning, which other tests rely on when they take the
        // last entry as the newest.
        Assert.Equal(new[] { a, b }, ILiveContent.GetAll<Chip>());
        Assert.True(a.EqualContent(b));
        Assert.Same(a.SceneObject, world.Find("chip"));
        Assert.False(a.SceneObject.IsTemplate);
    }

    [Fact]
    public void Initialize_runs_after_the_name_and_original_are_set_and_before_the_object_is_listed()
    {
        GameRun.NewWorld();
        Standard();
        var first = Content.Emit<Chip>("chip")!;
        var second = Content.Emit<Chip>("chip")!;

        // The chip records what it sees from inside its own Initialize: its name is already set,
        // it isn't in the registry yet, and the count of 1 is the first chip alone.
        Assert.Equal(("chip", false, 1), (second.nameInInitialize, second.sawItselfInInitialize, second.listedInInitialize));
        Assert.Same(Content.GetTemplate("chip"), second.originalInInitialize);
        Assert.True(ILiveContent.Contains<Chip>(c => ReferenceEquals(c, second)));
        // The field starts at -1, so 0 proves that Initialize ran and found an empty registry.
        Assert.Equal(0, first.listedInInitialize);
    }

    [Theory]
    [InlineData("nope")]
    [InlineData("")]
    [InlineData("Chip")]    // names compare exactly
    [InlineData("chip ")]
    public void Spawning_an_unknown_name_fails_with_the_wrong_name_text_and_changes_nothing(string name)
    {
        var world = GameRun.NewWorld();
        Standard();
        // The count of root objects is compared again after the failures, so a copy made before
        // the check and left in the scene would show up.
        int roots = world.Roots.Count;

        var e1 = Assert.Throws<ArgumentException>(() => Content.Emit<Chip>(name));
        var e2 = Assert.Throws<ArgumentException>(() => Content.Emit(name));
        // The text is written out here, while a later test compares with Content.WrongNameMessage.
        // A change to the wording must be made in both the constant and this line.
        Assert.Equal("This is a wrong name. Content manager dosn't contain anything like this.", e1.Message);
        Assert.Equal(e1.Message, e2.Message);
        Assert.Empty(ILiveContent.GetAll());
        Assert.Equal(roots, world.Roots.Count);
    }

    [Fact]
    public void A_template_without_the_asked_component_fails_the_spawn_and_leaves_nothing_behind()
    {
        var world = GameRun.NewWorld();
        Standard();
        int roots = world.Roots.Count;

        // Three ways to miss: "chip" has no Block, "plain" holds a component that isn't
        // ILiveContent, and the last call asks for Block through the Type overload. The names are
        // all known, so the error is InvalidOperationException and not the ArgumentException of a
        // wrong name.
        Assert.Throws<InvalidOperationException>(() => Content.Emit<Block>("chip"));
        Assert.Throws<InvalidOperationException>(() => Content.Emit("plain"));
        Assert.Throws<InvalidOperationException>(() => Content.Emit(typeof(Block), "chip"));
        Assert.Empty(ILiveContent.GetAll());
        Assert.Equal(roots, world.Roots.Count);
    }

    /// <summary>
    /// StripedChip derives from Chip, so "striped" also fits a request for Chip. It is chosen when
    /// named, but without a name "chip" wins because it stands earlier in the list.
    /// </summary>
    public static TheoryData<string?, string, Type> ByType => new()
    {
        // name given, expected template, type asked
        { null, "chip", typeof(Chip) },        // the first template (in list order) with a Chip: the plain chip
        { "", "chip", typeof(Chip) },
        { null, "striped", typeof(StripedChip) },
        { "striped", "striped", typeof(Chip) },
        { null, "chip", typeof(ILiveContent) },
        { null, "block", typeof(Block) },
    };

    [Theory]
    [MemberData(nameof(ByType))]
    public void Spawning_by_type_takes_the_first_fitting_template_and_names_the_copy_after_it(string? name, string expected, Type type)
    {
        var world = GameRun.NewWorld();
        Standard();
        var live = Content.Emit(type, name)!;

        Assert.IsAssignableFrom(type, live);
        Assert.Same(Content.GetTemplate(expected), live.original);
        Assert.Equal(expected, live.Name);
        // The template has the same name as the copy, so this also shows that Find returns the
        // copy and not the template.
        Assert.Same(live.SceneObject, world.Find(expected));
        Assert.Same(live, Assert.Single(ILiveContent.GetAll()));
    }

    [Fact]
    public void Spawning_by_type_checks_the_name_first_then_the_type()
    {
        GameRun.NewWorld();
        Standard();

        // Both the name and the type are wrong here, and the error is about the name, which fixes
        // the order of the two checks. With a known name, or with none, the type error comes
        // through.
        Assert.Equal(Content.WrongNameMessage, Assert.Throws<ArgumentException>(() => Content.Emit(typeof(Plain), "nope")).Message);
        Assert.Equal("The ref type must be assignable from ILiveContent",
            Assert.Throws<ArgumentException>(() => Content.Emit(typeof(Plain), "plain")).Message);
        Assert.Equal("The ref type must be assignable from ILiveContent",
            Assert.Throws<ArgumentException>(() => Content.Emit(typeof(Plain))).Message);
    }

    public static TheoryData<string> References => new() { "live copy", "template component", "none" };

    [Theory]
    [MemberData(nameof(References))]
    public void Spawning_by_reference_copies_the_template_behind_it(string kind)
    {
        GameRun.NewWorld();
        Standard();
        var template = Content.GetTemplate<Chip>("chip")!;
        // A live copy leads to its template through original, and a template component stands for
        // itself. Null carries no object, so the static type Chip decides and the first template
        // with a Chip is used.
        Chip? reference = kind switch
        {
            "live copy" => Content.Emit<Chip>("chip"),
            "template component" => template,
            _ => null,
        };
        var copy = Content.Emit(reference)!;

        Assert.NotSame(reference, copy);
        // The new copy points to the template even when it was made from another live copy, so
        // copies of copies don't form a chain.
        Assert.Same(template.SceneObject, copy.original);
        Assert.Equal("chip", copy.Name);
        // In the "live copy" case the registry already holds the reference, so the new copy is
        // looked for at the end.
        Assert.Same(copy, ILiveContent.GetAll()[^1]);
    }

    [Fact]
    public void Spawning_by_a_reference_from_outside_the_manager_fails_with_the_wrong_reference_text()
    {
        GameRun.NewWorld();
        Standard();
        // The first was created directly in the scene and has no original. The second is a real
        // template, but one that was not added to this manager.
        var stranger = new SceneObject("stranger").AddComponent<Chip>();
        var foreignTemplate = Template<Chip>("foreign").GetComponent<Chip>();

        foreach (var reference in new[] { stranger, foreignTemplate })
            Assert.Equal(
                "This is a wrong reference. Use only original references from Content manager or instances which was created by original reference.",
                Assert.Throws<ArgumentException>(() => Content.Emit(reference)).Message);
        Assert.Empty(ILiveContent.GetAll());
    }

    [Fact]
    public void Building_the_table_drops_entries_without_a_template_and_keeps_the_order()
    {
        var world = GameRun.NewWorld();
        var gone = Template<Chip>("gone");
        var content = Manager();
        // Written straight into cItems, past Add, so that Initialize has to cope with an empty
        // entry and with one whose template was destroyed after it was listed.
        content.cItems.Add(new Content.Item(Template<Chip>("a")));
        content.cItems.Add(new Content.Item());
        content.cItems.Add(new Content.Item(gone));
        content.cItems.Add(new Content.Item(Template<StripedChip>("b")));
        content.cItems.Add(new Content.Item(Template<Chip>("c")));
        world.DestroyImmediate(gone);
        content.Initialize();

        // The bad entries are removed from cItems itself, not just skipped in the table. The
        // remaining ones keep their order, on which the choice of the first fitting template
        // depends.
        Assert.Equal(new[] { "a", "b", "c" }, content.cItems.Select(e => e.item!.Name));
        Assert.Equal(new[] { "a", "b", "c" }, Content.GetTemplateList<Chip>()!.Select(c => c.SceneObject.Name));
        Assert.Equal(new[] { "b" }, Content.GetTemplateList<Chip>(c => c is StripedChip)!.Select(c => c.SceneObject.Name));
        Assert.Equal("b", Content.GetTemplate<StripedChip>()!.SceneObject.Name);
        Assert.Null(Content.GetTemplate("gone"));
    }

    [Fact]
    public void A_repeated_name_fails_to_build_and_keeps_the_previous_table()
    {
        GameRun.NewWorld();
        var content = Manager(Template<Chip>("a"));
        content.cItems.Add(new Content.Item(Template<Chip>("b")));
        content.cItems.Add(new Content.Item(Template<Chip>("b")));

        // The duplicate is found while building, and the old table stays in use: "a" is still
        // known and not even the first "b" got in. Add refuses a repeated name too.
        Assert.Throws<ArgumentException>(() => content.Initialize());
        Assert.NotNull(Content.GetTemplate("a"));
        Assert.Null(Content.GetTemplate("b"));
        Assert.Throws<ArgumentException>(() => content.Add(Template<Chip>("a")));
    }

    [Fact]
    public void A_manager_that_could_not_build_its_table_fails_every_later_use_the_same_way()
    {
        var world = GameRun.NewWorld();
        var template = SceneObject.CreateTemplate("content");
        // The component sits on a template, so both twins are already in the list when Instantiate
        // brings the copy to life and the table is first built.
        var manager = template.AddComponent<Content>();
        manager.cItems.Add(new Content.Item(Template<Chip>("twin")));
        manager.cItems.Add(new Content.Item(Template<Chip>("twin")));
        // The failed build doesn't make Instantiate throw, as nothing here catches an exception.
        // The static output is silenced for that call and then restored for other tests.
        Log.Output = null;
        try { World.Instantiate(template); }
        finally { Log.Output = Console.Error; }

        Assert.False(Content.IsInitialized);
        // A manager exists but has no table, so a lookup throws the duplicate name error again
        // instead of giving null as it does when there is no manager.
        Assert.Throws<ArgumentException>(() => Content.GetTemplate("twin"));
        Assert.Throws<ArgumentException>(() => Content.Emit<Chip>("twin"));
        Assert.Empty(world.FindObjectsOfType<Chip>());
    }

    [Fact]
    public void Without_a_manager_lookups_and_spawns_give_nothing_and_plain_copies_fail()
    {
        var world = GameRun.NewWorld();
        Assert.Null(Content.GetTemplate("chip"));
        Assert.Null(Content.GetTemplate<Chip>());
        Assert.Null(Content.GetTemplateList<Chip>());
        Assert.Null(Content.Emit<Chip>("chip"));
        Assert.Null(Content.Emit(typeof(Chip)));
        Assert.Null(Content.Emit<Chip>());
        Assert.False(Content.IsInitialized);
        // GetItem differs from Emit and the lookups: with no manager it throws instead of giving
        // null.
        Assert.Throws<InvalidOperationException>(() => Content.GetItem("chip"));

        var manager = Standard();
        Assert.NotNull(Content.GetTemplate("chip"));
        // Removing the manager must bring back the state from before it existed, so the static
        // lookups may not hold on to its table.
        world.DestroyImmediate(manager.SceneObject);
        Assert.Null(Content.GetTemplate("chip"));
        Assert.Null(Content.Emit<Chip>("chip"));
    }

    [Fact]
    public void Plain_copies_are_not_listed_and_keep_the_engine_copy_name()
    {
        GameRun.NewWorld();
        Standard();
        var at = new Vector3(1, 2, 0);
        var copy = Content.GetItem("chip", at)!;
        var chip = Content.GetItem<Chip>("chip")!;
        var first = Content.GetItem<StripedChip>()!;

        // GetItem leaves the "(Clone)" suffix that instantiating adds, while Emit renames the copy
        // to the template's exact name.
        Assert.Equal("chip(Clone)", copy.Name);
        Assert.Equal(at, copy.Position);
        // Nothing sets original on a plain copy, and nothing lists it either, as the empty
        // registry below shows.
        Assert.Null(copy.GetComponent<Chip>()!.original);
        Assert.NotSame(Content.GetTemplate("chip"), chip.SceneObject);
        Assert.Equal("striped(Clone)", first.Name);
        Assert.Empty(ILiveContent.GetAll());
        // An unknown name gives null here, while Emit throws for it.
        Assert.Null(Content.GetItem("nope"));
    }

    [Fact]
    public void A_plain_copy_asked_for_a_component_its_template_lacks_gives_null_and_copies_nothing()
    {
        var world = GameRun.NewWorld();
        Standard();
        int roots = world.Roots.Count;

        // The component is looked for before copying. A copy made first would stay behind in the
        // scene, which the unchanged root count rules out.
        Assert.Null(Content.GetItem<Block>("chip"));
        Assert.Null(Content.GetItem<Content>());
        Assert.Equal(roots, world.Roots.Count);
    }

    [Fact]
    public void Templates_added_after_the_table_was_built_can_be_found_and_spawned_at_once()
    {
        GameRun.NewWorld();
        var content = Manager(Template<Chip>("a"));
        Assert.True(Content.IsInitialized);
        content.Add(Template<Block>("late"), "blocks");

        Assert.Equal("blocks", content.cItems[^1].path);
        Assert.NotNull(Content.Emit<Block>("late"));
        // Add accepts templates only; an ordinary scene object is refused with an
        // ArgumentException.
        Assert.Throws<ArgumentException>(() => content.Add(new SceneObject("live")));
    }

    [Fact]
    public void Another_world_starts_with_an_empty_registry_and_no_manager()
    {
        GameRun.NewWorld();
        Standard();
        Content.Emit<Chip>("chip");

        // Nothing was destroyed by hand, so creating the world is what clears the static registry
        // and the manager. Tests that count live content depend on this.
        GameRun.NewWorld();
        Assert.Empty(ILiveContent.GetAll());
        Assert.True(Content.main == null);
        Assert.Null(Content.GetTemplate("chip"));
    }
}
