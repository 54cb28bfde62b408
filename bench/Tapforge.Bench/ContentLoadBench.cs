using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Tapforge.Engine.Content;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Content;
using Tapforge.Game.Runner;
using Tapforge.Game.Scenes;

namespace Tapforge.Bench;

/// <summary>
/// Loading content at start-up. The files are every template the game builds in code today,
/// written once in the global setup (<see cref="CodeTemplates"/>): the runner's 26 (chunks, the
/// currency badge and sparkles), or all 46 of every scene. <see cref="ReadAndCheck"/> is what a
/// start-up, --check and a live reload do: read, parse and check every file.
/// <see cref="ReadCheckAndBuild"/> adds building every template in a new world, as the level's
/// first loads do. <see cref="CodeBuilt"/> is the peer: the runner's templates built by today's
/// code (its looks and the 22 chunk templates registered in the asset-bundle system).
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 15)]
[MedianColumn]
[MemoryDiagnoser]
public class ContentLoadBench
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tapforge-bench-content-" + Guid.NewGuid().ToString("N"));
    private IReadOnlyList<ContentRoot> _roots = null!;
    private ContentLoader _loader = null!;

    [Params("runner", "all")]
    public string Scenes { get; set; } = "runner";

    [GlobalSetup]
    public void Setup()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        AppInfo.DataPath = data;
        var folder = Path.Combine(_dir, "content");
        var bytes = 0L;
        foreach (var scene in Scenes == "all" ? SceneCatalog.Names.ToList() : new List<string> { "runner" })
        {
            foreach (var f in CodeTemplates.Write(scene, data).Files)
            {
                var path = Path.Combine(folder, f.Path);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, f.Text);
                bytes += f.Text.Length;
            }
        }
        SettingsStore.Close();
        GameStatics.ResetAll();
        _roots = new[] { new ContentRoot(folder) };
        _loader = GameContent.Loader();
        var set = _loader.Load(_roots);
        if (!set.IsValid) throw new InvalidOperationException(string.Join("\n", set.Errors));
        Console.WriteLine("// " + Scenes + ": " + set.Files.Count + " files, " + bytes + " bytes, " + set.TemplateNames.Count + " templates");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    [Benchmark]
    public int ReadAndCheck() => _loader.Load(_roots).TemplateNames.Count;

    [Benchmark]
    public int ReadCheckAndBuild()
    {
        var set = _loader.Load(_roots);
        return set.BuildAll(new World());
    }

    [Benchmark(Baseline = true)]
    public int CodeBuilt()
    {
        AssetBundleSystem.Reset();
        _ = new World();
        RunnerChunks.Register(new RunnerLooks());
        return AssetBundleSystem.AssetNames(RunnerChunks.Bundle).Count;
    }
}
