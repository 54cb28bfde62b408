using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests;

/// <summary>
/// The clean start of an engine test: a fresh <see cref="world"/>, made current, with its own
/// clock and input at their defaults, and the layer names as the engine starts them.
/// <see cref="Dispose"/> puts back the world that was current and the layer names, so nothing the
/// test built is reached through <see cref="World.Current"/> afterwards.
/// <para>
/// Tests built on it change process-wide state, so they run one at a time: mark the test class
/// <c>[Collection("World")]</c> (xunit does not take the attribute from a base class).
/// </para>
/// </summary>
public abstract class EngineTestBase : IDisposable
{
    /// <summary>The world the test builds in; current from the start of the test.</summary>
    protected readonly World world;

    private readonly World _previousWorld;
    private bool _disposed;

    protected EngineTestBase()
    {
        _previousWorld = World.Current;
        Layers.Reset();
        world = new World();
    }

    public virtual void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Layers.Reset();
        World.Current = _previousWorld;
        GC.SuppressFinalize(this);
    }
}
