using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Paint;

/// <summary>Paints whatever paintable surface its collider keeps touching, at the first contact point, every physics step.</summary>
public sealed class CollisionPainter : Component
{
    public Color paintColor = Color.Red;
    public float radius = 1f;
    public float strength = 1f;
    public float hardness = 1f;

    protected override void OnContactStaying(in Contact contact)
    {
        var paintable = contact.Other.GetComponent<Paintable>();
        if (paintable == null) return;
        PaintManager.instance.paint(paintable, contact.Point, radius, hardness, strength, paintColor);
    }
}
