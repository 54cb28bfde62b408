using Tapforge.Engine.Core;

namespace Tapforge.Engine.Particles;

/// <summary>
/// Colour as a function of t in [0, 1], from colour keys and separate alpha keys. Without keys
/// it is opaque white. Evaluating allocates nothing.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = Array.Empty<GradientColorKey>();
    private GradientAlphaKey[] _alphaKeys = Array.Empty<GradientAlphaKey>();

    public Gradient()
    {
    }

    public Gradient(GradientColorKey[]? colorKeys, GradientAlphaKey[]? alphaKeys = null, GradientMode mode = GradientMode.Blend)
    {
        SetKeys(colorKeys, alphaKeys);
        Mode = mode;
    }

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    /// <summary>A copy of the colour keys in time order.</summary>
    public GradientColorKey[] ColorKeys => (GradientColorKey[])_colorKeys.Clone();

    public GradientAlphaKey[] AlphaKeys => (GradientAlphaKey[])_alphaKeys.Clone();

    /// <summary>Replaces the keys (copied and put in time order; times are clamped to [0, 1]).</summary>
    public void SetKeys(GradientColorKey[]? colorKeys, GradientAlphaKey[]? alphaKeys)
    {
        _colorKeys = colorKeys == null ? Array.Empty<GradientColorKey>() : Sorted(colorKeys, static k => k.Time, static (k, t) => k with { Time = t });
        _alphaKeys = alphaKeys == null ? Array.Empty<GradientAlphaKey>() : Sorted(alphaKeys, static k => k.Time, static (k, t) => k with { Time = t });
    }

    public Color Evaluate(float t)
    {
        if (float.IsNaN(t)) t = 0f;
        t = MathX.Clamp01(t);
        var c = EvaluateColor(t);
        return new Color(c.R, c.G, c.B, EvaluateAlpha(t));
    }

    private Color EvaluateColor(float t)
    {
        var keys = _colorKeys;
        var n = keys.Length;
        if (n == 0) return Color.White;
        var i = FirstAtOrAfter(keys, t);
        if (i == n) return keys[n - 1].Color;
        if (Mode == GradientMode.Fixed || i == 0) return keys[i].Color;
        var a = keys[i - 1];
        var b = keys[i];
        var span = b.Time - a.Time;
        return span <= 0f ? b.Color : Color.LerpUnclamped(a.Color, b.Color, (t - a.Time) / span);
    }

    private float EvaluateAlpha(float t)
    {
        var keys = _alphaKeys;
        var n = keys.Length;
        if (n == 0) return 1f;
        var i = 0;
        while (i < n && keys[i].Time < t) i++;
        if (i == n) return keys[n - 1].Alpha;
        if (Mode == GradientMode.Fixed || i == 0) return keys[i].Alpha;
        var a = keys[i - 1];
        var b = keys[i];
        var span = b.Time - a.Time;
        return span <= 0f ? b.Alpha : a.Alpha + (b.Alpha - a.Alpha) * (t - a.Time) / span;
    }

    private static int FirstAtOrAfter(GradientColorKey[] keys, float t)
    {
        var i = 0;
        while (i < keys.Length && keys[i].Time < t) i++;
        return i;
    }

    private static T[] Sorted<T>(T[] keys, Func<T, float> time, Func<T, float, T> withTime)
    {
        var copy = new T[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var kt = time(keys[i]);
            copy[i] = withTime(keys[i], float.IsFinite(kt) ? MathX.Clamp01(kt) : 0f);
        }
        // Stable, so keys at the same time keep the order they were given in.
        var sorted = copy.OrderBy(time).ToArray();
        return sorted;
    }
}
