using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Runner;

/// <summary>
/// What kills is what is drawn: every deadly volume lies inside the meshes a person sees, a little
/// short of their edges, so a near miss is a miss and nothing kills from thin air.
/// </summary>
public static partial class RunnerChunks
{
    /// <summary>Radius of a saw's blade.</summary>
    public const float SawRadius = 0.9f;

    /// <summary>
    /// How far a saw's deadly cross reaches from its hub, up, down and to the sides: two thin boxes
    /// whose corners stay inside the round blade.
    /// </summary>
    public const float SawKillReach = 0.8f;

    /// <summary>Half the width of each arm of the cross (its corners are 0.89 from the hub, inside the 0.9 blade).</summary>
    public const float SawKillArm = 0.38f;

    /// <summary>Depth of the cross along the road: inside the blade's 0.12.</summary>
    public const float SawKillDepth = 0.1f;

    /// <summary>How far a wall's solid box stands back from the drawn wall's sides, front and back.</summary>
    public const float WallInset = 0.05f;

    public const float WallHeight = 1.5f;
    public const float WallDepth = 0.5f;

    /// <summary>How far a spike plate's deadly volume stands back from the drawn spikes' outer edges.</summary>
    public const float SpikeInset = 0.05f;

    private const float SpikeSize = 0.3f;
    private const float SpikeHeight = 0.12f;
    private const float SpikeStep = 0.75f;

    // A cube stood on its corner reads as a spike.
    private static readonly Quaternion SpikeTurn = MathX.FromEuler(45f, 0f, 35.26f);

    /// <summary>
    /// A spinning saw standing across the road on its piece node, a trigger volume tagged
    /// "DeathCollider". With a <paramref name="speed"/> it slides on its track from <paramref name="x"/>
    /// to <paramref name="slideTo"/> and back.
    /// </summary>
    private static void SawOn(SceneObject piece, RunnerLooks looks, float x, float slideTo, float speed)
    {
        var saw = Node(piece, "Saw", new Vector3(0f, SawRadius - 0.1f, 0f));
        saw.Tag = Tapforge.Game.Runner.Player.DeathColliderTag;
        var across = saw.AddComponent<BoxCollider>();
        across.Size = new Vector3(SawKillReach * 2f, SawKillArm * 2f, SawKillDepth);
        across.IsTrigger = true;
        var upright = saw.AddComponent<BoxCollider>();
        upright.Size = new Vector3(SawKillArm * 2f, SawKillReach * 2f, SawKillDepth);
        upright.IsTrigger = true;
        // The blade's cylinder axis points along z; it spins about it.
        var blade = Visual(saw, "Blade", Vector3.Zero, new Vector3(SawRadius * 2f, 0.06f, SawRadius * 2f), looks.Saw, PrimitiveShape.Cylinder);
        blade.Transform.LocalRotation = MathX.FromEuler(90f, 0f, 0f);
        var spin = blade.AddComponent<Rotate>();
        spin.eulerAngles = new Vector3(0f, 1f, 0f);
        spin.speed = 540f;
        for (var i = 0; i < 8; i++)
        {
            var a = i * 45f * MathX.Deg2Rad;
            var tooth = Visual(blade, "Tooth", new Vector3(float.Cos(a) * 0.5f, 0f, float.Sin(a) * 0.5f), new Vector3(0.12f, 1.6f, 0.12f), looks.Saw);
            tooth.Transform.LocalRotation = MathX.FromEuler(0f, -i * 45f + 45f, 0f);
        }
        Visual(blade, "Hub", Vector3.Zero, new Vector3(0.28f, 2.2f, 0.28f), looks.SawHub, PrimitiveShape.Cylinder);
        var from = float.Min(0f, slideTo - x);
        var to = float.Max(0f, slideTo - x);
        Visual(piece, "Track", new Vector3((from + to) * 0.5f, 0.01f, 0f), new Vector3(to - from + SawRadius * 2.2f, 0.04f, 0.4f), looks.Slot);
        if (speed <= 0f || slideTo == x) return;
        var mover = saw.AddComponent<Mover>();
        mover.localPosition = true;
        mover.aPos = saw.Transform.LocalPosition;
        mover.bPos = saw.Transform.LocalPosition + new Vector3(slideTo - x, 0f, 0f);
        mover.speed = speed;
    }

