using Tapforge.Engine.Core;

namespace Tapforge.Game.Level;

public sealed partial class ChunkManager
{
    public sealed partial class ChunkClass
    {
        /// <summary>Works out which collection and which template the next chunk of its class takes.</summary>
        [Serializable]
        public sealed class ChunkIndexer
        {
            /// <summary>Where a chunk is: the collection's index and the template's index in it (−1, −1 for none).</summary>
            public readonly record struct ChunkAddress(int chunkCollectionsIndex, int chunkIndex);

            public ChunkClass chunkClass;

            public ChunkIndexer(ChunkClass chunkClass) => this.chunkClass = chunkClass;

            /// <summary>
            /// The address of the next chunk: within a level, successive requests walk the
            /// collections with the stored stride from the stored index, and successive requests
            /// landing in one collection walk its templates likewise. Both save at the level's end.
            /// </summary>
            public ChunkAddress GetChunkAddress(string? specificChunkCollectionByTag)
            {
                var cls = chunkClass;
                var c = cls.GetCurrentChunkCollectionIndex();
                var s = cls.GetChunkCollectionsIndexSpace();
                var r = cls.requestIndex;
                var collections = cls.chunksCollection;
                if (collections == null || collections.Count == 0)
                {
                    Log.Error("ChunkManager: chunk class \"" + cls.chunkType + "\" has no collections; no chunk is given.");
                    return new ChunkAddress(-1, -1);
                }
                int ci;
                if (!string.IsNullOrEmpty(specificChunkCollectionByTag))
                {
                    ci = collections.FindIndex(x => x != null && x.tag == specificChunkCollectionByTag);
                    if (ci < 0)
                    {
                        Log.Error("ChunkManager: chunk class \"" + cls.chunkType + "\" has no collection \"" + specificChunkCollectionByTag + "\"; no chunk is given.");
                        return new ChunkAddress(-1, -1);
                    }
                }
                else
                {
                    ci = Reduce(c + r * s, collections.Count);
                }
                var collection = collections[ci];
                if (collection == null)
                {
                    Log.Error("ChunkManager: collection " + ci + " of chunk class \"" + cls.chunkType + "\" is not set; no chunk is given.");
                    return PassOver(cls);
                }
                var k = collection.GetCurrentChunkIndex();
                var t = collection.GetChunkIndexSpace();
                var q = collection.requestIndex;
                var count = collection.chunksReferences?.Count ?? 0;
                if (count == 0)
                {
                    Log.Error("ChunkManager: collection \"" + collection.tag + "\" of chunk class \"" + cls.chunkType + "\" is empty; no chunk is given.");
                    return PassOver(cls);
                }
                var ki = Reduce(k + q * t, count);
                collection.requestIndex++;
                cls.requestIndex++;
                LevelEvents.OnFinishedOrFailedMany(cls.SaveHandler);
                LevelEvents.OnFinishedOrFailedMany(collection.SaveHandler);
                return new ChunkAddress(ci, ki);
            }

            /// <summary>
            /// A collection that can give nothing still takes its turn, so the class's next request
            /// of the level goes on to the next collection rather than meeting the same gap again.
            /// </summary>
            private static ChunkAddress PassOver(ChunkClass cls)
            {
                cls.requestIndex++;
                LevelEvents.OnFinishedOrFailedMany(cls.SaveHandler);
                return new ChunkAddress(-1, -1);
            }
        }
    }
}
