using System.Numerics;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Level;

/// <summary>
/// Sits on the root of every chunk template. Layout the builder relies on: the root's first child
/// holds the road pieces, and its last child is the end marker carrying a <see cref="Road"/>.
/// </summary>
public sealed class Chunk : Component
{
    public ChunkType chunkType = new("");

    /// <summary>Chunks place themselves nowhere: the builder sets their position.</summary>
    public void SetPosition(Vector3 last)
    {
    }
}
