using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using static Raylib_cs.Raylib;
using RlConfig = Raylib_cs.ConfigFlags;

namespace Tapforge.Raylib;

/// <summary>
/// Opens the game window and runs the world in it: each frame polls input into the engine,
/// calls the caller's per-frame hook, then ticks the world, which calls back into the scene
/// renderer in its draw phase. Raylib's window is process-wide, so only one host runs at a time.
/// </summary>
public static class WindowHost
{
    public const int ExitOk = 0;

    /// <summary>Exit code when no window can be opened.</summary>
    public const int ExitNoDisplay = 3;

    /// <summary>Exit code when the window ran but the screenshot could not be written.</summary>
    public const int ExitScreenshotFailed = 1;

    private static SceneRenderer? _renderer;
    private static bool _running;
    // A window opened ahead of its run (see OpenAhead), on this thread, with or without vsync.
    private static int _aheadThread = -1;
    private static bool _aheadVSync;
    // The sound device opened for the next run by PrepareSound (null when there is none).
    private static bool _soundPrepared;
    private static SoundDevice? _preparedSound;

    /// <summary>The renderer of the running host (null outside <see cref="Run"/>); tests and tools reach shaders and targets through it.</summary>
    public static SceneRenderer? Renderer => _renderer;

    /// <summary>Frames per second the frame limiter was last set to (0: unthrottled); what the running window is paced at.</summary>
    public static int FrameRateLimit { get; private set; }

    /// <summary>
    /// Runs <paramref name="world"/> in a window until it closes or <see cref="WindowHostOptions.Frames"/>
    /// frames have run. <paramref name="beforeFrame"/> gets the number of frames already run (0 first).
    /// Returns 0, or <see cref="ExitNoDisplay"/> without a display.
    /// </summary>
    public static int Run(World world, WindowHostOptions options, Action<long>? beforeFrame = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        if (_running) throw new InvalidOperationException("A window is already open in this process.");
        var tooLarge = false;
        var opened = IsOpenAhead ? TakeAhead(options, out tooLarge) : DisplayCheck.HasDisplay() && TryOpen(options, out tooLarge);
        if (!opened)
        {
            TakeSound(false);
            // A window too large for the screen has said so itself.
            if (!tooLarge) Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitNoDisplay;
        }

        StartupTrace.Mark("window open");
        _running = true;
        var exit = ExitOk;
        SoundDevice? sound = null;
        try
        {
            InputPoller.Attach();
            SetIcon(options);
            sound = TakeSound(options.Sound);
            if (sound != null) world.Host.Audio.AddSink(sound);
            using var renderer = new SceneRenderer(world, options.ClearColor);
            _renderer = renderer;
            renderer.CaptureFrames = !string.IsNullOrEmpty(options.ScreenshotPath);
            StartupTrace.Mark("renderer ready");
            var fps = ApplyTargetFps(world, options, int.MinValue);
            Action draw = renderer.DrawFrame;
            long frame = 0;
            while (options.Frames <= 0 || frame < options.Frames)
            {
                if (WindowShouldClose()) break;
                fps = ApplyTargetFps(world, options, fps);
                InputPoller.Poll(world, options.ScriptedInput, options.ScriptedKeys);
                beforeFrame?.Invoke(frame);
                renderer.FrameDrawn = false;
                world.Tick(options.FixedDelta ?? GetFrameTime(), draw);
                if (!renderer.FrameDrawn)
                {
                    // The world skipped its draw phase (it threw before it); keep the window alive.
                    renderer.DrawFrame();
                }
                sound?.Pump();
                if (InputPoller.FullscreenAsked)
                {
                    InputPoller.FullscreenAsked = false;
                    if (options.AllowFullscreen) ToggleFullscreen();
                }
                frame++;
                // Shown at the draw; this is the end of the whole first frame (a scene load it asked for included).
                if (frame == 1) StartupTrace.Mark("first frame played");
                if (options.ShouldStop?.Invoke() == true) break;
            }
            if (!string.IsNullOrEmpty(options.ScreenshotPath) && !renderer.WriteCapture(options.ScreenshotPath))
            {
                exit = ExitScreenshotFailed;
            }
        }
        finally
        {
            if (sound != null)
            {
                world.Host.Audio.RemoveSink(sound);
                sound.Dispose();
            }
            _renderer = null;
            InputPoller.Detach();
            CloseWindow();
            _running = false;
        }
        return exit;
    }

    /// <summary>True while a window opened by <see cref="OpenAhead"/> waits for its run.</summary>
    public static bool IsOpenAhead => _aheadThread >= 0;

