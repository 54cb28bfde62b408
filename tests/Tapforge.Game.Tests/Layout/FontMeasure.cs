using System.Numerics;
using SkiaSharp;

namespace Tapforge.Game.Tests.Layout;

/// <summary>
/// Text width as the window measures it, without a window: the shipped regular face's advances
/// taken the way the backend's font atlas takes them (rasterised with the face's ascent to descent
/// 64 px high, each advance cut to whole pixels, then scaled to the size asked for). A character
/// the face lacks measures as '?', as it is drawn.
/// </summary>
internal sealed class FontMeasure
{
    private const int AtlasSize = 64;

    private static FontMeasure? _shared;

    private readonly Dictionary<char, int> _advances = new();
    private readonly SKFont _font;
    private readonly float _toAtlas;

    private FontMeasure(string path)
    {
        var typeface = SKTypeface.FromFile(path) ?? throw new InvalidOperationException("The font " + path + " could not be read.");
        _font = new SKFont(typeface, typeface.UnitsPerEm);
        _font.GetFontMetrics(out var m);
        _toAtlas = AtlasSize / (m.Descent - m.Ascent);
    }

    /// <summary>The measure of the font the game ships (assets/fonts/DejaVuSans.ttf beside the tests).</summary>
    public static FontMeasure Shared => _shared ??= new FontMeasure(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf"));

    /// <summary>(text, size) to (widest line, line height × lines), as the host's text measure answers.</summary>
    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        var lines = 1;
        var line = 0;
        var widest = 0;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                line = 0;
                continue;
            }
            line += Advance(ch);
            widest = int.Max(widest, line);
        }
        return new Vector2(widest * size / AtlasSize, size * lines);
    }

    private int Advance(char ch)
    {
        if (ch == '\r') return 0;
        if (ch == '\t') return Advance(' ') * 4;
        lock (_advances)
        {
            if (_advances.TryGetValue(ch, out var a)) return a;
            var glyph = _font.GetGlyph(ch);
            if (glyph == 0 && ch != '?') a = Advance('?');
            else a = (int)(_font.MeasureText(ch.ToString()) * _toAtlas);
            _advances[ch] = a;
            return a;
        }
    }
}
