/*
 * Checks how the SDK config record is turned into an object: Parse on literal JSON, Load on the
 * shipped record, on a replacement and on none, and EditorConfig on an object built by hand. A
 * record that cannot be used gives null and an error in the log rather than an exception, so those
 * tests check both. Secret values are expected from environment variables whatever the record
 * says.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Game.Content;
using Tapforge.Game.Publisher;
using Tapforge.Game.Tests.Flow;

namespace Tapforge.Game.Tests.Publisher;

[Collection("World")]
public sealed class VelkSDKConfigTests : FlowFixture
{
    /// <summary>
    /// The rows fail in different ways: cut-off JSON, text that is no JSON, a word where a number
    /// belongs, and an array where an object belongs. The last two are valid JSON, so a syntax
    /// check alone would let them through.
    /// </summary>
    [Theory]
    [InlineData("{ \"Name\": ")]
    [InlineData("not json")]
    [InlineData("{ \"InterstitialInterval\": \"soon\" }")]
    [InlineData("[1, 2]")]
    public void Parse_Malformed_NullAndErrorLogged(string json)
    {
        Assert.Null(VelkSDKConfig.Parse(json));

        Assert.True(Logged(LogLevel.Error, t => t.StartsWith("VelkSDKConfig is malformed", StringComparison.Ordinal)));
    }

    [Fact]
    public void Parse_JsonNull_NullAndErrorLogged()
    {
        // The text null is valid JSON that yields no object, so it raises no parse error and has a
        // message of its own.
        Assert.Null(VelkSDKConfig.Parse("null"));

        Assert.True(Logged(LogLevel.Error, t => t == "VelkSDKConfig is empty."));
    }

    [Fact]
    public void Parse_Empty_Defaults()
    {
        var config = VelkSDKConfig.Parse("{}")!;

        Assert.Equal("", config.appleId);
        Assert.True(config.ShowBannerOnWake);
        Assert.Equal(BannerType.Adaptive, config.bannerType);
        Assert.Equal(20f, config.InterstitialInterval);
        Assert.Equal(30f, config.InactivityAdInterval);
        Assert.Equal(AdsManager.CountOn.GameFinish, config.CountOn);
        Assert.Equal(3, config.GameFinishCount);
        Assert.Equal(3, config.RequestTimes);
        Assert.False(config.directedForChildren);
    }

    [Fact]
    public void Parse_SecretsInRecord_IgnoredInFavourOfEnvironment()
    {
        var config = VelkSDKConfig.Parse("{ \"analyticsAndroidSecretKey\": \"in-the-clear\", \"SocialClientToken\": \"token\", \"analyticsAndroidGameKey\": \"game\" }")!;

        Assert.Equal("game", config.analyticsAndroidGameKey);
        // Compares with whatever the environment holds, so the test passes whether or not the
        // variable is set on the machine.
        Assert.Equal(Environment.GetEnvironmentVariable(VelkSDKConfig.AnalyticsAndroidSecretVariable), config.analyticsAndroidSecretKey);
        Assert.Equal(Environment.GetEnvironmentVariable(VelkSDKConfig.SocialClientTokenVariable), config.SocialClientToken);
        Assert.NotEqual("in-the-clear", config.analyticsAndroidSecretKey);
    }

    [Fact]
    public void Load_ShippedRecord_Loads()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets", "resources", "VelkSDK", "VelkSDKConfig.txt");
        Assert.True(File.Exists(shipped), "the record is copied beside the tests");

        var config = VelkSDKConfig.Load();

        Assert.NotNull(config);
        Assert.Equal("Tapforge", config!.Name);
        Assert.Equal("interstitial-unit", config.AndroidInterstitial);
        Assert.Equal(20f, config.InterstitialInterval);
        Assert.Equal(BannerType.Adaptive, config.bannerType);
        // The filter accepts any text, so a single error line of any kind fails the test.
        Assert.False(Logged(LogLevel.Error, _ => true));
    }

    [Fact]
    public void Load_ContentInUse_TakesTheRecordTheLoaderChecked()
    {
        // A maker's record laid over the built-in one, read and checked with the other content files.
        var mine = Path.Combine(dataDir, "mine");
        Directory.CreateDirectory(Path.Combine(mine, "resources", "VelkSDK"));
        File.WriteAllText(Path.Combine(mine, "resources", "VelkSDK", "VelkSDKConfig.json"), "{ \"Name\": \"Mine\", \"InterstitialInterval\": 45 }");
        var set = GameContent.Load(mine);
        Assert.True(set.IsValid, string.Join("\n", set.Errors));
        // The checked set must be in use before Load is called, since Load takes the record from
        // it.
        AssetBundleSystem.UseContent(set);

        var config = VelkSDKConfig.Load();

        Assert.Equal("Mine", config!.Name);
        Assert.Equal(45f, config.InterstitialInterval);
        // The replacement names only two fields; this one is left out and comes back as the same
        // default that an empty record gives.
        Assert.Equal("", config.appleId);
        Assert.Equal(Environment.GetEnvironmentVariable(VelkSDKConfig.AnalyticsAndroidSecretVariable), config.analyticsAndroidSecretKey);
        Assert.False(Logged(LogLevel.Error, _ => true));
    }

    [Fact]
    public void Load_NoRecord_NullAndErrorLogged()
    {
        var root = ResourceStore.Root;
        // Root is shared static state, so it is put back in the finally block; otherwise later
        // tests would look for their records in this empty data folder.
        ResourceStore.Root = dataDir;
        try
        {
            Assert.Null(VelkSDKConfig.Load());
        }
        finally
        {
            ResourceStore.Root = root;
        }

        Assert.True(Logged(LogLevel.Error, t => t.StartsWith("VelkSDKConfig not found", StringComparison.Ordinal)));
    }

    [Fact]
    public void EditorConfig_Record_NameIsProductName()
    {
        var config = new VelkSDKConfig { Name = "old" };

        config.EditorConfig();

        Assert.Equal(AppInfo.ProductName, config.Name);
    }
}
