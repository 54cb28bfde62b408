using System.Numerics;
using Tapforge.Engine.Input;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Tweens;

namespace Tapforge.Game.Paint;

/// <summary>
/// Fires the splat gun with the primary pointer button: ink flows while it is held, the gun
/// kicks back and its nozzle pulses, and the character aims along the camera's view.
/// </summary>
public sealed class ShootingSystem : Component
{
    private static readonly Vector3 RecoilOffset = new(0f, 0f, -0.2f);
    private static readonly Vector3 NozzlePunch = new(0f, 0.6666667f, 0.6666667f);

    public ThirdPersonMovement? input;
    public ParticleEffect? inkParticle;
    public SceneObject? parentController;
    public SceneObject? splatGunNozzle;

    private Vector3 _restPosition;
    private Action? _recoilBack;

    protected override void Start()
    {
        input = GetComponent<ThirdPersonMovement>();
    }

    protected override void Update()
    {
        var held = InputState.PointerHeld;
        if (input != null) input.blockRotationPlayer = held;
        if (held)
        {
            VisualPolish();
            input?.RotateToCamera(Transform);
        }
        // A tap within one frame brings both edges: the ink starts and stops again, it is not left running.
        if (InputState.PointerDown) inkParticle?.Play();
        if (InputState.PointerUp && !held) inkParticle?.Stop();
    }

    /// <summary>Linear remap of <paramref name="value"/> from [from1, to1] to [from2, to2].</summary>
    public static float RemapCamera(float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;

    /// <summary>Recoil of the gun and a pulse of the nozzle, each only when the last one is over.</summary>
    private void VisualPolish()
    {
        if (parentController != null && !parentController.IsDestroyed && !Tweens.IsTweening(parentController.Transform))
        {
            var t = parentController.Transform;
            Tweens.CompleteOf(t);
            _restPosition = t.LocalPosition;
            _recoilBack ??= RecoilBack;
            Tweens.LocalMove(t, _restPosition + RecoilOffset, 0.03f).OnComplete(_recoilBack);
        }
        if (splatGunNozzle != null && !splatGunNozzle.IsDestroyed && !Tweens.IsTweening(splatGunNozzle.Transform))
        {
            var t = splatGunNozzle.Transform;
            Tweens.CompleteOf(t);
            Tweens.PunchScale(t, NozzlePunch, 0.15f, 10, 1f);
        }
    }

    private void RecoilBack()
    {
        if (parentController == null || parentController.IsDestroyed) return;
        Tweens.LocalMove(parentController.Transform, _restPosition, 0.1f).SetEase(Ease.OutSine);
    }
}
