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

    /// <summary>
    /// Makes the plain texts of [from, to] (and with <paramref name="sign"/>, the suffixed ones) now,
    /// while a scene loads, so a display counting through them later creates nothing.
    /// </summary>
    public static void Prewarm(int from, int to, string? sign = null)
    {
        if (to < from) return;
        var n = Math.Min(to - from + 1, MaxEntries / 2);
        var cache = sign == null ? Plain : SuffixCache(sign);
        if (cache.Count + n >= MaxEntries) cache.Clear();
        cache.EnsureCapacity(cache.Count + n);
        for (var i = 0; i < n; i++)
        {
            if (sign == null) Of(from + i);
            else WithSuffix(from + i, sign);
        }
    }

    /// <summary>The number in decimal digits.</summary>
    public static string Of(int value) => Cached(Plain, value, "", "");

    /// <summary>"+" and the amount.</summary>
    public static string Gain(int amount) => Cached(Plus, amount, "+", "");

    /// <summary>The number followed by <paramref name="sign"/>.</summary>
    public static string WithSuffix(int value, string sign) => Cached(SuffixCache(sign ??= ""), value, "", sign);

    private static Dictionary<int, string> SuffixCache(string sign)
    {
        if (!Suffixed.TryGetValue(sign, out var bySign))
        {
            bySign = new Dictionary<int, string>();
            Suffixed[sign] = bySign;
        }
        return bySign;
    }

    private static string Cached(Dictionary<int, string> cache, int value, string prefix, string suffix)
    {
        if (cache.TryGetValue(value, out var text)) return text;
        if (cache.Count >= MaxEntries) cache.Clear();
        text = prefix + value.ToString(CultureInfo.InvariantCulture) + suffix;
        cache[value] = text;
        return text;
    }

    internal static void ResetStatics()
    {
        Plain.Clear();
        Plus.Clear();
        Suffixed.Clear();
    }
}
