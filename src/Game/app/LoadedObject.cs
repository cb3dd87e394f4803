namespace Qelvar.GameCore;

/// <summary>A scene object whose content is a template taken from a package: <see cref="Load"/> puts a copy of it beside this object.</summary>
public class LoadedObject : Component
{
    public BundleObject _sceneTemplate = new();

    /// <summary>Copies the template (by package and path) under this object's parent, at local position zero and scale one.</summary>
    public virtual SceneObject? Load()
    {
        var bundles = Loader.Instance?.BundleManager;
        if (bundles is null)
        {
            Log.Error($"{SceneObject.Path} can't load {_sceneTemplate}: there are no packages.");
            return null;
        }
        if (bundles.LoadAssetFromBundle(_sceneTemplate.BundleName, _sceneTemplate.FullPath) is not SceneObject template)
        {
            Log.Error($"{SceneObject.Path} can't load {_sceneTemplate}: the package has no such template.");
            return null;
        }
        var copy = World.Instantiate(template, Transform.Parent);
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        copy.Transform.LocalScale = System.Numerics.Vector3.One;
        return copy;
    }
}

/// <summary>Loads its list of package-made objects when it is created, from the last to the first.</summary>
public sealed class ObjectLoader : Component
{
    public List<LoadedObject> _loadedObjects = new();

    protected internal override void Awake()
    {
        for (int i = _loadedObjects.Count - 1; i >= 0; i--)
            if (_loadedObjects[i].IsAlive()) _loadedObjects[i].Load();
    }
}

/// <summary>
/// While enabled, answers every sprite-atlas request with the lobby's interface atlas from the package "lobby"
/// (null when the package lacks it).
/// </summary>
public sealed class AtlasLoader : Component
{
    public const string LobbyBundle = "lobby";
    public const string LobbyAtlasPath = "Lobby/LobbyInterface.atlas";

    protected internal override void OnEnable() => SpriteAtlasManager.atlasRequested += RequestAtlas;
    protected internal override void OnDisable() => SpriteAtlasManager.atlasRequested -= RequestAtlas;

    public void RequestAtlas(string tag, Action<TextureAtlas?> callback)
    {
        Log.Message("Atlas requested: " + tag);
        callback(Loader.Instance?.BundleManager?.LoadAssetFromBundle(LobbyBundle, LobbyAtlasPath) as TextureAtlas);
    }
}
