using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Prototypes;

/// <summary>Plays the formations scene: taps about the screen (the hand marks each), a slow drag, then widens and narrows the shapes with UP and DOWN.</summary>
public sealed class FormationsAutoPlayer : PrototypeAutoPlayer
{
    private int _round;

    protected override void Plan(World world)
    {
        _round++;
        Wait(40);
        Tap(Screen(0.3f, 0.3f));
        Wait(25);
        Tap(Screen(0.7f, 0.45f));
        Wait(25);
        Drag(Screen(0.25f, 0.62f), Screen(0.75f, 0.7f), 50);
        Wait(30);
        if (_round % 2 == 1) PressKey(Key.Up, 70);
        else PressKey(Key.Down, 70);
        Wait(30);
    }
}
