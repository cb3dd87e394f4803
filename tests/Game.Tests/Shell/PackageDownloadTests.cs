using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Shell;

/// <summary>
/// The download list at start, against a package server on the loopback interface that can be slow, cut a
/// connection, answer 404 or send a package whose hash is wrong.
/// </summary>
public sealed class PackageDownloadTests : IDisposable
{
    const string Build = "build";

    readonly World _world = GameRun.Restart();
    readonly PackageFixture _fixture = new();
    readonly PackageServer _server = new();
    readonly List<string> _events = new();

    public PackageDownloadTests()
    {
        new SceneObject("RoutineRunner").AddComponent<RoutineRunner>();
        ShellServices.SendEvent = _events.Add;
        ShellServices.GetText = key => key == "loading.." ? "Loading" : key;
    }

    public void Dispose()
    {
        _server.Dispose();
        _fixture.Dispose();
    }

    /// <summary>A package on the server (listed with its hash); gives its archive.</summary>
    byte[] OnServer(string name, int size = 1000)
    {
        var files = PackageFixture.Files(name);
        // Noise, so that the archive is as large as its data.
        var data = new byte[size];
        new Random(size).NextBytes(data);
        files["data.bin"] = data;
        var (zip, hash) = PackageFixture.Zip(name, files);
        _fixture.List(name, hash);
        _server.Serve(Build + "/" + name, zip);
        return zip;
    }

    (BundleManager bundles, BundlesDownloader downloader) Start(params string[] order)
    {
        var settings = _fixture.Settings(memory: 2048);
        settings.BuildName = Build;
        var bundles = new BundleManager(new BundlesDownloadOrder { BundlesOrder = order }, _server.Url, settings);
        return (bundles, new BundlesDownloader(bundles, new BundlesDownloadOrder { BundlesOrder = order }, _server.Url, Build));
    }

