namespace Tapforge.Engine.UI;

public enum JoystickMode
{
    /// <summary>The stick's centre is the middle of its own rectangle.</summary>
    Fixed,

    /// <summary>The stick's centre is where the press began, anywhere in the rectangle.</summary>
    Floating,
}
