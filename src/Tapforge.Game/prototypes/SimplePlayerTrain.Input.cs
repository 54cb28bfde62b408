using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Game.Characters;

namespace Tapforge.Game.Prototypes;

public sealed partial class SimplePlayerTrain
{
    /// <summary>A press that travels this share of the screen's height downward is a swipe: a slide, at once.</summary>
    public const float SwipeShare = 0.05f;

    /// <summary>A tap lifts within this time, and within <see cref="TapSlopShare"/> of the screen's height of where it came down.</summary>
    public const float TapTime = 0.45f;

    public const float TapSlopShare = 0.03f;

    private Vector2 _pressedAt;
    private float _pressedSince;
    private bool _swiped;

    /// <summary>SPACE, UP or W jump; DOWN or S slide; a tap jumps and a downward swipe slides.</summary>
    private void ReadInput()
    {
        if (InputState.GetKeyDown(Key.Space) || InputState.GetKeyDown(Key.Up) || InputState.GetKeyDown(Key.W)) Command(MoveMode.Jump);
        if (InputState.GetKeyDown(Key.Down) || InputState.GetKeyDown(Key.S)) Command(MoveMode.Slide);

        var height = SceneObject.World.Host.ScreenSize.Y;
        if (InputState.PointerDown)
        {
            _pressedAt = InputState.PointerPosition;
            _pressedSince = GameTime.UnscaledElapsed;
            _swiped = false;
        }
        if ((InputState.PointerHeld || InputState.PointerUp) && !_swiped && InputState.PointerPosition.Y - _pressedAt.Y > SwipeShare * height)
        {
            _swiped = true;
            Command(MoveMode.Slide);
        }
        if (InputState.PointerUp && !_swiped
            && Vector2.Distance(InputState.PointerPosition, _pressedAt) <= TapSlopShare * height
            && GameTime.UnscaledElapsed - _pressedSince <= TapTime)
        {
            Command(MoveMode.Jump);
        }
    }
}
