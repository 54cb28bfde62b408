using System.Numerics;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Brawler;

/// <summary>
/// Stands an enemy on the top face of its block, facing the player, at its own size whatever the
/// block's scale: a block's width and depth are its scale, so the enemy (its child) undoes that
/// scale when it wakes. A chunk file then resizes a block by its scale alone.
/// </summary>
public sealed class BlockStance : Component
{
    /// <summary>The fighter's size in world units: 1 for an enemy, more for a boss.</summary>
    public float size = 1f;

    /// <summary>How far in front of the block's centre it stands (toward the player), at size 1; it grows with the size.</summary>
    public float forward = 0.7f;

    // Before the enemy's own components wake (they come after it on the object, and its children
    // after it), so its body meets physics where it stands.
    protected override void Awake()
    {
        var block = Transform.Parent;
        if (block == null) return;
        var s = block.LocalScale;
        Transform.LocalPosition = new Vector3(0f, 0.5f, forward * size / s.Z);
        Transform.LocalScale = new Vector3(size / s.X, size / s.Y, size / s.Z);
    }
}
