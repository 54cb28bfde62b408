using System.Runtime.InteropServices;

namespace Tapforge.Desktop;

/// <summary>
/// Ctrl+C in the terminal (SIGINT) and SIGTERM end a run the way closing the window does: the
/// frame loop stops after the frame it is on, and the run saves its settings, closes its log and
/// prints its summary as usual. A second signal while the first one is still being honoured ends
/// the process at once, so a run that never reaches the end of its frame can still be got out of.
/// </summary>
public static class StopRequest
{
    private static int _requested;

    /// <summary>True once the running run has been asked to stop; the frame loops look after every frame.</summary>
    public static bool IsRequested => Volatile.Read(ref _requested) != 0;

    /// <summary>Asks the running run to stop after its current frame, as a signal does.</summary>
    public static void Raise() => Volatile.Write(ref _requested, 1);

    /// <summary>A new run starts unasked; a request left from an earlier run in this process is dropped.</summary>
    internal static void Clear() => Volatile.Write(ref _requested, 0);

    /// <summary>Turns SIGINT and SIGTERM into stop requests until the result is disposed.</summary>
    internal static IDisposable Listen() => new Listener();

    private static void OnSignal(PosixSignalContext context)
    {
        // The first signal is ours to honour; a second one gets the usual termination.
        if (Interlocked.Exchange(ref _requested, 1) == 0) context.Cancel = true;
    }

    private sealed class Listener : IDisposable
    {
        private readonly List<PosixSignalRegistration> _registrations = new(2);

        public Listener()
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal));
                _registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Without signal handling a signal ends the process the usual way; the run itself is no different.
            }
        }

        public void Dispose()
        {
            foreach (var r in _registrations) r.Dispose();
            _registrations.Clear();
        }
    }
}
