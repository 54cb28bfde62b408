namespace Tapforge.Desktop;

/// <summary>The process exit codes (the README lists them too).</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>
    /// Writing a file the run was asked for (--screenshot, --record, --audio-out) failed during or at the end of
    /// the run; a path that cannot be used at all is refused before the run, with <see cref="BadCommandLine"/>.
    /// </summary>
    public const int OutputFailed = 1;

    /// <summary>
    /// A bad option, or a replay file or content that cannot be used: nothing ran. Also the end of a
    /// --check --play, or a --play-case run, in which the built-in player did not pass a case.
    /// </summary>
    public const int BadCommandLine = 2;

    /// <summary>No display for the window (use --headless or xvfb-run), or a replay window larger than the screen.</summary>
    public const int NoDisplay = 3;

    /// <summary>The run's settings (the level reached, the counters) could not be saved.</summary>
    public const int SettingsNotSaved = 4;

    /// <summary>An --autoplay --levels run finished no attempt for <see cref="App.AutoplayFrameCap"/> frames and gave up.</summary>
    public const int NoProgress = 5;

    /// <summary>A replay ended differently from its recording.</summary>
    public const int ReplayDiffers = 6;

    /// <summary>Another running game holds the data folder (see <see cref="DataFolderLock"/>); nothing ran.</summary>
    public const int DataFolderInUse = 7;
}
