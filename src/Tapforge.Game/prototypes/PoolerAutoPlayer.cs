using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Prototypes;

/// <summary>Plays the pooler scene: moves the fountain about with taps on the ground and pauses it once a round with SPACE.</summary>
public sealed class PoolerAutoPlayer : PrototypeAutoPlayer
{
    // Ground points in front of the fountain's start, as fractions of the screen.
    private static readonly float[] TapX = { 0.3f, 0.7f, 0.5f };
    private static readonly float[] TapY = { 0.72f, 0.66f, 0.6f };

    private int _round;

    protected override void Plan(World world)
    {
        var i = _round % TapX.Length;
        _round++;
        Wait(150);
        Tap(Screen(TapX[i], TapY[i]));
        if (i == TapX.Length - 1)
        {
            Wait(60);
            PressKey(Key.Space, 2);
            Wait(45);
            PressKey(Key.Space, 2);
        }
    }
}
