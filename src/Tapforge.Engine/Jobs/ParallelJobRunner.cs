using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

namespace Tapforge.Engine.Jobs;

/// <summary>
/// Runs per-index jobs of one type over the cores again and again with the same work item, for
/// work done every frame: <see cref="Run"/> does what
/// <c>JobScheduler.Schedule(job, length, batchSize).Complete()</c> does (batches handed out to pool
/// threads and to the calling thread, a range job getting each batch in one call, a disposable
/// job disposed once its last call has run, the first exception rethrown), but makes nothing on
/// the heap after its first call. Keep one per job type and caller, as a field. One run at a time:
/// a call made while another is running (from a second thread, or from inside the job) runs on the
/// calling thread alone.
/// </summary>
public sealed class ParallelJobRunner<T> where T : struct, IParallelJob
{
    // Batches are claimed by compare-and-swap on one word holding the run's batch count (high half)
    // and the next batch (low half). Pool threads queued for an earlier run may start late: they
    // read a finished state and leave without touching it, or claim batches of the run then open,
    // whose job is read only after the claim (a claimed batch keeps its run open).
    private readonly Helper _helper;
    private long _state;
    private int _done;
    private int _busy;
    private int _queued;
    private int _length;
    private int _batchSize;
    private T _job;
    private ExceptionDispatchInfo? _failure;

    public ParallelJobRunner()
    {
        _helper = new Helper(this);
    }

    /// <summary>
    /// Runs <paramref name="job"/> for every index of [0, <paramref name="length"/>), in batches of
    /// <paramref name="batchSize"/> (at least 1), and returns once every call has run.
    /// </summary>
    public void Run(T job, int length, int batchSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (batchSize < 1) batchSize = 1;
        var count = (int)(((long)length + batchSize - 1) / batchSize);
        if (count == 0)
        {
            Dispose(ref job);
            return;
        }
        if (count == 1 || Interlocked.CompareExchange(ref _busy, 1, 0) != 0)
        {
            JobScheduler.Run(ref job, length);
            return;
        }
        try
        {
            _job = job;
            _length = length;
            _batchSize = batchSize;
            _failure = null;
            Volatile.Write(ref _done, 0);
            // Opening the run publishes everything written above to whoever claims a batch.
            Interlocked.Exchange(ref _state, (long)count << 32);
            // Helpers still waiting in the pool's queue from an earlier run help this one when they
            // start: only the missing ones are queued, so a busy pool is not flooded with them.
            var helpers = Math.Min(count - 1, Environment.ProcessorCount - 1) - Volatile.Read(ref _queued);
            for (var k = 0; k < helpers; k++)
            {
                Interlocked.Increment(ref _queued);
                ThreadPool.UnsafeQueueUserWorkItem(_helper, preferLocal: false);
            }
            RunBatches();
            // Batches still running elsewhere are short: spin, then yield, until the last one ends.
            var spin = new SpinWait();
            while (Volatile.Read(ref _done) < count) spin.SpinOnce();
            var failure = _failure;
            _job = default;
            if (failure != null)
            {
                Dispose(ref job);
                failure.Throw();
            }
            Dispose(ref job);
        }
        finally
        {
            Volatile.Write(ref _busy, 0);
        }
    }

    // Compiled optimised from the first call: only then is the job's interface call made on the
    // struct itself, where unoptimised code would box the job for every batch.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunBatches()
    {
        var spin = new SpinWait();
        while (true)
        {
            var s = Volatile.Read(ref _state);
            var count = (int)(s >> 32);
            var batch = (int)s;
            if (batch >= count) return;
            if (Interlocked.CompareExchange(ref _state, s + 1, s) != s)
            {
                spin.SpinOnce(-1);
                continue;
            }
            // The claimed batch keeps the run open, so the job and sizes read now are its own.
            var job = _job;
            var start = batch * _batchSize;
            var end = (int)Math.Min((long)start + _batchSize, _length);
            try
            {
                if (_failure == null)
                {
                    if (job is IParallelRangeJob) ((IParallelRangeJob)job).Execute(start, end);
                    else for (var i = start; i < end; i++) job.Execute(i);
                }
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _failure, ExceptionDispatchInfo.Capture(e), null);
            }
            finally
            {
                Interlocked.Increment(ref _done);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Dispose(ref T job)
    {
        if (job is IDisposable) ((IDisposable)job).Dispose();
    }

    /// <summary>What pool threads are given: the runner's own batch loop, kept out of its public face.</summary>
    private sealed class Helper : IThreadPoolWorkItem
    {
        private readonly ParallelJobRunner<T> _runner;

        public Helper(ParallelJobRunner<T> runner) => _runner = runner;

        public void Execute()
        {
            Interlocked.Decrement(ref _runner._queued);
            _runner.RunBatches();
        }
    }
}
