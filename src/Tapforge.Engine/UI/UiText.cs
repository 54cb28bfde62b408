using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;

namespace Tapforge.Engine.UI;

/// <summary>
/// Text inside a UI rectangle. <see cref="FontSize"/> is in canvas units. Texts do not catch
/// the pointer unless <see cref="UiGraphic.RaycastTarget"/> is set, so labels on buttons and
/// over touch areas let presses through.
/// </summary>
public sealed class UiText : UiGraphic
{
    private string _text = "";

    public UiText()
    {
        RaycastTarget = false;
    }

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

    /// <summary>Grows when the text changes.</summary>
    public int Version { get; private set; }

    public float FontSize { get; set; } = 36f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public float LineSpacing { get; set; } = 1f;

    /// <summary>Break lines at the rectangle's width.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Size the text wants in canvas units, without wrapping.</summary>
    public Vector2 PreferredSize => SceneObject.World.Host.MeasureText(_text, FontSize);
}
