/*
 * Attributes that record when an inspector should show, hide or rename a field. Condition stores
 * the member names, the operator and an optional enum value; the derived markers pass their
 * arguments to it and then set Inverted, which tells a reader whether to negate the result.
 * Nothing here evaluates the conditions or looks the names up, so a mistyped name goes unnoticed
 * when the attribute is built.
 */
namespace Tapforge.Game.Toolkit;

public static partial class MyAttributes
{
    /// <summary>
    /// Conditions naming bool fields, properties or methods of the owner, or one enumeration
    /// field compared with <see cref="EnumValue"/>.
    /// </summary>
    [AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
    public class Condition : Attribute
    {
        public string[] Conditions = Array.Empty<string>();
        /// <summary>
        /// The type is the enum nested in MyAttributes, not the namespace's enum of the same name;
        /// the two do not convert implicitly, so code outside MyAttributes has to qualify it.
        /// </summary>
        public ConditionOperator ConditionOperator;
        public bool Inverted;
        /// <summary>
        /// Null unless the enum constructor ran; Conditions then holds one name, the field to
        /// compare.
        /// </summary>
        public Enum? EnumValue;

        public Condition()
        {
        }

        public Condition(string condition)
        {
            Conditions = new[] { condition };
            ConditionOperator = ConditionOperator.And;
        }

        public Condition(ConditionOperator conditionOperator, params string[] conditions)
        {
            ConditionOperator = conditionOperator;
            Conditions = conditions;
        }

        public Condition(string enumName, object enumValue)
        {
            // The parameter is a plain object, so the compiler accepts ShowIf("mode", 3), and this
            // check throws once the attribute is instantiated. Null fails too.
            if (enumValue is not Enum e) throw new ArgumentException("This parameter must be an enum value.", nameof(enumValue));
            Conditions = new[] { enumName };
            EnumValue = e;
        }
    }

    /// <summary>Shown under <see cref="Lable"/> instead of its own name.</summary>
    public sealed class RenameAttribute : Condition
    {
        public string Lable;

        /// <summary>
        /// Stores no conditions: Conditions stays the empty array.
        /// </summary>
        public RenameAttribute(string name)
        {
            Lable = name;
            Inverted = false;
        }

        /// <summary>
        /// The label comes first, the condition second.
        /// </summary>
        public RenameAttribute(string name, string condition) : base(condition)
        {
            Lable = name;
            Inverted = false;
        }

        public RenameAttribute(string name, ConditionOperator conditionOperator, params string[] conditions) : base(conditionOperator, conditions)
        {
            Lable = name;
            Inverted = false;
        }

        public RenameAttribute(string name, string enumName, object enumValue) : base(enumName, enumValue)
        {
            Lable = name;
            Inverted = false;
        }
    }

    /// <summary>Shown only while the conditions hold.</summary>
    public sealed class ShowIfAttribute : Condition
    {
        public ShowIfAttribute(string condition) : base(condition)
        {
            Inverted = false;
        }

        public ShowIfAttribute(ConditionOperator conditionOperator, params string[] conditions) : base(conditionOperator, conditions)
        {
            Inverted = false;
        }

        public ShowIfAttribute(string enumName, object enumValue) : base(enumName, enumValue)
        {
            Inverted = false;
        }
    }

    /// <summary>Hidden while the conditions hold.</summary>
    public sealed class HideIfAttribute : Condition
    {
        public HideIfAttribute(string condition) : base(condition)
        {
            // The only difference from ShowIf, which stores the same data with Inverted false.
            Inverted = true;
        }

        public HideIfAttribute(ConditionOperator conditionOperator, params string[] conditions) : base(conditionOperator, conditions)
        {
            Inverted = true;
        }

        public HideIfAttribute(string enumName, object enumValue) : base(enumName, enumValue)
        {
            Inverted = true;
        }
    }
}
