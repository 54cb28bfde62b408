namespace Tapforge.Engine.Animation;

/// <summary>
/// A float as a function of time, given by keys. Before the first key it holds the first value,
/// after the last the last one; with no keys it is the constant <see cref="DefaultValue"/>.
/// Evaluating allocates nothing.
/// </summary>
public sealed class FloatCurve
{
    private readonly List<CurveKey> _keys = new();

    public FloatCurve(params CurveKey[] keys)
    {
        for (var i = 0; i < keys.Length; i++) AddKey(keys[i].Time, keys[i].Value);
    }

    /// <summary>A curve from (0, from) to (1, to).</summary>
    public static FloatCurve Linear(float from = 0f, float to = 1f) => new(new CurveKey(0f, from), new CurveKey(1f, to));

    /// <summary>The value everywhere.</summary>
    public static FloatCurve Constant(float value) => new(new CurveKey(0f, value));

    public Interpolation Interpolation { get; set; } = Interpolation.Linear;

    /// <summary>The value of a curve without keys.</summary>
    public float DefaultValue { get; set; } = 1f;

    public IReadOnlyList<CurveKey> Keys => _keys;

    /// <summary>Adds a key, keeping the keys in time order; a key at an existing time replaces it.</summary>
    public void AddKey(float time, float value)
    {
        if (!float.IsFinite(time) || !float.IsFinite(value))
        {
            Core.Log.Warning("Curve key (" + time + ", " + value + ") ignored: not a finite number.");
            return;
        }
        var i = 0;
        while (i < _keys.Count && _keys[i].Time < time) i++;
        if (i < _keys.Count && _keys[i].Time == time) _keys[i] = new CurveKey(time, value);
        else _keys.Insert(i, new CurveKey(time, value));
    }

    public void ClearKeys() => _keys.Clear();

    public float Evaluate(float time)
    {
        var n = _keys.Count;
        if (n == 0) return DefaultValue;
        if (n == 1 || time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[n - 1].Time) return _keys[n - 1].Value;
        var lo = 0;
        var hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        var a = _keys[lo];
        var b = _keys[hi];
        var t = (time - a.Time) / (b.Time - a.Time);
        if (Interpolation == Interpolation.Smooth) t = t * t * (3f - 2f * t);
        return a.Value + (b.Value - a.Value) * t;
    }
}
