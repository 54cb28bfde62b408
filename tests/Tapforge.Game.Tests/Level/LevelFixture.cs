using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Flow;
using Tapforge.Game.Level;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Level;

/// <summary>
/// A clean clock, statics and data folder per test; each "level" is a fresh world with a game and
/// level manager, as a scene load would make them, over the same settings store.
/// </summary>
public abstract class LevelFixture : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected readonly string dataDir;
    protected readonly List<(LogLevel Level, string Text)> logs = new();
    private readonly Action<LogLevel, string> _listener;

    protected World world = null!;

    protected LevelFixture()
    {
        GameTime.Reset();
        InputState.Reset();
        ResetStatics();
        dataDir = Path.Combine(Path.GetTempPath(), "tapforge-level-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        SettingsStore.Open(dataDir);
        AppInfo.DataPath = dataDir;
        _listener = (level, text) =>
        {
            lock (logs) logs.Add((level, text));
        };
        Log.Written += _listener;
    }

    public void Dispose()
    {
        Log.Written -= _listener;
        SettingsStore.Close();
        ResetStatics();
        GameTime.Reset();
        AppInfo.DataPath = null!;
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    private static void ResetStatics()
    {
        GameStatics.ResetAll();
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

    protected void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) world.Tick(Frame);
    }

    protected bool Logged(LogLevel level, Func<string, bool> match)
    {
        lock (logs) return logs.Exists(l => l.Level == level && match(l.Text));
    }

    protected int LogCount(LogLevel level)
    {
        lock (logs) return logs.FindAll(l => l.Level == level).Count;
    }

    protected static RandomObject.RandomDetails Details(int min, int max, bool unique = false, bool autoSave = true) => new(min, max, unique, autoSave);
}
