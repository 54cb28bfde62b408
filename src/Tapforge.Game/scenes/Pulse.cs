/*
 * Sets the element's scale from a sine of unscaled time on each update, and does nothing when its
 * object has no RectBox.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Game.Scenes;

/// <summary>Gently breathes a UI element's scale, to invite a tap.</summary>
public sealed class Pulse : Component
{
    public float amplitude = 0.08f;
    public float period = 1.2f;

    private RectBox? _box;

    protected override void Awake() => _box = GetComponent<RectBox>();

    protected override void Update()
    {
        if (_box == null) return;
        // With the defaults, 0.3 seconds gives 1.08 and 0.9 seconds gives 0.92.
        var s = 1f + amplitude * float.Sin(GameTime.UnscaledElapsed * float.Pi * 2f / period);
        _box.Scale = new System.Numerics.Vector2(s, s);
    }
}
