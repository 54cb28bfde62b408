using System.Numerics;
using Tapforge.Engine.Rendering;
using NativeColor = Raylib_cs.Color;
using NativeFont = Raylib_cs.Font;
using Rlgl = Raylib_cs.Rlgl;

namespace Tapforge.Raylib;

/// <summary>
/// Lays out and draws text straight from the string as textured glyph quads through the
/// immediate-mode batch, in whatever space is current: screen pixels for the UI, world space for
/// 3D labels. Working from the string (no native string calls) keeps drawing free of allocation.
/// Text space runs x right along a line and y down from line to line; a block is placed by its
/// top-left corner and two axis vectors.
/// </summary>
internal sealed unsafe class TextDrawer
{
    private const int MapSize = 0x2800;

    private readonly NativeFont _font;
    private readonly int[] _glyphOf = new int[MapSize];
    private readonly int _fallback;

    public TextDrawer(NativeFont font)
    {
        _font = font;
        Array.Fill(_glyphOf, -1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var cp = font.Glyphs[i].Value;
            if ((uint)cp < MapSize) _glyphOf[cp] = i;
        }
        _fallback = _glyphOf['?'] >= 0 ? _glyphOf['?'] : 0;
    }

    /// <summary>Pixel height of a line in the atlas; sizes are relative to it.</summary>
    public int BaseSize => _font.BaseSize > 0 ? _font.BaseSize : 10;

    /// <summary>
    /// Size of the laid-out block (widest line, total height) where a line is <paramref name="size"/>
    /// high; lines break at '\n' and, when <paramref name="maxWidth"/> is positive, between words.
    /// </summary>
    public Vector2 Measure(string text, float size, float lineSpacing, float maxWidth, out int lines)
    {
        var pos = 0;
        var widest = 0f;
        lines = 0;
        while (NextLine(text, ref pos, maxWidth, size, out _, out _, out var w))
        {
            widest = float.Max(widest, w);
            lines++;
        }
        if (lines == 0) lines = 1;
        return new Vector2(widest, size * (1f + (lines - 1) * lineSpacing));
    }

    /// <summary>
    /// The next line from <paramref name="pos"/>: characters [start, end) and their width. Breaks
    /// at '\n', or at the last space before the width passes <paramref name="maxWidth"/> (a word
    /// longer than the width breaks where it overflows). False once the text is used up.
    /// </summary>
    public bool NextLine(string text, ref int pos, float maxWidth, float size, out int start, out int end, out float width)
    {
        start = pos;
        end = pos;
        width = 0f;
        if (pos > text.Length) return false;
        var scale = size / BaseSize;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = pos; i < text.Length; i++)
        {
            var at = i;
            var cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                end = at;
                pos = i + 1;
                return true;
            }
            var adv = Advance(cp) * scale;
            if (maxWidth > 0f && width + adv > maxWidth && at > start)
            {
                if (cp == ' ')
                {
                    end = at;
                    pos = i + 1;
                    return true;
                }
                if (lastSpace > start)
                {
                    end = lastSpace;
                    width = widthAtSpace;
                    pos = lastSpace + 1;
                    return true;
                }
                end = at;
                pos = at;
                return true;
            }
            if (cp == ' ')
            {
                lastSpace = at;
                widthAtSpace = width;
            }
            width += adv;
        }
        end = text.Length;
        pos = text.Length + 1;
        return true;
    }

    /// <summary>
    /// Draws <paramref name="text"/> laid out in a block whose top-left corner is <paramref name="origin"/>;
    /// <paramref name="right"/> and <paramref name="down"/> are the target-space lengths of one text
    /// unit along a line and across lines. Each line sits within <paramref name="blockWidth"/> by
    /// <paramref name="horizontalAlign"/> (0 left, 0.5 centre, 1 right).
    /// </summary>
    public void Draw(string text, Vector3 origin, Vector3 right, Vector3 down, float size, float lineSpacing,
        float maxWidth, float blockWidth, float horizontalAlign, NativeColor color)
    {
        if (text.Length == 0 || size <= 0f || color.A == 0) return;
        var pos = 0;
        var y = 0f;
        var lineStep = size * lineSpacing;
        while (NextLine(text, ref pos, maxWidth, size, out var start, out var end, out var width))
        {
            var x = (blockWidth - width) * horizontalAlign;
            DrawRange(text, start, end, origin + right * x + down * y, right, down, size, color);
            y += lineStep;
        }
    }

    private void DrawRange(string text, int start, int end, Vector3 origin, Vector3 right, Vector3 down, float size, NativeColor color)
    {
        var scale = size / BaseSize;
        var texW = (float)_font.Texture.Width;
        var texH = (float)_font.Texture.Height;
        var x = 0f;
        var pad = _font.GlyphPadding;
        Rlgl.SetTexture(_font.Texture.Id);
        for (var i = start; i < end; i++)
        {
            var cp = NextCodepoint(text, ref i);
            var g = GlyphIndex(cp);
            ref var info = ref _font.Glyphs[g];
            ref var rec = ref _font.Recs[g];
            if (cp != ' ' && cp != '\t' && rec.Width > 0f)
            {
                var gx = x + (info.OffsetX - pad) * scale;
                var gy = (info.OffsetY - pad) * scale;
                var gw = (rec.Width + 2 * pad) * scale;
                var gh = (rec.Height + 2 * pad) * scale;
                var u0 = (rec.X - pad) / texW;
                var v0 = (rec.Y - pad) / texH;
                var u1 = (rec.X + rec.Width + pad) / texW;
                var v1 = (rec.Y + rec.Height + pad) / texH;
                var p0 = origin + right * gx + down * gy;
                var p1 = p0 + down * gh;
                var p2 = p1 + right * gw;
                var p3 = p0 + right * gw;
                if (Rlgl.CheckRenderBatchLimit(4)) Rlgl.SetTexture(_font.Texture.Id);
                Rlgl.Begin(Raylib_cs.DrawMode.Quads);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
                Rlgl.End();
            }
            x += Advance(cp) * scale;
        }
        Rlgl.SetTexture(0);
    }

    private float Advance(int cp)
    {
        if (cp == '\t') return Advance(' ') * 4f;
        if (cp == '\r') return 0f;
        var g = GlyphIndex(cp);
        var adv = _font.Glyphs[g].AdvanceX;
        return adv > 0 ? adv : _font.Recs[g].Width;
    }

    private int GlyphIndex(int cp)
    {
        if ((uint)cp < MapSize)
        {
            var g = _glyphOf[cp];
            if (g >= 0) return g;
        }
        return _fallback;
    }

    private static int NextCodepoint(string s, ref int i)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, s[i]);
        }
        return c;
    }
}
