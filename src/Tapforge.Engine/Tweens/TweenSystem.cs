using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tweens;

/// <summary>
/// Steps a world's tweens once per frame, in the systems' Update phase (after the components'
/// Update and the frame's routines), on game time or, per tween, real time. Tweens made during
/// the pass run from the next frame. Every tween ends silently when the scene is unloaded.
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    // Limits the chain when completion callbacks keep starting new tweens on the same target.
    private const int ChainLimit = 1024;

    private readonly List<Tween> _tweens = new();

    /// <summary>The world's tween system, added to it the first time it is asked for.</summary>
    public static TweenSystem Of(World world) => world.GetSystem<TweenSystem>() ?? world.AddSystem(new TweenSystem());

    /// <summary>Tweens running on their own (not counting those inside sequences).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (t.IsActive && t.Parent == null) n++;
            }
            return n;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tween.System = this;
        _tweens.Add(tween);
        return tween;
    }

    public override void Update()
    {
        var scaled = World.Time.DeltaTime;
        var real = World.Time.UnscaledDeltaTime;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Parent != null || !t.IsActive) continue;
            try
            {
                t.Advance(t.UsesUnscaledTime ? real : scaled);
            }
            catch (Exception e)
            {
                // A setter that throws (its target gone bad) ends that tween only.
                Log.Error("Tween on " + (t.Target?.ToString() ?? "no target") + " failed and was killed: " + e);
                t.KillSilently();
            }
        }
        Compact();
    }

    public override void OnSceneUnloaded() => KillAllSilently();

    /// <summary>Ends every tween without callbacks.</summary>
    internal void KillAllSilently()
    {
        for (var i = 0; i < _tweens.Count; i++) _tweens[i].KillSilently();
        _tweens.Clear();
    }

    internal int KillAll(bool complete)
    {
        var n = 0;
        var limit = _tweens.Count + ChainLimit;
        for (var i = 0; i < _tweens.Count && i < limit; i++)
        {
            var t = _tweens[i];
            if (t.Parent != null || !t.IsActive) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    internal int KillOf(object target, bool complete)
    {
        var n = 0;
        var limit = _tweens.Count + ChainLimit;
        for (var i = 0; i < _tweens.Count && i < limit; i++)
        {
            var t = _tweens[i];
            if (t.Parent != null || !t.IsActive) continue;
            if (t.Matches(target))
            {
                t.Kill(complete);
                n++;
            }
            else if (t is Sequence s)
            {
                n += s.KillOn(target, complete);
            }
        }
        return n;
    }

    internal int KillById(object id, bool complete)
    {
        var n = 0;
        var limit = _tweens.Count + ChainLimit;
        for (var i = 0; i < _tweens.Count && i < limit; i++)
        {
            var t = _tweens[i];
            if (t.Parent != null || !t.IsActive || t.Id == null || !t.Id.Equals(id)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    internal bool IsTweening(object target)
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Parent != null || !t.IsActive) continue;
            if (t.Matches(target)) return true;
            if (t is Sequence s && s.HasActiveOn(target)) return true;
        }
        return false;
    }

    private void Compact()
    {
        var w = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent == null) _tweens[w++] = t;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }
}
