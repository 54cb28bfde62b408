/*
 * Loads, checks and builds the shipped content in one test; in the other, runs the pooler scene
 * headless over an overlay folder and inspects the world the run leaves behind.
 */
using Tapforge.Desktop;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Content;
using Tapforge.Game.Prototypes;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Tests.Content;

/// <summary>The content files the game ships, and a maker's folder laid over them.</summary>
[Collection("World")]
public sealed class BuiltInContentTests : GameTestBase
{
    [Fact]
    public void BuiltIn_EveryFile_ChecksWithoutErrorsAndEveryTemplateBuilds()
    {
        var set = GameContent.Load(null);

        // At most 20 errors go into the failure message, which keeps it readable when many files
        // break at once.
        Assert.True(set.IsValid, string.Join("\n", set.Errors.Take(20)));
        Assert.Equal(set.TemplateNames.Count, set.BuildAll(world));
        // A template can count as built and still have logged a warning, so the count above is not
        // enough.
        lock (logs) Assert.DoesNotContain(logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Run_MakerRecoloursAPrototypesCopies_ThePoolThrowsThemInTheNewColour()
    {
        // A maker's copy of the pooler's looks with one colour changed: it replaces the built-in file.
        var mine = Path.Combine(dataDir, "mine");
        var looks = File.ReadAllText(Path.Combine(GameContent.BuiltInFolder, "looks", "pooler.json"));
        Directory.CreateDirectory(Path.Combine(mine, "looks"));
        // Replace returns the text unchanged when the pattern is not found, so a reformatted
        // built-in file shows up only in the colour check at the end.
        File.WriteAllText(Path.Combine(mine, "looks", "pooler.json"), looks.Replace("\"pooler/Cube\": { \"color\": [1, 0.55, 0.15] }", "\"pooler/Cube\": { \"color\": [0.9, 0.1, 0.6] }", StringComparison.Ordinal));

        var code = App.Run(new[] { "--scene", PoolerScene.Name, "--headless", "--frames", "30", "--content", mine, "--data-dir", Path.Combine(dataDir, "run") }, new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        // Single also fails when no pool, or more than one, has this tag.
        var pool = World.Current.FindFirst<ObjectPooler>()!.pools.Single(p => p.tag == "Cube");
        var copy = pool.parent!.Transform.GetChild(0).SceneObject;
        Assert.Equal(new Color(0.9f, 0.1f, 0.6f), copy.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
    }
}
