using System.Numerics;

namespace Tapforge.Engine.UI;

/// <summary>
/// Measures text for layout. Headless runs estimate from character counts; the window backend
/// installs its font's real measure in <see cref="Measure"/>.
/// </summary>
public static class TextMetrics
{
    private static Func<string, float, Vector2> _measure = Estimate;

    /// <summary>(text, font size) to (width, height) in the same units as the font size.</summary>
    public static Func<string, float, Vector2> Measure
    {
        get => _measure;
        set => _measure = value ?? Estimate;
    }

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
