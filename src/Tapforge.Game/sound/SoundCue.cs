namespace Tapforge.Game.Sound;

/// <summary>Every moment the game answers with a sound.</summary>
public enum SoundCue
{
    // Shared screens and buttons.
    StartTap,
    Button,
    Win,
    Lose,

    // Brawler.
    Aim,
    Miss,
    Stretch,
    Punch,
    Blow,
    Knockout,
    BlockTaken,
    PowerTick,

    // Runner.
    GateGood,
    GateBad,
    Coin,
    Gem,
    Cash,
    BoxHit,
    BoxBurst,
    EnemyThrown,
    Hurt,
    PlateReached,
    Reward,

    // Prototypes.
    Jump,
    Slide,
    Fall,
    BallRaise,
    BallThrow,
    Splash,
    Bend,
    Tube,
    Switch,
    Step,
    Sensor,
    Plop,
}
