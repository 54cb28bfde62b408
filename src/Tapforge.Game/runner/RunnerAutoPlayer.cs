using System.Numerics;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Flow;
using Tapforge.Game.Level;

namespace Tapforge.Game.Runner;

/// <summary>
/// The built-in player of the runner. During the core run it holds a finger on the joystick and
/// slides it left and right, as a person would: it reads the deadly obstacles of the track ahead,
/// picks what it wants next (the better gate of the coming row, else coins and gems in reach) and
/// steers to the point of the lane nearest it that stays clear of the obstacles and of enemies
/// stronger than its power (and that it can reach before the next one). Outside the core run its
/// finger is off the screen. Made with a reaction time it plays with a person's limits (see
/// RunnerAutoPlayer.Person.cs); made without, it sees and slides at once.
/// </summary>
public sealed partial class RunnerAutoPlayer : FlowAutoPlayer
{
    /// <summary>The plain built-in player: it sees where the runner is now and its finger is exact.</summary>
    public RunnerAutoPlayer()
    {
    }
    /// <summary>How far ahead (world units along the track) obstacles are taken into account.</summary>
    public float LookAhead { get; set; } = 12f;

    /// <summary>Room kept between the runner's body and an obstacle, on top of the body's radius.</summary>
    public float Margin { get; set; } = 0.22f;

    /// <summary>Sideways speed asked for per unit of distance to the chosen point (per second).</summary>
    public float Gain { get; set; } = 3.5f;

    private bool _holding;
    private Vector2 _pressAt;

    /// <summary>The point of the lane the player steers to (for tests and diagnostics).</summary>
    public float TargetX { get; private set; }

    protected override void PlayLevel(World world)
    {
        var player = Player.player;
        var state = GameState.inst;
        var stick = player?.joystick;
        if (player == null || player.IsDestroyed || player.IsDead || player.controllerLocked || stick == null || stick.IsDestroyed
            || state == null || state.IsDestroyed || !state.fsm.IsInState(GameState.States.CorePlay))
        {
            Lift();
            return;
        }
        ReadTrack(ChunkManager.instance, player);
        var seen = Seen(player);
        TargetX = ChooseX(player, seen, Goal(player, seen));
        var gain = IsPerson && ReactionSeconds > 0f ? float.Min(Gain, PersonGainTimesReaction / ReactionSeconds) : Gain;
        var axis = Math.Clamp((TargetX - seen.X) * gain / float.Max(0.01f, player.xSpeed), -1f, 1f);
        Steer(stick, Finger(axis));
    }

    /// <summary>
    /// Presses on the stick's ring where it rests, then slides the finger sideways far enough for
    /// the stick to give <paramref name="axis"/> (a person learns how far a slide steers).
    /// </summary>
    private void Steer(Joystick stick, float axis)
    {
        var ring = stick.Background;
        if (ring == null)
        {
            Lift();
            return;
        }
        var rect = ring.ScreenRect;
        if (!_holding)
        {
            _pressAt = rect.Center;
            _holding = true;
            Pointer(true, _pressAt);
            return;
        }
        var radius = float.Min(rect.Width, rect.Height) * 0.5f;
        Pointer(true, _pressAt + new Vector2(stick.DeflectionFor(axis) * radius, 0f));
    }

    private void Lift()
    {
        _finger = 0f;
        if (!_holding)
        {
            Idle();
            return;
        }
        _holding = false;
        Pointer(false, _pressAt);
    }
}
