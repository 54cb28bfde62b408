using Tapforge.Engine.Particles;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Waterbending;

/// <summary>Removes a one-shot effect's object once it and its child effects have played out, so splashes do not pile up.</summary>
public sealed class DestroyWhenSpent : Component
{
    public ParticleEffect? effect;

    protected override void Update()
    {
        effect ??= GetComponent<ParticleEffect>();
        if (effect == null || !effect.IsAlive()) Destroy(SceneObject);
    }
}
