using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Paint;

/// <summary>Plays the metaball scene: taps about the bowl to move the pour, and now and then SPACE to look at the dots and back.</summary>
public sealed class MetaballAutoPlayer : PrototypeAutoPlayer
{
    // Points in the bowl, as fractions of the screen.
    private static readonly (float X, float Y)[] Taps = { (0.38f, 0.6f), (0.62f, 0.57f), (0.5f, 0.66f), (0.45f, 0.55f) };

    private int _round;

    protected override void Plan(World world)
    {
        var (x, y) = Taps[_round % Taps.Length];
        _round++;
        Wait(240);
        Tap(Screen(x, y));
        if (_round % 3 != 0) return;
        Wait(90);
        PressKey(Key.Space, 2);
        Wait(60);
        PressKey(Key.Space, 2);
    }
}
