/*
 * Checks that JobScheduler runs single, per-index and range jobs exactly once, releases them once,
 * and passes their exceptions to whoever completes the handle. The job structs write into arrays
 * that the test also holds, so results can be read after Complete has returned. Schedule may use
 * pool threads, hence the interlocked counters, while Run works on the calling thread. The last
 * test fills the pool to show that Complete does not depend on a free worker.
 */
using Tapforge.Engine.Jobs;

namespace Tapforge.Engine.Tests.Jobs;

public class JobSchedulerTests
{
    /// <summary>
    /// Jobs are structs and get copied when passed by value, so plain int fields would count in a
    /// copy. One-element arrays are shared between the copies and let the test see the counts.
    /// </summary>
    private struct CountingJob : IJob, IDisposable
    {
        public int[] runs;
        public int[] releases;
        public int[] thread;

        public void Execute()
        {
            Interlocked.Increment(ref runs[0]);
            thread[0] = Environment.CurrentManagedThreadId;
        }

        public readonly void Dispose() => Interlocked.Increment(ref releases[0]);
    }

    private struct MarkEveryIndexJob : IParallelJob, IDisposable
    {
        public int[] hits;
        public int[] order;
        public int[] releases;

        public readonly void Execute(int i)
        {
            Interlocked.Increment(ref hits[i]);
            // The last slot of order is the running counter and the slots before it receive the
            // visit number. With six slots and five indices, order[5] counts and order[0] gets 1
            // if index 0 comes first. An empty array turns the recording off.
            if (order.Length > i) order[i] = Interlocked.Increment(ref order[^1]);
        }

        public readonly void Dispose() => Interlocked.Increment(ref releases[0]);
    }

    /// <summary>Counts per-index calls and whole-batch calls apart, and marks what each covered.</summary>
    private struct RangeJob : IParallelRangeJob
    {
        public int[] marks;
        public int[] calls;

        public readonly void Execute(int i)
        {
            Interlocked.Increment(ref marks[i]);
            Interlocked.Increment(ref calls[0]);
        }

        public readonly void Execute(int start, int end)
        {
            for (var i = start; i < end; i++) Interlocked.Increment(ref marks[i]);
            Interlocked.Increment(ref calls[1]);
        }
    }

    private struct ThrowingJob : IJob, IDisposable
    {
        public int[] releases;

        public readonly void Execute() => throw new InvalidOperationException("job failed");

        public readonly void Dispose() => Interlocked.Increment(ref releases[0]);
    }

    private struct ThrowAtJob : IParallelJob, IDisposable
    {
        public int at;
        public int[] releases;

        public readonly void Execute(int i)
        {
            if (i == at) throw new InvalidOperationException("index " + i);
        }

        public readonly void Dispose() => Interlocked.Increment(ref releases[0]);
    }

    private static CountingJob NewCounting() => new() { runs = new int[1], releases = new int[1], thread = new int[1] };

    [Fact]
    public void Schedule_SingleJob_RunsOnceAndReleasesOnCompletion()
    {
        var job = NewCounting();
        var handle = JobScheduler.Schedule(job);
        handle.Complete();
        Assert.True(handle.IsCompleted);
        Assert.Equal(1, job.runs[0]);
        Assert.Equal(1, job.releases[0]);
        // Completing a finished handle again must neither run nor release the job a second time.
        handle.Complete();
        Assert.Equal(1, job.runs[0]);
    }

    [Fact]
    public void Schedule_ManySingleJobs_EachRunsExactlyOnce()
    {
        var jobs = Enumerable.Range(0, 200).Select(_ => NewCounting()).ToArray();
        var handles = jobs.Select(j => JobScheduler.Schedule(j)).ToArray();
        foreach (var h in handles) h.Complete();
        Assert.All(jobs, j => Assert.Equal((1, 1), (j.runs[0], j.releases[0])));
    }

    /// <summary>
    /// The cases cover uneven splits (1000 by 7 is 142 full batches and one of 6), a batch equal to
    /// or larger than the length, and a batch size of 0, which must still reach all 10 indices.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1000, 7)]
    [InlineData(1000, 1000)]
    [InlineData(1000, 5000)]
    [InlineData(100_000, 64)]
    [InlineData(10, 0)]
    public void Schedule_ParallelJob_CallsEveryIndexExactlyOnce(int length, int batchSize)
    {
        var job = new MarkEveryIndexJob { hits = new int[length], order = Array.Empty<int>(), releases = new int[1] };
        JobScheduler.Schedule(job, length, batchSize).Complete();
        Assert.All(job.hits, h => Assert.Equal(1, h));
        Assert.Equal(1, job.releases[0]);
    }

