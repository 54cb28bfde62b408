using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Content;

namespace Tapforge.Game.Tests.Waterbending;

/// <summary>
/// The water-bending tests' world: single-threaded physics, helpers for whole physics steps of
/// 0.02 s, a main camera looking down at a wide ground collider, and clicks and key presses
/// through the input model.
/// </summary>
public abstract class WaterFixture : GameTestBase
{
    protected const float PhysicsStep = 0.02f;

    protected WaterFixture()
    {
        PhysicsSystem.Of(world).MultiThreaded = false;
    }

    /// <summary>Runs <paramref name="steps"/> frames of exactly one physics step each.</summary>
    protected void Steps(int steps)
    {
        for (var i = 0; i < steps; i++) world.Tick(PhysicsStep);
    }

    protected IEnumerable<string> Warnings
    {
        get
        {
            lock (logs) return logs.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text).ToList();
        }
    }

    /// <summary>The water bending template <paramref name="asset"/> ("WaterBall", "Bender") as its content file makes it, in this test's world.</summary>
    protected SceneObject Template(string asset) =>
        GameContent.InUse().BuildTemplate("waterbending/" + asset, world) ?? throw new InvalidOperationException("no template waterbending/" + asset);

    /// <summary>The first <typeparamref name="T"/> on the root of the template <paramref name="asset"/>.</summary>
    protected T Template<T>(string asset) where T : Component =>
        Template(asset).GetComponent<T>() ?? throw new InvalidOperationException("waterbending/" + asset + " has no " + typeof(T).Name);

    /// <summary>A camera 12 up and 10 back, looking at the origin, over ground 100 wide whose top is at y = 0.</summary>
    protected static Camera CameraOverGround()
    {
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 12f, -10f);
        cam.Transform.Rotation = MathX.LookRotation(-cam.Transform.Position);
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(100f, 1f, 100f);
        ground.AddComponent<BoxCollider>();
        return cam;
    }

    /// <summary>Where the main camera shows a world point (pixels, top left).</summary>
    protected static Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A press at a screen point this frame, lifted the next.</summary>
    protected void Click(Vector2 at)
    {
        world.Input.SetPointer(true, at);
        Tick();
        world.Input.SetPointer(false, at);
        Tick();
    }

    protected void PressKey(Key key)
    {
        world.Input.SetKey(key, true);
        Tick();
        world.Input.SetKey(key, false);
        Tick();
    }
}
