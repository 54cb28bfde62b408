/*
 * Runs the metaball demo as a whole, from its scene in the catalogue. Load puts that scene into a
 * new world and returns the demo component, through which the tests reach the pour, the liquid
 * renderer, the camera and the status text. Input is simulated by setting keys or the pointer and
 * ticking, once for the press and once for the release. The tests cover the filled bowl, the
 * switch of display, moving the pour by a tap and memory use.
 */
using System.Numerics;
using Tapforge.Engine.Input;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Paint;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Paint;

[Collection("World")]
public sealed class MetaballSceneTests : GameTestBase
{
    private MetaballDemo Load()
    {
        var setup = SceneCatalog.Create(MetaballScene.Name)!;
        // Takes the place of the world the base class made, so later ticks and lookups act on the
        // demo scene.
        world = new World();
        world.SetBuildList(setup.BuildList);
        world.LoadScene(0);
        // The demo is looked up after this tick, when the scene is loaded and running.
        Tick();
        return world.FindFirst<MetaballDemo>()!;
    }

    [Fact]
    public void Pour_FillsTheBowl_To256ParticlesThatStayInsideIt()
    {
        var demo = Load();

        Tick(420);

        // The bowl as the scene file builds it: the floor's top (its cylinder is two units tall
        // before scaling) and the inner faces of its walls.
        var floor = world.Find("Floor")!.Transform;
        // With an unscaled height of two, the half height equals the Y scale, so centre plus scale
        // is the top.
        var floorTop = floor.Position.Y + floor.LocalScale.Y;
        var wall = world.Find("Wall")!.Transform;
        // The wall's distance from the axis less half its thickness gives the inner face.
        var bowlRadius = new Vector2(wall.Position.X, wall.Position.Z).Length() - wall.LocalScale.Z * 0.5f;
        var pour = demo.pour!;
        Assert.InRange(pour.ParticleCount, 240, MetaballParticleManager.MaxParticles);
        var buffer = new Tapforge.Engine.Particles.Particle[MetaballParticleManager.MaxParticles];
        var n = pour.GetParticles(buffer);
        var settled = 0;
        for (var i = 0; i < n; i++)
        {
            var p = buffer[i].Position;
            // Nothing gets through the floor or the walls.
            Assert.True(p.Y >= floorTop, "particle at " + p);
            Assert.True(new Vector2(p.X, p.Z).Length() < bowlRadius, "particle at " + p);
            // Counts particles within 0.3 of the floor. More than half must be there, which fails
            // if they hang in the air or pile up high.
            if (p.Y < floorTop + 0.3f) settled++;
        }
        Assert.True(settled > n / 2, settled + " of " + n + " lie in the pool");
        Assert.True(Camera.Main!.RenderDepthTexture);
        Assert.Equal(ParticleRenderMode.Field, demo.liquid!.RenderMode);
        Assert.Equal(Math.Min(n, 256), (int)demo.liquid.PropertyBlock!.GetFloat(ShaderProperty.Id("_NumParticles")));
    }

    [Fact]
    public void Space_SwitchesToDotsAndBack()
    {
        var demo = Load();

        world.Input.SetKey(Key.Space, true);
        Tick();
        // The release needs a tick of its own, so that the later press counts as a new one.
        world.Input.SetKey(Key.Space, false);
        Tick();

        Assert.False(demo.MetaballOn);
        Assert.Equal(ParticleRenderMode.Billboard, demo.liquid!.RenderMode);
        Assert.Equal(ShaderRef.ParticlesName, demo.liquid.SharedMaterial!.Shader.Name);
        Assert.False(demo.liquid.HasPropertyBlock);
        Assert.StartsWith("Program off", demo.status!.Text);

        world.Input.SetKey(Key.Space, true);
        Tick();

        Assert.True(demo.MetaballOn);
        Assert.Equal(ShaderRef.MetaballName, demo.liquid.SharedMaterial!.Shader.Name);
        Assert.True(demo.liquid.HasPropertyBlock);
    }

    [Theory]
    [InlineData(0.6f, -0.4f)]
    [InlineData(-0.9f, 0.5f)]
    public void Tap_InTheBowl_MovesThePourOverThatPoint(float x, float z)
    {
        var demo = Load();

        var floor = world.Find("Floor")!.Transform;
        // Aims at the floor's upper surface, the height at which the tapped spot is expected to be
        // found.
        TapAt(demo, new Vector3(x, floor.Position.Y + floor.LocalScale.Y, z));

        var p = demo.pour!.Transform.Position;
        Assert.Equal(x, p.X, 2);
        // The tap moves the pour sideways only; its height stays at the demo's setting.
        Assert.Equal(demo.pourHeight, p.Y, 3);
        Assert.Equal(z, p.Z, 2);
    }

    [Fact]
    public void Tap_OutsideTheBowl_StopsThePourAtTheRim()
    {
        var demo = Load();

        TapAt(demo, new Vector3(6f, 0f, 0.5f));

        var p = demo.pour!.Transform.Position;
        // The pour ends at the largest allowed distance from the axis, and the check on X shows
        // that it went towards the tap.
        Assert.Equal(MetaballDemo.MaxPourRadius, new Vector2(p.X, p.Z).Length(), 3);
        Assert.True(p.X > 1f, "pour at " + p);
    }

    private void TapAt(MetaballDemo demo, Vector3 point)
    {
        // Projects the world point to the screen, so a test can name a place in the bowl and still
        // go through the demo's own pointer handling.
        var s = demo.view!.WorldToScreenPoint(point);
        world.Input.SetPointer(true, new Vector2(s.X, s.Y));
        Tick();
        world.Input.SetPointer(false, new Vector2(s.X, s.Y));
        Tick();
    }

    [Fact]
    public void Tick_BowlFull_AllocatesNothingInSteadyState()
    {
        Load();
        // Lets the bowl fill and one-time allocations happen before the measurement. Only the
        // calling thread's allocations are counted after that.
        Tick(480);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Tick(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
