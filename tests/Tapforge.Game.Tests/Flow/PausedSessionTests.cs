/*
 * Records a session through App.Run with a frame loop that presses pause and mute keys at fixed
 * frames, then replays the file and compares the two printed summaries. The recording and the
 * replay use separate data folders, so nothing saved by the first run reaches the second.
 */
using Tapforge.Desktop;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Platform;

namespace Tapforge.Game.Tests.Flow;

/// <summary>A session whose player paused and muted: the keys are in the recording, and its replay ends the same.</summary>
[Collection("World")]
public sealed class PausedSessionTests : GameTestBase
{
    public PausedSessionTests()
    {
        Reachability.Override = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    [Fact]
    public void Replay_RecordingWithPausesAndAMute_EndsAsRecorded()
    {
        var session = Path.Combine(dataDir, "paused.jsonl");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var elapsedAtPause = new List<float>();

        // A windowed run as the window runs it (the mouse and keyboard are the test), without a window.
        var code = App.Run(new[] { "--autoplay", "--levels", "1", "--seed", "5", "--data-dir", Path.Combine(dataDir, "recorded"), "--record", session }, stdout, stderr, run =>
        {
            long n = 0;
            while (!run.Done())
            {
                run.BeforeFrame?.Invoke(n);
                // P goes down at 300 to pause and at 500 to resume; from 900 it is held for three
                // frames, and Escape at 1100 ends that pause. A hold must count as one press: if P
                // acted on each held frame, 300 and 301 would cancel out.
                run.World.Input.SetKey(Key.P, n is 300 or 301 or 500 or 501 || n is >= 900 and < 903);
                run.World.Input.SetKey(Key.M, n == 700);
                run.World.Input.SetKey(Key.Escape, n == 1100);
                run.World.Tick(App.HeadlessDelta);
                // Frames 350 and 450 both fall inside the first pause, so the two samples must be
                // equal.
                if (n is 350 or 450) elapsedAtPause.Add(GameTime.Elapsed);
                run.FramesRun = ++n;
            }
            return ExitCodes.Ok;
        });

        Assert.True(code == 0, stderr.ToString());
        Assert.Equal(elapsedAtPause[0], elapsedAtPause[1]);
        var lines = File.ReadAllLines(session);
        Assert.Contains(lines, l => l.Contains("\"key\":\"P\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"key\":\"M\"", StringComparison.Ordinal));

        var replayOut = new StringWriter();
        var replayErr = new StringWriter();
        var replayCode = App.Run(new[] { "--replay", session, "--data-dir", Path.Combine(dataDir, "replayed") }, replayOut, replayErr);

        Assert.True(replayCode == 0, replayErr.ToString());
        Assert.Empty(App.SummaryDifferences(stdout.ToString().Trim(), replayOut.ToString().Trim()));
    }
}
