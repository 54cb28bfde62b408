/*
 * Drives the analytics and ad code and reads back what it leaves behind: JSON lines, raised
 * events, the time scale, the interstitial delay and the settings file. Tests that need a running
 * game call StartGameScene first, while the two that need odd SDK settings build their own root
 * object and leave the scene out. Reports made between frames are written at once, but those made
 * inside a frame are held back, so two small components report from Update while Tick runs.
 * Handlers on the static Written event are removed in a finally block, because the event outlives
 * the test.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;
using Tapforge.Game.Publisher;
using Tapforge.Game.Tests.Flow;

namespace Tapforge.Game.Tests.Publisher;

[Collection("World")]
public sealed class AdsAndAnalyticsTests : FlowFixture
{
    [Theory]
    [InlineData(false, 250, "250.0")]
    [InlineData(true, 0, "0.0")]
    [InlineData(true, -3, "-3.0")]
    public void OnGameFinished_WithScore_LineCarriesScoreAndStartLevel(bool completed, int score, string scoreText)
    {
        StartGameScene();
        // OnGameFinished is given no level, so the level in its line has to come from this earlier
        // start call.
        AnalyticsManager.OnGameStarted(12);
        var raised = new List<bool>();
        AnalyticsManager.OnGameFinishedEvent += raised.Add;
        string? written = null;
        // Held in a local so that the very same delegate is added and later removed.
        Action<string> grab = l => written = l;
        PublisherAnalytics.Written += grab;
        try
        {
            // Called between frames, so the line is written before the call returns; a held line
            // would leave written null when the handler is removed.
            AnalyticsManager.OnGameFinished(completed, score);
        }
        finally
        {
            PublisherAnalytics.Written -= grab;
        }

        var line = Assert.Single(AnalyticsLines("game_finished"));
        Assert.Equal(completed, line.GetProperty("completed").GetBoolean());
        Assert.Equal(score, line.GetProperty("score").GetDouble());
        Assert.Equal("12", line.GetProperty("level").GetString());
        // The raw text is checked as well because the parsed number hides the format: GetDouble
        // gives the same value for 250 and 250.0, and only the text shows the decimal that is
        // expected.
        Assert.Contains("\"score\":" + scoreText, written);
        Assert.Equal(new[] { completed }, raised);
    }

    [Fact]
    public void OnGameStarted_Level_LineNamesLevelAndEventRaised()
    {
        StartGameScene();
        var raised = 0;
        AnalyticsManager.OnGameStartedEvent += () => raised++;

        AnalyticsManager.OnGameStarted(42);

        var line = Assert.Single(AnalyticsLines("game_started"));
        Assert.Equal("42", line.GetProperty("level").GetString());
        Assert.Equal(42, AnalyticsManager.currentLevel);
        Assert.Equal(1, raised);
    }

    /// <summary>Wins the level from inside a frame, as a blow or the finish line does.</summary>
    private sealed class WinInUpdate : Component
    {
        /// <summary>
        /// Wins once only: Enabled is cleared after the call, so the second Tick of the test cannot
        /// report another win and the single game_finished line stays single.
        /// </summary>
        protected override void Update()
        {
            if (Enabled) LevelManager.inst!.OnLevelFinished();
            Enabled = false;
        }
    }

    /// <summary>The level the settings file on disk holds, or 0 while there is no file.</summary>
    private int LevelOnDisk()
    {
        // Reads the file afresh on each call, so the answer is what has reached the disk and not
        // what the game holds in memory. A file without a Level entry also counts as 0, but its
        // "int" object must exist or GetProperty throws.
        var path = Path.Combine(dataDir, Tapforge.Engine.Storage.SettingsStore.FileName);
        if (!File.Exists(path)) return 0;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("int").TryGetProperty("Level", out var level) ? level.GetInt32() : 0;
    }

    [Fact]
    public void LevelWonInAFrame_TheAnalyticsLineComesOnlyOnceTheSettingsFileHoldsTheWin()
    {
        // Killed between the two writes, the analytics would hold a win the settings file does not.
        StartGameScene();
        TapStart();
        var seen = new List<(string Line, int Level)>();
        // The disk is read at the moment each line is written, which pairs the line with the level
        // saved by then. Reading it after the test would not show which write came first.
        Action<string> check = l => seen.Add((l, LevelOnDisk()));
        PublisherAnalytics.Written += check;
        try
        {
            new SceneObject("Winner").AddComponent<WinInUpdate>();
            // The win happens inside this frame and its line must still be held when the frame
            // ends. The next Tick lets it out.
            Tick();
            Assert.DoesNotContain(seen, s => s.Line.Contains("game_finished", StringComparison.Ordinal));
            Tick();
        }
        finally
        {
            PublisherAnalytics.Written -= check;
        }

        var win = Assert.Single(seen, s => s.Line.Contains("\"completed\":true", StringComparison.Ordinal));
        // 2 is the level stored after the win. Had the line been written before the settings file
        // existed, LevelOnDisk would have recorded 0 here.
        Assert.Equal(2, win.Level);
        Assert.Single(AnalyticsLines("game_finished"));
    }

    [Fact]
    public void Flush_LinesOfTheLastFrame_AreWrittenInTheOrderTheyCame()
    {
        StartGameScene();
        new SceneObject("Reporter").AddComponent<ReportInUpdate>();
        Tick();
        var path = Path.Combine(dataDir, PublisherAnalytics.FileName);
        // The file may not exist yet, which counts as empty. Either way both reports from the
        // frame must still be waiting, or the Flush below would prove nothing.
        Assert.DoesNotContain("game_started", File.Exists(path) ? File.ReadAllText(path) : "", StringComparison.Ordinal);

        PublisherAnalytics.Flush();

        Assert.Equal(new[] { "5", "6" }, AnalyticsLines("game_started").Select(l => l.GetProperty("level").GetString()));
    }

    private sealed class ReportInUpdate : Component
    {
        protected override void Update()
        {
            // One frame gives two reports, 5 and then 6, so that their order can be checked;
            // clearing Enabled keeps later frames from adding more.
            if (!Enabled) return;
            AnalyticsManager.OnGameStarted(5);
            AnalyticsManager.OnGameStarted(6);
            Enabled = false;
        }
    }

    [Fact]
    public void Append_DataFolderUnwritable_LogsWarningAndGameGoesOn()
    {
        StartGameScene();
        // A plain file stands where the data folder should be, so nothing can be created below it,
        // whatever rights the test user has.
        var blocker = Path.Combine(dataDir, "blocker");
        File.WriteAllText(blocker, "a file, not a folder");
        Tapforge.Engine.Platform.AppInfo.DataPath = blocker;

        // An exception escaping from here would fail the test, so reaching the assertion shows
        // that the failed write was swallowed and only logged.
        AnalyticsManager.OnGameStarted(3);

        Assert.True(Logged(LogLevel.Warning, t => t.StartsWith("Analytics line not written", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void SetTimeScaleActive_FalseThenTrue_FreezesThenRestores(float scale)
    {
        StartGameScene();
        GameTime.TimeScale = scale;

        // Records the scale before, during and after the cover; for 0.5 the list is 0.5, 0, 0.5.
        var seen = new List<float> { GameTime.TimeScale };
        Ads.SetTimeScaleActive(false);
        seen.Add(GameTime.TimeScale);
        Ads.SetTimeScaleActive(true);
        seen.Add(GameTime.TimeScale);

        Assert.Equal(new[] { scale, 0f, scale }, seen);
        Assert.Equal(scale, Ads._onDisplayTimeScale);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void SetTimeScaleActive_NestedFalseThenTrue_RestoresTheScaleSavedByTheFirst(int covers)
    {
        StartGameScene();
        GameTime.TimeScale = 0.5f;

        // From the second call on, the current scale is already 0. Saving it again would overwrite
        // 0.5 with 0 and the game would stay frozen after the restore. A single true ends the
        // cover however many false calls came before it.
        for (var i = 0; i < covers; i++) Ads.SetTimeScaleActive(false);
        Assert.Equal(0f, GameTime.TimeScale);
        Ads.SetTimeScaleActive(true);

        Assert.Equal(0.5f, GameTime.TimeScale);
        // The next cover saves afresh.
        GameTime.TimeScale = 0.8f;
        Ads.SetTimeScaleActive(false);
        Ads.SetTimeScaleActive(true);
        Assert.Equal(0.8f, GameTime.TimeScale);
    }

    [Fact]
    public void SetTimeScaleActive_TrueWithoutFalse_KeepsCurrentTimeScale()
    {
        StartGameScene();
        GameTime.TimeScale = 0.75f;

        Ads.SetTimeScaleActive(true);
        Assert.Equal(0.75f, GameTime.TimeScale);

        // A second true after a pair restores nothing either.
        Ads.SetTimeScaleActive(false);
        Ads.SetTimeScaleActive(true);
        // Moved away from the 0.75 saved earlier, so a stale restore would show up as 0.75 instead
        // of 1.5.
        GameTime.TimeScale = 1.5f;
        Ads.SetTimeScaleActive(true);
        Assert.Equal(1.5f, GameTime.TimeScale);
    }

    [Fact]
    public void SetTimeScaleActive_False_GameTimeStopsWhileAdShows()
    {
        StartGameScene();
        Ads.SetTimeScaleActive(false);
        var before = GameTime.Elapsed;

        // Thirty frames run with the scale at 0, and Elapsed must not move at all, hence the exact
        // comparison.
        Tick(30);

        Assert.Equal(before, GameTime.Elapsed);
        Ads.SetTimeScaleActive(true);
        Tick();
        Assert.True(GameTime.Elapsed > before);
    }

    [Theory]
    [InlineData(null, false)] // the default, 20 s left
    [InlineData(0.01f, false)]
    [InlineData(0f, true)]
    [InlineData(-1f, true)]
    public void CanInterstitial_DelayLeft_TrueOnlyAtOrBelowZero(float? delay, bool expected)
    {
        StartGameScene();
        Assert.Equal(20f, Ads._delayInterstitial);
        // The null row leaves the starting delay alone, so it tests the 20 s asserted just above.
        if (delay.HasValue) Ads._delayInterstitial = delay.Value;

        Assert.Equal(expected, Ads.CanInterstitial());
    }

    [Fact]
    public void ResetInterstitialDelay_Config_TakesInterval()
    {
        StartGameScene();
        // At 0 an interstitial is allowed, so the False at the end can only come from the reset
        // putting 7 s back.
        Ads._delayInterstitial = 0f;
        VelkSDKManager.Config!.InterstitialInterval = 7f;

        Ads.ResetInterstitialDelay();

        Assert.Equal(7f, Ads._delayInterstitial);
        Assert.False(Ads.CanInterstitial());
    }

    [Fact]
    public void ResetInterstitialDelay_NoConfig_LeavesDelay()
    {
        var root = new SceneObject("SdkRoot");
        // The root stays inactive until the missing config and the child AdsManager are both in
        // place, so neither component wakes with other settings.
        root.SetActive(false);
        root.AddComponent<VelkSDKManager>().msConfig = null;
        var ads = new SceneObject("Ads", root.Transform).AddComponent<AdsManager>();
        root.SetActive(true);
        ads._delayInterstitial = 3f;

        ads.ResetInterstitialDelay();

        Assert.Equal(3f, ads._delayInterstitial);
        Assert.Null(ads.InterstitialAdUnitId);
        // Waking under the root has registered this instance as the manager's AdsManager even
        // though there is no config.
        Assert.Same(ads, VelkSDKManager.AdsManager);
    }

    [Fact]
    public void AdUnitIds_ShippedConfig_AndroidIds()
    {
        StartGameScene();

        Assert.Equal("banner-unit", Ads.BannerAdUnitId);
        Assert.Equal("interstitial-unit", Ads.InterstitialAdUnitId);
        Assert.Equal("rewarded-unit", Ads.RewardedAdUnitId);
        Assert.Equal("mrec-unit", Ads.MRecAdUnitId);
        Assert.False(Ads.IsInterstitialOrRewardedVisible());
    }

    /// <summary>
    /// The result is true only when integrateAds is set and the sdk is not VelkSDK. Whenever it is
    /// false, velkAds ends up false too, as in the third row, where it goes in true and comes out
    /// cleared.
    /// </summary>
    [Theory]
    [InlineData(true, VelkSDKManager.SDK.ZEPRA, true, true, true)]
    [InlineData(true, VelkSDKManager.SDK.Noun, false, true, false)]
    [InlineData(true, VelkSDKManager.SDK.VelkSDK, true, false, false)]
    [InlineData(false, VelkSDKManager.SDK.ZEPRA, true, false, false)]
    [InlineData(false, VelkSDKManager.SDK.ZEPRA, false, false, false)]
    public void IsAdsIntegrated_Settings_ResultAndVelkAdsAfter(bool integrateAds, VelkSDKManager.SDK sdk, bool velkAds, bool expected, bool velkAdsAfter)
    {
        var root = new SceneObject("SdkRoot");
        root.SetActive(false);
        var manager = root.AddComponent<VelkSDKManager>();
        manager.integrateAds = integrateAds;
        manager.sdk = sdk;
        manager.velkAds = velkAds;

        // Reading the property can change velkAds, so it must be read before the assertion on that
        // field.
        Assert.Equal(expected, manager.IsAdsIntegrated);
        Assert.Equal(velkAdsAfter, manager.velkAds);
    }
}
