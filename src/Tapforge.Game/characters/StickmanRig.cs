using System.Numerics;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Characters;

/// <summary>
/// Builds a stickman out of simple meshes. Layout, as the fighters expect it:
/// root (fighter, rigid body, body capsule) / child 0 "Model" (animator) / "Model" child 0 "Hips"
/// (the bones) and child 1 "Body" (the pelvis mesh, whose shared material is the stickman's colour).
/// Feet rest at the root's origin; the stickman faces +z and is about 2 units tall.
/// </summary>
public static class StickmanRig
{
    public const float LimbThickness = 0.13f;
    public const float UpperArm = 0.34f;
    public const float ForeArm = 0.34f;
    public const float UpperLeg = 0.48f;
    public const float Shin = 0.48f;
    public const float HipHeight = 1.0f;

    /// <summary>Height of the top of the head over the feet, standing.</summary>
    public const float HeadTop = 2.09f;

    /// <summary>Where the bottom of the power number sits over the feet: just over the head.</summary>
    public const float LabelHeight = 2.2f;

    /// <summary>Bone paths under the animator, shared with the clips.</summary>
    public static class Bones
    {
        public const string Hips = "Hips";
        public const string Body = "Body";
        public const string Spine = "Hips/Spine";
        public const string Head = "Hips/Spine/Head";
        public const string ArmL = "Hips/Spine/ArmL";
        public const string ForeArmL = "Hips/Spine/ArmL/ForeArmL";
        public const string ArmR = "Hips/Spine/ArmR";
        public const string ForeArmR = "Hips/Spine/ArmR/ForeArmR";
        public const string LegL = "Hips/LegL";
        public const string ShinL = "Hips/LegL/ShinL";
        public const string LegR = "Hips/LegR";
        public const string ShinR = "Hips/LegR/ShinR";
    }

    /// <summary>The body's mesh renderer: the second child of the rig (the object's first child).</summary>
    public static MeshRenderer? BodyRenderer(Transform root)
    {
        if (root.ChildCount < 1) return null;
        var rig = root.GetChild(0);
        if (rig.ChildCount < 2) return null;
        return rig.GetChild(1).SceneObject.GetComponent<MeshRenderer>();
    }

    /// <summary>
    /// Builds the rig under <paramref name="root"/> (a template or a live object), in <paramref name="color"/>,
    /// with attack colliders (fists and feet) tagged <paramref name="attackTag"/>.
    /// </summary>
    public static StickmanRigParts Build(SceneObject root, Color color, string attackTag, AnimationController controller)
    {
        var material = new Material(ShaderRef.Lit) { Name = "Stickman " + attackTag, Color = color };
        var parts = new StickmanRigParts { Root = root, Material = material };

        var model = Child(root, "Model", Vector3.Zero);
        parts.Animator = model.AddComponent<Animator>();
        parts.Animator.Controller = controller;

        var hips = Child(model, "Hips", new Vector3(0f, HipHeight, 0f));
        var body = Child(model, "Body", new Vector3(0f, HipHeight, 0f));
        // The pelvis ball carries the stickman's material on the body object itself (child 1 of the model).
        body.Transform.LocalScale = new Vector3(0.26f);
        parts.Body = body.AddComponent<MeshRenderer>();
        parts.Body.Mesh = Primitives.Shared(PrimitiveShape.Sphere);
        parts.Body.SharedMaterial = material;

        var spine = Child(hips, "Spine", new Vector3(0f, 0.05f, 0f));
        Mesh(spine, PrimitiveShape.Capsule, new Vector3(LimbThickness * 1.25f, 0.34f, LimbThickness * 1.25f), new Vector3(0f, 0.34f, 0f), material);
        var head = Child(spine, "Head", new Vector3(0f, 0.86f, 0f));
        Mesh(head, PrimitiveShape.Sphere, new Vector3(0.36f), Vector3.Zero, material);

        var fists = new List<Collider>();
        foreach (var side in new[] { -1f, 1f })
        {
            var s = side < 0f ? "L" : "R";
            var arm = Child(spine, "Arm" + s, new Vector3(0.2f * side, 0.64f, 0f));
            Limb(arm, UpperArm, material);
            var fore = Child(arm, "ForeArm" + s, new Vector3(0f, -UpperArm, 0f));
            Limb(fore, ForeArm, material);
            fists.Add(Striker(fore, "Fist" + s, new Vector3(0f, -ForeArm, 0f), 0.11f, attackTag, material));

            var leg = Child(hips, "Leg" + s, new Vector3(0.11f * side, 0f, 0f));
            Limb(leg, UpperLeg, material);
            var shin = Child(leg, "Shin" + s, new Vector3(0f, -UpperLeg, 0f));
            Limb(shin, Shin, material);
            fists.Add(Striker(shin, "Foot" + s, new Vector3(0f, -Shin, 0.04f), 0.1f, attackTag, material));
            if (side < 0f) parts.LeftLeg = leg;
            else parts.RightLeg = leg;
        }
        parts.AttackColliders = fists.ToArray();

        parts.Rigidbody = root.AddComponent<Rigidbody>();
        parts.Rigidbody.IsKinematic = true;
        parts.Rigidbody.UseGravity = false;
        parts.Rigidbody.Locks = BodyLocks.Rotation;
        parts.BodyCollider = root.AddComponent<CapsuleCollider>();
        parts.BodyCollider.Radius = 0.26f;
        parts.BodyCollider.Height = 2f;
        parts.BodyCollider.Center = new Vector3(0f, 1f, 0f);

        // Standing on the top of the head: the number grows upwards when the screen holds it to a readable size.
        var label = Child(root, "PowerText", new Vector3(0f, LabelHeight, 0f));
        parts.PowerText = label.AddComponent<TextLabel>();
        parts.PowerText.Text = "0";
        parts.PowerText.FontSize = 0.55f;
        parts.PowerText.Color = Color.White;
        parts.PowerText.OutlineColor = new Color(0f, 0f, 0f, 0.9f);
        parts.PowerText.OutlineWidth = 0.05f;
        parts.PowerText.Billboard = true;
        parts.PowerText.Alignment = TextAlignment.LowerCenter;
        // Over every body: a fighter passing in front must not hide a number the layout keeps clear.
        parts.PowerText.AlwaysOnTop = true;
        ReadableLabels.Number(parts.PowerText, ReadableLabels.Priority.Enemy, new Vector2(0.5f, 0.5f));
        return parts;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = parent.IsTemplate ? SceneObject.CreateTemplate(name, parent.Transform) : new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    private static MeshRenderer Mesh(SceneObject bone, PrimitiveShape shape, Vector3 scale, Vector3 offset, Material material)
    {
        var holder = Child(bone, bone.Name + "Mesh", offset);
        holder.Transform.LocalScale = scale;
        var r = holder.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Shared(shape);
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>A limb segment hanging down from its joint (capsule of the given length).</summary>
    private static void Limb(SceneObject joint, float length, Material material) =>
        Mesh(joint, PrimitiveShape.Capsule, new Vector3(LimbThickness, length * 0.5f, LimbThickness), new Vector3(0f, -length * 0.5f, 0f), material);

    /// <summary>A fist or foot: a small ball with a trigger sphere that hits the opponent's body.</summary>
    private static Collider Striker(SceneObject parent, string name, Vector3 at, float radius, string tag, Material material)
    {
        var o = Child(parent, name, at);
        o.Tag = tag;
        Mesh(o, PrimitiveShape.Sphere, new Vector3(radius * 2.2f), Vector3.Zero, material);
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius * 1.4f;
        c.IsTrigger = true;
        return c;
    }
}
