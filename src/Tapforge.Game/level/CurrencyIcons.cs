using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;

namespace Tapforge.Game.Level;

/// <summary>
/// The currency icons, painted once into small textures: a gold coin with a rim, a cut gem, a
/// green banknote. Shared by the HUD, the badges and the win burst.
/// </summary>
public static class CurrencyIcons
{
    public const int Size = 64;

    public static readonly Color CoinColor = new(1f, 0.78f, 0.12f);
    public static readonly Color GemColor = new(0.25f, 0.85f, 1f);
    public static readonly Color CashColor = new(0.3f, 0.78f, 0.35f);

    private static Sprite? _coin;
    private static Sprite? _gem;
    private static Sprite? _cash;

    public static Sprite Coin => _coin ??= Paint("CoinIcon", CoinPixel);

    public static Sprite Gem => _gem ??= Paint("GemIcon", GemPixel);

    public static Sprite Cash => _cash ??= Paint("CashIcon", CashPixel);

    public static Sprite Of(CurrencyType type) => type switch
    {
        CurrencyType.Gem => Gem,
        CurrencyType.Cash => Cash,
        _ => Coin,
    };

    public static Color ColorOf(CurrencyType type) => type switch
    {
        CurrencyType.Gem => GemColor,
        CurrencyType.Cash => CashColor,
        _ => CoinColor,
    };

    private static Sprite Paint(string name, Func<Vector2, Color> pixel)
    {
        var tex = new Texture2D(Size, Size, TextureFormat.RGBA32, false, name);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Centre of the texel, in -1..1 with y up.
                var p = new Vector2((x + 0.5f) / Size * 2f - 1f, (y + 0.5f) / Size * 2f - 1f);
                tex.SetPixel(x, y, pixel(p));
            }
        }
        tex.Apply();
        return Sprite.FromTexture(tex);
    }

    // An edge a texel wide, so the shapes are smooth at icon size.
    private static float Edge(float distanceInside) => float.Clamp(distanceInside * Size * 0.5f, 0f, 1f);

    private static Color CoinPixel(Vector2 p)
    {
        var r = p.Length();
        var alpha = Edge(0.96f - r);
        var rim = new Color(0.85f, 0.55f, 0.05f);
        var face = r > 0.74f ? rim : r > 0.64f ? new Color(1f, 0.9f, 0.45f) : CoinColor;
        // A soft highlight on the upper left of the face.
        var shine = float.Max(0f, 1f - Vector2.Distance(p, new Vector2(-0.3f, 0.3f)) * 2.2f) * 0.35f;
        return new Color(float.Min(1f, face.R + shine), float.Min(1f, face.G + shine), float.Min(1f, face.B + shine), alpha);
    }

    private static Color GemPixel(Vector2 p)
    {
        // A diamond: a flat crown on top, a point at the bottom.
        var top = 0.45f;
        float inside;
        if (p.Y > top) inside = float.Min(0.92f - p.Y, 0.62f - float.Abs(p.X) + (top - p.Y) * 0.3f);
        else inside = (p.Y + 0.92f) * 0.62f / (top + 0.92f) - float.Abs(p.X) * 0.66f;
        var alpha = Edge(inside);
        var facet = p.Y > top ? new Color(0.7f, 0.97f, 1f) : p.X < 0f ? GemColor : new Color(0.12f, 0.6f, 0.85f);
        return facet with { A = alpha };
    }

    private static Color CashPixel(Vector2 p)
    {
        var inside = float.Min(0.95f - float.Abs(p.X), 0.58f - float.Abs(p.Y));
        var alpha = Edge(inside);
        var border = inside < 0.1f ? new Color(0.16f, 0.5f, 0.2f) : CashColor;
        var seal = Vector2.Distance(p, Vector2.Zero) < 0.3f ? new Color(0.7f, 0.95f, 0.72f) : border;
        return seal with { A = alpha };
    }

    internal static void ResetStatics()
    {
        _coin = null;
        _gem = null;
        _cash = null;
    }
}
