namespace Qelvar.GameCore;

/// <summary>A content (or booster) that suits only some level rules.</summary>
public interface ILevelRuleExclusive
{
    bool IsCompatibleWith(LevelRule? rule);
}

/// <summary>A content (or booster) that suits only some goals; with no goal it suits none.</summary>
public interface IGoalExclusive
{
    bool IsCompatibleWithGoal(ILevelGoal? goal);
}
