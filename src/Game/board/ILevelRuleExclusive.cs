namespace Qelvar.GameCore;

/// <summary>A content or booster that only some level rules allow; boosters check it before they offer themselves.</summary>
public interface ILevelRuleExclusive
{
    bool IsCompatibleWith(LevelRule rule);
}
