using Tapforge.Engine.Animation;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Splines;

namespace Tapforge.Game.Waterbending;

/// <summary>
/// Plays a water tube's clip range along with its animation: the jet's head shoots out over the
/// first part of the clip, the tail follows it over the last, and the splash at the jet's end runs
/// while the head is there. Both ends are curves over the clip's normalized time.
/// </summary>
public sealed class WaterTubeFlow : Component
{
    public Animator? animator;
    public SplineTube? tube;
    public ParticleEffect? endSplash;

    /// <summary>The head: out to the end over the first 30 % of the clip.</summary>
    public FloatCurve clipTo = new(new CurveKey(0f, 0f), new CurveKey(0.3f, 1f));

    /// <summary>The tail: leaves the hands at 65 % and reaches the end with the clip.</summary>
    public FloatCurve clipFrom = new(new CurveKey(0.65f, 0f), new CurveKey(1f, 1f));

    protected override void LateUpdate()
    {
        if (animator == null || tube == null) return;
        var t = animator.GetCurrentStateInfo().NormalizedTime;
        double from = clipFrom.Evaluate(t);
        double to = clipTo.Evaluate(t);
        tube.SetClipRange(from, to);
        if (endSplash == null) return;
        var reached = to >= 0.999 && from < 0.95;
        if (reached && !endSplash.IsEmitting) endSplash.Play();
        else if (!reached && endSplash.IsEmitting) endSplash.Stop();
    }
}
