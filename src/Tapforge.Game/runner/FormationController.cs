using System.Numerics;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Runner;

/// <summary>
/// Placement rules that lay a crowd of identical objects out in a shape. With a template, each
/// rule creates its elements as new children of the parent; without one (the "update" forms) it
/// moves the parent's existing children, taking the child with the index the element had when the
/// rule created it. Rules set world positions: the shape's offset (below) added to the parent's
/// world position, not turned or scaled with the parent, so a spawner placed anywhere builds its
/// shape there. Every rule does nothing for a count below 1; z is 0 except in the spiral and the
/// sphere. The offsets themselves are public, for tools that lay things out without objects.
/// </summary>
public static partial class FormationController
{
    /// <summary>The rounded full turn of the circle and spiral steps (kept as the shapes were tuned with it).</summary>
    public const float Turn = 6.28318f;

    /// <summary>The full turn between sphere meridians.</summary>
    public const float MeridianTurn = 6.2831855f;

    /// <summary>Rows of ⌊√count⌋ elements from left to right, rows growing upward.</summary>
    public static void SquareFormation(SceneObject? template, Transform parent, int count, Vector3 radius)
    {
        for (var i = 0; i < count; i++) Place(template, parent, i, SquareOffset(i, count, radius));
    }

    public static void UpdateSquareFormation(Transform parent, int count, Vector3 radius) => SquareFormation(null, parent, count, radius);

    /// <summary>A closed polygon of <paramref name="count"/> sides walked step by step, starting next to the parent and returning to it.</summary>
    public static void CircleFormation(SceneObject? template, Transform parent, int count, Vector3 radius)
    {
        var at = Vector3.Zero;
        for (var i = 0; i < count; i++)
        {
            at += CircleStep(i, count, radius);
            Place(template, parent, i, at);
        }
    }

    public static void UpdateCircleFormation(Transform parent, int count, Vector3 radius) => CircleFormation(null, parent, count, radius);

    /// <summary><paramref name="count"/> rows, row r holding r elements, each row centred on x = radius.x − 1 and one radius.y lower than the last.</summary>
    public static void TriangleFormation(SceneObject? template, Transform parent, int count, Vector3 radius)
    {
        var i = 0;
        for (var row = 1; row <= count; row++)
        {
            for (var k = 0; k < row; k++) Place(template, parent, i++, TriangleOffset(row, k, radius));
        }
    }

    public static void UpdateTriangleFormation(Transform parent, int count, Vector3 radius) => TriangleFormation(null, parent, count, radius);

    /// <summary>Running sums of wave steps, one period per <paramref name="angle"/> elements on each axis (0: a straight step).</summary>
    public static void SpiralFormation(SceneObject? template, Transform parent, int count, Vector3 radius, Vector3 angle, Dimensions dimensions)
    {
        var at = Vector3.Zero;
        for (var i = 0; i < count; i++)
        {
            at += SpiralStep(i, radius, angle, dimensions);
            Place(template, parent, i, at);
        }
    }

    public static void UpdateSpiralFormation(Transform parent, int count, Vector3 radius, Vector3 angle, Dimensions dimensions) =>
        SpiralFormation(null, parent, count, radius, angle, dimensions);

    /// <summary>Half an ellipse from (radius.x, 0) over the top to (−radius.x, 0); returns the placed elements in order.</summary>
    public static Transform[] HalfCircleFormation(SceneObject? template, Transform parent, int numberOfPoints, Vector3 radius)
    {
        var placed = new List<Transform>(Math.Max(0, numberOfPoints));
        PlaceHalfCircle(template, parent, numberOfPoints, radius, placed);
        return placed.ToArray();
    }

    public static Transform[] UpdateHalfCircleFormation(Transform parent, int numberOfPoints, Vector3 radius) =>
        HalfCircleFormation(null, parent, numberOfPoints, radius);

    /// <summary>
    /// A half circle (the base meridian in the xy plane), then <paramref name="numberOfMeridians"/> − 1
    /// copies of it turned about the x axis, each without its first element (which lies on the axis).
    /// </summary>
    public static void SphereFormation(SceneObject? template, Transform parent, int numberOfPoints, Vector3 radius, int numberOfMeridians)
    {
        if (numberOfPoints < 1) return;
        PlaceHalfCircle(template, parent, numberOfPoints, radius, null);
        var i = numberOfPoints;
        for (var m = 1; m < numberOfMeridians; m++)
        {
            for (var j = 1; j < numberOfPoints; j++) Place(template, parent, i++, SphereOffset(m, numberOfMeridians, HalfCircleOffset(j, numberOfPoints, radius)));
        }
    }

    public static void UpdateSphereFormation(Transform parent, int numberOfPoints, Vector3 radius, int numberOfMeridians) =>
        SphereFormation(null, parent, numberOfPoints, radius, numberOfMeridians);

    /// <summary>The half circle without the array of placed elements (the per-frame update of a spawner uses this).</summary>
    internal static void PlaceHalfCircle(SceneObject? template, Transform parent, int numberOfPoints, Vector3 radius, List<Transform>? placed)
    {
        for (var i = 0; i < numberOfPoints; i++)
        {
            var t = Place(template, parent, i, HalfCircleOffset(i, numberOfPoints, radius));
            if (t != null) placed?.Add(t);
        }
    }

    /// <summary>
    /// Puts element <paramref name="index"/> at the parent's position plus <paramref name="offset"/>:
    /// a new copy of the template, or the parent's child of that index. A missing child (fewer
    /// children than the shape has elements while its settings are edited) is skipped.
    /// </summary>
    private static Transform? Place(SceneObject? template, Transform parent, int index, Vector3 offset)
    {
        Transform element;
        if (template != null)
        {
            element = parent.SceneObject.World.Instantiate(template, parent).Transform;
        }
        else
        {
            if (index >= parent.ChildCount) return null;
            element = parent.GetChild(index);
        }
        element.Position = parent.Position + offset;
        return element;
    }
}
