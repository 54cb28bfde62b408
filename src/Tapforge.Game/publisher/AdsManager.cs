using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Publisher;

/// <summary>
/// The one entry point for advertising. No ad network is attached: the ad operations are empty,
/// and the game calls them at its fixed points (game start and reload).
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>What counts toward the next interstitial.</summary>
    public enum CountOn
    {
        GameFinish = 0,
        RequestTimes = 1,
        Any = 2,
        Both = 3,
    }

    /// <summary>User attributes for the ad back end (none are sent).</summary>
    public sealed class userAttributes
    {
    }

    /// <summary>Application attributes for the ad back end (none are sent).</summary>
    public sealed class appAttributes
    {
    }

    public static bool IsInitialized { get; set; }

    public bool AdsEnable = true;
    public bool NoAds;
    public bool _IsRemoted;
    public float _onDisplayTimeScale;
    public float _delayInterstitial = 20f;
    public float _inactivityRemainingTime = 30f;

    private bool _timeScaleSaved;

    public string? BannerAdUnitId => VelkSDKManager.Config?.AndroidBanner;

    public string? InterstitialAdUnitId => VelkSDKManager.Config?.AndroidInterstitial;

    public string? RewardedAdUnitId => VelkSDKManager.Config?.AndroidRewarded;

    public string? MRecAdUnitId => VelkSDKManager.Config?.AndroidMRec;

    /// <summary>Counts the interstitial requests (there is no ad to show); tests read it.</summary>
    public int InterstitialRequests { get; private set; }

    public void ShowInterstitial(bool force, Action? onDone) => InterstitialRequests++;

    public void ShowBanner()
    {
    }

    public void HideBanner()
    {
    }

    public void LoadInterstitial()
    {
    }

    public void LoadRewardedAd()
    {
    }

    public void ShowRewardedAd(Action? OnAdWatched)
    {
    }

    public void ShowMRec()
    {
    }

    public void HideMRec()
    {
    }

    /// <summary>
    /// False freezes the game while an ad covers it, saving the time scale; true restores it.
    /// A true without an earlier false keeps the current time scale (restoring the initial 0
    /// would freeze the game). A second false while covered keeps the scale saved by the first:
    /// saving again would save the frozen 0 and the game would never come back. The freeze is a
    /// hold on <see cref="TimeFreeze"/>, so a pause screen over or under the ad ends in any order
    /// and the game comes back only when both are gone.
    /// </summary>
    public void SetTimeScaleActive(bool value)
    {
        if (!value)
        {
            if (!_timeScaleSaved)
            {
                _onDisplayTimeScale = TimeFreeze.Hold();
                _timeScaleSaved = true;
            }
            GameTime.TimeScale = 0f;
            return;
        }
        if (!_timeScaleSaved) return;
        _timeScaleSaved = false;
        TimeFreeze.Release();
    }

    public void ResetInterstitialDelay()
    {
        var config = VelkSDKManager.Config;
        if (config == null) return;
        _delayInterstitial = config.InterstitialInterval;
    }

    public bool CanInterstitial() => _delayInterstitial <= 0f;

    public bool IsInterstitialOrRewardedVisible() => false;

    internal static void ResetStatics() => IsInitialized = false;
}
