namespace Qelvar.GameCore;

/// <summary>
/// Makes popups from their templates in the popups package (folder + "/" + name + <see cref="TemplateEnding"/>)
/// and keeps the cached ones, which are made once and only hidden when released.
/// </summary>
public sealed class PopupFactory
{
    public const string TemplateEnding = ".template";

    readonly BundleManager _bundleManager;
    readonly RectTransform? _popupsParentCanvas;
    readonly string _pathToPopupFolder;
    readonly string _popupsBundle;
    readonly List<Popup> _cachedPopups = new();

    public PopupFactory(BundleManager bundleManager, PopupsSettings settings)
    {
        _bundleManager = bundleManager;
        _popupsParentCanvas = settings.PopupsParent;
        _pathToPopupFolder = settings.PathToPopupsFolder ?? "";
        _popupsBundle = settings.PopupsBundleName ?? PopupsSettings.DefaultBundle;
        BuildCachedPopups(settings.CachedPopups);
    }

    public string PopupsBundle => _popupsBundle;

    /// <summary>The cached popup of the name, else a new one; null (with the error logged) when it can't be made.</summary>
    public Popup? GetPopup(string name) => GetCachedPopup(name) ?? CreatePopup(name);

    public Popup? GetCachedPopup(string name)
    {
        for (int i = _cachedPopups.Count - 1; i >= 0; i--)
            if (_cachedPopups[i].IsAlive() && _cachedPopups[i].Name == name) return _cachedPopups[i];
        return null;
    }

    /// <summary>
    /// A new hidden popup from its template, under the popup canvas and stretched over it. A name that could lead
    /// out of the folder, a missing template or a template without a popup at its root is an error naming the popup
    /// and the package, and gives null.
    /// </summary>
    public Popup? CreatePopup(string name)
    {
        if (!PackageNames.IsGoodName(name, "popup name")) return null;
        var path = PathOf(name);
        if (_bundleManager.LoadAssetFromBundle(_popupsBundle, path) is not SceneObject template)
        {
            Log.Error($"The popup \"{name}\" can't be opened: the package \"{_popupsBundle}\" has no template {path}.");
            return null;
        }
        if (template.GetComponent<Popup>() is null)
        {
            Log.Error($"The popup \"{name}\" can't be opened: its template in the package \"{_popupsBundle}\" has no popup at its root.");
            return null;
        }
        var parent = _popupsParentCanvas.IsAlive() ? _popupsParentCanvas!.Transform : null;
        var copy = World.Instantiate(template, parent);
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        copy.Transform.LocalScale = System.Numerics.Vector3.One;
        copy.SetActive(false);
        RectTransform.Of(copy).Stretch();
        copy.Name = name;
        var popup = copy.GetComponent<Popup>()!;
        popup.Ininitialize(name);
        return popup;
    }

    /// <summary>The popups package has a template of that name (asked without an error for a missing one).</summary>
    public bool HasTemplate(string name) =>
        PackageNames.NameProblem(name) is null
        && _bundleManager.GetLoadedBundle(_popupsBundle)?.Contains(PathOf(name)) == true;

    /// <summary>The template of that name in the popups package (asked without an error for a missing one); null when absent.</summary>
    public SceneObject? GetTemplate(string name) =>
        HasTemplate(name) ? _bundleManager.LoadAssetFromBundle(_popupsBundle, PathOf(name)) as SceneObject : null;

    string PathOf(string name) => (_pathToPopupFolder.Length > 0 ? _pathToPopupFolder + "/" : "") + name + TemplateEnding;

    /// <summary>Hides the cached popup of that name when there is one; otherwise destroys the popup.</summary>
    public void ReleasePopup(Popup popup)
    {
        var cached = GetCachedPopup(popup.Name);
        if (cached is not null) cached.SceneObject.SetActive(false);
        else if (popup.IsAlive()) World.DestroyObject(popup.SceneObject);
    }

    /// <summary>Makes the named popups (from the last name to the first) and keeps them.</summary>
    public void BuildCachedPopups(IReadOnlyList<string>? names)
    {
        if (names is null) return;
        for (int i = names.Count - 1; i >= 0; i--)
        {
            if (names[i] == RewardPopup.PopupName)
            {
                // It grants its rewards when it is made: a kept one would have granted them once, at start.
                Log.Warning($"The popup \"{names[i]}\" is never kept: each opening makes a new one.");
                continue;
            }
            var popup = CreatePopup(names[i]);
            if (popup is not null) _cachedPopups.Add(popup);
        }
    }
}
