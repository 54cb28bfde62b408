namespace Tapforge.Engine.Content;

/// <summary>
/// Keeps a public field or settable property out of the content format: a getter with side effects
/// (a renderer's own material copy), or a setter that is run-time state rather than data (a body's
/// position, which moves its object).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotContentAttribute : Attribute
{
}
