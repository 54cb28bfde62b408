/*
 * Compares where FormationController puts its elements with positions that the test computes for
 * itself. Build picks the controller method for a shape, Expected works out the offsets from the
 * parent, and AssertPlaced matches them child by child, so order counts as well as place. Passing
 * a template creates elements; passing null moves the children that are already there. Smaller
 * tests pin down single shapes with positions written out by hand.
 */
using System.Numerics;
using Tapforge.Engine.Scene;
using Tapforge.Game.Runner;

namespace Tapforge.Game.Tests.Runner;

/// <summary>
/// The placement rules against positions worked out here, in double precision, straight from
/// the shapes' definitions, for a table of counts and sizes (0 and 1 elements included), with the
/// parent away from the origin; plus the worked examples the shapes are known by.
/// </summary>
[Collection("World")]
public sealed class FormationControllerTests : GameTestBase
{
    /// <summary>
    /// Nonzero and different on each axis, so a position that ignores the parent or mixes up two
    /// axes cannot pass.
    /// </summary>
    private static readonly Vector3 ParentAt = new(10f, -2f, 5f);

    public static TheoryData<FormationShape, int, float, float, float> Table()
    {
        var data = new TheoryData<FormationShape, int, float, float, float>();
        // Takes every value of the enum, 16 rows for each. A shape added there enters the table by
        // itself and needs its own case in both Build and Expected: without one, Build treats it
        // as a sphere and Expected returns an empty list.
        foreach (FormationShape shape in Enum.GetValues<FormationShape>())
        {
            foreach (var count in new[] { 0, 1, 2, 3, 4, 7, 9, 12 })
            {
                data.Add(shape, count, 1f, 1f, 1f);
                // Three unequal radii show up a rule that uses the wrong axis, which the row of
                // ones above cannot.
                data.Add(shape, count, 2.5f, 0.5f, 1.5f);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Formation_TableOfCountsAndSizes_PlacesEveryElementWhereTheRuleSays(FormationShape shape, int count, float rx, float ry, float rz)
    {
        var radius = new Vector3(rx, ry, rz);
        var angle = new Vector3(5f, 4f, 3f);
        var parent = Parent();

        Build(shape, Template(), parent, count, radius, angle, Dimensions._3D);

        AssertPlaced(parent, Expected(shape, count, radius, angle, Dimensions._3D));
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void UpdateFormation_ChildrenMovedAway_PutsThemBackInTheirOwnPlaces(FormationShape shape, int count, float rx, float ry, float rz)
    {
        var radius = new Vector3(rx, ry, rz);
        var angle = new Vector3(5f, 4f, 0f);
        var parent = Parent();
        Build(shape, Template(), parent, count, radius, angle, Dimensions.XZ);
        // Every child is sent far off, so one that the update forgets is sure to be noticed.
        for (var i = 0; i < parent.ChildCount; i++) parent.GetChild(i).Position = new Vector3(-50f, i, 99f);
        // The parent moves too, so the children must be placed from where it is now and not from
        // where it was when they were made.
        parent.Position += new Vector3(1f, 2f, 3f);

        // With a null template the same call re-places the existing children; the count check in
        // AssertPlaced shows that none were added.
        Build(shape, null, parent, count, radius, angle, Dimensions.XZ);

        AssertPlaced(parent, Expected(shape, count, radius, angle, Dimensions.XZ));
    }

    /// <summary>
    /// Each array holds x, y pairs in child order. The circle adds one step after another: from (1,
    /// 0) it goes up to (1, 1), left to (0, 1) and down to (0, 0).
    /// </summary>
    public static TheoryData<FormationShape, int, float[]> Examples() => new()
    {
        { FormationShape.Square, 9, new float[] { 0, 0, 1, 0, 2, 0, 0, 1, 1, 1, 2, 1, 0, 2, 1, 2, 2, 2 } },
        // Up to three elements a square is a single column.
        { FormationShape.Square, 3, new float[] { 0, 0, 0, 1, 0, 2 } },
        { FormationShape.Circle, 4, new float[] { 1, 0, 1, 1, 0, 1, 0, 0 } },
        { FormationShape.HalfCircle, 1, new float[] { 1, 0 } },
    };

    [Theory]
    [MemberData(nameof(Examples))]
    public void Formation_WorkedExamples_MatchTheKnownLayout(FormationShape shape, int count, float[] xy)
    {
        var parent = Parent(Vector3.Zero);

        Build(shape, Template(), parent, count, Vector3.One, new Vector3(10f, 10f, 0f), Dimensions._2D);

        Assert.Equal(xy.Length / 2, parent.ChildCount);
        for (var i = 0; i < parent.ChildCount; i++) AssertNear(new Vector3(xy[2 * i], xy[2 * i + 1], 0f), parent.GetChild(i).Position);
    }

    [Fact]
    public void TriangleFormation_ThreeRowsTwoApart_CentresEveryRowOnOne()
    {
        var parent = Parent(Vector3.Zero);

        FormationController.TriangleFormation(Template(), parent, 3, new Vector3(2f, 1f, 1f));

        // Rows hold 1, 2 and 3 elements and start at x = 1, 0 and -1, so with a spacing of 2 each
        // is centred on 1. In general the centre is the x radius less 1.
        var expected = new[] { new Vector3(1, 0, 0), new Vector3(0, -1, 0), new Vector3(2, -1, 0), new Vector3(-1, -2, 0), new Vector3(1, -2, 0), new Vector3(3, -2, 0) };
        Assert.Equal(6, parent.ChildCount);
        for (var i = 0; i < 6; i++) AssertNear(expected[i], parent.GetChild(i).Position);
    }

    [Fact]
    public void HalfCircleFormation_ThreePointsRadiusTwo_ReturnsThemInOrderOverTheTop()
    {
        var parent = Parent(Vector3.Zero);

        var placed = FormationController.HalfCircleFormation(Template(), parent, 3, new Vector3(2f, 2f, 2f));

        Assert.Equal(3, placed.Length);
        AssertNear(new Vector3(2, 0, 0), placed[0].Position);
        AssertNear(new Vector3(0, 2, 0), placed[1].Position);
        AssertNear(new Vector3(-2, 0, 0), placed[2].Position);
        // The returned array must hold the parent's own children in the same order, not copies.
        for (var i = 0; i < 3; i++) Assert.Same(parent.GetChild(i), placed[i]);
    }

    [Fact]
    public void SphereFormation_ThreePointsTwoMeridians_AddsTheHalfCircleTurnedHalfRound()
    {
        var parent = Parent(Vector3.Zero);

        FormationController.SphereFormation(Template(), parent, 3, Vector3.One, 2);

        // The second half circle is the first turned 180 degrees about the x axis, so (0, 1, 0)
        // becomes (0, -1, 0). The start point is not repeated but the far end is, which gives 3 +
        // 2 = 5 elements with (-1, 0, 0) twice.
        var expected = new[] { new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(-1, 0, 0), new Vector3(0, -1, 0), new Vector3(-1, 0, 0) };
        Assert.Equal(5, parent.ChildCount);
        for (var i = 0; i < 5; i++) AssertNear(expected[i], parent.GetChild(i).Position);
    }

    [Fact]
    public void SpiralFormation_Flat_KeepsEveryElementAtTheParentsDepth()
    {
        var parent = Parent();

        // The z radius of 4 and the z angle of 6 would move elements in depth; the flat mode has
        // to ignore both.
        FormationController.SpiralFormation(Template(), parent, 15, new Vector3(1f, 1f, 4f), new Vector3(6f, 6f, 6f), Dimensions._2D);

        Assert.Equal(15, parent.ChildCount);
        for (var i = 0; i < 15; i++) Assert.Equal(ParentAt.Z, parent.GetChild(i).Position.Z, 4);
    }

    [Fact]
    public void UpdateFormation_FewerChildrenThanElements_PlacesThoseThereAndSkipsTheRest()
    {
        var parent = Parent();
        FormationController.SquareFormation(Template(), parent, 4, Vector3.One);

        // The width comes from the 9 asked for and not from the 4 children present. It is now 3
        // instead of 2, so the children go to (0, 0), (2, 0), (4, 0) and (0, 2) from the parent.
        FormationController.UpdateSquareFormation(parent, 9, new Vector3(2f, 2f, 2f));

        Assert.Equal(4, parent.ChildCount);
        var expected = Expected(FormationShape.Square, 9, new Vector3(2f, 2f, 2f), Vector3.Zero, Dimensions._2D);
        for (var i = 0; i < 4; i++) AssertNear(ParentAt + expected[i], parent.GetChild(i).Position);
    }

    // ---- the shapes worked out independently, in double precision ----

    private static List<Vector3> Expected(FormationShape shape, int count, Vector3 r, Vector3 angle, Dimensions dims)
    {
        var list = new List<Vector3>();
        if (count < 1) return list;
        // About 5e-6 short of a full turn, an error that stays far below the tolerance in
        // AssertNear for the counts used here.
        const double turn = 6.28318;
        switch (shape)
        {
            case FormationShape.Square:
            {
                // The width is the root rounded down and the rows grow as needed: 7 elements give
                // a width of 2 and rows of 2, 2, 2 and 1. In the next line i / s is a whole-number
                // division, done before the multiplication, and gives the row.
                var s = (int)Math.Floor(Math.Sqrt(count));
                for (var i = 0; i < count; i++) list.Add(V(i % s * r.X, i / s * r.Y, 0));
                break;
            }
            case FormationShape.Circle:
            {
                // x and y are running sums: each element is a step on from the last and not a
                // point at a fixed distance from the centre. The first step already counts, so
                // element 0 is at (r.X, 0).
                double x = 0, y = 0;
                for (var k = 0; k < count; k++)
                {
                    x += r.X * Math.Cos(turn / count * k);
                    y += r.Y * Math.Sin(turn / count * k);
                    list.Add(V(x, y, 0));
                }
                break;
            }
            case FormationShape.HalfCircle:
                list.AddRange(Half(count, r));
                break;
            case FormationShape.Triangle:
                for (var row = 1; row <= count; row++)
                {
                    // Each row starts half a spacing further left than the one above. With r.X =
                    // 2.5 the rows start at 1.5, 0.25 and -1.
                    var first = -1 + r.X * (1 - (row - 1) / 2.0);
                    for (var k = 0; k < row; k++) list.Add(V(first + k * r.X, -(row - 1) * r.Y, 0));
                }
                break;
            case FormationShape.Spiral:
            {
                double x = 0, y = 0, z = 0;
                for (var i = 0; i < count; i++)
                {
                    // Sums up like the circle, but the turn per step depends on the angle and not
                    // on the count. An angle of 0 would divide by zero, so that axis moves a full
                    // radius each step instead.
                    x += r.X * (angle.X == 0 ? 1 : Math.Cos(turn / angle.X * i));
                    y += r.Y * (angle.Y == 0 ? 1 : Math.Sin(turn / angle.Y * i));
                    // Depth grows evenly in XZ, follows a sine in _3D and stays at 0 otherwise.
                    z += dims switch
                    {
                        Dimensions.XZ => r.Z,
                        Dimensions._3D => r.Z * (angle.Z == 0 ? 1 : Math.Sin(turn / angle.Z * i)),
                        _ => 0,
                    };
                    list.Add(V(x, y, z));
                }
                break;
            }
            case FormationShape.Sphere:
            {
                // The spawner's way: count points per meridian and count meridians.
                var half = Half(count, r);
                list.AddRange(half);
                for (var m = 1; m < count; m++)
                {
                    var psi = (double)m / count * 6.2831855;
                    // Begins at 1 because point 0 lies on the x axis, where turning does not move
                    // it, and the first half circle has already placed it. A count of 1 runs
                    // neither loop and leaves a single element.
                    for (var j = 1; j < count; j++)
                    {
                        var b = half[j];
                        // A rotation by psi about the x axis: x is kept while y and z mix. Half
                        // leaves z at 0, so only the terms with b.Y contribute.
                        list.Add(V(b.X, Math.Cos(psi) * b.Y - Math.Sin(psi) * b.Z, Math.Cos(psi) * b.Z + Math.Sin(psi) * b.Y));
                    }
                }
                break;
            }
        }
        return list;
    }

    private static List<Vector3> Half(int n, Vector3 r)
    {
        var list = new List<Vector3>();
        for (var i = 0; i < n; i++)
        {
            // The points share out half a turn with both ends included, so 3 points lie at 0, 90
            // and 180 degrees. A single point would divide by zero and is put at angle 0.
            var phi = n > 1 ? i * Math.PI / (n - 1) : 0;
            list.Add(V(r.X * Math.Cos(phi), r.Y * Math.Sin(phi), 0));
        }
        return list;
    }

    private static Vector3 V(double x, double y, double z) => new((float)x, (float)y, (float)z);

    private static void Build(FormationShape shape, SceneObject? template, Transform parent, int count, Vector3 radius, Vector3 angle, Dimensions dims)
    {
        switch (shape)
        {
            case FormationShape.Square: FormationController.SquareFormation(template, parent, count, radius); break;
            case FormationShape.Circle: FormationController.CircleFormation(template, parent, count, radius); break;
            case FormationShape.HalfCircle: FormationController.HalfCircleFormation(template, parent, count, radius); break;
            case FormationShape.Triangle: FormationController.TriangleFormation(template, parent, count, radius); break;
            case FormationShape.Spiral: FormationController.SpiralFormation(template, parent, count, radius, angle, dims); break;
            // The sphere takes count twice, as points per meridian and as number of meridians,
            // which is also what Expected assumes.
            default: FormationController.SphereFormation(template, parent, count, radius, count); break;
        }
    }

    private static void AssertPlaced(Transform parent, List<Vector3> expected)
    {
        Assert.Equal(expected.Count, parent.ChildCount);
        // Uses the parent's present position, so the check also holds after a test has moved the
        // parent.
        for (var i = 0; i < expected.Count; i++) AssertNear(parent.Position + expected[i], parent.GetChild(i).Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // The tolerance leaves room for rounding, since the expected values are summed in double
        // precision and the positions are single precision.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, "expected " + expected + ", got " + actual);
    }

    /// <summary>
    /// Without a place the parent goes to ParentAt; a test that writes out absolute positions has
    /// to pass zero itself.
    /// </summary>
    private static Transform Parent(Vector3? at = null)
    {
        var p = new SceneObject("Formation");
        p.Transform.Position = at ?? ParentAt;
        return p.Transform;
    }

    private static SceneObject Template() => SceneObject.CreateTemplate("Element");
}
