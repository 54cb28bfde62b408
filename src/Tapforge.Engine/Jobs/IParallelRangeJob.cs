namespace Tapforge.Engine.Jobs;

/// <summary>
/// A per-index job that can also run a whole batch of consecutive indices in one call: the job
/// system calls <see cref="Execute(int, int)"/> once per batch instead of <see cref="IParallelJob.Execute(int)"/>
/// once per index, so the job runs one tight loop over its range (vectorised, with its buffers
/// read once). It must do exactly what calling Execute(i) for each i in [start, end) would do.
/// </summary>
public interface IParallelRangeJob : IParallelJob
{
    void Execute(int start, int end);
}
