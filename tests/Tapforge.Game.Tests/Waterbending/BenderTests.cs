/*
 * Plays the bender through simulated input: a key picks the ability (W ball, E bend, R tube), and
 * a click on the ground gives the point to turn to and act on. Screen converts a world point to
 * the pointer position, so it needs the camera set up in the constructor. Ticks then let the turn
 * and the animation run, after which the tests look at the controller's targets and count the
 * objects in the world's roots by name.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Game.Waterbending;

namespace Tapforge.Game.Tests.Waterbending;

[Collection("World")]
public sealed class BenderTests : WaterFixture
{
    private readonly _CharacterController _bender;

    /// <summary>
    /// The camera comes first because the clicks are projected through it. The single frame at the
    /// end lets the new bender start up before a test sends input.
    /// </summary>
    public BenderTests()
    {
        CameraOverGround();
        _bender = world.Instantiate(Template("Bender")).GetComponent<_CharacterController>()!;
        Tick();
    }

    /// <summary>
    /// Objects marked as destroyed are passed over, since they may still be listed among the roots.
    /// </summary>
    private SceneObject? Live(string name) => world.Roots.FirstOrDefault(o => o.Name == name && !o.IsDestroyed);

    private int Count(string name) => world.Roots.Count(o => o.Name == name && !o.IsDestroyed);

    private string State => _bender._Anim!.GetCurrentStateInfo().Name;

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, "expected " + expected + ", got " + actual);

    [Fact]
    public void BallAbility_FirstClickMakesABall_SecondThrowsItAtTheSecondPoint()
    {
        PressKey(Key.W);
        // The first point lies straight ahead at (0, 0, 5), and a second of frames leaves time for
        // the clip to bring the hands together.
        Click(Screen(new Vector3(0f, 0f, 5f)));
        Tick(60);
        Assert.True(_bender.waterBallController!.WaterBallCreated());
        var ball = _bender.waterBallController.waterBall!;
        // Made at the hands, where the clip brings them together.
        Assert.True(Vector3.Distance(_bender.waterBallController._CreationPoint!.Transform.Position, ball.Transform.Position) < 1e-3f);

        var target = new Vector3(3f, 0f, 6f);
        Click(Screen(target));
        Tick(90);

        Near(target, _bender.waterBallTarget);
        Assert.Equal(1, Count("Splash"));
        Assert.True(Vector3.Distance(target, Live("Splash")!.Transform.Position) < 0.05f);
        // The ball may or may not be gone by now. Either way the sum is 1, while a second ball
        // made by the second click would push it to 2.
        Assert.Equal(1, Count("WaterBall") + (ball.IsDestroyed ? 1 : 0));
    }

    [Fact]
    public void Click_TurnsTheBenderTowardThePoint_AtItsTurningSpeed()
    {
        PressKey(Key.E);
        var target = new Vector3(-5f, 0f, 0f);
        // The pointer is pressed for a single frame and released by hand, so the turn can be
        // watched from its first step.
        world.Input.SetPointer(true, Screen(target));
        Tick();
        world.Input.SetPointer(false, Screen(target));

        // A quarter turn to the left at 540° a second: 1/6 s, ten frames.
        Assert.True(_bender._Anim!.GetFloat(_CharacterController.TurnFloat) < 0f);
        // Six frames have passed by the check, at 540 / 60 = 9 degrees each, which gives about 54
        // degrees and falls inside the range.
        Tick(5);
        var half = _bender.Transform.Forward;
        Assert.InRange(MathX.Angle(half, new Vector3(0f, 0f, 1f)), 30f, 60f);
        Tick(8);

        Assert.True(MathX.Angle(_bender.Transform.Forward, new Vector3(-1f, 0f, 0f)) < 10f, "forward " + _bender.Transform.Forward);
        Assert.Equal(0f, _bender._Anim.GetFloat(_CharacterController.TurnFloat));
        // The target is level with the ground, and the bender must stay upright, turning only
        // about the vertical axis.
        Assert.Equal(0f, _bender.Transform.Forward.Y, 4);
    }

    [Fact]
    public void KeyE_DuringTheBallsTurn_StopsTheTurnAndSwitchesToTheBend()
    {
        PressKey(Key.W);
        // A point behind needs a half turn of about 20 frames. Only four have run when E is
        // pressed, so the turn is cut off partway.
        var behind = new Vector3(0f, 0f, -6f);
        world.Input.SetPointer(true, Screen(behind));
        Tick();
        world.Input.SetPointer(false, Screen(behind));
        Tick(3);
        var stopped = _bender.Transform.Forward;
        Assert.InRange(MathX.Angle(stopped, new Vector3(0f, 0f, 1f)), 10f, 150f);

        PressKey(Key.E);
        // Thirty frames are more than the rest of the turn would take, so a turn that went on
        // would be visible in the next check.
        Tick(30);

        // The turn stayed where it was and no ball was made.
        Assert.True(MathX.Angle(stopped, _bender.Transform.Forward) < 1e-2f);
        Assert.False(_bender.waterBallController!.WaterBallCreated());
        Assert.Equal(0, Count("WaterBall"));

        // The bender must still be usable after the interruption: a new click sets the bend's own
        // target and makes one WaterBend.
        var target = new Vector3(2f, 0f, 5f);
        Click(Screen(target));
        Tick(40);
        Near(target, _bender.waterBendTarget);
        Assert.Equal(1, Count("WaterBend"));
    }

    [Theory]
    [InlineData(Key.None)]
    [InlineData(Key.E)]
    [InlineData(Key.R)]
    public void Click_OnTheSkyOrBeforeAnyAbility_TurnsAndTriggersNothing(Key ability)
    {
        // The whole rotation is compared later without tolerance, so even the first small step of
        // a turn would fail the test.
        var before = _bender.Transform.Rotation;
        // Looking level from above the ground: the upper half of the screen is sky.
        var cam = Tapforge.Engine.Rendering.Camera.Main!;
        cam.Transform.Rotation = MathX.LookRotation(new Vector3(0f, 0f, 1f));
        if (ability != Key.None) PressKey(ability);
        // With no key pressed yet, even a click on the ground does nothing.
        var at = ability == Key.None ? Screen(new Vector3(4f, 0f, 4f)) : new Vector2(world.Host.ScreenSize.X * 0.5f, world.Host.ScreenSize.Y * 0.2f);

        Click(at);
        Tick(60);

        Assert.Equal(before, _bender.Transform.Rotation);
        Assert.Equal(BenderAnimations.Idle, State);
        // Counts cannot be negative, so a sum of zero means that none of the three effects exists.
        Assert.Equal(0, Count("WaterBend") + Count("WaterTube") + Count("WaterBall"));
    }

    [Fact]
    public void TubeAbility_Click_LaunchesATubeTowardThePointThatWasClicked()
    {
        PressKey(Key.R);
        var target = new Vector3(-3f, 0f, 4f);

        Click(Screen(target));
        // The turn, then the palms' thrust at 40 % of the clip.
        Tick(40);

        Near(target, _bender.waterTubeTarget);
        var tube = Live("WaterTube")!;
        // The direction is measured from the tube itself, not from the bender, because the two
        // need not share a position. Height is left out, so the tube must travel level.
        var expected = Vector3.Normalize(new Vector3(target.X - tube.Transform.Position.X, 0f, target.Z - tube.Transform.Position.Z));
        Assert.True(Vector3.Distance(expected, tube.Transform.Forward) < 1e-3f);
    }
}
