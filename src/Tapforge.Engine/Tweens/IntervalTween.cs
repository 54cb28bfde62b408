namespace Tapforge.Engine.Tweens;

/// <summary>A tween with no value: it only waits, for delayed calls.</summary>
internal sealed class IntervalTween : Tween
{
    public IntervalTween(float seconds)
    {
        SetCycleDuration(seconds);
    }

    protected override void Startup() { }

    protected override void ApplyProgress(float t, bool backward) { }

    protected override void ApplyCycleEnd(bool backward) { }
}
