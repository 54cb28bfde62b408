using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// Text drawn in the 3D scene. The text lies in its object's x-y plane, reading along +x with
/// lines going down −y, and is readable from a camera looking along the object's +z. With
/// <see cref="Billboard"/> it is turned to face the camera instead. <see cref="FontSize"/> is
/// the height of one line in world units at scale 1.
/// </summary>
public sealed class TextLabel : Component
{
    private string _text = "";

    /// <summary>Null becomes the empty string.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            Version++;
        }
    }

    /// <summary>Grows when the text changes; the backend re-lays the glyphs then.</summary>
    public int Version { get; private set; }

    public float FontSize { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness as a fraction of <see cref="FontSize"/>; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Placement of the text block around the object's origin.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Turn towards the camera each frame instead of keeping the object's rotation.</summary>
    public bool Billboard { get; set; }

    /// <summary>Extra space between lines, as a fraction of <see cref="FontSize"/>.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Draw over everything else (no depth test).</summary>
    public bool AlwaysOnTop { get; set; }

    protected internal override void OnEnable() => RenderScene.Of(SceneObject.World).Add(this);

    protected internal override void OnDisable() => RenderScene.Of(SceneObject.World).Remove(this);
}
