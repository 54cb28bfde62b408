namespace Tapforge.Engine.Animation;

/// <summary>A named input of a controller, with the value each animator starts with.</summary>
public sealed class AnimationParameter
{
    internal AnimationParameter(string name, ParameterKind kind, float defaultValue, int index)
    {
        Name = name;
        Kind = kind;
        DefaultValue = defaultValue;
        Index = index;
    }

    public string Name { get; }

    public ParameterKind Kind { get; }

    /// <summary>Start value: 0/1 for bools and triggers, the number for floats and ints.</summary>
    public float DefaultValue { get; }

    internal int Index { get; }
}
