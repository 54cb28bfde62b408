using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Toolkit;

/// <summary>Moves its object back and forth between two points on a triangle wave of game time.</summary>
public sealed class Mover : Component
{
    public bool localPosition;
    public Vector3 aPos;
    public Vector3 bPos;
    public float speed = 1f;
    public Vector3 oPos;
    private Action? space;

    protected override void Start()
    {
        if (localPosition)
        {
            oPos = Transform.LocalPosition;
            space = MoveLocal;
        }
        else
        {
            oPos = Transform.Position;
            space = MoveWorld;
        }
    }

    protected override void Update() => space?.Invoke();

    // 0 at aPos, 1 at bPos, back to 0 every 2 / speed seconds.
    private float Wave()
    {
        var t = GameTime.Elapsed * speed;
        var p = t - 2f * float.Floor(t / 2f);
        return 1f - float.Abs(p - 1f);
    }

    private void MoveWorld() => Transform.Position = aPos + (bPos - aPos) * Wave();

    private void MoveLocal() => Transform.LocalPosition = aPos + (bPos - aPos) * Wave();
}
