using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Characters;

/// <summary>The pieces of a built stickman that its fighter component and controller are wired to.</summary>
public sealed class StickmanRigParts
{
    public SceneObject Root = null!;
    public Tapforge.Engine.Animation.Animator Animator = null!;
    public MeshRenderer Body = null!;
    public Material Material = null!;
    public CapsuleCollider BodyCollider = null!;
    public Rigidbody Rigidbody = null!;
    public SceneObject RightLeg = null!;
    public SceneObject LeftLeg = null!;
    public Collider[] AttackColliders = Array.Empty<Collider>();
    public TextLabel PowerText = null!;
}
