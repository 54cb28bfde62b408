using System.Globalization;
using Tapforge.Engine.Content;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Content;
using Tapforge.Game.Flow;
using Tapforge.Game.Level;

namespace Tapforge.Game.Runner;

/// <summary>
/// The runner's cases for <c>--check --play</c>: every middle chunk the catalogue lists, on each
/// level where its pieces differ (a chunk whose pieces stand from level 4 and from level 7 on is
/// played on levels 1, 4 and 7), named "bundle/asset@level". A play builds a level around the one
/// chunk (the start chunk, that chunk, the end chunk) on that level, and is passed when the built-in
/// player wins it. A failure says where the runner was stopped: what killed it, in which chunk and
/// how far into it.
/// </summary>
internal sealed class RunnerPlayCheck : IPlayCheck
{
    /// <summary>The chunk the level about to be built plays on its own, or null for the catalogue's track.</summary>
    internal static AssetReference? Selected { get; private set; }

    public string Scene => RunnerContent.SceneName;

    /// <summary>A level around one chunk takes about 1500 frames; ten times that is stuck.</summary>
    public long FrameLimit => 15_000;

    public IReadOnlyList<string> Cases(ContentSet content)
    {
        var cases = new List<string>();
        if (content.Record(RunnerCatalogue.ResourcePath) is not RunnerCatalogue catalogue) return cases;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Built in a world of their own, so that no scene is touched by looking at them.
        var previous = World.Current;
        var scratch = new World();
        try
        {
            foreach (var c in catalogue.classes)
            {
                foreach (var collection in c.collections ?? Array.Empty<CatalogueCollection>())
                {
                    foreach (var chunk in collection.chunks ?? Array.Empty<string>())
                    {
                        if (!seen.Add(chunk)) continue;
                        var template = content.BuildTemplate(chunk, scratch);
                        foreach (var level in Levels(template)) cases.Add(chunk + "@" + level.ToString(CultureInfo.InvariantCulture));
                    }
                }
            }
        }
        finally
        {
            World.Current = previous;
        }
        return cases;
    }

    /// <summary>The first level of each stretch of levels on which the same pieces of <paramref name="chunk"/> stand.</summary>
    private static SortedSet<int> Levels(SceneObject? chunk)
    {
        var levels = new SortedSet<int> { 1 };
        if (chunk == null) return levels;
        foreach (var range in chunk.GetComponentsInChildren<LevelRange>(true))
        {
            if (range.fromLevel > 1) levels.Add(range.fromLevel);
            if (range.toLevel > 0) levels.Add(range.toLevel + 1);
        }
        return levels;
    }

    public string? Select(string name, ContentSet content)
    {
        var cases = Cases(content);
        if (!cases.Contains(name, StringComparer.Ordinal))
        {
            return "the runner has no case \"" + name + "\"" + (cases.Count == 0 ? " (its catalogue lists no chunk)" : " (a chunk of the catalogue and a level, as " + cases[0] + ")");
        }
        var at = name.LastIndexOf('@');
        Selected = RunnerCatalogue.Reference(name[..at]);
        // The level the chunk is played on is the stored one the level manager reads when it wakes.
        SettingsStore.SetInt("Level", int.Parse(name[(at + 1)..], NumberStyles.None, CultureInfo.InvariantCulture));
        return null;
    }

    public string? Failure(World world)
    {
        if (RunStats.Wins > 0) return null;
        var runner = Player.player;
        if (runner == null || runner.IsDestroyed) return RunStats.Losses == 0 ? "the attempt did not end, and there is no runner" : "lost, and there is no runner";
        var where = Where(runner);
        if (RunStats.Losses == 0) return "the attempt did not end: the runner is " + where;
        if (runner.KilledBy is { } by) return "lost: killed by " + by.SceneObject.Name + " (" + by.SceneObject.Tag + ") " + where;
        if (runner.Transform.Position.Y < Player.FallDepth) return "lost: the runner fell off the track " + where;
        // No collider killed it: an enemy it had not the power to throw knocked it out.
        return "lost: knocked out by an enemy " + where;
    }

    /// <summary>"9.10 units into ObsSaws1, at x -0.40", or on the start or the end chunk.</summary>
    private static string Where(Player runner)
    {
        var p = runner.Transform.Position;
        var x = ", at x " + F(p.X);
        var builder = ChunkManager.instance;
        if (builder == null) return "at z " + F(p.Z) + x;
        foreach (var chunk in builder.levelChunks)
        {
            if (chunk == null || chunk.IsDestroyed) continue;
            var start = chunk.Transform.Position.Z;
            var ground = chunk.Transform.ChildCount > 0 ? chunk.Transform.GetChild(0) : null;
            var road = ground != null && ground.ChildCount > 0 ? ground.GetChild(ground.ChildCount - 1).SceneObject.GetComponent<Road>() : null;
            var length = road?.GetOffset().Z ?? 0f;
            if (p.Z >= start && p.Z < start + length) return F(p.Z - start) + " units into " + chunk.SceneObject.Name + x;
        }
        if (builder.endChunkObject != null && p.Z >= builder.endChunkObject.Transform.Position.Z) return "on the end chunk, " + F(p.Z - builder.endChunkObject.Transform.Position.Z) + " units in" + x;
        return "on the start chunk, at z " + F(p.Z) + x;
    }

    private static string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    internal static void ResetStatics() => Selected = null;
}
