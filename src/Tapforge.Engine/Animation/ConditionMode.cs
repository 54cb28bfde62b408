namespace Tapforge.Engine.Animation;

public enum ConditionMode
{
    /// <summary>Trigger set, or bool true.</summary>
    If,

    /// <summary>Bool false (a trigger that is not set).</summary>
    IfNot,

    /// <summary>Float or int above the threshold.</summary>
    Greater,

    /// <summary>Float or int below the threshold.</summary>
    Less,

    /// <summary>Int equal to the threshold (floats: within 1e-6).</summary>
    Equals,

    /// <summary>Int different from the threshold.</summary>
    NotEqual,
}
