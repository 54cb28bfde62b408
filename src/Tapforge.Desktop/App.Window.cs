using System.Runtime.ExceptionServices;

namespace Tapforge.Desktop;

// The start-up beside the window: the run's own thread reads, checks and builds while this one
// opens the window, and the two meet where the run plays in it.
public static partial class App
{
    /// <summary>Stack of the start-up thread: content reading and scene building recurse as deep as the data goes.</summary>
    private const int StartupStackBytes = 16 * 1024 * 1024;

    private static int RunBesideWindow(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, IWindowBackend backend, Options options)
    {
        var handoff = new WindowHandoff();
        var code = ExitCodes.Ok;
        ExceptionDispatchInfo? failure = null;
        var startup = new Thread(() =>
        {
            try
            {
                code = RunHere(args, stdout, stderr, run =>
                {
                    backend.PrepareRun(run);
                    return handoff.RunOnWindowThread(run);
                }, backend.Gallery);
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                handoff.Finish();
            }
        }, StartupStackBytes)
        {
            Name = "Start-up",
        };
        startup.Start();
        using (backend.OpenAhead(options))
        {
            // Whatever the start-up hands over plays here, on the thread that made the window.
            handoff.Serve(backend.Run);
        }
        startup.Join();
        // A failure of the run surfaces here as it would have without the second thread.
        failure?.Throw();
        return code;
    }
}