    /// <summary>
    /// Opens the window <see cref="Run"/> would open for <paramref name="options"/>, hidden, before
    /// the run is ready: the graphics driver takes a sixth of a second or more to make the window
    /// and its GL context, which the program spends building its first scene on another thread. The
    /// next <see cref="Run"/>, on this same thread, takes this window (sizing and showing it) instead
    /// of opening one; <see cref="CloseAhead"/> closes it when no run comes. False when no window
    /// can be opened; the run then finds that out again and says so.
    /// </summary>
    public static bool OpenAhead(WindowHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (_running || IsOpenAhead) throw new InvalidOperationException("A window is already open in this process.");
        if (!DisplayCheck.HasDisplay() || !OpenNative(options, hidden: true)) return false;
        _aheadThread = Environment.CurrentManagedThreadId;
        _aheadVSync = UsesVSync(options);
        StartupTrace.Mark("window open (ahead)");
        return true;
    }

    /// <summary>
    /// Opens the sound device for the next <see cref="Run"/> now, on the calling thread: it needs
    /// no window, so a start-up thread opens it while the window is still being made. The run takes
    /// it (or closes it, when it plays without sound or cannot open its window).
    /// </summary>
    public static void PrepareSound()
    {
        if (_running || _soundPrepared) return;
        _preparedSound = SoundDevice.Open();
        _soundPrepared = true;
    }

    private static SoundDevice? TakeSound(bool wanted)
    {
        if (!_soundPrepared) return wanted ? SoundDevice.Open() : null;
        var sound = _preparedSound;
        _preparedSound = null;
        _soundPrepared = false;
        if (wanted) return sound;
        sound?.Dispose();
        return null;
    }

    /// <summary>Closes a window opened ahead that no run took; does nothing otherwise.</summary>
    public static void CloseAhead()
    {
        if (!IsOpenAhead) return;
        CheckAheadThread();
        _aheadThread = -1;
        CloseWindow();
    }

    private static void CheckAheadThread()
    {
        // The GL context belongs to the thread that made the window.
        if (_aheadThread != Environment.CurrentManagedThreadId) throw new InvalidOperationException("The window was opened ahead on another thread.");
    }

    /// <summary>Gives the window opened ahead the run's size, vsync and title, and shows it (unless hidden).</summary>
    private static bool TakeAhead(WindowHostOptions options, out bool tooLarge)
    {
        CheckAheadThread();
        _aheadThread = -1;
        tooLarge = false;
        var vsync = UsesVSync(options);
        if (vsync != _aheadVSync)
        {
            if (vsync) SetWindowState(RlConfig.VSyncHint);
            else ClearWindowState(RlConfig.VSyncHint);
        }
        SetWindowTitle(TitleOf(options));
        var fit = options.Width <= 0 || options.Height <= 0;
        var large = !fit && (options.Width > WindowSizing.PreferredWidth || options.Height > WindowSizing.PreferredHeight);
        if (!fit && !large)
        {
            // Opened hidden at the usual size: the size asked for, then shown.
            if (options.Width != GetScreenWidth() || options.Height != GetScreenHeight()) SetWindowSize(options.Width, options.Height);
            if (!options.Hidden) ClearWindowState(RlConfig.HiddenWindow);
        }
        return Settle(options, fit, large, out tooLarge);
    }

    /// <summary>Whether the window covers its monitor (F11 or Alt+Enter).</summary>
    public static bool IsFullscreen => IsWindowState(RlConfig.BorderlessWindowMode);

    /// <summary>
    /// Switches between the window and a borderless window covering its monitor; the game takes
    /// the new size as a resize. Borderless rather than a change of video mode: switching away and
    /// back is instant and the desktop keeps its resolution.
    /// </summary>
    public static void ToggleFullscreen() => ToggleBorderlessWindowed();

    private static unsafe void SetIcon(WindowHostOptions options)
    {
        var pixels = options.IconPixels;
        var size = options.IconSize;
        if (pixels == null || size <= 0 || pixels.Length != size * size * 4) return;
        fixed (byte* p = pixels)
        {
            // The window system copies the pixels; the image is only borrowed for the call.
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = size,
                Height = size,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            SetWindowIcon(image);
        }
    }

    private static bool TryOpen(WindowHostOptions options, out bool tooLarge)
    {
        tooLarge = false;
        var fit = options.Width <= 0 || options.Height <= 0;
        var large = !fit && (options.Width > WindowSizing.PreferredWidth || options.Height > WindowSizing.PreferredHeight);
        // A window to be fitted to its monitor opens hidden, so it never shows at the wrong size.
        if (!OpenNative(options, options.Hidden || fit || large)) return false;
        return Settle(options, fit, large, out tooLarge);
    }

