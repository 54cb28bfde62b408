using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Core;

/// <summary>
/// The current world's clock (<see cref="World.Current"/>'s <see cref="World.Time"/>), for component
/// code: while a world ticks it is the current one, so a component reads its own world's time
/// here. Code that holds a world (systems, hosts, tests) reads <c>world.Time</c> itself. Setting a
/// value sets it on the current world's clock.
/// </summary>
public static class GameTime
{
    /// <summary>Default length of one physics step, in seconds.</summary>
    public const float DefaultFixedDeltaTime = FrameClock.DefaultFixedDeltaTime;

    private static FrameClock Clock => World.Current.Time;

    /// <inheritdoc cref="FrameClock.DeltaTime"/>
    public static float DeltaTime => Clock.DeltaTime;

    /// <inheritdoc cref="FrameClock.UnscaledDeltaTime"/>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <inheritdoc cref="FrameClock.Elapsed"/>
    public static float Elapsed => Clock.Elapsed;

    /// <inheritdoc cref="FrameClock.UnscaledElapsed"/>
    public static float UnscaledElapsed => Clock.UnscaledElapsed;

    /// <inheritdoc cref="FrameClock.SinceSceneLoad"/>
    public static float SinceSceneLoad => Clock.SinceSceneLoad;

    /// <inheritdoc cref="FrameClock.FrameCount"/>
    public static long FrameCount => Clock.FrameCount;

    /// <inheritdoc cref="FrameClock.TimeScale"/>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <inheritdoc cref="FrameClock.FixedDeltaTime"/>
    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    /// <inheritdoc cref="FrameClock.MaxFixedStepsPerFrame"/>
    public static int MaxFixedStepsPerFrame
    {
        get => Clock.MaxFixedStepsPerFrame;
        set => Clock.MaxFixedStepsPerFrame = value;
    }

    /// <inheritdoc cref="FrameClock.TargetFrameRate"/>
    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }

    /// <inheritdoc cref="FrameClock.InFixedStep"/>
    public static bool InFixedStep => Clock.InFixedStep;
}
