using System.Numerics;
using Tapforge.Engine.Physics;

namespace Tapforge.Game.Toolkit;

public static partial class MyToolsExtensions
{
    /// <summary>Adds the force <paramref name="velocity"/> × 50 × the body's mass in <paramref name="mode"/>.</summary>
    public static void AddVelocity(this Rigidbody body, Vector3 velocity, ForceKind mode) =>
        body.AddForce(velocity * 50f * body.Mass, mode);
}
