namespace Tapforge.Engine.Tweens;

/// <summary>What a looping tween does at the end of each cycle.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart = 0,

    /// <summary>Play backwards to the start value, then forwards again.</summary>
    Yoyo = 1,

    /// <summary>Carry on from the end value by the same change each cycle.</summary>
    Incremental = 2,
}
