namespace Tapforge.Game.Toolkit;

/// <summary>Inspector marker: call the named method (no arguments) when the field changes.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class OnChangedCallAttribute : Attribute
{
    public string methodName;

    public OnChangedCallAttribute(string methodNameNoArguments)
    {
        methodName = methodNameNoArguments;
    }
}
