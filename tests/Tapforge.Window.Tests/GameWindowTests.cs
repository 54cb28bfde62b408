/*
 * Runs the whole application in a window for a set number of frames, then inspects what it left
 * behind. RunGame returns the exit code and the standard output, while the static game managers
 * still hold the last state of the run. Files such as the screenshot and the event log go to a
 * data folder that Dispose deletes.
 */
using Tapforge.Desktop;
using Tapforge.Game.Flow;

namespace Tapforge.Window.Tests;

/// <summary>The game itself in a real window: the start screen, the first tap, and the captions a player sees.</summary>
[Collection(WindowCollection.Name)]
public sealed class GameWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each run gets its own unused folder and starts
    /// without saved progress.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tapforge-game-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is missing or still in use raises an IOException, which must not fail the
        // test during clean-up.
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [DisplayFact]
    public void Run_FreshDataFolder_ShowsTheStartScreenWithLevelOne()
    {
        var shot = Path.Combine(_dir, "start.png");
        var (code, stdout) = RunGame("--frames", "30", "--screenshot", shot);

        Assert.Equal(0, code);
        Assert.Contains("\"frames\":30", stdout);
        Assert.Equal("LEVEL 1", LevelManager.inst!.levelText!.Text);
        Assert.True(UIManager.inst!.playingMenu!.mainMenu!.ActiveInHierarchy);
        Assert.False(GameManager.inst!.isPlaying);
        // File size stands in for content: a blank image would compress to far less.
        Assert.True(new FileInfo(shot).Length > 10_000, "the screenshot holds a real picture");
    }

    [DisplayFact]
    public void Run_WithTheBuiltInPlayer_TapShowsTheInPlayScreenAndStartsTheGame()
    {
        var (code, _) = RunGame("--frames", "40", "--autoplay");

        Assert.Equal(0, code);
        Assert.True(GameManager.inst!.isPlaying);
        var menu = UIManager.inst!.playingMenu!;
        Assert.False(menu.mainMenu!.ActiveInHierarchy);
        Assert.True(menu.playingMenu!.ActiveInHierarchy);
        Assert.Contains("\"event\":\"game_started\",\"level\":\"1\"", File.ReadAllText(Path.Combine(_dir, "analytics.jsonl")));
    }

    private (int Code, string Stdout) RunGame(params string[] extra)
    {
        var args = new List<string> { "--scene", "brawler", "--data-dir", _dir };
        args.AddRange(extra);
        var stdout = new StringWriter();
        var code = App.Run(args, stdout, new StringWriter(), WindowBridge.Run);
        return (code, stdout.ToString());
    }
}
