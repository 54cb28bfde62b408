/*
 * Turns a tween's progress into eased progress with pure arithmetic and no stored state. A tween
 * without a custom curve reaches it through Tween.EaseAt, and the result then scales the change in
 * value. Evaluate picks one formula per ease: the power curves share Pow, and the three bounce
 * eases share OutBounce. The in-out curves squeeze an accelerating half and a decelerating half
 * together, and the two meet at 0.5 when t is 0.5.
 */
namespace Tapforge.Engine.Tweens;

/// <summary>The easing curves as plain functions of progress t (0 to 1); overshooting curves leave 0..1 on the way.</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back curves overshoot: with this value InBack dips to about -0.1 near t =
    /// 0.42.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// Radians per unit of 10t, so one swing lasts 0.3 of the progress; the in-out variant uses 20t
    /// and swings once per 0.225.
    /// </summary>
    private const float ElasticStep = 2f * float.Pi / 3f;
    private const float ElasticStepInOut = 2f * float.Pi / 4.5f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            // A global default that is itself Default falls back to OutQuad; otherwise this call
            // would recurse without end.
            case Ease.Default: return Evaluate(Tweens.DefaultEase == Ease.Default ? Ease.OutQuad : Tweens.DefaultEase, t);
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - float.Cos(t * float.Pi / 2f);
            case Ease.OutSine: return float.Sin(t * float.Pi / 2f);
            case Ease.InOutSine: return -(float.Cos(float.Pi * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // The second half works on 2(1 - t), which runs from 1 to 0: t = 0.75 gives 0.5,
            // squared 0.25, so the result is 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            // The power alone gives about 0.001 at t = 0, so the guard makes the curve start
            // exactly at 0.
            case Ease.InExpo: return t <= 0f ? 0f : float.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - float.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? float.Pow(2f, 20f * t - 10f) / 2f : (2f - float.Pow(2f, -20f * t + 10f)) / 2f;
            // Max keeps a t slightly past 1 from producing the square root of a negative number,
            // which is NaN.
            case Ease.InCirc: return 1f - float.Sqrt(float.Max(0f, 1f - t * t));
            case Ease.OutCirc: return float.Sqrt(float.Max(0f, 1f - (t - 1f) * (t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - float.Sqrt(float.Max(0f, 1f - 4f * t * t))) / 2f
                    : (float.Sqrt(float.Max(0f, 1f - Pow(-2f * t + 2f, 2))) + 1f) / 2f;
            case Ease.InElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return -float.Pow(2f, 10f * t - 10f) * float.Sin((10f * t - 10.75f) * ElasticStep);
            case Ease.OutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return float.Pow(2f, -10f * t) * float.Sin((10f * t - 0.75f) * ElasticStep) + 1f;
            case Ease.InOutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f
                    ? -(float.Pow(2f, 20f * t - 10f) * float.Sin((20f * t - 11.125f) * ElasticStepInOut)) / 2f
                    : float.Pow(2f, -20f * t + 10f) * float.Sin((20f * t - 11.125f) * ElasticStepInOut) / 2f + 1f;
            case Ease.InBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack: return 1f + (BackOvershoot + 1f) * Pow(t - 1f, 3) + BackOvershoot * Pow(t - 1f, 2);
            case Ease.InOutBack:
                return t < 0.5f
                    ? Pow(2f * t, 2) * ((BackOvershootInOut + 1f) * 2f * t - BackOvershootInOut) / 2f
                    : (Pow(2f * t - 2f, 2) * ((BackOvershootInOut + 1f) * (2f * t - 2f) + BackOvershootInOut) + 2f) / 2f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // An undefined enum value, such as a cast integer, plays as linear.
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolic arcs that meet at 1, because n equals d squared; the later arcs bottom out at
    /// 0.75, 0.9375 and 0.984375.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            // Recentres t on the arc's lowest point: at either edge it is 0.5 / d away, giving
            // 0.25 + 0.75 = 1.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>
    /// Repeated multiplication keeps the sign of a negative base for odd n, which OutBack needs for
    /// t - 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        var r = 1f;
        for (var i = 0; i < n; i++) r *= x;
        return r;
    }
}
