using System.Numerics;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Waterbending;

/// <summary>
/// The water bender: W, E and R pick the ball, the bend or the tube; a click then turns the
/// bender toward the point clicked and plays the ability's animation, whose events make, throw
/// or launch the water at the right frame. One ability runs at a time; picking another stops it,
/// and a turn in progress with it. Before the first key press clicks do nothing.
/// </summary>
public sealed class _CharacterController : Component
{
    public const string CreateWaterBallTrigger = "CreateWaterBall";
    public const string ThrowWaterBallTrigger = "ThrowWaterBall";
    public const string WaterBendTrigger = "WaterBend";
    public const string WaterTubeTrigger = "WaterTube";
    public const string TurnFloat = "Turn";

    public Animator? _Anim;
    public WaterBallControll? waterBallController;
    public WaterBender? waterBenderController;
    public WaterTubeController? waterTubeController;

    /// <summary>Turning speed, degrees per second.</summary>
    public float _TurnSpeed = 540f;

    public Vector3 waterBallTarget;
    public Vector3 waterBendTarget;
    public Vector3 waterTubeTarget;

    public void AnimationCallback_CreateWaterBall()
    {
        if (waterBallController != null && !waterBallController.WaterBallCreated()) waterBallController.CreateWaterBall();
    }

    public void AnimationCallback_ThrowBall()
    {
        if (waterBallController != null && waterBallController.WaterBallCreated()) waterBallController.waterBall!.Throw(waterBallTarget);
    }

    public void AnimationCallback_WaterBend() => waterBenderController?.Attack(waterBendTarget);

    public void AnimationCallback_WaterTube() => waterTubeController?.SpawnWaterTube(waterTubeTarget);

    protected override void Update()
    {
        // Tested in this order: of keys pressed in the same frame, the last one's ability stays.
        if (InputState.GetKeyDown(Key.W))
        {
            StopAllRoutines();
            StartRoutine(Routine_WaterBall());
        }
        if (InputState.GetKeyDown(Key.E))
        {
            StopAllRoutines();
            StartRoutine(Routine_WaterBend());
        }
        if (InputState.GetKeyDown(Key.R))
        {
            StopAllRoutines();
            StartRoutine(Routine_WaterTube());
        }
    }

    /// <summary>First click: turn and make a ball; with a ball: turn and throw it at the point clicked.</summary>
    private IEnumerator<object?> Routine_WaterBall()
    {
        while (true)
        {
            while (!InputState.PointerDown) yield return null;
            if (waterBallController != null && waterBallController.WaterBallCreated())
            {
                var aimed = WaterAim.PointerRay(out var ray);
                yield return StartRoutine(Routine_Turn());
                if (aimed && WaterAim.Cast(ray, out var hit))
                {
                    waterBallTarget = hit.Point;
                    _Anim?.SetTrigger(ThrowWaterBallTrigger);
                }
            }
            else
            {
                yield return StartRoutine(Routine_Turn());
                _Anim?.SetTrigger(CreateWaterBallTrigger);
            }
            yield return null;
        }
    }

    private IEnumerator<object?> Routine_WaterBend()
    {
        while (true)
        {
            while (!InputState.PointerDown) yield return null;
            var aimed = WaterAim.PointerRay(out var ray);
            yield return StartRoutine(Routine_Turn());
            if (aimed && WaterAim.Cast(ray, out var hit))
            {
                waterBendTarget = hit.Point;
                _Anim?.SetTrigger(WaterBendTrigger);
            }
            yield return null;
        }
    }

    private IEnumerator<object?> Routine_WaterTube()
    {
        while (true)
        {
            while (!InputState.PointerDown) yield return null;
            var aimed = WaterAim.PointerRay(out var ray);
            yield return StartRoutine(Routine_Turn());
            if (aimed && WaterAim.Cast(ray, out var hit))
            {
                waterTubeTarget = hit.Point;
                _Anim?.SetTrigger(WaterTubeTrigger);
            }
            yield return null;
        }
    }

    /// <summary>Turns the bender toward the point under the pointer at its turning speed; "Turn" tells the animation which way.</summary>
    private IEnumerator<object?> Routine_Turn()
    {
        if (!WaterAim.CastPointer(out var hit)) yield break;
        var position = Transform.Position;
        var direction = MathX.NormalizeOrZero(new Vector3(hit.Point.X - position.X, 0f, hit.Point.Z - position.Z));
        var start = Transform.Forward;
        var angle = MathX.Angle(start, direction);
        _Anim?.SetFloat(TurnFloat, start.Z * direction.X - direction.Z * start.X);
        var lerp = 0f;
        while (lerp < 1f)
        {
            var forward = MathX.Slerp(start, direction, lerp);
            if (forward.LengthSquared() > 1e-10f) Transform.Rotation = MathX.LookRotation(forward);
            // No angle to turn through: the turn is over by the next frame.
            lerp = angle > 0f ? lerp + GameTime.DeltaTime * _TurnSpeed / angle : float.PositiveInfinity;
            yield return null;
        }
        _Anim?.SetFloat(TurnFloat, 0f);
    }
}
