namespace Tapforge.Game.Runner;

/// <summary>When a runner reacts: on a tap or on moving. Kept with the player's data; nothing reads it.</summary>
public enum StateTrigger
{
    OnClick = 0,
    OnMove = 1,
}
