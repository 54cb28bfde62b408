namespace Tapforge.Engine.Jobs;

/// <summary>
/// Work that runs once, on a worker thread, when scheduled with <see cref="JobScheduler.Schedule{T}(T)"/>.
/// Jobs are structs: the scheduler keeps its own copy, so fields that must be seen by the caller
/// afterwards have to be reference buffers (arrays), not plain values.
/// </summary>
public interface IJob
{
    void Execute();
}
