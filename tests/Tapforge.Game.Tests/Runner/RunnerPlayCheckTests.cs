using System.Text.Json;
using Tapforge.Desktop;
using Tapforge.Engine.Platform;
using Tapforge.Game.Content;
using Tapforge.Game.Runner;

namespace Tapforge.Game.Tests.Runner;

/// <summary>
/// The runner's part in --check --play: a case is a chunk of the catalogue on a level where its
/// pieces differ, played in a level built around it; a play that is not passed says what stopped
/// the runner and where, with the seed to play it again.
/// </summary>
[Collection("World")]
public sealed class RunnerPlayCheckTests : GameTestBase
{
    /// <summary>A chunk with a deadly bar across the whole road (no way round it, nothing drawn).</summary>
    private const string BarredChunk = """
        {
          "components": [{ "type": "Chunk", "chunkType": { "chunkType": "Obs" } }],
          "children": [
            { "name": "Ground", "children": [
              { "name": "Road", "scale": [1, 1, 20], "components": [{ "type": "Road" }], "children": [
                { "name": "Surface", "position": [0, -0.25, 0.5], "scale": [8, 0.5, 1],
                  "components": [{ "type": "MeshRenderer", "Mesh": "Box", "SharedMaterial": "runner/Road" }, { "type": "BoxCollider" }] } ] } ] },
            { "name": "Obstacles", "children": [
              { "name": "Bar", "tag": "DeathCollider", "position": [0, 1, 10], "components": [{ "type": "BoxCollider", "IsTrigger": true, "Size": [9, 2, 0.5] }] } ] },
            { "name": "Items" }
          ]
        }
        """;

    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();
    private readonly string _mine;

    public RunnerPlayCheckTests()
    {
        Reachability.Override = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
        _mine = Path.Combine(dataDir, "mine");
    }

    private int Run(params string[] args) => App.Run(args, _out, _err);

    /// <summary>The barred chunk in the maker's folder, listed in the catalogue among the saw chunks.</summary>
    private void Bar()
    {
        var chunk = Path.Combine(_mine, "bundles", "mine", "Barred.json");
        Directory.CreateDirectory(Path.GetDirectoryName(chunk)!);
        File.WriteAllText(chunk, BarredChunk);
        var shipped = File.ReadAllText(Path.Combine(GameContent.BuiltInFolder, "resources", "runner", "Catalogue.json"));
        const string saws = "\"chunks\": [\"runner/ObsSaws1\"";
        Assert.Contains(saws, shipped);
        var catalogue = Path.Combine(_mine, "resources", "runner", "Catalogue.json");
        Directory.CreateDirectory(Path.GetDirectoryName(catalogue)!);
        File.WriteAllText(catalogue, shipped.Replace(saws, "\"chunks\": [\"mine/Barred\", \"runner/ObsSaws1\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Cases_ShippedCatalogue_EveryChunkOnEachLevelWhereItsPiecesDiffer()
    {
        var cases = new RunnerPlayCheck().Cases(RunnerChunks.Content());

        // Saws narrowed and added from level 4, more rows from 7; the gold gate chunks' enemies come on 5 and 8; a plain road is the same on every level.
        Assert.Equal(new[] { "runner/ObsSaws1@1", "runner/ObsSaws1@4", "runner/ObsSaws1@7" }, cases.Where(c => c.StartsWith("runner/ObsSaws1@", StringComparison.Ordinal)));
        Assert.Equal(new[] { "runner/MobsGold1@1", "runner/MobsGold1@5", "runner/MobsGold1@8" }, cases.Where(c => c.StartsWith("runner/MobsGold1@", StringComparison.Ordinal)));
        Assert.Equal(new[] { "runner/RoadShort@1" }, cases.Where(c => c.StartsWith("runner/RoadShort@", StringComparison.Ordinal)));
        Assert.Equal(20, cases.Select(c => c[..c.IndexOf('@')]).Distinct().Count());
    }

    [Fact]
    public void PlayCase_AChunkOnALevel_IsPlayedInALevelBuiltAroundIt()
    {
        var code = Run("--scene", "runner", "--headless", "--play-case", "runner/ObsSaws2@7", "--seed", "2", "--data-dir", Path.Combine(dataDir, "a"));

        Assert.True(code == 0, _err.ToString());
        using var summary = JsonDocument.Parse(_out.ToString().Trim());
        Assert.Equal("L7 o0 Obs:ObsSaws2 End:End", summary.RootElement.GetProperty("track").GetString());
        Assert.Equal("passed", summary.RootElement.GetProperty("verdict").GetString());
    }

    [Fact]
    public void PlayCase_AChunkNobodyCanPass_SaysWhatKilledTheRunnerAndWhere()
    {
        Bar();

        var code = Run("--scene", "runner", "--headless", "--play-case", "mine/Barred@1", "--seed", "1", "--data-dir", Path.Combine(dataDir, "a"), "--content", _mine);

        Assert.Equal(2, code);
        Assert.Matches("\"verdict\":\"lost: killed by Bar \\(DeathCollider\\) 9\\.\\d\\d units into Barred, at x -?\\d\\.\\d\\d\"", _out.ToString());
        Assert.Contains("--play-case: mine/Barred@1 was not passed: lost: killed by Bar", _err.ToString());
    }

    [Fact]
    public void CheckPlay_AMakersChunkNobodyCanPass_IsListedWithItsSeedsAndHowToPlayThemAgain()
    {
        Bar();

        var code = Run("--check", "--play", "2", "--content", _mine);

        Assert.Equal(2, code);
        var text = _out.ToString();
        Assert.Contains("play: runner mine/Barred@1: 0 of 2 passed; not passed:\n", text);
        foreach (var seed in new[] { "1", "2" })
        {
            Assert.Matches(@"  seed " + seed + @" \(\d+ frames\): lost: killed by Bar \(DeathCollider\) 9\.\d\d units into Barred", text);
            Assert.Contains("    again: --scene runner --play-case mine/Barred@1 --seed " + seed + " --content " + _mine + "\n", text);
        }
        // Every shipped chunk still passes beside it.
        Assert.Contains("play: runner runner/MixedSlalom@7: 2 of 2 passed\n", text);
        Assert.Contains("play: 2 of ", text);
    }
}
