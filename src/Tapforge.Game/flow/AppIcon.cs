using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;

namespace Tapforge.Game.Flow;

/// <summary>
/// The game's icon, drawn in code at any size: a stickman on a warm tile stretching its leg to a
/// block, a flash where the foot lands. The window shows it, and the installable build ships it
/// as a PNG (assets/icons/tapforge.png, the same drawing at <see cref="FileSize"/>).
/// </summary>
public static class AppIcon
{
    /// <summary>The size of the shipped PNG.</summary>
    public const int FileSize = 256;

    private static readonly Vector3 Top = new(1f, 0.66f, 0.18f);
    private static readonly Vector3 Bottom = new(0.84f, 0.2f, 0.38f);
    private static readonly Vector3 BlockColor = new(0.16f, 0.22f, 0.42f);
    private static readonly Vector3 BlockTopColor = new(0.32f, 0.44f, 0.78f);
    private static readonly Vector3 FlashColor = new(1f, 0.93f, 0.45f);

    /// <summary><paramref name="size"/> squared RGBA pixels, top row first.</summary>
    public static byte[] Rgba(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var rgba = new byte[size * size * 4];
        var px = 1f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                var (color, alpha) = Shade(p, px);
                var o = (y * size + x) * 4;
                rgba[o] = Byte(color.X);
                rgba[o + 1] = Byte(color.Y);
                rgba[o + 2] = Byte(color.Z);
                rgba[o + 3] = Byte(alpha);
            }
        }
        return rgba;
    }

    /// <summary>The icon as a PNG file's bytes.</summary>
    public static byte[] Png(int size = FileSize)
    {
        var rgba = Rgba(size);
        var texture = new Texture2D(size, size, TextureFormat.RGBA32, false, "AppIcon");
        var pixels = new Color32[size * size];
        // The texture keeps its bottom row first.
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var o = (y * size + x) * 4;
                pixels[(size - 1 - y) * size + x] = new Color32(rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]);
            }
        }
        texture.SetPixels32(pixels);
        return texture.EncodeToPng();
    }

    private static (Vector3 Color, float Alpha) Shade(Vector2 p, float px)
    {
        var tile = Coverage(RoundedBox(p, new Vector2(0.5f, 0.5f), new Vector2(0.46f, 0.46f), 0.19f), px);
        if (tile <= 0f) return (Vector3.Zero, 0f);
        var c = Vector3.Lerp(Top, Bottom, MathX.Clamp01((p.Y - 0.05f) / 0.9f));

        // The block the foot reaches, with its lit top face.
        c = Over(c, BlockColor, Coverage(RoundedBox(p, new Vector2(0.73f, 0.79f), new Vector2(0.17f, 0.09f), 0.03f), px));
        c = Over(c, BlockTopColor, Coverage(RoundedBox(p, new Vector2(0.73f, 0.715f), new Vector2(0.17f, 0.018f), 0.015f), px));

        // The flash at the foot.
        c = Over(c, FlashColor, 0.85f * Coverage(Vector2.Distance(p, new Vector2(0.79f, 0.66f)) - 0.07f, px));

        // The stickman: white strokes with round ends.
        const float w = 0.032f;
        var hip = new Vector2(0.4f, 0.57f);
        var neck = new Vector2(0.35f, 0.37f);
        var d = Vector2.Distance(p, new Vector2(0.33f, 0.27f)) - 0.075f;
        d = float.Min(d, Segment(p, neck, hip) - w);
        d = float.Min(d, Segment(p, new Vector2(0.36f, 0.41f), new Vector2(0.22f, 0.5f)) - w);
        d = float.Min(d, Segment(p, new Vector2(0.36f, 0.41f), new Vector2(0.5f, 0.33f)) - w);
        d = float.Min(d, Segment(p, hip, new Vector2(0.3f, 0.84f)) - w);
        d = float.Min(d, Segment(p, hip, new Vector2(0.77f, 0.67f)) - w);
        // A thin dark edge keeps the figure clear of the flash behind it.
        c = Over(c, new Vector3(0.25f, 0.08f, 0.12f), 0.5f * Coverage(d - 0.012f, px));
        c = Over(c, Vector3.One, Coverage(d, px));
        return (c, tile);
    }

    private static Vector3 Over(Vector3 under, Vector3 over, float a) => under + (over - under) * a;

    /// <summary>How much of a pixel lies inside a shape at signed distance <paramref name="d"/> (negative inside).</summary>
    private static float Coverage(float d, float px) => MathX.Clamp01(0.5f - d / px);

    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + float.Min(float.Max(q.X, q.Y), 0f) - r;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = MathX.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }

    private static byte Byte(float v) => (byte)float.Round(MathX.Clamp01(v) * 255f);
}
