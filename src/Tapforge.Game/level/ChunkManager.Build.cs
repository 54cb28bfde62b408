using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Level;

public sealed partial class ChunkManager
{
    /// <summary>
    /// Builds the track. A missing template or a chunk without the expected layout is logged and
    /// leaves that place empty (the running position does not move for it); the rest still builds.
    /// </summary>
    public void Initialization()
    {
        ChunkType[]? order = null;
        switch (initializeWay)
        {
            case InitializeWay.Custom:
                chunkCount = customChunks?.Length ?? 0;
                if (customChunks == null) Log.Error("ChunkManager: custom chunks are asked for but no list is set; the track has no middle chunks.");
                break;
            case InitializeWay.AddChunks:
                chunkCount = Transform.ChildCount;
                break;
            case InitializeWay.Sequence when !random:
                SetupOrderIndex();
                order = orders != null && orderIndex >= 0 && orderIndex < orders.Length ? orders[orderIndex]?.order : null;
                chunkCount = order?.Length ?? 0;
                if (order == null && orderIndex >= 0) Log.Error("ChunkManager: chunk order " + orderIndex + " lists no chunk types; the track has no middle chunks.");
                break;
        }

        var running = PlaceStart();

        levelChunks = new Chunk?[Math.Max(0, chunkCount)];
        _built = new (AssetReference?, Vector3)[levelChunks.Length];
        for (var i = 0; i < levelChunks.Length; i++)
        {
            var chunk = ObtainChunk(i, order, out var reference);
            _built[i].Reference = reference;
            if (chunk == null) continue;
            levelChunks[i] = chunk.GetComponent<Chunk>();
            if (levelChunks[i] == null) Log.Error("ChunkManager: chunk \"" + chunk.Name + "\" has no Chunk on its root.");
            if (initializeWay == InitializeWay.AddChunks && !recalculatePositions) continue;
            var gap = Vector3.Zero;
            if (i > 0) gap = MyTools.RandomVector3(minFixedOffset, maxFixedOffset);
            else if (includeFirstChunk) gap = setFirstChunkAtMinOffset ? minFixedOffset : MyTools.RandomVector3(minFixedOffset, maxFixedOffset);
            _built[i].Gap = gap;
            running += gap;
            chunk.Transform.Position = running;
            var marker = EndMarker(chunk);
            if (marker != null) running += marker.GetOffset();
        }
        BuildCount++;

        if (endChunk == null || endChunk.Length == 0) return;
        _endGap = includeEndChunk ? MyTools.RandomVector3(minFixedOffset, maxFixedOffset) : Vector3.Zero;
        running += _endGap;
        var end = Load(endChunk[0], "end chunk");
        if (end != null) endChunkObject = SceneObject.World.Instantiate(end, running, Quaternion.Identity, Transform);
    }

    /// <summary>
    /// Builds this level's track again where it stands, from the templates as the asset-bundle
    /// system now gives them (a saved content file): the same chunks in the same order with the
    /// same gaps, laid end to end by their new lengths. Nothing stored moves and nothing is drawn
    /// from the random stream for the layout. With <paramref name="keepEnd"/> the end chunk (where
    /// the run-out and the final stretch run) stays as it is. The old chunks are switched off at
    /// once, so none of them touches the runner again, and destroyed at the frame's end.
    /// </summary>
    public void Rebuild(bool keepEnd)
    {
        if (initializeWay is InitializeWay.AddChunks or InitializeWay.Stop)
        {
            Log.Warning("ChunkManager: a track of the builder's own children is not rebuilt.");
            return;
        }
        Remove(_startCopy);
        foreach (var c in levelChunks)
        {
            if (c != null) Remove(c.SceneObject);
        }
        if (!keepEnd) Remove(endChunkObject);

        var running = PlaceStart();
        levelChunks = new Chunk?[_built.Length];
        for (var i = 0; i < _built.Length; i++)
        {
            var chunk = Copy(_built[i].Reference, "chunk " + i);
            if (chunk == null) continue;
            running += _built[i].Gap;
            chunk.Transform.Position = running;
            levelChunks[i] = chunk.GetComponent<Chunk>();
            var marker = EndMarker(chunk);
            if (marker != null) running += marker.GetOffset();
        }
        BuildCount++;
        if (keepEnd || endChunk == null || endChunk.Length == 0) return;
        running += _endGap;
        var end = Load(endChunk[0], "end chunk");
        endChunkObject = end != null ? SceneObject.World.Instantiate(end, running, Quaternion.Identity, Transform) : null;
    }

