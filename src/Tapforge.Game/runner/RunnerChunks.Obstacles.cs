using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Runner;

public static partial class RunnerChunks
{
    /// <summary>
    /// A spinning saw standing across the road at (x, z), a trigger volume tagged "DeathCollider".
    /// With <paramref name="slideTo"/>, it slides on its track between x and that x.
    /// </summary>
    private static void Saw(SceneObject obstacles, RunnerLooks looks, float x, float z, float? slideTo = null)
    {
        const float radius = 0.9f;
        var saw = Node(obstacles, "Saw", new Vector3(x, radius - 0.1f, z));
        saw.Tag = Tapforge.Game.Runner.Player.DeathColliderTag;
        var trigger = saw.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(radius * 2f, radius * 2f, 0.3f);
        trigger.IsTrigger = true;
        // The blade's cylinder axis points along z; it spins about it.
        var blade = Visual(saw, "Blade", Vector3.Zero, new Vector3(radius * 2f, 0.06f, radius * 2f), looks.Saw, PrimitiveShape.Cylinder);
        blade.Transform.LocalRotation = MathX.FromEuler(90f, 0f, 0f);
        var spin = blade.AddComponent<Rotate>();
        spin.eulerAngles = new Vector3(0f, 1f, 0f);
        spin.speed = 540f;
        for (var i = 0; i < 8; i++)
        {
            var a = i * 45f * MathX.Deg2Rad;
            var tooth = Visual(blade, "Tooth", new Vector3(float.Cos(a) * 0.5f, 0f, float.Sin(a) * 0.5f), new Vector3(0.12f, 1.6f, 0.12f), looks.Saw);
            tooth.Transform.LocalRotation = MathX.FromEuler(0f, -i * 45f + 45f, 0f);
        }
        Visual(blade, "Hub", Vector3.Zero, new Vector3(0.28f, 2.2f, 0.28f), looks.SawHub, PrimitiveShape.Cylinder);
        var from = slideTo.HasValue ? float.Min(x, slideTo.Value) : x;
        var to = slideTo.HasValue ? float.Max(x, slideTo.Value) : x;
        Visual(obstacles, "Track", new Vector3((from + to) * 0.5f, 0.01f, z), new Vector3(to - from + radius * 2.2f, 0.04f, 0.4f), looks.Slot);
        if (!slideTo.HasValue) return;
        var mover = saw.AddComponent<Mover>();
        mover.localPosition = true;
        mover.aPos = saw.Transform.LocalPosition;
        mover.bPos = new Vector3(slideTo.Value, saw.Transform.LocalPosition.Y, z);
        mover.speed = 0.45f;
    }

    /// <summary>A solid wall across the road at z, open between <paramref name="gapFrom"/> and <paramref name="gapTo"/>; it kills on contact.</summary>
    private static void WallWithGap(SceneObject obstacles, RunnerLooks looks, float z, float gapFrom, float gapTo)
    {
        var half = RoadWidth * 0.5f;
        Wall(obstacles, looks, -half, gapFrom, z);
        Wall(obstacles, looks, gapTo, half, z);
    }

    private static void Wall(SceneObject obstacles, RunnerLooks looks, float x0, float x1, float z)
    {
        if (x1 - x0 < 0.05f) return;
        const float height = 1.5f;
        var wall = Visual(obstacles, "Wall", new Vector3((x0 + x1) * 0.5f, height * 0.5f, z), new Vector3(x1 - x0, height, 0.5f), looks.Wall);
        wall.Tag = KillTag;
        wall.AddComponent<BoxCollider>();
    }

    /// <summary>A plate of spikes over x0..x1 and z0..z1: a trigger volume tagged "DeathCollider".</summary>
    private static void Spikes(SceneObject obstacles, RunnerLooks looks, float x0, float x1, float z0, float z1)
    {
        var plate = Node(obstacles, "Spikes", new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f));
        plate.Tag = Tapforge.Game.Runner.Player.DeathColliderTag;
        var w = x1 - x0;
        var d = z1 - z0;
        var trigger = plate.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(w, 0.6f, d);
        trigger.Center = new Vector3(0f, 0.3f, 0f);
        trigger.IsTrigger = true;
        Visual(plate, "Base", new Vector3(0f, 0.03f, 0f), new Vector3(w, 0.06f, d), looks.SpikeBase);
        const float step = 0.75f;
        var nx = Math.Max(1, (int)(w / step));
        var nz = Math.Max(1, (int)(d / step));
        for (var i = 0; i < nx; i++)
        {
            for (var k = 0; k < nz; k++)
            {
                var at = new Vector3(-w * 0.5f + (i + 0.5f) * w / nx, 0.12f, -d * 0.5f + (k + 0.5f) * d / nz);
                // A cube stood on its corner reads as a spike.
                var spike = Visual(plate, "Spike", at, new Vector3(0.3f), looks.Spike);
                spike.Transform.LocalRotation = MathX.FromEuler(45f, 0f, 35.26f);
            }
        }
    }
}
