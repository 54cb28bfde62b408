/*
 * Plays the runner through simulated pointer and key input, advances the world by ticks, then
 * reads the runner's sideways velocity, its position and the stick's state. Tests of the start
 * screen call StartGameScene and let the input itself begin the run; the others call StartRun
 * first, so that only steering is measured. Full sideways speed is 3 units a second, positive to
 * the right.
 */
using System.Numerics;
using Tapforge.Engine.Input;
using Tapforge.Engine.UI;
using Tapforge.Game.Flow;
using Tapforge.Game.Runner;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Runner;

/// <summary>How a person steers the runner: the first touch, the stick's slide and the keys.</summary>
[Collection("World")]
public sealed class RunnerSteeringTests : RunnerFixture
{
    private Vector2 StartArea => Ui.Centre(Menu.mainMenu!.Transform.Find("TapToStart")!.SceneObject.GetComponent<UiButton>()!);

    [Fact]
    public void StartScreen_FingerPutDownAndHeld_StartsTheRunAndTheSameFingerSteers()
    {
        StartGameScene();
        var at = new Vector2(360f, 1000f);

        world.Input.SetPointer(true, at);
        Tick();

        Assert.Equal(GameState.States.CorePlay, Phase);
        Assert.True(Runner.IsMove);
        Assert.True(Stick.IsHeld);
        Assert.Equal(at.X, StickCentre.X, 1);

        // A slide of one whole radius is full deflection. Half a second at 3 units a second gives
        // at most 1.5 units, so the bound of 1 leaves room for the speed to build up.
        world.Input.SetPointer(true, at + new Vector2(StickRadius, 0f));
        TickSeconds(0.5f);
        Assert.Equal(3f, Runner.debugRbVelocity.X, 2);
        Assert.True(Runner.Transform.Position.X > 1f);

        // The finger lifts where it was, so the stick's return to zero comes from the release and
        // not from a movement.
        world.Input.SetPointer(false, at + new Vector2(StickRadius, 0f));
        Tick();
        Assert.False(Stick.IsHeld);
        Assert.Equal(0f, Stick.Horizontal);
        Assert.Equal(Vector2.Zero, Stick.Handle!.AnchoredPosition);
    }

    [Fact]
    public void StartScreen_QuickTap_StartsTheRunWhichRunsStraight()
    {
        StartGameScene();

        Tap(StartArea);
        TickSeconds(0.5f);

        Assert.True(Runner.IsMove);
        Assert.False(Stick.IsHeld);
        Assert.Equal(0f, Runner.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(-0.2f)]
    public void Stick_SlideOfAShareOfItsRadius_SteersAtThatShareRaisedToTheResponse(float share)
    {
        StartRun();

        // A hold of share / 1.2 must steer like share: 0.2 is held at about 0.167, and 1 at about
        // 0.833.
        HoldStick(share / 1.2f);
        Tick();

        // The power is taken of the size and the sign put back, since a negative base with a
        // fractional exponent gives NaN. A share of 1 gives 3 whatever the exponent.
        var expected = 3f * float.CopySign(float.Pow(float.Abs(share), RunnerJoystick.Response), share);
        Assert.Equal(expected, Runner.debugRbVelocity.X, 2);
    }

    [Theory]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.Left, -1f)]
    [InlineData(Key.A, -1f)]
    public void Keys_Held_SteerUpToFullSpeedAndLetGoStop(Key key, float side)
    {
        StartRun();

        world.Input.SetKey(key, true);
        TickSeconds(0.1f);
        var early = Runner.debugRbVelocity.X;
        TickSeconds(0.4f);

        // Multiplying by side turns the left keys' negative speeds positive, so one range serves
        // both directions.
        Assert.InRange(early * side, 0.01f, 1f);
        Assert.Equal(3f * side, Runner.debugRbVelocity.X, 2);

        world.Input.SetKey(key, false);
        Tick(2);
        Assert.Equal(0f, Runner.debugRbVelocity.X, 3);
    }

    [Fact]
    public void Keys_TappedOnce_AreASmallCorrection()
    {
        StartRun();

        world.Input.SetKey(Key.Right, true);
        // Three frames at full speed would already cover 0.15 units, more than the 0.1 allowed, so
        // the speed has to build up gradually.
        Tick(3);
        world.Input.SetKey(Key.Right, false);
        TickSeconds(0.5f);

        Assert.InRange(Runner.Transform.Position.X, 0.001f, 0.1f);
    }

    [Fact]
    public void Keys_OnTheStartScreen_StartTheRunAndSteer()
    {
        StartGameScene();

        world.Input.SetKey(Key.Left, true);
        TickSeconds(0.6f);

        Assert.Equal(GameState.States.CorePlay, Phase);
        Assert.True(Runner.Transform.Position.X < -0.5f);
    }
}
