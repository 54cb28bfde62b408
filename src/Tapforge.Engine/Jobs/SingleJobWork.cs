namespace Tapforge.Engine.Jobs;

/// <summary>One <see cref="IJob"/> waiting for a pool thread (or for the thread that completes it).</summary>
internal sealed class SingleJobWork<T> : JobWork where T : struct, IJob
{
    private T _job;
    private int _claimed;

    public SingleJobWork(T job)
    {
        _job = job;
    }

    public override void Execute() => RunIfUnclaimed();

    protected override void Help() => RunIfUnclaimed();

    private void RunIfUnclaimed()
    {
        // Whoever claims the job first runs it: the pool thread, or a Complete() that got there before it.
        if (Interlocked.Exchange(ref _claimed, 1) != 0) return;
        try
        {
            _job.Execute();
        }
        catch (Exception e)
        {
            Fail(e);
        }
        finally
        {
            Release(ref _job);
            MarkCompleted();
        }
    }
}
