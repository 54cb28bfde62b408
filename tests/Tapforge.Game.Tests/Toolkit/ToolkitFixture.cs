/*
 * Gives each toolkit test a clean start and the means to advance time. xUnit creates a new
 * instance of the class for each test, so the constructor runs before it and Dispose after it.
 * Static state is reset first, then the world is made and the log listener attached.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Tests.Toolkit;

/// <summary>A fresh clock, world and toolkit state per test, with the log lines written meanwhile.</summary>
public abstract class ToolkitFixture : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected readonly World world;
    protected readonly List<(LogLevel Level, string Text)> logs = new();
    /// <summary>
    /// Kept in a field because Dispose must remove the same delegate that was added to the static
    /// event.
    /// </summary>
    private readonly Action<LogLevel, string> _listener;

    protected ToolkitFixture()
    {
        GameTime.Reset();
        MyTools.ResetStatics();
        ObjectPooler.ResetStatics();
        NamePicker.ResetStatics();
        world = new World();
        _listener = (level, text) =>
        {
            // Waits that run on a worker can log from another thread, hence the lock.
            lock (logs) logs.Add((level, text));
        };
        Log.Written += _listener;
    }

    public void Dispose()
    {
        Log.Written -= _listener;
        GameTime.Reset();
        MyTools.ResetStatics();
        GC.SuppressFinalize(this);
    }

    /// <summary>A live component to own routines.</summary>
    protected MyTools Tools() => new SceneObject("tools").AddComponent<MyTools>();

    protected void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) world.Tick(Frame);
    }

    /// <summary>Ticks until <paramref name="done"/> holds; the number of frames it took.</summary>
    protected int TickUntil(Func<bool> done, int max = 2000)
    {
        var n = 0;
        // The condition is tested before the first tick, so the result is 0 if it already holds.
        // It is called again after the loop and must bear repeated calls.
        while (!done() && n < max)
        {
            world.Tick(Frame);
            n++;
        }
        Assert.True(done(), "condition not reached in " + max + " frames");
        return n;
    }

    protected bool Logged(LogLevel level, string text)
    {
        lock (logs) return logs.Exists(l => l.Level == level && l.Text == text);
    }
}
