using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Waterbending;

/// <summary>
/// Plays the water-bending scene the way a person tries it out: W, a click to raise a ball, a
/// click to throw it; E and a click for a bend; R and a click for a tube; then the right arrow
/// to the next use case, and round again at other points of the ground.
/// </summary>
public sealed class WaterbendingAutoPlayer : PrototypeAutoPlayer
{
    // Points on the ground, as fractions of the screen, one row per round: mostly ahead of the
    // bender, and now and then behind it to the side, so it turns round.
    private static readonly (float X, float Y)[][] Rounds =
    {
        new[] { (0.5f, 0.55f), (0.3f, 0.52f), (0.7f, 0.5f), (0.55f, 0.45f) },
        new[] { (0.45f, 0.6f), (0.75f, 0.56f), (0.15f, 0.8f), (0.4f, 0.47f) },
        new[] { (0.6f, 0.58f), (0.85f, 0.82f), (0.6f, 0.46f), (0.2f, 0.55f) },
    };

    private int _round;

    protected override void Plan(World world)
    {
        var points = Rounds[_round % Rounds.Length];
        _round++;
        PressKey(Key.W, 2);
        Wait(20);
        Tap(Screen(points[0].X, points[0].Y));
        // The turn, then the clip's rise to its event: the ball floats in front of the hands.
        Wait(70);
        Tap(Screen(points[1].X, points[1].Y));
        Wait(90);
        PressKey(Key.E, 2);
        Wait(10);
        Tap(Screen(points[2].X, points[2].Y));
        Wait(170);
        PressKey(Key.R, 2);
        Wait(10);
        Tap(Screen(points[3].X, points[3].Y));
        Wait(120);
        PressKey(Key.Right, 2);
        Wait(30);
    }
}