    /// <summary>A solid wall across the road on its piece node, open between <paramref name="gapFrom"/> and <paramref name="gapTo"/>; it kills on contact.</summary>
    private static void WallsOn(SceneObject piece, RunnerLooks looks, float gapFrom, float gapTo)
    {
        var half = RoadWidth * 0.5f;
        WallPart(piece, looks, -half, gapFrom);
        WallPart(piece, looks, gapTo, half);
    }

    private static void WallPart(SceneObject piece, RunnerLooks looks, float x0, float x1)
    {
        var width = x1 - x0;
        if (width < 0.05f) return;
        var wall = Visual(piece, "Wall", new Vector3((x0 + x1) * 0.5f, WallHeight * 0.5f, 0f), new Vector3(width, WallHeight, WallDepth), looks.Wall);
        wall.Tag = KillTag;
        // In the wall's own units (its scale is the drawn size): a little inside the drawn box. The
        // solid box stops the runner; the trigger of the same size kills it, since the physics
        // library pushes a body out of a shallow touch on a corner without reporting a contact.
        var inside = new Vector3(float.Max(0.02f, width - 2f * WallInset) / width, 1f, (WallDepth - 2f * WallInset) / WallDepth);
        wall.AddComponent<BoxCollider>().Size = inside;
        var kill = Node(wall, "Kill", Vector3.Zero);
        kill.Tag = Tapforge.Game.Runner.Player.DeathColliderTag;
        var trigger = kill.AddComponent<BoxCollider>();
        trigger.Size = inside;
        trigger.IsTrigger = true;
    }

    /// <summary>
    /// A plate of spikes <paramref name="width"/> by <paramref name="depth"/> centred on its piece
    /// node, the outer spikes drawn to the plate's edges; the trigger volume tagged "DeathCollider"
    /// covers the spikes up to their tips, short of their outer edges.
    /// </summary>
    private static void SpikesOn(SceneObject piece, RunnerLooks looks, float width, float depth)
    {
        piece.Tag = Tapforge.Game.Runner.Player.DeathColliderTag;
        var reach = SpikeReach();
        var nx = Math.Max(1, (int)float.Round(width / SpikeStep));
        var nz = Math.Max(1, (int)float.Round(depth / SpikeStep));
        // Outer spike centres, so that their drawn edges meet the plate's.
        var spanX = float.Max(0f, width * 0.5f - reach.X);
        var spanZ = float.Max(0f, depth * 0.5f - reach.Z);
        var trigger = piece.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(float.Max(0.05f, width - 2f * SpikeInset), SpikeHeight + reach.Y - 0.02f, float.Max(0.05f, depth - 2f * SpikeInset));
        trigger.Center = new Vector3(0f, trigger.Size.Y * 0.5f, 0f);
        trigger.IsTrigger = true;
        Visual(piece, "Base", new Vector3(0f, 0.03f, 0f), new Vector3(width, 0.06f, depth), looks.SpikeBase);
        for (var i = 0; i < nx; i++)
        {
            for (var k = 0; k < nz; k++)
            {
                var at = new Vector3(nx > 1 ? -spanX + 2f * spanX * i / (nx - 1) : 0f, SpikeHeight, nz > 1 ? -spanZ + 2f * spanZ * k / (nz - 1) : 0f);
                var spike = Visual(piece, "Spike", at, new Vector3(SpikeSize), looks.Spike);
                spike.Transform.LocalRotation = SpikeTurn;
            }
        }
    }

    /// <summary>Half the size of one turned spike's box along x, y and z.</summary>
    private static Vector3 SpikeReach()
    {
        var m = Matrix4x4.CreateFromQuaternion(SpikeTurn);
        var h = SpikeSize * 0.5f;
        return new Vector3(
            (float.Abs(m.M11) + float.Abs(m.M21) + float.Abs(m.M31)) * h,
            (float.Abs(m.M12) + float.Abs(m.M22) + float.Abs(m.M32)) * h,
            (float.Abs(m.M13) + float.Abs(m.M23) + float.Abs(m.M33)) * h);
    }
}
