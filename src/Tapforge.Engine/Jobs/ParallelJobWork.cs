namespace Tapforge.Engine.Jobs;

/// <summary>
/// One <see cref="IParallelJob"/> over [0, length): the same item is queued to several pool threads,
/// and every runner (the completing thread too) takes the next batch of indices until none is left.
/// </summary>
internal sealed class ParallelJobWork<T> : JobWork where T : struct, IParallelJob
{
    private readonly int _length;
    private readonly int _batchSize;
    private readonly int _batchCount;
    private T _job;
    private int _nextBatch;
    private int _batchesDone;

    public ParallelJobWork(T job, int length, int batchSize)
    {
        _job = job;
        _length = length;
        _batchSize = batchSize;
        _batchCount = (int)(((long)length + batchSize - 1) / batchSize);
    }

    public int BatchCount => _batchCount;

    public override void Execute() => RunBatches();

    /// <summary>Finishes a job that has no index to run.</summary>
    public void FinishEmpty()
    {
        Release(ref _job);
        MarkCompleted();
    }

    protected override void Help() => RunBatches();

    private void RunBatches()
    {
        // A private copy lets the JIT keep the job's fields in registers across the batch loop.
        var job = _job;
        int batch;
        while ((batch = Interlocked.Increment(ref _nextBatch) - 1) < _batchCount)
        {
            var start = batch * _batchSize;
            var end = (int)Math.Min((long)start + _batchSize, _length);
            if (!HasFailed)
            {
                try
                {
                    // Fixed per job type when the code is compiled for it: no test, no box, at run time.
                    if (job is IParallelRangeJob) ((IParallelRangeJob)job).Execute(start, end);
                    else for (var i = start; i < end; i++) job.Execute(i);
                }
                catch (Exception e)
                {
                    Fail(e);
                }
            }
            if (Interlocked.Increment(ref _batchesDone) == _batchCount)
            {
                Release(ref _job);
                MarkCompleted();
            }
        }
    }
}
