/*
 * Plays the game through App.Run in a real window, then checks its static instances, the analytics
 * file and the printed summary. RunGame serves the tests that need no outside input; the recording
 * test clicks through the X server instead, choosing each target from the live scene, and then
 * replays the recorded session without a window. The static instances and the current world still
 * hold the end state after App.Run returns, so they have to be read before another run replaces
 * them.
 */
using Tapforge.Desktop;
using Tapforge.Game.Brawler;
using Tapforge.Game.Flow;

namespace Tapforge.Window.Tests;

/// <summary>The game itself in a real window: the start screen, the first tap, and the captions a player sees.</summary>
[Collection(WindowCollection.Name)]
public sealed class GameWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tapforge-game-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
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

    [DisplayFact]
    public void Record_RealClicksInTheWindow_ReplayHeadless_EndsTheSame()
    {
        using var pointer = XTestPointer.Open(out var reason);
        if (pointer == null)
        {
            Console.Error.WriteLine("Window recording test skipped: " + reason);
            return;
        }
        var session = Path.Combine(_dir, "window.jsonl");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Stays -1 if the script never reaches its first click, and PlayerPower also gives -1
        // without a player; the check for more than 0 rules out both.
        var startPower = -1;

        // Quick clicks, as a mouse makes them: start, then the next free block every second and a half.
        var code = App.Run(new[] { "--data-dir", Path.Combine(_dir, "window"), "--seed", "5", "--frames", "420", "--record", session }, stdout, stderr,
            run => WindowBridge.Run(ScriptedRun.With(run, n =>
            {
                // Frame 20 taps the start screen. From frame 60 on, the multiples of 90 within the
                // run are 90, 180, 270 and 360, so at most four blocks are clicked.
                if (n == 20)
                {
                    startPower = PlayerPower();
                    Click(pointer, new System.Numerics.Vector2(360, 640));
                }
                else if (n >= 60 && n % 90 == 0 && NextFreeBlock() is { } at) Click(pointer, at);
            })));
        // Read before the replay starts, because the same call after the replay gives the replayed
        // player's power, and the two are compared.
        var recordedPower = PlayerPower();
        var recorded = stdout.ToString().Trim();

        Assert.True(code == 0, stderr.ToString());
        Assert.True(recordedPower > startPower && startPower > 0, "the clicks played: the stickman won power on blocks (" + startPower + " to " + recordedPower + ")");
        var lines = File.ReadAllLines(session);
        Assert.Contains(lines, l => l.Contains("\"e\":\"down\"", StringComparison.Ordinal));

        var replayOut = new StringWriter();
        var replayErr = new StringWriter();
        // No window runner is passed, so the replay has to work without one. Its own data folder
        // keeps it from picking up what the recorded run saved, and keeps the two analytics files
        // apart for the comparison.
        var replayCode = App.Run(new[] { "--replay", session, "--data-dir", Path.Combine(_dir, "replayed") }, replayOut, replayErr);

        Assert.True(replayCode == 0, replayErr.ToString());
        Assert.Empty(App.SummaryDifferences(recorded, replayOut.ToString().Trim()));
        Assert.Equal(recordedPower, PlayerPower());
        Assert.Equal(File.ReadAllLines(Path.Combine(_dir, "window", "analytics.jsonl")), File.ReadAllLines(Path.Combine(_dir, "replayed", "analytics.jsonl")));
    }

    private static void Click(XTestPointer pointer, System.Numerics.Vector2 inWindow)
    {
        // The pointer moves in screen coordinates, so the window's position is added: with the
        // window at (100, 50), a click at (360, 640) goes to (460, 690).
        var window = Raylib_cs.Raylib.GetWindowPosition();
        pointer.MoveTo((int)(window.X + inWindow.X), (int)(window.Y + inWindow.Y));
        pointer.Click();
    }

    /// <summary>Where the top of the first block not yet taken shows on screen, if the stickman is free to go.</summary>
    private static System.Numerics.Vector2? NextFreeBlock()
    {
        var cam = CameraManager._camera;
        var controller = Tapforge.Engine.Scene.World.Current.FindFirst<PlayerController>();
        // Gives null while the stickman already has a target, or while the camera, the player or
        // the road is missing; the caller then leaves that click out.
        if (cam == null || controller == null || controller.currentTargetedBlock != null || !RoadGenerator.isInstanceAlive) return null;
        foreach (var chunk in RoadGenerator.instance.blockChunks)
        {
            if (chunk == null || chunk.blocks == null) continue;
            foreach (var block in chunk.blocks)
            {
                if (block == null || block.seized || ReferenceEquals(block, controller.currentStandedBlock)) continue;
                var t = block.Transform;
                var s = cam.WorldToScreenPoint(t.Position + new System.Numerics.Vector3(0f, t.LossyScale.Y * 0.5f, 0f));
                // The first free block settles the answer: if it is not in front of the camera (Z
                // of 0 or less) the result is null, and later blocks are not tried.
                return s.Z > 0f ? new System.Numerics.Vector2(s.X, s.Y) : null;
            }
        }
        return null;
    }

    /// <summary>
    /// -1 stands for no player in the current world, so a missing one fails a comparison instead of
    /// throwing.
    /// </summary>
    private static int PlayerPower() => Tapforge.Engine.Scene.World.Current.FindFirst<StickmanPlayer>()?.power ?? -1;

    private (int Code, string Stdout) RunGame(params string[] extra)
    {
        // A caller must not pass --scene or --data-dir again in extra, as the program refuses an
        // option given twice.
        var args = new List<string> { "--scene", "brawler", "--data-dir", _dir };
        args.AddRange(extra);
        var stdout = new StringWriter();
        var code = App.Run(args, stdout, new StringWriter(), WindowBridge.Run);
        return (code, stdout.ToString());
    }
}
