using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Prototypes;

/// <summary>
/// Loads a prototype scene from the catalogue into the test's world and plays it frame by frame,
/// with its scripted driver or with input the test feeds through the input model.
/// </summary>
public abstract class PrototypeFixture : GameTestBase
{
    protected IAutoPlayer? driver;

    /// <summary>Loads the named scene of the catalogue into a fresh world; with <paramref name="withDriver"/> its scripted driver plays.</summary>
    protected void Load(string name, bool withDriver = false, int seed = 5)
    {
        GlobalRandom.InitState(seed);
        var setup = SceneCatalog.Create(name);
        Assert.NotNull(setup);
        world = new World();
        world.SetBuildList(setup!.BuildList);
        driver = withDriver ? setup.AutoPlayer!(world) : null;
        world.LoadScene(0);
        world.Tick(Frame);
    }

    /// <summary>Plays <paramref name="frames"/> frames, the driver (if any) feeding input before each.</summary>
    protected void Play(int frames = 1) => Tick(frames);

    protected override void Step() => PlayWith(driver);

    /// <summary>One frame with the pointer as given (a finger's frame, through the input model).</summary>
    protected void Pointer(bool held, System.Numerics.Vector2 at)
    {
        world.Input.SetPointer(held, at);
        world.Tick(Frame);
    }

    protected void KeyFrame(Key key, bool held)
    {
        world.Input.SetKey(key, held);
        world.Tick(Frame);
    }

    protected T Find<T>() where T : Component
    {
        var c = world.FindFirst<T>();
        Assert.NotNull(c);
        return c!;
    }

    protected IReadOnlyList<string> Errors()
    {
        lock (logs) return logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
    }
}
