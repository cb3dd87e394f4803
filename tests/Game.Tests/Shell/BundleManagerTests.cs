/*
 * Checks the registry of content packages against real archives that PackageFixture puts in a
 * folder. Apart from the name-splitting cases, a test makes a new world, ships or lists packages,
 * builds a manager with the names to open at start, and then asks it for packages or assets.
 * Shipping provides both an archive and a list entry, while listing alone gives a name and hash
 * with no archive behind it. LogCapture is opened just before the calls whose errors are checked.
 * The asynchronous tests also need a RoutineRunner in the world, because RunToEnd drives their
 * routines through it.
 */
using System.Collections;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Shell;

/// <summary>The registry of opened packages: variants, lookups by name, shipped packages, asset loads.</summary>
public class BundleManagerTests
{
    /// <summary>
    /// The cases sit on both sides of the switch: 749 is still md and 750 is the first value that
    /// gives hd.
    /// </summary>
    [Theory]
    [InlineData(749, "md")]
    [InlineData(750, "hd")]
    [InlineData(4096, "hd")]
    public void The_variant_follows_the_memory_and_only_that_variant_of_a_package_opens(int memory, string variant)
    {
        GameRun.NewWorld();
        using var fixture = new PackageFixture();
        foreach (var name in new[] { "a", "b.hd", "b.md" }) fixture.Ship(name);
        // With 749 the walk from the end of the list opens b.md, passes over b.hd and opens a, so
        // two of the three names end up open. With 750 or more, b.hd and b.md change places.
        var bundles = fixture.Manager(["a", "b.hd", "b.md"], memory: memory);
        Assert.Equal(variant, bundles.BundleVariant);
        // Opened from the last name of the list to the first.
        Assert.Equal(["b." + variant, "a"], bundles.LoadedBundles.Select(b => b!.name));
        // Asked for without its variant, a package is found whatever its variant.
        Assert.Equal("b." + variant, bundles.GetBundle("b")!.name);
        Assert.Equal("b." + variant + ":readme.txt", bundles.LoadAssetFromBundle("b", "readme.txt", typeof(string)));
    }

    /// <summary>
    /// Null and empty both split into two empty strings. A name without a dot comes back whole from
    /// both methods, so GetVariant("lobby") is "lobby" and a non-empty result does not prove that
    /// the name carries a variant. In "a.b.md" the first dot stays in the package name.
    /// </summary>
    [Theory]
    [InlineData(null, "", "")]
    [InlineData("", "", "")]
    [InlineData("lobby", "lobby", "lobby")]
    [InlineData("res.hd", "res", "hd")]
    [InlineData("a.b.md", "a.b", "md")]
    public void A_name_splits_at_its_last_dot_into_the_package_and_its_variant(string? name, string package, string variant)
    {
        Assert.Equal(package, BundleManager.StripBundleVariantName(name));
        Assert.Equal(variant, BundleManager.GetVariant(name));
    }

    [Fact]
    public void A_shipped_package_not_opened_at_start_is_opened_by_its_first_request()
    {
        GameRun.NewWorld();
        using var fixture = new PackageFixture();
        fixture.Ship("b.hd");
        fixture.Ship("b.md");
        // 2048 selects hd, so the start passes over b.md although it is shipped and named in the
        // list.
        var bundles = fixture.Manager(["b.hd", "b.md"], memory: 2048);
        Assert.Single(bundles.LoadedBundles);
        // A full name overrides the variant chosen from memory: b.md is opened next to b.hd, not
        // in place of it.
        var md = bundles.GetBundle("b.md");
        Assert.Equal("b.md", md!.name);
        Assert.Equal(2, bundles.LoadedBundles.Count);
    }

