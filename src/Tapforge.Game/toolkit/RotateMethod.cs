namespace Tapforge.Game.Toolkit;

/// <summary>How <see cref="Rotate"/> turns its object.</summary>
public enum RotateMethod
{
    LocalAxes = 0,
    TransformEulerAngle = 1,
    PhysicsBody = 2,
    TweenRotate = 3,
}
