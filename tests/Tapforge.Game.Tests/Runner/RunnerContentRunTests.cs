using System.Globalization;
using System.Text;
using System.Text.Json;
using Tapforge.Desktop;
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Level;
using Tapforge.Game.Runner;

namespace Tapforge.Game.Tests.Runner;

/// <summary>The runner's content through the command line, with the settings file as the record of what a player keeps.</summary>
[Collection("World")]
public sealed class RunnerContentRunTests : GameTestBase
{
    public RunnerContentRunTests() => Reachability.Override = static () => NetworkReachability.ReachableViaLocalAreaNetwork;

    private static JsonElement Run(string dir, params string[] args)
    {
        var all = new List<string> { "--headless", "--autoplay", "--scene", "runner", "--data-dir", dir };
        all.AddRange(args);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = App.Run(all, stdout, stderr);
        Assert.True(code == 0, "exit " + code + ": " + stderr);
        using var doc = JsonDocument.Parse(stdout.ToString());
        return doc.RootElement.Clone();
    }

    /// <summary>The settings file's integers, read from the file itself.</summary>
    private static Dictionary<string, int> StoredInts(string dir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, SettingsStore.FileName)));
        var d = new Dictionary<string, int>();
        foreach (var p in doc.RootElement.GetProperty("int").EnumerateObject()) d[p.Name] = p.Value.GetInt32();
        return d;
    }

    private string Folder(string name)
    {
        var d = Path.Combine(dataDir, name);
        Directory.CreateDirectory(d);
        return d;
    }

    [Fact]
    public void Run_FiveLevelsSeedSeven_WinsAllPassesGatesAndTheStoredCoinsAreWhatTheRunGave()
    {
        var dir = Folder("five");

        var summary = Run(dir, "--levels", "5", "--seed", "7");

        Assert.Equal(5, summary.GetProperty("wins").GetInt32());
        Assert.Equal(0, summary.GetProperty("losses").GetInt32());
        // Every level passed at least one row of gates (a row of two: one gate per row).
        var gates = summary.GetProperty("gates").GetString()!.Split(',').Select(int.Parse).ToArray();
        Assert.Equal(5, gates.Length);
        Assert.All(gates, g => Assert.True(g >= 1));
        // Each level's coins: picked up and from coin gates, plus what the last plate added.
        var levels = summary.GetProperty("coins").GetString()!.Split(',');
        Assert.Equal(5, levels.Length);
        Assert.Contains(levels, l => int.Parse(l.Split('+')[1], CultureInfo.InvariantCulture) > 0);
        var stored = StoredInts(dir);
        Assert.Equal(CoinsGiven(summary), stored["Coin"]);
        Assert.True(stored["Gem"] > 0, "the built-in player took no gem");
        Assert.True(stored["Cash"] > 0, "the built-in player took no cash");
        Assert.Equal(6, stored["Level"]);
    }

    /// <summary>The summary's coins: each attempt's collected+reward, added up.</summary>
    private static int CoinsGiven(JsonElement summary) =>
        summary.GetProperty("coins").GetString()!.Split(',').Sum(l => l.Split('+').Sum(n => int.Parse(n, CultureInfo.InvariantCulture)));

    [Fact]
    public void Run_NineteenLevelsSeedEleven_PhysicsStaysFiniteAndTheStoredCoinsAreTheSummarys()
    {
        // The nineteenth level ends with the runner dropped onto a seam of the final stretch.
        var dir = Folder("nineteen");

        var summary = Run(dir, "--levels", "19", "--seed", "11");

        Assert.Equal(19, summary.GetProperty("wins").GetInt32());
        var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
        Assert.DoesNotContain("NaN", log, StringComparison.Ordinal);
        Assert.DoesNotContain("Physics step failed", log, StringComparison.Ordinal);
        Assert.Equal(CoinsGiven(summary), StoredInts(dir)["Coin"]);
    }

    /// <summary>
    /// Three processes, not runs in this one: what could differ between them (a hash seed, the
    /// placement of memory, the timing of threads) is the same within one process. The physics
    /// library orders new contacts by a hash seeded per process unless it is told to solve in a
    /// fixed order; without that, one run in three here came out a frame longer than the others.
    /// </summary>
    [Fact]
    public async Task Process_SameSeededCommandThrice_StoresByteIdenticalSettingsAndPlaysTheSameFrames()
    {
        var dirs = new[] { Folder("first"), Folder("second"), Folder("third") };

        var runs = dirs.Select(d => GameProcess.Run(new[] { "--headless", "--autoplay", "--scene", "runner", "--levels", "40", "--seed", "11", "--data-dir", d })).ToArray();
        var ends = await Task.WhenAll(runs);

        Assert.All(ends, e => Assert.True(e.Code == 0, "exit " + e.Code + ": " + e.Err));
        var files = dirs.Select(d => File.ReadAllBytes(Path.Combine(d, SettingsStore.FileName))).ToArray();
        for (var i = 1; i < files.Length; i++)
        {
            Assert.True(files[0].AsSpan().SequenceEqual(files[i]), "the settings files differ:\n" + Encoding.UTF8.GetString(files[0]) + "\n" + Encoding.UTF8.GetString(files[i]));
            Assert.Empty(App.SummaryDifferences(ends[0].Out.Trim(), ends[i].Out.Trim()));
        }
    }

    [Fact]
    public void Run_EndsWhileABadgeIsStillFlying_TheSettingsFileHasTheCoinsOfThatPickup()
    {
        // Played in this process first, to find a frame just after a pickup: a badge in the air.
        var (frame, balance, shown) = FindFlyingBadge(seed: 7);
        Assert.True(shown < balance, "the display should still wait for the badge");

        var dir = Folder("mid-flight");
        Run(dir, "--frames", frame.ToString(CultureInfo.InvariantCulture), "--seed", "7");

        Assert.Equal(balance, StoredInts(dir)["Coin"]);
    }

    /// <summary>Plays the runner as the command line does, until a coin badge has flown a fifth of a second.</summary>
    private (long Frame, int Balance, int Shown) FindFlyingBadge(int seed)
    {
        var dir = Folder("probe");
        GameStatics();
        AppInfo.DataPath = dir;
        SettingsStore.Open(dir);
        GlobalRandom.InitState(seed);
        var setup = RunnerContent.Setup();
        world = new World();
        world.SetBuildList(setup.BuildList);
        var bot = setup.AutoPlayer!(world);
        world.LoadScene(0);
        long flyingFor = 0;
        for (long n = 1; n < 3000; n++)
        {
            bot.BeforeFrame(world);
            world.Tick(App.HeadlessDelta);
            var coins = CoinsManager.inst;
            if (coins == null || coins.DisplayCount == coins.Count) continue;
            if (++flyingFor < 12) continue;
            var found = (n, coins.Count, coins.ShownCount);
            SettingsStore.Close();
            return found;
        }
        throw new Xunit.Sdk.XunitException("no coin pickup in 3000 frames");
    }

    private static void GameStatics()
    {
        SettingsStore.Close();
        Tapforge.Game.Scenes.GameStatics.ResetAll();
    }

    public static IEnumerable<object[]> StoredStates() => new[]
    {
        // Global seeds of the two runs, and the stored state both start from.
        new object[] { 7, 7, "" },
        new object[] { 7, 99, "" },
        new object[] { 3, 12, "DyRadSequenceRandomIndexEnemyPower=2;DyRadSequenceRandomSpaceBoxCount=2;Level=4" },
        new object[] { 5, 1, "DyRadSequenceRandomIndexDyRadRandomObjectEnemyPowercurrentChainIndex=1;DyRadSequenceRandomIndexBoxCount=2" },
    };

    [Theory]
    [MemberData(nameof(StoredStates))]
    public void Run_TwoRunsOnOneFolder_GiveTheSameRandomValuesAsOneRun(int seedA, int seedB, string state)
    {
        var split = Folder("split");
        var whole = Folder("whole");
        foreach (var dir in new[] { split, whole }) Preset(dir, state);

        var first = Run(split, "--levels", "2", "--seed", seedA.ToString(CultureInfo.InvariantCulture));
        var second = Run(split, "--levels", "2", "--seed", seedA.ToString(CultureInfo.InvariantCulture));
        var once = Run(whole, "--levels", "4", "--seed", seedB.ToString(CultureInfo.InvariantCulture));

        var inTwo = first.GetProperty("dyrad").GetString() + " | " + second.GetProperty("dyrad").GetString();
        Assert.Equal(once.GetProperty("dyrad").GetString(), inTwo);
        Assert.Equal(4, first.GetProperty("wins").GetInt32() + second.GetProperty("wins").GetInt32());
    }

    /// <summary>Writes the stored state (key=value pairs) into a fresh settings file in <paramref name="dir"/>.</summary>
    private static void Preset(string dir, string state)
    {
        if (state.Length == 0) return;
        SettingsStore.Close();
        SettingsStore.Open(dir);
        foreach (var pair in state.Split(';'))
        {
            var kv = pair.Split('=');
            SettingsStore.SetInt(kv[0], int.Parse(kv[1], CultureInfo.InvariantCulture));
        }
        SettingsStore.Close();
    }
}