    [Fact]
    public void An_unknown_name_and_a_listed_one_nothing_opened_are_told_apart_in_the_log()
    {
        GameRun.NewWorld();
        using var fixture = new PackageFixture();
        fixture.Ship("a");
        // The list knows this name but no archive exists for it, so the lookup gets past the name
        // check and fails only at opening.
        fixture.List("remote", new string('e', 64));
        var bundles = fixture.Manager(["a"]);
        using var log = new LogCapture();
        Assert.Null(bundles.GetBundle("nothing"));
        Assert.Null(bundles.GetBundle("remote"));
        // An asset load finds its package through the same lookup, so it logs the same error
        // again; repeated errors are not merged.
        Assert.Null(bundles.LoadAssetFromBundle("remote", "readme.txt"));
        Assert.Equal(["Wrong bundle name: nothing", "Bundle Not loaded: remote", "Bundle Not loaded: remote"], log.Errors);
        // A missing asset of a package that exists is null without a word.
        Assert.Null(bundles.LoadAssetFromBundle("a", "missing.txt"));
        Assert.Equal(3, log.Errors.Count());
    }

    [Fact]
    public void A_tampered_shipped_package_is_refused_at_start_naming_it_and_the_others_open()
    {
        GameRun.NewWorld();
        using var fixture = new PackageFixture();
        fixture.Ship("a");
        fixture.Ship("lobby");
        // Someone edited the installed package: its archive no longer matches the list's hash.
        var (zip, _) = PackageFixture.Zip("lobby", PackageFixture.Files("lobby-edited"));
        File.WriteAllBytes(Path.Combine(fixture.Bundles, "lobby"), zip);
        using var log = new LogCapture();
        var bundles = fixture.Manager(["a", "lobby"]);
        var error = Assert.Single(log.Errors);
        Assert.StartsWith("The package \"lobby\" is refused: its hash ", error);
        Assert.Contains("differs from the manifest's", error);
        // Opening runs from the last name to the first, so lobby is tried first, and its refusal
        // leaves a null at its place in the list. Code that walks LoadedBundles has to allow for
        // null entries, hence the b?.name.
        Assert.Equal(new string?[] { null, "a" }, bundles.LoadedBundles.Select(b => b?.name));
        Assert.Equal("a:readme.txt", bundles.LoadAssetFromBundle("a", "readme.txt", typeof(string)));
        Assert.Null(bundles.LoadAssetFromBundle("lobby", "readme.txt"));
    }

