namespace Tapforge.Engine.Scene;

/// <summary>Where in the frame the world is (see <see cref="World"/> for the order).</summary>
public enum FramePhase
{
    Idle,
    Start,
    EarlyUpdate,
    FixedUpdate,
    Update,
    Routines,
    SystemsUpdate,
    LateUpdate,
    Draw,
    EndOfFrame,
    Cleanup,
    SaveSettings,
    FrameEnd,
}
