/*
 * Attribute that only stores a display condition: the member names, the value to compare them
 * with, how several names combine and what happens on failure. Nothing here evaluates the names or
 * checks that they exist.
 */
namespace Tapforge.Game.Toolkit;

/// <summary>Inspector marker for array fields: drawn (or locked) only while the named conditions equal <see cref="comparedValue"/>.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class ArrTemp : Attribute
{
    public string[] Conditions;
    public object comparedValue;
    public DisablingType disablingType;
    public ConditionOperator ConditionOperator;

    public ArrTemp(string condition, object comparedValue, DisablingType disablingType = DisablingType.DontDraw)
    {
        Conditions = new[] { condition };
        this.comparedValue = comparedValue;
        this.disablingType = disablingType;
    }

    /// <summary>
    /// To pass names positionally, disablingType must be given first; with no names, Conditions is
    /// an empty array.
    /// </summary>
    public ArrTemp(object comparedValue, ConditionOperator conditionOperator, DisablingType disablingType = DisablingType.DontDraw, params string[] conditions)
    {
        Conditions = conditions;
        this.comparedValue = comparedValue;
        this.disablingType = disablingType;
        ConditionOperator = conditionOperator;
    }
}
