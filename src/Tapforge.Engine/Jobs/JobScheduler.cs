namespace Tapforge.Engine.Jobs;

/// <summary>
/// The engine's job system: struct jobs run on the .NET thread pool. Scheduling copies the job,
/// so the caller keeps only the buffers it shares with it; a job that implements
/// <see cref="IDisposable"/> is disposed once its last call has run, which is how jobs give back
/// their temporary buffers. A job is meant to be scheduled once.
/// </summary>
public static class JobScheduler
{
    /// <summary>Batch size used by <see cref="Schedule{T}(T, int)"/>.</summary>
    public const int DefaultBatchSize = 4096;

    /// <summary>Queues a single job; <see cref="ScheduledJob.Complete"/> waits for it.</summary>
    public static ScheduledJob Schedule<T>(T job) where T : struct, IJob
    {
        var work = new SingleJobWork<T>(job);
        ThreadPool.UnsafeQueueUserWorkItem(work, preferLocal: false);
        return new ScheduledJob(work);
    }

    public static ScheduledJob Schedule<T>(T job, int length) where T : struct, IParallelJob =>
        Schedule(job, length, DefaultBatchSize);

    /// <summary>
    /// Queues a per-index job over [0, <paramref name="length"/>), handed out in batches of
    /// <paramref name="batchSize"/> consecutive indices (a batch size below 1 counts as 1); a job
    /// that implements <see cref="IParallelRangeJob"/> gets each batch in one call.
    /// </summary>
    public static ScheduledJob Schedule<T>(T job, int length, int batchSize) where T : struct, IParallelJob
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (batchSize < 1) batchSize = 1;
        var work = new ParallelJobWork<T>(job, length, batchSize);
        if (work.BatchCount == 0)
        {
            // Nothing to run: finishing at once still gives the job its release.
            work.FinishEmpty();
            return new ScheduledJob(work);
        }
        // More runners than cores only adds queueing; runners that find no batch left return at once.
        var runners = Math.Min(work.BatchCount, Environment.ProcessorCount);
        for (var k = 0; k < runners; k++) ThreadPool.UnsafeQueueUserWorkItem(work, preferLocal: false);
        return new ScheduledJob(work);
    }

    /// <summary>Runs a single job now, on the calling thread, then releases it like a scheduled one.</summary>
    public static void Run<T>(ref T job) where T : struct, IJob
    {
        try
        {
            job.Execute();
        }
        finally
        {
            if (job is IDisposable) ((IDisposable)job).Dispose();
        }
    }

    /// <summary>Runs a per-index job for every index in order, on the calling thread, then releases it.</summary>
    public static void Run<T>(ref T job, int length) where T : struct, IParallelJob
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        try
        {
            if (job is IParallelRangeJob) ((IParallelRangeJob)job).Execute(0, length);
            else for (var i = 0; i < length; i++) job.Execute(i);
        }
        finally
        {
            if (job is IDisposable) ((IDisposable)job).Dispose();
        }
    }
}
