using Tapforge.Engine.Storage;

namespace Tapforge.Game.Level;

public sealed partial class ChunkManager
{
    public sealed partial class ChunkClass
    {
        /// <summary>
        /// A named group of templates of one type, walked with a stored chunk index and stride
        /// (keys: tag + "currentChunkIndex" and tag + "chunkIndexSpace").
        /// </summary>
        [Serializable]
        public sealed class ChunksCollection
        {
            public string tag;
            public List<AssetReference> chunksReferences;
            public int currentChunkIndex;
            public int chunkIndexSpace = 1;
            public bool isSendSaveRequest;

            internal int requestIndex;
            private Action? _save;

            public ChunksCollection(string tag, params AssetReference[] references)
            {
                this.tag = tag;
                chunksReferences = new List<AssetReference>(references);
            }

            /// <summary>Chunks of this collection handed out during this level.</summary>
            public int RequestIndex => requestIndex;

            internal Action SaveHandler => _save ??= Save;

            public int GetCurrentChunkIndex() => currentChunkIndex = SettingsStore.GetInt(tag + "currentChunkIndex", 0);

            public int GetChunkIndexSpace() => chunkIndexSpace = SettingsStore.GetInt(tag + "chunkIndexSpace", 1);

            /// <summary>Moves the stored chunk index on by one (once per level); at the wrap the stride grows.</summary>
            public void Save()
            {
                if (isSendSaveRequest) return;
                isSendSaveRequest = true;
                Advance(tag + "currentChunkIndex", tag + "chunkIndexSpace", ref currentChunkIndex, ref chunkIndexSpace, chunksReferences.Count);
            }
        }
    }
}