    /// <summary>Makes the window and its GL context (at the usual size when the one asked for is larger than that).</summary>
    private static bool OpenNative(WindowHostOptions options, bool hidden)
    {
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var fit = options.Width <= 0 || options.Height <= 0;
        // A size larger than the usual window (a recording made on a bigger screen, or a damaged
        // one) is checked against the monitor before the window takes it: far past the screen the
        // graphics driver fails on the window's buffers and takes the process down.
        var large = !fit && (options.Width > WindowSizing.PreferredWidth || options.Height > WindowSizing.PreferredHeight);
        var flags = RlConfig.ResizableWindow | RlConfig.Msaa4xHint;
        if (hidden) flags |= RlConfig.HiddenWindow;
        if (UsesVSync(options)) flags |= RlConfig.VSyncHint;
        SetConfigFlags(flags);
        var w = options.Width > 0 && !large ? options.Width : WindowSizing.PreferredWidth;
        var h = options.Height > 0 && !large ? options.Height : WindowSizing.PreferredHeight;
        if (!DisplayCheck.HoldDisplay()) return false;
        try
        {
            InitWindow(w, h, TitleOf(options));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Console.Error.WriteLine("The window library could not be loaded: " + e.Message);
            return false;
        }
        // A failed open leaves no GL context; closing then would touch a null context, so just report.
        return IsWindowReady();
    }

    /// <summary>Fits or sizes the window just made, and hands Escape to the game; false (the window closed) when it cannot take its size.</summary>
    private static bool Settle(WindowHostOptions options, bool fit, bool large, out bool tooLarge)
    {
        tooLarge = false;
        if (fit) FitToMonitor(options.Hidden);
        if (large && !TakeLargeSize(options))
        {
            tooLarge = true;
            return false;
        }
        // Escape belongs to the game (it pauses); the window's close button ends the run.
        SetExitKey(Raylib_cs.KeyboardKey.Null);
        return true;
    }

    private static string TitleOf(WindowHostOptions options) => string.IsNullOrWhiteSpace(options.Title) ? "Tapforge" : options.Title;

    /// <summary>Sizes the window to its monitor at 9:16, centres it there, then shows it.</summary>
    private static void FitToMonitor(bool keepHidden)
    {
        var monitor = GetCurrentMonitor();
        var mw = GetMonitorWidth(monitor);
        var mh = GetMonitorHeight(monitor);
        var (w, h) = WindowSizing.FitPortrait(mw, mh);
        if (w != GetScreenWidth() || h != GetScreenHeight()) SetWindowSize(w, h);
        if (mw > 0 && mh > 0)
        {
            var origin = GetMonitorPosition(monitor);
            SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + Math.Max(0, (mh - h) / 2 - WindowSizing.ReservedHeight / 4));
        }
        if (!keepHidden) ClearWindowState(RlConfig.HiddenWindow);
    }

    /// <summary>
    /// Gives the hidden window the large size asked for when its monitor holds it, and shows it;
    /// otherwise says why and closes it.
    /// </summary>
    private static bool TakeLargeSize(WindowHostOptions options)
    {
        var monitor = GetCurrentMonitor();
        var mw = GetMonitorWidth(monitor);
        var mh = GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0 || options.Width > mw || options.Height > mh)
        {
            Console.Error.WriteLine("The window of " + options.Width + " x " + options.Height + " pixels does not fit this screen ("
                                    + (mw > 0 && mh > 0 ? mw + " x " + mh : "of unknown size") + "); run it headless or on a larger screen.");
            CloseWindow();
            return false;
        }
        SetWindowSize(options.Width, options.Height);
        if (!options.Hidden) ClearWindowState(RlConfig.HiddenWindow);
        return true;
    }

    /// <summary>A run of a set number of frames for a capture never waits for the display.</summary>
    private static bool UsesVSync(WindowHostOptions options) =>
        options.VSync && options.TargetFps == null && !(options.Frames > 0 && !string.IsNullOrEmpty(options.ScreenshotPath));

    /// <summary>
    /// Follows the world's target frame rate; with vsync at most one frame per refresh of the
    /// monitor (a display that does not wait on its refresh is still paced at that rate); a
    /// fixed-length screenshot run never waits on the clock.
    /// </summary>
    private static int ApplyTargetFps(World world, WindowHostOptions options, int current)
    {
        int want;
        if (options.TargetFps is { } fixedFps) want = fixedFps;
        else if (options.Frames > 0 && !string.IsNullOrEmpty(options.ScreenshotPath)) want = 0;
        else want = PacedFrameRate(world.Time.TargetFrameRate, options.VSync, GetMonitorRefreshRate(GetCurrentMonitor()));
        if (want < 0) want = 0;
        if (want != current) SetTargetFPS(want);
        FrameRateLimit = want;
        return want;
    }

    /// <summary>
    /// The frame limiter's rate: the game's own wish, capped at the refresh rate with vsync
    /// (an unknown refresh counts as 60). 0 means unthrottled.
    /// </summary>
    public static int PacedFrameRate(int gameTarget, bool vsync, int refreshRate)
    {
        if (!vsync) return Math.Max(0, gameTarget);
        var refresh = refreshRate > 0 ? refreshRate : 60;
        return gameTarget <= 0 ? refresh : Math.Min(gameTarget, refresh);
    }
}
