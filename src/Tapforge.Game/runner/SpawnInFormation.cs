using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Routines;
using Tapforge.Engine.Scene;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Runner;

/// <summary>
/// Builds one formation of <see cref="elementTemplate"/> copies under itself when it wakes. With
/// <see cref="update"/> on, <see cref="UpdateShape"/> keeps re-placing the children at the end of
/// every frame (so a shape follows its settings while they are edited), until update is cleared.
/// </summary>
public sealed class SpawnInFormation : Component
{
    public Dimensions dimensions = Dimensions._2D;
    public SceneObject? elementTemplate;
    public FormationShape formation = FormationShape.Square;

    /// <summary>Elements; rows for the triangle; points per meridian and meridians for the sphere.</summary>
    [OnChangedCall(nameof(UpdateShape))]
    public int count = 20;

    /// <summary>Spacing or radius per axis.</summary>
    [OnChangedCall(nameof(UpdateShape))]
    public Vector3 radius = new(1f, 1f, 1f);

    /// <summary>Spiral periods per axis, in elements; 0 switches an axis's wave off.</summary>
    [OnChangedCall(nameof(UpdateShape))]
    public Vector3 angle = new(10f, 10f, 0f);

    /// <summary>Re-apply the shape every frame (started by <see cref="UpdateShape"/>).</summary>
    public bool update;

    /// <summary>Most elements one shape makes or places: a triangle's or a sphere's element count grows with the square of its count, so a slip in the data would build millions.</summary>
    public const int MaxElements = 4096;

    private Routine? _updating;

    /// <summary>The last refusal logged, so a shape re-applied every frame says it once.</summary>
    private string? _complaint;

    protected override void Awake() => GenerateFormation(formation);

    /// <summary>Creates the shape from <see cref="elementTemplate"/> under this object.</summary>
    public void GenerateFormation(FormationShape shape) => Apply(shape, elementTemplate);

    /// <summary>Re-places this object's existing children in the shape.</summary>
    public void UpdateFormation(FormationShape shape) => Apply(shape, null);

    /// <summary>Starts re-applying the shape at every frame's end while <see cref="update"/> is on (one such routine at a time).</summary>
    public void UpdateShape()
    {
        if (!update || (_updating != null && !_updating.IsDone)) return;
        _updating = StartRoutine(Updating());
    }

    private IEnumerator<object?> Updating()
    {
        while (update)
        {
            yield return WaitEndOfFrame.Instance;
            if (!update) yield break;
            UpdateFormation(formation);
        }
    }

    private void Apply(FormationShape shape, SceneObject? template)
    {
        var parent = Transform;
        var problem = Refusal(shape, template);
        if (problem != null)
        {
            if (problem != _complaint) Log.Error("SpawnInFormation on " + Name + ": " + problem);
            _complaint = problem;
            return;
        }
        _complaint = null;
        switch (shape)
        {
            case FormationShape.Square: FormationController.SquareFormation(template, parent, count, radius); break;
            case FormationShape.Circle: FormationController.CircleFormation(template, parent, count, radius); break;
            case FormationShape.HalfCircle: FormationController.PlaceHalfCircle(template, parent, count, radius, null); break;
            case FormationShape.Triangle: FormationController.TriangleFormation(template, parent, count, radius); break;
            case FormationShape.Spiral: FormationController.SpiralFormation(template, parent, count, radius, angle, dimensions); break;
            case FormationShape.Sphere: FormationController.SphereFormation(template, parent, count, radius, count); break;
        }
    }

    /// <summary>Why the shape cannot be built as set, or null when it can.</summary>
    private string? Refusal(FormationShape shape, SceneObject? template)
    {
        if (!Enum.IsDefined(shape)) return "no formation shape " + (int)shape + "; nothing is placed.";
        if (!Finite(radius) || (shape == FormationShape.Spiral && !Finite(angle)))
        {
            // Every element would be placed at NaN or infinity, where nothing draws or collides.
            return "radius " + radius + (shape == FormationShape.Spiral ? " or angle " + angle : "") + " is not a finite vector; nothing is placed.";
        }
        long n = Math.Max(count, 0);
        var elements = shape switch
        {
            FormationShape.Triangle => n * (n + 1) / 2,
            FormationShape.Sphere => n == 0 ? 0 : n + (n - 1) * (n - 1),
            _ => n,
        };
        if (elements > MaxElements) return "a " + shape + " of count " + count + " would have " + elements + " elements, more than " + MaxElements + "; nothing is placed.";
        if (template == null && elements > 0 && Transform.ChildCount == 0) return "no element template and no children to place; the shape stays empty.";
        return null;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
