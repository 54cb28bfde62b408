using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Game.Characters;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Runner;

public sealed partial class SimplePlayer
{
    private JumpPhase _jump;
    private float _takeOffWait;

    /// <summary>Where a started jump is: waiting to leave the ground, then in the air until it lands.</summary>
    private enum JumpPhase
    {
        None,
        TakeOff,
        Air,
    }

    /// <summary>Run, Jump and Slide start that move; other modes do nothing.</summary>
    public void ChangeMoveMode(MoveMode mode)
    {
        switch (mode)
        {
            case MoveMode.Run: Run(); break;
            case MoveMode.Jump: Jump(false); break;
            case MoveMode.Slide: Slide(false); break;
        }
    }

    public void Run()
    {
        ChangeMode(MoveMode.Run);
        animator?.SetBool(RunningParam, true);
        RestoreCollider();
    }

    /// <summary>
    /// Jumps when grounded and not already jumping (or in the animation's "Jump" state); otherwise,
    /// or with <paramref name="onlyPrepare"/>, runs instead and returns false. A jump ends a slide.
    /// </summary>
    public bool Jump(bool onlyPrepare)
    {
        animator?.SetBool(SlidingParam, false);
        animator?.ResetTrigger(SlideTrigger);
        var blocked = !IsGrounded || (animator != null && animator.GetCurrentStateInfo(0).IsName(JumpState));
        if (onlyPrepare || blocked || moveMode == MoveMode.Jump)
        {
            Run();
            return false;
        }
        moveMode = MoveMode.Jump;
        RestoreCollider();
        StartJump();
        GameSound.Play(SoundCue.Jump, 1f, isFirstPlayer ? 1f : GameSound.FollowerGain);
        return true;
    }

    /// <summary>Slides from a run: the collider shortens to <see cref="SlideHeight"/> until the next run or jump.</summary>
    public bool Slide(bool onlyPrepare)
    {
        if (moveMode != MoveMode.Run || onlyPrepare) return false;
        animator?.SetBool(SlidingParam, true);
        animator?.SetFloat(SlidePingPongParam, 0f);
        moveMode = MoveMode.Slide;
        if (_collider != null)
        {
            _collider.Height = SlideHeight;
            var c = _collider.Center;
            _collider.Center = new Vector3(c.X, SlideCentreY, c.Z);
        }
        animator?.SetTrigger(SlideTrigger);
        GameSound.Play(SoundCue.Slide, 1f, isFirstPlayer ? 1f : GameSound.FollowerGain);
        return true;
    }

    public void ChangeMode(MoveMode mode)
    {
        moveMode = mode;
        if (mode == MoveMode.Run && animator != null && animator.GetBool(SlidingParam)) animator.SetBool(SlidingParam, false);
    }

    /// <summary>
    /// The effect stays where the character fell; the character stands in the idle pose, forgets
    /// its queue and is no longer the lead. Only the first call counts until <see cref="Revive"/>.
    /// </summary>
    public void Death()
    {
        if (_dead) return;
        _dead = true;
        GameSound.Play(SoundCue.Fall);
        if (deathFX != null)
        {
            deathFX.SceneObject.SetActive(true);
            deathFX.Transform.SetParent(null, true);
            deathFX.Play();
        }
        if (animator != null)
        {
            animator.SetBool(RunningParam, false);
            animator.SetBool(SlidingParam, false);
            animator.ResetTrigger(SlideTrigger);
            animator.ResetTrigger(JumpTrigger);
            animator.Play(IdleState);
        }
        ResetActions();
        isFirstPlayer = false;
        RestoreCollider();
    }

    /// <summary>Back to life after a death (the train's driver brings a fallen character back in): idle, with an empty queue.</summary>
    public void Revive()
    {
        _dead = false;
        _jump = JumpPhase.None;
        moveMode = MoveMode.Idle;
        ResetActions();
        RestoreCollider();
    }

    /// <summary>Back to the shape it woke with; a collider already in it is left alone, since every change rebuilds its physics shape.</summary>
    private void RestoreCollider()
    {
        if (_collider == null) return;
        if (_collider.Height != orgColliderHeight) _collider.Height = orgColliderHeight;
        if (_collider.Center != orgColliderCenter) _collider.Center = orgColliderCenter;
    }

    /// <summary>The impulse and the animation trigger now; then <see cref="StepJump"/> follows the take-off and the landing frame by frame.</summary>
    private void StartJump()
    {
        rb?.AddForce(Transform.Up * jumpforce, ForceKind.Impulse);
        animator?.SetTrigger(JumpTrigger);
        _jump = JumpPhase.TakeOff;
        _takeOffWait = 0f;
    }

    private void StepJump()
    {
        switch (_jump)
        {
            case JumpPhase.TakeOff:
                if (GroundCheck())
                {
                    _takeOffWait += GameTime.DeltaTime;
                    if (_takeOffWait < TakeOffTimeout) return;
                    Log.Warning("SimplePlayer on " + Name + ": the jump never left the ground; running on.");
                    Land();
                    return;
                }
                _jump = JumpPhase.Air;
                return;
            case JumpPhase.Air:
                if (GroundCheck()) Land();
                return;
        }
    }

    private void Land()
    {
        _jump = JumpPhase.None;
        if (moveMode == MoveMode.Jump) ChangeMode(MoveMode.Run);
    }
}
