using System.Numerics;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Splines;
using Tapforge.Game.Content;
using Tapforge.Game.Runner;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Runner;

/// <summary>
/// A straight path 60 units long over a ground slab, and simple players as the prototype's scene
/// file has them, each on its own carrier; obstacles are "EnemyObs" trigger boxes across the path.
/// </summary>
public abstract class SimplePlayerFixture : GameTestBase
{
    protected const float PathLength = 60f;
    protected Spline path = null!;
    private int _made;

    protected SimplePlayerFixture()
    {
        var ground = new SceneObject("Ground") { Layer = GameLayers.Ground };
        ground.Transform.Position = new Vector3(0f, -0.5f, 30f);
        ground.Transform.LocalScale = new Vector3(20f, 1f, 100f);
        ground.AddComponent<BoxCollider>();
        path = new SceneObject("Path").AddComponent<Spline>();
        path.SetPoints(new[] { new SplinePoint(Vector3.Zero), new SplinePoint(new Vector3(0f, 0f, PathLength)) });
        path.Mode = SplineMode.Linear;
    }

    /// <summary>A character on a carrier at <paramref name="percent"/>, moving at <paramref name="speed"/> (0: standing; unset: the prototype's run speed), settled on the ground.</summary>
    protected SimplePlayer Character(bool lead = false, double percent = 0, float? speed = null, bool settle = true)
    {
        var p = Runner(lead, percent, speed);
        if (settle) Tick(3);
        return p;
    }

    /// <summary>
    /// The prototype's first runner as its scene file has it (the carrier "Carrier0" with the runner
    /// and its death burst), copied onto this fixture's path; <paramref name="before"/> changes it
    /// before it wakes.
    /// </summary>
    protected SimplePlayer Runner(bool lead, double percent, float? speed, Action<SimplePlayer>? before = null)
    {
        var scene = GameContent.InUse().BuildTemplate("simpleplayer/Scene", world)!;
        var source = scene.Transform.Find("Carrier0")!.SceneObject;
        world.BeginBuild();
        try
        {
            var carrier = world.Instantiate(source);
            var follower = carrier.GetComponent<SplineFollower>()!;
            follower.Spline = path;
            // The straight test path ends; the loop of the prototype's does not.
            follower.Wrap = FollowWrap.Stop;
            if (speed is { } v) follower.FollowSpeed = v;
            follower.SetPercent(percent);
            // Its place in a train, in the order the fixture made them.
            carrier.GetComponent<PathCarriage>()!.index = _made++;
            var p = carrier.GetComponentInChildren<SimplePlayer>(true)!;
            p.isFirstPlayer = lead;
            before?.Invoke(p);
            return p;
        }
        finally
        {
            world.EndBuild();
        }
    }

    protected static double Percent(SimplePlayer p) => p.splineTracer!.Percent;

    /// <summary>An "EnemyObs" trigger box across the path at a fraction of it.</summary>
    protected SceneObject Obstacle(double percent, float bottom, float height)
    {
        var o = new SceneObject("Obstacle") { Tag = SimplePlayer.EnemyObstacleTag };
        o.Transform.Position = new Vector3(0f, bottom + height * 0.5f, (float)(percent * PathLength));
        o.Transform.LocalScale = new Vector3(2f, height, 0.3f);
        o.AddComponent<BoxCollider>().IsTrigger = true;
        return o;
    }

    /// <summary>Ticks until <paramref name="done"/> holds and returns the frames it took (failing after <paramref name="max"/>).</summary>
    protected int Until(Func<bool> done, int max = 1200) => TickUntil(done, max);
}
