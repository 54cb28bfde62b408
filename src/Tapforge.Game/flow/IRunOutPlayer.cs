using System.Numerics;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Tweens;

namespace Tapforge.Game.Flow;

/// <summary>
/// The player the boost run-out carries from the end chunk to the final stretch (the runner's).
/// The game phases and the end chunk reach it as <see cref="GameState.runOutPlayer"/>, which the
/// mode's player sets when it wakes, so the shared flow and level content name no mode.
/// </summary>
public interface IRunOutPlayer
{
    SceneObject SceneObject { get; }

    Transform Transform { get; }

    bool IsDestroyed { get; }

    bool IsDead { get; }

    /// <summary>The body the run-out locks to the lane's middle; null when the player has none.</summary>
    Rigidbody? Body { get; }

    /// <summary>Out of the player's hands and running: the joystick no longer steers it.</summary>
    void TakeOver();

    /// <summary>Carries the player to <paramref name="target"/> with its body held still; the tween says when it is there.</summary>
    Tween SolidMovement(Vector3 target);
}
