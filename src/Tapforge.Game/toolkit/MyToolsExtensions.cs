using Tapforge.Engine.Scene;

namespace Tapforge.Game.Toolkit;

/// <summary>Small extensions of scene, text and array types used across the game.</summary>
public static partial class MyToolsExtensions
{
    /// <summary>Asks for the destruction of every child object of <paramref name="t"/>, each once.</summary>
    public static void DeleteChildren(this Transform t)
    {
        // Backwards: outside a frame a destroy takes effect at once and removes the child from the list.
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            if (i >= t.ChildCount) continue;
            SceneObject.Destroy(t.GetChild(i).SceneObject);
        }
    }

    /// <summary>The lines of <paramref name="text"/>: carriage returns dropped, split at every line feed, empty lines kept.</summary>
    public static string[] ToLines(this string text) => text.Replace("\r", "").Split('\n');

    /// <summary>Line <paramref name="lineNo"/> of the text, or its last line when the text is shorter.</summary>
    public static string GetLine(this string text, int lineNo) => text.ToLines().GetLine(lineNo);

    /// <summary>
    /// Entry <paramref name="lineNo"/>, or the last entry when the array is shorter. A negative
    /// number gives the first entry and an empty array an empty text, so a bad index never throws.
    /// </summary>
    public static string GetLine(this string[] lines, int lineNo)
    {
        if (lines.Length == 0) return "";
        if (lineNo < 0) return lines[0];
        return lineNo >= lines.Length ? lines[^1] : lines[lineNo];
    }

    /// <summary>Sorts [leftIndex, rightIndex] in place, ascending by key, and returns the array itself.</summary>
    public static TSource[] Quicksort<TSource, TKey>(this TSource[] array, int leftIndex, int rightIndex, Func<TSource, TKey> keySelector)
        where TKey : IComparable<TKey>
    {
        MyTools.SortRange(array, leftIndex, rightIndex, keySelector);
        return array;
    }
}
