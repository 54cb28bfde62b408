using System.Globalization;
using System.Text;
using System.Text.Json;
using Tapforge.Engine.Storage;
using Tapforge.Game.Flow;

namespace Tapforge.Desktop;

// The one-line JSON summary printed at exit, and how two of them are compared.
public static partial class App
{
    /// <summary>Summary keys that may differ between two runs of the same game (they measure the machine).</summary>
    private static readonly string[] Unstable = { "ms_per_frame" };

    /// <summary>
    /// The exit summary: one JSON line. "level" is the level index the settings file holds, so a
    /// run whose progress could not be saved does not claim it.
    /// </summary>
    public static string Summary(string scene, long frames, double totalMs)
    {
        var sb = new StringBuilder();
        sb.Append("{\"scene\":").Append(Quote(scene));
        sb.Append(",\"frames\":").Append(frames.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"attempts\":").Append(RunStats.Attempts.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"wins\":").Append(RunStats.Wins.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"losses\":").Append(RunStats.Losses.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"level\":").Append(SettingsStore.GetStoredInt("Level", 1).ToString(CultureInfo.InvariantCulture));
        var ms = frames > 0 ? totalMs / frames : 0;
        sb.Append(",\"ms_per_frame\":").Append(Math.Round(ms, 4).ToString(CultureInfo.InvariantCulture));
        foreach (var pair in RunStats.Extra) sb.Append(',').Append(Quote(pair.Key)).Append(':').Append(Quote(pair.Value));
        sb.Append('}');
        return sb.ToString();
    }

    /// <summary>
    /// How the summary <paramref name="actual"/> differs from <paramref name="expected"/>, one entry
    /// per key ("wins" was 2, is 1), leaving out the keys that measure the machine.
    /// </summary>
    public static List<string> SummaryDifferences(string expected, string actual)
    {
        var result = new List<string>();
        using var a = JsonDocument.Parse(expected);
        using var b = JsonDocument.Parse(actual);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in a.RootElement.EnumerateObject())
        {
            seen.Add(p.Name);
            if (Array.IndexOf(Unstable, p.Name) >= 0) continue;
            if (!b.RootElement.TryGetProperty(p.Name, out var other)) result.Add(Quote(p.Name) + " was " + p.Value.GetRawText() + ", is missing");
            else if (other.GetRawText() != p.Value.GetRawText()) result.Add(Quote(p.Name) + " was " + p.Value.GetRawText() + ", is " + other.GetRawText());
        }
        foreach (var p in b.RootElement.EnumerateObject())
        {
            if (!seen.Contains(p.Name) && Array.IndexOf(Unstable, p.Name) < 0) result.Add(Quote(p.Name) + " is new: " + p.Value.GetRawText());
        }
        return result;
    }

    private static string Quote(string s)
    {
        var sb = new StringBuilder(s.Length + 2).Append('"');
        foreach (var ch in s)
        {
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (ch < 0x20) sb.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(ch);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
