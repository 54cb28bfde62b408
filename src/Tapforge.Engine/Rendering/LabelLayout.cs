using System.Numerics;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// How a <see cref="TextLabel"/> lands on the screen through a camera: the world-space frame its
/// text block is drawn in, with the label's screen size bounds and the layout's shift applied, and
/// the pixels that covers. The backend draws from <see cref="Place(TextLabel, Camera, Vector2, out LabelPlacement)"/>
/// and layout checks measure with it, so what is checked is what is drawn.
/// <code>
/// var block = LabelLayout.Block(label, world.Host.MeasureText);
/// if (LabelLayout.Place(label, camera, block, out var p)) Draw(label.Text, p.Origin, p.Right, p.Down);
/// </code>
/// </summary>
public static class LabelLayout
{
    /// <summary>The most a label's least screen height may enlarge it; one that needs more is too far or too slanted to show.</summary>
    public const float MaxGrowth = 3f;

    /// <summary>Horizontal and vertical placement fractions: 0 left/top, 0.5 centre, 1 right/bottom.</summary>
    public static (float X, float Y) AlignmentFractions(TextAlignment a) => a switch
    {
        TextAlignment.UpperLeft => (0f, 0f),
        TextAlignment.UpperCenter => (0.5f, 0f),
        TextAlignment.UpperRight => (1f, 0f),
        TextAlignment.MiddleLeft => (0f, 0.5f),
        TextAlignment.MiddleCenter => (0.5f, 0.5f),
        TextAlignment.MiddleRight => (1f, 0.5f),
        TextAlignment.LowerLeft => (0f, 1f),
        TextAlignment.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };

    /// <summary>
    /// The label's text block at its font size, in text units: the widest line as
    /// <paramref name="measure"/> (text, size to width, height) gives it, and the height its lines
    /// take. Kept on the label until its text, size, spacing or the measure changes.
    /// </summary>
    public static Vector2 Block(TextLabel label, Func<string, float, Vector2> measure)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(measure);
        if (label.MeasuredVersion == label.Version && label.MeasuredFontSize == label.FontSize
            && label.MeasuredSpacing == label.LineSpacing && ReferenceEquals(label.MeasuredWith, measure))
        {
            return label.MeasuredBlock;
        }
        var text = label.Text;
        var size = label.FontSize;
        var lines = 1;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n') lines++;
        }
        var width = text.Length == 0 ? 0f : measure(text, size).X;
        var block = new Vector2(width, size * (1f + (lines - 1) * label.LineSpacing));
        label.MeasuredBlock = block;
        label.MeasuredVersion = label.Version;
        label.MeasuredFontSize = size;
        label.MeasuredSpacing = label.LineSpacing;
        label.MeasuredWith = measure;
        return block;
    }

    /// <summary>The label as drawn this frame: its own place moved by the layout's <see cref="TextLabel.ScreenOffset"/>.</summary>
    public static bool Place(TextLabel label, Camera camera, Vector2 block, out LabelPlacement placement) =>
        Place(label, camera, block, label.ScreenOffset, out placement);

    /// <summary>
    /// Places <paramref name="label"/> (text block <paramref name="block"/>, from <see cref="Block"/>)
    /// for <paramref name="camera"/>, moved by <paramref name="screenOffset"/> pixels (y down). False
    /// when it is not drawn at all: behind the camera, beyond its <see cref="TextLabel.MaxDistance"/>,
    /// crossing the camera's plane, or unable to reach its least height within its greatest width
    /// and <see cref="MaxGrowth"/>. The screen size bounds scale the block about the label's
    /// origin, so a label aligned by its bottom grows upwards, away from what it stands over.
    /// </summary>
    public static bool Place(TextLabel label, Camera camera, Vector2 block, Vector2 screenOffset, out LabelPlacement placement)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(camera);
        placement = default;
        var t = label.Transform;
        var anchor = t.Position;
        var camT = camera.Transform;
        var camRot = camT.Rotation;
        var camPos = camT.Position;
        var camRight = Vector3.Transform(Vector3.UnitX, camRot);
        var camUp = Vector3.Transform(new Vector3(0f, 1f, 0f), camRot);
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        var depth = Vector3.Dot(anchor - camPos, forward);
        if (depth <= float.Max(camera.NearClip, 1e-4f)) return false;
        if (label.MaxDistance > 0f && Vector3.DistanceSquared(anchor, camPos) > label.MaxDistance * label.MaxDistance) return false;

        Vector3 right, down;
        if (label.Billboard)
        {
            var scale = t.LossyScale;
            right = camRight * scale.X;
            down = -camUp * scale.Y;
        }
        else
        {
            var m = t.LocalToWorld;
            right = Vector3.TransformNormal(Vector3.UnitX, m);
            down = -Vector3.TransformNormal(new Vector3(0f, 1f, 0f), m);
        }

        var size = label.FontSize;
        var screen = new Vector2(camera.PixelWidth, camera.PixelHeight);
        var ppu = PixelsPerUnit(camera, depth, screen.Y);
        var at = camera.WorldToScreenPoint(anchor);
        var lineHeight = ProjectedLength(camera, at, anchor + down * size, float.Abs(size) * down.Length() * ppu);
        var width = ProjectedLength(camera, at, anchor + right * block.X, block.X * right.Length() * ppu);
        var k = 1f;
        if (label.MinScreenHeight > 0f && lineHeight > 1e-6f && lineHeight < label.MinScreenHeight * screen.Y) k = label.MinScreenHeight * screen.Y / lineHeight;
        if (label.MaxScreenHeight > 0f && lineHeight * k > label.MaxScreenHeight * screen.Y) k = label.MaxScreenHeight * screen.Y / lineHeight;
        if (label.MaxScreenWidth > 0f && width * k > label.MaxScreenWidth * screen.X && width > 1e-6f) k = label.MaxScreenWidth * screen.X / width;
        // Too slanted or too far to be read at its least height within its greatest width, or
        // without growing past all measure (a number painted on a face seen edge-on, a figure on
        // the horizon): it is not drawn rather than drawn unreadable.
        if (label.MinScreenHeight > 0f && (k > MaxGrowth || lineHeight * k < label.MinScreenHeight * screen.Y * 0.999f)) return false;

        var (fx, fy) = AlignmentFractions(label.Alignment);
        var shift = screenOffset != Vector2.Zero && ppu > 0f ? camRight * (screenOffset.X / ppu) - camUp * (screenOffset.Y / ppu) : Vector3.Zero;
        var pad = label.OutlineWidth > 0f ? label.OutlineWidth * size : 0f;
        Vector2 min, max;
        for (var pass = 0; ; pass++)
        {
            var origin = anchor - right * (k * block.X * fx) - down * (k * block.Y * fy) + shift;
            if (!Span(camera, origin, right * k, down * k, block, pad, out min, out max)) return false;
            // Seen at a slant, the near end of a big label spreads wider than its middle measures:
            // the whole block, outline and all, is held to the width once more by what it really spans.
            var spread = max.X - min.X;
            if (label.MaxScreenWidth > 0f && spread > label.MaxScreenWidth * screen.X * 1.001f)
            {
                if (pass == 2) return false;
                k *= label.MaxScreenWidth * screen.X / spread;
                // Held to the width, it may no longer reach its least height: then it is not readable.
                if (label.MinScreenHeight > 0f && lineHeight * k < label.MinScreenHeight * screen.Y * 0.999f) return false;
                continue;
            }
            placement = new LabelPlacement(origin, right * k, down * k, block, fx, Rect.FromMinMax(min, max), lineHeight * k, depth, k);
            return true;
        }
    }

    /// <summary>Screen bounds of a block grown by <paramref name="pad"/> text units on each side; false when a corner is behind the camera.</summary>
    private static bool Span(Camera camera, Vector3 origin, Vector3 right, Vector3 down, Vector2 block, float pad, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (var c = 0; c < 4; c++)
        {
            var x = (c & 1) == 0 ? -pad : block.X + pad;
            var y = (c & 2) == 0 ? -pad : block.Y + pad;
            var s = camera.WorldToScreenPoint(origin + right * x + down * y);
            if (s.Z <= 0f) return false;
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return true;
    }

    /// <summary>Screen pixels per world unit across the view at <paramref name="depth"/> in front of the camera.</summary>
    public static float PixelsPerUnit(Camera camera, float depth, float screenHeight)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (camera.Orthographic) return screenHeight / (2f * float.Max(camera.OrthographicSize, 1e-4f));
        var tan = float.Tan(camera.FieldOfView * MathX.Deg2Rad * 0.5f);
        return depth > 0f && tan > 0f ? screenHeight / (2f * depth * tan) : 0f;
    }

    /// <summary>Pixels between two points on screen; <paramref name="fallback"/> when the end point is behind the camera.</summary>
    private static float ProjectedLength(Camera camera, Vector3 from, Vector3 to, float fallback)
    {
        var b = camera.WorldToScreenPoint(to);
        if (b.Z <= 0f) return fallback;
        return Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(b.X, b.Y));
    }
}
