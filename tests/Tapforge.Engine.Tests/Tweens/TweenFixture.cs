namespace Tapforge.Engine.Tests.Tweens;

/// <summary>A fresh world and clock per test, ticked at 60 frames per second.</summary>
public abstract class TweenFixture : EngineTestBase
{
    protected const float Frame = 1f / 60f;

    protected void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) world.Tick(Frame);
    }

    /// <summary>Ticks until <paramref name="seconds"/> of frames have run (rounded to whole frames).</summary>
    protected void TickSeconds(float seconds) => Tick((int)float.Round(seconds / Frame));
}
