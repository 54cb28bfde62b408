using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Flow;
using Tapforge.Game.Level;
using Tapforge.Game.Runner;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Runner;

/// <summary>The tracks the real runner scene builds from level to level, won by hand, in one process or two.</summary>
[Collection("World")]
public sealed class RunnerTrackTests : RunnerFixture
{
    /// <summary>Loads the scenes in <paramref name="w"/>, then wins <paramref name="levels"/> levels in a row; each level's track digest.</summary>
    private static List<string> WinLevels(World w, int levels)
    {
        w.SetBuildList(RunnerContent.Setup().BuildList);
        w.LoadScene(FlowScenes.FirstSceneIndex);
        for (var i = 0; i < 5 && w.ActiveSceneIndex != FlowScenes.GameSceneIndex; i++) w.Tick(Frame);
        w.Tick(Frame);
        var tracks = new List<string>();
        for (var i = 0; i < levels; i++)
        {
            tracks.Add("L" + LevelManager.Level + " " + ChunkManager.instance!.TrackDigest());
            LevelManager.inst!.OnLevelFinished();
            UIManager.inst!.ReloadGame();
            w.Tick(Frame);
        }
        return tracks;
    }

    private void NewProcess()
    {
        SettingsStore.Close();
        GameStatics.ResetAll();
        world.Time.Reset();
        SettingsStore.Open(dataDir);
    }

    [Fact]
    public void Track_FreshInstall_LevelOneIsMobsObsMobsObsThenTheEndChunk()
    {
        StartGameScene();

        Assert.Equal(new[] { "Mobs", "Obs", "Mobs", "Obs" }, Array.ConvertAll(Track.levelChunks, c => c!.chunkType.chunkType));
        Assert.Equal(RunnerChunks.EndAsset, Track.endChunkObject!.Name);
        Assert.True(Track.endChunkObject.Transform.Position.Z > Track.levelChunks[^1]!.Transform.Position.Z);
        Assert.Equal("o0 Mobs:MobsBlue1 Obs:ObsSaws1 Mobs:MobsGold1 Obs:ObsWalls End:End", Track.TrackDigest());
    }

    [Fact]
    public void Tracks_TenWins_OrdersAndTemplatesRotate()
    {
        var tracks = WinLevels(world, 10);

        var orders = tracks.ConvertAll(t => t.Split(' ')[1]);
        Assert.Equal(new[] { "o0", "o1", "o2", "o3", "o4", "o0", "o1", "o2", "o3", "o4" }, orders);
        // Level 2: the class index has moved on, so the first "Mobs" takes the second collection,
        // and each collection its second chunk; the "Obs" class starts at its second collection.
        Assert.Equal("L2 o1 Mobs:MobsGold2 Obs:ObsSpikes Mobs:MobsBlue2 Road:RoadShort Enemy:EnemyArena1 End:End", tracks[1]);
        Assert.NotEqual(tracks[0], tracks[5]);
    }

    [Fact]
    public void Tracks_FiveLevelsThenFiveInASecondProcess_SameAsTenInOne()
    {
        var one = WinLevels(world, 10);

        NewProcess();
        SettingsStore.DeleteAll();
        var first = WinLevels(new World(), 5);
        NewProcess();
        var second = WinLevels(new World(), 5);

        Assert.Equal(one, first.Concat(second));
    }

    [Fact]
    public void Tracks_PlainLossRetriesTheSameTrack()
    {
        StartGameScene();
        var before = Track.TrackDigest();

        Levels.OnLevelFailed();
        Reload();

        Assert.Equal(before, Track.TrackDigest());
    }

    /// <summary>What a player meets on this attempt: the enemies' powers, the boxes' counts, and each gate's kind and number, in track order.</summary>
    private static (string Enemies, string Boxes, string Kinds, string Numbers) Met()
    {
        var root = Track.SceneObject;
        var enemies = root.GetComponentsInChildren<Enemy>(true).OrderBy(e => e.Transform.Position.Z).Select(e => e.power.ToString());
        var boxes = root.GetComponentsInChildren<BoxObstacle>(true).OrderBy(b => b.Transform.Position.Z).Select(b => b.count.ToString());
        var gates = root.GetComponentsInChildren<Gate>(true).OrderBy(g => g.Transform.Position.Z).ThenBy(g => g.Transform.Position.X).ToList();
        return (string.Join(",", enemies), string.Join(",", boxes), string.Join(",", gates.Select(g => g.Kind!.lable)), string.Join(",", gates.Select(g => g.number)));
    }

    [Fact]
    public void Retry_AfterAPlainLoss_SameTrackEnemiesAndBoxesButTheGateNumbersAreDrawnAfresh()
    {
        StartGameScene();
        Levels.OnLevelFinished();
        Reload();
        var track = Track.TrackDigest();
        var first = Met();
        Assert.NotEqual("", first.Enemies);

        Levels.OnLevelFailed();
        Reload();
        var retry = Met();

        Assert.Equal(track, Track.TrackDigest());
        Assert.Equal(first.Enemies, retry.Enemies);
        Assert.Equal(first.Boxes, retry.Boxes);
        // The first gates' kinds follow the stored order; their numbers come from the global random.
        Assert.Equal(first.Kinds.Split(',').Take(4), retry.Kinds.Split(',').Take(4));
        Assert.NotEqual(first.Numbers, retry.Numbers);
    }

    [Fact]
    public void LevelOne_BeforeItsFirstDeadlyObstacle_TheRunnerPassesAGateRowAndALineOfCoins()
    {
        StartGameScene();
        var root = Track.SceneObject;

        var firstDeadly = root.GetComponentsInChildren<Collider>()
            .Where(c => c.CompareTag(Player.DeathColliderTag) || c.CompareTag(RunnerChunks.KillTag))
            .Min(c => c.Transform.Position.Z);
        var gateRows = root.GetComponentsInChildren<GatesParent>().Select(g => g.Transform.Position.Z).Where(z => z < firstDeadly).ToList();
        var coins = root.GetComponentsInChildren<Coin>().Select(c => c.Transform.Position).Where(p => p.Z < firstDeadly).ToList();

        Assert.NotEmpty(gateRows);
        // A line: at least three coins one behind the other.
        Assert.True(coins.GroupBy(p => float.Round(p.X, 1)).Any(line => line.Count() >= 3), coins.Count + " coins before the first obstacle");
    }
}
