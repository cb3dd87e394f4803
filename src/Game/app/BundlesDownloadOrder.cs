namespace Qelvar.GameCore;

/// <summary>
/// Which content packages the game downloads at start, in order, and which ship in the read-only folder. A name
/// may end with a variant after its last '.' ("res.hd", "res.md"): such a name is used only on devices of that
/// variant; names without one belong to every device.
/// </summary>
[Serializable]
public sealed class BundlesDownloadOrder
{
    /// <summary>The packages to download at start, in order.</summary>
    public string[] BundlesOrder = [];

    /// <summary>The packages shipped in the read-only folder.</summary>
    public string[] IncludedBundles = [];
}

/// <summary>The editor's reference to one asset of a package.</summary>
[Serializable]
public sealed class BundleObject
{
    public string ShortName = "";
    /// <summary>The asset's path inside its package.</summary>
    public string FullPath = "";
    /// <summary>The package.</summary>
    public string BundleName = "";

    public BundleObject() { }

    public BundleObject(string bundleName, string fullPath, string shortName = "")
    {
        BundleName = bundleName ?? "";
        FullPath = fullPath ?? "";
        ShortName = shortName ?? "";
    }

    public override string ToString() => BundleName + ":" + FullPath;
}
