using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Particles;

public sealed partial class ParticleEffect
{
    private ParticleHit[] _hits = Array.Empty<ParticleHit>();
    private int _hitCount;
    private List<SceneObject?> _hitOthers = new();
    private int _maxHitsPerStep = 256;

    /// <summary>Particles test the collision planes and the collision query while moving.</summary>
    public bool CollisionEnabled { get; set; }

    /// <summary>Planes in world space that particles bounce off.</summary>
    public List<CollisionPlane> CollisionPlanes { get; } = new();

    /// <summary>This effect's own view of the scene's colliders; null falls back to the world's when <see cref="CollideWithWorld"/>.</summary>
    public IParticleCollisionQuery? CollisionQuery { get; set; }

    /// <summary>Use <see cref="ParticleSimulation.CollisionQuery"/> when the effect has none of its own.</summary>
    public bool CollideWithWorld { get; set; } = true;

    public int CollisionLayerMask { get; set; } = ~0;

    /// <summary>Share of the speed into the surface kept after a hit (0 = stops on it, 1 = perfect bounce).</summary>
    public float Bounce { get; set; } = 0.5f;

    /// <summary>Share of the whole speed lost at each hit.</summary>
    public float Dampen { get; set; }

    /// <summary>Share of the start lifetime lost at each hit; 1 kills the particle on impact.</summary>
    public float LifetimeLoss { get; set; }

    /// <summary>Hits are reported to the <see cref="IParticleHitReceiver"/>s on this object.</summary>
    public bool SendHitMessages { get; set; } = true;

    /// <summary>Hits recorded per step at most; more are applied but not reported.</summary>
    public int MaxHitsPerStep
    {
        get => _maxHitsPerStep;
        set => _maxHitsPerStep = Math.Max(0, value);
    }

    /// <summary>Hits recorded in the last step (all objects).</summary>
    public int HitCount => _hitCount;

    public ParticleHit GetHit(int index) => _hits[index];

    /// <summary>Fills <paramref name="into"/> (cleared first) with the last step's hits on <paramref name="other"/>; returns how many.</summary>
    public int GetHits(SceneObject? other, List<ParticleHit> into)
    {
        into.Clear();
        for (var i = 0; i < _hitCount; i++)
        {
            if (ReferenceEquals(_hits[i].Other, other)) into.Add(_hits[i]);
        }
        return into.Count;
    }

    private bool Collide(ref Particle p, Vector3 from, Vector3 to, bool local, IParticleCollisionQuery? query)
    {
        var wFrom = local ? Transform.TransformPoint(from) : from;
        var wTo = local ? Transform.TransformPoint(to) : to;
        var found = false;
        var best = default(ParticleHit);
        var bestDist = float.MaxValue;

        var planes = CollisionPlanes;
        for (var i = 0; i < planes.Count; i++)
        {
            var pl = planes[i];
            var n = pl.Normal;
            if (n.LengthSquared() < 1e-12f) continue;
            n = Vector3.Normalize(n);
            var d0 = Vector3.Dot(wFrom - pl.Point, n);
            var d1 = Vector3.Dot(wTo - pl.Point, n);
            if (d0 < 0f || d1 >= 0f) continue;
            var t = d0 / (d0 - d1);
            var point = wFrom + (wTo - wFrom) * t;
            var dist = (point - wFrom).LengthSquared();
            if (dist >= bestDist) continue;
            bestDist = dist;
            best = new ParticleHit(point, n, Vector3.Zero, pl.Other);
            found = true;
        }

        if (query != null && query.Cast(wFrom, wTo, CollisionLayerMask, out var qh))
        {
            var dist = (qh.Intersection - wFrom).LengthSquared();
            if (dist < bestDist)
            {
                best = qh;
                found = true;
            }
        }
        if (!found) return false;

        var normal = best.Normal.LengthSquared() > 1e-12f ? Vector3.Normalize(best.Normal) : new Vector3(0f, 1f, 0f);
        var wVel = local ? Transform.TransformDirection(p.Velocity) : p.Velocity;
        var into = Vector3.Dot(wVel, normal);
        var outVel = wVel;
        if (into < 0f) outVel = wVel - (1f + MathX.Clamp01(Bounce)) * into * normal;
        outVel *= 1f - MathX.Clamp01(Dampen);
        // Just off the surface, so the next step does not start behind it.
        var wPos = best.Intersection + normal * 1e-3f;
        p.Position = local ? Transform.InverseTransformPoint(wPos) : wPos;
        p.Velocity = local ? Transform.InverseTransformDirection(outVel) : outVel;
        p.RemainingLifetime -= MathX.Clamp01(LifetimeLoss) * p.StartLifetime;

        if (SendHitMessages && _hitCount < _maxHitsPerStep)
        {
            if (_hits.Length < _maxHitsPerStep) Array.Resize(ref _hits, _maxHitsPerStep);
            _hits[_hitCount++] = new ParticleHit(best.Intersection, normal, wVel, best.Other);
        }
        return true;
    }

    private void DeliverHits()
    {
        var others = _hitOthers;
        others.Clear();
        for (var i = 0; i < _hitCount; i++)
        {
            var o = _hits[i].Other;
            var seen = false;
            for (var k = 0; k < others.Count; k++)
            {
                if (ReferenceEquals(others[k], o))
                {
                    seen = true;
                    break;
                }
            }
            if (!seen) others.Add(o);
        }
        var comps = SceneObject.Components;
        for (var k = 0; k < others.Count; k++)
        {
            var other = others[k];
            for (var c = 0; c < comps.Count; c++)
            {
                if (comps[c] is not IParticleHitReceiver r || !comps[c].IsActiveAndEnabled) continue;
                try
                {
                    r.OnParticlesHit(this, other);
                }
                catch (Exception e)
                {
                    Log.Error("Particle hit handler " + comps[c].GetType().Name + " on " + Name + " failed: " + e);
                }
            }
        }
    }
}
