using System.Numerics;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;
using Tapforge.Game.Characters;
using B = Tapforge.Game.Characters.StickmanRig.Bones;

namespace Tapforge.Game.Runner;

/// <summary>
/// Gives a stickman rig a ragdoll: each bone gets a collider, a body and a joint to the bone it
/// hangs from (the hips to the figure's own body), all switched off until the figure is thrown.
/// Shoulders, hips and neck swing within cones; elbows and knees are hinges that bend one way.
/// </summary>
public static class RagdollRig
{
    /// <summary>Limb pieces in the order they are joined: each joins the bone above it.</summary>
    private static readonly (string Bone, string Parent, Shape Shape, float Length, float Radius, float Mass)[] Limbs =
    {
        (B.Hips, "", Shape.Ball, 0f, 0.16f, 2f),
        (B.Spine, B.Hips, Shape.Up, 0.72f, 0.1f, 2f),
        (B.Head, B.Spine, Shape.Ball, 0f, 0.18f, 1f),
        (B.ArmL, B.Spine, Shape.Down, StickmanRig.UpperArm, 0.07f, 0.5f),
        (B.ForeArmL, B.ArmL, Shape.Down, StickmanRig.ForeArm, 0.07f, 0.4f),
        (B.ArmR, B.Spine, Shape.Down, StickmanRig.UpperArm, 0.07f, 0.5f),
        (B.ForeArmR, B.ArmR, Shape.Down, StickmanRig.ForeArm, 0.07f, 0.4f),
        (B.LegL, B.Hips, Shape.Down, StickmanRig.UpperLeg, 0.08f, 0.9f),
        (B.ShinL, B.LegL, Shape.Down, StickmanRig.Shin, 0.07f, 0.6f),
        (B.LegR, B.Hips, Shape.Down, StickmanRig.UpperLeg, 0.08f, 0.9f),
        (B.ShinR, B.LegR, Shape.Down, StickmanRig.Shin, 0.07f, 0.6f),
    };

    private enum Shape
    {
        Ball,
        Up,
        Down,
    }

    /// <summary>Adds the switched-off ragdoll to <paramref name="parts"/>; the root's body is the one the hips hang from.</summary>
    public static void Add(StickmanRigParts parts)
    {
        var model = parts.Animator.Transform;
        foreach (var (bone, parent, shape, length, radius, mass) in Limbs)
        {
            var t = FindPath(model, bone);
            if (t == null) continue;
            var o = t.SceneObject;
            var body = o.AddComponent<Rigidbody>();
            body.Mass = mass;
            body.AngularDrag = 0.4f;
            body.Enabled = false;
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = radius;
            c.Height = shape == Shape.Ball ? radius * 2f : length + radius * 2f;
            c.Center = shape switch
            {
                Shape.Up => new Vector3(0f, length * 0.5f, 0f),
                Shape.Down => new Vector3(0f, -length * 0.5f, 0f),
                _ => Vector3.Zero,
            };
            c.Enabled = false;
            var connected = parent.Length == 0 ? parts.Rigidbody : FindPath(model, parent)?.SceneObject.GetComponent<Rigidbody>();
            Joint(o, bone, connected).Enabled = false;
        }
    }

    /// <summary>A bone by its path under the model ("Hips/Spine/Head").</summary>
    public static Transform? FindPath(Transform root, string path)
    {
        var t = root;
        foreach (var name in path.Split('/'))
        {
            t = t.Find(name);
            if (t == null) return null;
        }
        return t;
    }

    private static BodyJoint Joint(SceneObject o, string bone, Rigidbody? connected)
    {
        switch (bone)
        {
            case B.ForeArmL:
            case B.ForeArmR:
            {
                // An elbow bends the forearm forward (towards +z), a negative turn about x.
                var j = o.AddComponent<AxisJoint>();
                j.ConnectedBody = connected;
                j.Axis = Vector3.UnitX;
                j.MinAngle = -140f;
                j.MaxAngle = 5f;
                return j;
            }
            case B.ShinL:
            case B.ShinR:
            {
                // A knee bends the shin backward, a positive turn about x.
                var j = o.AddComponent<AxisJoint>();
                j.ConnectedBody = connected;
                j.Axis = Vector3.UnitX;
                j.MinAngle = -5f;
                j.MaxAngle = 140f;
                return j;
            }
            default:
            {
                var j = o.AddComponent<SwingJoint>();
                j.ConnectedBody = connected;
                var up = new Vector3(0f, 1f, 0f);
                (j.Axis, j.SwingLimit, j.TwistLimit) = bone switch
                {
                    B.Hips => (up, SwingJoint.Free, SwingJoint.Free),
                    B.Spine => (up, 35f, 25f),
                    B.Head => (up, 40f, 45f),
                    B.ArmL or B.ArmR => (-up, 85f, 45f),
                    _ => (-up, 60f, 20f),
                };
                return j;
            }
        }
    }
}
