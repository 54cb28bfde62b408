/*
 * Checks how wins and losses move the level, the play and lose counters, the events and the
 * analytics lines. A test loads the game scene, usually taps start, then calls OnLevelFinished or
 * OnLevelFailed as a level would. A scene load accepts one result, so tests with several attempts
 * call Reload between them. Reload builds new managers, so handlers and settings placed on the old
 * ones have to be applied again.
 */
using Tapforge.Engine.Storage;
using Tapforge.Game.Flow;
using Tapforge.Game.Publisher;

namespace Tapforge.Game.Tests.Flow;

[Collection("World")]
public sealed class LevelProgressionTests : FlowFixture
{
    /// <summary>
    /// Null writes nothing to the store, which gives the default level 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(7, 7)]
    [InlineData(0, 0)] // a stored 0 is used as it stands
    public void Awake_StoredLevel_LevelAndCaption(int? stored, int expected)
    {
        // Must come before the scene starts, because the level is taken from the store as the
        // scene wakes.
        if (stored.HasValue) SettingsStore.SetInt("Level", stored.Value);

        StartGameScene();

        Assert.Equal(expected, LevelManager.Level);
        Assert.Equal("LEVEL " + expected, Levels.levelText!.Text);
    }

    [Fact]
    public void Awake_EmptyStore_CountersZero()
    {
        StartGameScene();

        Assert.Equal(0, LevelManager.playTimesCount);
        Assert.Equal(0, Levels.loseTimesCount);
        Assert.False(Levels.gameOver);
        Assert.False(Game.isPlaying);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void OnLevelFinished_AfterStart_StoresNextLevelAndReportsLevelPlayed(int startLevel)
    {
        if (startLevel != 1) SettingsStore.SetInt("Level", startLevel);
        StartGameScene();
        TapStart();
        // Stays -1 if the handler never runs; the assertion on it shows that the level is raised
        // before the event fires.
        var seenInHandler = -1;
        Levels.OnLevelFinishedEvent += () => seenInHandler = LevelManager.Level;

        Levels.OnLevelFinished();

        Assert.Equal(startLevel + 1, Stored("Level"));
        Assert.Equal(1, Stored("playTimesCount"));
        Assert.Equal(0, Stored("loseTimesCount"));
        Assert.Equal(startLevel + 1, seenInHandler);
        var started = Assert.Single(AnalyticsLines("game_started"));
        // Both reports carry the level that was played: starting at 5, the store holds 6 while the
        // two lines say "5".
        Assert.Equal(startLevel.ToString(), started.GetProperty("level").GetString());
        var finished = Assert.Single(AnalyticsLines("game_finished"));
        Assert.Equal(startLevel.ToString(), finished.GetProperty("level").GetString());
        Assert.True(finished.GetProperty("completed").GetBoolean());
        Assert.Equal(0.0, finished.GetProperty("score").GetDouble());
        Assert.True(Game.isPlayerFinish);
    }

    /// <summary>W is a win and L a loss, each in its own scene load, reloaded between them.</summary>
    [Theory]
    [InlineData("WWWW", new[] { 1, 2, 3, 0 }, new[] { 0, 0, 0, 0 }, 5)]
    [InlineData("LLL", new[] { 0, 0, 0 }, new[] { 1, 2, 0 }, 1)]
    [InlineData("LLLL", new[] { 0, 0, 0, 0 }, new[] { 1, 2, 0, 1 }, 1)]
    [InlineData("LW", new[] { 0, 1 }, new[] { 1, 0 }, 2)]
    [InlineData("WLW", new[] { 1, 1, 2 }, new[] { 0, 1, 0 }, 3)]
    public void Attempts_InARow_StoredCountersAfterEach(string outcomes, int[] playTimes, int[] loseTimes, int finalLevel)
    {
        StartGameScene();
        for (var i = 0; i < outcomes.Length; i++)
        {
            if (i > 0) Reload();
            TapStart();
            if (outcomes[i] == 'W') Levels.OnLevelFinished();
            else Levels.OnLevelFailed();

            // A loss does not write "playTimesCount": absent reads as its default, 0.
            Assert.Equal(playTimes[i], SettingsStore.GetInt("playTimesCount", 0));
            // Stored gives -1 for a missing key, so an expected 0 here also proves that the
            // counter was written.
            Assert.Equal(loseTimes[i], Stored("loseTimesCount"));
        }
        // One more reload shows that the last stored values are what the next scene load works
        // with.
        Reload();
        Assert.Equal(finalLevel, LevelManager.Level);
        Assert.Equal(playTimes[^1], LevelManager.playTimesCount);
        Assert.Equal(loseTimes[^1], Levels.loseTimesCount);
    }

    [Fact]
    public void OnLevelFailed_ThreeInARow_ManyTimesEventOnTheThirdOnly()
    {
        StartGameScene();
        var failed = new List<int>();
        var many = new List<int>();
        for (var i = 1; i <= 3; i++)
        {
            if (i > 1) Reload();
            // A for loop shares one variable among its lambdas, so the copy ties each handler to
            // the attempt that added it.
            var attempt = i;
            Levels.OnLevelFailedEvent += () => failed.Add(attempt);
            Levels.OnLevelFailedManyTimesEvent += () => many.Add(attempt);
            TapStart();

            Levels.OnLevelFailed();
        }

        Assert.Equal(new[] { 1, 2, 3 }, failed);
        Assert.Equal(new[] { 3 }, many);
        // Losing leaves the level key unwritten, so the level stays at its default of 1.
        Assert.False(SettingsStore.HasKey("Level"));
        Assert.Equal(1, LevelManager.Level);
    }

    [Fact]
    public void OnLevelFailed_MaxLoseTimesTwo_ManyTimesOnTheSecond()
    {
        StartGameScene();
        var many = 0;
        for (var i = 1; i <= 2; i++)
        {
            if (i > 1) Reload();
            // The limit belongs to the manager instance and is set again after each reload. The
            // first loss counts to 1; the second reaches 2, raises the event and stores 0.
            Levels.maxloseTimes = 2;
            Levels.OnLevelFailedManyTimesEvent += () => many++;
            Levels.OnLevelFailed();
        }

        Assert.Equal(1, many);
        Assert.Equal(0, Stored("loseTimesCount"));
    }

    /// <summary>
    /// The first result locks the level events until the next scene load. With a win first, the
    /// later loss must not count and the later win must not take the level from 2 to 3.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SecondResult_SameSceneLoad_Ignored(bool winFirst)
    {
        StartGameScene();
        TapStart();
        var results = new List<bool>();
        Game.OnGameFinishedEvent += results.Add;
        var levelEvents = 0;
        Levels.OnLevelFinishedEvent += () => levelEvents++;
        Levels.OnLevelFailedEvent += () => levelEvents++;

        if (winFirst)
        {
            Levels.OnLevelFinished();
            Levels.OnLevelFailed();
            Levels.OnLevelFinished();
        }
        else
        {
            Levels.OnLevelFailed();
            Levels.OnLevelFinished();
            Levels.OnLevelFailed();
        }

        Assert.Equal(new[] { winFirst }, results);
        Assert.Equal(1, levelEvents);
        Assert.Equal(winFirst ? 2 : 1, LevelManager.Level);
        Assert.Equal(winFirst ? 0 : 1, Stored("loseTimesCount"));
        Assert.Single(AnalyticsLines("game_finished"));
        Assert.True(Levels.isLevelEventsLocked);
    }

    [Fact]
    public void OnGameStartEvent_RaisedTwice_StartReportedAndInterstitialRequestedOnce()
    {
        StartGameScene();
        var facadeStarts = 0;
        AnalyticsManager.OnGameStartedEvent += () => facadeStarts++;
        // Loading the scene may already have requested ads, so only the difference is compared.
        var before = Ads.InterstitialRequests;

        Game.OnGameStartEvent!.Invoke();
        Game.OnGameStartEvent!.Invoke();

        Assert.Single(AnalyticsLines("game_started"));
        Assert.Equal(1, facadeStarts);
        Assert.Equal(before + 1, Ads.InterstitialRequests);
        Assert.True(Game.isPlaying);
    }

    [Fact]
    public void ReloadGame_AfterWin_RequestsInterstitialAndBuildsFreshManagers()
    {
        StartGameScene();
        TapStart();
        Levels.OnLevelFinished();
        var oldGame = Game;
        var oldLevels = Levels;
        // Read after the win, so the one extra request can only come from the reload.
        var before = Ads.InterstitialRequests;

        Reload();

        Assert.Equal(before + 1, Ads.InterstitialRequests);
        Assert.NotSame(oldGame, Game);
        Assert.NotSame(oldLevels, Levels);
        Assert.True(oldGame.IsDestroyed);
        Assert.False(Game.isPlaying);
        Assert.False(Levels.isLevelEventsLocked);
        Assert.Equal(2, LevelManager.Level);
        Assert.Equal("LEVEL 2", Levels.levelText!.Text);
    }
}
