using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Prototypes;

/// <summary>
/// A clean clock, input and class-level state per test, the log lines written meanwhile, and a
/// way to load a prototype scene from the catalogue and tick it (optionally with its driver).
/// </summary>
public abstract class PrototypeFixture : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected readonly List<(LogLevel Level, string Text)> logs = new();
    private readonly Action<LogLevel, string> _listener;

    protected World world = null!;
    protected IAutoPlayer? driver;

    protected PrototypeFixture()
    {
        GameTime.Reset();
        InputState.Reset();
        GameStatics.ResetAll();
        _listener = (level, text) =>
        {
            lock (logs) logs.Add((level, text));
        };
        Log.Written += _listener;
    }

    public void Dispose()
    {
        Log.Written -= _listener;
        GameStatics.ResetAll();
        InputState.Reset();
        GameTime.Reset();
        GC.SuppressFinalize(this);
    }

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

    protected void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            driver?.BeforeFrame(world);
            world.Tick(Frame);
        }
    }

    /// <summary>One frame with the pointer as given (a finger's frame, through the input model).</summary>
    protected void Pointer(bool held, System.Numerics.Vector2 at)
    {
        InputState.SetPointer(held, at);
        world.Tick(Frame);
    }

    protected void KeyFrame(Key key, bool held)
    {
        InputState.SetKey(key, held);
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
