using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Tweens;

/// <summary>A fresh world and clock per test, ticked at 60 frames per second.</summary>
public abstract class TweenFixture
{
    protected const float Frame = 1f / 60f;

    protected TweenFixture()
    {
        GameTime.Reset();
        World = new World();
    }

    protected World World { get; }

    protected void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Tick(Frame);
    }

    /// <summary>Ticks until <paramref name="seconds"/> of frames have run (rounded to whole frames).</summary>
    protected void TickSeconds(float seconds) => Tick((int)float.Round(seconds / Frame));
}
