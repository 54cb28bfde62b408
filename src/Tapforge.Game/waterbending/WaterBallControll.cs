using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Waterbending;

/// <summary>
/// Makes water balls at a creation point and throws the current one. In test mode (<see cref="_update"/>)
/// a press makes a ball when there is none, and otherwise throws it at the point clicked.
/// </summary>
public sealed class WaterBallControll : Component
{
    public bool _update;
    public SceneObject? _CreationPoint;
    public WaterBall? WaterBallTemplate;
    public WaterBall? waterBall;

    private bool _warned;

    public bool WaterBallCreated() => waterBall != null && !waterBall.IsDestroyed;

    /// <summary>A new ball at the creation point, upright and without a parent; an earlier ball is left to itself.</summary>
    public void CreateWaterBall()
    {
        if (WaterBallTemplate == null || _CreationPoint == null)
        {
            // Once, or every click would say it again.
            if (!_warned) Log.Warning("WaterBallControll on " + Name + " needs " + (WaterBallTemplate == null ? "a ball template" : "a creation point") + "; no ball is made.");
            _warned = true;
            return;
        }
        waterBall = SceneObject.World.Instantiate(WaterBallTemplate, _CreationPoint.Transform.Position, Quaternion.Identity);
        GameSound.Play(SoundCue.BallRaise);
    }

    public void ThrowWaterBall(Vector3 pos)
    {
        if (!WaterBallCreated()) return;
        waterBall!.Throw(pos);
        GameSound.Play(SoundCue.BallThrow);
    }

    protected override void Update()
    {
        if (!_update || !InputState.PointerDown) return;
        if (!WaterBallCreated())
        {
            CreateWaterBall();
            return;
        }
        if (WaterAim.CastPointer(out var hit)) ThrowWaterBall(hit.Point);
    }
}
