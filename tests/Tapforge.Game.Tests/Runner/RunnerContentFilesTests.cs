/*
 * Tests a maker's content folder given with --content, using only files and the command line.
 * CatalogueWith writes a changed copy of the shipped catalogue into that folder, with one extra
 * chunk name in front. One test also supplies the chunk's file and expects the chunk to be played;
 * the other names a chunk without a file and expects the run to be refused with the exact place of
 * the entry.
 */
using System.Text.Json;
using Tapforge.Desktop;
using Tapforge.Engine.Platform;
using Tapforge.Game.Content;

namespace Tapforge.Game.Tests.Runner;

/// <summary>The runner's content through the command line alone: a maker's folder adds a chunk, and a catalogue is checked where it is written.</summary>
[Collection("World")]
public sealed class RunnerContentFilesTests : GameTestBase
{
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();
    private readonly string _mine;

    public RunnerContentFilesTests()
    {
        Reachability.Override = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
        _mine = Path.Combine(dataDir, "mine");
    }

    private static string ShippedCatalogue => File.ReadAllText(Path.Combine(GameContent.BuiltInFolder, "resources", "runner", "Catalogue.json"));

    /// <summary>The shipped catalogue with <paramref name="chunk"/> first in the blue gate chunks' collection, the first chunk of level 1.</summary>
    private void CatalogueWith(string chunk)
    {
        const string first = "\"chunks\": [\"runner/MobsBlue1\"";
        // Replace returns the text unchanged when it finds nothing, so a reformatted catalogue has
        // to fail here and not later as a puzzling track.
        Assert.Contains(first, ShippedCatalogue);
        var path = Path.Combine(_mine, "resources", "runner", "Catalogue.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, ShippedCatalogue.Replace(first, "\"chunks\": [\"" + chunk + "\", \"runner/MobsBlue1\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Run_ChunkAddedByOneFileAndOneCatalogueEntry_IsPlayedOnTheLevel()
    {
        var chunk = Path.Combine(_mine, "bundles", "mine", "SawGate.json");
        Directory.CreateDirectory(Path.GetDirectoryName(chunk)!);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "content", "bundles", "mine", "SawGate.json"), chunk);
        CatalogueWith("mine/SawGate");

        // The data folder lies beside the content folder, not inside it, so saved state and
        // content stay apart.
        var code = App.Run(new[] { "--scene", "runner", "--headless", "--autoplay", "--levels", "1", "--seed", "3", "--data-dir", Path.Combine(dataDir, "data"), "--content", _mine }, _out, _err);

        Assert.True(code == 0, "exit " + code + ": " + _err);
        // Only the last line of output is parsed as the summary; Trim comes first, or a closing
        // line break would make that last piece empty.
        using var summary = JsonDocument.Parse(_out.ToString().Trim().Split('\n')[^1]);
        Assert.StartsWith("L1 o0 Mobs:SawGate Obs:ObsSaws1 Mobs:MobsGold1 Obs:ObsWalls End:End", summary.RootElement.GetProperty("track").GetString());
        // The built-in player passes it: a gate row (its gates count), coins round a saw.
        Assert.Equal(1, summary.RootElement.GetProperty("wins").GetInt32());
        Assert.Equal("3", summary.RootElement.GetProperty("gates").GetString());
    }

    [Fact]
    public void Run_CatalogueNamingAChunkNoFileHolds_IsRefusedWhereItIsWritten()
    {
        // One letter short of the fixture's name, and this test copies no chunk file at all.
        CatalogueWith("mine/SawGat");
        var text = File.ReadAllText(Path.Combine(_mine, "resources", "runner", "Catalogue.json"));
        var at = text.IndexOf("\"mine/SawGat\"", StringComparison.Ordinal);
        var line = text[..at].Count(c => c == '\n') + 1;
        // Both numbers count from 1, and the column is that of the opening quote. With the last
        // line break at index 7 and the quote at index 10, the column is 10 - 8 + 1 = 3. On the
        // first line LastIndexOf gives -1, so the line start becomes 0.
        var column = at - (text.LastIndexOf('\n', at) + 1) + 1;

        var code = App.Run(new[] { "--scene", "runner", "--headless", "--frames", "5", "--data-dir", Path.Combine(dataDir, "data"), "--content", _mine }, _out, _err);

        Assert.Equal(ExitCodes.BadCommandLine, code);
        Assert.Contains(_mine + "/resources/runner/Catalogue.json:" + line + ":" + column + ": classes[0].collections[0].chunks[0]: no template \"mine/SawGat\"", _err.ToString());
        // The catalogue is refused before the run creates its data folder, so a bad entry leaves
        // no saved state.
        Assert.False(Directory.Exists(Path.Combine(dataDir, "data")));
    }
}
