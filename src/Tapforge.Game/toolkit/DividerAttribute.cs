namespace Tapforge.Game.Toolkit;

/// <summary>
/// Inspector marker: a divider line above the field. The constructors take a header and a
/// subtitle but keep neither, so the divider is drawn bare.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DividerAttribute : Attribute
{
    public string header = "";
    public string subtitle = "";

    public DividerAttribute(string header, string subtitle)
    {
    }

    public DividerAttribute(string header)
    {
    }

    public DividerAttribute()
    {
    }
}
