using Tapforge.Engine.Storage;

namespace Tapforge.Game.Level;

public sealed partial class ChunkManager
{
    /// <summary>
    /// A list of chunk types a level can follow. A <see cref="OrderType.Normal"/> order is followed
    /// for one level at a time; an <see cref="OrderType.AtFirst"/> one for its first
    /// <see cref="iteration"/> finished levels in a row, then never again; a
    /// <see cref="OrderType.Limited"/> one at most <see cref="iteration"/> times in all. The use
    /// count is stored under "ChunksOrder" + index + "currentIterate".
    /// </summary>
    [Serializable]
    public sealed class ChunksOrder
    {
        public enum OrderType
        {
            Normal = 0,
            AtFirst = 1,
            Limited = 2,
        }

        public OrderType orderType = OrderType.Normal;
        public int iteration = 1;
        public ChunkType[] order;
        public bool isSendSaveRequest;
        public int indexOfThis;

        private Action? _save;

        public ChunksOrder(params ChunkType[] order) => this.order = order;

        public ChunksOrder(params string[] types)
        {
            order = new ChunkType[types.Length];
            for (var i = 0; i < types.Length; i++) order[i] = new ChunkType(types[i]);
        }

        private string IterateKey => "ChunksOrder" + indexOfThis + "currentIterate";

        /// <summary>Whether this order may be used now; it subscribes what moves the rotation on after the level.</summary>
        public bool GetOrderList(int indexOfThis)
        {
            this.indexOfThis = indexOfThis;
            var builder = instance;
            switch (orderType)
            {
                case OrderType.AtFirst:
                case OrderType.Limited:
                    if (SettingsStore.GetInt(IterateKey, 0) >= iteration) return false;
                    LevelEvents.OnFinished(_save ??= Save);
                    if (orderType == OrderType.Limited && builder != null) LevelEvents.OnFailedMany(builder.NextChunkOrderHandler);
                    return true;
                default:
                    if (builder != null) LevelEvents.OnFinishedOrFailedMany(builder.NextChunkOrderHandler);
                    return true;
            }
        }

        /// <summary>Counts one use of this order (once per level) and moves the rotation on when it is due.</summary>
        public void Save()
        {
            if (isSendSaveRequest) return;
            isSendSaveRequest = true;
            var count = SettingsStore.GetInt(IterateKey, 0) + 1;
            SettingsStore.SetInt(IterateKey, count);
            if (orderType == OrderType.Limited || count == iteration) instance?.NextChunkOrder();
        }
    }
}
