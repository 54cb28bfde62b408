using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Splines;

/// <summary>
/// Moves its object along a spline at <see cref="FollowSpeed"/> world units per second, every
/// frame, placed and turned as a <see cref="SplinePositioner"/> places it.
/// </summary>
public sealed class SplineFollower : Component
{
    private double _percent;
    private int _direction = 1;
    private SplineSample _result;

    public Spline? Spline { get; set; }

    /// <summary>World units per second along the curve; negative runs backwards.</summary>
    public float FollowSpeed { get; set; } = 1f;

    /// <summary>Moving; false holds the object where it is on the curve.</summary>
    public bool Follow { get; set; } = true;

    public FollowWrap Wrap { get; set; } = FollowWrap.Stop;

    public Vector2 MotionOffset { get; set; }

    public bool ApplyRotation { get; set; } = true;

    /// <summary>Where on the curve the object is, 0..1.</summary>
    public double Percent => _percent;

    public SplineSample Result => _result;

    /// <summary>Raised once each time the follower reaches an end of the spline.</summary>
    public event Action<SplineFollower>? EndReached;

    /// <summary>Moves to a fraction at once.</summary>
    public void SetPercent(double percent)
    {
        if (double.IsNaN(percent)) return;
        _percent = Math.Clamp(percent, 0.0, 1.0);
        Place();
    }

    protected internal override void OnEnable() => Place();

    protected internal override void Update()
    {
        var spline = Spline;
        if (spline == null) return;
        if (Follow && FollowSpeed != 0f && float.IsFinite(FollowSpeed))
        {
            var before = _percent;
            var next = spline.Travel(_percent, FollowSpeed * _direction * SceneObject.World.Time.DeltaTime);
            var ended = (next >= 1.0 && before < 1.0 && FollowSpeed * _direction > 0f) || (next <= 0.0 && before > 0.0 && FollowSpeed * _direction < 0f);
            _percent = next;
            if (ended)
            {
                if (Wrap == FollowWrap.Loop) _percent = _percent >= 1.0 ? 0.0 : 1.0;
                else if (Wrap == FollowWrap.PingPong) _direction = -_direction;
                EndReached?.Invoke(this);
            }
        }
        Place();
    }

    private void Place()
    {
        var spline = Spline;
        if (spline == null || SceneObject == null) return;
        spline.Evaluate(_percent, ref _result);
        Transform.Position = _result.Position + _result.Right * MotionOffset.X + _result.Up * MotionOffset.Y;
        if (ApplyRotation) Transform.Rotation = _direction > 0 || Wrap != FollowWrap.PingPong ? _result.Rotation : MathX.LookRotation(-_result.Forward, _result.Up);
    }
}
