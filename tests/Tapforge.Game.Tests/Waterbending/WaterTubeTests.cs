/*
 * Checks that WaterTubeController places a tube at the hands facing its target, and that the tube
 * then plays once and removes itself. Launcher wires a controller to a creation point and the
 * content template, SpawnWaterTube makes the copy, and LiveTube finds it by name among the root
 * objects.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Splines;
using Tapforge.Game.Waterbending;

namespace Tapforge.Game.Tests.Waterbending;

[Collection("World")]
public sealed class WaterTubeTests : WaterFixture
{
    private WaterTubeController Launcher(Vector3 at)
    {
        var hands = new SceneObject("Hands");
        hands.Transform.Position = at;
        var launcher = new SceneObject("Launcher").AddComponent<WaterTubeController>();
        launcher._CreationPoint = hands;
        launcher._WaterTubeTemplate = Template("WaterTube");
        return launcher;
    }

    private SceneObject? LiveTube() => world.Roots.FirstOrDefault(o => o.Name == "WaterTube" && !o.IsDestroyed);

    /// <summary>
    /// Only the ground direction counts: from (1, 1) to (4, 5) it is (3, 4), of length 5, so
    /// forward is (0.6, 0, 0.8) whatever the height.
    /// </summary>
    [Theory]
    [InlineData(4f, 3f, 5f, 0.6f, 0f, 0.8f)]
    [InlineData(1f, -7f, -3f, 0f, 0f, -1f)]
    // A target right under the hands gives no direction: the tube stays unturned.
    [InlineData(1f, 5f, 1f, 0f, 0f, 1f)]
    public void SpawnWaterTube_PlacesItAtTheHandsFacingTheTargetAcrossTheGround(float x, float y, float z, float fx, float fy, float fz)
    {
        var launcher = Launcher(new Vector3(1f, 1.3f, 1f));

        launcher.SpawnWaterTube(new Vector3(x, y, z));

        var tube = LiveTube()!;
        Assert.Equal(new Vector3(1f, 1.3f, 1f), tube.Transform.Position);
        Assert.True(Vector3.Distance(new Vector3(fx, fy, fz), tube.Transform.Forward) < 1e-4f, "forward " + tube.Transform.Forward);
    }

    [Fact]
    public void Tube_OnTheFixedClock_PlaysItsClipRangeAndRemovesItselfAtTheClipsEnd()
    {
        Launcher(Vector3.Zero).SpawnWaterTube(new Vector3(0f, 0f, 6f));
        var tube = LiveTube()!.GetComponentInChildren<SplineTube>()!;
        // Taken now because LiveTube returns null once the tube is gone, while the splash is
        // checked after that.
        var flow = LiveTube()!.GetComponent<WaterTubeFlow>()!;
        var clipFrames = (int)(WaterTubeAnimations.Seconds / Frame);

        var ranges = new List<(double From, double To)>();
        var frames = 0;
        while (LiveTube() != null && frames < clipFrames + 10)
        {
            Tick();
            frames++;
            // Skipped on the frame that removes the tube, so the last entry is the last range
            // really shown.
            if (LiveTube() != null) ranges.Add((tube.clipFrom, tube.clipTo));
        }

        Assert.Null(LiveTube());
        Assert.InRange(frames, clipFrames - 1, clipFrames + 2);
        // Each end only moves forward; the head is out first and the tail leaves last.
        for (var i = 1; i < ranges.Count; i++)
        {
            Assert.True(ranges[i].From >= ranges[i - 1].From && ranges[i].To >= ranges[i - 1].To, "frame " + i + " went back");
        }
        var third = ranges.Count / 3;
        // About a sixth of the way through, the tail has not left and the head is part of the way
        // out; at half time the whole tube shows, and at the end the tail has nearly caught up.
        Assert.Equal(0, ranges[third / 2].From);
        Assert.InRange(ranges[third / 2].To, 0.2, 0.9);
        Assert.Equal((0.0, 1.0), ranges[(int)(ranges.Count * 0.5)]);
        Assert.InRange(ranges[^1].From, 0.9, 1.0);
        Assert.True(flow.endSplash!.ParticleCount > 0 || flow.endSplash.IsDestroyed);
    }
}
