namespace Tapforge.Game.Runner;

/// <summary>How a spiral formation uses depth.</summary>
public enum Dimensions
{
    /// <summary>Flat: every element at the parent's z.</summary>
    _2D = 0,

    /// <summary>z waves like x and y, with its own period.</summary>
    _3D = 1,

    /// <summary>z grows by a fixed step per element, so the spiral runs away from the parent.</summary>
    XZ = 2,
}
