using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Content;
using Tapforge.Game.Flow;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests;

/// <summary>
/// The clean start of a game test, and everything it changed put back afterwards. Before the
/// test: every class-level state is reset, the random stream is seeded, a fresh
/// <see cref="world"/> (with its own clock and input) is made current, the settings store and the data path
/// point at an empty temporary <see cref="dataDir"/>, and log lines are collected in
/// <see cref="logs"/>. <see cref="Dispose"/> closes the store, resets the class-level state
/// again, deletes the folder and restores the random stream, the current world, the log, the
/// connectivity override, the link opener, the resource folders and the built-in content folder as they were.
/// <para>
/// Tests built on it change process-wide state, so they run one at a time: mark the test class
/// <c>[Collection("World")]</c> (xunit does not take the attribute from a base class).
/// </para>
/// </summary>
public abstract class GameTestBase : IDisposable
{
    protected const float Frame = 1f / 60f;

    // Fixed, so a test that draws random numbers fails the same way on every run.
    private const int Seed = 20240611;

    /// <summary>The world the test builds in; a fixture may replace it (it stays current).</summary>
    protected World world;

    /// <summary>Every log line written during the test, from any thread.</summary>
    protected readonly List<(LogLevel Level, string Text)> logs = new();

    /// <summary>An empty folder of this test: the settings store and <see cref="AppInfo.DataPath"/> use it.</summary>
    protected readonly string dataDir;

    private readonly Action<LogLevel, string> _listener;
    private readonly World _previousWorld;
    private readonly RandomState _previousRandom;
    private readonly string? _previousSettingsFolder;
    private readonly LogLevel _previousConsoleLevel;
    private readonly Func<NetworkReachability>? _previousReachability;
    private readonly Action<string> _previousUrlOpener;
    private readonly string _previousResourceRoot;
    private readonly IReadOnlyList<string> _previousResourceOverlays;
    private readonly string _previousContentFolder;
    private bool _disposed;

    protected GameTestBase()
    {
        _previousWorld = World.Current;
        _previousRandom = GlobalRandom.State;
        _previousSettingsFolder = Path.GetDirectoryName(SettingsStore.FilePath);
        _previousConsoleLevel = Log.ConsoleLevel;
        _previousReachability = Reachability.Override;
        _previousUrlOpener = AppInfo.UrlOpener;
        _previousResourceRoot = ResourceStore.Root;
        _previousResourceOverlays = ResourceStore.Overlays;
        _previousContentFolder = GameContent.BuiltInFolder;

        SettingsStore.Close();
        GameStatics.ResetAll();
        GlobalRandom.InitState(Seed);

        dataDir = Path.Combine(Path.GetTempPath(), "tapforge-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        AppInfo.DataPath = dataDir;
        SettingsStore.Open(dataDir);

        _listener = (level, text) =>
        {
            lock (logs) logs.Add((level, text));
        };
        Log.Written += _listener;

        world = new World();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="Frame"/> seconds.</summary>
    protected void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Ticks until <paramref name="done"/> holds (failing after <paramref name="max"/> frames); the number of frames it took.</summary>
    protected int TickUntil(Func<bool> done, int max = 2000)
    {
        var n = 0;
        while (!done() && n < max)
        {
            Step();
            n++;
        }
        Assert.True(done(), "condition not reached in " + max + " frames");
        return n;
    }

    /// <summary>Frames with a built-in player at the controls: it feeds its input before each.</summary>
    protected void PlayWith(IAutoPlayer? player, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            player?.BeforeFrame(world);
            world.Tick(Frame);
        }
    }

    /// <summary>Plays with <paramref name="player"/> until <paramref name="done"/> holds (failing after <paramref name="max"/> frames); the number of frames it took.</summary>
    protected int PlayWithUntil(IAutoPlayer? player, Func<bool> done, int max)
    {
        var n = 0;
        while (!done() && n < max)
        {
            PlayWith(player);
            n++;
        }
        Assert.True(done(), "condition not reached in " + max + " frames");
        return n;
    }

    /// <summary>One frame; a fixture whose scenes have a driver (a built-in player) feeds its input here first.</summary>
    protected virtual void Step() => world.Tick(Frame);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>A fixture's own clean-up goes here; it runs before the base puts everything back.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        Log.Written -= _listener;
        Log.CloseFile();
        Log.ConsoleLevel = _previousConsoleLevel;
        SettingsStore.Close();
        GameStatics.ResetAll();
        AppInfo.DataPath = null!;
        Reachability.Override = _previousReachability;
        AppInfo.UrlOpener = _previousUrlOpener;
        ResourceStore.Root = _previousResourceRoot;
        ResourceStore.Overlays = _previousResourceOverlays;
        GameContent.BuiltInFolder = _previousContentFolder;
        GlobalRandom.State = _previousRandom;
        World.Current = _previousWorld;
        if (_previousSettingsFolder != null) SettingsStore.Open(_previousSettingsFolder);
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still held open elsewhere, or a folder a test could not make writable again;
            // the temp folder is cleaned by the system later.
        }
    }
}
