using Tapforge.Desktop;
using Tapforge.Game.Flow;

namespace Tapforge.Window.Tests;

/// <summary>
/// Played frames of the brawler in a real window, through the same path a player's run takes
/// (the window's input polling, the frame loop, the scene renderer, the frame end): once warm
/// they allocate nothing, as the same frames headless do.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowFrameAllocationTests : IDisposable
{
    private const long StartTap = 10;
    private const long MeasureFrom = 310;
    private const long MeasureTo = 610;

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
    public void Run_BrawlerInPlayInAWindow_AllocatesNothingInSteadyState()
    {
        long before = 0, after = 0;
        var playing = false;
        var stdout = new StringWriter();
        var code = App.Run(new[] { "--scene", "brawler", "--data-dir", _dir, "--seed", "11", "--frames", (MeasureTo + 1).ToString(), "--no-vsync" }, stdout, new StringWriter(),
            run => WindowBridge.Run(new WindowRun(run.World, run.Frames, run.Screenshot, n =>
            {
                run.FramesRun = n + 1;
                // The start tap, then the level runs: idle fighters, camera steering, animations, the HUD.
                if (n == StartTap) UIManager.inst!.playingMenu!.OnStartPlay();
                if (n == MeasureFrom)
                {
                    playing = GameManager.inst!.isPlaying;
                    before = GC.GetAllocatedBytesForCurrentThread();
                }
                if (n == MeasureTo) after = GC.GetAllocatedBytesForCurrentThread();
            }, run.Done)));

        Assert.Equal(0, code);
        Assert.True(playing, "the level was in play while measured");
        Assert.True(after > 0, "the measured frames ran");
        Assert.Equal(0, after - before);
    }
}
