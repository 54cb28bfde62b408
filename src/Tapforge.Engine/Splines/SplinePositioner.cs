using System.Numerics;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Splines;

/// <summary>
/// Places its object at a fraction of a spline, turned along the curve, shifted by
/// <see cref="MotionOffset"/> in the sample's right and up directions. It moves the object when
/// told (a new fraction, offset or spline) and again when the spline changes; in between, the
/// object may be moved or turned by other code. A disabled positioner, or one without a spline,
/// leaves the object alone.
/// </summary>
public sealed class SplinePositioner : Component
{
    private Spline? _spline;
    private double _percent;
    private Vector2 _offset;
    private int _appliedVersion = -1;
    private SplineSample _result;

    public Spline? Spline
    {
        get => _spline;
        set
        {
            _spline = value;
            _appliedVersion = -1;
            Apply();
        }
    }

    /// <summary>The fraction the object is placed at.</summary>
    public double Percent
    {
        get => _percent;
        set => SetPercent(value);
    }

    /// <summary>Offset from the curve: x along the sample's right, y along its up.</summary>
    public Vector2 MotionOffset
    {
        get => _offset;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            _offset = value;
            Apply();
        }
    }

    public bool ApplyPosition { get; set; } = true;

    public bool ApplyRotation { get; set; } = true;

    /// <summary>The sample the object was last placed at (on the curve, without the offset).</summary>
    public SplineSample Result => _result;

    public void SetPercent(double percent)
    {
        if (double.IsNaN(percent)) return;
        _percent = Math.Clamp(percent, 0.0, 1.0);
        Apply();
    }

    /// <summary>Places the object again now.</summary>
    public void Rebuild()
    {
        _appliedVersion = -1;
        Apply();
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void LateUpdate()
    {
        if (_spline != null && _spline.Version != _appliedVersion) Apply();
    }

    private void Apply()
    {
        var spline = _spline;
        if (spline == null || !IsActiveAndEnabled || SceneObject == null) return;
        spline.Evaluate(_percent, ref _result);
        _appliedVersion = spline.Version;
        if (ApplyPosition) Transform.Position = _result.Position + _result.Right * _offset.X + _result.Up * _offset.Y;
        if (ApplyRotation) Transform.Rotation = _result.Rotation;
    }
}
