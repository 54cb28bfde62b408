namespace Tapforge.Engine.Core;

/// <summary>
/// One world's frame clock (<see cref="Scene.World.Time"/>): written by that world as it ticks,
/// read by everyone (component code through <see cref="GameTime"/>, which reads the current
/// world's). Game time is scaled by <see cref="TimeScale"/>, real time is not. A new world's clock
/// starts at zero with the defaults, so worlds in one process keep their own time.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Default length of one physics step, in seconds.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Scaled duration of the current frame (inside a physics step: the step length).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real duration of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game seconds since the world's first frame (scaled).</summary>
    public float Elapsed { get; internal set; }

    /// <summary>Real seconds since the world's first frame.</summary>
    public float UnscaledElapsed { get; internal set; }

    /// <summary>Game seconds since the current scene was loaded.</summary>
    public float SinceSceneLoad { get; internal set; }

    /// <summary>Number of frames ticked so far.</summary>
    public long FrameCount { get; internal set; }

    private float _timeScale = 1f;

    /// <summary>The world's time scale; 0 pauses game time, negative or NaN values are refused.</summary>
    public float TimeScale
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

    private float _fixedDeltaTime = DefaultFixedDeltaTime;

    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime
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
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Frames per second the host aims for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>True while physics-step callbacks run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Back to the state of a new world's clock.</summary>
    public void Reset()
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
