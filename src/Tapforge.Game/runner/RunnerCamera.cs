using System.Numerics;

namespace Tapforge.Game.Runner;

/// <summary>
/// How the camera follows the runner, the record at "runner/Camera" (assets/resources/runner/Camera.json):
/// the rig sits on the runner and moves with <see cref="axis"/> of its motion at <see cref="speed"/>;
/// the camera looks from <see cref="offset"/> behind and above it, turned by <see cref="rotation"/>
/// (degrees). The phases' own camera records (the boost, the final stretch) are the GameState's.
/// </summary>
[Serializable]
public sealed class RunnerCamera
{
    public const string ResourcePath = "runner/Camera";

    public Vector3 offset = new(0f, 6.5f, -8.5f);
    public Vector3 rotation = new(27f, 0f, 0f);
    public float fieldOfView = 60f;
    public bool follow = true;
    public Vector3 axis = new(0.5f, 0f, 1f);
    public float speed = 6f;
}
