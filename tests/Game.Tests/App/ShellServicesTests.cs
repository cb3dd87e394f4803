using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.App;

/// <summary>What the board and its helpers read of the application shell so far.</summary>
public class ShellServicesTests
{
    [Fact]
    public void The_boot_object_is_found_once_it_exists_and_replaced_when_destroyed()
    {
        var world = new World();
        Assert.Null(Loader.Instance);

        var first = new SceneObject("Loader").AddComponent<Loader>();
        Assert.Same(first, Loader.Instance);
        world.DestroyImmediate(first.SceneObject);
        Assert.Null(Loader.Instance);

        var second = new SceneObject("Loader 2").AddComponent<Loader>();
        Assert.Same(second, Loader.Instance);
    }

    static BundleManager Packages(TempFolder folder)
    {
        // One shipped package "sounds" as a folder, with a file beside the packages that none of them holds.
        var bundles = Path.Combine(folder.Path, BundleManager.BundleFolderName);
        var hash = PackageArchive.WriteFolder(Path.Combine(bundles, "sounds"), "sounds", new Dictionary<string, byte[]>
        {
            ["Audio/SFX/pop.mp3"] = [1, 2, 3],
            ["notes.txt"] = "Ёлка"u8.ToArray(),
        });
        File.WriteAllBytes(Path.Combine(bundles, BundleManager.ManifestName), new BundlesManifest([("sounds", hash)]).ToBytes());
        File.WriteAllText(Path.Combine(bundles, "secret.txt"), "outside every package");
        return new BundleManager(new BundlesDownloadOrder { IncludedBundles = ["sounds"] }, "",
            new BundleManager.Settings { ReadOnlyFolder = folder.Path, Cache = new PackageCache(folder.File("cache")), BuildTemplates = _ => { } });
    }

    [Fact]
    public void An_asset_is_read_from_its_package_folder_as_bytes_or_text()
    {
        new World();
        using var folder = new TempFolder();
        var packages = Packages(folder);

        Assert.Equal(new byte[] { 1, 2, 3 }, packages.LoadAssetFromBundle("sounds", "Audio/SFX/pop.mp3"));
        Assert.Equal(new byte[] { 1, 2, 3 }, packages.LoadAssetFromBundle("sounds", "Audio/SFX/pop.mp3", typeof(byte[])));
        Assert.Equal("Ёлка", packages.LoadAssetFromBundle("sounds", "notes.txt", typeof(string)));
    }

    [Theory]
    [InlineData("music", "notes.txt")]
    [InlineData("sounds", "missing.txt")]
    [InlineData("sounds", "../secret.txt")]
    [InlineData("..", "secret.txt")]
    [InlineData(".", "secret.txt")]
    [InlineData("sounds", "")]
    [InlineData("", "secret.txt")]
    public void An_unknown_package_or_asset_gives_null(string package, string path)
    {
        new World();
        using var folder = new TempFolder();
        Assert.Null(Packages(folder).LoadAssetFromBundle(package, path, typeof(string)));
    }

    [Fact]
    public void An_asset_asked_for_as_a_type_that_can_not_be_read_yet_gives_null_with_a_warning()
    {
        new World();
        using var folder = new TempFolder();
        using var log = new LogCapture();
        Log.Output = null;
        try
        {
            Assert.Null(Packages(folder).LoadAssetFromBundle("sounds", "Audio/SFX/pop.mp3", typeof(Mesh)));
        }
        finally { Log.Output = Console.Error; }
        Assert.Contains(log.Messages, m => m.level == LogLevel.Warning && m.text.Contains("pop.mp3", StringComparison.Ordinal));
    }

    [Fact]
    public void The_network_time_can_not_be_read_while_it_is_unknown()
    {
        new World();
        Assert.False(TrueTime.IsKnown);
        Assert.Equal("Current time is unknow. NTP servers are not avaliable.",
            Assert.Throws<InvalidOperationException>(() => TrueTime.Now).Message);
        Assert.Throws<InvalidOperationException>(() => TrueTime.NowLocal);
    }
}
