using System.Numerics;
using Tapforge.Engine.Rendering;

namespace Tapforge.Engine.UI;

/// <summary>
/// Where a <see cref="UiText"/>'s lettering goes on screen. The backend lays its glyphs out from
/// <see cref="Frame"/> and <see cref="BlockOrigin"/>; the labels' layout and the tests take the
/// text's pixels from <see cref="ScreenRect(UiText, Func{string, float, Vector2}, out Rect)"/>,
/// the same arithmetic. Lines sit across the box's width by the text's alignment; the block of
/// lines sits down the box's height by it.
/// </summary>
public static class UiTextLayout
{
    /// <summary>The box's frame on screen; false when the box has no size there or no scale.</summary>
    public static bool Frame(UiText text, out UiTextFrame frame)
    {
        ArgumentNullException.ThrowIfNull(text);
        frame = default;
        Span<Vector2> c = stackalloc Vector2[4];
        var box = text.Box;
        box.GetScreenCorners(c);
        var rect = box.LocalRect;
        var topLeft = c[1];
        var alongTop = c[2] - c[1];
        var alongLeft = c[0] - c[1];
        var width = alongTop.Length();
        var height = alongLeft.Length();
        var ppu = rect.Width > 1e-4f ? width / rect.Width : box.CanvasScale;
        if (ppu <= 0f || !float.IsFinite(ppu)) return false;
        var right = width > 1e-4f ? alongTop / width : Vector2.UnitX;
        var down = height > 1e-4f ? alongLeft / height : new Vector2(0f, 1f);
        frame = new UiTextFrame(topLeft, right, down, width, height, ppu);
        return true;
    }

    /// <summary>Top-left corner of a block of lines (<paramref name="block"/> pixels) placed in the frame: lines then sit across the frame's width.</summary>
    public static Vector2 BlockOrigin(in UiTextFrame frame, Vector2 block, TextAlignment alignment)
    {
        var (_, fy) = LabelLayout.AlignmentFractions(alignment);
        return frame.TopLeft + frame.Down * ((frame.Height - block.Y) * fy);
    }

    /// <summary>Pixels covered by a block of lines placed in the frame, its outline (<paramref name="outline"/> pixels) included.</summary>
    public static Rect ScreenRect(in UiTextFrame frame, Vector2 block, TextAlignment alignment, float outline)
    {
        var (fx, _) = LabelLayout.AlignmentFractions(alignment);
        var origin = BlockOrigin(frame, block, alignment);
        var x0 = (frame.Width - block.X) * fx - outline;
        var x1 = x0 + block.X + 2f * outline;
        var y0 = -outline;
        var y1 = block.Y + outline;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var c = 0; c < 4; c++)
        {
            var p = origin + frame.Right * ((c & 1) == 0 ? x0 : x1) + frame.Down * ((c & 2) == 0 ? y0 : y1);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// Pixels <paramref name="text"/>'s lettering covers, measured by <paramref name="measure"/>
    /// (text, size to width, height) as one line per line of the text; a wrapped text wider than
    /// its box takes the box's width and the lines that needs. False for an empty text or a box
    /// with no size on screen.
    /// </summary>
    public static bool ScreenRect(UiText text, Func<string, float, Vector2> measure, out Rect rect)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        rect = default;
        if (text.Text.Length == 0 || !Frame(text, out var frame)) return false;
        var size = text.FontSize * frame.PixelsPerUnit;
        var lines = 1;
        var s = text.Text;
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] == '\n') lines++;
        }
        var width = measure(s, size).X;
        if (text.WordWrap && frame.Width > 1f && width > frame.Width)
        {
            lines = int.Max(lines, (int)float.Ceiling(width / frame.Width));
            width = frame.Width;
        }
        var block = new Vector2(width, size * (1f + (lines - 1) * text.LineSpacing));
        rect = ScreenRect(frame, block, text.Alignment, text.OutlineWidth * frame.PixelsPerUnit);
        return true;
    }
}
