namespace Tapforge.Game.Tests.Layout;

/// <summary>What one drawn piece of a frame is to the layout check.</summary>
internal enum ScreenItemKind
{
    /// <summary>A text in the 3D scene.</summary>
    Label,

    /// <summary>A text of the HUD or a screen.</summary>
    UiText,

    /// <summary>A piece of a screen effect: confetti, a coin of the win burst, a "+n" badge.</summary>
    Effect,
}
