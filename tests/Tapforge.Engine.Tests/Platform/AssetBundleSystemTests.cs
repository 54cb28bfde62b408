/*
 * Checks how AssetBundleSystem starts up, hands out templates and mixes registered templates with
 * content files. Its state is static, so it is reset both before and after each test. Most loading
 * tests follow the same order: Initialize, one world tick to complete it, Register, then
 * LoadTemplate. Release, destruction and UseContent then change what a later lookup finds.
 */
using System.Collections;
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Platform;

[Collection("World")]
public sealed class AssetBundleSystemTests : EngineTestBase
{
    public AssetBundleSystemTests()
    {
        // Resetting here as well as in Dispose keeps a test independent of whatever ran before it.
        AssetBundleSystem.Reset();
    }

    public override void Dispose()
    {
        AssetBundleSystem.Reset();
        base.Dispose();
    }

    [Fact]
    public void Initialize_CompletesOnTheNextFrame_SoAWaitingRoutineSpansFrames()
    {
        var host = new SceneObject("boot").AddComponent<Host>();
        var log = new List<string>();
        host.StartRoutine(Boot());
        // StartRoutine runs Boot up to its first yield at once, so "asked" is there before any
        // tick.
        Assert.Equal(new[] { "asked" }, log);
        Assert.False(AssetBundleSystem.IsInitialized);

        // Within this one tick the initialisation has to complete before the routine resumes. The
        // other way round, Boot would find it unfinished and report a later frame.
        world.Tick(0.016f);

        Assert.True(AssetBundleSystem.IsInitialized);
        Assert.Equal(new[] { "asked", "ready at frame 1" }, log);
        Assert.True(AssetBundleSystem.AutoReload);

        IEnumerator Boot()
        {
            AssetBundleSystem.Initialize(autoReload: true);
            log.Add("asked");
            while (!AssetBundleSystem.IsInitialized) yield return null;
            log.Add("ready at frame " + GameTime.FrameCount);
        }
    }

    [Fact]
    public void Initialize_Twice_DoesNotPushCompletionBack()
    {
        AssetBundleSystem.Initialize(false);
        world.Tick(0.016f);
        AssetBundleSystem.Initialize(false);
        // No tick follows the second call, so this would be false if that call started the wait
        // over.
        Assert.True(AssetBundleSystem.IsInitialized);
    }

    [Fact]
    public void LoadTemplate_Registered_GivesIt_MissingLogsAnError()
    {
        AssetBundleSystem.Initialize(false);
        world.Tick(0.016f);
        var chunk = SceneObject.CreateTemplate("Chunk1");
        AssetBundleSystem.Register("chunks", "Chunk1", chunk);
        using var log = new LogCapture();

        Assert.Same(chunk, AssetBundleSystem.LoadTemplate("chunks", "Chunk1"));
        Assert.Null(AssetBundleSystem.LoadTemplate("chunks", "Chunk2"));
        Assert.Null(AssetBundleSystem.LoadTemplate("other", "Chunk1"));
        // One error for the unknown asset and one for the unknown bundle; the successful load must
        // not add a third.
        Assert.Equal(2, log.Count(LogLevel.Error, "AssetBundleSystem"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void LoadTemplate_AfterRelease_ReloadsOnlyWithAutoReload(bool autoReload, bool loaded)
    {
        AssetBundleSystem.Initialize(autoReload);
        world.Tick(0.016f);
        var chunk = SceneObject.CreateTemplate("Chunk1");
        AssetBundleSystem.Register("chunks", "Chunk1", chunk);
        // Release drops the loaded state but keeps the registration, which is what gives the
        // automatic reload something to bring back.
        AssetBundleSystem.Release("chunks");
        Assert.False(AssetBundleSystem.IsLoaded("chunks"));

        var got = AssetBundleSystem.LoadTemplate("chunks", "Chunk1");

        Assert.Equal(loaded, got != null);
        // With autoReload the lookup itself loads the bundle again; without it the bundle stays
        // released and the lookup gives null.
        Assert.Equal(loaded, AssetBundleSystem.IsLoaded("chunks"));
    }

    /// <summary>
    /// Adds nothing of its own; it only gives the scene object a component on which StartRoutine
    /// can be called.
    /// </summary>
    private sealed class Host : Component
    {
    }

    [Fact]
    public void Contains_RegisteredReleasedOrDestroyed_AnswersWithoutLoading()
    {
        var chunk = SceneObject.CreateTemplate("Chunk1");
        AssetBundleSystem.Register("b", "Chunk1", chunk);

        Assert.True(AssetBundleSystem.Contains("b", "Chunk1"));
        Assert.False(AssetBundleSystem.Contains("b", "Other"));
        Assert.False(AssetBundleSystem.Contains("c", "Chunk1"));
        AssetBundleSystem.Release("b");
        Assert.True(AssetBundleSystem.Contains("b", "Chunk1"));
        // Contains has just answered true for the released bundle, so this shows that asking did
        // not load it again.
        Assert.False(AssetBundleSystem.IsLoaded("b"));
        world.DestroyImmediate(chunk);
        // A destroyed template no longer counts, even though its name was registered and never
        // taken out.
        Assert.False(AssetBundleSystem.Contains("b", "Chunk1"));
    }

    [Fact]
    public void LoadTemplate_FromContentFiles_AFileWinsOverCodeAndAddsToTheBundle()
    {
        using var folder = new Content.ContentFolder();
        // The path carries the names: bundles, then the bundle, then the asset as the file name
        // without its extension.
        folder.Write("bundles/runner/Saw.json", """{ "components": [{ "type": "Spinner", "speed": 7 }] }""");
        folder.Write("bundles/runner/New.json", "{}");
        var code = SceneObject.CreateTemplate("Saw");
        AssetBundleSystem.Register("runner", "Saw", code);
        AssetBundleSystem.Register("runner", "Old", SceneObject.CreateTemplate("Old"));
        AssetBundleSystem.Initialize(true);
        world.Tick(0.016f);

        AssetBundleSystem.UseContent(folder.Load());

        var saw = AssetBundleSystem.LoadTemplate("runner", "Saw")!;
        Assert.NotSame(code, saw);
        // The speed of 7 stands only in the JSON file, so it proves that the template was built
        // from the file.
        Assert.Equal(7f, saw.GetComponent<Content.Spinner>()!.speed);
        // A second lookup gives the same object, so the file's template is built once and then
        // kept.
        Assert.Same(saw, AssetBundleSystem.LoadTemplate("runner", "Saw"));
        Assert.NotNull(AssetBundleSystem.LoadTemplate("runner", "Old"));
        Assert.True(AssetBundleSystem.Contains("runner", "New"));
        // The names of both sources are merged in alphabetical order, and Saw is listed once
        // although both have it.
        Assert.Equal(new[] { "New", "Old", "Saw" }, AssetBundleSystem.AssetNames("runner"));
        AssetBundleSystem.UseContent(null);
        // Taking the content away uncovers the registered template again: the file had only hidden
        // it, not replaced it.
        Assert.Same(code, AssetBundleSystem.LoadTemplate("runner", "Saw"));
        Assert.False(AssetBundleSystem.Contains("runner", "New"));
    }

    [Fact]
    public void UseContent_SetWithErrors_IsRefused()
    {
        using var folder = new Content.ContentFolder();
        folder.Write("bundles/runner/Saw.json", "{");

        Assert.Throws<ArgumentException>(() => AssetBundleSystem.UseContent(folder.Load()));
        // The throw comes before the set is taken over, so a broken set leaves nothing half in
        // place.
        Assert.Null(AssetBundleSystem.Content);
    }
}
