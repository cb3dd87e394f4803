namespace Qelvar.GameCore;

/// <summary>
/// The game's content packages: which ship, what files each holds (pictures and sounds made by code when the
/// packages are written, by the build) and the templates built by code from them when each one opens. A package
/// holds assets only; its templates are always this code's.
/// </summary>
public static class GamePackages
{
    public const string Lobby = "lobby";
    public const string Lobby2 = "lobby2";
    public const string Match3 = "match3";
    public const string Res = "res";
    public const string Popups = PopupsSettings.DefaultBundle;
    public const string Sounds = AudioManager.SoundBundle;

    /// <summary>Every package written by the build, variants included.</summary>
    public static readonly IReadOnlyList<string> Names = [Lobby, Lobby2, Match3, Res + ".hd", Res + ".md", Popups, Sounds];

    /// <summary>
    /// The download list of the game: nothing to download (every package ships, so the game starts offline) and
    /// every package shipped in the read-only folder.
    /// </summary>
    public static BundlesDownloadOrder DownloadOrder() => new()
    {
        BundlesOrder = [],
        IncludedBundles = Names.ToArray(),
    };

    /// <summary>Builds the templates of a package as it opens (by its name without the variant).</summary>
    public static void BuildTemplates(ContentPackage package)
    {
        switch (BundleManager.StripBundleVariantName(package.name))
        {
            case Lobby: HomeScene.Register(package); break;
            case Lobby2: HomeScene.RegisterSecond(package); break;
            case Match3: MatchThreeScene.Register(package); break;
            case Res: LoadingScreen.Register(package); break;
            case Popups: PopupTemplates.Register(package); break;
        }
    }

    /// <summary>The files of a package, by asset path.</summary>
    public static Dictionary<string, byte[]> Files(string name)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var (baseName, variant) = (BundleManager.StripBundleVariantName(name), name.Contains('.') ? BundleManager.GetVariant(name) : "");
        switch (baseName)
        {
            case Lobby:
            case Lobby2:
                files[PopupLook.ButtonPicture] = ButtonPicture();
                if (baseName == Lobby) StoryArt.AddFiles(files);
                break;
            case Res:
                var size = LoadingScreen.PictureSize(variant);
                for (int i = 0; i < ShellArt.LoadingPictures; i++)
                    files[LoadingScreen.PicturePath(i)] = PngCodec.Encode(ShellArt.LoadingPicture(i, (int)size.X, (int)size.Y));
                break;
            case Popups:
                files[PopupLook.PanelPicture] = PngCodec.Encode(ShellArt.RoundedSquare(128, PopupLook.PanelRadius, "Panel"));
                files[PopupLook.ButtonPicture] = ButtonPicture();
                foreach (var (picture, side) in ShopArt.Pictures) files[ShopArt.PathOf(picture)] = PngCodec.Encode(ShopArt.Draw(picture, side));
                break;
            case Sounds:
                foreach (var sound in SoundFactory.Names)
                {
                    var clip = SoundFactory.Create(sound)!;
                    var path = sound == SoundFactory.MusicName ? AudioManager.MusicPath : AudioManager.SoundFolder + "/" + sound + AudioManager.SoundExtension;
                    files[path] = WavCodec.Encode(clip.Data ?? [], clip.channels, clip.frequency);
                }
                break;
        }
        return files;
    }

    static byte[] ButtonPicture() => PngCodec.Encode(ShellArt.RoundedSquare(96, PopupLook.ButtonRadius, "Button"));

    /// <summary>
    /// Writes every package as a zip archive into the folder, and the package list "manifest" beside them;
    /// gives the packages' names and hashes.
    /// </summary>
    public static BundlesManifest WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<(string, string)>();
        foreach (var name in Names)
        {
            var file = Path.Combine(folder, name);
            using (var stream = File.Create(file + ".tmp"))
                written.Add((name, PackageArchive.WriteZip(stream, name, Files(name))));
            File.Move(file + ".tmp", file, overwrite: true);
        }
        var manifest = new BundlesManifest(written);
        var list = Path.Combine(folder, BundleManager.ManifestName);
        File.WriteAllBytes(list + ".tmp", manifest.ToBytes());
        File.Move(list + ".tmp", list, overwrite: true);
        return manifest;
    }
}
