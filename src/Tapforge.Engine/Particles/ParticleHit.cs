using System.Numerics;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Particles;

/// <summary>A particle meeting a surface: where (world space), the surface normal, the particle's velocity then, and what it hit (null for a bare plane).</summary>
public readonly record struct ParticleHit(Vector3 Intersection, Vector3 Normal, Vector3 Velocity, SceneObject? Other);
