namespace Tapforge.Engine.Animation;

/// <summary>One key of a <see cref="FloatCurve"/>: a value at a time.</summary>
public readonly record struct CurveKey(float Time, float Value);
