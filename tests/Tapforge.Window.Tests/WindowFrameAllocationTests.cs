using Tapforge.Desktop;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Tweens;
using Tapforge.Game.Brawler;
using Tapforge.Game.Flow;

namespace Tapforge.Window.Tests;

/// <summary>
/// Played frames of the brawler in a real window, through the same path a player's run takes
/// (the window's input polling, the frame loop, the scene renderer, the frame end), with the
/// built-in player at the pointer: grapples, fights, knockouts, take-over splats painted on the
/// GPU, the power counting up. A frame may allocate only the routines and tweens it starts (each
/// is an object of its own); every other frame allocates nothing. The physics library's own
/// contact and island bookkeeping is counted apart. A hitch (a frame over two frame times long,
/// which a loaded machine gives now and then) can take a buffer past its largest size so far, once:
/// such frames are reported with the rest but only a few may allocate; a frame of normal length
/// that allocates fails the test.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowFrameAllocationTests : IDisposable
{
    private const long MeasureFrom = 300;
    private const long MeasureTo = 1500;
    private const float HitchSeconds = 2f / 60f;
    private const int HitchesAllowedToAllocate = 3;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tapforge-window-alloc-" + Guid.NewGuid().ToString("N"));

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
    public void Run_BrawlerFoughtInAWindow_AllocatesOnlyWhatTheFrameStarts()
    {
        var offenders = new List<string>();
        var hitches = new List<string>();
        long quiet = 0, starts = 0, startsAllocated = 0;
        long bytes = 0, routines = 0, tweenCount = 0, library = 0, collections = 0;
        var seizedFrom = -1;
        var seizedTo = -1;
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = App.Run(new[] { "--scene", "brawler", "--autoplay", "--data-dir", _dir, "--seed", "11", "--frames", (MeasureTo + 1).ToString(), "--no-vsync" }, stdout, stderr,
            run => WindowBridge.Run(ScriptedRun.With(run, n =>
            {
                if (n < MeasureFrom || n > MeasureTo) return;
                var world = run.World;
                var tweens = TweenSystem.Of(world);
                var physics = PhysicsSystem.Of(world);
                // What the frame since the last call allocated: its polling, logic, drawing and frame end.
                var nowBytes = GC.GetAllocatedBytesForCurrentThread();
                var nowRoutines = world.Routines.Started;
                var nowTweens = tweens.Started;
                var nowLibrary = physics.LibraryAllocatedBytes;
                if (n == MeasureFrom)
                {
                    seizedFrom = Seized();
                }
                else
                {
                    var allocated = nowBytes - bytes - (nowLibrary - library);
                    var started = nowRoutines - routines + (nowTweens - tweenCount);
                    if (started == 0)
                    {
                        quiet++;
                        if (allocated != 0)
                        {
                            var length = world.Time.UnscaledDeltaTime;
                            var line = "frame " + (n - 1) + ": " + allocated + " B (" + (length * 1000f).ToString("0.0") + " ms, "
                                + (GC.CollectionCount(0) - collections) + " collections)";
                            (length > HitchSeconds ? hitches : offenders).Add(line);
                        }
                    }
                    else
                    {
                        starts += started;
                        startsAllocated += allocated;
                    }
                    if (n == MeasureTo) seizedTo = Seized();
                }
                // Read last, so the reading itself is not counted in the next frame.
                bytes = GC.GetAllocatedBytesForCurrentThread();
                routines = world.Routines.Started;
                tweenCount = tweens.Started;
                library = physics.LibraryAllocatedBytes;
                collections = GC.CollectionCount(0);
            })));

        Assert.True(code == 0, stderr.ToString());
        Assert.True(seizedTo - seizedFrom >= 2, "blocks taken over while measured: " + seizedFrom + " to " + seizedTo);
        Assert.True(quiet > (MeasureTo - MeasureFrom) / 2, "frames that started nothing: " + quiet);
        Assert.True(offenders.Count == 0, "frames that started nothing but allocated: " + string.Join("; ", offenders.Take(20))
            + (hitches.Count > 0 ? "; and hitches: " + string.Join("; ", hitches.Take(5)) : ""));
        Assert.True(hitches.Count <= HitchesAllowedToAllocate, "hitches that allocated: " + string.Join("; ", hitches.Take(20)));
        Assert.True(starts > 10, "routines and tweens started: " + starts);
        Assert.True(startsAllocated <= starts * 1024, startsAllocated + " B for " + starts + " starts");
    }

    private static int Seized()
    {
        if (!RoadGenerator.isInstanceAlive) return 0;
        var n = 0;
        foreach (var chunk in RoadGenerator.instance.blockChunks)
        {
            if (chunk == null) continue;
            foreach (var block in chunk.blocks)
            {
                if (block != null && block.seized) n++;
            }
        }
        return n;
    }
}
