/*
 * Tests the physics system as a whole: repeatable results, multi-threaded stepping, one system per
 * world and clean-up when a scene is loaded again. Pile builds and runs the scene for the first
 * two and returns the final positions; the others inspect the system's counts and queries
 * directly.
 */
using System.Numerics;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Physics;

[Collection("World")]
public sealed class PhysicsSystemTests : EngineTestBase
{
    private static Vector3[] Pile(bool multiThreaded)
    {
        var s = new PhysicsScene();
        s.System.MultiThreaded = multiThreaded;
        s.Ground();
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 30; i++)
        {
            // The boxes start 1.1 apart in height with sides of 1, so none overlap at first. The
            // sideways offsets and growing spin make them topple and collide, which gives the
            // solver enough work to expose differences.
            var rb = s.Box("Box" + i, new Vector3((i % 3) * 0.7f, 1f + i * 1.1f, (i % 2) * 0.3f));
            rb.AngularVelocity = new Vector3(i * 0.1f, 0f, 0f);
            bodies.Add(rb);
        }
        s.Tick(200);
        var result = new Vector3[bodies.Count];
        for (var i = 0; i < bodies.Count; i++) result[i] = bodies[i].Transform.Position;
        return result;
    }

    [Fact]
    public void Step_SameSceneTwice_GivesTheSamePoses()
    {
        // Compared exactly, without tolerance, on the single-threaded path.
        Assert.Equal(Pile(false), Pile(false));
    }

    [Fact]
    public void Step_MultiThreaded_SettlesThePileOnTheGround()
    {
        var poses = Pile(true);

        // A resting box has its centre near 0.5 and the highest one starts at 32.9. A box that
        // fell through the ground or was flung upwards lands outside this range.
        foreach (var p in poses) Assert.InRange(p.Y, 0.3f, 40f);
    }

    [Fact]
    public void Of_CalledTwice_AddsOneSystem()
    {
        // The PhysicsScene constructor has already called Of once, so the call below is the
        // second.
        var s = new PhysicsScene();

        Assert.Same(s.System, PhysicsSystem.Of(s.World));
        var count = 0;
        foreach (var sys in s.World.Systems) if (sys is PhysicsSystem) count++;
        Assert.Equal(1, count);
        Assert.Equal(new Vector3(0f, -9.81f, 0f), s.System.Gravity);
    }

    [Fact]
    public void SceneLoad_ReplacesEverything_OldBodiesAndPairsAreGoneKeptOnesStay()
    {
        var s = new PhysicsScene();
        Recorder? gateLog = null;
        s.World.SetBuildList(new[]
        {
            new SceneDefinition("level", w =>
            {
                // This builder runs on each load and replaces gateLog, which is why the first
                // Recorder is saved before the second load.
                var gate = s.StaticBox("Gate", Vector3.Zero, new Vector3(2f), trigger: true);
                gateLog = gate.SceneObject.AddComponent<Recorder>();
                var player = s.Box("Player", Vector3.Zero, kinematic: true);
                player.SceneObject.AddComponent<Recorder>();
            }),
        });
        var keeper = s.Box("Keeper", new Vector3(50f, 0f, 0f), kinematic: true);
        keeper.SceneObject.KeepAcrossLoads();
        s.World.LoadScene(0);
        s.Tick(3);
        var first = gateLog!;
        Assert.Equal(1, first.TriggerEnters);

        s.World.LoadScene(0);
        s.Tick(3);

        Assert.Equal(0, first.TriggerExits); // the old scene went away silently
        Assert.Equal(1, gateLog!.TriggerEnters);
        Assert.Equal(2, s.System.BodyCount); // the new player and the keeper
        Assert.Equal(1, s.System.TriggerCount);
        // Counts alone would not show that the kept body can still be found, so a ray is dropped
        // on it from above.
        Assert.True(s.System.CastRay(new Vector3(50f, 5f, 0f), -new Vector3(0f, 1f, 0f), out var hit));
        Assert.Equal("Keeper", hit.Collider.Name);
    }
}
