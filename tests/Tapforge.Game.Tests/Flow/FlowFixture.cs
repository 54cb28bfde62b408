using System.Numerics;
using System.Text.Json;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Engine.UI;
using Tapforge.Game.Flow;
using Tapforge.Game.Publisher;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Flow;

/// <summary>
/// The clean start of <see cref="GameTestBase"/> with the shared flow's build list in its world,
/// a connectivity check the test controls, and the moves a player or a level makes: tap, win,
/// lose, reload.
/// </summary>
public abstract class FlowFixture : GameTestBase
{
    /// <summary>What the connectivity check sees; tests switch it to go offline.</summary>
    protected NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>How many times the connectivity check asked.</summary>
    protected int reachabilityReads;

    protected FlowFixture()
    {
        Reachability.Override = () =>
        {
            reachabilityReads++;
            return reachability;
        };
        world.SetBuildList(FlowScenes.BuildList("brawler", null));
    }

    protected void TickSeconds(float seconds) => Tick((int)float.Round(seconds / Frame));

    /// <summary>Loads the first scene and runs until the game scene is loaded and every component of it has started.</summary>
    protected void StartGameScene()
    {
        world.LoadScene(FlowScenes.FirstSceneIndex);
        TickUntil(() => world.ActiveSceneIndex == FlowScenes.GameSceneIndex);
        Tick();
    }

    /// <summary>Reloads the game scene the way the end screens do, and lets it start.</summary>
    protected void Reload()
    {
        UIManager.inst!.ReloadGame();
        Tick();
    }

    protected static GameManager Game => GameManager.inst!;

    protected static LevelManager Levels => LevelManager.inst!;

    protected static UIManager Screens => UIManager.inst!;

    protected static PlayingMenu Menu => UIManager.inst!.playingMenu!;

    protected static AdsManager Ads => VelkSDKManager.AdsManager!;

    /// <summary>A finger down at a screen point for one frame, then up on the next.</summary>
    protected void Tap(Vector2 at)
    {
        world.Input.SetPointer(true, at);
        Tick();
        world.Input.SetPointer(false, at);
        Tick();
    }

    /// <summary>Taps the centre of a UI element.</summary>
    protected void Tap(Component element) => Tap(Ui.Centre(element));

    /// <summary>The first tap of a game: on the main menu's start area.</summary>
    protected void TapStart()
    {
        var start = Menu.mainMenu!.Transform.Find("TapToStart")!.SceneObject.GetComponent<UiButton>()!;
        Tap(start);
    }

    protected static int Stored(string key) => SettingsStore.GetInt(key, -1);

    /// <summary>The analytics lines reported so far, parsed (those the last frame still holds are written first).</summary>
    protected List<JsonElement> AnalyticsLines()
    {
        PublisherAnalytics.Flush();
        var path = Path.Combine(dataDir, PublisherAnalytics.FileName);
        var list = new List<JsonElement>();
        if (!File.Exists(path)) return list;
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            list.Add(doc.RootElement.Clone());
        }
        return list;
    }

    protected List<JsonElement> AnalyticsLines(string eventName) =>
        AnalyticsLines().FindAll(e => e.GetProperty("event").GetString() == eventName);

    protected bool Logged(LogLevel level, Func<string, bool> match)
    {
        lock (logs) return logs.Exists(l => l.Level == level && match(l.Text));
    }
}
