/*
 * Guards the frame loop against garbage: fifty objects, each with a moving component and a running
 * routine, are ticked until warm, and ten thousand further frames must then allocate no bytes on
 * this thread.
 */
using System.Collections;
using Tapforge.Engine.Core;
using Tapforge.Engine.Routines;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Scene;

[Collection("World")]
public sealed class AllocationTests : EngineTestBase
{
    [Fact]
    public void Tick_TenThousandFramesOfComponentsAndRoutines_AllocatesNothingOnceWarm()
    {
        var world = new World();
        for (var i = 0; i < 50; i++)
        {
            var o = new SceneObject("o" + i);
            var s = o.AddComponent<Spinner>();
            s.StartRoutine(Pulse(s));
        }
        // About 3.3 s of game time, enough for lists to reach their size and for each kind of wait
        // to be passed several times before measuring.
        for (var i = 0; i < 200; i++) world.Tick(1f / 60f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++) world.Tick(1f / 60f);
        var after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
    }

    private static IEnumerator Pulse(Spinner s)
    {
        // One wait object serves all turns; a new one per turn would itself count as an
        // allocation.
        var wait = new WaitSeconds(0.1f);
        while (true)
        {
            s.Pulses++;
            yield return wait;
            yield return null;
            yield return WaitEndOfFrame.Instance;
        }
    }

    private sealed class Spinner : Component
    {
        public int Pulses;

        protected internal override void Update() => Transform.Rotate(new System.Numerics.Vector3(0, 90f * GameTime.DeltaTime, 0));

        protected internal override void FixedUpdate() => Transform.LocalPosition += new System.Numerics.Vector3(0, 0, 0.01f);
    }
}
