using Tapforge.Desktop;
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Game.Brawler;

namespace Tapforge.Game.Tests.Brawler;

/// <summary>
/// The brawler retuned and recoloured by a maker's folder alone (--content, no code), and the
/// messages a bad road table gets.
/// </summary>
[Collection("World")]
public sealed class BrawlerContentFilesTests : GameTestBase
{
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();
    private readonly string _mine;

    public BrawlerContentFilesTests()
    {
        Reachability.Override = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
        _mine = Path.Combine(dataDir, "mine");
        Directory.CreateDirectory(_mine);
    }

    /// <summary>The shipped content file at <paramref name="path"/> (under assets/).</summary>
    internal static string Shipped(string path) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", path));

    internal static void Write(string root, string path, string text)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>A short headless run of the brawler with the maker's folder; the level stands afterwards to be looked at.</summary>
    private void RunBrawler()
    {
        var code = App.Run(new[] { "--headless", "--frames", "40", "--seed", "3", "--data-dir", Path.Combine(dataDir, "run"), "--content", _mine }, _out, _err);
        Assert.True(code == 0, "exit " + code + ": " + _err);
    }

    [Fact]
    public void Run_BalanceFileInTheContentFolder_ThePlayerStartsWithItsPower()
    {
        Write(_mine, "resources/brawler/Balance.json", "{ \"minPlayerInitialPower\": 40, \"maxPlayerInitialPower\": 41 }");

        RunBrawler();

        Assert.Equal(40, PowerManager.instance.playerInitialPower);
        Assert.Equal(40, PowerManager.instance.player!.power);
        // The first enemy is balanced against the new start: below it.
        var first = RoadGenerator.instance.enemies[0].power;
        Assert.InRange(first, 3, 39);
    }

    [Fact]
    public void Run_LooksFileInTheContentFolder_TheEnemiesAreDrawnAndTakeOverInItsColour()
    {
        var shipped = Shipped("looks/brawler.json");
        var looks = shipped.Replace("\"brawler/Enemy\": [0.92, 0.22, 0.2]", "\"brawler/Enemy\": [0.1, 0.8, 0.3]");
        Assert.NotEqual(shipped, looks);
        Write(_mine, "looks/brawler.json", looks);

        RunBrawler();

        var green = new Color(0.1f, 0.8f, 0.3f);
        var enemies = RoadGenerator.instance.enemies;
        Assert.NotEmpty(enemies);
        foreach (var e in enemies)
        {
            // The colour a won fight paints the block in is read from the body's material when the enemy wakes.
            Assert.Equal(green, e.color);
        }
        // The boss keeps its own colour.
        if (RoadGenerator.instance._boss is { } boss) Assert.Equal(new Color(0.55f, 0.16f, 0.72f), boss.color);
    }

    /// <summary>A row of the road table, with "@" where the error must point.</summary>
    [Theory]
    [InlineData("{ \"blockChunkTemplate\": @\"brawler/ChunkRow9\" }", "blockChunkD[1].blockChunkTemplate: no template \"brawler/ChunkRow9\" (did you mean \"brawler/ChunkRow3\"?)")]
    [InlineData("{ \"blockChunkTemplate\": @\"brawler/Block\" }", "blockChunkD[1].blockChunkTemplate: the template \"brawler/Block\" has no BlockChunk (it has MeshRenderer, BoxCollider, Paintable, Block)")]
    [InlineData("{ \"blockChunkTemplate\": \"brawler/ChunkRow4\", \"maxRemovedBlock\": @\"two\" }", "blockChunkD[1].maxRemovedBlock: expected a whole number, got \"two\"")]
    [InlineData("{ \"blockChunkTemplate\": \"brawler/ChunkRow4\", \"minDistance\": @4.5 }", "blockChunkD[1].minDistance: expected a whole number, got 4.5")]
    [InlineData("{ \"template\": @\"brawler/ChunkRow4\" }", "blockChunkD[1].template: unknown field \"template\" of BlockChunkD")]
    public void Check_BadRoadTableRow_NamesTheFileLineColumnAndField(string marked, string message)
    {
        var at = marked.IndexOf('@');
        var row = marked.Remove(at, 1);
        var before = "{\n  \"blockChunkD\": [\n    { \"blockChunkTemplate\": \"brawler/ChunkRow3\" },\n    ";
        Write(_mine, "resources/brawler/Road.json", before + row + "\n  ]\n}\n");

        var code = App.Run(new[] { "--check", "--content", _mine }, _out, _err);

        Assert.Equal(2, code);
        var column = at + 5;
        Assert.Contains(_mine + "/resources/brawler/Road.json:4:" + column + ": " + message, _err.ToString());
    }
}
