/*
 * Runs the whole water-bending scene as the game loads it and checks autoplay, the held-ball hint,
 * the swinging lanterns and steady-state allocation. Load swaps the fixture's world for a new one,
 * so each test calls it before looking anything up. Keys and clicks then go through the input
 * model, and components are found in the loaded scene rather than built by the test.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;
using Tapforge.Game.Scenes;
using Tapforge.Game.Waterbending;

namespace Tapforge.Game.Tests.Waterbending;

[Collection("World")]
public sealed class WaterbendingSceneTests : WaterFixture
{
    private IAutoPlayer? _driver;

    private void Load(bool withDriver)
    {
        var setup = SceneCatalog.Create(WaterbendingScene.Name)!;
        world = new World();
        // The fixture's constructor set this on the world it was given, so the new world needs it
        // again.
        PhysicsStepsSingleThreaded();
        world.SetBuildList(setup.BuildList);
        // The driver is made before the scene loads; without one, _driver stays null and the test
        // sends its own input.
        _driver = withDriver ? setup.AutoPlayer!(world) : null;
        world.LoadScene(0);
        world.Tick(Frame);
    }

    private void PhysicsStepsSingleThreaded() => Tapforge.Engine.Physics.PhysicsSystem.Of(world).MultiThreaded = false;

    private void Play(int frames) => PlayWith(_driver, frames);

    [Fact]
    public void Autoplay_OneRound_SwitchesToTheNextUseCaseOnce()
    {
        Load(withDriver: true);
        var switcher = world.FindFirst<UsecaseSwitcher>()!;
        var seen = new List<string>();
        for (var i = 0; i < 700; i++)
        {
            Play(1);
            var name = switcher.currentSelected!.SceneObject.Name;
            // Records changes only, so going back to the first use case within the 700 frames
            // would add a third name and fail.
            if (seen.Count == 0 || seen[^1] != name) seen.Add(name);
        }
        Assert.Equal(new[] { "Courtyard", "Lanterns" }, seen);
    }

    [Fact]
    public void Tick_BallHeldAndLanternsSwinging_AllocatesNothingInSteadyState()
    {
        Load(withDriver: false);
        var bender = world.FindFirst<_CharacterController>()!;
        PressKey(Key.W);
        Click(Screen(new Vector3(0f, 0f, 5f)));
        Tick(60);
        Assert.True(bender.waterBallController!.WaterBallCreated());
        PressKey(Key.Right);
        // Gives the lanterns time to start and buffers time to reach their full size before
        // measuring.
        Tick(240);
        var lantern = world.Find("Lantern")!;
        Assert.True(lantern.ActiveInHierarchy);

        // This counter covers the calling thread alone, so physics has to stay single-threaded for
        // its allocations to be counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Tick(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>A ball raised and then left for another ability hangs on over the hands: the HUD says how to throw it, while it waits.</summary>
    [Fact]
    public void Hud_BallRaisedThenAnotherAbility_SaysTheBallWaitsUntilItIsThrown()
    {
        Load(withDriver: false);
        var bender = world.FindFirst<_CharacterController>()!;
        var held = world.FindFirst<BenderHud>()!.heldBall!.SceneObject;
        Assert.False(held.ActiveSelf);

        PressKey(Key.W);
        Click(Screen(new Vector3(0f, 0f, 5f)));
        Tick(60);
        Assert.True(bender.waterBallController!.WaterBallCreated());
        // While the ball ability is still selected the line stays hidden, although a ball is held.
        Assert.False(held.ActiveSelf);

        PressKey(Key.E);
        Assert.True(held.ActiveSelf);
        Click(Screen(new Vector3(2f, 0f, 6f)));
        Tick(120);
        // The bend plays; the ball still waits, and so does the line.
        Assert.True(bender.waterBallController.WaterBallCreated());
        Assert.True(held.ActiveSelf);

        // Choosing the ball again hides the line before the throw; the click then throws the
        // waiting ball instead of raising another.
        PressKey(Key.W);
        Assert.False(held.ActiveSelf);
        Click(Screen(new Vector3(0f, 0f, 5f)));
        Tick(150);
        Assert.False(bender.waterBallController.WaterBallCreated());
        // Another ability without a held ball must not bring the line back.
        PressKey(Key.R);
        Assert.False(held.ActiveSelf);
    }

    [Fact]
    public void Lanterns_SwingOnTheirRopes_AndKeepTheirLength()
    {
        Load(withDriver: false);
        // Switches to the lanterns, whose joints start once they are active; the lengths are read
        // after that.
        PressKey(Key.Right);
        var joints = new List<DistanceJoint3D>();
        world.FindAll(joints);
        Assert.Equal(2, joints.Count);
        Tick();
        var lengths = joints.Select(j => j.Distance).ToArray();
        var lowest = joints.Select(j => j.Body!.Position.Y).ToArray();

        for (var f = 0; f < 300; f++)
        {
            Tick();
            for (var i = 0; i < joints.Count; i++)
            {
                var j = joints[i];
                var off = float.Abs(lengths[i] - Vector3.Distance(j.Body!.Position, j.ConnectedRigidbody!.Transform.Position));
                Assert.True(off < 0.01f, "lantern " + i + " off its rope length by " + off + " at frame " + f);
                // The lowest point must end up more than 0.9 of the rope length below the anchor,
                // which means the lantern came within about 26 degrees of hanging straight down.
                lowest[i] = float.Min(lowest[i], j.Body.Position.Y);
            }
        }

        // Let go from the side, each swung down below where it started.
        for (var i = 0; i < joints.Count; i++) Assert.True(lowest[i] < joints[i].ConnectedRigidbody!.Transform.Position.Y - lengths[i] * 0.9f);
    }
}
