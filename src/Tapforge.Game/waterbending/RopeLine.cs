using Tapforge.Engine.Scene;
using Tapforge.Engine.Splines;

namespace Tapforge.Game.Waterbending;

/// <summary>Draws a rope from an anchor to a body: a thin tube along a two-point world spline, moved to both ends every frame.</summary>
public sealed class RopeLine : Component
{
    public Transform? from;
    public Transform? to;
    public Spline? spline;

    protected override void LateUpdate()
    {
        if (from == null || to == null || spline == null) return;
        spline.SetPoint(0, new SplinePoint(from.Position));
        spline.SetPoint(1, new SplinePoint(to.Position));
    }
}
