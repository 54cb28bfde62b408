namespace Tapforge.Engine.Animation;

/// <summary>One test of a transition against a parameter's current value.</summary>
public readonly record struct TransitionCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);
