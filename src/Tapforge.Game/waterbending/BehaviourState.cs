using Tapforge.Engine.Scene;

namespace Tapforge.Game.Waterbending;

/// <summary>A named set-up object of the prototype; kept for scene data, no code reads it.</summary>
public sealed record BehaviourState(string ID, SceneObject? Obj);
