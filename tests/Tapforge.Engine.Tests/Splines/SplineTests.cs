/*
 * Tests splines and the components that use them: the tube mesh, the positioner and the follower.
 * Most tests lay a spline along the x axis, so a percent turns directly into an expected x. Direct
 * queries on a spline answer at once, while clip changes on a tube, later edits to a positioner's
 * spline and follower movement are checked after a world tick. The last test runs points, tube,
 * projection and positioner together and requires that they allocate no memory once warmed up.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Splines;

namespace Tapforge.Engine.Tests.Splines;

[Collection("World")]
public sealed class SplineTests : EngineTestBase
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Puts one point at each given x with y and z at zero, so the length is the distance from
    /// first to last when the values ascend.
    /// </summary>
    private static Spline Line(SplineMode mode, params float[] xs)
    {
        var s = new SceneObject("spline").AddComponent<Spline>();
        s.Mode = mode;
        var pts = new SplinePoint[xs.Length];
        for (var i = 0; i < xs.Length; i++) pts[i] = new SplinePoint(new Vector3(xs[i], 0, 0));
        s.SetPoints(pts);
        return s;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, "expected " + expected + ", got " + actual);

    [Theory]
    [InlineData(SplineMode.Linear)]
    [InlineData(SplineMode.Smooth)]
    [InlineData(SplineMode.Bezier)]
    public void Evaluate_StraightLine_PositionsAreLinearInPercent(SplineMode mode)
    {
        var s = Line(mode, 0f, 10f);
        Near(Vector3.Zero, s.EvaluatePosition(0));
        Near(new Vector3(10, 0, 0), s.EvaluatePosition(1));
        // Inner points get a tolerance of 0.05, while the two ends are held to the default 0.001.
        Near(new Vector3(2.5f, 0, 0), s.EvaluatePosition(0.25), 0.05f);
        Near(new Vector3(5, 0, 0), s.EvaluatePosition(0.5), 0.05f);
        var mid = s.Evaluate(0.5);
        Near(Vector3.UnitX, mid.Forward);
        Near(new Vector3(0f, 1f, 0f), mid.Up);
        Assert.Equal(10f, s.Length, 3);
    }

    [Fact]
    public void Percent_UnevenPoints_MeasuredByLength()
    {
        // The middle point lies 2 units along a length of 10, so its percent is 0.2 and not the
        // 0.5 its index would suggest. The stretch from 0.2 to 0.7 is half the curve, hence 5.
        var s = Line(SplineMode.Linear, 0f, 2f, 10f);
        Assert.Equal(0.2, s.GetPointPercent(1), 4);
        Near(new Vector3(2, 0, 0), s.EvaluateAtPoint(1).Position);
        Near(new Vector3(5, 0, 0), s.EvaluatePosition(0.5));
        Assert.Equal(5f, s.CalculateLength(0.2, 0.7), 3);
        Assert.Equal(10f, s.CalculateLength(), 3);
    }

    [Fact]
    public void Smooth_CurvedPoints_PassesThroughEveryPoint()
    {
        var s = new SceneObject("leg").AddComponent<Spline>();
        s.Mode = SplineMode.Smooth;
        var p = new[] { new Vector3(0, 0, 0), new Vector3(2, 3, 1), new Vector3(4, 1, 5), new Vector3(6, 0, 6) };
        // Each index equals the current point count, so every call appends a point.
        for (var i = 0; i < p.Length; i++) s.SetPointPosition(i, p[i]);
        Assert.Equal(4, s.PointCount);
        for (var i = 0; i < p.Length; i++) Near(p[i], s.EvaluateAtPoint(i).Position);
        // The curve bends through the inner points, so it must be longer than the straight line
        // between its ends.
        Assert.True(s.Length > Vector3.Distance(p[0], p[3]));
    }

    [Fact]
    public void Length_QuarterCircleBezier_MatchesTheArc()
    {
        var s = new SceneObject("arc").AddComponent<Spline>();
        // The usual handle length for drawing a quarter circle with one cubic Bezier, about 0.5523
        // times the radius, here 10. The arc is then 10 * pi / 2, about 15.71, and its midpoint
        // lies 10 from the origin.
        const float k = 0.5522847f * 10f;
        var a = new SplinePoint(new Vector3(10, 0, 0)) { HandleOut = new Vector3(10, 0, k) };
        a.HandleIn = a.Position;
        var b = new SplinePoint(new Vector3(0, 0, 10)) { HandleIn = new Vector3(k, 0, 10) };
        b.HandleOut = b.Position;
        s.SetPoints(new[] { a, b });
        s.SampleRate = 50;
        Assert.Equal(float.Pi * 5f, s.Length, 0.05f);
        Assert.Equal(10f, s.EvaluatePosition(0.5).Length(), 0.01f);
    }

    [Fact]
    public void Project_PointBesideTheCurve_NearestSampleAndItsPercent()
    {
        var s = Line(SplineMode.Linear, 0f, 10f);
        var r = s.Project(new Vector3(3, 5, 0));
        Assert.Equal(0.3, r.Percent, 3);
        Near(new Vector3(3, 0, 0), r.Position);

        // The nearest point on the whole line is at 0.3, outside the allowed range, so the result
        // stops at the range's start. A point beyond the end, such as x = 20, likewise gives
        // percent 1.
        var limited = s.Project(new Vector3(3, 5, 0), 0.5, 1);
        Assert.Equal(0.5, limited.Percent, 3);
        Assert.Equal(1.0, s.Project(new Vector3(20, 0, 0)).Percent, 4);
    }

    [Fact]
    public void SetPoint_PastTheEnd_GrowsAndSetPointsReplacesAll()
    {
        var s = new SceneObject("s").AddComponent<Spline>();
        s.SetPoints(new[] { new SplinePoint(Vector3.Zero) });
        s.SetPointPosition(1, new Vector3(0, 0, 4));
        s.SetPointPosition(2, new Vector3(0, 0, 8));
        Assert.Equal(3, s.PointCount);
        Near(new Vector3(0, 0, 8), s.GetPointPosition(2));

        s.SetPoints(new[] { new SplinePoint(Vector3.One) });
        Assert.Equal(1, s.PointCount);
        // A spline of one point has no length to measure along, so any percent must give that
        // point, not a division by zero.
        Near(Vector3.One, s.EvaluatePosition(0.7));
        Assert.Equal(0f, s.Length);
    }

    [Fact]
    public void LocalSpace_ObjectMoves_CurveMovesWithIt()
    {
        var obj = new SceneObject("bend");
        var s = obj.AddComponent<Spline>();
        s.Space = SplineSpace.Local;
        s.Mode = SplineMode.Linear;
        // The points are given in the object's own space. After the object moves by 5 in x, the
        // local midpoint (0, 0, 1) reads as (5, 0, 1) in the world.
        s.SetPoints(new[] { new SplinePoint(Vector3.Zero), new SplinePoint(new Vector3(0, 0, 2)) }, SplineSpace.Local);
        obj.Transform.Position = new Vector3(5, 0, 0);
        Near(new Vector3(5, 0, 1), s.EvaluatePosition(0.5));
        Near(new Vector3(0, 0, 2), s.GetPointPosition(1, SplineSpace.Local));
        Near(new Vector3(5, 0, 2), s.GetPointPosition(1));

        // Without a space argument the position is a world one, so it is stored less the object's
        // offset, as (0, 0, 4).
        s.SetPointPosition(1, new Vector3(5, 0, 4));
        Near(new Vector3(0, 0, 4), s.GetPointPosition(1, SplineSpace.Local));
    }

    [Fact]
    public void Tube_ClipRange_VertexCountAndExtentFollowIt()
    {
        var s = Line(SplineMode.Linear, 0f, 10f);
        var tube = s.SceneObject.AddComponent<SplineTube>();
        tube.Radius = 0.5f;
        tube.Sides = 8;
        // Builds the mesh at once; the later changes in this test are left for a tick to pick up.
        tube.RebuildMesh();
        var full = tube.VertexCount;
        var (min, max) = tube.Mesh.Bounds();
        Assert.Equal(0f, min.X, 3);
        Assert.Equal(10f, max.X, 3);
        Assert.Equal(0.5f, max.Y, 3);

        tube.SetClipRange(0, 0.5);
        world.Tick(Frame);
        Assert.True(tube.VertexCount < full);
        Assert.Equal(5f, tube.Mesh.Bounds().Max.X, 3);
        Assert.Equal(tube.VertexCount, tube.Mesh.VertexCount);
        Assert.Equal(0, tube.Mesh.IndexCount % 3);

        tube.clipFrom = 0.2;
        world.Tick(Frame);
        Assert.Equal(2f, tube.Mesh.Bounds().Min.X, 3);

        // Doubles the cross-section, so the radius of 0.5 reaches up to y = 1.
        tube.GetChannel(0).MinScale = new Vector2(2f, 2f);
        world.Tick(Frame);
        Assert.Equal(1f, tube.Mesh.Bounds().Max.Y, 3);

        // The clip start is still 0.2, so the range is now empty and the tube must have no
        // vertices, not a reversed piece.
        tube.clipTo = 0;
        world.Tick(Frame);
        Assert.Equal(0, tube.VertexCount);
    }

    /// <summary>A copy's renderer draws the copy's own tube: whether it was given the template's mesh (code) or none (a content file); another mesh is its own choice.</summary>
    [Theory]
    [InlineData("the tube's")]
    [InlineData("none")]
    [InlineData("a box")]
    public void Tube_CopiedFromATemplate_CopyDrawsItsOwnMesh(string given)
    {
        var template = SceneObject.CreateTemplate("Stream");
        var spline = template.AddComponent<Spline>();
        spline.SetPoints(new[] { new SplinePoint(Vector3.Zero), new SplinePoint(new Vector3(4f, 0f, 0f)) });
        var tube = template.AddComponent<SplineTube>();
        var renderer = template.AddComponent<Tapforge.Engine.Rendering.MeshRenderer>();
        var box = Tapforge.Engine.Rendering.Primitives.Shared(Tapforge.Engine.Rendering.PrimitiveShape.Box);
        renderer.Mesh = given switch { "none" => null, "a box" => box, _ => tube.Mesh };

        // Instantiate is given the template's tube and returns the tube on the copy, through which
        // the copy's renderer is found.
        var copy = world.Instantiate(tube);
        world.Tick(Frame);

        var drawn = copy.GetComponent<Tapforge.Engine.Rendering.MeshRenderer>()!.Mesh;
        if (given == "a box")
        {
            Assert.Same(box, drawn);
            return;
        }
        Assert.Same(copy.Mesh, drawn);
        // Sharing the template's mesh would make every copy draw the template's shape, whatever
        // its own spline does.
        Assert.NotSame(tube.Mesh, drawn);
        Assert.True(drawn!.VertexCount > 0);
        // The template's renderer is as it was given.
        Assert.Same(given == "none" ? null : tube.Mesh, renderer.Mesh);
    }

    [Fact]
    public void Tube_NormalsPointOutward_TrianglesWoundForOurAxes()
    {
        var s = Line(SplineMode.Linear, 0f, 4f);
        var tube = s.SceneObject.AddComponent<SplineTube>();
        tube.RebuildMesh();
        var m = tube.Mesh;
        for (var i = 0; i < m.IndexCount; i += 3)
        {
            var a = m.Vertices[m.Indices[i]];
            var b = m.Vertices[m.Indices[i + 1]];
            var c = m.Vertices[m.Indices[i + 2]];
            var centre = (a + b + c) / 3f;
            // The tube's axis is the x axis, so dropping x from the triangle's centre leaves a
            // vector pointing straight out from the axis.
            var outward = centre with { X = 0 };
            // Left-handed axes: cross(b - a, c - a) points into the mesh.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f);
            Assert.True(Vector3.Dot(m.Normals[m.Indices[i]], outward) > 0f);
        }
    }

    [Fact]
    public void Positioner_PercentAndOffset_PlacesAndTurnsTheObject()
    {
        var s = Line(SplineMode.Linear, 0f, 10f);
        var obj = new SceneObject("rider");
        var pos = obj.AddComponent<SplinePositioner>();
        pos.SetPercent(0.5);
        // With no spline set the object stays where it is, but the percent is kept: assigning the
        // spline below places it at x = 5 without a tick.
        Near(Vector3.Zero, obj.Transform.Position);

        pos.Spline = s;
        Near(new Vector3(5, 0, 0), obj.Transform.Position);
        pos.MotionOffset = new Vector2(1, 2);
        // Right of a curve running along +x with up +y is -z (left-handed axes).
        Near(new Vector3(5, 2, -1), obj.Transform.Position);
        Near(Vector3.UnitX, obj.Transform.Forward);
        Assert.Equal(0.5, pos.Result.Percent, 6);
        // Facing +z is a yaw of 0, so facing along +x is a yaw of 90 degrees.
        Assert.Equal(90f, MathX.ToEuler(pos.Result.Rotation).Y, 2);

        // While disabled, a new percent must not move the object, so it keeps the place it had at
        // 0.5.
        pos.Enabled = false;
        pos.SetPercent(1);
        Near(new Vector3(5, 2, -1), obj.Transform.Position);
    }

    [Fact]
    public void Positioner_SplineChangesLater_FollowsInLateUpdate()
    {
        var s = Line(SplineMode.Linear, 0f, 10f);
        var pos = new SceneObject("smoke").AddComponent<SplinePositioner>();
        pos.Spline = s;
        pos.SetPercent(1);
        // Moves the spline's end from 10 to 20 without touching the positioner, which has to
        // notice the change itself during the tick.
        s.SetPointPosition(1, new Vector3(20, 0, 0));
        world.Tick(Frame);
        Near(new Vector3(20, 0, 0), pos.Transform.Position);

        // Without a change, other code may turn the object and it stays turned.
        pos.Transform.EulerAngles = new Vector3(0, 45, 0);
        // If the positioner wrote its rotation every frame, the yaw would be back at the curve's
        // 90 degrees instead of 45.
        world.Tick(Frame);
        Assert.Equal(45f, pos.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Follower_Speed_MovesThatFarPerSecondAndStopsAtTheEnd()
    {
        var s = Line(SplineMode.Linear, 0f, 10f);
        var f = new SceneObject("runner").AddComponent<SplineFollower>();
        f.Spline = s;
        f.FollowSpeed = 2f;
        var ends = 0;
        f.EndReached += _ => ends++;
        // Sixty ticks make one second, so at speed 2 the follower covers 2 of 10 units, percent
        // 0.2.
        for (var i = 0; i < 60; i++) world.Tick(Frame);
        Assert.Equal(0.2, f.Percent, 2);
        Near(new Vector3(2, 0, 0), f.Transform.Position, 0.05f);
        // Ten more seconds would carry it 20 units further, well past the end. It must stay at
        // exactly 1 and raise EndReached once, not on every later tick.
        for (var i = 0; i < 600; i++) world.Tick(Frame);
        Assert.Equal(1.0, f.Percent);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Grapple_PointsTubeAndPositionersEveryFrame_AllocatesNothingOnceWarm()
    {
        var leg = new SceneObject("leg");
        var s = leg.AddComponent<Spline>();
        s.Mode = SplineMode.Smooth;
        var tube = leg.AddComponent<SplineTube>();
        var rider = new SceneObject("rider").AddComponent<SplinePositioner>();
        rider.Spline = s;
        var t = 0f;
        void Frame60()
        {
            t += Frame;
            // Sweeps from 0 towards 1 once a second, so the tube's clipped length keeps growing
            // and starting over while the first point swings with the sine.
            var w = t % 1f;
            s.SetPointPosition(0, new Vector3(float.Sin(t), 0, 0));
            s.SetPointPosition(1, new Vector3(1, 2, 2));
            s.SetPointPosition(2, new Vector3(2, 1, 4));
            s.SetPointPosition(3, new Vector3(3, 0, 6));
            tube.SetClipRange(0, w);
            rider.MotionOffset = new Vector2(0.1f, 0.2f);
            rider.SetPercent(w);
            _ = s.Project(s.GetPointPosition(2)).Percent;
            _ = rider.Result.Rotation;
            world.Tick(Frame);
        }
        // Over three seconds of warm-up take the clip range through more than three full sweeps,
        // so storage that grows with the tube can reach its largest size before counting starts.
        for (var i = 0; i < 200; i++) Frame60();

        // Counts only this thread's allocations, so work on other threads doesn't disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3000; i++) Frame60();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against passing because nothing was built: the sweep stops near a third of the
        // curve, where the tube must have vertices.
        Assert.True(tube.VertexCount > 0);
    }
}
