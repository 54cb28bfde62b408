using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Game.Flow;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Brawler;

public sealed partial class PlayerController
{
    private const float RayLength = 100f;

    // A finger on a standing enemy, from its feet to the number over its head, aims at the enemy's
    // block (in the enemy's own units: the boss is bigger). The body is thinner than a fingertip,
    // so the reach is a little wider than the body collider.
    private const float EnemyAimRadius = 0.4f;
    private const float EnemyAimHeight = 2.8f;

    private bool _warnedNoBlock;

    private void AimAt(Vector2 screen)
    {
        if (InputBlocked()) return;
        if (CameraManager._camera == null) return;
        var block = BlockAt(screen);
        if (block == null)
        {
            if (currentHitedBlock != null)
            {
                currentHitedBlock.ChangeToOrgColor();
                currentHitedBlock = null;
            }
            return;
        }

        if (currentHitedBlock != null && !ReferenceEquals(currentHitedBlock, block)) currentHitedBlock.ChangeToOrgColor();
        // The block stood on is never a target; the last highlight is kept (uncoloured) so lifting here still goes there.
        if (currentStandedBlock != null && ReferenceEquals(currentStandedBlock, block)) return;
        if (!ReferenceEquals(currentHitedBlock, block)) GameSound.Play(SoundCue.Aim);
        currentHitedBlock = block;
        block.ChangeToHitColor();
    }

    /// <summary>
    /// The block a finger at <paramref name="screen"/> points at, as aiming takes it (the built-in
    /// player checks its aim with it too): the nearest block the camera's ray meets, unless the
    /// ray meets an enemy still standing on a free block first, whose block it then is.
    /// </summary>
    public Block? BlockAt(Vector2 screen)
    {
        var cam = CameraManager._camera;
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(screen);
        Block? block = null;
        var blockDistance = RayLength;
        if (PhysicsQuery.CastRay(ray.Origin, ray.Direction, out var hit, RayLength, blockLayerMask))
        {
            var hitObject = hit.Collider.SceneObject;
            blockDistance = hit.Distance;
            block = hitObject.GetComponent<Block>();
            if (block == null && !_warnedNoBlock)
            {
                // A collider on the block layer without a block: treat it as empty space rather than fail.
                _warnedNoBlock = true;
                Log.Warning("PlayerController: " + hitObject.Name + " is on the Block layer but has no Block.");
            }
        }
        // A finger on an enemy means its block: through the enemy's body the ray would go on to
        // the block behind it, or to nothing, and carry the stickman to a fight nobody chose.
        return EnemyBlockAlong(ray.Origin, ray.Direction, blockDistance) ?? block;
    }

    /// <summary>
    /// The block of the nearest enemy still standing on a free block whose body (feet to number)
    /// the ray meets before <paramref name="maxDistance"/>, or null.
    /// </summary>
    private Block? EnemyBlockAlong(Vector3 origin, Vector3 direction, float maxDistance)
    {
        if (!RoadGenerator.isInstanceAlive) return null;
        var dir = Vector3.Normalize(direction);
        Block? best = null;
        var bestDistance = maxDistance;
        var chunks = RoadGenerator.instance.blockChunks;
        for (var c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            if (chunk == null) continue;
            var blocks = chunk.blocks;
            for (var i = 0; i < blocks.Count; i++)
            {
                var b = blocks[i];
                var e = b?.enemy;
                if (b == null || e == null || b.seized || e.die || !e.SceneObject.ActiveInHierarchy) continue;
                if (ReferenceEquals(b, currentStandedBlock)) continue;
                var t = e.Transform;
                var scale = t.LossyScale.Y;
                var up = t.Up;
                var radius = EnemyAimRadius * scale;
                var feet = t.Position + up * radius;
                var top = t.Position + up * (EnemyAimHeight * scale - radius);
                if (RayMeetsCapsule(origin, dir, feet, top, radius, out var distance) && distance < bestDistance)
                {
                    bestDistance = distance;
                    best = b;
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Whether the ray from <paramref name="origin"/> along the unit <paramref name="dir"/> passes
    /// within <paramref name="radius"/> of the segment <paramref name="a"/>-<paramref name="b"/>
    /// ahead of its origin; <paramref name="distance"/> is how far along the ray it comes closest.
    /// </summary>
    internal static bool RayMeetsCapsule(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, float radius, out float distance)
    {
        var axis = b - a;
        var w = origin - a;
        var aa = Vector3.Dot(axis, axis);
        var ad = Vector3.Dot(axis, dir);
        var aw = Vector3.Dot(axis, w);
        var dw = Vector3.Dot(dir, w);
        var denom = aa - ad * ad;
        // Closest points of the two lines, the segment's parameter kept on the segment.
        var s = denom > 1e-8f ? Math.Clamp((aw - ad * dw) / denom, 0f, 1f) : 0f;
        var t = Vector3.Dot(a + axis * s - origin, dir);
        if (t < 0f) t = 0f;
        // With the ray's point fixed, the segment's nearest point may move; one more step settles it.
        if (aa > 1e-8f) s = Math.Clamp(Vector3.Dot(origin + dir * t - a, axis) / aa, 0f, 1f);
        var gap = origin + dir * t - (a + axis * s);
        distance = t;
        return gap.LengthSquared() <= radius * radius;
    }
}
