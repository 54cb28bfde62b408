/*
 * Tests prototypes at two levels. Some load a scene into the test's world through the fixture and
 * inspect its objects, layout and error log; others call App.Run with command-line arguments and
 * judge the exit code, the output and the log file. The scene names come from Prototypes, which
 * PrototypeReloadTests uses as well, and PrototypesInWindows pairs the same scenes with window
 * sizes.
 */
using System.Numerics;
using Tapforge.Desktop;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Engine.Core;
using Tapforge.Game.Content;
using Tapforge.Game.Prototypes;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Prototypes;

/// <summary>The prototype scaffold, and every prototype of the catalogue run as a person would start it.</summary>
[Collection("World")]
public sealed class PrototypeSceneTests : PrototypeFixture
{
    /// <summary>
    /// The scene list is written out again in PrototypesInWindows, so a new prototype has to be
    /// added to both. PrototypeReloadTests also takes its cases from here and needs "FieldOfView":
    /// 55 in each scene's file.
    /// </summary>
    public static TheoryData<string> Prototypes => new() { PoolerScene.Name, FormationsScene.Name, SimplePlayerScene.Name, Game.Waterbending.WaterbendingScene.Name, Game.Paint.MetaballScene.Name };

    public static TheoryData<string, float, float> PrototypesInWindows()
    {
        var data = new TheoryData<string, float, float>();
        foreach (var scene in new[] { PoolerScene.Name, FormationsScene.Name, SimplePlayerScene.Name, Game.Waterbending.WaterbendingScene.Name, Game.Paint.MetaballScene.Name })
        {
            // Four shapes for each of five scenes give 20 cases: exactly 9:16, two narrower ones
            // (2:5 and 1:4) and one wider than it is high.
            foreach (var (w, h) in new[] { (720f, 1280f), (400f, 1000f), (300f, 1200f), (900f, 500f) }) data.Add(scene, w, h);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Prototypes))]
    public void Load_EveryPrototype_HoldsCameraGroundAndCaptionFromItsFile(string scene)
    {
        Load(scene);

        Assert.Single(SceneCatalog.Create(scene)!.BuildList);
        Assert.NotNull(Camera.Main);
        var ground = world.Find("Ground")!;
        // The ray below is masked to this one layer, so it can hit the ground only if the layer is
        // right, and nothing on other layers can stop it first.
        Assert.Equal(GameLayers.Ground, ground.Layer);
        // The ground's top face is y = 0: a ray straight down from above meets it there.
        Assert.True(PhysicsSystem.Of(world).CastRay(new Vector3(5f, 10f, -3f), new Vector3(0f, -1f, 0f), out var hit, 50f, 1 << GameLayers.Ground));
        Assert.Equal(0f, hit.Point.Y, 3);
        var caption = world.Find("Caption")!.GetComponent<UiText>()!;
        Assert.Contains(":", caption.Text);
        Assert.Null(world.Find("ScenesManager"));
        // The holder the file's objects came in is not kept: they are the scene's roots.
        Assert.Null(world.Find(PrototypeScene.SceneAsset));
        Assert.Empty(Errors());
    }

    [Theory]
    [MemberData(nameof(PrototypesInWindows))]
    public void Caption_AnyWindowShape_StaysInsideTheScreenAcross(string scene, float width, float height)
    {
        // Repeats the fixture's Load by hand, because Load creates the world and loads the scene
        // in one call. Here the screen size must be set in between, so that the scene is loaded at
        // that size.
        GlobalRandom.InitState(5);
        world = new World();
        world.Host.ScreenSize = new Vector2(width, height);
        world.SetBuildList(SceneCatalog.Create(scene)!.BuildList);
        world.LoadScene(0);
        world.Tick(Frame);

        var caption = world.Find("Caption")!.GetComponent<UiText>()!.Box.ScreenRect;
        Assert.InRange(caption.Min.X, 0f, width);
        Assert.InRange(caption.Max.X, 0f, width);
        // Inside, and still using most of the width for its lines.
        Assert.True(caption.Width > width * 0.8f, "caption " + caption.Width + " px across a " + width + " px screen");
    }

    [Fact]
    public void Load_SceneFileMissing_SaysWhichFileAndBuildsNothing()
    {
        // A built-in folder without the file: the scene loads empty, with the file named in the log.
        GameContent.BuiltInFolder = dataDir;

        // The catalogue still knows the scene, so Load's own null check passes and the missing
        // file shows only in the empty world and the logged error.
        Load(PoolerScene.Name);

        Assert.Empty(world.Roots);
        Assert.Contains(Errors(), e => e.Contains("bundles/pooler/Scene.json", StringComparison.Ordinal));
    }

    /// <summary>In a window narrower than 9:16 (the canvas is then less than 720 units across) every HUD line of a prototype still fits across the screen.</summary>
    [Theory]
    [MemberData(nameof(Prototypes))]
    public void Hud_NarrowWindow_EveryLineFitsAcrossTheScreen(string scene)
    {
        Load(scene);
        var screen = new Vector2(360f, 760f);
        world.Host.ScreenSize = screen;
        // The scene was loaded before the screen changed, so these frames let the HUD lay itself
        // out again. 360 by 760 is about 0.47, below the 0.56 of 9:16.
        Play(2);

        var texts = new List<UiText>();
        world.FindAll(texts);
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            // Hidden or empty texts draw no line, so their boxes are not held to the screen's
            // width.
            if (!t.IsActiveAndEnabled || t.Text.Length == 0) continue;
            var r = t.Box.ScreenRect;
            // Half a pixel of slack on either side absorbs rounding: on this screen a line may
            // span -0.5 to 360.5.
            Assert.True(r.Min.X >= -0.5f && r.Max.X <= screen.X + 0.5f, t.Name + " spans " + r.Min.X + ".." + r.Max.X + " on a screen " + screen.X + " across");
        }
    }

    [Theory]
    [MemberData(nameof(Prototypes))]
    public void Run_HeadlessAutoplay600Frames_EndsWithoutAnErrorInTheLog(string scene)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = App.Run(new[] { "--scene", scene, "--headless", "--frames", "600", "--autoplay", "--data-dir", dataDir }, stdout, stderr);

        Assert.Equal(0, code);
        Assert.Contains("\"scene\":\"" + scene + "\",\"frames\":600", stdout.ToString());
        Assert.Equal("", stderr.ToString());
        // The log is read after App.Run has returned, from the data folder given to it. This
        // catches errors that were logged without changing the exit code or reaching stderr.
        Assert.DoesNotContain("[error]", File.ReadAllText(Path.Combine(dataDir, "log.txt")));
    }

    [Theory]
    [MemberData(nameof(Prototypes))]
    public void Run_LevelsWithAPrototype_IsRefusedUpFront(string scene)
    {
        var stderr = new StringWriter();

        var code = App.Run(new[] { "--scene", scene, "--headless", "--autoplay", "--levels", "1", "--data-dir", dataDir }, new StringWriter(), stderr);

        // Code 2 marks the refused arguments, where a completed run gives 0.
        Assert.Equal(2, code);
        Assert.Contains("--levels: the scene \"" + scene + "\" has no levels to finish", stderr.ToString());
    }

    [Fact]
    public void Run_Help_ListsEverySceneOfTheCatalogue()
    {
        var stdout = new StringWriter();

        Assert.Equal(0, App.Run(new[] { "--help" }, stdout, new StringWriter()));

        var scenesLine = stdout.ToString().Split('\n').Single(l => l.StartsWith("Scenes: ", StringComparison.Ordinal));
        // Splitting at '\n' can leave a '\r' at the line's end, which Trim removes so that it does
        // not stick to the last name.
        var listed = scenesLine["Scenes: ".Length..].Trim().Split(", ");
        // Both sides are sorted the same way, so the help may list scenes in any order, but a
        // missing, extra or repeated name fails.
        Assert.Equal(SceneCatalog.Names.OrderBy(n => n, StringComparer.Ordinal), listed.OrderBy(n => n, StringComparer.Ordinal));
        Assert.Contains(PoolerScene.Name, listed);
    }
}
