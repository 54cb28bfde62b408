using System.Globalization;

namespace Tapforge.Game.Toolkit;

/// <summary>
/// Texts of numbers that displays show again and again ("120$", "+5", a box's count), made once
/// per value and kept, so a counting display or a stream of pickups does not build a string every
/// step. A cache is emptied when it grows past a bound, so a long session cannot grow it without end.
/// </summary>
internal static class NumberTexts
{
    private const int MaxEntries = 4096;

    private static readonly Dictionary<int, string> Plain = new();
    private static readonly Dictionary<int, string> Plus = new();
    private static readonly Dictionary<string, Dictionary<int, string>> Suffixed = new(StringComparer.Ordinal);

    /// <summary>The number in decimal digits.</summary>
    public static string Of(int value) => Cached(Plain, value, "", "");

    /// <summary>"+" and the amount.</summary>
    public static string Gain(int amount) => Cached(Plus, amount, "+", "");

    /// <summary>The number followed by <paramref name="sign"/>.</summary>
    public static string WithSuffix(int value, string sign)
    {
        sign ??= "";
        if (!Suffixed.TryGetValue(sign, out var bySign))
        {
            bySign = new Dictionary<int, string>();
            Suffixed[sign] = bySign;
        }
        return Cached(bySign, value, "", sign);
    }

    private static string Cached(Dictionary<int, string> cache, int value, string prefix, string suffix)
    {
        if (cache.TryGetValue(value, out var text)) return text;
        if (cache.Count >= MaxEntries) cache.Clear();
        text = prefix + value.ToString(CultureInfo.InvariantCulture) + suffix;
        cache[value] = text;
        return text;
    }
}
