/*
 * Limits a Joystick's deflection to one axis by zeroing the other before its length is clamped.
 */
namespace Tapforge.Engine.UI;

public enum JoystickAxes
{
    Both,
    Horizontal,
    Vertical,
}