    /// <summary>The start chunk, first among the builder's children; the running position its end marker leaves.</summary>
    private Vector3 PlaceStart()
    {
        var start = Copy(startChunk, "start chunk");
        _startCopy = start;
        if (start == null) return Vector3.Zero;
        var running = EndMarker(start)?.GetOffset() ?? Vector3.Zero;
        start.Transform.SetSiblingIndex(0);
        return running;
    }

    private static void Remove(SceneObject? o)
    {
        if (o == null || o.IsDestroyed) return;
        o.SetActive(false);
        SceneObject.Destroy(o);
    }

    private SceneObject? ObtainChunk(int i, ChunkType[]? order, out AssetReference? reference)
    {
        reference = null;
        if (initializeWay is InitializeWay.AddChunks or InitializeWay.Stop)
        {
            // Child 0 is the start chunk.
            if (i + 1 >= Transform.ChildCount)
            {
                Log.Error("ChunkManager: chunk " + i + " should be child " + (i + 1) + " of the builder, which has " + Transform.ChildCount + " children.");
                return null;
            }
            var child = Transform.GetChild(i + 1).SceneObject;
            child.SetActive(true);
            return child;
        }
        if (initializeWay == InitializeWay.Custom)
        {
            reference = customChunks![i];
        }
        else
        {
            var cls = ChooseClass(i, order);
            if (cls == null) return null;
            reference = cls.GetChunkReferences(null);
        }
        // A class that gives none has said why; an empty custom entry is said by the copy.
        if (reference == null && initializeWay != InitializeWay.Custom) return null;
        var copy = Copy(reference, "chunk " + i);
        if (copy != null) AssetBundleSystem.Release(reference!.bundleName);
        return copy;
    }

    private ChunkClass? ChooseClass(int i, ChunkType[]? order)
    {
        if (random)
        {
            if (chunkClasses is { Count: > 0 })
            {
                var drawn = chunkClasses[GlobalRandom.Range(0, chunkClasses.Count)];
                if (drawn != null) return drawn;
                Log.Error("ChunkManager: the chunk class drawn for chunk " + i + " is not set; chunk " + i + " is left out.");
                return null;
            }
            Log.Error("ChunkManager: random chunks need at least one chunk class; chunk " + i + " is left out.");
            return null;
        }
        var type = order?[i]?.chunkType;
        if (chunkClasses != null)
        {
            foreach (var c in chunkClasses)
            {
                if (c != null && c.chunkType == type) return c;
            }
        }
        Log.Error("ChunkManager: there is no chunk class for type \"" + type + "\"; chunk " + i + " is left out.");
        return null;
    }

    /// <summary>A copy of the referenced template under the builder, or null with the reason logged.</summary>
    private SceneObject? Copy(AssetReference? reference, string what)
    {
        var template = Load(reference, what);
        return template == null ? null : SceneObject.World.Instantiate(template, Transform);
    }

    private static SceneObject? Load(AssetReference? reference, string what)
    {
        if (reference == null)
        {
            Log.Error("ChunkManager: no template is set for the " + what + ".");
            return null;
        }
        // The bundle system logs what it cannot find.
        return AssetBundleSystem.LoadTemplate(reference.bundleName, reference.assetName);
    }

    /// <summary>The last child of the chunk root's first child, where its <see cref="Road"/> sits.</summary>
    private static Road? EndMarker(SceneObject chunk)
    {
        var t = chunk.Transform;
        if (t.ChildCount > 0 && t.GetChild(0).ChildCount > 0)
        {
            var first = t.GetChild(0);
            var road = first.GetChild(first.ChildCount - 1).SceneObject.GetComponent<Road>();
            if (road != null) return road;
        }
        Log.Error("ChunkManager: chunk \"" + chunk.Name + "\" has no Road on the last child of its first child; the next chunk starts where it does.");
        return null;
    }
}
