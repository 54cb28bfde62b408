/*
 * Starts each prototype through App.Run with a callback in place of the window loop, and rewrites
 * the scene's JSON on disk while the callback ticks the world. A valid edit comes first and an
 * invalid one second; what the world shows after each is kept in locals and asserted once App.Run
 * has returned. Until ticks until the reload shows, Frames ticks a fixed count.
 */
using System.Diagnostics;
using Tapforge.Desktop;
using Tapforge.Engine.Content;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Content;

namespace Tapforge.Game.Tests.Prototypes;

/// <summary>A prototype played in a window (the window loop stood in for) while a maker saves its scene file.</summary>
[Collection("World")]
public sealed class PrototypeReloadTests : GameTestBase
{
    [Theory]
    [MemberData(nameof(PrototypeSceneTests.Prototypes), MemberType = typeof(PrototypeSceneTests))]
    public void Run_InAWindow_SavingTheScenesFile_RebuildsItInTheSameWorld_ABadSaveKeepsIt(string scene)
    {
        // The maker's copy of the scene file, in a folder laid over the built-in one.
        var mine = Path.Combine(dataDir, "mine");
        var file = Path.Combine(mine, "bundles", scene, "Scene.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var text = File.ReadAllText(Path.Combine(GameContent.BuiltInFolder, "bundles", scene, "Scene.json"));
        // Replace returns the text unchanged when it finds no match, so without this check a scene
        // file with another value would only show up as a timeout below.
        Assert.Contains("\"FieldOfView\": 55", text);
        File.WriteAllText(file, text);
        var stderr = new StringWriter();
        World? played = null;
        var sameWorld = false;
        var loads = 0;
        var fieldOfView = 0f;
        var keptFieldOfView = 0f;
        string? shown = null;

        var code = App.Run(new[] { "--scene", scene, "--data-dir", Path.Combine(dataDir, "run"), "--content", mine }, new StringWriter(), stderr, run =>
        {
            played = run.World;
            var live = played.GetSystem<LiveContent>()!;
            Frames(played, 10);
            // Subscribed after the first ten frames, so the scene's first load is not counted and
            // the expected total is 1.
            played.SceneLoaded += _ => loads++;

            File.WriteAllText(file, text.Replace("\"FieldOfView\": 55", "\"FieldOfView\": 40", StringComparison.Ordinal));
            Until(played, () => live.Applied == 1);
            Frames(played, 2);
            fieldOfView = Camera.Main!.FieldOfView;

            // Built from the first text again, since 55 is no longer in the file. The value to be
            // kept is 40, so falling back to the built-in 55 would be noticed.
            File.WriteAllText(file, text.Replace("\"FieldOfView\": 55", "\"FieldOfView\": \"wide\"", StringComparison.Ordinal));
            Until(played, () => live.Errors.Count > 0);
            Frames(played, 2);
            shown = live.ShownText;
            keptFieldOfView = Camera.Main!.FieldOfView;
            sameWorld = ReferenceEquals(World.Current, played);
            run.FramesRun = 1;
            return 0;
        });

        Assert.True(code == 0, stderr.ToString());
        Assert.True(sameWorld);
        // The good save loaded the scene again, from the file; the bad one left it running as it was.
        Assert.Equal(1, loads);
        Assert.Equal(40f, fieldOfView);
        Assert.Equal(40f, keptFieldOfView);
        Assert.Contains(mine + "/bundles/" + scene + "/Scene.json:", shown);
        Assert.Contains("FieldOfView: expected a number, got \"wide\"", shown);
    }

    private static void Frames(World world, int n)
    {
        for (var i = 0; i < n; i++) world.Tick(Frame);
    }

    private static void Until(World world, Func<bool> done)
    {
        // The limit is real time, not frames: each pass ticks once and sleeps 5 ms. A condition
        // that already holds returns without a tick.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "not reloaded in 20 s");
            world.Tick(Frame);
            Thread.Sleep(5);
        }
    }
}
