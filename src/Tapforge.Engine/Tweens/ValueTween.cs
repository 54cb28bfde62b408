/*
 * Moves a value between two endpoints, handing each eased result to the setter. Startup settles
 * the endpoints, from the getter or from a pair pinned earlier by ApplyFrom or ApplyFromValue. The
 * progress and cycle-end overrides write from that pair, which incremental loops shift after each
 * cycle.
 */
namespace Tapforge.Engine.Tweens;

/// <summary>A tween of one value read and written through delegates; <typeparamref name="TMath"/> supplies the arithmetic.</summary>
internal sealed class ValueTween<T, TMath> : Tween where TMath : struct, IValueMath<T>
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly T _to;
    private T _start;
    private T _end;
    /// <summary>
    /// Start of the first cycle, kept apart because incremental loops overwrite _start;
    /// RestoreStart writes it back.
    /// </summary>
    private T _firstStart;
    private bool _fixed;
    private T _fixedStart;
    private T _fixedEnd;

    public ValueTween(Func<T> get, Action<T> set, T to, float duration)
    {
        _get = get;
        _set = set;
        _to = to;
        _start = to;
        _end = to;
        _firstStart = to;
        _fixedStart = to;
        _fixedEnd = to;
        SetCycleDuration(duration);
    }

    protected override void Startup()
    {
        if (_fixed)
        {
            _start = _fixedStart;
            _end = _fixedEnd;
        }
        else
        {
            _start = _get();
            _end = Relative ? TMath.Add(_start, _to) : _to;
        }
        _firstStart = _start;
    }

    /// <summary>
    /// Going backward mirrors t before easing, so 0.25 is eased as 0.75 and the forward curve is
    /// retraced.
    /// </summary>
    protected override void ApplyProgress(float t, bool backward) =>
        _set(TMath.Lerp(_start, _end, EaseAt(backward ? 1f - t : t)));

    protected override void ApplyCycleEnd(bool backward) => _set(backward ? _start : _end);

    protected override void OnCycleWrapped()
    {
        if (CurrentLoopType != LoopType.Incremental) return;
        // Taken before _start changes: with plain numbers, 0 to 10 becomes 10 to 20.
        var d = TMath.Delta(_start, _end);
        _start = _end;
        _end = TMath.Add(_end, d);
    }

    protected override void RestoreStart() => _set(_firstStart);

    protected override float Distance() => TMath.Distance(_start, _end);

    protected override float DistanceNow()
    {
        if (_fixed) return TMath.Distance(_fixedStart, _fixedEnd);
        var now = _get();
        return TMath.Distance(now, Relative ? TMath.Add(now, _to) : _to);
    }

    protected override bool ApplyFrom()
    {
        var now = _get();
        // With the value at 2 and _to at 10, this runs 10 to 2, or 12 to 2 when relative.
        _fixedStart = Relative ? TMath.Add(now, _to) : _to;
        _fixedEnd = now;
        _fixed = true;
        _set(_fixedStart);
        return true;
    }

    protected override bool ApplyFromValue<TValue>(TValue value)
    {
        // A mismatched type, such as an int for a float tween, returns false and changes nothing.
        if (value is not T v) return false;
        _fixedStart = v;
        _fixedEnd = Relative ? TMath.Add(v, _to) : _to;
        _fixed = true;
        _set(v);
        return true;
    }
}
