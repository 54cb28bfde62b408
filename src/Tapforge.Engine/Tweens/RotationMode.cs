namespace Tapforge.Engine.Tweens;

/// <summary>How a rotation tween given in Euler angles turns.</summary>
public enum RotationMode
{
    /// <summary>The shortest way from the current orientation to the target one.</summary>
    Shortest = 0,

    /// <summary>Interpolates the Euler angles themselves, so 0 to 720 makes two full turns.</summary>
    Full = 1,
}
