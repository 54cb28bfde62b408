using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Runner;

/// <summary>
/// On the start screen's touch area: the finger that touches it starts the run at once and goes on
/// to steer, handed to the joystick as if it had pressed there, so one touch starts and steers (a
/// runner that waited for the finger to lift would run off while the player still held it).
/// </summary>
public sealed class RunnerStartTouch : Component, IUiPointerHandler
{
    public PlayingMenu? menu;
    public Joystick? joystick;

    void IUiPointerHandler.OnPointerDown(PointerData e)
    {
        var game = GameManager.inst;
        if (menu == null || menu.IsDestroyed || game == null || game.IsDestroyed || game.isPlaying) return;
        menu.OnStartPlay();
        if (joystick != null && !joystick.IsDestroyed && joystick.IsActiveAndEnabled) UiEventSystem.Of(SceneObject.World).HandOver(joystick.SceneObject);
    }
}
