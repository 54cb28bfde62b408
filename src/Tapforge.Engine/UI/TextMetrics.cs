using System.Numerics;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.UI;

/// <summary>
/// Text measurement without a font, for layout in headless runs: the default of
/// <see cref="WorldHost.MeasureText"/> until a window backend sets its font's real measure.
/// </summary>
public static class TextMetrics
{
    /// <summary>About 0.55 em per character and 1.15 em per line.</summary>
    public static Vector2 Estimate(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        var lines = 1;
        var longest = 0;
        var current = 0;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            current++;
            if (current > longest) longest = current;
        }
        return new Vector2(longest * 0.55f * fontSize, lines * 1.15f * fontSize);
    }
}
