using System.Numerics;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// Builders of the basic meshes, centred on the origin: a 1-unit box, a sphere of diameter 1, a
/// capsule and a cylinder of diameter 1 and height 2 along y, a 1×1 plane in x-z facing +y and
/// a 1×1 quad in x-y facing −z. Normals are unit length; texture coordinates run 0 to 1 with v
/// up. Triangles are counter-clockwise as seen from outside; as our axes are left-handed, that
/// makes cross(b − a, c − a) point into the mesh, opposite to the normal.
/// </summary>
public static class Primitives
{
    private static readonly Dictionary<PrimitiveShape, Mesh> SharedMeshes = new();

    public static Mesh Create(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box(),
        PrimitiveShape.Sphere => Sphere(),
        PrimitiveShape.Capsule => Capsule(),
        PrimitiveShape.Cylinder => Cylinder(),
        PrimitiveShape.Plane => Plane(),
        _ => Quad(),
    };

    /// <summary>One mesh per shape shared by every caller; do not edit it (use <see cref="Create"/> for that).</summary>
    public static Mesh Shared(PrimitiveShape shape)
    {
        lock (SharedMeshes)
        {
            if (!SharedMeshes.TryGetValue(shape, out var m))
            {
                m = Create(shape);
                SharedMeshes[shape] = m;
            }
            return m;
        }
    }

