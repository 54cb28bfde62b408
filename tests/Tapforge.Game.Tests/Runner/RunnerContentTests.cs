using System.Numerics;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Flow;
using Tapforge.Game.Level;
using Tapforge.Game.Runner;

namespace Tapforge.Game.Tests.Runner;

/// <summary>The runner level's content in the real scene: gates on the power, enemies, the final stretch and its reward.</summary>
[Collection("World")]
public sealed class RunnerContentTests : RunnerFixture
{
    private static RunScore Score => RunScore.current!;

    private static SceneObject End => Track.endChunkObject!;

    /// <summary>Puts the runner on the lane at (x, z), moving.</summary>
    private static void Place(float x, float z) => Runner.rb!.Position = new Vector3(x, 0f, z);

    private static GatesParent FirstRow() => Track.levelChunks[0]!.SceneObject.GetComponentInChildren<GatesParent>()!;

    [Fact]
    public void Gate_RunnerPassesOne_ItsNumberReachesThePowerOnceAndTheRowIsRetired()
    {
        StartRun();
        var row = FirstRow();
        var gates = row.SceneObject.GetComponentsInChildren<Gate>();
        var chosen = gates[0];
        var other = gates[1];
        var power = Score.score;
        var coins = CoinsManager.inst!.Count;

        Place(chosen.Transform.Position.X, row.Transform.Position.Z - 1f);
        TickSeconds(0.6f);

        Assert.True(row.isChosen);
        Assert.False(chosen.SceneObject.ActiveSelf);
        Assert.False(other.GetComponent<Collider>()!.Enabled);
        Assert.Equal(1, Score.GatesPassed);
        if (chosen.Kind!.lable == RunnerLevel.PowerLable) Assert.Equal(Math.Max(0, power + chosen.number), Score.score);
        else Assert.Equal(coins + chosen.number, CoinsManager.inst.Count);

        // The dismissed gate sinks away within a second; running on through it counts nothing.
        Place(other.Transform.Position.X, row.Transform.Position.Z - 0.5f);
        TickSeconds(1.1f);
        Assert.Equal(GatesParent.HiddenY, other.Transform.LocalPosition.Y, 2);
        Assert.Equal(1, Score.GatesPassed);
    }

    [Fact]
    public void Gates_FirstRowOfALevel_FollowTheStoredOrderAndOpenPositive()
    {
        StartRun();
        var gates = FirstRow().SceneObject.GetComponentsInChildren<Gate>();

        // Order 0 opens with a power gate and a coin gate; the first gate of a scene is never negative.
        Assert.Equal(new[] { RunnerLevel.PowerLable, RunnerLevel.CoinsLable }, gates.Select(g => g.Kind!.lable));
        Assert.True(gates[0].number > 0);
        Assert.Equal("+" + gates[0].number, gates[0].valueText!.Text);
    }

    /// <summary>An enemy of the track standing on the runner's lane ahead of it.</summary>
    private Enemy EnemyAhead(int power)
    {
        var copy = SceneObject.Instantiate(RunnerChunks.Template(RunnerChunks.EnemyAsset)!, new Vector3(Runner.Transform.Position.X, 0f, Runner.Transform.Position.Z + 3f), Quaternion.Identity);
        var enemy = copy.GetComponentInChildren<Enemy>()!;
        enemy.powerRandomTag = "";
        enemy.power = power;
        Tick();
        return enemy;
    }

    [Fact]
    public void Enemy_MetWithMorePower_IsThrownAndCostsItsPower()
    {
        StartRun();
        Score.score = 20;
        var enemy = EnemyAhead(7);

        TickUntil(() => enemy.IsThrown, 120);

        Assert.Equal(13, Score.score);
        Assert.Equal(SceneObject.Untagged, enemy.Tag);
        Assert.False(Runner.IsDead);
        TickSeconds(1f);
        Assert.Equal(13, Score.score);
        Assert.Equal(GameState.States.CorePlay, Phase);
    }

    [Fact]
    public void Enemy_MetWithTooLittlePower_KnocksTheRunnerOutAndTheLevelIsLost()
    {
        StartRun();
        Score.score = 4;
        var enemy = EnemyAhead(9);

        TickUntil(() => Runner.IsDead, 120);
        Tick();

        Assert.False(enemy.IsThrown);
        Assert.Equal(4, Score.score);
        Assert.Equal(GameState.States.Lose, Phase);
        Assert.Equal(1, LevelManager.Level);
    }

