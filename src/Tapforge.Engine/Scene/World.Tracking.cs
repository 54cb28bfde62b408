namespace Tapforge.Engine.Scene;

public sealed partial class World
{
    /// <summary>How many of the latest tracked changes <see cref="TryGetTrackedChange"/> can still name.</summary>
    public const int TrackedChangeLog = 4096;

    // Made with the first tracked change: most worlds track nothing.
    private Transform?[]? _trackedLog;

    /// <summary>
    /// Grows whenever a transform that asked for it (<see cref="Transform.BeginTracking"/>) changes,
    /// itself or through a parent. Unchanged since a reader last looked: none of those transforms moved.
    /// </summary>
    public long TrackedChanges { get; private set; }

    /// <summary>
    /// The transform whose change took <see cref="TrackedChanges"/> from <paramref name="index"/> to
    /// the next value, while it is among the latest <see cref="TrackedChangeLog"/>; false for one
    /// that fell out of the log (or is still to come), after which a reader looks at everything it follows.
    /// </summary>
    public bool TryGetTrackedChange(long index, out Transform transform)
    {
        transform = null!;
        if (index < 0 || index >= TrackedChanges || TrackedChanges - index > TrackedChangeLog) return false;
        transform = _trackedLog![index % TrackedChangeLog]!;
        return true;
    }

    internal void CountTrackedChange(Transform transform)
    {
        _trackedLog ??= new Transform?[TrackedChangeLog];
        _trackedLog[TrackedChanges % TrackedChangeLog] = transform;
        TrackedChanges++;
    }
}
