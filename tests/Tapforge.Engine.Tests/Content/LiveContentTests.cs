/*
 * Exercises replacing content while the game runs. The constructor loads a scene that counts its
 * builds, and Start writes a good file, makes it the current content and adds a LiveContent with a
 * watcher to the world. From there a test either saves a file and ticks the world until the change
 * arrives, or skips the watcher and passes a loaded set to Apply. Content is held by the static
 * AssetBundleSystem, so it is reset before and after each test.
 */
using System.Diagnostics;
using Tapforge.Engine.Content;
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Tests.Platform;
using Xunit.Abstractions;

namespace Tapforge.Engine.Tests.Content;

[Collection("World")]
public sealed class LiveContentTests : EngineTestBase
{
    private const string Good = """{ "components": [{ "type": "Spinner", "speed": 2 }] }""";

    private readonly ContentFolder _folder = new();
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// Stands at 1 once the constructor is done, so 2 means that the scene was loaded again.
    /// </summary>
    private int _loads;

    public LiveContentTests(ITestOutputHelper output)
    {
        _output = output;
        AssetBundleSystem.Reset();
        world.SetBuildList(new[] { new SceneDefinition("level", _ => _loads++) });
        world.LoadScene(0);
    }

    public override void Dispose()
    {
        AssetBundleSystem.Reset();
        _folder.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The same set goes to AssetBundleSystem and to LiveContent, so both start from one state. The
    /// caller disposes the watcher. The label "base" is what error messages show in front of a
    /// file's path.
    /// </summary>
    private (ContentWatcher Watcher, LiveContent Live) Start()
    {
        _folder.Write("bundles/test/A.json", Good);
        var first = _folder.Load();
        AssetBundleSystem.UseContent(first);
        var watcher = new ContentWatcher(new ContentLoader(_folder.Types, _folder.Resources), new[] { new ContentRoot(_folder.Root, "base") });
        return (watcher, world.AddSystem(new LiveContent(watcher, first)));
    }

    [Fact]
    public void EarlyUpdate_FileSaved_ReloadsOffTheFrameAndHandsTheSetToTheRebuilders()
    {
        var (watcher, live) = Start();
        using var _ = watcher;
        var rebuilds = new SceneObject("Track").AddComponent<Rebuilds>();

        var clock = Stopwatch.StartNew();
        _folder.Write("bundles/test/A.json", """{ "components": [{ "type": "Spinner", "speed": 5 }] }""");
        // Loading runs off the frame, so the number of ticks it takes is not known. The loop gives
        // up after ten seconds, and the check for a single set then fails.
        while (rebuilds.Sets.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            world.Tick(1f / 60f);
            Thread.Sleep(5);
        }
        _output.WriteLine("saved to rebuilt: " + clock.ElapsedMilliseconds + " ms");

        var set = Assert.Single(rebuilds.Sets);
        Assert.Same(set, AssetBundleSystem.Content);
        Assert.Same(set, live.Current);
        Assert.Equal(5f, AssetBundleSystem.LoadTemplate("test", "A")!.GetComponent<Spinner>()!.speed);
        // The rebuilder took the new set, so the scene itself was not loaded again.
        Assert.Equal(1, _loads);
    }

    [Fact]
    public void Apply_SetWithErrors_KeepsTheLastGoodContentAndShowsTheError_AGoodOneClearsIt()
    {
        var (watcher, live) = Start();
        using var _ = watcher;
        var good = live.Current;
        var rebuilds = new SceneObject("Track").AddComponent<Rebuilds>();
        using var log = new LogCapture();
        _folder.Write("bundles/test/A.json", "{ \"components\": [{ \"type\": \"Spinner\", \"speed\": \"fast\" }] }");

        live.Apply(_folder.Load());

        Assert.Same(good, AssetBundleSystem.Content);
        Assert.Same(good, live.Current);
        Assert.Empty(rebuilds.Sets);
        var error = Assert.Single(live.Errors);
        Assert.Contains("base/bundles/test/A.json:1:48: components[0].speed: expected a number, got \"fast\"", live.ShownText);
        Assert.Contains("the last good content keeps running", live.ShownText);
        Assert.True(log.Has(LogLevel.Error, error.ToString()));
        // The bar lives across loads, drawn like any canvas, and never takes the finger.
        var bar = world.Roots.Single(r => r.Name == "ContentErrors");
        Assert.True(bar.KeepsAcrossLoads);

        _folder.Write("bundles/test/A.json", Good);
        live.Apply(_folder.Load());

        Assert.Null(live.ShownText);
        Assert.Empty(live.Errors);
        // One set in all: the one with errors never reached the rebuilder.
        Assert.Single(rebuilds.Sets);
    }

    [Fact]
    public void Apply_NoRebuilderInTheScene_LoadsTheSceneAgain()
    {
        var (watcher, live) = Start();
        using var _ = watcher;

        live.Apply(_folder.Load());
        // The count is read after a frame, so the test does not depend on whether the load runs
        // inside Apply or in the next tick.
        world.Tick(1f / 60f);

        Assert.Equal(2, _loads);
    }

    [Fact]
    public void EarlyUpdate_NothingSaved_AllocatesNothing()
    {
        var (watcher, live) = Start();
        using var _ = watcher;
        // A call before measuring keeps one-time allocations out of the count.
        live.EarlyUpdate();

        // Counts this thread alone, so work of the watcher on other threads does not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++) live.EarlyUpdate();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
