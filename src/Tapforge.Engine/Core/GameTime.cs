namespace Tapforge.Engine.Core;

/// <summary>
/// The frame clock. Written only by <see cref="Scene.World"/> as it ticks; read by everyone.
/// Game time is scaled by <see cref="TimeScale"/>, real time is not.
/// </summary>
public static class GameTime
{
    /// <summary>Default length of one physics step, in seconds.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Scaled duration of the current frame (inside a physics step: the step length).</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Real duration of the current frame.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game seconds since the start of the run (scaled).</summary>
    public static float Elapsed { get; internal set; }

    /// <summary>Real seconds since the start of the run.</summary>
    public static float UnscaledElapsed { get; internal set; }

    /// <summary>Game seconds since the current scene was loaded.</summary>
    public static float SinceSceneLoad { get; internal set; }

    /// <summary>Number of frames ticked so far.</summary>
    public static long FrameCount { get; internal set; }

    private static float _timeScale = 1f;

    /// <summary>Global time scale; 0 pauses game time, negative or NaN values are refused.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                Log.Warning("Time scale " + value + " refused: it must be zero or positive.");
                return;
            }
            _timeScale = value;
        }
    }

    private static float _fixedDeltaTime = DefaultFixedDeltaTime;

    /// <summary>Length of one physics step in game seconds.</summary>
    public static float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (float.IsNaN(value) || value <= 0f)
            {
                Log.Warning("Physics step " + value + " refused: it must be positive.");
                return;
            }
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Most physics steps run in one frame, so a long stall cannot spiral.</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Frames per second the host aims for; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>True while physics-step callbacks run.</summary>
    public static bool InFixedStep { get; internal set; }

    /// <summary>Back to the state of a fresh run (tests and hosts use it).</summary>
    public static void Reset()
    {
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        Elapsed = 0f;
        UnscaledElapsed = 0f;
        SinceSceneLoad = 0f;
        FrameCount = 0;
        _timeScale = 1f;
        _fixedDeltaTime = DefaultFixedDeltaTime;
        MaxFixedStepsPerFrame = 8;
        TargetFrameRate = 60;
        InFixedStep = false;
    }
}
