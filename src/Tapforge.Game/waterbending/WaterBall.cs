using System.Numerics;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Scene;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Waterbending;

/// <summary>
/// A ball of water that flies to a target along a speed curve and splashes there; a shallow throw
/// (more than 30° off the vertical) also spills forward. The ball is gone half a second after it lands.
/// </summary>
public sealed class WaterBall : Component
{
    private const float ImpactDistance = 0.4f;
    private const float ShallowThrowDegrees = 30f;
    private const float LingerSeconds = 0.5f;

    /// <summary>Flight time of a ball whose own speed cannot be used.</summary>
    public const float DefaultFlightSeconds = 1f;

    public ParticleEffect? _WaterBallParticleSystem;

    /// <summary>Progress along the flight (0 to 1) as a function of the flight time fraction.</summary>
    public FloatCurve _SpeedCurve = FloatCurve.Linear();

    /// <summary>Flight time fraction gained per second.</summary>
    public float _Speed = 1f;

    public ParticleEffect? _SplashTemplate;
    public ParticleEffect? _SpillTemplate;

    /// <summary>Starts the flight to <paramref name="target"/>, dropping any flight under way.</summary>
    public void Throw(Vector3 target)
    {
        StopAllRoutines();
        StartRoutine(Routine_Throw(target));
    }

    private IEnumerator<object?> Routine_Throw(Vector3 target)
    {
        var lerp = 0f;
        var start = Transform.Position;
        var speed = _Speed;
        // A speed of 0 or below never runs the flight's time out: a ball with a curve short of
        // the target would hang in the air for good, and a held ball blocks the next one.
        if (!(speed > 0f))
        {
            Log.Warning("WaterBall on " + Name + ": speed " + _Speed + " refused, it must be above 0; the ball flies in " + DefaultFlightSeconds + " s.");
            speed = 1f / DefaultFlightSeconds;
        }
        while (lerp < 1f)
        {
            Transform.Position = start + (target - start) * MathX.Clamp01(_SpeedCurve.Evaluate(lerp));
            if (Vector3.Distance(Transform.Position, target) < ImpactDistance) break;
            lerp += GameTime.DeltaTime * speed;
            yield return null;
        }
        Impact(start, target);
    }

    private void Impact(Vector3 start, Vector3 target)
    {
        _WaterBallParticleSystem?.Stop(false, ParticleStopBehavior.StopEmittingAndClear);
        // The splash runs on along the throw, seen from above.
        var facing = Quaternion.Identity;
        var flat = MathX.NormalizeOrZero(new Vector3(target.X - start.X, 0f, target.Z - start.Z));
        if (flat != Vector3.Zero) facing = MathX.LookRotation(flat);
        if (_SplashTemplate != null) Place(_SplashTemplate, target, facing);
        GameSound.Play(SoundCue.Splash);
        if (_SpillTemplate != null && MathX.Angle(start - target, new Vector3(0f, 1f, 0f)) > ShallowThrowDegrees) Place(_SpillTemplate, target, facing);
        Destroy(SceneObject, LingerSeconds);
    }

    private void Place(ParticleEffect template, Vector3 at, Quaternion facing)
    {
        var copy = SceneObject.World.Instantiate(template, at, Quaternion.Identity);
        copy.Transform.Rotation = facing;
    }
}
