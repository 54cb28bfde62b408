using System.Text;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;
using Tapforge.Game.Level;

namespace Tapforge.Game.Runner;

/// <summary>
/// Adds the values the scene's random objects handed out this level to the run's summary
/// ("dyrad": per level, each tag's values), so runs can be compared level by level.
/// </summary>
public sealed class RandomReport : Component
{
    public string[] tags = Array.Empty<string>();

    private bool _sent;
    private int _level;

    protected override void Start()
    {
        _level = LevelManager.Level;
        var levels = LevelManager.inst;
        if (levels == null || levels.IsDestroyed) return;
        levels.OnLevelFinishedEvent += Send;
        levels.OnLevelFailedEvent += Send;
    }

    private void Send()
    {
        if (_sent) return;
        _sent = true;
        var random = GetComponent<DynamicRandom>();
        if (random == null) return;
        var sb = new StringBuilder("L").Append(_level);
        foreach (var tag in tags)
        {
            sb.Append(' ').Append(tag).Append(':');
            // Only objects that were asked this level: asking now would set one up at the level's end.
            var o = random.RandomObjects.Find(r => r.tag == tag);
            if (o == null || !o.isSetuped) continue;
            var source = o.GetCurrentChain()?.IRandom;
            if (source == null) continue;
            for (var i = 0; i < source.usedValue.Count; i++) sb.Append(i == 0 ? "" : ",").Append(source.usedValue[i]);
        }
        RunStats.AppendExtra("dyrad", sb.ToString());
    }
}
