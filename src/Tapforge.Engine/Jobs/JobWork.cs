using System.Runtime.ExceptionServices;

namespace Tapforge.Engine.Jobs;

/// <summary>Shared completion logic of the scheduled work items.</summary>
internal abstract class JobWork : IThreadPoolWorkItem
{
    private readonly ManualResetEventSlim _done = new(false);
    private ExceptionDispatchInfo? _failure;
    private int _completed;

    public bool IsCompleted => Volatile.Read(ref _completed) != 0;

    /// <summary>Entry point of a pool thread.</summary>
    public abstract void Execute();

    /// <summary>Runs whatever is still pending on the calling thread, then waits for the rest.</summary>
    public void Complete()
    {
        if (!IsCompleted)
        {
            Help();
            _done.Wait();
        }
        _failure?.Throw();
    }

    protected abstract void Help();

    protected void Fail(Exception e)
    {
        Interlocked.CompareExchange(ref _failure, ExceptionDispatchInfo.Capture(e), null);
    }

    protected bool HasFailed => Volatile.Read(ref _failure) != null;

    protected void MarkCompleted()
    {
        Volatile.Write(ref _completed, 1);
        _done.Set();
    }

    /// <summary>Lets a job give back its temporary buffers once nothing runs it any more.</summary>
    protected static void Release<T>(ref T job) where T : struct
    {
        if (job is IDisposable)
        {
            try
            {
                ((IDisposable)job).Dispose();
            }
            catch (Exception)
            {
                // A failing release must not hide the job's own outcome; the buffers are just not pooled.
            }
        }
    }
}
