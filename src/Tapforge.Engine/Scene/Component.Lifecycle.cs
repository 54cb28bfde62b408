namespace Tapforge.Engine.Scene;

public abstract partial class Component
{
    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetLifecycle()
    {
        // A copy is registered by the world it is attached to, not by its original's.
        HookKinds = 0;
        Awoken = false;
        Started = false;
        IsEnabledCalled = false;
        DestroyRequested = false;
        IsDestroyed = false;
        OnCloned();
    }

    /// <summary>
    /// A copy was just made from this component (fields are shallow copies, not yet pointed at the
    /// copied tree). Components holding per-instance collections in readonly fields renew them here.
    /// </summary>
    protected virtual void OnCloned() { }
}
