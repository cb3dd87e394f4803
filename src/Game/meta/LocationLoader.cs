namespace Qelvar.GameCore;

/// <summary>
/// Loads the home's location when the lobby scene is created: every <see cref="LoadedObject"/> among its children,
/// from the last to the first.
/// </summary>
public sealed class LocationLoader : Component
{
    protected internal override void Awake()
    {
        var loaded = new List<LoadedObject>();
        foreach (Transform child in Transform.Children)
            if (child.SceneObject.GetComponent<LoadedObject>() is { } o) loaded.Add(o);
        for (int i = loaded.Count - 1; i >= 0; i--)
            if (loaded[i].IsAlive()) loaded[i].Load();
    }
}

/// <summary>
/// The home's location: its template (with every home object, which registers with the field as it is made) comes
/// from a package; then each building's and decoration's states get their pictures, made from the state templates
/// of the location's own package, named after the states.
/// </summary>
public sealed class LocationLoadedObject : LoadedObject
{
    public override SceneObject? Load()
    {
        var location = base.Load();
        if (location is null) return null;
        foreach (var o in location.GetComponentsInChildren<IsoStaticFieldObject>(true))
        {
            foreach (var state in o.GetStates())
                InstantiateState(state, _sceneTemplate.BundleName, o.Transform);
            o.ShowCurrentState();
            o.Placement?.RefreshRenderers();
        }
        return location;
    }

    /// <summary>Makes a state's template (the asset at its path in the package) under the parent; its pictures become the state's.</summary>
    internal static RenderersState? InstantiateState(IsoState state, string bundleName, Transform parent)
    {
        var bundles = Loader.Instance?.BundleManager;
        if (bundles?.LoadAssetFromBundle(bundleName, state.BundleObject.FullPath) is not SceneObject template)
        {
            Log.Error($"The state {state.Name} of {parent.SceneObject.Path} has no template {bundleName}:{state.BundleObject.FullPath}.");
            return null;
        }
        var copy = World.Instantiate(template, parent);
        copy.Name = state.Name;
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        var pictures = copy.GetComponent<RenderersState>();
        state.RenderersState = pictures;
        return pictures;
    }
}
