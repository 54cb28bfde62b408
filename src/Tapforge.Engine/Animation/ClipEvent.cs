namespace Tapforge.Engine.Animation;

/// <summary>
/// A call placed in a clip: when the playing state passes <paramref name="NormalizedTime"/>
/// (0 = clip start, 1 = clip end), the parameterless method <paramref name="MethodName"/> is
/// called on every component of the animator's object that has one.
/// </summary>
public readonly record struct ClipEvent(float NormalizedTime, string MethodName);
