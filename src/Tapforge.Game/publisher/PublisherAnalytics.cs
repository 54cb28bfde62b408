using System.Globalization;
using System.Text.Json;
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Publisher;

/// <summary>
/// Stand-in for the publisher's analytics service: each call appends one JSON line to
/// "analytics.jsonl" in the data folder, so a run can be read back afterwards. A line reported
/// during a frame is written once that frame has ended (see <c>PublisherAnalytics.Held.cs</c>).
/// </summary>
public static partial class PublisherAnalytics
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Every line written, when it is written (tests read it).</summary>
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
        var dir = AppInfo.DataPath;
        var world = World.Current;
        if (world.Phase != FramePhase.Idle) Hold(world, dir, line);
        else Write(dir, line);
    }

    private static void Write(string dir, string line)
    {
        Written?.Invoke(line);
        try
        {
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
