using System.Text.Json;

namespace Qelvar.GameCore;

/// <summary>A plug-in stored in data: the full name of its class and its settings as JSON.</summary>
[Serializable]
public sealed class PluginParameters
{
    public string typeName = "";
    public string json = "";
}

/// <summary>
/// Plug-ins named in data (the kit's ad networks and analytics integrations). A name in data picks a class only
/// among the game's own concrete classes of the plug-in's kind, never any class the runtime could load.
/// </summary>
public static class KitPlugins
{
    const int MaxJsonCharacters = 64 * 1024;

    static readonly JsonSerializerOptions _options = new() { IncludeFields = true, MaxDepth = 16 };

    /// <summary>Every concrete class of the game derived from T, in a fixed order.</summary>
    public static List<Type> AllTypes<T>() => Utils.FindInheritorTypes<T>().Where(t => t.IsClass && !t.IsAbstract).ToList();

    public static PluginParameters Serialize(object plugin) => new()
    {
        typeName = plugin.GetType().FullName ?? "",
        json = JsonSerializer.Serialize(plugin, plugin.GetType(), _options),
    };

    /// <summary>
    /// The plug-in the parameters describe, or null: a name that is not one of the game's T classes is logged and
    /// gives nothing; so do settings that can't be read into it.
    /// </summary>
    public static T? Deserialize<T>(PluginParameters? parameters) where T : class
    {
        if (parameters is null) return null;
        var type = AllTypes<T>().Find(t => t.FullName == parameters.typeName);
        if (type is null)
        {
            Log.Warning($"\"{parameters.typeName}\" is not a {typeof(T).Name} of the game; the plug-in is left out.");
            return null;
        }
        try
        {
            if ((parameters.json ?? "").Length > MaxJsonCharacters) throw new InvalidDataException("its settings are too long");
            string json = string.IsNullOrWhiteSpace(parameters.json) ? "{}" : parameters.json!;
            return JsonSerializer.Deserialize(json, type, _options) as T;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or NotSupportedException or InvalidOperationException)
        {
            Log.Exception(e);
            return null;
        }
    }
}
