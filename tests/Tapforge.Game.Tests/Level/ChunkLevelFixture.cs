using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Flow;
using Tapforge.Game.Level;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Level;

/// <summary>
/// A stand-alone settings store and a bare level scene (game and level managers, the fixed
/// selections) made anew for each "level", so the stored rotations can be driven by hand-raised
/// level events; a fresh process is a closed and reopened store with every static reset.
/// </summary>
public abstract class ChunkLevelFixture : GameTestBase
{
    protected ChunkLevelFixture() => AssetBundleSystem.Initialize(true);

    protected static LevelManager Levels => LevelManager.inst!;

    protected static FixedSelectionManager Selections => FixedSelectionManager.init!;

    /// <summary>A fresh scene for the next attempt: new managers read the store again.</summary>
    protected void NewLevel()
    {
        world = new World();
        var managers = new SceneObject("Managers");
        managers.AddComponent<GameManager>();
        managers.AddComponent<LevelManager>();
        new SceneObject("Selections").AddComponent<FixedSelectionManager>();
    }

    /// <summary>The level is won: the level manager raises its events (the rotations save).</summary>
    protected static void Win() => Levels.OnLevelFinished();

    /// <summary>The level is lost (the third loss in a row also raises the many-losses event).</summary>
    protected static void Lose() => Levels.OnLevelFailed();

    /// <summary>As if the game were started again: the store is closed, every static reset and the store reopened.</summary>
    protected void NewProcess()
    {
        SettingsStore.Close();
        GameStatics.ResetAll();
        SettingsStore.Open(dataDir);
        AssetBundleSystem.Initialize(true);
    }

    protected bool Logged(LogLevel level, string part)
    {
        lock (logs) return logs.Exists(l => l.Level == level && l.Text.Contains(part, StringComparison.Ordinal));
    }
}
