using Tapforge.Engine.Core;

namespace Tapforge.Game.Toolkit;

/// <summary>Colour lookups with a tolerance in colour-keyed maps.</summary>
public static class DictionaryExtensions
{
    private static readonly Color32 NoMatch = new(0, 0, 0, 255);

    /// <summary>True for an exact key, else for the first key within <paramref name="diff"/> on r, g and b (alpha ignored).</summary>
    public static bool ContainsColor(this Dictionary<Color32, int> dictionary, Color32 color, int diff) =>
        dictionary.ContainsColor(color, out _, diff);

    /// <summary>As the other form; <paramref name="similarColor"/> gets the matched key, or opaque black when none matches.</summary>
    public static bool ContainsColor(this Dictionary<Color32, int> dictionary, Color32 color, out Color32 similarColor, int diff)
    {
        if (dictionary.ContainsKey(color))
        {
            similarColor = color;
            return true;
        }
        foreach (var key in dictionary.Keys)
        {
            if (MyTools.IsColorSimilar(key, color, diff))
            {
                similarColor = key;
                return true;
            }
        }
        similarColor = NoMatch;
        return false;
    }
}
