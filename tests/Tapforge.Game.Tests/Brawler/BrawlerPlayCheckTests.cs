/*
 * Drives the program's command line in-process through App.Run and judges each run by its exit
 * code and by the text left in the two captured writers. Shipped content has to pass, while the
 * folder filled by Sink replaces the road with one that is lost on its first chunk, so the wording
 * of a failure can be checked. Sink has to come before the run that names that folder with
 * --content. Runs within one test append to the same writers, so a later assertion also sees the
 * earlier run's text.
 */
using Tapforge.Desktop;
using Tapforge.Engine.Platform;

namespace Tapforge.Game.Tests.Brawler;

/// <summary>
/// --check --play N over the brawler's road table (each play a process of the program, as the
/// check runs them), and one case played with --play-case.
/// </summary>
[Collection("World")]
public sealed class BrawlerPlayCheckTests : GameTestBase
{
    /// <summary>A chunk sunk under the height at which the stickman counts as fallen: nobody can take it.</summary>
    private const string SunkenChunk = """
        { "components": [{ "type": "BlockChunk" }], "children": [
          { "template": "brawler/Block", "position": [-2, -4, 0], "scale": [1.7, 1, 2.8] },
          { "template": "brawler/Block", "position": [0, -4, 0], "scale": [1.7, 1, 2.8] },
          { "template": "brawler/Block", "position": [2, -4, 0], "scale": [1.7, 1, 2.8] } ] }
        """;

    /// <summary>
    /// The template name has to match the bundle that Sink writes. As the list's only entry it puts
    /// the sunken chunk first for the seeds played here, hence "chunk 1" in the expected verdicts.
    /// </summary>
    private const string SunkenRoad = """
        { "blockChunkD": [{ "blockChunkTemplate": "brawler/Sunken", "maxRemovedBlock": 1 }], "boss": "brawler/BossChunk" }
        """;

    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();
    private readonly string _mine;

    public BrawlerPlayCheckTests()
    {
        // Static state, set before a test body runs, so the result does not depend on the network
        // of the machine running the tests.
        Reachability.Override = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
        _mine = Path.Combine(dataDir, "mine");
        Directory.CreateDirectory(_mine);
    }

    private int Run(params string[] args) => App.Run(args, _out, _err);

    /// <summary>
    /// File paths become content names: bundles/brawler/Sunken.json is the template brawler/Sunken,
    /// and resources/brawler/Road.json takes the place of the shipped brawler/Road, so the case
    /// keeps its name.
    /// </summary>
    private void Sink()
    {
        BrawlerContentFilesTests.Write(_mine, "bundles/brawler/Sunken.json", SunkenChunk);
        BrawlerContentFilesTests.Write(_mine, "resources/brawler/Road.json", SunkenRoad);
    }

    [Fact]
    public void CheckPlay_ShippedContent_EveryPlayPassesAndExitsZero()
    {
        var code = Run("--check", "--play", "3");

        Assert.True(code == 0, _out + "\n" + _err);
        Assert.Contains("play: brawler brawler/Road: 3 of 3 passed\n", _out.ToString());
        // With the runner's cases beside the brawler's.
        Assert.Matches(@"play: all \d+ plays passed", _out.ToString());
    }

    [Fact]
    public void CheckPlay_ARoadNobodyCanWin_ListsEveryPlayWithItsSeedAndExitsTwo()
    {
        Sink();

        var code = Run("--check", "--play", "2", "--content", _mine);

        // Misused options exit with 2 as well, so the text below is what shows that the plays ran
        // and were lost.
        Assert.Equal(2, code);
        var text = _out.ToString();
        Assert.Contains("play: brawler brawler/Road: 0 of 2 passed; not passed:\n", text);
        // Seeds count up from 1, so --play 2 plays seeds 1 and 2.
        foreach (var seed in new[] { "1", "2" })
        {
            Assert.Matches(@"  seed " + seed + @" \(\d+ frames\): lost: the stickman fell off the road on chunk 1 of \d \(Sunken\)\n", text);
            // The repeat command has to carry --content, or it would play the shipped road and not
            // show the loss.
            Assert.Contains("    again: --scene brawler --play-case brawler/Road --seed " + seed + " --content " + _mine + "\n", text);
        }
        // The runner's shipped cases pass beside it.
        Assert.Matches(@"play: 2 of \d+ plays not passed", text);
    }

    [Fact]
    public void PlayCase_OneSeed_TheSummarySaysPassedOrWhyNot()
    {
        Assert.Equal(0, Run("--scene", "brawler", "--headless", "--play-case", "brawler/Road", "--seed", "4", "--data-dir", Path.Combine(dataDir, "a")));
        Assert.Contains("\"case\":\"brawler/Road\",\"verdict\":\"passed\"}", _out.ToString());

        Sink();
        // Same seed as the passing run, so the content makes the difference; a separate data
        // directory keeps the first run's stored state out of this one.
        Assert.Equal(2, Run("--scene", "brawler", "--headless", "--play-case", "brawler/Road", "--seed", "4", "--data-dir", Path.Combine(dataDir, "b"), "--content", _mine));
        Assert.Contains("\"verdict\":\"lost: the stickman fell off the road on chunk 1 of", _out.ToString());
        Assert.Contains("--play-case: brawler/Road was not passed: lost: the stickman fell off the road", _err.ToString());
    }

    [Fact]
    public void Replay_OfARecordedCasePlay_EndsWithTheSameVerdict()
    {
        Sink();
        var record = Path.Combine(dataDir, "case.jsonl");
        Assert.Equal(2, Run("--scene", "brawler", "--headless", "--play-case", "brawler/Road", "--seed", "2", "--record", record, "--data-dir", Path.Combine(dataDir, "a"), "--content", _mine));

        // Neither seed nor case is passed here, so both have to come from the recording; the
        // content folder is named again.
        var code = Run("--replay", record, "--content", _mine);

        // A replay exits with 0 even though the play it repeats was lost; the verdict is checked
        // in the summary.
        Assert.True(code == 0, _err.ToString());
        Assert.EndsWith("\"case\":\"brawler/Road\",\"verdict\":\"lost: the stickman fell off the road on chunk 1 of 3 (Sunken)\"}", _out.ToString().Trim());
    }

    [Theory]
    [InlineData("only meaningful with --check", "--play", "3")]
    [InlineData("expected a whole number of at least 1", "--check", "--play", "0")]
    [InlineData("holds no case \"brawler/Nope\"; it holds: brawler/Road", "--headless", "--play-case", "brawler/Nope")]
    [InlineData("the scene \"pooler\" has no cases to play", "--scene", "pooler", "--headless", "--play-case", "x")]
    [InlineData("--play-case plays one attempt", "--headless", "--play-case", "brawler/Road", "--levels", "2")]
    [InlineData("leave --frames out", "--check", "--play", "2", "--frames", "10")]
    public void Run_PlayOptionMisused_ExitsTwoSayingWhy(string says, params string[] args)
    {
        // The first value of a row is the expected error and the rest are the arguments: row one
        // runs --play 3 --data-dir with the folder d.
        var code = Run(args.Append("--data-dir").Append(Path.Combine(dataDir, "d")).ToArray());

        Assert.Equal(2, code);
        Assert.Contains(says, _err.ToString());
    }
}
