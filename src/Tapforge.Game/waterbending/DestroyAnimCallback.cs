using Tapforge.Engine.Scene;

namespace Tapforge.Game.Waterbending;

/// <summary>Removes its object when the animation event at the end of its clip calls it.</summary>
public sealed class DestroyAnimCallback : Component
{
    public void AnimationCallback_Destroy() => Destroy(SceneObject);
}
