using System.Text;
using System.Text.Json;
using Tapforge.Engine.Content;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Game.Content;
using Tapforge.Game.Flow;
using Tapforge.Game.Level;

namespace Tapforge.Game.Runner;

/// <summary>
/// How the runner takes a saved content file while it plays (<see cref="IContentRebuilder"/>, on
/// the chunk builder). When only the track changed (a chunk or a part it places, a colour or a
/// material) the track is built again in place (<see cref="ChunkManager.Rebuild"/>) and the sea
/// with it: the runner keeps running where it is, with its power and coins, the camera stays
/// where it looks, nothing stored moves. Once the runner has reached the end chunk (the run-out,
/// the final stretch, the win) the end chunk stays as it is. When what the level is made of
/// changed (the catalogue, the camera record, the runner, the gates, the random values or the
/// phases' camera records) the level is loaded again from the stored progress, as a fresh
/// attempt at the same level, since those are read when the level starts.
/// </summary>
public sealed class RunnerRebuild : Component, IContentRebuilder
{
    /// <summary>The templates and records read when the level starts, which a rebuild in place cannot take.</summary>
    private static readonly string[] LevelTemplates =
    {
        RunnerChunks.GameStateAsset, RunnerChunks.GatesAsset, RunnerChunks.RandomsAsset, RunnerChunks.PlayerAsset,
    };

    private static readonly string[] LevelRecords = { RunnerCatalogue.ResourcePath, RunnerCamera.ResourcePath };

    private static readonly JsonSerializerOptions RecordText = new() { IncludeFields = true };

    /// <summary>The sea placed with the level; built again with the track.</summary>
    public SceneObject? sea;

    private ContentSet? _builtFrom;

    /// <summary>Rebuilds done in place so far (the level loaded again is a new component).</summary>
    public int InPlace { get; private set; }

    protected override void Awake() => _builtFrom = GameContent.InUse();

    public void RebuildFromContent(ContentSet content)
    {
        var builder = GetComponent<ChunkManager>();
        if (builder == null || _builtFrom == null || Digest(_builtFrom) != Digest(content))
        {
            Log.Info("Runner: the level's own content changed; the level is loaded again from the stored progress.");
            var world = SceneObject.World;
            world.LoadScene(world.ActiveSceneIndex);
            return;
        }
        _builtFrom = content;
        var phase = GameState.inst is { IsDestroyed: false } state && state.fsm != null && state.fsm.HasState ? state.fsm.CurrentState : GameState.States.Idle;
        var keepEnd = phase is GameState.States.BoostPlay or GameState.States.FinalPlay or GameState.States.Win;
        builder.Rebuild(keepEnd);
        if (sea != null && !sea.IsDestroyed)
        {
            sea.SetActive(false);
            Destroy(sea);
        }
        sea = RunnerChunks.Place(RunnerChunks.SeaAsset);
        InPlace++;
        Log.Info("Runner: the track is built again from the saved content" + (keepEnd ? " (the end chunk, where the runner is, stays)." : "."));
    }

    /// <summary>The level-start content of <paramref name="set"/> as text: the templates as files would hold them, and the records.</summary>
    private static string Digest(ContentSet set)
    {
        var b = new StringBuilder();
        var writer = new ContentWriter(GameContent.Types, GameContent.Resources);
        foreach (var asset in LevelTemplates)
        {
            var t = set.BuildTemplate(RunnerChunks.Bundle + "/" + asset, Tapforge.Engine.Scene.World.Current);
            if (t == null) b.Append("no ").Append(asset).Append('\n');
            else writer.Add(RunnerChunks.Bundle + "/" + asset, t);
        }
        foreach (var file in writer.Write()) b.Append(file.Path).Append('\n').Append(file.Text).Append('\n');
        foreach (var path in LevelRecords)
        {
            var r = set.Record(path);
            b.Append(path).Append(' ').Append(r == null ? "none" : JsonSerializer.Serialize(r, r.GetType(), RecordText)).Append('\n');
        }
        return b.ToString();
    }
}
