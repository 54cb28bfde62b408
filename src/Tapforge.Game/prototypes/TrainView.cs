using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Prototypes;

/// <summary>
/// Keeps the camera over the running train at a fixed slant and a close distance, easing after it
/// round the loop: seen from over the whole loop, four stickmen two units tall would be specks.
/// </summary>
public sealed class TrainView : Component
{
    public SimplePlayerTrain? train;
    public Camera? view;

    /// <summary>The camera's place from the middle of the train.</summary>
    public Vector3 offset = new(0f, 9.5f, -9.5f);

    /// <summary>Where it looks from the middle of the train: a little ahead, up the screen.</summary>
    public Vector3 lookOffset = new(0f, 0.5f, 1.5f);

    /// <summary>Rate of the easing (per second).</summary>
    public float speed = 2.5f;

    private bool _placed;

    // Late: the carriers have moved the runners for the frame.
    protected override void LateUpdate()
    {
        if (view == null || !Middle(out var middle)) return;
        var cam = view.Transform;
        var to = middle + offset;
        cam.Position = _placed ? Vector3.Lerp(cam.Position, to, MathX.Clamp01(GameTime.DeltaTime * speed)) : to;
        _placed = true;
        cam.Rotation = MathX.LookRotation(middle + lookOffset - to);
    }

    /// <summary>The mean position of the runners still running.</summary>
    private bool Middle(out Vector3 middle)
    {
        middle = Vector3.Zero;
        var t = train;
        if (t == null || t.IsDestroyed) return false;
        var n = 0;
        for (var i = 0; i < t.carriers.Length; i++)
        {
            var c = t.carriers[i];
            if (c == null || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
            middle += c.Transform.Position;
            n++;
        }
        if (n == 0) return false;
        middle /= n;
        return true;
    }
}
