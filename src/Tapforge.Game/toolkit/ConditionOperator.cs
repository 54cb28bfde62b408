namespace Tapforge.Game.Toolkit;

/// <summary>How several conditions of an inspector marker combine.</summary>
public enum ConditionOperator
{
    And = 0,
    Or = 1,
}
