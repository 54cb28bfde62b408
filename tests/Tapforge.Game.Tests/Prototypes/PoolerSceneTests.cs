using System.Numerics;
using Tapforge.Engine.Input;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Prototypes;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Tests.Prototypes;

[Collection("World")]
public sealed class PoolerSceneTests : PrototypeFixture
{
    [Fact]
    public void Tick_FountainRunning_PoolsCycleTheirCopiesAndNeverGrow()
    {
        Load(PoolerScene.Name);
        var pooler = Find<ObjectPooler>();

        Play(600);

        Assert.Same(pooler, ObjectPooler.init);
        foreach (var pool in pooler.pools)
        {
            Assert.Equal(pool.size, pool.parent!.Transform.ChildCount);
            // Ten seconds of one spawn per physics step: every copy has been thrown, and is still out.
            for (var i = 0; i < pool.parent.Transform.ChildCount; i++) Assert.True(pool.parent.Transform.GetChild(i).SceneObject.ActiveSelf);
        }
        Assert.Empty(Errors());
    }

    [Theory]
    [InlineData(3f, 2f, 3f, 2f)]
    [InlineData(-4f, -1f, -4f, -1f)]
    // Outside the fountain's circle the tap is taken to its rim, along the same direction.
    [InlineData(20f, 0f, PoolerDemo.MaxRadius, 0f)]
    public void Tap_OnTheGround_MovesTheFountainThere(float x, float z, float expectX, float expectZ)
    {
        Load(PoolerScene.Name);
        var demo = Find<PoolerDemo>();
        var s = demo.view!.WorldToScreenPoint(new Vector3(x, 0f, z));
        var at = new Vector2(s.X, s.Y);

        Pointer(true, at);
        Pointer(false, at);

        var p = demo.fountain!.Position;
        Assert.Equal(expectX, p.X, 2);
        Assert.Equal(0f, p.Y, 3);
        Assert.Equal(expectZ, p.Z, 2);
    }

    [Fact]
    public void Drag_AcrossTheGround_LeavesTheFountainWhereItWas()
    {
        Load(PoolerScene.Name);
        var demo = Find<PoolerDemo>();
        var from = demo.view!.WorldToScreenPoint(new Vector3(3f, 0f, 2f));

        Pointer(true, new Vector2(from.X, from.Y));
        Pointer(true, new Vector2(from.X + 80f, from.Y));
        Pointer(false, new Vector2(from.X + 80f, from.Y));

        Assert.Equal(Vector3.Zero, demo.fountain!.Position);
    }

    [Fact]
    public void Space_PausesTheSpawnerThenResumesIt()
    {
        Load(PoolerScene.Name);
        var demo = Find<PoolerDemo>();

        KeyFrame(Key.Space, true);
        KeyFrame(Key.Space, false);
        Assert.True(demo.Paused);
        Assert.Contains("PAUSED", demo.counts!.Text);

        KeyFrame(Key.Space, true);
        KeyFrame(Key.Space, false);
        Assert.False(demo.Paused);
        Assert.DoesNotContain("PAUSED", demo.counts.Text);
    }

    [Fact]
    public void Tick_PoolerWithItsDriver_AllocatesNothingInSteadyState()
    {
        Load(PoolerScene.Name, withDriver: true);
        // While copies pile up and scatter, the physics library's island sets keep growing now and
        // then for thousands of frames (its own pool, falling from 60 KB to 10 KB per 1,200 frames).
        // Without their colliders the copies still fly, are thrown again and are counted; what is
        // measured is then the pooler, spawner, HUD and driver, with the physics step around them.
        foreach (var pool in Find<ObjectPooler>().pools)
        {
            for (var i = 0; i < pool.parent!.Transform.ChildCount; i++) Component.Destroy(pool.parent.Transform.GetChild(i).SceneObject.GetComponent<Collider>());
        }
        // Warm up past every gesture of the driver's round (taps, pause and resume) and a full ring of throws.
        Play(1200);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Play(1200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
