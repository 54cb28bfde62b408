using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Flow;
using Tapforge.Game.Level;
using Tapforge.Game.Runner;
using Tapforge.Game.Scenes;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Tests.Runner;

/// <summary>The class-level references a runner run leaves behind, and the resets that let them go.</summary>
[Collection("World")]
public sealed class RunnerStaticsTests : RunnerFixture
{
    /// <summary>A runner level under way: the track, the gates, the enemies and the currency display are all up.</summary>
    private void RunAWhile()
    {
        StartRun();
        TickSeconds(3f);
        Assert.NotNull(Track);
        Assert.NotNull(FixedSelectionManager.init);
        Assert.NotNull(GatesManager.inst);
        Assert.NotNull(CoinsManager.inst);
    }

    /// <summary>A fresh world is current, so a lookup that searches the scene cannot find the old one's objects.</summary>
    private void NewWorld() => world = new World();

    private static void AssertLevelContentForgotten(Sprite coin, Sprite gem, Sprite cash)
    {
        Assert.Null(ChunkManager.instance);
        Assert.Null(FixedSelectionManager.init);
        Assert.Null(GatesManager.inst);
        Assert.Null(DynamicRandom.inst);
        Assert.Null(CoinsManager.inst);
        Assert.Null(GemsManager.inst);
        Assert.Null(CashManager.inst);
        Assert.NotSame(coin, CurrencyIcons.Coin);
        Assert.NotSame(gem, CurrencyIcons.Gem);
        Assert.NotSame(cash, CurrencyIcons.Cash);
    }

    [Fact]
    public void LevelStaticsResetAll_AfterARunnerRun_ForgetsEveryLevelReference()
    {
        RunAWhile();
        var (coin, gem, cash) = (CurrencyIcons.Coin, CurrencyIcons.Gem, CurrencyIcons.Cash);

        LevelStatics.ResetAll();
        NewWorld();

        AssertLevelContentForgotten(coin, gem, cash);
    }

    [Fact]
    public void GameStaticsResetAll_AfterARunnerRun_LeavesNothingOfTheOldWorld()
    {
        RunAWhile();
        var (coin, gem, cash) = (CurrencyIcons.Coin, CurrencyIcons.Gem, CurrencyIcons.Cash);
        var (enemyMoves, runnerMoves) = (EnemyAnimations.Shared, RunnerAnimations.Shared);
        var roadTile = RunnerTextures.RoadTile;
        var gain = NumberTexts.Gain(12345);

        SettingsStore.Close();
        GameStatics.ResetAll();
        NewWorld();

        AssertLevelContentForgotten(coin, gem, cash);
        Assert.Null(Player.player);
        Assert.Null(GameState.inst);
        Assert.Null(GameState.runOutPlayer);
        Assert.Null(RunScore.current);
        Assert.NotSame(enemyMoves, EnemyAnimations.Shared);
        Assert.NotSame(runnerMoves, RunnerAnimations.Shared);
        Assert.NotSame(roadTile, RunnerTextures.RoadTile);
        // The texts are made afresh too: the same words in a new string.
        var again = NumberTexts.Gain(12345);
        Assert.Equal(gain, again);
        Assert.NotSame(gain, again);
    }
}
