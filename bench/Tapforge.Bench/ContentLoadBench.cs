using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Tapforge.Engine.Content;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Content;
using Tapforge.Game.Scenes;

namespace Tapforge.Bench;

/// <summary>
/// Loading content at start-up. <c>runner</c> is the runner's files as shipped (assets/bundles/runner,
/// assets/looks/runner.json, assets/resources/runner: its chunks, the parts they place, its scene
/// objects, looks and records); <c>all</c> is every shipped file, with every other scene's
/// code-built templates written beside them once in the global setup (<see cref="CodeTemplates"/>).
/// <see cref="ReadAndCheck"/> is what a start-up, --check and a live reload do: read, parse and
/// check every file. <see cref="ReadCheckAndBuild"/> adds building every template in a new world,
/// as the level's first loads do. The code-built peer (the runner's templates as the code built
/// them before they were files) is measured on the commit before the move; bench/README gives both.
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
        var shipped = GameContent.BuiltInFolder;
        var bytes = 0L;
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(shipped, file).Replace('\\', '/');
            if (rel.StartsWith("schema/", StringComparison.Ordinal)) continue;
            var runner = rel.StartsWith("bundles/runner/", StringComparison.Ordinal) || rel == "looks/runner.json" || rel.StartsWith("resources/runner/", StringComparison.Ordinal);
            if (Scenes == "runner" && !runner) continue;
            var to = Path.Combine(folder, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
            bytes += new FileInfo(file).Length;
        }
        if (Scenes == "all")
        {
            foreach (var scene in SceneCatalog.Names.Where(n => n != "runner").ToList())
            {
                foreach (var f in CodeTemplates.Write(scene, data).Files)
                {
                    var path = Path.Combine(folder, f.Path);
                    if (File.Exists(path)) continue;
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    File.WriteAllText(path, f.Text);
                    bytes += f.Text.Length;
                }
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

    [Benchmark(Baseline = true)]
    public int ReadAndCheck() => _loader.Load(_roots).TemplateNames.Count;

    [Benchmark]
    public int ReadCheckAndBuild()
    {
        var set = _loader.Load(_roots);
        return set.BuildAll(new World());
    }
}
