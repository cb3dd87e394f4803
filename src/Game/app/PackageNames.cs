namespace Qelvar.GameCore;

/// <summary>A content package, its manifest or a name or path in them that the game refuses; the message names it.</summary>
public sealed class PackageException : Exception
{
    public PackageException(string message) : base(message) { }
    public PackageException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// The rules for names and paths that come from package manifests, from data and from callers: a name (a package,
/// a scene, a popup) is one plain file name; an asset path is a relative path of such names joined by '/'.
/// Nothing that passes can lead outside the folder it is looked up in: ".." and "." segments, rooted paths, drive
/// letters, back slashes and control characters are refused, each with a message naming the value.
/// </summary>
public static class PackageNames
{
    public const int MaxNameLength = 128;
    public const int MaxPathLength = 512;

    /// <summary>What is wrong with a name (a package, a scene, a popup), or null when it is a plain file name.</summary>
    public static string? NameProblem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "it is empty";
        if (name.Length > MaxNameLength) return $"it is longer than {MaxNameLength} characters";
        if (name is "." or "..") return "it leads out of its folder";
        foreach (char c in name)
        {
            if (c is '/' or '\\') return "a name holds no path separator";
            if (c == ':' || char.IsControl(c)) return $"it holds the character U+{(int)c:X4}";
        }
        if (name.Trim() != name) return "it starts or ends with a space";
        return null;
    }

    /// <summary>What is wrong with an asset path, or null when it is a relative path of plain names joined by '/'.</summary>
    public static string? PathProblem(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "it is empty";
        if (path.Length > MaxPathLength) return $"it is longer than {MaxPathLength} characters";
        if (path[0] == '/' || Path.IsPathRooted(path)) return "it is a rooted path";
        if (path.Contains('\\')) return "it holds a back slash";
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0) return "it has an empty part";
            if (segment is "." or "..") return "it leads out of its folder";
            foreach (char c in segment)
                if (c == ':' || char.IsControl(c)) return $"it holds the character U+{(int)c:X4}";
        }
        return null;
    }

    /// <summary>The name itself, or a <see cref="PackageException"/> "The {what} "{name}" is refused: {why}".</summary>
    public static string CheckName(string? name, string what)
    {
        var problem = NameProblem(name);
        return problem is null ? name! : throw new PackageException($"The {what} \"{name}\" is refused: {problem}.");
    }

    /// <summary>The path itself, or a <see cref="PackageException"/> naming it.</summary>
    public static string CheckPath(string? path, string what)
    {
        var problem = PathProblem(path);
        return problem is null ? path! : throw new PackageException($"The {what} \"{path}\" is refused: {problem}.");
    }

    /// <summary>True for a name that passes; otherwise logs the error naming it and gives false.</summary>
    public static bool IsGoodName(string? name, string what)
    {
        var problem = NameProblem(name);
        if (problem is null) return true;
        Log.Error($"The {what} \"{name}\" is refused: {problem}.");
        return false;
    }

    /// <summary>True for a path that passes; otherwise logs the error naming it and gives false.</summary>
    public static bool IsGoodPath(string? path, string what)
    {
        var problem = PathProblem(path);
        if (problem is null) return true;
        Log.Error($"The {what} \"{path}\" is refused: {problem}.");
        return false;
    }

    /// <summary>A SHA-256 digest as 64 lower-case hex digits.</summary>
    public static bool IsHash(string? text) =>
        text is { Length: 64 } && text.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
