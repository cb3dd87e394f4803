namespace Qelvar.GameCore;

// What generation needs of the running session, in one place: the rule's chip generator, the swap rule's
// swapping flag and the session's score.
static class GenerationSession
{
    /// <summary>The chip generator of the rule's session, or null.</summary>
    public static ChipGenerator? ChipGeneratorOf(LevelRule? rule) => rule?.ChipGenerator;

    /// <summary>Gives the rule a chip generator without its session routine (tests drive generation by hand).</summary>
    public static void SetChipGenerator(LevelRule rule, ChipGenerator? generator) => rule.SetChipGenerator(generator);

    /// <summary>Whether the rule is carrying out a player swap (only the swap rule swaps).</summary>
    public static bool IsSwapping(LevelRule? rule) => rule is MatchThreeSwapRule swapRule && swapRule.Swaping;

    /// <summary>Adds score points to the session.</summary>
    public static void AddScorePoint(SessionInfo? session, int points) => session?.AddScorePoint(points);
}
