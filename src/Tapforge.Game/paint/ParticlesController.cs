/*
 * Turns particle collisions into paint: Start caches the object's ParticleEffect and a hit list,
 * and OnParticlesHit reads the hits on one object into that list and sends each to PaintManager as
 * a splat.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Paint;

/// <summary>Paints a splat where each of its particles hits a paintable surface, each with its own random radius.</summary>
public sealed class ParticlesController : Component, IParticleHitReceiver
{
    public Color paintColor = Color.Red;
    public float minRadius = 0.05f;
    public float maxRadius = 0.2f;
    public float strength = 1f;
    public float hardness = 1f;

    public ParticleEffect? part;
    public List<ParticleHit>? collisionEvents;

    protected override void Start()
    {
        part = GetComponent<ParticleEffect>();
        collisionEvents = new List<ParticleHit>();
    }

    public void OnParticlesHit(ParticleEffect effect, SceneObject? other)
    {
        // Falls back to the reporting effect when Start has not run yet or found no ParticleEffect
        // on this object.
        var source = part ?? effect;
        // One list serves every call; it is created here if a hit arrives before Start.
        var records = collisionEvents ??= new List<ParticleHit>();
        var count = source.GetHits(other, records);
        if (other == null) return;
        var paintable = other.GetComponent<Paintable>();
        if (paintable == null) return;
        var manager = PaintManager.instance;
        for (var i = 0; i < count; i++)
        {
            var radius = GlobalRandom.Range(minRadius, maxRadius);
            manager.paint(paintable, records[i].Intersection, radius, hardness, strength, paintColor);
        }
    }
}
