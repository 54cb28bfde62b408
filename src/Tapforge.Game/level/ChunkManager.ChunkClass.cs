using Tapforge.Engine.Core;
using Tapforge.Engine.Storage;

namespace Tapforge.Game.Level;

public sealed partial class ChunkManager
{
    /// <summary>
    /// The stored content of one chunk type: named collections of templates, walked with a stored
    /// collection index and stride (keys: type + "chunkCollectionIndex" and type +
    /// "chunkCollectionsIndexSpace"). They move on only when a level ends in a win or in too many losses.
    /// </summary>
    [Serializable]
    public sealed partial class ChunkClass
    {
        public string chunkType;
        public ChunkIndexer chunkIndexer;
        public List<ChunksCollection> chunksCollection;
        public int chunkCollectionIndex;
        public int chunkCollectionsIndexSpace = 1;
        public bool isSendSaveRequest;

        internal int requestIndex;
        private Action? _save;

        public ChunkClass(string chunkType, params ChunksCollection[] collections)
        {
            this.chunkType = chunkType;
            chunksCollection = new List<ChunksCollection>(collections);
            chunkIndexer = new ChunkIndexer(this);
        }

        /// <summary>Chunks of this type handed out during this level.</summary>
        public int RequestIndex => requestIndex;

        internal Action SaveHandler => _save ??= Save;

        /// <summary>The template for the next chunk of this type (from the named collection when one is given); null when there is none.</summary>
        public AssetReference? GetChunkReferences(string? specificChunkCollectionByTag)
        {
            var address = chunkIndexer.GetChunkAddress(specificChunkCollectionByTag);
            if (address.chunkCollectionsIndex < 0) return null;
            var collection = chunksCollection[address.chunkCollectionsIndex];
            var reference = collection.chunksReferences[address.chunkIndex];
            if (reference == null) Log.Error("ChunkManager: collection \"" + collection.tag + "\" of chunk class \"" + chunkType + "\" has no template at " + address.chunkIndex + "; no chunk is given.");
            return reference;
        }

        public int GetCurrentChunkCollectionIndex() => chunkCollectionIndex = SettingsStore.GetInt(chunkType + "chunkCollectionIndex", 0);

        public int GetChunkCollectionsIndexSpace() => chunkCollectionsIndexSpace = SettingsStore.GetInt(chunkType + "chunkCollectionsIndexSpace", 1);

        /// <summary>Moves the stored collection index on by one (once per level); at the wrap the stride grows.</summary>
        public void Save()
        {
            if (isSendSaveRequest) return;
            isSendSaveRequest = true;
            Advance(chunkType + "chunkCollectionIndex", chunkType + "chunkCollectionsIndexSpace", ref chunkCollectionIndex, ref chunkCollectionsIndexSpace, chunksCollection.Count);
        }

        /// <summary>index + 1, wrapping to 0 past the last item; each wrap grows the stride, back to 1 past count − 1.</summary>
        internal static void Advance(string indexKey, string spaceKey, ref int index, ref int space, int count)
        {
            index++;
            if (index > count - 1)
            {
                index = 0;
                space = space + 1 > count - 1 ? 1 : space + 1;
                SettingsStore.SetInt(spaceKey, space);
            }
            SettingsStore.SetInt(indexKey, index);
        }

        /// <summary>An index brought into [0, count): values above lose count until they fit; a negative stored value wraps too.</summary>
        internal static int Reduce(int value, int count)
        {
            if (value > count - 1) return value % count;
            if (value < 0) return (value % count + count) % count;
            return value;
        }
    }
}
