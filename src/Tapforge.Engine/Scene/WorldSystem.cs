namespace Tapforge.Engine.Scene;

/// <summary>
/// An engine subsystem the world ticks beside the components (physics, tweens, animation,
/// particles, UI events). Lower <see cref="Order"/> runs first within a phase.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>After Start calls, before the physics steps: input and UI events.</summary>
    public virtual void EarlyUpdate() { }

    /// <summary>Once per physics step, after every component's FixedUpdate.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After every component's Update and the frame's routines.</summary>
    public virtual void Update() { }

    /// <summary>After every component's LateUpdate.</summary>
    public virtual void LateUpdate() { }

    /// <summary>The scene's objects are gone; drop what belonged to them.</summary>
    public virtual void OnSceneUnloaded() { }
}