    [Theory]
    [InlineData(1000, 64)]
    [InlineData(1000, 1000)]
    [InlineData(7, 3)]
    public void Schedule_RangeJob_GetsEachBatchInOneCall(int length, int batchSize)
    {
        var job = new RangeJob { marks = new int[length], calls = new int[2] };

        JobScheduler.Schedule(job, length, batchSize).Complete();

        Assert.All(job.marks, m => Assert.Equal(1, m));
        // The per-index overload must stay unused when the job offers the range one.
        Assert.Equal(0, job.calls[0]);
        // Rounds the division up: 1000 by 64 gives 1063 / 64 = 16 calls, and 7 by 3 gives 9 / 3 =
        // 3.
        Assert.Equal((length + batchSize - 1) / batchSize, job.calls[1]);
        var run = new RangeJob { marks = new int[length], calls = new int[2] };
        // Run does not split the work, so the whole length arrives as a single range call.
        JobScheduler.Run(ref run, length);
        Assert.Equal((0, 1), (run.calls[0], run.calls[1]));
    }

    [Fact]
    public void Schedule_ParallelJobOfLengthZero_CompletesAndReleases()
    {
        var job = new MarkEveryIndexJob { hits = Array.Empty<int>(), order = Array.Empty<int>(), releases = new int[1] };
        var handle = JobScheduler.Schedule(job, 0, 16);
        // Checked before Complete, since with no indices there is nothing to wait for.
        Assert.True(handle.IsCompleted);
        handle.Complete();
        Assert.Equal(1, job.releases[0]);
    }

    [Fact]
    public void Schedule_NegativeLength_Throws()
    {
        var job = new MarkEveryIndexJob { hits = Array.Empty<int>(), order = Array.Empty<int>(), releases = new int[1] };
        Assert.Throws<ArgumentOutOfRangeException>(() => JobScheduler.Schedule(job, -1, 16));
    }

    [Fact]
    public void Complete_SingleJobThrew_RethrowsEveryTimeAndStillReleases()
    {
        var job = new ThrowingJob { releases = new int[1] };
        var handle = JobScheduler.Schedule(job);
        Assert.Equal("job failed", Assert.Throws<InvalidOperationException>(handle.Complete).Message);
        // The failure stays with the handle, so a later Complete throws again instead of reporting
        // success.
        Assert.Throws<InvalidOperationException>(handle.Complete);
        Assert.Equal(1, job.releases[0]);
    }

    [Fact]
    public void Complete_ParallelJobThrew_RethrowsAndStillReleases()
    {
        var job = new ThrowAtJob { at = 500, releases = new int[1] };
        // Only one index throws, so the message is the same whichever thread runs that batch.
        var handle = JobScheduler.Schedule(job, 1000, 10);
        Assert.Equal("index 500", Assert.Throws<InvalidOperationException>(handle.Complete).Message);
        Assert.True(handle.IsCompleted);
        Assert.Equal(1, job.releases[0]);
    }

    [Fact]
    public void Complete_DefaultHandle_ReturnsAtOnce()
    {
        // A default handle has no job behind it and counts as completed.
        var handle = default(ScheduledJob);
        Assert.True(handle.IsCompleted);
        handle.Complete();
    }

    [Fact]
    public void Run_SingleJob_RunsOnCallingThreadAndReleases()
    {
        var job = NewCounting();
        JobScheduler.Run(ref job);
        Assert.Equal(Environment.CurrentManagedThreadId, job.thread[0]);
        Assert.Equal((1, 1), (job.runs[0], job.releases[0]));
    }

    [Fact]
    public void Run_ParallelJob_VisitsIndicesInOrderOnCallingThread()
    {
        // Five slots for the visit numbers and a sixth for the counter.
        var job = new MarkEveryIndexJob { hits = new int[5], order = new int[6], releases = new int[1] };
        JobScheduler.Run(ref job, 5);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, job.order[..5]);
        Assert.Equal(1, job.releases[0]);
    }

    [Fact]
    public void Complete_PoolThreadsAllBusy_CallerRunsTheWorkItself()
    {
        // Occupy every pool thread so the queued job cannot start; Complete must not wait for them.
        ThreadPool.GetMinThreads(out var minWorkers, out var minIo);
        // Twice the processor count is more than the minimum set below, so further blockers stay
        // queued ahead of the job.
        var blockers = Environment.ProcessorCount * 2;
        using var release = new ManualResetEventSlim(false);
        using var finished = new CountdownEvent(blockers);
        try
        {
            // Raising the minimum lets the pool start that many threads without its usual delay.
            ThreadPool.SetMinThreads(Environment.ProcessorCount, minIo);
            for (var k = 0; k < blockers; k++)
            {
                ThreadPool.UnsafeQueueUserWorkItem(_ =>
                {
                    release.Wait();
                    finished.Signal();
                }, null);
            }
            var job = NewCounting();
            var handle = JobScheduler.Schedule(job);
            // The blockers are released only in the finally block, so this would hang if Complete
            // waited for a pool thread.
            handle.Complete();
            Assert.Equal(1, job.runs[0]);
        }
        finally
        {
            release.Set();
            // The blockers use both events, so they must have signalled before the using
            // declarations dispose them.
            finished.Wait();
            ThreadPool.SetMinThreads(minWorkers, minIo);
        }
    }
}
