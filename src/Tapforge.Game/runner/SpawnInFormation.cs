using System.Numerics;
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

    private Routine? _updating;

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
}
