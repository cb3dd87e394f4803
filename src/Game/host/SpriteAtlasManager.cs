namespace Qelvar.GameCore;

/// <summary>
/// Sprite atlases handed out on request: pictures that name an atlas by tag ask for it here, and whoever listens
/// (a scene component that takes atlases from a content package) passes the atlas to the callback. The listeners
/// belong to the running world.
/// </summary>
public static class SpriteAtlasManager
{
    static readonly PerWorld<List<Action<string, Action<TextureAtlas?>>>> _listeners = new(() => new());

    /// <summary>The listeners of the running world, asked in the order they subscribed.</summary>
    public static event Action<string, Action<TextureAtlas?>> atlasRequested
    {
        add => _listeners.Value.Add(value);
        remove => _listeners.Value.Remove(value);
    }

    /// <summary>Asks every listener for the atlas of the tag; false when nobody listens (the callback is not called).</summary>
    public static bool RequestAtlas(string tag, Action<TextureAtlas?> callback)
    {
        var listeners = _listeners.Value;
        if (listeners.Count == 0) return false;
        foreach (var listener in listeners.ToArray()) listener(tag, callback);
        return true;
    }
}
