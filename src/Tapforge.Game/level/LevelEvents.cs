using Tapforge.Engine.Core;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Level;

/// <summary>
/// Subscriptions of the stored rotations to the level manager's events: they move on when a
/// level is finished or has been failed too many times in a row, and never on a plain loss.
/// </summary>
internal static class LevelEvents
{
    private static bool _warned;

    /// <summary>Subscribes <paramref name="handler"/> to the win and to the many-losses event.</summary>
    public static void OnFinishedOrFailedMany(Action handler)
    {
        var level = Current();
        if (level == null) return;
        level.OnLevelFinishedEvent += handler;
        level.OnLevelFailedManyTimesEvent += handler;
    }

    public static void OnFinished(Action handler)
    {
        var level = Current();
        if (level != null) level.OnLevelFinishedEvent += handler;
    }

    public static void OnFailedMany(Action handler)
    {
        var level = Current();
        if (level != null) level.OnLevelFailedManyTimesEvent += handler;
    }

    private static LevelManager? Current()
    {
        var level = LevelManager.inst;
        if (level != null && !level.IsDestroyed) return level;
        if (!_warned)
        {
            _warned = true;
            Log.Warning("Level content: no LevelManager in the scene; stored rotations will not move on.");
        }
        return null;
    }

    internal static void ResetStatics() => _warned = false;
}
