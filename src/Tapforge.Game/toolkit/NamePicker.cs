using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;

namespace Tapforge.Game.Toolkit;

/// <summary>Random names from the text resource "names", one name per line, read on first use.</summary>
public static class NamePicker
{
    private static string[]? names;

    public static string GetRandomName()
    {
        if (names == null || names.Length == 0) Init();
        return names!.GetLine(GlobalRandom.Range(0, names!.Length));
    }

    /// <summary><paramref name="count"/> different names; empty (with the range message logged) when fewer names exist.</summary>
    public static string[] GetRandomNames(int count)
    {
        if (names == null || names.Length == 0) Init();
        var indices = MyTools.GetRandomNumbers(0, names!.Length, count);
        if (indices == null) return Array.Empty<string>();
        var result = new string[indices.Count];
        for (var i = 0; i < result.Length; i++) result[i] = names[indices[i]];
        return result;
    }

    private static void Init()
    {
        var text = ResourceStore.LoadText("names");
        if (text == null) Log.Error("NamePicker : the text resource \"names\" is missing; names come back empty.");
        names = (text ?? "").ToLines();
    }

    /// <summary>Forgets the loaded names (tests start from a clean slate).</summary>
    internal static void ResetStatics() => names = null;
}
