namespace Qelvar.GameCore;

/// <summary>
/// Makes a level's design the one to play. It keeps no state of its own and reads every design afresh
/// through the loader. The match-three scene creates one; creating it removes the saved session.
/// </summary>
public sealed class LevelAssistant
{
    /// <summary>The most recently created assistant.</summary>
    public static LevelAssistant? main { get; private set; }

    readonly Func<LevelsLoader> _loader;

    /// <param name="loader">the boot object's level loader, asked on every read</param>
    /// <param name="removeSavedSession">deletes the saved session snapshot; run once, now</param>
    public LevelAssistant(Func<LevelsLoader> loader, Action removeSavedSession)
    {
        _loader = loader;
        main = this;
        removeSavedSession();
    }

    /// <summary>Level N's design, read anew; fails as <see cref="LevelsLoader.GetCurrentLevelDesign"/> does.</summary>
    public LevelDesign GetDesign(int levelNumber) => _loader().GetCurrentLevelDesign(levelNumber);

    /// <summary>
    /// Makes level N's design <see cref="LevelDesign.selected"/>. When the level cannot be read the error
    /// reaches the caller and the previous selection stays.
    /// </summary>
    public static void SelectDesign(int levelNumber)
    {
        var assistant = main ?? throw new InvalidOperationException("no level assistant exists yet");
        LevelDesign.selected = assistant.GetDesign(levelNumber);
    }
}
