using System.Globalization;
using System.Text.Json;
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;

namespace Tapforge.Game.Publisher;

/// <summary>
/// Stand-in for the publisher's analytics service: each call appends one JSON line to
/// "analytics.jsonl" in the data folder, so a run can be read back afterwards.
/// </summary>
public static class PublisherAnalytics
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Every line written, as it was written (tests read it).</summary>
    public static event Action<string>? Written;

    public static void GameStarted(string levelName)
    {
        Append("{\"event\":\"game_started\",\"level\":" + JsonSerializer.Serialize(levelName, PublisherJson.Default.String) + "}");
    }

    public static void GameFinished(bool levelCompleted, float score, string levelName)
    {
        Append("{\"event\":\"game_finished\",\"completed\":" + (levelCompleted ? "true" : "false") +
               ",\"score\":" + score.ToString("0.0##", CultureInfo.InvariantCulture) +
               ",\"level\":" + JsonSerializer.Serialize(levelName, PublisherJson.Default.String) + "}");
    }

    private static void Append(string line)
    {
        Written?.Invoke(line);
        try
        {
            var dir = AppInfo.DataPath;
            Directory.CreateDirectory(dir);
            File.AppendAllText(Path.Combine(dir, FileName), line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics must never stop the game.
            Log.Warning("Analytics line not written: " + e.Message);
        }
    }
}
