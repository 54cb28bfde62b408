namespace Tapforge.Game.Toolkit;

/// <summary>Inspector marker: call the named method with fixed arguments when the field changes, while editing, playing or both.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class OnChangedCallProAttribute : Attribute
{
    public string methodName;
    public object[] arguments;
    public RunTimeCriteriaEnum Criteria;

    public OnChangedCallProAttribute(string methodNameNoArguments, RunTimeCriteriaEnum runTimeCriteria)
    {
        methodName = methodNameNoArguments;
        arguments = Array.Empty<object>();
        Criteria = runTimeCriteria;
    }

    public OnChangedCallProAttribute(string methodNameNoArguments, object[] arguments, RunTimeCriteriaEnum runTimeCriteria)
    {
        methodName = methodNameNoArguments;
        this.arguments = arguments;
        Criteria = runTimeCriteria;
    }
}
