using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Splines;

/// <summary>
/// A tube mesh along a <see cref="Spline"/>, limited to the fractions <see cref="clipFrom"/> to
/// <see cref="clipTo"/>. The mesh (vertices in this object's local space) is rebuilt in place,
/// reusing its arrays, in LateUpdate after the spline or the settings changed, or at once with
/// <see cref="RebuildMesh"/>. A disabled tube keeps its last mesh and does not update it. A
/// renderer on the object that has no mesh is given <see cref="Mesh"/> when the tube wakes (the
/// mesh is made here, so no file can name it); a copy of the object points its renderer at the
/// copy's own mesh when it wakes.
/// </summary>
public sealed class SplineTube : Component
{
    private Spline? _spline;
    private double _clipFrom;
    private double _clipTo = 1;
    private float _radius = 0.1f;
    private int _sides = 8;
    private TubeChannel _channel = new();
    private int _settingsVersion;
    private long _builtKey = -1;
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private int[] _indices = Array.Empty<int>();
    private SplineSample _ring;
    private Mesh? _originalMesh;

    public Mesh Mesh { get; private set; } = new("spline tube");

    /// <summary>The spline followed; when unset, the one on this object.</summary>
    public Spline? Spline
    {
        get => _spline ??= GetComponent<Spline>();
        set
        {
            _spline = value;
            _settingsVersion++;
        }
    }

#pragma warning disable IDE1006 // The clip range keeps the names the game code uses.
    /// <summary>Start of the drawn range, a fraction 0..1 of the spline.</summary>
    public double clipFrom
    {
        get => _clipFrom;
        set => SetClipRange(value, _clipTo);
    }

