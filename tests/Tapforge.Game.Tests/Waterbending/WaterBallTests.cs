/*
 * Checks the water ball from launch to removal: its path along the speed curve, the splash and
 * spill it leaves, and how its launchers behave when clicked or left incomplete. Ball makes a
 * started copy of the content template, Throw sends it off, and ticking the world moves it.
 * Effects are found by name among the world's root objects, since the ball spawns them there.
 * Times are counted in frames, so the expected moments follow from the ball's speed and the frame
 * length.
 */
using System.Numerics;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Scene;
using Tapforge.Game.Waterbending;

namespace Tapforge.Game.Tests.Waterbending;

[Collection("World")]
public sealed class WaterBallTests : WaterFixture
{
    private WaterBall Ball(Vector3 at, FloatCurve? curve = null)
    {
        var ball = world.Instantiate(Template<WaterBall>("WaterBall"), at, Quaternion.Identity);
        // Set before the first tick, so the ball starts with the replaced curve.
        if (curve != null) ball._SpeedCurve = curve;
        Tick();
        return ball;
    }

    /// <summary>Live root objects of that name (copies keep their template's name).</summary>
    private List<SceneObject> Named(string name) => world.Roots.Where(o => o.Name == name && !o.IsDestroyed).ToList();

    [Fact]
    public void Throw_FliesAlongTheSpeedCurve_SplashesAndSpillsAtTheTarget()
    {
        var start = new Vector3(0f, 1.35f, 0.6f);
        var target = new Vector3(2f, 0f, 7f);
        var ball = Ball(start);
        var curve = ball._SpeedCurve;

        ball.Throw(target);
        var frames = 0;
        // Stops near the target, where the ball may burst; the frame limit keeps a ball that never
        // arrives from hanging the test.
        while (Vector3.Distance(ball.Transform.Position, target) >= 0.4f && frames < 200)
        {
            Tick();
            frames++;
            // The flight's progress from 0 to 1. The curve turns it into a share of the straight
            // line from start to target, so the path is recomputed from the start each frame
            // rather than summed up.
            var lerp = frames * Frame * ball._Speed;
            // From here the flight time is over and the ball lands, so the curve no longer tells
            // where it is.
            if (lerp >= 1f) break;
            var expected = start + (target - start) * MathX.Clamp01(curve.Evaluate(lerp));
            Assert.True(Vector3.Distance(expected, ball.Transform.Position) < 1e-3f, "frame " + frames + ": " + ball.Transform.Position + " instead of " + expected);
        }
        Tick();

        Assert.False(ball._WaterBallParticleSystem!.IsPlaying);
        Assert.Equal(0, ball._WaterBallParticleSystem.ParticleCount);
        var splash = Assert.Single(Named("Splash"));
        var spill = Assert.Single(Named("Spill"));
        Assert.Equal(target, splash.Transform.Position);
        // Both run on along the throw, seen from above.
        var along = Vector3.Normalize(new Vector3(2f, 0f, 6.4f));
        Assert.True(Vector3.Distance(along, splash.Transform.Forward) < 1e-3f);
        Assert.True(Vector3.Distance(along, spill.Transform.Forward) < 1e-3f);
        // The ball outlives its burst for a moment with its particles cleared, and must be gone 31
        // frames later.
        Assert.False(ball.IsDestroyed);

        Tick(31);
        Assert.True(ball.IsDestroyed);
    }

    [Fact]
    public void Throw_FromStraightAbove_SplashesWithoutASpill()
    {
        // The throw falls 5 but covers only about 0.71 across the ground, too steep for water to
        // run on along it.
        var ball = Ball(new Vector3(0f, 5f, 0f));

        ball.Throw(new Vector3(0.5f, 0f, 0.5f));
        Tick(90);

        Assert.Single(Named("Splash"));
        Assert.Empty(Named("Spill"));
    }

    [Fact]
    public void Throw_CurveNeverReachesTheTarget_SplashesThereWhenTheFlightTimeIsUp()
    {
        var start = new Vector3(0f, 1f, 0f);
        var target = new Vector3(0f, 0f, 10f);
        // A flat curve at 0.5 parks the ball half way, at Z = 5, so coming close to the target can
        // never end this flight.
        var ball = Ball(start, FloatCurve.Constant(0.5f));

        ball.Throw(target);
        // Progress grows by _Speed × Frame a frame, so this is the number of frames until it
        // reaches 1. Two frames earlier nothing may have burst; one frame later the splash must be
        // there.
        var flight = (int)float.Ceiling(1f / (ball._Speed * Frame));
        Tick(flight - 2);
        Assert.Empty(Named("Splash"));
        Tick(3);

        // Stuck half way, the ball still bursts at the target.
        Assert.Equal(5f, ball.Transform.Position.Z, 3);
        Assert.Equal(target, Assert.Single(Named("Splash")).Transform.Position);
    }

