namespace Tapforge.Engine.Jobs;

/// <summary>
/// Work split by index: <see cref="Execute(int)"/> runs once for every index from 0 to the scheduled
/// length, in any order and on any worker thread, so a call must only touch what belongs to its index
/// unless the job documents otherwise.
/// </summary>
public interface IParallelJob
{
    void Execute(int i);
}