    [Theory]
    [InlineData(12, "+12 COINS KEPT")]
    [InlineData(0, "")]
    public void Loss_LoseScreen_SaysWhatTheAttemptsCoinsLeftThePlayer(int coins, string line)
    {
        StartRun();
        if (coins > 0) CoinsManager.inst!.AddValue(coins, true, 0f);
        Score.score = 2;
        EnemyAhead(9);

        TickUntil(() => Screens.loseCanvas!.ActiveSelf, 60 * 10);
        Tick();

        var text = Screens.loseCanvas!.GetComponent<EndScreen>()!.detailText!;
        Assert.Equal(line, text.Text);
        Assert.Equal(line.Length > 0, text.SceneObject.ActiveSelf);
    }

    /// <summary>An end chunk without its finish point (or one removed on the way): the attempt still ends, as a win where the runner stands.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FinalStretch_NoFinishPoint_EndsTheAttemptWhereTheRunnerStands(bool removedOnTheWay)
    {
        StartRun();
        var stretch = End.GetComponent<FinalStretch>()!;
        if (!removedOnTheWay) stretch.finishPoint = null;
        Runner.rb!.Position = new Vector3(0f, 0f, End.Transform.Position.Z - 1.2f);
        Score.score = 300;
        TickUntil(() => Phase != GameState.States.CorePlay && Phase != GameState.States.BoostPlay, 900);
        if (removedOnTheWay) SceneObject.Destroy(stretch.finishPoint!.SceneObject);

        TickUntil(() => Phase == GameState.States.Win, 60 * 10);

        Assert.Equal(GameState.States.Win, Phase);
        Assert.Equal(2, Stored("Level"));
        Assert.Contains(logs, l => l.Text.Contains("the run ends where it stands", StringComparison.Ordinal));
    }

    [Fact]
    public void FinalStretch_PowerRunsOutAtABox_WinsOnThatPlateAndMultipliesTheLevelsCoins()
    {
        StartRun();
        CoinsManager.inst!.AddValue(20, true, 0f);
        Runner.rb!.Position = new Vector3(0f, 0f, End.Transform.Position.Z - 1.2f);
        Score.score = 30;
        TickUntil(() => Phase == GameState.States.FinalPlay, 900);
        // The 20 given, and those the run-out carried the runner through.
        var levelCoins = Score.LevelCoins;
        Assert.True(levelCoins > 20, levelCoins + " coins");
        var stretch = End.GetComponent<FinalStretch>()!;
        var boxes = End.GetComponentsInChildren<BoxObstacle>();

        // At the first box the runner stops and strikes it, one power a hit.
        TickUntil(() => stretch.Blocker != null, 600);
        var box = stretch.Blocker!;
        var (count, power) = (box.count, Score.score);
        TickSeconds(FinalStretch.HitInterval * 3.5f);
        Assert.Equal(power - (count - box.count), Score.score);
        Assert.True(box.count < count);

        TickUntil(() => Phase == GameState.States.Win, 60 * 30);

        // Where the power ran out, the last plate reached multiplies the coins the level gave.
        Assert.Equal(0, Score.score);
        Assert.Contains(boxes, b => b.SceneObject.ActiveSelf);
        var reached = End.GetComponentsInChildren<RankPlate>().Where(p => p.reached).Max(p => p.Value);
        Assert.Equal(reached, Score.Multiplier);
        Assert.InRange(Score.Multiplier, 1.1f, 1.9f);
        Assert.Equal((int)float.Round(levelCoins * (Score.Multiplier - 1f)), Score.Reward);
        Assert.Equal(levelCoins + Score.Reward, SettingsStore.GetInt("Coin"));
        Assert.Equal(2, Stored("Level"));
        // The win screen's result line names the plate and what it added.
        var line = Screens.winCanvas!.GetComponent<EndScreen>()!.detailText!.Text;
        Assert.Equal("x" + Score.Multiplier.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "   +" + Score.Reward + " COINS", line);
    }
}
