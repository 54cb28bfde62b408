/*
 * Plays one run through App.Run with a per-frame script, added by ScriptedRun.With, that writes
 * the looks file twice and watches the game react. The script is a small state machine: stage 0
 * waits for play and saves a red road, stage 1 waits for that red and saves an unusable colour,
 * stage 2 waits for the error, and stage 3 samples whether play goes on. It keeps what it sees in
 * captured locals, and the assertions read them once the run has ended.
 */
using System.Diagnostics;
using Tapforge.Desktop;
using Tapforge.Engine.Content;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Game.Content;
using Tapforge.Game.Flow;
using Tapforge.Game.Level;
using Tapforge.Game.Runner;

namespace Tapforge.Window.Tests;

/// <summary>
/// The runner in a real window, played by its built-in player, while a maker saves a content file
/// in their folder: a good save shows on the track within half a second, with the same runner,
/// camera and stored level; a bad one leaves the level running and its error on the screen.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RunnerLiveContentTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tapforge-runner-live-" + Guid.NewGuid().ToString("N"));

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

    private static string ShippedLooks => File.ReadAllText(Path.Combine(GameContent.BuiltInFolder, "looks", "runner.json"));

    /// <summary>The runner's looks with the road's colour set to <paramref name="color"/> (JSON).</summary>
    private static string LooksWithRoad(string color)
    {
        const string road = "\"runner/Road\": { \"color\": [1, 1, 1],";
        // Replace returns the text unchanged when it finds no match, so without this check a
        // reworded shipped file would be saved as it is and the script would wait in stage 1 until
        // the frames ran out.
        Assert.Contains(road, ShippedLooks);
        return ShippedLooks.Replace(road, "\"runner/Road\": { \"color\": " + color + ",", StringComparison.Ordinal);
    }

    /// <summary>The colour of the road under the level's first middle chunk, as the scene draws it now.</summary>
    private static Color RoadColor()
    {
        var chunk = ChunkManager.instance!.levelChunks[0]!;
        var surface = chunk.Transform.GetChild(0).Find("Road")!.GetChild(0);
        return surface.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;
    }

    [DisplayFact]
    public void Play_LooksSavedWhileTheRunnerRuns_LiveWithinHalfASecond_ABrokenSaveLeavesTheLevelRunningAndShowsTheError()
    {
        var mine = Path.Combine(_dir, "mine");
        var looks = Path.Combine(mine, "looks", "runner.json");
        // WriteAllText makes no folders, so this one has to exist before the script's first save.
        Directory.CreateDirectory(Path.GetDirectoryName(looks)!);
        // Compared with == below, so it has to hold the same three numbers as the JSON the script
        // saves.
        var red = new Color(0.9f, 0.2f, 0.2f);
        var clock = new Stopwatch();
        var liveAfter = TimeSpan.Zero;
        var errorAfter = TimeSpan.Zero;
        Player? runner = null;
        float runnerZAtSave = 0f, runnerZAfterError = 0f;
        var sameRunnerAndCamera = false;
        var stillPlaying = false;
        string? shown = null;
        var stage = 0;

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = App.Run(new[] { "--scene", "runner", "--autoplay", "--seed", "3", "--frames", "320", "--data-dir", Path.Combine(_dir, "data"), "--content", mine }, stdout, stderr,
            run => WindowBridge.Run(ScriptedRun.With(run, n =>
            {
                var live = run.World.GetSystem<LiveContent>()!;
                switch (stage)
                {
                    // Well into the run: the runner is on the track, the built-in player steering.
                    case 0 when n == 150 && GameManager.inst!.isPlaying:
                        runner = Player.player;
                        runnerZAtSave = runner!.Transform.Position.Z;
                        File.WriteAllText(looks, LooksWithRoad("[0.9, 0.2, 0.2]"));
                        clock.Restart();
                        stage = 1;
                        break;
                    case 1 when RoadColor() == red:
                        liveAfter = clock.Elapsed;
                        // The same object further along z than at the save rules out both a
                        // respawned runner and a stalled one.
                        sameRunnerAndCamera = ReferenceEquals(runner, Player.player) && runner!.Transform.Position.Z > runnerZAtSave;
                        // Valid JSON, so the failure comes from the colour's value and not from
                        // parsing the file.
                        File.WriteAllText(looks, LooksWithRoad("\"reddish\""));
                        clock.Restart();
                        stage = 2;
                        break;
                    case 2 when live.Errors.Count > 0:
                        errorAfter = clock.Elapsed;
                        shown = live.ShownText;
                        runnerZAfterError = Player.player!.Transform.Position.Z;
                        stage = 3;
                        break;
                    case 3 when n % 30 == 0:
                        // Overwritten at every 30th frame, so the last sample decides, at frame
                        // 300 of 0 to 319. A runner past the finish may stand still, hence the
                        // second way to pass.
                        stillPlaying = ReferenceEquals(runner, Player.player) && GameManager.inst!.isPlaying && RoadColor() == red
                            && (Player.player!.Transform.Position.Z > runnerZAfterError || GameManager.inst.isPlayerFinish);
                        break;
                }
            })));

        Assert.True(code == 0, stderr.ToString());
        // Checked before the timings, which stay zero and would pass if their stage was never
        // reached.
        Assert.True(stage == 3, "stage " + stage + " reached; " + stderr);
        Assert.True(liveAfter <= TimeSpan.FromSeconds(0.5), "the saved colour showed after " + liveAfter.TotalMilliseconds + " ms");
        Assert.True(sameRunnerAndCamera, "the runner was replaced or stopped by the rebuild");
        Assert.True(errorAfter <= TimeSpan.FromSeconds(0.5), "the error showed after " + errorAfter.TotalMilliseconds + " ms");
        Assert.Contains(mine + "/looks/runner.json:", shown);
        Assert.Contains("materials.runner/Road.color: no colour named \"reddish\"", shown);
        Assert.True(stillPlaying, "the level stopped after the broken save");
        Console.WriteLine("runner live reload: colour on the track " + liveAfter.TotalMilliseconds.ToString("0") + " ms after the save, error shown " + errorAfter.TotalMilliseconds.ToString("0") + " ms after the broken one");
    }
}
