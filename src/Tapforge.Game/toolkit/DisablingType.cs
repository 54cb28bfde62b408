namespace Tapforge.Game.Toolkit;

/// <summary>What the inspector does with a field whose condition fails.</summary>
public enum DisablingType
{
    ReadOnly = 2,
    DontDraw = 3,
}
