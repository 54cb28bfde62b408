namespace Tapforge.Engine.Scene;

public sealed partial class World
{
    /// <summary>
    /// Grows whenever a transform that asked for it (<see cref="Transform.BeginTracking"/>) changes,
    /// itself or through a parent. Unchanged since a reader last looked: none of those transforms moved.
    /// </summary>
    public long TrackedChanges { get; private set; }

    internal void CountTrackedChange() => TrackedChanges++;
}
