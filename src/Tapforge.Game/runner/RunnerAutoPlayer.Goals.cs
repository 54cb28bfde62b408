using System.Numerics;
using Tapforge.Game.Level;

namespace Tapforge.Game.Runner;

public sealed partial class RunnerAutoPlayer
{
    /// <summary>How much a coin from a coin gate counts against a point of power when choosing a gate.</summary>
    private const float CoinWorth = 0.35f;

    /// <summary>How far ahead a gate row is chosen (enough to cross the lane at full sideways speed).</summary>
    private const float GateLookAhead = 12f;

    private readonly List<Gate> _gates = new();
    private readonly List<CurrencyItem> _items = new();
    private readonly List<Enemy> _enemies = new();

    /// <summary>What the player steers for, for tests and diagnostics: the gate it chose last, or null.</summary>
    public Gate? ChosenGate { get; private set; }

    /// <summary>The gates, currency items and enemies of a newly built track.</summary>
    private void ReadGoals(ChunkManager? track)
    {
        _gates.Clear();
        _items.Clear();
        _enemies.Clear();
        if (track == null) return;
        foreach (var chunk in track.levelChunks)
        {
            if (chunk == null || chunk.IsDestroyed) continue;
            chunk.SceneObject.GetComponentsInChildren(_gates, true);
            chunk.SceneObject.GetComponentsInChildren(_items, true);
            chunk.SceneObject.GetComponentsInChildren(_enemies, true);
        }
    }

    /// <summary>
    /// The x the player wants: the better gate of the next open row within reach; else the nearest
    /// coin, gem or bill ahead that it can still reach sideways; else the middle of the lane.
    /// </summary>
    private float Goal(Player player, Vector3 p)
    {
        var gate = BestGateAhead(p);
        ChosenGate = gate;
        if (gate != null) return gate.Transform.Position.X;
        var bestDz = float.MaxValue;
        var goal = 0f;
        var slope = float.Max(0.1f, player.xSpeed) * ReachShare / float.Max(0.1f, player.speed);
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.collected || !item.SceneObject.ActiveInHierarchy) continue;
            var at = item.Transform.Position;
            var dz = at.Z - p.Z;
            if (dz < 0.2f || dz > LookAhead || dz >= bestDz) continue;
            if (float.Abs(at.X - p.X) > dz * slope + 0.5f) continue;
            bestDz = dz;
            goal = at.X;
        }
        return goal;
    }

    /// <summary>The gate of the nearest open row ahead whose number is worth most to the runner.</summary>
    private Gate? BestGateAhead(Vector3 p)
    {
        Gate? best = null;
        var bestZ = float.MaxValue;
        var bestWorth = float.MinValue;
        for (var i = 0; i < _gates.Count; i++)
        {
            var g = _gates[i];
            if (g.Kind == null || !g.SceneObject.ActiveInHierarchy || (g.gp != null && g.gp.isChosen)) continue;
            var z = g.Transform.Position.Z;
            if (z < p.Z || z > p.Z + GateLookAhead) continue;
            var worth = Worth(g);
            // Gates of one row share their z: the nearest row wins, then the better gate in it.
            if (z < bestZ - 0.5f || (float.Abs(z - bestZ) <= 0.5f && worth > bestWorth))
            {
                best = g;
                bestZ = z;
                bestWorth = worth;
            }
        }
        return best;
    }

    private static float Worth(Gate g) => g.Kind!.lable == RunnerLevel.CoinsLable ? g.number * CoinWorth : g.number;

    /// <summary>Enemies the runner could not throw are obstacles like the others.</summary>
    private void AddThreats(Player player, Vector3 p, float widen)
    {
        var power = RunScore.current?.score ?? 0;
        for (var i = 0; i < _enemies.Count; i++)
        {
            var e = _enemies[i];
            if (e.IsThrown || e.power < power || !e.SceneObject.ActiveInHierarchy) continue;
            var at = e.Transform.Position;
            var r = e.BodyRadius * e.Transform.LossyScale.X + widen;
            if (at.Z + r < p.Z || at.Z - r > p.Z + LookAhead) continue;
            _ahead.Add(new Span(at.X - r, at.X + r, at.Z - r, at.Z + r));
        }
    }
}
