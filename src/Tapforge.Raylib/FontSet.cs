using Tapforge.Engine.Core;
using static Raylib_cs.Raylib;
using NativeFont = Raylib_cs.Font;

namespace Tapforge.Raylib;

/// <summary>
/// The shipped TrueType faces (regular and bold), rasterised once at a large size and scaled
/// down when drawn. A missing font file falls back to the built-in bitmap font with a warning.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Pixel size the atlas is rasterised at; texts are drawn at their own size from it.</summary>
    public const int AtlasSize = 64;

    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    public FontSet()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        _ownsRegular = TryLoad(Path.Combine(dir, RegularFile), out var regular);
        _ownsBold = TryLoad(Path.Combine(dir, BoldFile), out var bold);
        Regular = _ownsRegular ? regular : GetFontDefault();
        Bold = _ownsBold ? bold : Regular;
    }

    public NativeFont Regular { get; }

    public NativeFont Bold { get; }

    public bool HasTrueType => _ownsRegular;

    private static bool TryLoad(string path, out NativeFont font)
    {
        font = default;
        if (!File.Exists(path))
        {
            Log.Warning("Font " + path + " not found; texts use the built-in bitmap font.");
            return false;
        }
        // Latin-1 plus the few symbols game texts use (dashes, quotes, bullet, ellipsis, euro, arrows, multiply).
        var codepoints = new List<int>();
        for (var c = 32; c <= 126; c++) codepoints.Add(c);
        for (var c = 160; c <= 255; c++) codepoints.Add(c);
        foreach (var c in "\u2013\u2014\u2018\u2019\u201C\u201D\u2022\u2026\u20AC\u2190\u2191\u2192\u2193\u00D7\u2605\u2665") codepoints.Add(c);
        var arr = codepoints.ToArray();
        font = LoadFontEx(path, AtlasSize, arr, arr.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Log.Warning("Font " + path + " could not be read; texts use the built-in bitmap font.");
            return false;
        }
        SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
        return true;
    }

    public void Dispose()
    {
        if (_ownsRegular) UnloadFont(Regular);
        if (_ownsBold) UnloadFont(Bold);
    }
}