    [Fact]
    public void The_list_downloads_the_packages_of_this_variant_in_order_and_counts_them_in_the_label()
    {
        foreach (var name in new[] { "a", "b.hd", "b.md" }) OnServer(name);
        _server.Always = new PackageServer.Fault { ChunkSize = 200, ChunkDelay = TimeSpan.FromMilliseconds(30) };
        var (bundles, downloader) = Start("a", "b.hd", "b.md");
        var labels = new List<string>();
        var progress = new List<(float current, float full)>();
        RealTime.RunUntil(_world, () =>
        {
            labels.Add(downloader.GetLableText());
            progress.Add((downloader.GetCurrentProgress(), downloader.GetFullProgress()));
            return downloader.CompleteDownload;
        });
        Assert.Equal(["bundle_a_start", "bundle_a_finish", "bundle_b.hd_start", "bundle_b.hd_finish", "bundle_all_finish"], _events);
        Assert.Equal(0, _server.Requests(Build + "/b.md"));
        Assert.Equal(["b.hd", "a"], bundles.LoadedBundles.Select(b => b!.name).Reverse());
        // The label counts positions of the whole list, the skipped one included, and shows the percentage received.
        var counted = labels.Select(l => l.Split(' ')).Where(p => p.Length == 3).ToList();
        Assert.All(counted, p => Assert.Equal("Loading", p[0]));
        Assert.Equal(["(1/3)", "(2/3)"], counted.Select(p => p[1]).Distinct());
        Assert.Contains(counted, p => p[2] != "0%" && p[2] != "100%");
        Assert.Equal("Complete", labels[^1]);
        // The slow answers show their progress on the way: the package's share climbs, and the list's with it.
        Assert.Contains(progress, p => p.current is > 0.1f and < 0.9f);
        Assert.Contains(progress, p => p.full is > 0.1f and < 0.5f);
        Assert.Equal((1f, 1f), progress[^1]);
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i].full >= progress[i - 1].full, "the full progress went back");
    }

    [Fact]
    public void An_empty_list_is_complete_at_once_and_only_says_so()
    {
        var (_, downloader) = Start();
        Assert.True(downloader.CompleteDownload);
        Assert.Equal(1f, downloader.GetFullProgress());
        Assert.Equal("Complete", downloader.GetLableText());
        Assert.Equal(["bundle_all_finish"], _events);
    }

    public static TheoryData<string> Failures => new() { "404", "500", "cut mid-file" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_shows_the_network_error_and_is_asked_for_again_a_second_later(string failure)
    {
        OnServer("a", size: 50_000);
        _server.FailNext(Build + "/a", failure switch
        {
            "404" => new PackageServer.Fault { Status = 404 },
            "500" => new PackageServer.Fault { Status = 500 },
            _ => new PackageServer.Fault { CutAfter = 20_000 },
        });
        using var log = new LogCapture();
        var (bundles, downloader) = Start("a");
        RealTime.RunUntil(_world, () => downloader.GetLableText() == BundlesDownloader.NetworkErrorText);
        Assert.Equal(0f, downloader.GetCurrentProgress());
        Assert.Equal(0f, downloader.GetFullProgress());
        Assert.False(downloader.CompleteDownload);
        Assert.Contains(log.Errors, e => e.Contains("\"a\""));
        // The same package is asked for again a second of game time later.
        float failedAt = _world.Time.time;
        RealTime.RunUntil(_world, () => downloader.GetLableText() != BundlesDownloader.NetworkErrorText);
        Assert.InRange(_world.Time.time - failedAt, 0.99f, 1.05f);
        RealTime.RunUntil(_world, () => _server.Requests(Build + "/a") == 2);
        RealTime.RunUntil(_world, () => downloader.CompleteDownload);
        Assert.Equal(["bundle_a_start", "bundle_a_finish", "bundle_all_finish"], _events);
        Assert.NotNull(bundles.GetLoadedBundle("a"));
        // No part of the failed download is left in the cache.
        Assert.Single(Directory.GetFiles(Path.Combine(_fixture.Cache.Root, "a")));
    }

    [Fact]
    public void A_downloaded_package_whose_hash_differs_is_refused_and_the_good_cached_copy_stays()
    {
        // An older good version of "a" is in the cache.
        var (oldZip, oldHash) = PackageFixture.Zip("a", PackageFixture.Files("a-old"));
        var oldFile = _fixture.Cache.PathOf("a", oldHash);
        Directory.CreateDirectory(Path.GetDirectoryName(oldFile)!);
        File.WriteAllBytes(oldFile, oldZip);
        // The list names a new version; the server sends something else.
        OnServer("a");
        _server.Serve(Build + "/a", PackageFixture.Zip("a", PackageFixture.Files("a-tampered")).zip);
        using var log = new LogCapture();
        var (bundles, downloader) = Start("a");
        RealTime.RunUntil(_world, () => downloader.GetLableText() == BundlesDownloader.NetworkErrorText);
        var error = Assert.Single(log.Errors);
        Assert.StartsWith("The package \"a\" is refused: its hash ", error);
        Assert.Null(bundles.GetLoadedBundle("a"));
        Assert.Equal(oldZip, File.ReadAllBytes(oldFile));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(oldFile)!));
        Assert.Equal(["bundle_a_start"], _events);
    }

    [Fact]
    public void A_cached_version_is_taken_without_the_network_and_a_damaged_copy_is_fetched_again()
    {
        OnServer("a");
        var (_, first) = Start("a");
        RealTime.RunUntil(_world, () => first.CompleteDownload);
        Assert.Equal(1, _server.Requests(Build + "/a"));

        // A second start finds the version in the cache.
        var (again, second) = Start("a");
        RealTime.RunUntil(_world, () => second.CompleteDownload);
        Assert.Equal(1, _server.Requests(Build + "/a"));
        Assert.NotNull(again.GetLoadedBundle("a"));

        // The cached copy is damaged on disk: it is refused (naming the package), removed and downloaded again.
        var file = Directory.GetFiles(Path.Combine(_fixture.Cache.Root, "a")).Single();
        var bytes = File.ReadAllBytes(file);
        bytes[bytes.Length / 2] ^= 0x5A;
        File.WriteAllBytes(file, bytes);
        using var log = new LogCapture();
        var (_, third) = Start("a");
        RealTime.RunUntil(_world, () => third.CompleteDownload);
        Assert.Contains(log.Errors, e => e.Contains("The package \"a\" is refused"));
        Assert.Equal(2, _server.Requests(Build + "/a"));
        Assert.NotEqual(bytes, File.ReadAllBytes(file));
    }

    [Fact]
    public void The_address_of_a_package_joins_the_server_the_build_and_the_name()
    {
        var (_, downloader) = Start();
        Assert.Equal(_server.Url + "build/lobby", downloader.GetBundleUrl("lobby"));
    }
}
