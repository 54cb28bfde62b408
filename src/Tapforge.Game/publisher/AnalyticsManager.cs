/*
 * Passes game starts and ends first to in-process subscribers, then to PublisherAnalytics, which
 * writes them as JSON lines. OnGameStarted stores the level, and both OnGameFinished overloads go
 * through Finish, which reports that stored level, so a start must come before its finish. The
 * state is static and outlives any one component until ResetStatics clears it.
 */
using System.Globalization;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Publisher;

/// <summary>The analytics facade: reports game starts and ends to the publisher's analytics and re-raises them.</summary>
public sealed class AnalyticsManager : Component
{
    private static Action? _onGameStarted;
    private static Action<bool>? _onGameFinished;

    public static bool IsInitialized { get; set; }

    public static int currentLevel;

    public static event Action? OnGameStartedEvent
    {
        add => _onGameStarted += value;
        remove => _onGameStarted -= value;
    }

    public static event Action<bool>? OnGameFinishedEvent
    {
        add => _onGameFinished += value;
        remove => _onGameFinished -= value;
    }

    protected override void Awake()
    {
        Initialize();
        if (!IsInitialized && VelkSDKManager.inst != null) VelkSDKManager.inst.OnReConnectToInternet += Initialize;
    }

    public static void Initialize() => IsInitialized = true;

    public static void OnGameStarted(int level)
    {
        // Set before the event is raised, so subscribers already read the new level.
        currentLevel = level;
        _onGameStarted?.Invoke();
        PublisherAnalytics.GameStarted(currentLevel.ToString(CultureInfo.InvariantCulture));
    }

    public static void OnGameFinished(bool isLevelCompleted) => Finish(isLevelCompleted, 0f);

    /// <summary>
    /// The score widens to float, so 1200 is written as 1200.0.
    /// </summary>
    public static void OnGameFinished(bool isLevelCompleted, int score) => Finish(isLevelCompleted, score);

    private static void Finish(bool isLevelCompleted, float score)
    {
        _onGameFinished?.Invoke(isLevelCompleted);
        PublisherAnalytics.GameFinished(isLevelCompleted, score, currentLevel.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Drops the subscribers too; they must subscribe again to hear later games.
    /// </summary>
    internal static void ResetStatics()
    {
        IsInitialized = false;
        currentLevel = 0;
        _onGameStarted = null;
        _onGameFinished = null;
    }
}
