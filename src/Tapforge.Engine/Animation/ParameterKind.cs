namespace Tapforge.Engine.Animation;

public enum ParameterKind
{
    /// <summary>Set by the game, stays set until a transition that tests it is taken.</summary>
    Trigger,
    Bool,
    Float,
    Int,
}