    /// <summary>
    /// The paths cover a leading parent step, a rooted path and a climb hidden in the middle:
    /// x/../../readme.txt goes down one folder and up two, ending one level above its start.
    /// </summary>
    [Theory]
    [InlineData("../a/readme.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("x/../../readme.txt")]
    public void An_asset_path_that_could_climb_out_is_refused_naming_it(string path)
    {
        GameRun.NewWorld();
        using var fixture = new PackageFixture();
        fixture.Ship("a");
        var bundles = fixture.Manager(["a"]);
        using var log = new LogCapture();
        Assert.Null(bundles.LoadAssetFromBundle("a", path));
        Assert.Contains(log.Errors, e => e.StartsWith($"The asset path \"{path}\" is refused: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_variant_lookup_tries_the_persons_folder_of_the_packages_variant()
    {
        GameRun.NewWorld();
        using var fixture = new PackageFixture();
        // With 512 the variant is md, so p.md opens. The lookup then maps Lobby/Persons/ to
        // Lobby/Persons_md/, the folder this file is stored in.
        fixture.Ship("p.md", PackageFixture.Files("p", "Lobby/Persons_md/anna.txt", "Lobby/Other/x.txt"));
        var bundles = fixture.Manager(["p.md"], memory: 512);
        // The plain load takes the path literally and does not try the variant's folder.
        Assert.Null(bundles.LoadAssetFromBundle("p", "Lobby/Persons/anna.txt"));
        Assert.Equal("p:Lobby/Persons_md/anna.txt", bundles.LoadAssetFromVariantBundle("p", "Lobby/Persons/anna.txt", typeof(string)));
        // The suffix is not dropped to find a file: x.txt is stored under Lobby/Other, and asking
        // for Other_md finds nothing.
        Assert.Null(bundles.LoadAssetFromVariantBundle("p", "Lobby/Other_md/x.txt"));
    }

    [Fact]
    public void Templates_are_built_once_at_the_first_look_into_an_opened_package_and_loaded_by_their_path()
    {
        GameRun.NewWorld();
        using var fixture = new PackageFixture();
        fixture.Ship("scenes");
        var opened = new List<string>();
        var bundles = fixture.Manager(["scenes"], templates: p =>
        {
            // Records each run of the builder, so the list's length shows how often the templates
            // were built.
            opened.Add(p.name);
            var t = SceneObject.CreateTemplate("Hall");
            t.AddComponent<Camera>();
            p.AddTemplate("Scenes/Hall.template", t);
        });
        // The start opens and checks the package; its templates wait until something looks into it.
        Assert.NotNull(bundles.GetLoadedBundle("scenes"));
        Assert.Empty(opened);
        var template = Assert.IsType<SceneObject>(bundles.LoadAssetFromBundle("scenes", "Scenes/Hall.template"));
        Assert.Equal(["scenes"], opened);
        Assert.True(template.IsTemplate);
        // Asking for a component type gives that component of the template instead of its
        // SceneObject; a type the template does not hold gives null.
        Assert.IsType<Camera>(bundles.LoadAssetFromBundle("scenes", "Scenes/Hall.template", typeof(Camera)));
        Assert.Null(bundles.LoadAssetFromBundle("scenes", "Scenes/Hall.template", typeof(Texture2D)));
        // An editor reference to it loads the same.
        Assert.Same(template, bundles.LoadAssetFromBundle(new BundleObject("scenes", "Scenes/Hall.template")));
        // Three more loads since the last check have not run the builder again.
        Assert.Equal(["scenes"], opened);
    }

    [Fact]
    public void A_package_whose_templates_fail_to_build_logs_it_once_at_the_first_look_and_keeps_its_files()
    {
        GameRun.NewWorld();
        using var fixture = new PackageFixture();
        fixture.Ship("p", PackageFixture.Files("p", "notes.txt"));
        var bundles = fixture.Manager(["p"], templates: _ => throw new InvalidOperationException("no hall"));
        using var log = new LogCapture();
        // Even a request for a plain file counts as the first look and runs the builder. Its
        // exception is caught and logged, and the file is still returned.
        Assert.Equal("p:notes.txt", bundles.LoadAssetFromBundle("p", "notes.txt", typeof(string)));
        Assert.Null(bundles.LoadAssetFromBundle("p", "Scenes/Hall.template"));
        // The second look neither builds again nor repeats the message; a retry would make two
        // matching errors and fail here.
        Assert.Single(log.Errors, e => e == "The templates of the package \"p\" could not be built: no hall");
    }

    /// <summary>
    /// With no type requested the ending decides the result: png gives a Texture2D, wav an
    /// AudioClip, xml a string and bin the raw bytes. A requested type can change that, as with the
    /// Sprite made from the same png.
    /// </summary>
    [Fact]
    public void Files_are_decoded_by_their_ending_and_a_held_asset_is_the_same_object_on_each_load()
    {
        GameRun.NewWorld();
        using var fixture = new PackageFixture();
        var tex = new Texture2D(2, 2, "dot");
        fixture.Ship("art", new Dictionary<string, byte[]>
        {
            ["dot.png"] = PngCodec.Encode(tex),
            ["beep.wav"] = WavCodec.Encode([0f, 0.5f], 1, 8000),
            ["level.xml"] = "<level/>"u8.ToArray(),
            ["data.bin"] = [7, 7],
            ["broken.png"] = [1, 2, 3],
        });
        var bundles = fixture.Manager(["art"]);
        var picture = Assert.IsType<Texture2D>(bundles.LoadAssetFromBundle("art", "dot.png"));
        Assert.Same(picture, bundles.LoadAssetFromBundle("art", "dot.png"));
        Assert.IsType<Sprite>(bundles.LoadAssetFromBundle("art", "dot.png", typeof(Sprite)));
        Assert.Equal(new byte[] { 7, 7 }, bundles.LoadAssetFromBundle("art", "data.bin"));
        Assert.Equal("<level/>", bundles.LoadAssetFromBundle("art", "level.xml"));
        Assert.Equal(2, Assert.IsType<AudioClip>(bundles.LoadAssetFromBundle("art", "beep.wav")).samples);
        using var log = new LogCapture();
        // Three bytes are no PNG, so decoding fails; the caller gets null and the log names both
        // the file and its package.
        Assert.Null(bundles.LoadAssetFromBundle("art", "broken.png"));
        Assert.Contains(log.Errors, e => e.Contains("\"broken.png\"") && e.Contains("\"art\""));
    }

    /// <summary>
    /// Runs a routine to its end and returns the request's Result, which is the loaded asset or
    /// null after a failure. A RoutineRunner must already be in the world, since Instance is used
    /// without a null check. The world is stepped in real time because the routine may wait for
    /// work outside it, such as a server's answer.
    /// </summary>
    static object? RunToEnd(World world, IEnumerator routine)
    {
        var runner = RoutineRunner.Instance!;
        var request = new RoutineRequest(runner, routine);
        RealTime.RunUntil(world, () => request.routine.IsDone);
        return request.Result;
    }

    [Fact]
    public void An_asynchronous_load_opens_a_shipped_package_off_the_main_thread_and_gives_the_asset_last()
    {
        var world = GameRun.NewWorld();
        new SceneObject("RoutineRunner").AddComponent<RoutineRunner>();
        using var fixture = new PackageFixture();
        fixture.Ship("b.md");
        fixture.Ship("b.hd");
        var bundles = fixture.Manager(["b.hd", "b.md"], memory: 2048);
        Assert.Equal("b.md:readme.txt", RunToEnd(world, bundles.LoadAssetFromBundleAsync("b.md", "readme.txt")));
        // The start opened only b.hd, so the second entry is the b.md that the routine opened.
        Assert.Equal(2, bundles.LoadedBundles.Count);
        using var log = new LogCapture();
        // An unknown name still lets the routine finish, with a null result and the same error as
        // the direct lookup.
        Assert.Null(RunToEnd(world, bundles.LoadAssetFromBundleAsync("nothing", "readme.txt")));
        Assert.Equal(["Wrong bundle name: nothing"], log.Errors);
    }

    [Fact]
    public void A_package_listed_but_not_shipped_is_fetched_from_the_server_once_on_request()
    {
        var world = GameRun.NewWorld();
        new SceneObject("RoutineRunner").AddComponent<RoutineRunner>();
        using var fixture = new PackageFixture();
        using var server = new PackageServer();
        // The hash goes into the list now while the archive is held back until Serve, so the first
        // request fails and the later download matches the list.
        var (zip, hash) = PackageFixture.Zip("remote", PackageFixture.Files("remote"));
        fixture.List("remote", hash);
        var settings = fixture.Settings();
        // The build name becomes the first part of the requested path, giving build/remote.
        settings.BuildName = "build";
        var bundles = new BundleManager(new BundlesDownloadOrder(), server.Url, settings);
        // Not there yet: one failed request (no retry), a null asset and the error.
        using (var log = new LogCapture())
        {
            Assert.Null(RunToEnd(world, bundles.LoadAssetFromBundleAsync("remote", "readme.txt")));
            Assert.Contains(log.Errors, e => e.Contains("\"remote\"") && e.Contains("404"));
        }
        Assert.Equal(1, server.Requests("build/remote"));
        // The same manager is kept, which shows that a failed fetch is not remembered: the next
        // load asks the server again and the count goes from one to two.
        server.Serve("build/remote", zip);
        Assert.Equal("remote:readme.txt", RunToEnd(world, bundles.LoadAssetFromBundleAsync("remote", "readme.txt")));
        Assert.Equal(2, server.Requests("build/remote"));
        // Now it is open: asked again, nothing goes to the server.
        Assert.Equal("remote:readme.txt", bundles.LoadAssetFromBundle("remote", "readme.txt", typeof(string)));
        Assert.Equal(2, server.Requests("build/remote"));
    }
}
