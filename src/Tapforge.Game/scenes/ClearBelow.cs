using System.Numerics;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Game.Scenes;

/// <summary>
/// Keeps a text's lettering clear below another text's: where the screen is short for its width,
/// a place given as a share of the height comes up under the line above, so the text first
/// shrinks toward its own middle (down to <see cref="minScale"/>) and then moves down only as far
/// as it still has to. Where there is room it stays exactly where it was put.
/// </summary>
public sealed class ClearBelow : Component
{
    public UiText? above;

    /// <summary>Free canvas units between the two lines of lettering.</summary>
    public float gap = 12f;

    /// <summary>Smallest share of its size the text is shrunk to before it moves.</summary>
    public float minScale = 0.7f;

    private UiText? _text;
    private Vector2 _offset;

    protected override void Start()
    {
        _text = GetComponent<UiText>();
        if (_text != null) _offset = _text.Box.AnchoredPosition;
    }

    // Late: the screen size and the other line are final for the frame.
    protected override void LateUpdate() => Place();

    /// <summary>Lays the text out for the current screen.</summary>
    public void Place()
    {
        var text = _text;
        if (text == null || above == null) return;
        var box = text.Box;
        var canvas = box.Canvas;
        if (canvas == null) return;
        var units = canvas.ScaleFactor;
        if (units <= 0f) return;
        var height = canvas.Size.Y;

        // Distances from the top of the canvas, in canvas units.
        var limit = above.Box.ScreenRect.Center.Y / units + above.PreferredSize.Y * 0.5f + gap;
        var anchorY = (box.AnchorMin.Y + box.AnchorMax.Y) * 0.5f;
        var centre = (1f - anchorY) * height - _offset.Y;
        var half = text.PreferredSize.Y * 0.5f;
        var scale = 1f;
        if (centre - half < limit && half > 0f)
        {
            scale = Math.Clamp((centre + half - limit) / (2f * half), minScale, 1f);
            centre = Math.Max(centre, limit + half * scale);
        }
        box.Scale = new Vector2(scale, scale);
        box.AnchoredPosition = new Vector2(_offset.X, (1f - anchorY) * height - centre);
    }
}
