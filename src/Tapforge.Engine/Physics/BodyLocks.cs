namespace Tapforge.Engine.Physics;

/// <summary>
/// Axes a <see cref="Rigidbody"/> may not move along or turn about, in world space. The bit values
/// are the ones scene data stores: 114 locks x and every rotation, 112 every rotation.
/// </summary>
[Flags]
public enum BodyLocks
{
    None = 0,
    PositionX = 2,
    PositionY = 4,
    PositionZ = 8,
    RotationX = 16,
    RotationY = 32,
    RotationZ = 64,
    Position = PositionX | PositionY | PositionZ,
    Rotation = RotationX | RotationY | RotationZ,
    All = Position | Rotation,
}
