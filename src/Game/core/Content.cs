using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The content manager: the scene's list of named templates, in a fixed order that decides every
/// "first template that ..." rule, and the spawning of live copies. Template names are unique (ordinal).
/// The static operations work on <see cref="BehaviourAssistant{T}.main"/>.
/// </summary>
public sealed class Content : BehaviourAssistant<Content>
{
    public const string WrongNameMessage = "This is a wrong name. Content manager dosn't contain anything like this.";
    public const string WrongTypeMessage = "The ref type must be assignable from ILiveContent";
    public const string WrongReferenceMessage =
        "This is a wrong reference. Use only original references from Content manager or instances which was created by original reference.";

    /// <summary>One entry of the template list: the template and the editor folder it is shown in.</summary>
    [Serializable]
    public sealed class Item
    {
        public string path = "";
        public SceneObject? item;

        public Item() { }

        public Item(SceneObject item, string path = "")
        {
            this.item = item;
            this.path = path ?? "";
        }
    }

    /// <summary>The templates in their fixed order.</summary>
    public List<Item> cItems = new();

    /// <summary>The editor's folder tree for the list; no role while the game runs.</summary>
    public List<TreeFolder> categories = new();

    OrderedDictionary<string, SceneObject> content = new(StringComparer.Ordinal);
    bool initialized;

    protected override void OnAssistantCreated() => Initialize();

    /// <summary>Whether the template table of the manager has been built.</summary>
    public static bool IsInitialized
    {
        get
        {
            var m = main;
            return m != null && m!.initialized;
        }
    }

