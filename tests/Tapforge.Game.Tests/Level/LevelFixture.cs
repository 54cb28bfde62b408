using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;
using Tapforge.Game.Level;

namespace Tapforge.Game.Tests.Level;

/// <summary>
/// The game test base, with each "level" a fresh world holding a game and a level manager, as a
/// scene load would make them, over the same settings store.
/// </summary>
public abstract class LevelFixture : GameTestBase
{
    protected LevelFixture()
    {
        LevelStatics.Register();
        LevelStatics.ResetAll();
    }

    /// <summary>A new scene load: a fresh world with the level manager reading the stored level.</summary>
    protected LevelManager NewLevel()
    {
        world = new World();
        world.BeginBuild();
        var managers = new SceneObject("Managers");
        managers.AddComponent<GameManager>();
        var level = managers.AddComponent<LevelManager>();
        world.EndBuild();
        return level;
    }

    protected static void Win() => LevelManager.inst!.OnLevelFinished();

    protected static void Lose() => LevelManager.inst!.OnLevelFailed();

    protected bool Logged(LogLevel level, Func<string, bool> match)
    {
        lock (logs) return logs.Exists(l => l.Level == level && match(l.Text));
    }

    protected static RandomObject.RandomDetails Details(int min, int max, bool unique = false, bool autoSave = true) => new(min, max, unique, autoSave);
}