    [Fact]
    public void Splash_PlaysOut_RemovesItself()
    {
        var splash = world.Instantiate(Template<ParticleEffect>("Splash"), Vector3.Zero, Quaternion.Identity);
        Tick();
        // Proves that the effect really emitted, so that its removal below is the end of a played
        // effect.
        Assert.True(splash.ParticleCount > 0);

        Tick(120);

        Assert.True(splash.IsDestroyed);
    }

    [Theory]
    [InlineData(false, 1, false)]
    [InlineData(true, 1, true)]
    public void TestMode_Click_MakesABallOrThrowsTheOneThereIs(bool ballFirst, int ballsAfter, bool thrown)
    {
        // The click is turned into a point in the world, which takes a main camera and a ground
        // collider to hit.
        CameraOverGround();
        var hands = new SceneObject("Hands");
        hands.Transform.Position = new Vector3(0f, 1.3f, 0f);
        var launcher = new SceneObject("Launcher").AddComponent<WaterBallControll>();
        launcher._update = true;
        launcher._CreationPoint = hands;
        launcher.WaterBallTemplate = Template<WaterBall>("WaterBall");
        if (ballFirst) launcher.CreateWaterBall();
        // Null in the row without a ball; there the click itself must create one.
        var first = launcher.waterBall;
        Tick();

        Click(Screen(new Vector3(1f, 0f, 4f)));
        // Long enough for a thrown ball to get more than 0.5 from the hands, yet short enough that
        // it has not landed and still counts as created.
        Tick(10);

        Assert.Equal(ballsAfter, Named("WaterBall").Count);
        Assert.True(launcher.WaterBallCreated());
        if (ballFirst) Assert.Same(first, launcher.waterBall);
        var moved = Vector3.Distance(launcher.waterBall!.Transform.Position, hands.Transform.Position) > 0.5f;
        Assert.Equal(thrown, moved);
    }

    /// <summary>A speed that never runs the flight's time out (the curve stops short of the target) still lands the ball, and says so.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void Throw_SpeedNotAbove0_LandsAtTheTargetAnyway(float speed)
    {
        var target = new Vector3(0f, 0f, 10f);
        var ball = Ball(new Vector3(0f, 1f, 0f), FloatCurve.Constant(0.5f));
        ball._Speed = speed;

        ball.Throw(target);
        // With no usable speed the flight falls back to the default time, so the wait is that time
        // in frames plus two for the landing.
        Tick((int)float.Ceiling(WaterBall.DefaultFlightSeconds / Frame) + 2);

        Assert.Equal(target, Assert.Single(Named("Splash")).Transform.Position);
        Assert.Contains(Warnings, w => w.Contains("WaterBall") && w.Contains("speed"));
    }

    /// <summary>A launcher without its template or creation point makes nothing and says so once, however often it is asked.</summary>
    [Theory]
    [InlineData("ball", "WaterBallControll")]
    [InlineData("ball point", "WaterBallControll")]
    [InlineData("bend", "WaterBender")]
    [InlineData("tube", "WaterTubeController")]
    [InlineData("tube point", "WaterTubeController")]
    public void Launcher_MissingPart_MakesNothingAndWarnsOnce(string missing, string component)
    {
        var hands = new SceneObject("Hands");
        var o = new SceneObject("Launcher");
        // A plain name leaves out the template and a name with "point" leaves out the creation
        // point; the other part is supplied, so each row has one gap. Ball here is the static
        // overload that wires a launcher, not the one that makes a started ball.
        Action launch = missing switch
        {
            "ball" or "ball point" => Ball(o, missing == "ball" ? hands : null, missing == "ball" ? null : Template<WaterBall>("WaterBall")),
            "bend" => Bender(o),
            _ => Tube(o, missing == "tube" ? hands : null, missing == "tube" ? null : Template("WaterTube")),
        };
        // Counted after the templates are built, so whatever they add to the world is not taken
        // for a launched object.
        var rootsBefore = world.Roots.Count(r => !r.IsDestroyed);

        for (var i = 0; i < 3; i++)
        {
            launch();
            Tick();
        }

        Assert.Equal(rootsBefore, world.Roots.Count(r => !r.IsDestroyed));
        Assert.Single(Warnings, w => w.Contains(component));
    }

    private static Action Ball(SceneObject o, SceneObject? point, WaterBall? template)
    {
        var c = o.AddComponent<WaterBallControll>();
        c._CreationPoint = point;
        c.WaterBallTemplate = template;
        return c.CreateWaterBall;
    }

    /// <summary>
    /// No field is set, so the bender has nothing to launch from.
    /// </summary>
    private static Action Bender(SceneObject o)
    {
        var c = o.AddComponent<WaterBender>();
        return () => c.Attack(new Vector3(1f, 0f, 4f));
    }

    private static Action Tube(SceneObject o, SceneObject? point, SceneObject? template)
    {
        var c = o.AddComponent<WaterTubeController>();
        c._CreationPoint = point;
        c._WaterTubeTemplate = template;
        return () => c.SpawnWaterTube(new Vector3(1f, 0f, 4f));
    }
}
