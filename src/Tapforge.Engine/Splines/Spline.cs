using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Splines;

/// <summary>
/// A curve through control points, made of cubic Bezier segments. Fractions (percent) are
/// measured along the length, so equal steps of percent are equal distances. Samples are cached
/// in world space and rebuilt on the first query after a change (points, mode, or, for a local
/// spline, the object's transform), so a change is visible at once. Setting points and
/// evaluating allocate nothing once the sample buffers have grown to the curve's size.
/// </summary>
public sealed partial class Spline : Component
{
    private SplinePoint[] _points = Array.Empty<SplinePoint>();
    private int _count;
    private SplineSpace _space = SplineSpace.World;
    private SplineMode _mode = SplineMode.Bezier;
    private int _sampleRate = 10;
    private bool _dirty = true;
    private int _builtTransformVersion = -1;

    /// <summary>Space the points are stored in.</summary>
    public SplineSpace Space
    {
        get => _space;
        set
        {
            if (_space == value) return;
            // Keep the curve where it is in the world.
            for (var i = 0; i < _count; i++) _points[i] = Convert(_points[i], _space, value);
            _space = value;
            MarkChanged();
        }
    }

    public SplineMode Mode
    {
        get => _mode;
        set
        {
            if (_mode == value) return;
            _mode = value;
            MarkChanged();
        }
    }

    /// <summary>Samples per segment (at least 1): more follow the curve more closely in length, projection and tubes.</summary>
    public int SampleRate
    {
        get => _sampleRate;
        set
        {
            var v = Math.Clamp(value, 1, 1000);
            if (v == _sampleRate) return;
            _sampleRate = v;
            MarkChanged();
        }
    }

    /// <summary>The control points as stored, in <see cref="Space"/> (what a content file holds; set <see cref="Space"/> first).</summary>
    public SplinePoint[] Points
    {
        get => GetPoints(_space);
        set => SetPoints(value ?? Array.Empty<SplinePoint>(), _space);
    }

    public int PointCount => _count;

    /// <summary>Grows with every change of the curve (tubes and positioners follow it).</summary>
    public int Version
    {
        get
        {
            EnsureBuilt();
            return _version;
        }
    }

