/*
 * Covers writing packages and every check made on reading them: PackageArchive for the whole
 * package, PackageManifest for its file list, BundlesManifest for the list of packages and
 * PackageNames for names and paths. The caller's hash covers the manifest, and the manifest's
 * hashes cover the files, so a change anywhere breaks one of the two. The bad inputs are otherwise
 * well formed, so each refusal comes from the one rule under test. Refusals are PackageExceptions
 * whose message names the package or file.
 */
using System.IO.Compression;
using System.Text;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Shell;

/// <summary>The package format: a zip archive or a folder with a manifest of hashes, checked when it is read.</summary>
public class PackageFormatTests
{
    /// <summary>
    /// Shared by the tests and only read by them. It has one file in a folder and one text outside
    /// ASCII, so both paths and raw bytes are put to the test.
    /// </summary>
    static readonly Dictionary<string, byte[]> files = new()
    {
        ["Pictures/sky.png"] = [1, 2, 3, 4],
        ["notes.txt"] = Encoding.UTF8.GetBytes("Ёлка"),
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_written_package_reads_back_with_every_file_and_its_hash(bool asFolder)
    {
        using var fixture = new PackageFixture();
        var hash = fixture.Ship("pack", files, folder: asFolder);
        // Open gets the same path and hash for both forms and finds out itself whether it is a
        // folder or an archive. Files leaves out the manifest, so its keys match the input
        // exactly.
        var archive = PackageArchive.Open(Path.Combine(fixture.Bundles, "pack"), "pack", hash);
        Assert.Equal("pack", archive.Name);
        Assert.Equal(hash, archive.Hash);
        Assert.Equal(files.Keys.Order(), archive.Files.Keys.Order());
        foreach (var (path, bytes) in files) Assert.Equal(bytes, archive.Files[path]);
    }

    [Fact]
    public void The_same_files_make_the_same_archive()
    {
        var (a, hashA) = PackageFixture.Zip("pack", files);
        // The reversed dictionary holds the same files in another order. Equal bytes mean that
        // neither the order of the input nor anything else that varies between two runs gets into
        // the archive, so equal content keeps its hash.
        var (b, hashB) = PackageFixture.Zip("pack", new Dictionary<string, byte[]>(files.Reverse()));
        Assert.Equal(hashA, hashB);
        Assert.Equal(a, b);
    }

    /// <summary>Rewrites a package's zip archive entry by entry.</summary>
    static byte[] Rewrite(byte[] zip, Func<string, byte[], (string path, byte[] bytes)?> change, params (string path, byte[] bytes)[] extra)
    {
        // Each entry goes through change, which gives its new path and bytes, or null to leave it
        // out; the extra entries come last. ZipArchive lets a name be written twice, which the
        // case "a file twice" relies on.
        using var input = new ZipArchive(new MemoryStream(zip), ZipArchiveMode.Read);
        using var output = new MemoryStream();
        // The archive writes its directory only when it is disposed, so this block must end before
        // ToArray; leaveOpen keeps the memory stream usable after that.
        using (var z = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            void Add(string path, byte[] bytes)
            {
                // The entry's stream is closed before Add returns, as an archive being created
                // allows only one open entry at a time.
                using var s = z.CreateEntry(path).Open();
                s.Write(bytes);
            }
            foreach (var e in input.Entries)
            {
                using var s = e.Open();
                using var m = new MemoryStream();
                s.CopyTo(m);
                if (change(e.FullName, m.ToArray()) is { } changed) Add(changed.path, changed.bytes);
            }
            foreach (var (path, bytes) in extra) Add(path, bytes);
        }
        return output.ToArray();
    }

    public static TheoryData<string, string> Tampering => new()
    {
        { "a file changed", "its file \"notes.txt\" differs from its hash" },
        { "the manifest changed", "its hash " },
        { "a file added", "it holds the file \"extra.txt\", which its manifest does not list" },
        { "a file removed", "its file \"notes.txt\" is missing" },
        { "a file twice", "it holds the file \"notes.txt\" twice" },
        { "not a zip", "it is not a zip archive" },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public void A_tampered_package_is_refused_with_an_error_naming_it(string tampering, string expected)
    {
        var (zip, hash) = PackageFixture.Zip("pack", files);
        // "Ёлка" and "Ёлки" are both 8 bytes in UTF-8, so the size still fits and only the file's
        // hash can tell them apart. The added line feed leaves the manifest valid JSON but changes
        // its hash. The file given twice has the same bytes both times and is refused all the
        // same.
        byte[] bad = tampering switch
        {
            "a file changed" => Rewrite(zip, (p, b) => (p, p == "notes.txt" ? Encoding.UTF8.GetBytes("Ёлки") : b)),
            "the manifest changed" => Rewrite(zip, (p, b) => (p, p == PackageManifest.FileName ? [.. b, (byte)'\n'] : b)),
            "a file added" => Rewrite(zip, (p, b) => (p, b), ("extra.txt", [9])),
            "a file removed" => Rewrite(zip, (p, b) => p == "notes.txt" ? null : (p, b)),
            "a file twice" => Rewrite(zip, (p, b) => (p, b), ("notes.txt", Encoding.UTF8.GetBytes("Ёлка"))),
            _ => Encoding.UTF8.GetBytes("this is no archive"),
        };
        var e = Assert.Throws<PackageException>(() => PackageArchive.FromZip(new MemoryStream(bad), "pack", hash));
        Assert.StartsWith("The package \"pack\" is refused: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_package_under_another_name_is_refused()
    {
        // The archive and its hash are both right; only the name asked for differs from the one in
        // the manifest.
        var (zip, hash) = PackageFixture.Zip("lobby", files);
        var e = Assert.Throws<PackageException>(() => PackageArchive.FromZip(new MemoryStream(zip), "popups", hash));
        Assert.Contains("The package \"popups\" is refused: its manifest names it \"lobby\"", e.Message);
    }

    /// <summary>
    /// The rule looks at the parts of the path, not at where it ends up: "./notes.txt" would stay
    /// inside and is still refused. The drive path is caught by its colon, U+003A, not as a rooted
    /// path.
    /// </summary>
    public static TheoryData<string, string> BadPaths => new()
    {
        { "../outside.txt", "it leads out of its folder" },
        { "Pictures/../../outside.txt", "it leads out of its folder" },
        { "./notes.txt", "it leads out of its folder" },
        { "/etc/passwd", "it is a rooted path" },
        { "C:/Windows/win.ini", "it holds the character U+003A" },
        { "Pictures\\sky.png", "it holds a back slash" },
        { "Pictures//sky.png", "it has an empty part" },
        { "", "it is empty" },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void A_manifest_path_that_could_climb_out_is_refused_naming_it(string path, string why)
    {
        // The serializer escapes the back slash, so the path reaches the parser as written in the
        // row. Size and hash have a valid form, which leaves the path as the only thing to refuse.
        var manifest = Encoding.UTF8.GetBytes(
            "{\"name\":\"pack\",\"files\":[{\"path\":" + System.Text.Json.JsonSerializer.Serialize(path) + ",\"size\":1,\"sha256\":\"" + new string('a', 64) + "\"}]}");
        var e = Assert.Throws<PackageException>(() => PackageManifest.Parse(manifest, "pack"));
        Assert.Contains($"\"{path}\" is refused: {why}.", e.Message);
        Assert.Contains("pack", e.Message);
    }

    /// <summary>
    /// Names are held to a stricter rule than paths: a single separator is enough, so "/lobby" is
    /// reported for its slash and not as rooted.
    /// </summary>
    public static TheoryData<string, string> BadNames => new()
    {
        { "..", "it leads out of its folder" },
        { ".", "it leads out of its folder" },
        { "lobby/../../etc", "a name holds no path separator" },
        { "sub/lobby", "a name holds no path separator" },
        { "sub\\lobby", "a name holds no path separator" },
        { "/lobby", "a name holds no path separator" },
        { "", "it is empty" },
    };

    [Theory]
    [MemberData(nameof(BadNames))]
    public void A_package_name_with_a_separator_is_refused_in_the_list_of_packages(string name, string why)
    {
        var list = Encoding.UTF8.GetBytes(
            "{\"packages\":[{\"name\":" + System.Text.Json.JsonSerializer.Serialize(name) + ",\"hash\":\"" + new string('b', 64) + "\"}]}");
        var e = Assert.Throws<PackageException>(() => BundlesManifest.Parse(list, "bundles/manifest"));
        Assert.Contains($"\"{name}\" is refused: {why}.", e.Message);
        // The same names are refused wherever a name is asked for.
        Assert.Equal(why, PackageNames.NameProblem(name));
    }

    [Theory]
    [InlineData("lobby")]
    [InlineData("res.hd")]
    [InlineData("LevelStartPopup")]
    [InlineData("Scenes/Match3.template")]
    public void Plain_names_and_paths_pass(string value)
    {
        // A value with a slash can be a path but not a name, so only the others go through both
        // checks.
        if (!value.Contains('/')) Assert.Null(PackageNames.NameProblem(value));
        Assert.Null(PackageNames.PathProblem(value));
    }

    /// <summary>
    /// The deeply nested arrays are well-formed JSON, yet they are reported as unreadable just like
    /// the text that is cut short.
    /// </summary>
    [Theory]
    [InlineData("{\"packages\":[{\"name\":\"a\",\"hash\":\"0123\"}]}", "the hash \"0123\", not 64 hex digits")]
    [InlineData("{\"packages\":[{\"name\":\"a\"}]}", "an entry without the text \"hash\"")]
    [InlineData("[1, 2]", "is not a JSON object")]
    [InlineData("{\"packages\": [[[[[[[[[[]]]]]]]]]]}", "can't be read")]
    [InlineData("{\"packages\":", "can't be read")]
    public void A_broken_list_of_packages_is_an_error_naming_the_file(string text, string expected)
    {
        var e = Assert.Throws<PackageException>(() => BundlesManifest.Parse(Encoding.UTF8.GetBytes(text), "bundles/manifest"));
        Assert.Contains("\"bundles/manifest\"", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_package_that_says_it_holds_more_than_the_limit_is_refused_before_it_is_read()
    {
        // The manifest claims one byte more than the limit while the entry really holds a single
        // byte, so the refusal can come only from the stated size. The hash passed to FromZip is
        // the manifest's true one, which lets the check get that far.
        var manifest = new PackageManifest("pack", [new PackageManifest.Entry("big.bin", PackageArchive.MaxFileBytes + 1, new string('c', 64))]).ToBytes();
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            using (var s = zip.CreateEntry(PackageManifest.FileName).Open()) s.Write(manifest);
            using (var s = zip.CreateEntry("big.bin").Open()) s.Write([0]);
        }
        // Writing left the stream at its end, so it is set back before it is read.
        stream.Position = 0;
        var e = Assert.Throws<PackageException>(() => PackageArchive.FromZip(stream, "pack", PackageManifest.Sha256(manifest)));
        Assert.Contains("is larger than", e.Message);
    }
}
