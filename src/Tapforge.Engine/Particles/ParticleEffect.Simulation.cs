/*
 * Advances one effect's particles by a time step and creates new ones. Step first moves, ages and
 * collides the live particles, then emits, so newborn particles are not aged in the step that
 * creates them. Live particles fill the front of one fixed buffer, up to _count: deaths swap the
 * last one into the gap and births append. Cycle time, the fractional emission carry and the
 * random stream persist between steps, so the buffer and stream must be set up before anything
 * spawns.
 */
using System.Numerics;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Particles;

public sealed partial class ParticleEffect
{
    // Cycles handled in one step at most, so a long stall does not emit for ever.
    private const int MaxCyclesPerStep = 4;

    /// <summary>One simulation step of <paramref name="dt"/> seconds: move and age the particles, then emit.</summary>
    internal void Step(float dt, Vector3 gravity, IParticleCollisionQuery? worldQuery)
    {
        if (!float.IsFinite(dt) || dt <= 0f) return;
        _hitCount = 0;
        if (_count > 0) Simulate(dt, gravity, worldQuery);
        if (_playing && _emitting) EmitOver(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
        // Handlers run after the particle loops, so one that emits, clears or resizes the buffer
        // cannot disturb a pass in progress.
        if (_hitCount > 0) DeliverHits();
    }

    private void Simulate(float dt, Vector3 gravity, IParticleCollisionQuery? worldQuery)
    {
        var local = SimulationSpace == SimulationSpace.Local;
        var g = gravity * GravityModifier;
        if (local && g != Vector3.Zero) g = Transform.InverseTransformDirection(g);
        // Drag 0.5 over 0.1 s keeps 0.95 of the velocity; the floor of 0 stops a large drag or
        // step from reversing it.
        var drag = Drag > 0f ? float.Max(0f, 1f - Drag * dt) : 1f;
        var colorCurve = ColorOverLifetime;
        var sizeCurve = SizeOverLifetime;
        var collide = CollisionEnabled && (CollisionPlanes.Count > 0 || (CollisionQuery ?? (CollideWithWorld ? worldQuery : null)) != null);
        var query = CollisionQuery ?? (CollideWithWorld ? worldQuery : null);

        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                // Order does not matter; the last particle fills the gap.
                _particles[i] = _particles[--_count];
                // The index stays put, because the particle just moved into this slot has not been
                // stepped yet.
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * drag;
            var from = p.Position;
            var to = from + p.Velocity * dt;
            p.Position = to;
            // Collide overwrites the position and velocity set above and may take lifetime, hence
            // the second death check.
            if (collide && Collide(ref p, from, to, local, query) && p.RemainingLifetime <= 0f)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            var age = p.Age01;
            p.Color = colorCurve == null ? p.StartColor : p.StartColor * colorCurve.Evaluate(age);
            p.Size = sizeCurve == null ? p.StartSize : p.StartSize * sizeCurve.Evaluate(age);
            i++;
        }
    }

    private void EmitOver(float dt)
    {
        var duration = Duration > 0f ? Duration : 1e-3f;
        var rate = EmissionRate > 0f && float.IsFinite(EmissionRate) ? EmissionRate : 0f;
        var remaining = dt;
        // A step can cross cycle ends: with duration 1, time 0.9 and dt 0.3, it emits for 0.1,
        // wraps, then emits for 0.2. Time left after the last allowed cycle is dropped.
        for (var cycle = 0; cycle < MaxCyclesPerStep && remaining > 0f && _emitting; cycle++)
        {
            var span = float.Min(remaining, duration - _time);
            var end = _time + span;
            EmitBursts(_timePrev, end);
            if (rate > 0f)
            {
                // The carry saves fractions of a particle: at rate 10 and 0.016 s steps, the
                // seventh reaches 1.12, spawns one and keeps 0.12.
                _emitCarry += rate * span;
                var n = (int)_emitCarry;
                _emitCarry -= n;
                Spawn(n);
            }
            remaining -= span;
            _time = end;
            _timePrev = end;
            if (_time >= duration)
            {
                if (Looping)
                {
                    _time = 0f;
                    // Just below zero, so a burst at time 0 passes the strict lower bound in
                    // EmitBursts.
                    _timePrev = -1e-6f;
                }
                else
                {
                    _emitting = false;
                }
            }
        }
    }

    private void EmitBursts(float from, float to)
    {
        var bursts = Bursts;
        for (var i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            // Open below and closed above, so a burst on the boundary between two spans fires
            // once.
            if (from < b.Time && b.Time <= to) Spawn(b.Count);
        }
    }

    private void Spawn(int n)
    {
        if (n <= 0) return;
        var world = SimulationSpace == SimulationSpace.World;
        var ageCurve = SizeOverLifetime;
        var colorCurve = ColorOverLifetime;
        for (var k = 0; k < n && _count < _particles.Length; k++)
        {
            ShapePoint(out var pos, out var dir);
            var speed = StartSpeed.Sample(ref _random);
            var life = StartLifetime.Sample(ref _random);
            // Written as a negation so NaN is rejected too; the skipped particle still counts
            // towards n.
            if (!(life > 0f)) continue;
            var size = StartSize.Sample(ref _random);
            var color = StartColor.Sample(ref _random);
            if (world)
            {
                pos = Transform.TransformPoint(pos);
                dir = Transform.TransformDirection(dir);
            }
            // The slot may hold a dead particle's data, so every field is set.
            ref var p = ref _particles[_count++];
            p.Position = pos;
            p.Velocity = dir * speed;
            p.StartColor = color;
            p.Color = colorCurve == null ? color : color * colorCurve.Evaluate(0f);
            p.StartSize = size;
            p.Size = ageCurve == null ? size : size * ageCurve.Evaluate(0f);
            p.StartLifetime = life;
            p.RemainingLifetime = life;
        }
    }

    private void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        var radius = float.Max(0f, ShapeRadius);
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                var d = _random.OnUnitSphere();
                if (Shape == ParticleShape.Hemisphere && d.Z < 0f) d.Z = -d.Z;
                // The cube root spreads points evenly through the volume: 0.125 maps to half the
                // radius, which encloses an eighth of it.
                pos = d * (radius * float.Cbrt(_random.Value));
                dir = d;
                break;
            }
            case ParticleShape.Cone:
            {
                var u = _random.InsideUnitCircle();
                var spread = float.Tan(Math.Clamp(ShapeAngle, 0f, 89.9f) * MathX.Deg2Rad);
                pos = new Vector3(u.X * radius, u.Y * radius, 0f);
                // Position and direction share u, so particles leave straight ahead at the centre
                // and at the full angle on the rim.
                dir = Vector3.Normalize(new Vector3(u.X * spread, u.Y * spread, 1f));
                break;
            }
            case ParticleShape.Box:
            {
                var s = ShapeBoxSize;
                pos = new Vector3(_random.Range(-0.5f, 0.5f) * s.X, _random.Range(-0.5f, 0.5f) * s.Y, _random.Range(-0.5f, 0.5f) * s.Z);
                dir = Vector3.UnitZ;
                break;
            }
            default:
                pos = Vector3.Zero;
                dir = _random.OnUnitSphere();
                break;
        }
    }
}
