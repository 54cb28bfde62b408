/*
 * Copies the tube template into the world, then turns the copy; Update merely passes a pointer hit
 * to SpawnWaterTube, which does its own checks for missing references.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Waterbending;

/// <summary>Places water tubes at a creation point, facing the target across the ground. In test mode a click places one.</summary>
public sealed class WaterTubeController : Component
{
    public bool _update;
    public SceneObject? _CreationPoint;
    public SceneObject? _WaterTubeTemplate;

    /// <summary>
    /// Never reset, so a component with a missing reference logs once, not at each attempt.
    /// </summary>
    private bool _warned;

    public void SpawnWaterTube(Vector3 hitPoint)
    {
        if (_CreationPoint == null || _WaterTubeTemplate == null)
        {
            // With both references missing, only the template is named.
            if (!_warned) Log.Warning("WaterTubeController on " + Name + " needs " + (_WaterTubeTemplate == null ? "a tube template" : "a creation point") + "; no tube is made.");
            _warned = true;
            return;
        }
        var c = _CreationPoint.Transform.Position;
        // Height is dropped to keep the tube level: an offset of (3, -1, 4) gives (0.6, 0, 0.8).
        var dir = MathX.NormalizeOrZero(new Vector3(hitPoint.X - c.X, 0f, hitPoint.Z - c.Z));
        var tube = SceneObject.World.Instantiate(_WaterTubeTemplate, c, Quaternion.Identity);
        // A point straight above or below gives no direction, so the identity rotation stays.
        if (dir != Vector3.Zero) tube.Transform.Rotation = MathX.LookRotation(dir);
        GameSound.Play(SoundCue.Tube);
    }

    protected override void Update()
    {
        if (_update && InputState.PointerDown && WaterAim.CastPointer(out var hit)) SpawnWaterTube(hit.Point);
    }
}
