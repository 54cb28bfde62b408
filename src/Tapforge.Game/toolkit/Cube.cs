using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Toolkit;

/// <summary>Pool demo: a cube thrown up and sideways each time the pool hands it out.</summary>
public sealed class Cube : Component, IPooledObject
{
    public float upForce = 25f;
    public float sideForce = 7f;

    public void OnObjectSpawn()
    {
        var body = GetComponent<Rigidbody>();
        if (body == null) return;
        var x = GlobalRandom.Range(-sideForce, sideForce);
        var y = GlobalRandom.Range(upForce, upForce * 2f);
        var z = GlobalRandom.Range(-sideForce, sideForce);
        body.Velocity = new Vector3(x, y, z);
    }

    public void OnObjectReturn()
    {
    }
}
