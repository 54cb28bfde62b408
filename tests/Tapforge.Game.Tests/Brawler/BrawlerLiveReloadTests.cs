using System.Numerics;
using Tapforge.Desktop;
using Tapforge.Engine.Content;
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Brawler;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Tests.Brawler;

/// <summary>
/// A brawler content file saved while the game runs in a window (the program in-process, its
/// window played by the built-in player): the level is built again from it in place, and a bad
/// save leaves the level running with its error shown.
/// </summary>
[Collection("World")]
public sealed class BrawlerLiveReloadTests : GameTestBase
{
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();
    private readonly string _mine;

    public BrawlerLiveReloadTests()
    {
        Reachability.Override = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
        _mine = Path.Combine(dataDir, "mine");
        Directory.CreateDirectory(_mine);
    }

    [Fact]
    public void Run_InAWindow_SavedBrawlerFilesRebuildTheLevelInPlace_ABadSaveKeepsItRunning()
    {
        var shippedLooks = BrawlerContentFilesTests.Shipped("looks/brawler.json");
        BrawlerContentFilesTests.Write(_mine, "looks/brawler.json", shippedLooks);
        var green = new Color(0.1f, 0.8f, 0.3f);
        string? shown = null;

        var code = App.Run(new[] { "--seed", "5", "--data-dir", Path.Combine(dataDir, "run"), "--content", _mine }, _out, _err, run =>
        {
            var world = run.World;
            var live = world.GetSystem<LiveContent>()!;
            var bot = new BrawlerAutoPlayer();
            BrawlerLevel? found = null;
            PlayUntil(world, bot, () => (found = world.FindFirst<BrawlerLevel>()) != null);
            var level = found!;
            // Until the stickman has won its way onto the road.
            PlayUntil(world, bot, () => level.Player?.controller?.currentStandedBlock != null && level.Player.moveMode == Characters.MoveMode.Idle);
            var before = level.Player!;
            var rig = CameraManager.inst!;
            var loads = 0;
            world.SceneLoaded += _ => loads++;
            var storedLevel = SettingsStore.GetStoredInt("Level", 1);
            var road = RoadReport.Describe(RoadGenerator.instance);
            var startPower = PowerManager.instance.playerInitialPower;

            // A colour alone: the same level comes back, in the new colour, from its start.
            BrawlerContentFilesTests.Write(_mine, "looks/brawler.json", shippedLooks.Replace("\"brawler/Enemy\": [0.92, 0.22, 0.2]", "\"brawler/Enemy\": [0.1, 0.8, 0.3]"));
            var rigBefore = rig.Transform.Position;
            PlayUntil(world, bot, () => live.Applied > 0);
            // The frame of the rebuild: the camera has not jumped back to the start with the level.
            Assert.True(Vector3.Distance(rigBefore, rig.Transform.Position) < 1f, "the camera jumped from " + rigBefore + " to " + rig.Transform.Position);
            Play(world, bot, 2);

            Assert.Equal(1, level.Rebuilds);
            Assert.Equal(0, loads);
            Assert.Same(rig, CameraManager.inst);
            Assert.NotSame(before, level.Player);
            Assert.True(before.IsDestroyed);
            Assert.Equal(0f, level.Player!.Transform.Position.Z, 0.01f);
            Assert.Equal(road, RoadReport.Describe(RoadGenerator.instance));
            Assert.Equal(startPower, level.Player.power);
            Assert.All(RoadGenerator.instance.enemies, e => Assert.Equal(green, e.color));
            Assert.Equal(storedLevel, SettingsStore.GetStoredInt("Level", 1));

            // A balance: the player starts with the new power.
            BrawlerContentFilesTests.Write(_mine, "resources/brawler/Balance.json", "{ \"minPlayerInitialPower\": 40, \"maxPlayerInitialPower\": 41 }");
            PlayUntil(world, bot, () => live.Applied > 1);
            Play(world, bot, 2);
            Assert.Equal(2, level.Rebuilds);
            Assert.Equal(40, level.Player.power);
            Assert.Equal(0, loads);
            // The new level plays: the built-in player wins a fight on it.
            PlayUntil(world, bot, () => RoadGenerator.instance.blockChunks.Any(c => c.blocks.Any(b => b.seized)));

            BrawlerContentFilesTests.Write(_mine, "looks/brawler.json", shippedLooks.Replace("\"brawler/Enemy\": [0.92, 0.22, 0.2]", "\"brawler/Enemy\": \"green\""));
            PlayUntil(world, bot, () => live.Errors.Count > 0);
            shown = live.ShownText;
            var player = level.Player;
            Play(world, bot, 60);
            Assert.Equal(2, level.Rebuilds);
            Assert.Same(player, level.Player);
            Assert.All(RoadGenerator.instance.enemies, e => Assert.Equal(green, e.color));
            run.FramesRun = 1;
            return 0;
        });

        Assert.True(code == 0, _err.ToString());
        Assert.Contains(_mine + "/looks/brawler.json:7:22: colors.brawler/Enemy: expected a colour", shown);
        // Taking the old level down and building the new one went without a complaint.
        Assert.DoesNotContain(logs, l => l.Level == LogLevel.Error && !l.Text.StartsWith("Content: a saved file has", StringComparison.Ordinal) && !l.Text.StartsWith(_mine, StringComparison.Ordinal));
    }

    private static void Play(World world, BrawlerAutoPlayer bot, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            bot.BeforeFrame(world);
            world.Tick(Frame);
        }
    }

    /// <summary>Frames with the built-in player, a little apart in real time so the watcher's reload can land.</summary>
    private static void PlayUntil(World world, BrawlerAutoPlayer bot, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "not reached in 30 s");
            Play(world, bot, 1);
            Thread.Sleep(1);
        }
    }
}
