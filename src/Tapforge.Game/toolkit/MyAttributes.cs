namespace Tapforge.Game.Toolkit;

/// <summary>
/// Inspector markers that show, hide, rename or lock a field by conditions on its owner. They
/// are plain data here: the running game never reads them.
/// </summary>
public static partial class MyAttributes
{
    /// <summary>How the conditions of a marker of this group combine.</summary>
    public enum ConditionOperator
    {
        And = 0,
        Or = 1,
    }

    /// <summary>Only names from the list that the named method returns may be picked.</summary>
    [AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
    public sealed class StringInList : Attribute
    {
        public string _MethodName = "";

        public StringInList(string method)
        {
            _MethodName = method;
        }
    }

    /// <summary>Shown but not editable.</summary>
    [AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
    public sealed class ReadOnlyAttribute : Attribute
    {
    }
}
