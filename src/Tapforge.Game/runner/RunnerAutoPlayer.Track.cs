using System.Numerics;
using Tapforge.Engine.Physics;
using Tapforge.Game.Level;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Runner;

public sealed partial class RunnerAutoPlayer
{
    /// <summary>Spacing of the lane points the player considers.</summary>
    private const float SampleStep = 0.1f;

    /// <summary>Share of the full sideways speed counted on when judging whether a point is reached in time.</summary>
    private const float ReachShare = 0.7f;

    // Read once per track (a load), kept across loads: the per-frame work walks these lists only.
    private readonly List<Collider> _colliders = new();
    private readonly List<Hazard> _hazards = new();
    private readonly List<Span> _ahead = new();
    private ChunkManager? _track;
    private int _trackBuild;

    /// <summary>A deadly collider of the track and, when it slides, its mover.</summary>
    private readonly record struct Hazard(Collider Collider, Mover? Mover);

    /// <summary>The ground an obstacle covers, widened by the body and the margin: x from..to, z from..to.</summary>
    private readonly record struct Span(float X0, float X1, float Z0, float Z1);

    /// <summary>Finds the deadly colliders of a newly built track (those that kill this runner, in the way they kill).</summary>
    private void ReadTrack(ChunkManager? track, Player player)
    {
        // A track built again in place (a saved content file) is read again too.
        if (ReferenceEquals(track, _track) && (track == null || track.BuildCount == _trackBuild)) return;
        _track = track;
        _trackBuild = track?.BuildCount ?? 0;
        _hazards.Clear();
        if (track == null) return;
        foreach (var chunk in track.levelChunks)
        {
            if (chunk == null || chunk.IsDestroyed) continue;
            _colliders.Clear();
            chunk.SceneObject.GetComponentsInChildren(_colliders, true);
            foreach (var c in _colliders)
            {
                if (Kills(c, player)) _hazards.Add(new Hazard(c, c.GetComponentInParent<Mover>()));
            }
        }
        _colliders.Clear();
        ReadGoals(track);
        // Room for every obstacle and enemy at once, so the per-frame list never grows.
        if (_ahead.Capacity < _hazards.Count + _enemies.Count) _ahead.Capacity = _hazards.Count + _enemies.Count;
    }

    private static bool Kills(Collider c, Player player)
    {
        if (c.IsTrigger && player.useDeathCollider && c.CompareTag(Player.DeathColliderTag)) return true;
        if (player.killTag == Player.NoTag || !c.CompareTag(player.killTag)) return false;
        return c.IsTrigger ? player.killCollide != Player.KillCollide.Collision : player.killCollide != Player.KillCollide.Trigger;
    }

    /// <summary>
    /// The lane point to steer to: the one nearest the goal (the gate or item it wants, see
    /// <see cref="Goal"/>) that is clear of every obstacle within the look-ahead and can be reached
    /// without running into one on the way. When none is, the look-ahead shrinks (the far
    /// obstacles wait until the near ones are passed). With nothing ahead it heads for the goal.
    /// A person keeps a wider berth (<see cref="PersonMargin"/>) where the gap leaves room for it.
    /// </summary>
    private float ChooseX(Player player, Vector3 p, float goal)
    {
        if (!IsPerson) return ChooseX(player, p, goal, Margin);
        var wide = ChooseX(player, p, goal, PersonMargin);
        return float.IsNaN(wide) ? ChooseX(player, p, goal, Margin) is var near && float.IsNaN(near) ? p.X : near : wide;
    }

    /// <summary>As <see cref="ChooseX(Player, Vector3, float)"/> with <paramref name="margin"/> kept from obstacles; NaN when no point is clear.</summary>
    private float ChooseX(Player player, Vector3 p, float goal, float margin)
    {
        var widen = RunnerContent.BodyRadius + margin;
        _ahead.Clear();
        AddThreats(player, p, widen);
        for (var i = 0; i < _hazards.Count; i++)
        {
            var h = _hazards[i];
            if (h.Collider.IsDestroyed || !h.Collider.IsActiveAndEnabled) continue;
            var s = Cover(h, widen);
            if (s.Z1 < p.Z || s.Z0 > p.Z + LookAhead) continue;
            _ahead.Add(s);
        }
        if (_ahead.Count == 0) return goal;

        var forward = float.Max(0.1f, player.speed);
        var full = float.Max(0.1f, player.xSpeed);
        // With room to spare first; then counting on the full sideways speed; then looking less far.
        var best = Nearest(player, p, LookAhead, forward, full * ReachShare, goal);
        if (float.IsNaN(best)) best = Nearest(player, p, LookAhead, forward, full, goal);
        for (var window = LookAhead - 1f; float.IsNaN(best) && window > 0f; window -= 1f) best = Nearest(player, p, window, forward, full, goal);
        if (!float.IsNaN(best) || IsPerson) return best;
        return p.X;
    }

