/*
 * Checks that recording a drag costs no managed memory per frame once it is under way. The level
 * is started and left to run before the writer is created, then Frames moves a held pointer while
 * allocations are counted. The line count at the end proves that the moves really were written.
 */
using System.Numerics;
using Tapforge.Desktop.Session;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Game.Brawler;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Tests.Flow;

[Collection("World")]
public sealed class SessionWriterAllocationTests : GameTestBase
{
    [Fact]
    public void Tick_RecordingADragOverALevelInPlay_AllocatesNothingInSteadyState()
    {
        GlobalRandom.InitState(11);
        world.SetBuildList(BrawlerContent.Setup().BuildList);
        world.LoadScene(0);
        Tick(5);
        UIManager.inst!.playingMenu!.OnStartPlay();
        Tick(300);
        var path = Path.Combine(dataDir, "session.jsonl");
        using var writer = SessionWriter.Create(path, world, "brawler", 11, headless: true, autoplay: false, levels: 0, out var error);
        Assert.True(writer != null, error);

        // A finger held on the sky and moved every frame: a move event (and a drag) per frame, each written.
        world.Input.PressPointer(new Vector2(360, 200));
        // These frames are not measured, so one-time costs such as compiling methods on first use
        // stay out of the count.
        Frames(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(1200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        writer!.Finish(null);
        // The 1260 moves are the 60 unmeasured frames plus the 1200 measured ones.
        Assert.Equal(1 + 1 + 1260 + 1, File.ReadAllLines(path).Length); // header, down, moves, end
        Assert.Null(writer.Error);
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            // The position switches between 361.5 and 358.5 with the frame's parity, so no two
            // frames in a row repeat it.
            world.Input.MovePointer(new Vector2(360 + (GameTime.FrameCount % 2 == 0 ? 1.5f : -1.5f), 200));
            Tick();
        }
    }
}
