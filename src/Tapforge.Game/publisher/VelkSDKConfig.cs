using System.Text.Json;
using System.Text.Json.Serialization;
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;

namespace Tapforge.Game.Publisher;

/// <summary>
/// The publisher layer's configuration record, shipped as a JSON resource. Secrets (the
/// analytics secret keys and the social client token) are never shipped in the record: they
/// come from the environment of the machine that runs the game, and are never logged.
/// </summary>
public sealed class VelkSDKConfig
{
    public const string CONFIG_RESOURCES_PATH = "VelkSDK/VelkSDKConfig";

    public string? Name { get; set; }
    public string? SocialAppId { get; set; }
    [JsonIgnore] public string? SocialClientToken { get; set; }
    public string appleId { get; set; } = "";
    public string? analyticsIosGameKey { get; set; }
    [JsonIgnore] public string? analyticsIosSecretKey { get; set; }
    public string? analyticsAndroidGameKey { get; set; }
    [JsonIgnore] public string? analyticsAndroidSecretKey { get; set; }
    public string AdNetworkIosAppId { get; set; } = "";
    public string AdNetworkAndroidAppId { get; set; } = "";
    public string? MediationAppKey_Ios { get; set; }
    public string? MediationAppKey_Android { get; set; }
    public string? IosBanner { get; set; }
    public string? IosInterstitial { get; set; }
    public string? IosRewarded { get; set; }
    public string? IosMRec { get; set; }
    public string? AndroidBanner { get; set; }
    public string? AndroidInterstitial { get; set; }
    public string? AndroidRewarded { get; set; }
    public string? AndroidMRec { get; set; }
    public bool ShowBannerOnWake { get; set; } = true;
    public BannerType bannerType { get; set; } = BannerType.Adaptive;
    public float InterstitialInterval { get; set; } = 20f;
    public float InactivityAdInterval { get; set; } = 30f;
    public AdsManager.CountOn CountOn { get; set; } = AdsManager.CountOn.GameFinish;
    public int GameFinishCount { get; set; } = 3;
    public int RequestTimes { get; set; } = 3;
    public bool directedForChildren { get; set; }

    /// <summary>Environment variables the secrets are read from.</summary>
    public const string SocialClientTokenVariable = "TAPFORGE_SOCIAL_CLIENT_TOKEN";
    public const string AnalyticsIosSecretVariable = "TAPFORGE_ANALYTICS_IOS_SECRET";
    public const string AnalyticsAndroidSecretVariable = "TAPFORGE_ANALYTICS_ANDROID_SECRET";

    /// <summary>
    /// The record at <see cref="CONFIG_RESOURCES_PATH"/>: the one the content loader read and
    /// checked with every other content file when a set is in use (as in every run of the game,
    /// where a bad record stops it before it starts), else read from the game's resources here; a
    /// missing or malformed record is logged and gives null. The secrets come from the environment either way.
    /// </summary>
    public static VelkSDKConfig? Load()
    {
        if (AssetBundleSystem.Content?.Record(CONFIG_RESOURCES_PATH) is VelkSDKConfig checkedRecord) return WithSecrets(checkedRecord);
        var text = ResourceStore.LoadText(CONFIG_RESOURCES_PATH);
        if (text == null)
        {
            Log.Error("VelkSDKConfig not found at resource path \"" + CONFIG_RESOURCES_PATH + "\".");
            return null;
        }
        return Parse(text);
    }

    public static VelkSDKConfig? Parse(string json)
    {
        try
        {
            var config = JsonSerializer.Deserialize(json, PublisherJson.Default.VelkSDKConfig);
            if (config == null)
            {
                Log.Error("VelkSDKConfig is empty.");
                return null;
            }
            return WithSecrets(config);
        }
        catch (JsonException e)
        {
            Log.Error("VelkSDKConfig is malformed: " + e.Message);
            return null;
        }
    }

    private static VelkSDKConfig WithSecrets(VelkSDKConfig config)
    {
        config.SocialClientToken = Environment.GetEnvironmentVariable(SocialClientTokenVariable);
        config.analyticsIosSecretKey = Environment.GetEnvironmentVariable(AnalyticsIosSecretVariable);
        config.analyticsAndroidSecretKey = Environment.GetEnvironmentVariable(AnalyticsAndroidSecretVariable);
        return config;
    }

    /// <summary>Fills <see cref="Name"/> with the product name.</summary>
    public void EditorConfig() => Name = AppInfo.ProductName;
}