    /// <summary>
    /// Builds the template table from the list: entries without a template leave the list, the others are keyed by
    /// their template's name in list order. A repeated name fails with the table's duplicate-key error and leaves
    /// the previous table in place.
    /// </summary>
    public void Initialize()
    {
        cItems.RemoveAll(e => e is null || e.item == null);
        var table = new OrderedDictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var entry in cItems) table.Add(entry.item!.Name, entry.item!);
        content = table;
        initialized = true;
    }

    /// <summary>Appends a template to the list (and to the table, once it is built).</summary>
    public void Add(SceneObject template, string path = "")
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.IsTemplate)
            throw new ArgumentException($"\"{template.Name}\" is a live object, not a template: the content manager holds templates only.");
        if (initialized) content.Add(template.Name, template);
        cItems.Add(new Item(template, path));
    }

    void EnsureInitialized()
    {
        if (!initialized) Initialize();
    }

    static Content RequireMain()
    {
        var m = main;
        return m != null ? m! : throw new InvalidOperationException("There is no content manager in the scene.");
    }

    // ---- templates ----

    /// <summary>The named template itself; null when there is no manager or no such template.</summary>
    public static SceneObject? GetTemplate(string name)
    {
        var m = main;
        if (m == null) return null;
        m.EnsureInitialized();
        return name is not null && m.content.TryGetValue(name, out var t) && t != null ? t : null;
    }

    /// <summary>The T of the named template; null when there is no such template or it has no T.</summary>
    public static T? GetTemplate<T>(string name) where T : class => GetTemplate(name)?.GetComponent<T>();

    /// <summary>The T of the first template (in list order) that has one and meets the condition.</summary>
    public static T? GetTemplate<T>(Func<T, bool>? condition = null) where T : class
    {
        var list = GetTemplateList(condition);
        return list is { Count: > 0 } ? list[0] : null;
    }

    /// <summary>The T of every template that has one (and meets the condition), in list order; null without a manager.</summary>
    public static List<T>? GetTemplateList<T>(Func<T, bool>? condition = null) where T : class
    {
        var m = main;
        if (m == null) return null;
        m.EnsureInitialized();
        var result = new List<T>();
        foreach (var entry in m.cItems)
        {
            if (entry.item == null) continue;
            var t = entry.item.GetComponent<T>();
            if (t is not null && (condition is null || condition(t))) result.Add(t);
        }
        return result;
    }

    // ---- plain copies (not live content) ----

    /// <summary>A plain copy of the named template, with the engine's copy name; null when the name is unknown.</summary>
    public static SceneObject? GetItem(string name) => Copy(name, null, null);

    public static SceneObject? GetItem(string name, Vector3 position) => Copy(name, position, null);

    public static SceneObject? GetItem(string name, Vector3 position, Quaternion rotation) => Copy(name, position, rotation);

    /// <summary>The T of a plain copy of the named template; null (and nothing copied) when it has no T.</summary>
    public static T? GetItem<T>(string name) where T : class => CopyWith<T>(name, null);

    public static T? GetItem<T>(string name, Vector3 position) where T : class => CopyWith<T>(name, position);

    /// <summary>The T of a plain copy of the first template that has a T; null when none has.</summary>
    public static T? GetItem<T>() where T : class
    {
        RequireMain();
        var template = GetTemplate<T>();
        return template is Component c ? World.Instantiate(c.SceneObject).GetComponent<T>() : null;
    }

    static SceneObject? Copy(string name, Vector3? position, Quaternion? rotation)
    {
        var m = RequireMain();
        if (name is null || !m.content.TryGetValue(name, out var template) || template == null) return null;
        return m.World.Copy(template, null, position, rotation);
    }

    static T? CopyWith<T>(string name, Vector3? position) where T : class
    {
        var m = RequireMain();
        if (name is null || !m.content.TryGetValue(name, out var template) || template == null) return null;
        if (template.GetComponent<T>() is null) return null;
        return m.World.Copy(template, null, position, null).GetComponent<T>();
    }

    // ---- live copies ----

    /// <summary>Spawns a live copy of the named template, named exactly like it; null without a manager.</summary>
    public static T? Emit<T>(string name) where T : ILiveContent
    {
        var m = main;
        if (m == null) return null;
        m.EnsureInitialized();
        if (string.IsNullOrEmpty(name) || !m.content.TryGetValue(name, out var template))
            throw new ArgumentException(WrongNameMessage);
        return (T)Spawn(template, typeof(T), name);
    }

    /// <summary>Spawns a live copy of the named template (any live content).</summary>
    public static ILiveContent? Emit(string name) => Emit<ILiveContent>(name);

    /// <summary>
    /// Spawns a live copy of the first template (in list order) with the given name, or of any name when none is
    /// given, that carries a component of the type. The copy is named after its template.
    /// </summary>
    public static ILiveContent? Emit(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        var m = main;
        if (m == null) return null;
        m.EnsureInitialized();
        bool named = !string.IsNullOrEmpty(name);
        if (named && !m.content.ContainsKey(name!)) throw new ArgumentException(WrongNameMessage);
        if (!typeof(ILiveContent).IsAssignableFrom(type)) throw new ArgumentException(WrongTypeMessage);
        foreach (var (key, template) in m.content)
        {
            if (named && key != name) continue;
            if (template == null || template.GetComponent(type) is null) continue;
            return Spawn(template, type, key);
        }
        throw new InvalidOperationException(named
            ? $"The template \"{name}\" has no {type.Name} component."
            : $"No template of the content manager has a {type.Name} component.");
    }

    /// <summary>
    /// Spawns a live copy of the template behind a reference: a live copy stands for its template, a component of
    /// a template for that template, and no reference for the first template that carries a T.
    /// </summary>
    public static T? Emit<T>(T? reference = null) where T : ILiveContent
    {
        var m = main;
        if (m == null) return null;
        m.EnsureInitialized();
        SceneObject template;
        if (reference == null)
        {
            var first = GetTemplate<T>();
            template = first?.SceneObject
                       ?? throw new InvalidOperationException($"No template of the content manager has a {typeof(T).Name} component.");
        }
        else if (reference.original != null)
        {
            template = reference.original!;
        }
        else
        {
            var own = reference.SceneObject;
            if (!m.HoldsTemplate(own)) throw new ArgumentException(WrongReferenceMessage);
            template = own;
        }
        return (T)Spawn(template, typeof(T), template.Name);
    }

    /// <summary>Whether the object is one of the templates (strikes ask at every spawn: no enumerator is made).</summary>
    bool HoldsTemplate(SceneObject o)
    {
        foreach (var t in content.Values)
            if (ReferenceEquals(t, o)) return true;
        return false;
    }

    /// <summary>Copies a template, names the copy, gives it its original and registers it.</summary>
    static ILiveContent Spawn(SceneObject template, Type type, string name)
    {
        if (template == null) throw new InvalidOperationException($"The template \"{name}\" was destroyed.");
        if (template.GetComponent(type) is null)
            throw new InvalidOperationException($"The template \"{template.Name}\" has no {type.Name} component.");
        var copy = template.World.Copy(template, null, null, null);
        var live = (ILiveContent)copy.GetComponent(type)!;
        live.SetOriginal(template);
        copy.Name = name;
        ILiveContent.Add(live);
        return live;
    }
}
