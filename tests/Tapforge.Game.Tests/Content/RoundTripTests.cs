using Tapforge.Engine.Content;
using Tapforge.Engine.Scene;
using Tapforge.Game.Content;
using Tapforge.Game.Scenes;
using Xunit.Abstractions;

namespace Tapforge.Game.Tests.Content;

/// <summary>
/// Every template the game builds in code, written to files, loaded back and compared with the
/// original. What cannot make the trip yet is listed (the writer's gaps and the comparer's
/// differences); the list must match <see cref="NotYet"/>, so a new gap fails the test and a gap
/// closed must leave the list.
/// </summary>
[Collection("World")]
public sealed class RoundTripTests : GameTestBase
{
    private readonly ITestOutputHelper _output;

    public RoundTripTests(ITestOutputHelper output) => _output = output;

    /// <summary>"Type.field" of what does not round-trip yet, with the reason it cannot.</summary>
    private static readonly Dictionary<string, string> NotYet = new(StringComparer.Ordinal)
    {
        ["SplineTube._originalMesh"] = "a prototype's scene is taken as a copy of the scene as built, and a copied tube keeps its original's mesh until it wakes; a loaded one never had another",
    };

    [Fact]
    public void WriteLoadCompare_EveryTemplateOfEveryScene_SameTreesBarTheListedGaps()
    {
        var found = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        var templates = 0;
        foreach (var scene in SceneCatalog.Names.OrderBy(n => n, StringComparer.Ordinal).ToList())
        {
            var (files, gaps, built, list) = CodeTemplates.Write(scene, dataDir);
            world = built;
            var folder = Path.Combine(dataDir, "content-" + scene);
            foreach (var file in files)
            {
                var path = Path.Combine(folder, file.Path);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, file.Text);
            }
            foreach (var gap in gaps) Note(found, gap.Field, gap.Template + " " + gap.Object + ": " + gap.Reason);

            var set = GameContent.Loader().Load(new[] { new ContentRoot(folder, scene) });
            Assert.True(set.IsValid, string.Join("\n", set.Errors.Take(20)));
            var loaded = list.ToDictionary(t => (object)t.Root, t => set.BuildTemplate(t.Name, world)!, ReferenceEqualityComparer.Instance);
            foreach (var (name, root) in list)
            {
                var comparer = new TreeComparer(o => loaded.TryGetValue(o, out var l) ? l : null, GameContent.Resources);
                comparer.Compare(root, loaded[root]);
                foreach (var (obj, field, what) in comparer.Differences) Note(found, field, name + " " + obj + ": " + what);
                templates++;
            }
        }
        foreach (var (field, where) in found)
        {
            _output.WriteLine(field + ": " + NotYet.GetValueOrDefault(field, "NEW"));
            foreach (var w in where) _output.WriteLine("    " + w);
        }
        _output.WriteLine(templates + " templates");
        Assert.True(templates > 30, "only " + templates + " templates found");
        Assert.Equal(NotYet.Keys.OrderBy(k => k, StringComparer.Ordinal), found.Keys);
    }

    private static void Note(SortedDictionary<string, SortedSet<string>> found, string field, string example)
    {
        var key = field.Split('[')[0];
        if (!found.TryGetValue(key, out var where)) found[key] = where = new SortedSet<string>(StringComparer.Ordinal);
        where.Add(example);
    }
}
