namespace Tapforge.Game.Runner;

/// <summary>
/// One thing a chunk holds, in the chunk's own units (x across the road, z along it from the
/// chunk's start), and the levels it stands on (<see cref="ToLevel"/> 0: every level from
/// <see cref="FromLevel"/> on). The numbers mean what <see cref="Kind"/> says; the factories name
/// them.
/// </summary>
public readonly record struct ChunkPiece(ChunkPieceKind Kind, float X, float Z, float X1, float Z1, float Speed, int Count, float Scale, int FromLevel, int ToLevel)
{
    /// <summary>Whether the piece stands on <paramref name="level"/>.</summary>
    public bool On(int level) => level >= FromLevel && (ToLevel <= 0 || level <= ToLevel);

    /// <summary>A saw that stays where it stands.</summary>
    public static ChunkPiece Saw(float x, float z, int from = 1, int to = 0) => new(ChunkPieceKind.Saw, x, z, x, z, 0f, 1, 1f, from, to);

    /// <summary>A saw sliding between <paramref name="x"/> and <paramref name="x1"/> (a full swing each 2 / <paramref name="speed"/> seconds).</summary>
    public static ChunkPiece SlidingSaw(float x, float x1, float z, float speed, int from = 1, int to = 0) => new(ChunkPieceKind.Saw, x, z, x1, z, speed, 1, 1f, from, to);

    /// <summary>A wall across the road, open from <paramref name="gapFrom"/> to <paramref name="gapTo"/>.</summary>
    public static ChunkPiece Wall(float gapFrom, float gapTo, float z, int from = 1, int to = 0) => new(ChunkPieceKind.Wall, gapFrom, z, gapTo, z, 0f, 1, 1f, from, to);

    public static ChunkPiece Spikes(float x0, float x1, float z0, float z1, int from = 1, int to = 0) => new(ChunkPieceKind.Spikes, x0, z0, x1, z1, 0f, 1, 1f, from, to);

    public static ChunkPiece Enemy(float x, float z, float scale = 1f, int from = 1, int to = 0) => new(ChunkPieceKind.Enemy, x, z, x, z, 0f, 1, scale, from, to);

    public static ChunkPiece Coins(float x, float z, float x1, float z1, int count, int from = 1, int to = 0) => new(ChunkPieceKind.Coins, x, z, x1, z1, 0f, count, 1f, from, to);

    public static ChunkPiece GateRow(float z, int from = 1, int to = 0) => new(ChunkPieceKind.GateRow, 0f, z, 0f, z, 0f, 1, 1f, from, to);

    public static ChunkPiece Gem(float x, float z, int from = 1, int to = 0) => new(ChunkPieceKind.Gem, x, z, x, z, 0f, 1, 1f, from, to);

    public static ChunkPiece Cash(float x, float z, int from = 1, int to = 0) => new(ChunkPieceKind.Cash, x, z, x, z, 0f, 1, 1f, from, to);

    /// <summary>True for the kinds that kill on touch.</summary>
    public bool IsObstacle => Kind is ChunkPieceKind.Saw or ChunkPieceKind.Wall or ChunkPieceKind.Spikes;
}
