namespace Tapforge.Engine.Scene;

/// <summary>An asynchronous scene load: done in a later frame than the one that asked for it.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex)
    {
        BuildIndex = buildIndex;
    }

    public int BuildIndex { get; }

    public bool IsDone { get; internal set; }

    /// <summary>Called once the new scene has been built and woken.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
