using System.Globalization;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Platform;
using Tapforge.Game.Flow;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Runner;

public sealed partial class Player
{
    protected override void OnTriggerEntered(Collider other)
    {
        OnPlayerTriggerEvent?.Invoke(other);
        if (useDeathCollider && other.CompareTag(DeathColliderTag))
        {
            Killed(other);
            return;
        }
        if (killTag != NoTag && other.CompareTag(killTag) && killCollide != KillCollide.Collision) Killed(other);
        if (other.CompareTag(EndColliderTag)) LevelManager.inst?.OnLevelFinished();
    }

    protected override void OnContactBegan(in Contact contact)
    {
        OnPlayerCollisionEvent?.Invoke(contact);
        if (killTag == NoTag) return;
        if (contact.Other.CompareTag(killTag) && killCollide != KillCollide.Trigger) Killed(contact.Other);
    }

    private void Killed(Collider by)
    {
        if (dead) return;
        KilledBy = by;
        var p = Transform.Position;
        Log.Info("Runner killed by " + by.Name + " at x " + p.X.ToString("0.00", CultureInfo.InvariantCulture) + ", z " + p.Z.ToString("0.00", CultureInfo.InvariantCulture) + ".");
        Death();
    }

    /// <summary>
    /// The runner dies once. A death in the core run (or before the first tap) loses the level;
    /// a death in the run-out or the final stretch, past the end chunk, still counts as a win.
    /// </summary>
    public void Death()
    {
        if (dead) return;
        Haptics.Play(HapticPreset.Failure);
        GameSound.Play(SoundCue.Hurt);
        dead = true;
        OnPlayerDeathEvent?.Invoke();
        var rig = CameraManager.inst;
        if (rig != null && !rig.IsDestroyed) rig.followTarget = false;
        var level = LevelManager.inst;
        if (level == null || level.IsDestroyed) Log.Error("Player: no LevelManager in the scene; the death is not reported.");
        else if (PastTheEndChunk()) level.OnLevelFinished();
        else level.OnLevelFailed();
        NormalMode();
    }

    // Only the run-out and the final stretch turn a death into a win: a death before the first
    // tap is a lost attempt like one in the core run, never a free level.
    private static bool PastTheEndChunk()
    {
        var state = GameState.inst;
        if (state == null || state.IsDestroyed) return false;
        var phase = state.fsm.CurrentState;
        return phase != GameState.States.Idle && phase != GameState.States.CorePlay;
    }
}
