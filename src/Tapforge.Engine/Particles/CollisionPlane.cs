using System.Numerics;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Particles;

/// <summary>An endless plane in world space that particles bounce off; <paramref name="Other"/> is reported as the object hit.</summary>
public readonly record struct CollisionPlane(Vector3 Point, Vector3 Normal, SceneObject? Other = null);
