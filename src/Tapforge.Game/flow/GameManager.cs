using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Game.Publisher;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Flow;

/// <summary>One per game-scene load: holds the start and end events and reports them to the publisher layer.</summary>
public sealed class GameManager : Component
{
    public static GameManager? inst { get; private set; }

    /// <summary>Raised by the playing screen's first tap. Subscribers run in order of subscription.</summary>
    public Action? OnGameStartEvent;

    /// <summary>Raised by the level manager alone, with true for a win.</summary>
    public Action<bool>? OnGameFinishedEvent;

    public bool isPlaying;
    public bool isPlayerFinish;

    protected override void Awake()
    {
        inst = this;
        AppInfo.TargetFrameRate = 1000;
    }

    protected override void Start()
    {
        OnGameStartEvent += OnGameStart;
        OnGameFinishedEvent += OnGameFinished;
        RatePopup.ShowIfConditionsMet(null);
    }

    public void OnGameStart()
    {
        if (isPlaying) return;
        isPlaying = true;
        AnalyticsManager.OnGameStarted(LevelManager.Level);
        RequestInterstitial();
    }

    public void OnGameFinished(bool isLevelCompleted)
    {
        if (isLevelCompleted) RatePopup.CountCustomEvent();
        AnalyticsManager.OnGameFinished(isLevelCompleted);
        isPlayerFinish = true;
    }

    public void ReloadGame()
    {
        RequestInterstitial();
        MyTools.ReloadScene();
    }

    /// <summary>The ads facade lives with the first scene's publisher root; a game scene started without it plays on.</summary>
    private static void RequestInterstitial()
    {
        var ads = VelkSDKManager.AdsManager;
        if (ads == null || ads.IsDestroyed)
        {
            Log.Error("GameManager: no ads facade registered (the publisher root is missing); no interstitial requested.");
            return;
        }
        ads.ShowInterstitial(false, null);
    }

    internal static void ResetStatics() => inst = null;
}
