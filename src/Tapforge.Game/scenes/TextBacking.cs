using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Game.Scenes;

/// <summary>
/// A dark panel behind a centred line of text, sized to its lettering with some room around it,
/// so a hint or a note reads on any background (a white block, pale grass). It follows the text:
/// its place, scale and turn, its text and size, its fades (the panel's alpha is the text's times
/// <see cref="opacity"/>) and whether it shows. The panel is the sibling drawn just before the
/// text, and this component sits on the panel, so it still runs while the text's object is off.
/// </summary>
public sealed class TextBacking : Component
{
    public static readonly Color PanelColor = new(0.04f, 0.05f, 0.09f, 1f);

    public UiText? text;
    public UiImage? panel;

    /// <summary>Room around the lettering, in canvas units (each side).</summary>
    public Vector2 padding = new(22f, 8f);

    /// <summary>The panel's alpha while the text is fully shown.</summary>
    public float opacity = 0.55f;

    private int _version = -1;
    private float _fontSize;
    private float _boxWidth;
    private Vector2 _lettering;

    // Late: the text's own movers (a pulse, a fade, a layout) have had their say for the frame.
    protected override void LateUpdate() => Fit();

    /// <summary>Lays the panel under the text as it is now.</summary>
    public void Fit()
    {
        if (text == null || panel == null || text.IsDestroyed || panel.IsDestroyed) return;
        var show = text.IsActiveAndEnabled && text.Text.Length > 0 && text.Alpha > 0.001f;
        if (panel.Enabled != show) panel.Enabled = show;
        if (!show) return;
        var box = text.Box;
        var width = box.Size.X;
        if (text.Version != _version || text.FontSize != _fontSize || width != _boxWidth)
        {
            _version = text.Version;
            _fontSize = text.FontSize;
            _boxWidth = width;
            var size = text.PreferredSize;
            var lines = 1f;
            // A wrapped text wider than its box takes the box's width and the lines that needs.
            if (text.WordWrap && width > 1f && size.X > width)
            {
                lines = float.Ceiling(size.X / width);
                size.X = width;
            }
            _lettering = new Vector2(size.X, text.FontSize * (1f + (lines - 1f) * text.LineSpacing));
        }
        var p = panel.Box;
        p.AnchorMin = box.AnchorMin;
        p.AnchorMax = box.AnchorMax;
        p.Pivot = box.Pivot;
        p.AnchoredPosition = box.AnchoredPosition;
        p.Scale = box.Scale;
        p.Rotation = box.Rotation;
        // A box stretched with its anchors keeps its own size: the panel takes the lettering's and
        // sits at the box's middle.
        if (box.AnchorMin != box.AnchorMax)
        {
            p.AnchorMin = p.AnchorMax = (box.AnchorMin + box.AnchorMax) * 0.5f;
            p.Pivot = new Vector2(0.5f, 0.5f);
            p.AnchoredPosition = box.AnchoredPosition + (new Vector2(0.5f, 0.5f) - box.Pivot) * box.SizeDelta;
        }
        p.SizeDelta = _lettering + 2f * padding;
        panel.Color = PanelColor with { A = opacity * text.Alpha };
    }
}
