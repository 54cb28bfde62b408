using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Tests.Toolkit;

/// <summary>The clean start of <see cref="GameTestBase"/>, with a component to own routines.</summary>
public abstract class ToolkitFixture : GameTestBase
{
    /// <summary>A live component to own routines.</summary>
    protected MyTools Tools() => new SceneObject("tools").AddComponent<MyTools>();

    protected bool Logged(LogLevel level, string text)
    {
        lock (logs) return logs.Exists(l => l.Level == level && l.Text == text);
    }
}
