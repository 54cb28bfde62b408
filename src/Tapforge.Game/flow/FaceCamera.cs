using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Flow;

/// <summary>Keeps its object turned toward the camera (or, reversed, facing the same way as the camera).</summary>
public sealed class FaceCamera : Component
{
    public bool reverse;
    public Action? LookWay;

    protected override void Start() => LookWay = reverse ? Reverse : Normal;

    protected override void Update() => LookWay?.Invoke();

    private void Normal()
    {
        var cam = CameraManager._camera;
        if (cam != null) Transform.LookAt(cam.Transform.Position);
    }

    private void Reverse()
    {
        var cam = CameraManager._camera;
        if (cam != null) Transform.Rotation = MathX.LookRotation(cam.Transform.Forward);
    }
}
