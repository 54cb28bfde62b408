/*
 * Checks the meshes that Primitives builds for six shapes: size and centring, array lengths, unit
 * normals, UV range, triangle winding, and how shared meshes differ from fresh ones. The theories
 * run once per shape, call Primitives.Create and read the returned mesh directly. No state is kept
 * between tests. A new shape needs a row in Sizes as well as an InlineData line on the other
 * theories that suit it.
 */
using System.Numerics;
using Tapforge.Engine.Rendering;

namespace Tapforge.Engine.Tests.Rendering;

public sealed class PrimitivesTests
{
    /// <summary>
    /// Expected extents along x, y and z. Plane is flat in y and Quad is flat in z, so that extent
    /// is 0.
    /// </summary>
    public static TheoryData<PrimitiveShape, float, float, float> Sizes => new()
    {
        { PrimitiveShape.Box, 1f, 1f, 1f },
        { PrimitiveShape.Sphere, 1f, 1f, 1f },
        { PrimitiveShape.Capsule, 1f, 2f, 1f },
        { PrimitiveShape.Cylinder, 1f, 2f, 1f },
        { PrimitiveShape.Plane, 1f, 0f, 1f },
        { PrimitiveShape.Quad, 1f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Create_BoundsAreCentredUnitSizes(PrimitiveShape shape, float x, float y, float z)
    {
        var (min, max) = Primitives.Create(shape).Bounds();

        Assert.True(Vector3.Distance(new Vector3(x, y, z), max - min) < 1e-4f, shape + ": " + (max - min));
        // min + max is twice the centre, so the centre itself may be off by half of 1e-4.
        Assert.True((min + max).Length() < 1e-4f, shape + " centre " + (min + max) * 0.5f);
    }

    [Theory]
    [InlineData(PrimitiveShape.Box)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Plane)]
    [InlineData(PrimitiveShape.Quad)]
    public void Create_ArraysConsistent_NormalsUnit_WindingCounterClockwiseFromOutside(PrimitiveShape shape)
    {
        var m = Primitives.Create(shape);

        Assert.Equal(m.VertexCount, m.Vertices.Length);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.Uv.Length);
        Assert.Equal(0, m.IndexCount % 3);
        Assert.True(m.IndexCount > 0);
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 4);
        foreach (var uv in m.Uv) Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f, "uv " + uv);
        for (var t = 0; t < m.IndexCount; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            Assert.InRange(a, 0, m.VertexCount - 1);
            Assert.InRange(b, 0, m.VertexCount - 1);
            Assert.InRange(c, 0, m.VertexCount - 1);
            var cross = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            Assert.True(cross.LengthSquared() > 1e-12f, shape + ": degenerate triangle at " + t);
            // Left unnormalised because only the sign of the dot product below matters.
            var normal = m.Normals[a] + m.Normals[b] + m.Normals[c];
            // Left-handed axes: counter-clockwise seen from outside means the cross product points inward.
            Assert.True(Vector3.Dot(cross, normal) < 0f, shape + ": triangle " + t / 3 + " faces inward");
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Box)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cylinder)]
    public void Create_ClosedShapes_NormalsPointAwayFromTheCentre(PrimitiveShape shape)
    {
        // With the shape centred on the origin, a vertex position doubles as the outward
        // direction. Plane and Quad are left out because their vertices lie in a plane through the
        // origin, which would make the dot product 0.
        var m = Primitives.Create(shape);
        for (var i = 0; i < m.VertexCount; i++)
        {
            Assert.True(Vector3.Dot(m.Normals[i], m.Vertices[i]) > 0f, shape + ": normal " + i + " points inward");
        }
    }

    [Fact]
    public void Box_HasFourCornersPerFace()
    {
        var m = Primitives.Box();

        // Six faces with 4 corners of their own give 24 vertices, and two triangles per face give
        // 6 * 2 * 3 = 36 indices.
        Assert.Equal(24, m.VertexCount);
        Assert.Equal(36, m.IndexCount);
    }

    [Fact]
    public void Shared_ReturnsOneMeshPerShape()
    {
        Assert.Same(Primitives.Shared(PrimitiveShape.Sphere), Primitives.Shared(PrimitiveShape.Sphere));
        Assert.NotSame(Primitives.Create(PrimitiveShape.Sphere), Primitives.Create(PrimitiveShape.Sphere));
    }
}
