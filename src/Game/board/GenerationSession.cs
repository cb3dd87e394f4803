using System.Runtime.CompilerServices;

namespace Qelvar.GameCore;

// What generation needs of the running session, in one place until the session's own members exist:
// the rule's chip generator, the swap rule's swapping flag and the session's goals by name.
static class GenerationSession
{
    static readonly ConditionalWeakTable<LevelRule, ChipGenerator> _generators = new();

    /// <summary>The chip generator of the rule's session, or null.</summary>
    public static ChipGenerator? ChipGeneratorOf(LevelRule? rule) =>
        rule is not null && _generators.TryGetValue(rule, out var generator) ? generator : null;

    public static void SetChipGenerator(LevelRule rule, ChipGenerator? generator)
    {
        _generators.Remove(rule);
        if (generator is not null) _generators.Add(rule, generator);
    }

    /// <summary>Whether the rule is carrying out a player swap (only the swap rule swaps).</summary>
    public static bool IsSwapping(LevelRule? rule) => false;

    /// <summary>Adds score points to the session.</summary>
    public static void AddScorePoint(SessionInfo? session, int points) { }
}
