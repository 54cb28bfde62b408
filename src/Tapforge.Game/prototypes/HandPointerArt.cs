using System.Numerics;
using Tapforge.Engine.Content;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;

namespace Tapforge.Game.Prototypes;

/// <summary>
/// The tutorial hand pointer's pictures, painted here into small textures with soft edges: the tap
/// mark (a ring) and the hand (pointing up; its fingertip is at (50, 157) of the 128 × 160 image,
/// from the bottom left, which the template puts on the indicator's point). The piece itself, the
/// indicator with its mark and hand, is content: bundles/prototypes/HandPointer.json.
/// </summary>
public static class HandPointerArt
{
    public const int HandWidth = 128;
    public const int HandHeight = 160;
    public const int RingSize = 128;

    private static Texture2D? _hand;
    private static Texture2D? _ring;

    /// <summary>The hand, painted once and shared; files name it "prototypes/HandPointer.Hand".</summary>
    public static Texture2D HandTexture => _hand ??= Hand();

    /// <summary>The tap mark, painted once and shared; files name it "prototypes/HandPointer.TapMark".</summary>
    public static Texture2D RingTexture => _ring ??= Ring();

    /// <summary>The textures files name, painted here (pictures made in code, not data).</summary>
    public static void RegisterResources(ContentResources r)
    {
        r.Register("prototypes/HandPointer.Hand", static () => HandTexture);
        r.Register("prototypes/HandPointer.TapMark", static () => RingTexture);
    }

    /// <summary>A pointing hand: palm, raised index finger, folded fingers, thumb and cuff, light skin with a dark outline.</summary>
    public static Texture2D Hand()
    {
        var tex = new Texture2D(HandWidth, HandHeight, TextureFormat.RGBA32, false, "HandPointer.Hand");
        var skin = new Color(1f, 0.9f, 0.8f);
        var cuff = new Color(0.25f, 0.55f, 0.95f);
        var outline = new Color(0.12f, 0.1f, 0.1f);
        for (var y = 0; y < HandHeight; y++)
        {
            for (var x = 0; x < HandWidth; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var palm = RoundBox(p, new Vector2(68f, 52f), new Vector2(32f, 32f), 16f);
                var finger = Capsule(p, new Vector2(50f, 70f), new Vector2(50f, 144f), 13f);
                var folded = float.Min(Circle(p, new Vector2(72f, 82f), 12f), float.Min(Circle(p, new Vector2(88f, 78f), 11f), Circle(p, new Vector2(100f, 68f), 10f)));
                var thumb = Capsule(p, new Vector2(40f, 48f), new Vector2(20f, 78f), 11f);
                var sleeve = RoundBox(p, new Vector2(70f, 12f), new Vector2(28f, 12f), 3f);
                var hand = float.Min(float.Min(palm, finger), float.Min(folded, thumb));
                var d = float.Min(hand, sleeve);
                var fill = sleeve < hand ? cuff : skin;
                tex.SetPixel(x, y, Shade(d, fill, outline, 3.5f));
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>A white ring with a faint disc inside (tinted by the image colour).</summary>
    public static Texture2D Ring()
    {
        var tex = new Texture2D(RingSize, RingSize, TextureFormat.RGBA32, false, "HandPointer.TapMark");
        var c = new Vector2(RingSize * 0.5f);
        for (var y = 0; y < RingSize; y++)
        {
            for (var x = 0; x < RingSize; x++)
            {
                var r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c);
                var ring = float.Abs(r - 52f) - 7f;
                var a = Coverage(ring);
                var disc = Coverage(r - 45f) * 0.28f;
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, float.Max(a, disc)));
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>Inside (d below 0) the fill with an outline band at the edge; alpha falls off over one pixel.</summary>
    private static Color Shade(float d, Color fill, Color outline, float width)
    {
        var a = Coverage(d);
        if (a <= 0f) return Color.Clear;
        var t = MathX.Clamp01(-d - width + 0.5f);
        return new Color(outline.R + (fill.R - outline.R) * t, outline.G + (fill.G - outline.G) * t, outline.B + (fill.B - outline.B) * t, a);
    }

    private static float Coverage(float d) => MathX.Clamp01(0.5f - d);

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        var t = MathX.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t) - r;
    }

    private static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float corner)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(corner);
        return Vector2.Max(q, Vector2.Zero).Length() + float.Min(float.Max(q.X, q.Y), 0f) - corner;
    }
}
