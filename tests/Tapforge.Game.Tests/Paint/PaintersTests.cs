/*
 * Drives the mouse, particle, contact and shooter components through frames of a test world and
 * checks which paint commands and mask texels come out. A scene is built in code, advanced with
 * Tick and then read in two ways: Paints counts the command runs the executor recorded, and the
 * mask's CpuPixels are sampled at the texel nearest to a world point. Further tests follow a
 * Paintable's own textures: their size, their return to the pool and the material that shows them.
 * MouseScene clears the recorded runs before it returns, so counts taken after it start at zero.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Paint;

namespace Tapforge.Game.Tests.Paint;

/// <summary>
/// Scene objects here are created without being handed a world, so tests depend on one ambient
/// world. xUnit runs the classes of one collection one after another, which keeps them from
/// disturbing each other's scene.
/// </summary>
[Collection("World")]
public sealed class PaintersTests : PaintFixture
{
    /// <summary>
    /// Counts the recorded runs that carry the paint command's name, so other commands in the same
    /// list do not add to it. It is evaluated anew at each read, and the command must exist by
    /// then.
    /// </summary>
    private int Paints => executor.Count(Manager.command!.Name);

    /// <summary>
    /// Three held frames and one released frame give 1 paint in single-click mode and 3 in
    /// continuous mode.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 3)]
    public void MousePainter_PointerHeldThreeFrames_PaintsOncePerPressOrEveryFrame(bool singleClick, int expected)
    {
        var (p, painter) = MouseScene(singleClick);
        // The camera of MouseScene looks from z -10 along +Z, so the ray through the screen centre
        // runs to the origin and meets the box at z -2.
        var centre = world.Host.ScreenSize / 2f;

        for (var i = 0; i < 3; i++)
        {
            world.Input.SetPointer(true, centre);
            Tick();
        }
        // The release gets a frame of its own, so a paint made on letting go would raise the
        // count.
        world.Input.SetPointer(false, centre);
        Tick();

        Assert.Equal(expected, Paints);
        // The painter stands where the ray met the box's near face.
        Assert.Equal(-2f, painter.Transform.Position.Z, 2);
        Assert.True(p.getMask()!.CpuPixels[NearestTexel(p, new Vector3(0f, 0f, -2f)).Texel].A > 0);
    }

    /// <summary>
    /// Press and release both arrive before the first Tick, so the pointer is already up when the
    /// frame runs. Both modes must still notice the press, and the second Tick shows that it is not
    /// handled twice.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MousePainter_TapWithinOneFrame_PaintsOnce(bool singleClick)
    {
        MouseScene(singleClick);
        var centre = world.Host.ScreenSize / 2f;

        world.Input.PressPointer(centre);
        world.Input.ReleasePointer(centre);
        Tick();
        Tick();

        Assert.Equal(1, Paints);
    }

    [Fact]
    public void MousePainter_RayMissesOrHitsPlainCollider_PaintsNothing()
    {
        var (_, painter) = MouseScene(false);
        var plain = new SceneObject("Plain");
        plain.Transform.Position = new Vector3(30f, 0f, 0f);
        plain.AddComponent<BoxCollider>();

        // A point two pixels from the screen corner sends the ray past the paintable box.
        world.Input.SetPointer(true, new Vector2(2f, 2f));
        Tick();

        Assert.Equal(0, Paints);
        // z -50 is where MouseScene put the painter: without a paint it must not be moved either.
        Assert.Equal(new Vector3(0f, 0f, -50f), painter.Transform.Position);
    }

    /// <summary>
    /// One burst of three particles is the only emission, since the rate is zero and looping is
    /// off. Each particle must lead to exactly one paint, with its radius drawn from the
    /// controller's range.
    /// </summary>
    [Fact]
    public void ParticlesController_CollisionWithThreeRecords_PaintsThreeSplatsWithRadiiInRange()
    {
        var p = PaintableBox(new Vector3(0f, 0f, 5f));
        var fx = new SceneObject("Ink").AddComponent<ParticleEffect>();
        fx.EmissionRate = 0f;
        fx.Looping = false;
        fx.StartLifetime = 3f;
        fx.Shape = ParticleShape.Box;
        // A box of zero size makes the particles start at one point, so they travel the same way
        // to the plane.
        fx.ShapeBoxSize = Vector3.Zero;
        fx.Bursts.Add(new ParticleBurst(0f, 3));
        fx.CollisionEnabled = true;
        fx.LifetimeLoss = 1f;
        // The plane lies at z 3, the near face of the box centred at z 5, and its normal points
        // back at the emitter. Its last argument names the object that counts as hit, which is how
        // the controller reaches the paintable.
        fx.CollisionPlanes.Add(new CollisionPlane(new Vector3(0f, 0f, 3f), -Vector3.UnitZ, p.SceneObject));
        var controller = fx.SceneObject.AddComponent<ParticlesController>();
        // Set before the first tick, because the radii checked below are read from runs recorded
        // during the loop.
        executor.Watch = Manager.paintMaterial;
        fx.Play();

        for (var i = 0; i < 90; i++) Tick();

        var radii = new List<float>();
        // The runs were not cleared after setup, so they are filtered by the paint command's name.
        foreach (var run in executor.Runs) if (run.Name == Manager.command!.Name) radii.Add(run.Radius);
        Assert.Equal(3, radii.Count);
        Assert.All(radii, r => Assert.InRange(r, controller.minRadius, controller.maxRadius));
        Assert.Equal(3, controller.collisionEvents!.Count);
        Assert.Same(fx, controller.part);
    }

    /// <summary>
    /// The plane reports a wall that has no Paintable. The hit must be passed over without an error
    /// or a paint.
    /// </summary>
    [Fact]
    public void ParticlesController_HitOnObjectWithoutPaintable_PaintsNothing()
    {
        var wall = new SceneObject("Wall");
        var fx = new SceneObject("Ink").AddComponent<ParticleEffect>();
        fx.EmissionRate = 0f;
        fx.Looping = false;
        fx.Shape = ParticleShape.Box;
        fx.ShapeBoxSize = Vector3.Zero;
        fx.Bursts.Add(new ParticleBurst(0f, 2));
        fx.CollisionEnabled = true;
        fx.CollisionPlanes.Add(new CollisionPlane(new Vector3(0f, 0f, 1f), -Vector3.UnitZ, wall));
        fx.SceneObject.AddComponent<ParticlesController>();
        fx.Play();

        for (var i = 0; i < 30; i++) Tick();

        Assert.Equal(0, Paints);
    }

    /// <summary>
    /// The ball's centre starts 0.6 above the box top at y 2, and the rigidbody brings it down into
    /// lasting contact.
    /// </summary>
    [Fact]
    public void CollisionPainter_BodyRestingOnPaintable_PaintsWhileTheTouchLasts()
    {
        var p = PaintableBox(Vector3.Zero);
        p.SceneObject.AddComponent<BoxCollider>();
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0f, 2.6f, 0f);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        var painter = ball.AddComponent<CollisionPainter>();
        painter.paintColor = Color.Blue;

        for (var i = 0; i < 90; i++) Tick();

        // A lower bound, because the frame of the landing depends on the physics. More than ten
        // paints in 90 frames still proves that painting goes on during the contact and does not
        // stop after the first touch.
        Assert.True(Paints > 10, "paints: " + Paints);
        var under = p.getMask()!.CpuPixels[NearestTexel(p, new Vector3(0f, 2f, 0f)).Texel].ToColor();
        Assert.True(under.B > 0.9f && under.R == 0f, "under the ball: " + under);
    }

    /// <summary>
    /// Follows four textures through the pool: held by the first surface, freed when it is
    /// disabled, then taken by a second surface of the same size.
    /// </summary>
    [Fact]
    public void Paintable_Disabled_GivesItsTexturesBackToThePoolForTheNextSurface()
    {
        var p = PaintableBox(Vector3.Zero);
        Manager.paint(p, new Vector3(0f, 2f, 0f));
        // The references are kept here because the surface's getters no longer hand them out once
        // it is disabled.
        var given = new[] { p.getMask()!, p.getUVIslands()!, p.getExtend()!, p.getSupport()! };
        var pool = RenderTexturePool.Of(world);
        // Read while the first surface holds its textures, so an unchanged number later means that
        // the second one was served from the pool.
        var created = pool.Created;

        p.Enabled = false;

        Assert.Null(p.getMask());
        Assert.Equal(4, pool.FreeCount);
        Assert.All(given, t => Assert.False(t.IsReleased));
        // The surface no longer shows a texture that someone else may take.
        Assert.Same(PaintShaders.NoPaint, p.getRenderer()!.SharedMaterial!.GetTexture("_MaskTexture"));
        // Painting a disabled surface must neither throw nor take textures. If it took some, the
        // next surface would find too few and the created count would rise.
        Manager.paint(p, Vector3.Zero);

        // The next surface of the same size takes the same textures, wiped clean, and nothing new is made.
        var next = PaintableBox(new Vector3(10f, 0f, 0f), name: "Next");
        Assert.Equal(created, pool.Created);
        Assert.Equal(0, pool.FreeCount);
        // Compared as sets, because the order in which the pool hands the textures out does not
        // matter.
        Assert.Equal(new HashSet<RenderTexture>(given), new HashSet<RenderTexture>(new[] { next.getMask()!, next.getUVIslands()!, next.getExtend()!, next.getSupport()! }));
        Assert.DoesNotContain(next.getMask()!.CpuPixels, c => c.A != 0);
        // The islands texture has to be drawn again after the wipe: its fully opaque texels must
        // match the number of texels in the surface's map.
        Assert.Equal(MapOf(next).Texels.Length, Array.FindAll(next.getUVIslands()!.CpuPixels, c => c.A == 255).Length);

        // Back on, the first one has a fresh, clean surface again.
        p.Enabled = true;
        // The second surface still holds the four old textures, so the first one gets others, and
        // is ready at once without a Tick.
        Assert.True(p.IsReady);
        Assert.DoesNotContain(p.getMask()!.CpuPixels, c => c.A != 0);
        Manager.paint(p, new Vector3(0f, 2f, 0f));
        Assert.True(p.getMask()!.CpuPixels[NearestTexel(p, new Vector3(0f, 2f, 0f)).Texel].A > 0);
    }

    [Fact]
    public void Paintable_Start_TexturesFollowTheFootprintOnScreen()
    {
        // The camera and screen size come before the boxes, because a surface picks its texture
        // size when it starts.
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Transform.Position = new Vector3(0f, 0f, -20f);
        world.Host.ScreenSize = new Vector2(720, 1280);

        var near = PaintableBox(Vector3.Zero, size: 2f, name: "Near");
        var far = PaintableBox(new Vector3(0f, 0f, 40f), size: 2f, name: "Far");
        var big = PaintableBox(new Vector3(5f, 0f, 0f), size: 4f, name: "Big");
        // From here on surfaces are sized as if 20 units away. The framed box stands 60 units from
        // the camera like the far one, yet gets the 288 of the near one.
        Manager.footprintDistance = 20f;
        var framed = PaintableBox(new Vector3(0f, 0f, 40f), size: 2f, name: "Framed");

        // 1280 px over 2 × 20 × tan 30° units: about 55 px a unit; a 2-unit box shows 24 units² of
        // surface over 0.92 of its texture: √(24 / 0.92) × 55 ≈ 283 texels a side, 288 rounded up.
        Assert.Equal(288, near.textureSize);
        Assert.Equal(288, framed.textureSize);
        // At three times the distance the side falls to about a third, some 94 texels, well under
        // half of 288.
        Assert.True(far.textureSize < near.textureSize / 2, "far: " + far.textureSize);
        // Twice the box size needs twice the side, about 576. The margin of 32 leaves room for
        // rounding.
        Assert.InRange(big.textureSize, 2 * near.textureSize - 32, 2 * near.textureSize + 32);
        Assert.All(new[] { near.getMask()!, near.getExtend()!, near.getUVIslands()!, near.getSupport()! }, t => Assert.Equal((288, 288), (t.Width, t.Height)));
        // The brush lands on the same surface points whatever the size.
        Manager.paint(near, new Vector3(0f, 1f, 0f), 0.5f, 0.5f, 1f, Color.Red);
        Assert.True(near.getMask()!.CpuPixels[NearestTexel(near, new Vector3(0f, 1f, 0f)).Texel].R > 120);
    }

    [Fact]
    public void Paintable_StartThenFirstSplat_ItsOwnMaterialShowsTheExtendTexture()
    {
        var shared = PaintShaders.CreateBlockMaterial(Color.White);
        var p = PaintableBox(Vector3.Zero);
        var r = p.getRenderer()!;

        // Its own material, clean until the first splat, then showing the seam-extended mask.
        Assert.NotSame(shared, r.SharedMaterial);
        Assert.Same(PaintShaders.NoPaint, r.Material.GetTexture("_MaskTexture"));
        Assert.False(p.ShowsPaint);
        Manager.paint(p, new Vector3(0f, 2f, 0f));
        Assert.Same(p.getExtend(), r.Material.GetTexture("_MaskTexture"));
        Assert.True(p.ShowsPaint);
        Assert.All(new[] { p.getMask()!, p.getExtend()!, p.getUVIslands()!, p.getSupport()! }, t =>
        {
            // No main camera is made in this test, and the textures come out at the fixed default
            // size.
            Assert.Equal(Paintable.TEXTURE_SIZE, t.Width);
            Assert.Equal(Paintable.TEXTURE_SIZE, t.Height);
            Assert.Equal(0, t.DepthBits);
            Assert.Equal(TextureFilter.Bilinear, t.Filter);
        });
    }

    /// <summary>
    /// Walks one shot from press to rest: ink on and rotation blocked, a gradual turn towards the
    /// camera's heading, then everything back to idle.
    /// </summary>
    [Fact]
    public void ShootingSystem_PressHoldRelease_PlaysInkBlocksRotationAndStops()
    {
        var o = new SceneObject("Shooter");
        var move = o.AddComponent<ThirdPersonMovement>();
        var shooter = o.AddComponent<ShootingSystem>();
        var ink = new SceneObject("Ink").AddComponent<ParticleEffect>();
        ink.EmissionRate = 50f;
        shooter.inkParticle = ink;
        shooter.parentController = new SceneObject("Gun");
        shooter.splatGunNozzle = new SceneObject("Nozzle");
        var cam = new SceneObject("Cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // A yaw of 90 degrees makes the camera face +X, the direction the shooter must have turned
        // to after the held frames.
        cam.Transform.Rotation = MathX.FromEuler(0f, 90f, 0f);
        Tick();
        Assert.Same(move, shooter.input);

        world.Input.SetPointer(true, Vector2.Zero);
        Tick();
        Assert.True(ink.IsPlaying);
        Assert.True(move.blockRotationPlayer);
        for (var i = 0; i < 60; i++)
        {
            world.Input.SetPointer(true, Vector2.Zero);
            Tick();
        }
        Assert.True(Vector3.Distance(o.Transform.Forward, Vector3.UnitX) < 0.05f, "forward " + o.Transform.Forward);
        world.Input.SetPointer(false, Vector2.Zero);
        Tick();
        // Emission is what must end here; particles already in flight may live on.
        Assert.False(ink.IsEmitting);
        Assert.False(move.blockRotationPlayer);
        // Thirty frames let the gun and nozzle settle. They must end at local zero and scale one,
        // so that shots leave no lasting offset.
        for (var i = 0; i < 30; i++) Tick();
        Assert.Equal(Vector3.Zero, shooter.parentController.Transform.LocalPosition);
        Assert.Equal(Vector3.One, shooter.splatGunNozzle.Transform.LocalScale);
    }

    /// <summary>
    /// With press and release in one frame, the stop has to win over the start; otherwise the ink
    /// would go on with no later release to end it.
    /// </summary>
    [Fact]
    public void ShootingSystem_TapWithinOneFrame_DoesNotLeaveTheInkRunning()
    {
        var o = new SceneObject("Shooter");
        o.AddComponent<ThirdPersonMovement>();
        var shooter = o.AddComponent<ShootingSystem>();
        var ink = new SceneObject("Ink").AddComponent<ParticleEffect>();
        ink.EmissionRate = 50f;
        shooter.inkParticle = ink;
        new SceneObject("Cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Tick();

        world.Input.PressPointer(Vector2.Zero);
        world.Input.ReleasePointer(Vector2.Zero);
        Tick();

        Assert.False(ink.IsEmitting);
    }

    /// <summary>
    /// The value keeps its relative place in the new range: 0 lies halfway between -1 and 1, so 10
    /// to 20 gives 15. The last row shows a target range that falls, 1 to -1, where halfway is 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 1f, 0.5f)]
    [InlineData(0f, -1f, 1f, 10f, 20f, 15f)]
    [InlineData(3f, 2f, 4f, 1f, -1f, 0f)]
    public void RemapCamera_Value_MapsLinearly(float v, float f1, float t1, float f2, float t2, float expected) =>
        Assert.Equal(expected, ShootingSystem.RemapCamera(v, f1, t1, f2, t2), 5);

    private (Paintable P, SceneObject Painter) MouseScene(bool singleClick)
    {
        var cam = new SceneObject("Cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var p = PaintableBox(Vector3.Zero);
        p.SceneObject.AddComponent<BoxCollider>();
        var painter = new SceneObject("Painter");
        // Far behind the camera, a spot no hit can produce, so a moved painter is easy to tell
        // from an untouched one.
        painter.Transform.Position = new Vector3(0f, 0f, -50f);
        var mp = painter.AddComponent<MousePainter>();
        mp.cam = cam;
        mp.mouseSingleClick = singleClick;
        Tick();
        // The Tick lets the components start; what ran during setup is then dropped, so Paints
        // counts only what the test itself causes.
        executor.Runs.Clear();
        return (p, painter);
    }
}
