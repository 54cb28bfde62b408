namespace Tapforge.Engine.Jobs;

/// <summary>
/// What <see cref="JobScheduler"/> hands back for a scheduled job: wait on it with <see cref="Complete"/>.
/// The default value stands for a job that has already finished.
/// </summary>
public readonly struct ScheduledJob
{
    private readonly JobWork? _work;

    internal ScheduledJob(JobWork work)
    {
        _work = work;
    }

    /// <summary>True once every part of the job has run (or the job failed).</summary>
    public bool IsCompleted => _work == null || _work.IsCompleted;

    /// <summary>
    /// Blocks until the job has finished. The calling thread helps with work not yet picked up, so
    /// completing never waits on a busy pool for work it could do itself. An exception thrown by the
    /// job is rethrown here, on every call.
    /// </summary>
    public void Complete() => _work?.Complete();
}
