using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.UI;

/// <summary>
/// Base of the UI elements that draw: a tint colour and whether the element catches the pointer
/// (<see cref="RaycastTarget"/>). The element's rectangle is the <see cref="RectBox"/> on the
/// same object, added when missing.
/// </summary>
public abstract class UiGraphic : Component
{
    private RectBox? _box;

    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha, for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Whether this element receives pointer presses (and blocks those below it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectBox Box
    {
        get
        {
            if (_box != null && !_box.IsDestroyed && ReferenceEquals(_box.SceneObject, SceneObject)) return _box;
            _box = GetComponent<RectBox>() ?? SceneObject.AddComponent<RectBox>();
            return _box;
        }
    }

    protected internal override void Awake() => _ = Box;
}
