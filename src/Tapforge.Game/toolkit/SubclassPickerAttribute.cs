namespace Tapforge.Game.Toolkit;

/// <summary>Inspector marker: pick the concrete class of a field from the subclasses of a type (named by <see cref="_Type"/>).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SubclassPickerAttribute : Attribute
{
    public string _Type = "";

    public SubclassPickerAttribute()
    {
    }

    public SubclassPickerAttribute(string type)
    {
        _Type = type;
    }
}
