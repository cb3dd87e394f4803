namespace Qelvar.GameCore;

/// <summary>
/// A level file that cannot be read: not XML, a missing or malformed attribute, an unknown template,
/// a cell outside the board or given twice. <see cref="Level"/> names the level (its number and file,
/// or a path) once the level list or the custom-file loader has added it; <see cref="Problem"/> says
/// what is wrong and where in the file.
/// </summary>
public sealed class LevelFormatException : Exception
{
    public string? Level { get; }
    public string Problem { get; }

    public LevelFormatException(string problem, Exception? inner = null)
        : this(null, problem, inner) { }

    public LevelFormatException(string? level, string problem, Exception? inner = null)
        : base(level is null ? problem : level + ": " + problem, inner)
    {
        Level = level;
        Problem = problem;
    }

    /// <summary>The same problem, told of the named level.</summary>
    public LevelFormatException Of(string level) => new(level, Problem, InnerException);
}
