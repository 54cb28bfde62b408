namespace Tapforge.Game.Characters;

/// <summary>Movement and fight state of a fighter (and of the runner's simple player).</summary>
public enum MoveMode
{
    Idle = 0,
    Walk = 1,
    Run = 2,
    Jump = 3,
    Slide = 4,
    Attack = 5,
    Defense = 6,
    Death = 7,
}