    /// <summary>End of the drawn range; at or below <see cref="clipFrom"/> nothing is drawn.</summary>
    public double clipTo
    {
        get => _clipTo;
        set => SetClipRange(_clipFrom, value);
    }
#pragma warning restore IDE1006

    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value) || value < 0f || value == _radius) return;
            _radius = value;
            _settingsVersion++;
        }
    }

    /// <summary>Corners of the cross-section (3 or more).</summary>
    public int Sides
    {
        get => _sides;
        set
        {
            var v = Math.Clamp(value, 3, 64);
            if (v == _sides) return;
            _sides = v;
            _settingsVersion++;
        }
    }

    public int VertexCount => Mesh.VertexCount;

    public void SetClipRange(double from, double to)
    {
        if (double.IsNaN(from) || double.IsNaN(to)) return;
        from = Math.Clamp(from, 0.0, 1.0);
        to = Math.Clamp(to, 0.0, 1.0);
        if (from == _clipFrom && to == _clipTo) return;
        _clipFrom = from;
        _clipTo = to;
        _settingsVersion++;
    }

    /// <summary>The tube's cross-section settings; there is one channel, 0.</summary>
    public TubeChannel GetChannel(int index)
    {
        if (index != 0) Log.Warning("SplineTube on " + Name + " has one channel; channel " + index + " is channel 0.");
        return _channel;
    }

    /// <summary>Length of the spline between two fractions (the length the tube runs over).</summary>
    public float CalculateLength(double from = 0, double to = 1) => Spline?.CalculateLength(from, to) ?? 0f;

    /// <summary>Rebuilds the mesh now.</summary>
    public void RebuildMesh()
    {
        _builtKey = -1;
        UpdateMesh();
    }

    protected internal override void LateUpdate() => UpdateMesh();

    protected internal override void Awake()
    {
        // A renderer without a mesh draws this tube; a copy's renderer still draws the
        // original's mesh, and is given this tube's own.
        var r = GetComponent<MeshRenderer>();
        if (r != null && (r.Mesh == null || _originalMesh != null && ReferenceEquals(r.Mesh, _originalMesh))) r.Mesh = Mesh;
        _originalMesh = null;
    }

    protected override void OnCloned()
    {
        _originalMesh = Mesh;
        Mesh = new Mesh("spline tube");
        _channel = new TubeChannel { MinScale = _channel.MinScale };
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _indices = Array.Empty<int>();
        _builtKey = -1;
    }

    private long Key(Spline spline) =>
        ((long)spline.Version * 73856093L) ^ ((long)_settingsVersion * 19349663L) ^ ((long)_channel.Version * 83492791L) ^ ((long)Transform.Version * 2654435761L);

    private void UpdateMesh()
    {
        var spline = Spline;
        if (spline == null)
        {
            if (Mesh.VertexCount != 0) Clear();
            return;
        }
        var key = Key(spline);
        if (key == _builtKey) return;
        _builtKey = key;
        Build(spline);
    }

    private void Clear()
    {
        Mesh.VertexCount = 0;
        Mesh.IndexCount = 0;
        Mesh.MarkChanged();
    }

    private void Build(Spline spline)
    {
        var from = _clipFrom;
        var to = _clipTo;
        var samples = spline.SampleCount;
        if (to - from <= 1e-9 || samples < 2 || spline.Length <= 0f)
        {
            Clear();
            return;
        }

        // Rings: the exact ends of the range, and every cached sample strictly inside it.
        var inner = 0;
        for (var k = 0; k < samples; k++)
        {
            var p = spline.SamplePercent(k);
            if (p > from && p < to) inner++;
        }
        var rings = inner + 2;
        var perRing = _sides + 1;
        var vcount = rings * perRing;
        var icount = (rings - 1) * _sides * 6;
        Reserve(vcount, icount);

        Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal);
        var scale = _channel.MinScale;
        var ring = 0;
        spline.Evaluate(from, ref _ring);
        WriteRing(ring++, in _ring, toLocal, scale);
        for (var k = 0; k < samples; k++)
        {
            var p = spline.SamplePercent(k);
            if (p <= from || p >= to) continue;
            spline.GetSample(k, ref _ring);
            WriteRing(ring++, in _ring, toLocal, scale);
        }
        spline.Evaluate(to, ref _ring);
        WriteRing(ring, in _ring, toLocal, scale);

        var idx = 0;
        for (var r = 0; r < rings - 1; r++)
        {
            for (var j = 0; j < _sides; j++)
            {
                var v0 = r * perRing + j;
                var v1 = v0 + 1;
                var v2 = v0 + perRing;
                var v3 = v2 + 1;
                // Counter-clockwise seen from outside with our left-handed axes.
                _indices[idx++] = v0;
                _indices[idx++] = v2;
                _indices[idx++] = v1;
                _indices[idx++] = v1;
                _indices[idx++] = v2;
                _indices[idx++] = v3;
            }
        }

        var mesh = Mesh;
        if (!ReferenceEquals(mesh.Vertices, _vertices)) mesh.Vertices = _vertices;
        if (!ReferenceEquals(mesh.Normals, _normals)) mesh.Normals = _normals;
        if (!ReferenceEquals(mesh.Uv, _uv)) mesh.Uv = _uv;
        if (!ReferenceEquals(mesh.Indices, _indices)) mesh.Indices = _indices;
        mesh.VertexCount = vcount;
        mesh.IndexCount = icount;
        mesh.MarkChanged();
    }

    private void WriteRing(int ring, in SplineSample s, Matrix4x4 toLocal, Vector2 scale)
    {
        var perRing = _sides + 1;
        var right = s.Right;
        var up = s.Up;
        var r = _radius * s.Size;
        var v = (float)s.Percent;
        for (var j = 0; j <= _sides; j++)
        {
            var a = j * (float.Pi * 2f / _sides);
            var c = float.Cos(a);
            var sn = float.Sin(a);
            var dir = right * c + up * sn;
            var offset = (right * (c * scale.X) + up * (sn * scale.Y)) * r;
            var i = ring * perRing + j;
            _vertices[i] = Vector3.Transform(s.Position + offset, toLocal);
            var n = Vector3.TransformNormal(dir, toLocal);
            _normals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : dir;
            _uv[i] = new Vector2(j / (float)_sides, v);
        }
    }

    private void Reserve(int vcount, int icount)
    {
        if (_vertices.Length < vcount)
        {
            var n = Math.Max(vcount, _vertices.Length * 2);
            _vertices = new Vector3[n];
            _normals = new Vector3[n];
            _uv = new Vector2[n];
        }
        if (_indices.Length < icount) _indices = new int[Math.Max(icount, _indices.Length * 2)];
    }
}
