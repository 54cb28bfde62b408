using System.Runtime.ExceptionServices;

namespace Tapforge.Desktop;

/// <summary>
/// Carries a windowed run from the thread that started the game up to the thread that owns the
/// window, and the window's exit code back. The start-up thread waits while the window runs, so
/// the world it built is never used by both at once.
/// </summary>
internal sealed class WindowHandoff
{
    private readonly object _gate = new();
    private WindowRun? _pending;
    private bool _done;
    private int _code;
    private ExceptionDispatchInfo? _failure;
    private bool _finished;

    /// <summary>The start-up thread's window runner: hands <paramref name="run"/> over and waits for its exit code.</summary>
    public int RunOnWindowThread(WindowRun run)
    {
        lock (_gate)
        {
            _pending = run;
            _done = false;
            Monitor.PulseAll(_gate);
            while (!_done) Monitor.Wait(_gate);
            var failure = _failure;
            _failure = null;
            failure?.Throw();
            return _code;
        }
    }

    /// <summary>The start-up thread is done (whatever ended it): the window thread stops waiting.</summary>
    public void Finish()
    {
        lock (_gate)
        {
            _finished = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>On the window's thread: runs each run handed over with <paramref name="runner"/> until the start-up thread is done.</summary>
    public void Serve(Func<WindowRun, int> runner)
    {
        while (true)
        {
            WindowRun run;
            lock (_gate)
            {
                while (_pending == null && !_finished) Monitor.Wait(_gate);
                if (_pending == null) return;
                run = _pending;
                _pending = null;
            }
            var code = 0;
            ExceptionDispatchInfo? failure = null;
            try
            {
                code = runner(run);
            }
            catch (Exception e)
            {
                // It goes back to the start-up thread, whose run unwinds as if it had thrown there.
                failure = ExceptionDispatchInfo.Capture(e);
            }
            lock (_gate)
            {
                _code = code;
                _failure = failure;
                _done = true;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
