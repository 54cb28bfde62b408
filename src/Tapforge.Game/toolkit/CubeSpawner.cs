using System.Numerics;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Toolkit;

/// <summary>Pool demo: one "Cube" and one "Ball" from the pooler at its own position every physics step.</summary>
public sealed class CubeSpawner : Component
{
    public ObjectPooler? op;

    protected override void Start() => op = ObjectPooler.init;

    protected override void FixedUpdate()
    {
        if (op == null) return;
        var at = Transform.Position;
        op.SpawnFromPool("Cube", at, Quaternion.Identity);
        op.SpawnFromPool("Ball", at, Quaternion.Identity);
    }
}
