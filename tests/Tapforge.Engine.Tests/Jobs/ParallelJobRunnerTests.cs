using Tapforge.Engine.Jobs;

namespace Tapforge.Engine.Tests.Jobs;

public class ParallelJobRunnerTests
{
    /// <summary>Counts the calls each index gets and whole-batch calls, and its own releases.</summary>
    private struct MarkJob : IParallelRangeJob, IDisposable
    {
        public int[] marks;
        public int[] batches;
        public int[] releases;
        public int throwAt;

        public readonly void Execute(int i) => Execute(i, i + 1);

        public readonly void Execute(int start, int end)
        {
            for (var i = start; i < end; i++)
            {
                if (i == throwAt) throw new InvalidOperationException("index " + i);
                Interlocked.Increment(ref marks[i]);
            }
            Interlocked.Increment(ref batches[0]);
        }

        public readonly void Dispose() => Interlocked.Increment(ref releases[0]);
    }

    private static MarkJob NewJob(int length, int throwAt = -1) =>
        new() { marks = new int[length], batches = new int[1], releases = new int[1], throwAt = throwAt };

    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 4)]
    [InlineData(1000, 1)]
    [InlineData(10_000, 64)]
    [InlineData(10_001, 100)]
    public void Run_SeveralTimes_EveryIndexOnceABatchACallAndOneRelease(int length, int batchSize)
    {
        var runner = new ParallelJobRunner<MarkJob>();
        for (var run = 0; run < 5; run++)
        {
            var job = NewJob(length);

            runner.Run(job, length, batchSize);

            Assert.All(job.marks, m => Assert.Equal(1, m));
            Assert.Equal((length + batchSize - 1) / batchSize, job.batches[0]);
            Assert.Equal(1, job.releases[0]);
        }
    }

    [Fact]
    public void Run_JobThrows_RethrowsReleasesAndRunsTheNextOneWhole()
    {
        var runner = new ParallelJobRunner<MarkJob>();
        var failing = NewJob(4096, throwAt: 1500);

        var e = Assert.Throws<InvalidOperationException>(() => runner.Run(failing, 4096, 16));

        Assert.Equal("index 1500", e.Message);
        Assert.Equal(1, failing.releases[0]);
        var next = NewJob(4096);
        runner.Run(next, 4096, 16);
        Assert.All(next.marks, m => Assert.Equal(1, m));
    }

    [Fact]
    public void Run_SteadyRuns_AllocateNothing()
    {
        var runner = new ParallelJobRunner<MarkJob>();
        var job = NewJob(64 * 1024);
        runner.Run(job, job.marks.Length, 512);

        // The pool may start a worker thread from the thread that queues work to it, and that
        // thread object is counted against the caller; on a loaded machine that can land in any
        // round. A run that allocates allocates in every round, so one clean round of 50 is proof.
        var rounds = new List<long>();
        for (var round = 0; round < 5; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 50; i++) runner.Run(job, job.marks.Length, 512);
            rounds.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            if (rounds[^1] == 0) break;
        }

        Assert.True(rounds[^1] == 0, "every round allocated: " + string.Join(", ", rounds));
        Assert.All(job.marks, m => Assert.Equal(1 + 50 * rounds.Count, m));
    }
}
