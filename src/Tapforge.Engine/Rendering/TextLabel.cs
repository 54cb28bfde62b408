using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// Text drawn in the 3D scene. The text lies in its object's x-y plane, reading along +x with
/// lines going down −y, and is readable from a camera looking along the object's +z. With
/// <see cref="Billboard"/> it is turned to face the camera instead. <see cref="FontSize"/> is
/// the height of one line in world units at scale 1.
/// <para>
/// On screen a label may be held to a readable size (<see cref="MinScreenHeight"/>,
/// <see cref="MaxScreenHeight"/>, <see cref="MaxScreenWidth"/>), dropped beyond a distance
/// (<see cref="MaxDistance"/>), and kept clear of the other labels and the HUD's texts
/// (<see cref="KeepApart"/>): after every LateUpdate the world's render list shifts such a label
/// aside or up within <see cref="MaxShift"/>, or leaves it out when it is <see cref="HideWhenCrowded"/>.
/// <see cref="LabelLayout"/> turns all of it into what is drawn.
/// </para>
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

    /// <summary>Least height of a line on screen, as a share of the screen's height; 0 sets none.</summary>
    public float MinScreenHeight { get; set; }

    /// <summary>Greatest height of a line on screen, as a share of the screen's height; 0 sets none.</summary>
    public float MaxScreenHeight { get; set; }

    /// <summary>Greatest width on screen, as a share of the screen's width; 0 sets none. It wins over <see cref="MinScreenHeight"/>.</summary>
    public float MaxScreenWidth { get; set; }

    /// <summary>Not drawn when its origin is further than this from the camera (world units); 0 sets no limit.</summary>
    public float MaxDistance { get; set; }

    /// <summary>Takes part in the screen layout: it keeps clear of the labels placed before it and of the HUD's texts.</summary>
    public bool KeepApart { get; set; }

    /// <summary>Order of the layout: higher keeps its place first; among equals the nearer to the camera goes first.</summary>
    public int LayoutPriority { get; set; }

    /// <summary>
    /// How far the layout may move the label to clear the others: x is a share of its own width
    /// to either side, y a share of its own height upwards. Zero keeps it where it is.
    /// </summary>
    public Vector2 MaxShift { get; set; }

    /// <summary>Left out for the frame when no allowed place is clear; otherwise it takes the least crowded one.</summary>
    public bool HideWhenCrowded { get; set; } = true;

    /// <summary>The layout's shift of the label this frame, in screen pixels (y down).</summary>
    public Vector2 ScreenOffset { get; internal set; }

    /// <summary>True when the layout left the label out this frame.</summary>
    public bool Crowded { get; internal set; }

    // The text block measured at FontSize, kept until the text, the size or the measure changes.
    internal Vector2 MeasuredBlock;
    internal int MeasuredVersion = -1;
    internal float MeasuredFontSize;
    internal float MeasuredSpacing;
    internal object? MeasuredWith;

    protected internal override void OnEnable() => RenderScene.Of(SceneObject.World).Add(this);

    protected internal override void OnDisable()
    {
        RenderScene.Of(SceneObject.World).Remove(this);
        ScreenOffset = Vector2.Zero;
        Crowded = false;
    }
}
