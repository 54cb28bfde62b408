/*
 * Drives ParticleEffect through whole frames of the test world and checks emission, lifetime,
 * stopping, colour, size, simulation space, collisions and allocation. Tests set up an effect,
 * call Play, advance the world with Tick or Run, and then read ParticleCount or copy the particles
 * out with GetParticles. Particles appear in a tick, not in the setup, so at least one tick comes
 * before they are read. Collision tests put a HitRecorder on the effect's own object and use
 * either planes or the WallAt query as the obstacle.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Particles;

[Collection("World")]
public sealed class ParticleEffectTests : EngineTestBase
{
    private const float Frame = 1f / 60f;
    public ParticleEffectTests()
    {
        // A fixed seed repeats the same random draws, so the tests that count random outcomes do
        // not vary from run to run.
        GlobalRandom.InitState(1234);
    }

    private void Run(float seconds)
    {
        // Rounds to the nearest whole frame, because a plain cast could lose one to float error.
        // Run(0.3f) is 18 ticks and Run(0.5f) is 30.
        var frames = (int)float.Round(seconds / Frame);
        for (var i = 0; i < frames; i++) world.Tick(Frame);
    }

    /// <summary>
    /// Builds a one-shot effect whose particles come only from a burst at time 0, so tests can
    /// predict exact counts. Callers may still change it before Play.
    /// </summary>
    private static ParticleEffect Burst(string name, int count, float lifetime = 1f, Transform? parent = null)
    {
        var fx = new SceneObject(name, parent).AddComponent<ParticleEffect>();
        fx.EmissionRate = 0f;
        fx.Looping = false;
        fx.Duration = 0.5f;
        fx.StartLifetime = lifetime;
        fx.Bursts.Add(new ParticleBurst(0f, count));
        return fx;
    }

    [Fact]
    public void Play_BurstsAtTheirTimes_EmitTheirCounts()
    {
        var fx = Burst("fx", 30);
        fx.Bursts.Add(new ParticleBurst(0.25f, 12));
        Assert.Equal(0, fx.ParticleCount);
        fx.Play();
        world.Tick(Frame);
        Assert.Equal(30, fx.ParticleCount);
        // Together with the first tick this is 19 frames, about 0.32 s: past the second burst at
        // 0.25 s and well short of the 1 s lifetime, so 30 + 12 are alive.
        Run(0.3f);
        Assert.Equal(42, fx.ParticleCount);
    }

    [Fact]
    public void EmissionRate_OneSecond_EmitsThatMany()
    {
        var fx = new SceneObject("fx").AddComponent<ParticleEffect>();
        fx.EmissionRate = 100f;
        // Outlives the run, so no particle dies and the count equals the number emitted.
        fx.StartLifetime = 10f;
        fx.Play();
        Run(1f);
        // Each frame owes 100 / 60 particles, a fraction, so the total may be one off after 60
        // frames.
        Assert.InRange(fx.ParticleCount, 99, 101);
    }

    [Fact]
    public void Lifetime_Passed_ParticlesDieAndAOneShotEffectEnds()
    {
        var fx = Burst("fx", 20, lifetime: 0.5f);
        fx.Play();
        Run(0.3f);
        Assert.Equal(20, fx.ParticleCount);
        Assert.True(fx.IsPlaying);
        // Now at 36 frames, 0.6 s, which is past both the 0.5 s lifetime and the 0.5 s duration.
        // The effect ends only when both are over.
        Run(0.3f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
        Assert.False(fx.IsAlive());
    }

    [Fact]
    public void StartLifetime_RandomBetweenTwo_ParticlesDieOverTheRange()
    {
        var fx = Burst("fx", 200);
        fx.StartLifetime = ValueRange.Between(0.5f, 1.5f);
        fx.Play();
        Run(1f);
        // One second is the middle of the 0.5 to 1.5 range, so about 100 of the 200 should be
        // left; the bounds leave room for chance.
        Assert.InRange(fx.ParticleCount, 50, 150);
        // Brings the age to 1.6 s, beyond the longest possible lifetime.
        Run(0.6f);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stop_WithOrWithoutClear_EmissionEndsAndLiveParticlesStayOrGo(bool clear)
    {
        var fx = new SceneObject("fx").AddComponent<ParticleEffect>();
        fx.EmissionRate = 60f;
        fx.StartLifetime = 1f;
        fx.Play();
        Run(0.5f);
        // Half a second is less than the 1 s lifetime, so what is alive here is all that was
        // emitted.
        var live = fx.ParticleCount;
        Assert.True(live > 0);

        fx.Stop(true, clear ? ParticleStopBehavior.StopEmittingAndClear : ParticleStopBehavior.StopEmitting);
        Assert.False(fx.IsPlaying);
        Assert.False(fx.IsEmitting);
        Assert.Equal(clear ? 0 : live, fx.ParticleCount);
        // IsAlive also counts particles still in flight, so after a plain Stop it stays true while
        // IsPlaying is already false.
        Assert.Equal(!clear, fx.IsAlive());

        Run(0.2f);
        Assert.True(fx.ParticleCount <= (clear ? 0 : live));
        // 1.2 s after the stop even the youngest particle has passed its 1 s lifetime.
        Run(1f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive());
    }

    [Fact]
    public void Play_WithChildren_ChildEffectsPlayAndStopWithTheParent()
    {
        var parent = Burst("parent", 5);
        var child = Burst("child", 7, parent: parent.Transform);
        // Sits two levels down, to show that Play and Stop reach beyond direct children.
        var grandchild = Burst("grandchild", 3, parent: child.Transform);
        parent.Play();
        world.Tick(Frame);
        Assert.Equal(7, child.ParticleCount);
        Assert.Equal(3, grandchild.ParticleCount);

        parent.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, grandchild.ParticleCount);
        Assert.False(parent.IsAlive());

        // The children were cleared above, so their count stays 0 unless this call wrongly starts
        // them.
        parent.Play(withChildren: false);
        world.Tick(Frame);
        Assert.Equal(5, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void StartColor_RandomFromFixedGradient_EachParticleIsOneOfTheKeyColours()
    {
        // The red value is above 1 on purpose: the exact comparison below fails if colours are
        // clamped or rounded to bytes on the way.
        var bright = new Color(1.9606782f, 0f, 0f);
        var plain = new Color(1f, 0f, 0f);
        // In Fixed mode a key's colour holds up to its time, so the first key covers the lower
        // half of the gradient and about 200 of the 400 particles should take it.
        var g = new Gradient(
            new[] { new GradientColorKey(bright, 0.5f), new GradientColorKey(plain, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) },
            GradientMode.Fixed);
        var fx = Burst("fx", 400);
        fx.StartColor = ParticleColor.RandomFrom(g);
        fx.Play();
        world.Tick(Frame);

        var buffer = new Particle[400];
        var n = fx.GetParticles(buffer);
        Assert.Equal(400, n);
        var brightCount = 0;
        for (var i = 0; i < n; i++)
        {
            var r = buffer[i].Color.R;
            Assert.True(r == bright.R || r == plain.R, "colour " + r + " is neither key");
            if (r == bright.R) brightCount++;
        }
        Assert.InRange(brightCount, 150, 250);
    }

    [Fact]
    public void StartColor_RandomFromBlendGradient_ParticlesTakeColoursBetweenKeys()
    {
        var g = new Gradient(
            new[] { new GradientColorKey(Color.Black, 0f), new GradientColorKey(Color.White, 1f) },
            new[] { new GradientAlphaKey(1f, 0f) },
            GradientMode.Blend);
        var fx = Burst("fx", 200);
        fx.StartColor = ParticleColor.RandomFrom(g);
        fx.Play();
        world.Tick(Frame);
        var buffer = new Particle[200];
        var n = fx.GetParticles(buffer);
        var between = 0;
        for (var i = 0; i < n; i++)
        {
            // This band is 90% of the black to white ramp, about 180 of 200 particles for an even
            // spread, so the limit of 150 leaves a margin.
            if (buffer[i].Color.R > 0.05f && buffer[i].Color.R < 0.95f) between++;
        }
        Assert.True(between > 150);
    }

    [Fact]
    public void SetParticles_WrittenBack_ReplacesTheLiveParticles()
    {
        var fx = Burst("fx", 10, lifetime: 5f);
        // Without speed the particles stay where the test puts them, so the next tick cannot blur
        // the X check.
        fx.StartSpeed = 0f;
        fx.Play();
        world.Tick(Frame);
        var buffer = new Particle[16];
        var n = fx.GetParticles(buffer);
        for (var i = 0; i < n; i++) buffer[i].Position = new Vector3(i, 0, 0);
        // Only the first 4 entries are taken; the other 6 particles are dropped, not kept beside
        // them.
        fx.SetParticles(buffer, 4);
        Assert.Equal(4, fx.ParticleCount);
        world.Tick(Frame);
        n = fx.GetParticles(buffer);
        Assert.Equal(4, n);
        Assert.Equal(3f, buffer[3].Position.X, 4);
    }

    [Fact]
    public void MaxParticles_BurstAboveIt_IsCapped()
    {
        var fx = Burst("fx", 500);
        fx.MaxParticles = 64;
        fx.Play();
        world.Tick(Frame);
        Assert.Equal(64, fx.ParticleCount);
    }

    [Fact]
    public void SizeAndColorOverLifetime_HalfWay_ScaleTheStartValues()
    {
        var fx = Burst("fx", 1, lifetime: 1f);
        fx.StartSize = 2f;
        fx.SizeOverLifetime = Tapforge.Engine.Animation.FloatCurve.Linear(1f, 0f);
        fx.ColorOverLifetime = new Gradient(new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.Black, 1f) }, null);
        fx.Play();
        world.Tick(Frame);
        // With the tick before it the particle is about half a second old, half its life. The
        // curve then gives 0.5, so size 2 becomes about 1, and white fading to black gives a red
        // of about 0.5.
        Run(0.5f);
        var buffer = new Particle[1];
        fx.GetParticles(buffer);
        Assert.InRange(buffer[0].Size, 0.9f, 1.1f);
        Assert.InRange(buffer[0].Color.R, 0.45f, 0.55f);
    }

    [Fact]
    public void SimulationSpace_EffectMoves_LocalParticlesFollowWorldOnesStay()
    {
        var local = Burst("local", 1, lifetime: 5f);
        var spaced = Burst("world", 1, lifetime: 5f);
        spaced.SimulationSpace = SimulationSpace.World;
        local.StartSpeed = 0f;
        spaced.StartSpeed = 0f;
        local.Shape = ParticleShape.Point;
        spaced.Shape = ParticleShape.Point;
        local.Play();
        spaced.Play();
        // Both particles must exist before the effects move, or they would simply be emitted at
        // the new place.
        world.Tick(Frame);
        local.Transform.Position = new Vector3(5, 0, 0);
        spaced.Transform.Position = new Vector3(5, 0, 0);
        world.Tick(Frame);
        var buffer = new Particle[1];
        local.GetParticles(buffer);
        // A local particle is stored relative to its effect, so WorldPosition adds the move to 5;
        // the world-space one below keeps its 0.
        Assert.Equal(5f, local.WorldPosition(buffer[0]).X, 4);
        spaced.GetParticles(buffer);
        Assert.Equal(0f, spaced.WorldPosition(buffer[0]).X, 4);
    }

    [Fact]
    public void Collision_PlaneBelow_ReceiverGetsIntersectionPointsOnTheSurface()
    {
        var floor = new SceneObject("floor");
        var fx = Burst("gun", 20, lifetime: 3f);
        fx.Transform.Position = new Vector3(0, 2, 0);
        fx.Transform.Rotation = MathX.FromEuler(90, 0, 0); // forward now points down
        fx.ShapeAngle = 10f;
        fx.CollisionEnabled = true;
        // A hit costs the whole lifetime, so a particle dies on first contact. That gives exactly
        // one point for each of the 20 and leaves none alive.
        fx.LifetimeLoss = 1f;
        fx.CollisionPlanes.Add(new CollisionPlane(Vector3.Zero, new Vector3(0f, 1f, 0f), floor));
        var painter = fx.SceneObject.AddComponent<HitRecorder>();
        fx.Play();
        Run(1.5f);

        Assert.Equal(20, painter.Points.Count);
        Assert.All(painter.Points, p => Assert.Equal(0f, p.Y, 3));
        Assert.All(painter.Others, o => Assert.Same(floor, o));
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void Collision_Query_HitsReportedWithTheQueriedObject()
    {
        var wall = new SceneObject("wall");
        var fx = Burst("gun", 5, lifetime: 3f);
        fx.Shape = ParticleShape.Box;
        // A box without extent starts all particles at the same point.
        fx.ShapeBoxSize = Vector3.Zero;
        fx.CollisionEnabled = true;
        fx.Bounce = 1f;
        fx.CollisionQuery = new WallAt(3f, wall);
        var rec = fx.SceneObject.AddComponent<HitRecorder>();
        fx.Play();
        Run(1f);
        // One hit each: after the bounce the particles travel towards -z, where WallAt reports
        // nothing.
        Assert.Equal(5, rec.Points.Count);
        Assert.All(rec.Points, p => Assert.Equal(3f, p.Z, 3));
        var buffer = new Particle[5];
        fx.GetParticles(buffer);
        Assert.True(buffer[0].Velocity.Z < 0f, "bounced back");
    }

    [Fact]
    public void Tick_LoopingEffectWithCollisions_AllocatesNothingOnceWarm()
    {
        var fx = new SceneObject("fx").AddComponent<ParticleEffect>();
        fx.EmissionRate = 300f;
        fx.StartLifetime = ValueRange.Between(0.2f, 0.6f);
        fx.StartSize = ValueRange.Between(0.1f, 0.3f);
        fx.GravityModifier = 1f;
        fx.StartColor = ParticleColor.RandomFrom(new Gradient(new[] { new GradientColorKey(Color.Red, 0.5f), new GradientColorKey(Color.Blue, 1f) }, null, GradientMode.Fixed));
        fx.ColorOverLifetime = new Gradient(new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.Black, 1f) }, null);
        fx.SizeOverLifetime = Tapforge.Engine.Animation.FloatCurve.Linear(1f, 0f);
        fx.Bursts.Add(new ParticleBurst(0.1f, 20));
        fx.Duration = 1f;
        fx.Transform.Rotation = MathX.FromEuler(90, 0, 0);
        fx.CollisionEnabled = true;
        fx.CollisionPlanes.Add(new CollisionPlane(new Vector3(0, -1, 0), new Vector3(0f, 1f, 0f), fx.SceneObject));
        var rec = fx.SceneObject.AddComponent<HitRecorder>();
        // Storing the points would grow the recorder's lists and be counted as allocation.
        rec.Keep = false;
        fx.Play();
        var readOut = new Particle[1000];
        // 200 frames is over 3 s, several loops of the 1 s duration and many times the longest
        // lifetime, so buffers have reached their working size before measuring starts.
        for (var i = 0; i < 200; i++) world.Tick(Frame);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3000; i++)
        {
            world.Tick(Frame);
            fx.GetParticles(readOut);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a hollow pass: the collision path must really have run.
        Assert.True(rec.Calls > 0);
    }

    /// <summary>
    /// Collects the hits reported to its object. The list handed to GetHits is reused between
    /// calls, so with Keep off a call adds nothing to the stored points.
    /// </summary>
    private sealed class HitRecorder : Component, IParticleHitReceiver
    {
        private readonly List<ParticleHit> _hits = new(256);
        public readonly List<Vector3> Points = new();
        public readonly List<SceneObject?> Others = new();
        public bool Keep = true;
        public int Calls;

        public void OnParticlesHit(ParticleEffect effect, SceneObject? other)
        {
            Calls++;
            var n = effect.GetHits(other, _hits);
            if (!Keep) return;
            for (var i = 0; i < n; i++)
            {
                Points.Add(_hits[i].Intersection);
                Others.Add(_hits[i].Other);
            }
        }
    }

    /// <summary>A wall across +z at a given depth.</summary>
    private sealed class WallAt(float z, SceneObject wall) : IParticleCollisionQuery
    {
        /// <summary>
        /// Reports where the step from one position to the next crosses the wall. With the wall at
        /// 3, a step from z 2.9 to 3.1 gives t = 0.5 and a point at z 3. Steps that start behind
        /// the wall or do not get past it miss, which also keeps the divisor above zero. The normal
        /// faces -z, against the incoming particles.
        /// </summary>
        public bool Cast(Vector3 from, Vector3 to, int layerMask, out ParticleHit hit)
        {
            hit = default;
            if (from.Z > z || to.Z <= z) return false;
            var t = (z - from.Z) / (to.Z - from.Z);
            hit = new ParticleHit(Vector3.Lerp(from, to, t), -Vector3.UnitZ, Vector3.Zero, wall);
            return true;
        }
    }
}
