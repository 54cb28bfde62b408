/*
 * Tests ray casts and box sweeps against static scenes: nearest hit, layer masks, reach and
 * rejected input. Row lays out the boxes for the ray tests, while the sweep tests use only the
 * ground slab. Queries go through the scene's System or through the static PhysicsQuery, which is
 * given no world.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Physics;

[Collection("World")]
public sealed class QueryTests : EngineTestBase
{
    private const int BlockLayer = 8;

    private static PhysicsScene Row()
    {
        var s = new PhysicsScene();
        // Must follow the PhysicsScene constructor, which resets the layers.
        Layers.Define(BlockLayer, "Block");
        s.StaticBox("Near", new Vector3(0f, 0f, 5f), Vector3.One);
        s.StaticBox("Block1", new Vector3(0f, 0f, 10f), Vector3.One, BlockLayer);
        s.StaticBox("Block2", new Vector3(0f, 0f, 15f), Vector3.One, BlockLayer);
        // A trigger nearer to the origin than any solid box. Rays are expected to pass through it,
        // so the unmasked cast still reports Near.
        s.StaticBox("Sensor", new Vector3(0f, 0f, 2f), Vector3.One, trigger: true);
        return s;
    }

    /// <summary>
    /// The near faces lie at z = 4.5 and 9.5. A reach of 9.6 just gets to Block1 and 9.4 just
    /// misses it; layer 3 holds nothing.
    /// </summary>
    [Theory]
    [InlineData(~0, float.PositiveInfinity, "Near", 4.5f)]
    [InlineData(1 << BlockLayer, float.PositiveInfinity, "Block1", 9.5f)]
    [InlineData(1 << BlockLayer, 9.6f, "Block1", 9.5f)]
    [InlineData(1 << BlockLayer, 9.4f, null, 0f)]
    [InlineData(1 << 3, float.PositiveInfinity, null, 0f)]
    public void CastRay_WithMaskAndDistance_HitsNearestOnLayerWithinReach(int mask, float maxDistance, string? expected, float distance)
    {
        var s = Row();

        // The direction has length 3 on purpose: distances are in world units whatever its length,
        // so Near is at 4.5 and not 1.5.
        var found = s.System.CastRay(Vector3.Zero, new Vector3(0f, 0f, 3f), out var hit, maxDistance, mask);

        Assert.Equal(expected != null, found);
        if (expected == null) return;
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(distance, hit.Point.Z, 3);
        Assert.True(hit.Normal.Z < -0.99f);
    }

    [Fact]
    public void CastRay_LayerMaskFromName_FindsTheBlock()
    {
        var s = Row();
        // Block is layer 8, which gives the mask 1 << 8 = 256.
        var mask = 1 << (Layers.NameToLayer("Block") % 32);

        Assert.True(PhysicsQuery.CastRay(new Vector3(0f, 10f, 15f), -new Vector3(0f, 1f, 0f), out var hit, 100f, mask));
        Assert.Equal("Block2", hit.Collider.Name);
        Assert.Same(s.System, PhysicsSystem.Of(s.World));
    }

    /// <summary>
    /// A cast along +z with a reach of 10 would hit Near, so each miss comes from the one bad
    /// value: a zero or NaN direction, or a reach that is zero, negative or NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(float.NaN, 0f, 1f, 10f)]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, -5f)]
    [InlineData(0f, 0f, 1f, float.NaN)]
    public void CastRay_BadInput_FindsNothing(float dx, float dy, float dz, float maxDistance)
    {
        var s = Row();

        Assert.False(s.System.CastRay(Vector3.Zero, new Vector3(dx, dy, dz), out _, maxDistance));
    }

    [Fact]
    public void SweepBox_GroundProbe_ReportsGroundBelowWithinReachOnly()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var half = new Vector3(0.25f, 0.05f, 0.25f);
        var down = -new Vector3(0f, 1f, 0f);

        Assert.True(s.System.SweepBox(new Vector3(0f, 1f, 0f), half, Quaternion.Identity, down, 2f, out var hit));
        Assert.Same(ground, hit.Collider);
        // The box's underside starts at 1 - 0.05 = 0.95, and the distance is how far the box
        // travels, not how far its centre is from the ground.
        Assert.Equal(0.95f, hit.Distance, 2);
        Assert.True(hit.Normal.Y > 0.99f, "normal " + hit.Normal);
        Assert.Equal(0f, hit.Point.Y, 2);

        // Three ways to miss the same ground: a reach of 0.5 stops short of 0.95, the mask ~1
        // leaves out layer 0, and the last sweep goes upwards.
        Assert.False(s.System.SweepBox(new Vector3(0f, 1f, 0f), half, Quaternion.Identity, down, 0.5f, out _));
        Assert.False(s.System.SweepBox(new Vector3(0f, 1f, 0f), half, Quaternion.Identity, down, 2f, out _, layerMask: ~1));
        Assert.False(s.System.SweepBox(new Vector3(0f, 1f, 0f), half, Quaternion.Identity, new Vector3(0f, 1f, 0f), 2f, out _));
    }

    [Fact]
    public void SweepBox_StartingOnTheGround_HitsAtZero()
    {
        var s = new PhysicsScene();
        s.Ground();

        // The box reaches down to 0.02 - 0.25 = -0.23, so it already overlaps the slab. Such a
        // start counts as a hit at distance 0 and is not skipped.
        Assert.True(PhysicsQuery.SweepBox(new Vector3(0f, 0.02f, 0f), new Vector3(0.25f), MathX.FromEuler(0f, 45f, 0f), -new Vector3(0f, 1f, 0f), 0.1f, out var hit));
        Assert.Equal(0f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(-1f, 0.1f, 0f, 1f)]
    [InlineData(0.1f, 0.1f, 0f, float.NaN)]
    [InlineData(0.1f, 0.1f, 0f, -1f)]
    public void SweepBox_BadInput_FindsNothing(float hx, float hy, float dirY, float distance)
    {
        var s = new PhysicsScene();
        s.Ground();

        Assert.False(s.System.SweepBox(new Vector3(0f, 1f, 0f), new Vector3(hx, hy, 0.1f), Quaternion.Identity, new Vector3(0f, dirY, 0f), distance, out _));
    }
}
