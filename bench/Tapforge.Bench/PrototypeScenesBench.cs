using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;
using Tapforge.Game.Scenes;

namespace Tapforge.Bench;

/// <summary>
/// One played frame of each prototype scene headless (logic, animation and physics; nothing
/// drawn), with its scripted driver feeding input as in an --autoplay run: the simple player's
/// train jumping and sliding round its loop, the formations' swaying columns, sensors and spacing
/// keys, the pooler's fountain of 240 pooled bodies. Each scene is warmed up for 20 seconds of
/// play first, so the frames measured are the steady state of a running scene.
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 2, iterationCount: 10)]
[MedianColumn]
[MemoryDiagnoser]
[Config(typeof(WithP95))]
public class PrototypeScenesBench
{
    private const float Step = 1f / 60f;

    private World _world = null!;
    private IAutoPlayer _driver = null!;

    [Params("simpleplayer", "formations", "pooler")]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        GlobalRandom.InitState(7);
        var setup = SceneCatalog.Create(Scene) ?? throw new InvalidOperationException("No scene " + Scene);
        _world = new World();
        _world.SetBuildList(setup.BuildList);
        _driver = setup.AutoPlayer!(_world);
        _world.LoadScene(0);
        for (var i = 0; i < 1200; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _driver.BeforeFrame(_world);
        _world.Tick(Step);
    }
}