    /// <summary>Length of the whole curve in world units.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return _length;
        }
    }

    /// <summary>Sets point <paramref name="index"/>; an index at or past the end grows the spline with copies of this point.</summary>
    public void SetPoint(int index, SplinePoint point, SplineSpace space = SplineSpace.World)
    {
        if (index < 0 || !Valid(point))
        {
            Log.Warning("Spline on " + Name + ": point " + index + " refused.");
            return;
        }
        var p = Convert(point, space, _space);
        if (index >= _count)
        {
            Reserve(index + 1);
            for (var i = _count; i < index; i++) _points[i] = p;
            _count = index + 1;
        }
        _points[index] = p;
        MarkChanged();
    }

    /// <summary>Replaces all points: the spline then has exactly these.</summary>
    public void SetPoints(ReadOnlySpan<SplinePoint> points, SplineSpace space = SplineSpace.World)
    {
        for (var i = 0; i < points.Length; i++)
        {
            if (!Valid(points[i]))
            {
                Log.Warning("Spline on " + Name + ": points refused, point " + i + " is not finite.");
                return;
            }
        }
        Reserve(points.Length);
        for (var i = 0; i < points.Length; i++) _points[i] = Convert(points[i], space, _space);
        _count = points.Length;
        MarkChanged();
    }

    public void SetPoints(SplinePoint[] points, SplineSpace space = SplineSpace.World) => SetPoints(points.AsSpan(), space);

    /// <summary>Moves a point (its handles move with it); an index past the end grows the spline.</summary>
    public void SetPointPosition(int index, Vector3 position, SplineSpace space = SplineSpace.World)
    {
        if (index < 0 || !Finite(position))
        {
            Log.Warning("Spline on " + Name + ": position of point " + index + " refused.");
            return;
        }
        if (index >= _count)
        {
            SetPoint(index, new SplinePoint(position), space);
            return;
        }
        var p = Convert(_points[index], _space, space);
        p.SetPosition(position);
        _points[index] = Convert(p, space, _space);
        MarkChanged();
    }

    public void SetPointHandles(int index, Vector3 handleIn, Vector3 handleOut, SplineSpace space = SplineSpace.World)
    {
        if (!InRange(index) || !Finite(handleIn) || !Finite(handleOut)) return;
        var p = Convert(_points[index], _space, space);
        p.HandleIn = handleIn;
        p.HandleOut = handleOut;
        _points[index] = Convert(p, space, _space);
        MarkChanged();
    }

    public void SetPointSize(int index, float size)
    {
        if (!InRange(index) || !float.IsFinite(size)) return;
        _points[index].Size = size;
        MarkChanged();
    }

    public void SetPointColor(int index, Color color)
    {
        if (!InRange(index)) return;
        _points[index].Color = color;
        MarkChanged();
    }

    public void SetPointNormal(int index, Vector3 normal, SplineSpace space = SplineSpace.World)
    {
        if (!InRange(index) || !Finite(normal)) return;
        var p = Convert(_points[index], _space, space);
        p.Normal = normal;
        _points[index] = Convert(p, space, _space);
        MarkChanged();
    }

    public SplinePoint GetPoint(int index, SplineSpace space = SplineSpace.World) =>
        InRange(index) ? Convert(_points[index], _space, space) : default;

    public Vector3 GetPointPosition(int index, SplineSpace space = SplineSpace.World) => GetPoint(index, space).Position;

    /// <summary>A new array with every point.</summary>
    public SplinePoint[] GetPoints(SplineSpace space = SplineSpace.World)
    {
        var result = new SplinePoint[_count];
        for (var i = 0; i < _count; i++) result[i] = Convert(_points[i], _space, space);
        return result;
    }

    /// <summary>Drops every point past the first <paramref name="count"/>.</summary>
    public void Truncate(int count)
    {
        if (count < 0 || count >= _count) return;
        _count = count;
        MarkChanged();
    }

    /// <summary>Works the samples out now (queries do so by themselves after a change).</summary>
    public void Rebuild()
    {
        _dirty = true;
        EnsureBuilt();
    }

    protected override void OnCloned()
    {
        // Own sample buffers; the points array is copied by the clone itself.
        _samples = Array.Empty<Sample>();
        _ctrl = Array.Empty<Vector3>();
        _pointPercent = Array.Empty<double>();
        _dirty = true;
    }

    private void MarkChanged()
    {
        _dirty = true;
        _version++;
    }

    private bool InRange(int index)
    {
        if ((uint)index < (uint)_count) return true;
        Log.Warning("Spline on " + Name + ": no point " + index + " (it has " + _count + ").");
        return false;
    }

    private void Reserve(int n)
    {
        if (_points.Length >= n) return;
        Array.Resize(ref _points, Math.Max(n, Math.Max(4, _points.Length * 2)));
    }

    private SplinePoint Convert(SplinePoint p, SplineSpace from, SplineSpace to)
    {
        if (from == to) return p;
        var t = Transform;
        if (from == SplineSpace.Local)
        {
            p.Position = t.TransformPoint(p.Position);
            p.HandleIn = t.TransformPoint(p.HandleIn);
            p.HandleOut = t.TransformPoint(p.HandleOut);
            p.Normal = t.TransformDirection(p.Normal);
        }
        else
        {
            p.Position = t.InverseTransformPoint(p.Position);
            p.HandleIn = t.InverseTransformPoint(p.HandleIn);
            p.HandleOut = t.InverseTransformPoint(p.HandleOut);
            p.Normal = t.InverseTransformDirection(p.Normal);
        }
        return p;
    }

    private static bool Valid(SplinePoint p) =>
        Finite(p.Position) && Finite(p.HandleIn) && Finite(p.HandleOut) && Finite(p.Normal) && float.IsFinite(p.Size);

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
