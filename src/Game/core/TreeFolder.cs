namespace Qelvar.GameCore;

/// <summary>A folder of the editor's tree of templates: a parent path and a name.</summary>
[Serializable]
public sealed class TreeFolder
{
    public string path = "";
    public string name = "";

    /// <summary>path + "/" + name, or only the name at the top; writing splits at the last "/".</summary>
    public string fullPath
    {
        get => string.IsNullOrEmpty(path) ? name : path + "/" + name;
        set
        {
            value ??= "";
            int cut = value.LastIndexOf('/');
            if (cut < 0)
            {
                path = "";
                name = value;
            }
            else
            {
                path = value[..cut];
                name = value[(cut + 1)..];
            }
        }
    }

    public override int GetHashCode() => TextHash.Of(fullPath);

    public override string ToString() => fullPath;
}

/// <summary>Marks a text field that holds a template name, and the kind of template it names (for the editor).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentSelector : Attribute
{
    public ContentSelector(Type targetType) => this.targetType = targetType;

    public readonly Type targetType;
}