    /// <summary>The clear lane point (see <see cref="Clear"/>) nearest the goal, or NaN.</summary>
    private float Nearest(Player player, Vector3 p, float window, float forward, float sideways, float goal)
    {
        var best = float.NaN;
        var bestCost = float.MaxValue;
        for (var x = player._xMinRange; x <= player._xMaxRange + 1e-4f; x += SampleStep)
        {
            var cost = float.Abs(x - goal);
            if (cost >= bestCost || !Clear(x, p, window, forward, sideways)) continue;
            best = x;
            bestCost = cost;
        }
        return best;
    }

    /// <summary>Whether x is free of the obstacles within <paramref name="window"/> and the way there crosses none in time.</summary>
    private bool Clear(float x, Vector3 p, float window, float forward, float sideways)
    {
        for (var i = 0; i < _ahead.Count; i++)
        {
            var s = _ahead[i];
            if (s.Z0 > p.Z + window) continue;
            if (x >= s.X0 && x <= s.X1) return false;
            // Crossing this obstacle's side range on the way: it must be left before the runner reaches its front.
            var lo = float.Min(p.X, x);
            var hi = float.Max(p.X, x);
            if (s.X1 < lo || s.X0 > hi) continue;
            var exit = x > p.X ? s.X1 - p.X : p.X - s.X0;
            if (p.Z + forward * exit / sideways >= s.Z0) return false;
        }
        return true;
    }

    /// <summary>The obstacle's ground cover now (for a sliding one: over its whole slide), widened on every side.</summary>
    private static Span Cover(in Hazard h, float widen)
    {
        var c = h.Collider;
        var t = c.Transform;
        var centre = t.TransformPoint(c.Center);
        var half = HalfExtents(c) ;
        var x0 = centre.X - half.X;
        var x1 = centre.X + half.X;
        if (h.Mover is { } m)
        {
            var parent = m.Transform.Parent;
            var a = m.localPosition && parent != null ? parent.TransformPoint(m.aPos) : m.aPos;
            var b = m.localPosition && parent != null ? parent.TransformPoint(m.bPos) : m.bPos;
            var now = m.Transform.Position.X;
            x0 = float.Min(x0, float.Min(a.X, b.X) + (x0 - now));
            x1 = float.Max(x1, float.Max(a.X, b.X) + (x1 - now));
        }
        return new Span(x0 - widen, x1 + widen, centre.Z - half.Z - widen, centre.Z + half.Z + widen);
    }

    /// <summary>World half size of the collider's bounding box along x, y and z.</summary>
    private static Vector3 HalfExtents(Collider c)
    {
        var t = c.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var local = c switch
        {
            BoxCollider b => b.Size * 0.5f * scale,
            SphereCollider s => new Vector3(s.Radius * float.Max(scale.X, float.Max(scale.Y, scale.Z))),
            CapsuleCollider k => new Vector3(k.Radius, k.Height * 0.5f, k.Radius) * float.Max(scale.X, float.Max(scale.Y, scale.Z)),
            _ => scale * 0.5f,
        };
        // Turned boxes: the world box around the turned one.
        var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
        return new Vector3(
            float.Abs(m.M11) * local.X + float.Abs(m.M21) * local.Y + float.Abs(m.M31) * local.Z,
            float.Abs(m.M12) * local.X + float.Abs(m.M22) * local.Y + float.Abs(m.M32) * local.Z,
            float.Abs(m.M13) * local.X + float.Abs(m.M23) * local.Y + float.Abs(m.M33) * local.Z);
    }
}
