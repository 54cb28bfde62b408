using System.Globalization;
using System.Numerics;
using System.Text;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Level;

/// <summary>
/// Builds the level's track when its scene wakes: the start chunk, a row of middle chunks chosen
/// by type (the order and content rotation decide which), and the end chunk, laid end to end
/// along a running position with optional gaps. Templates come from the asset-bundle system.
/// </summary>
public sealed partial class ChunkManager : Component
{
    /// <summary>How the middle chunks are obtained.</summary>
    public enum InitializeWay
    {
        /// <summary>By the chunk types of this level's order (or at random), from the chunk classes.</summary>
        Sequence = 0,

        /// <summary>Exactly <see cref="customChunks"/>, in order.</summary>
        Custom = 1,

        /// <summary>The builder's own children after the start chunk, activated (and placed, when asked).</summary>
        AddChunks = 2,

        /// <summary>Nothing is built when the scene wakes.</summary>
        Stop = 3,
    }

    private static ChunkManager? _instance;

    public InitializeWay initializeWay = InitializeWay.Sequence;
    public string[]? ChunkTypes;
    public bool recalculatePositions;
    public bool addOffset;
    public bool includeFirstChunk = true;
    public bool setFirstChunkAtMinOffset = true;
    public bool includeEndChunk = true;
    public Vector3 minFixedOffset;
    public Vector3 maxFixedOffset;
    public bool random;
    public AssetReference[]? customChunks;
    public int chunkCount = 4;
    public ChunksOrder[] orders = DefaultOrders();
    public int orderIndex;
    public bool? isLevelContainEnemy;
    public AssetReference? startChunk;
    public List<ChunkClass> chunkClasses = new();
    public AssetReference[]? endChunk;
    public Chunk?[] levelChunks = Array.Empty<Chunk?>();

    /// <summary>The copy of the end chunk, once built (the final stretch and the built-in player read it).</summary>
    public SceneObject? endChunkObject;

    // What the track was built from, so that it can be built again in place (Rebuild).
    private SceneObject? _startCopy;
    private (AssetReference? Reference, Vector3 Gap)[] _built = Array.Empty<(AssetReference?, Vector3)>();
    private Vector3 _endGap;

    /// <summary>How many times the track has been built (once when the builder wakes, once more for each rebuild): readers of the track look again when it grows.</summary>
    public int BuildCount { get; private set; }

    /// <summary>
    /// The builder of the loaded scene. A builder destroyed with an earlier load is never
    /// answered: the scene is searched again and its builder kept.
    /// </summary>
    public static ChunkManager? instance
    {
        get
        {
            if (_instance != null && !_instance.IsDestroyed) return _instance;
            _instance = World.Current.FindFirst<ChunkManager>();
            return _instance;
        }
    }

    protected override void Awake()
    {
        _instance = this;
        if (initializeWay != InitializeWay.Stop) Initialization();
    }

    /// <summary>True when a middle chunk of this level is of type "Enemy"; answered once, then from the cache.</summary>
    public bool IsLevelContainEnemy()
    {
        if (isLevelContainEnemy.HasValue) return isLevelContainEnemy.Value;
        var found = false;
        foreach (var c in levelChunks)
        {
            if (c != null && c.chunkType.chunkType == "Enemy") found = true;
        }
        isLevelContainEnemy = found;
        return found;
    }

    /// <summary>The editor's drop-down of chunk classes, shown and valued as their type names.</summary>
    public List<KeyValuePair<string, string>> StringInList()
    {
        var list = new List<KeyValuePair<string, string>>(chunkClasses.Count);
        foreach (var c in chunkClasses) list.Add(new KeyValuePair<string, string>(c.chunkType, c.chunkType));
        return list;
    }

    /// <summary>Rebuilds <see cref="ChunkTypes"/>: "Start", each class's type in list order, "End".</summary>
    public string[] StringInArray()
    {
        var names = new string[chunkClasses.Count + 2];
        names[0] = "Start";
        for (var i = 0; i < chunkClasses.Count; i++) names[i + 1] = chunkClasses[i].chunkType;
        names[^1] = "End";
        ChunkTypes = names;
        return names;
    }

    /// <summary>This level's track in one line: the order index, then each middle chunk as type:template.</summary>
    public string TrackDigest()
    {
        var sb = new StringBuilder();
        sb.Append('o').Append(orderIndex.ToString(CultureInfo.InvariantCulture));
        foreach (var c in levelChunks)
        {
            sb.Append(' ');
            if (c == null) sb.Append("-");
            else sb.Append(c.chunkType.chunkType).Append(':').Append(c.SceneObject.Name);
        }
        if (endChunkObject != null) sb.Append(" End:").Append(endChunkObject.Name);
        return sb.ToString();
    }

    internal static void ResetStatics() => _instance = null;
}
