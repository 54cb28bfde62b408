using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Toolkit;

/// <summary>Circles its object around a pivot about the world up axis, turning it to match.</summary>
public sealed class RotateAround : Component
{
    /// <summary>The pivot, in the object's parent space.</summary>
    public Vector3 centerPoint;

    /// <summary>Degrees per second.</summary>
    public float speed;

    public Vector3 oPos;
    public Vector3 point;

    protected override void Start()
    {
        oPos = Transform.Position;
        point = oPos + (centerPoint - Transform.LocalPosition);
    }

    protected override void Update()
    {
        var q = Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), speed * GameTime.DeltaTime * MathX.Deg2Rad);
        var t = Transform;
        t.Position = point + Vector3.Transform(t.Position - point, q);
        t.Rotation = Quaternion.Normalize(q * t.Rotation);
    }
}