    /// <summary>A new scene object drawing the shared mesh of <paramref name="shape"/> with <paramref name="material"/> (a white lit material when null).</summary>
    public static SceneObject CreateObject(PrimitiveShape shape, string? name = null, Material? material = null, Transform? parent = null)
    {
        var o = new SceneObject(name ?? shape.ToString(), parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Shared(shape);
        r.SharedMaterial = material ?? DefaultMaterial;
        return o;
    }

    /// <summary>White lit material of <see cref="CreateObject"/>.</summary>
    public static Material DefaultMaterial { get; } = new(ShaderRef.Lit) { Name = "Default" };

    public static Mesh Box(float size = 1f)
    {
        var b = new Builder("Box");
        var h = size * 0.5f;
        // Each face: outward normal and its up as seen from outside.
        Face(b, Vector3.UnitX, new Vector3(0f, 1f, 0f), h, h);
        Face(b, -Vector3.UnitX, new Vector3(0f, 1f, 0f), h, h);
        Face(b, new Vector3(0f, 1f, 0f), Vector3.UnitZ, h, h);
        Face(b, -new Vector3(0f, 1f, 0f), -Vector3.UnitZ, h, h);
        Face(b, Vector3.UnitZ, new Vector3(0f, 1f, 0f), h, h);
        Face(b, -Vector3.UnitZ, new Vector3(0f, 1f, 0f), h, h);
        return b.Build();
    }

    public static Mesh Quad(float size = 1f)
    {
        var b = new Builder("Quad");
        Face(b, -Vector3.UnitZ, new Vector3(0f, 1f, 0f), 0f, size * 0.5f);
        return b.Build();
    }

    public static Mesh Plane(float size = 1f, int subdivisions = 1)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new Builder("Plane");
        var n = subdivisions + 1;
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                var u = (float)i / subdivisions;
                var v = (float)j / subdivisions;
                // Seen from above (looking down −y with +z up), right is +x.
                b.Vertex(new Vector3((u - 0.5f) * size, 0f, (v - 0.5f) * size), new Vector3(0f, 1f, 0f), new Vector2(u, v));
            }
        }
        for (var j = 0; j < subdivisions; j++)
        {
            for (var i = 0; i < subdivisions; i++)
            {
                var a = j * n + i;
                b.Quad(a, a + 1, a + n + 1, a + n);
            }
        }
        return b.Build();
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder("Sphere");
        Lathe(b, segments, rings, j =>
        {
            var phi = float.Pi * j / rings; // 0 at the bottom pole
            var y = -float.Cos(phi);
            var r = float.Sin(phi);
            return (new Vector2(r * radius, y * radius), new Vector2(r, y), (float)j / rings);
        });
        return b.Build();
    }

    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        radius = float.Max(radius, 1e-4f);
        var half = float.Max(height * 0.5f - radius, 0f);
        var rows = capRings * 2 + 1; // bottom cap rows, the straight part, top cap rows
        var total = height <= 0f ? 1f : float.Max(height, 2f * radius);
        var b = new Builder("Capsule");
        Lathe(b, segments, rows, j =>
        {
            float r, y, ny, centre;
            if (j <= capRings)
            {
                var phi = float.Pi * 0.5f * j / capRings;
                r = float.Sin(phi);
                ny = -float.Cos(phi);
                centre = -half;
            }
            else
            {
                var k = j - capRings - 1;
                var phi = float.Pi * 0.5f * k / capRings;
                r = float.Cos(phi);
                ny = float.Sin(phi);
                centre = half;
            }
            y = centre + ny * radius;
            return (new Vector2(r * radius, y), new Vector2(r, ny), (y + total * 0.5f) / total);
        });
        return b.Build();
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new Builder("Cylinder");
        var h = height * 0.5f;
        Lathe(b, segments, 1, j => (new Vector2(radius, j == 0 ? -h : h), new Vector2(1f, 0f), j));
        Cap(b, segments, radius, h, true);
        Cap(b, segments, radius, -h, false);
        return b.Build();
    }

    private static void Cap(Builder b, int segments, float radius, float y, bool top)
    {
        var n = top ? new Vector3(0f, 1f, 0f) : -new Vector3(0f, 1f, 0f);
        var centre = b.Vertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        var first = b.Count;
        for (var i = 0; i <= segments; i++)
        {
            var a = 2f * float.Pi * i / segments;
            var x = float.Sin(a);
            var z = float.Cos(a);
            b.Vertex(new Vector3(x * radius, y, z * radius), n, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
        }
        for (var i = 0; i < segments; i++)
        {
            // Angle grows from +z towards +x: clockwise seen from above, so swap for the top cap.
            if (top) b.Triangle(centre, first + i + 1, first + i);
            else b.Triangle(centre, first + i, first + i + 1);
        }
    }

    /// <summary>
    /// A surface of revolution around y: <paramref name="profile"/> gives, for row j of
    /// 0..<paramref name="rows"/> from the bottom, the (radius, height), the (radial, y) normal
    /// and the v coordinate.
    /// </summary>
    private static void Lathe(Builder b, int segments, int rows, Func<int, (Vector2 Pos, Vector2 Normal, float V)> profile)
    {
        var first = b.Count;
        for (var j = 0; j <= rows; j++)
        {
            var (pos, nrm, v) = profile(j);
            for (var i = 0; i <= segments; i++)
            {
                var a = 2f * float.Pi * i / segments;
                var dir = new Vector3(float.Sin(a), 0f, float.Cos(a));
                var p = dir * pos.X + new Vector3(0f, pos.Y, 0f);
                var n = dir * nrm.X + new Vector3(0f, nrm.Y, 0f);
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : new Vector3(0f, float.Sign(nrm.Y), 0f);
                b.Vertex(p, n, new Vector2((float)i / segments, v));
            }
        }
        var stride = segments + 1;
        for (var j = 0; j < rows; j++)
        {
            for (var i = 0; i < segments; i++)
            {
                var a = first + j * stride + i;
                // Around y the angle runs from +z to +x, so seen from outside i+1 lies to the left.
                var a0 = a;
                var a1 = a + 1;
                var c0 = a + stride;
                var c1 = a + stride + 1;
                if (IsPole(b, a0, a1)) b.Triangle(a0, c0, c1);
                else if (IsPole(b, c0, c1)) b.Triangle(a0, c0, a1);
                else b.Quad(a1, a0, c0, c1);
            }
        }
    }

    private static bool IsPole(Builder b, int i, int j) => Vector3.DistanceSquared(b.Position(i), b.Position(j)) < 1e-14f;

    /// <summary>
    /// A square face with outward normal <paramref name="n"/> and, as seen from outside,
    /// <paramref name="up"/> as its up; it sits at <paramref name="offset"/> along n.
    /// </summary>
    private static void Face(Builder b, Vector3 n, Vector3 up, float offset, float half = 0.5f)
    {
        // Left-handed: a viewer looking along f with up u has cross(u, f) on the right.
        var right = Vector3.Cross(up, -n);
        var c = n * offset;
        var bl = b.Vertex(c - right * half - up * half, n, new Vector2(0f, 0f));
        var br = b.Vertex(c + right * half - up * half, n, new Vector2(1f, 0f));
        var tr = b.Vertex(c + right * half + up * half, n, new Vector2(1f, 1f));
        var tl = b.Vertex(c - right * half + up * half, n, new Vector2(0f, 1f));
        b.Quad(bl, br, tr, tl);
    }

    private sealed class Builder
    {
        private readonly string _name;
        private readonly List<Vector3> _pos = new();
        private readonly List<Vector3> _nrm = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _idx = new();

        public Builder(string name) => _name = name;

        public int Count => _pos.Count;

        public Vector3 Position(int i) => _pos[i];

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _pos.Add(p);
            _nrm.Add(n);
            _uv.Add(uv);
            return _pos.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            _idx.Add(a);
            _idx.Add(b);
            _idx.Add(c);
        }

        /// <summary>Four corners counter-clockwise as seen from outside.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Mesh Build()
        {
            var m = new Mesh(_name);
            m.Set(_pos.ToArray(), _nrm.ToArray(), _uv.ToArray(), _idx.ToArray());
            return m;
        }
    }
}
