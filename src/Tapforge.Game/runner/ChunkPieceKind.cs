namespace Tapforge.Game.Runner;

/// <summary>What a <see cref="ChunkPiece"/> is; its numbers mean what each kind says.</summary>
public enum ChunkPieceKind
{
    /// <summary>A spinning saw standing across the road at (X, Z); with a speed it slides on its track between X and X1.</summary>
    Saw,

    /// <summary>A solid wall across the road at Z, open from X to X1.</summary>
    Wall,

    /// <summary>A plate of spikes over X..X1 and Z..Z1.</summary>
    Spikes,

    /// <summary>A runner enemy at (X, Z), of size Scale.</summary>
    Enemy,

    /// <summary>Count coins in a line from (X, Z) to (X1, Z1).</summary>
    Coins,

    /// <summary>A row of two gates across the lane at Z.</summary>
    GateRow,

    /// <summary>A gem at (X, Z).</summary>
    Gem,

    /// <summary>A bill at (X, Z).</summary>
    Cash,
}
