namespace Tapforge.Engine.Content;

/// <summary>
/// Marks a text field (or a list of texts) of a component or a record as naming templates,
/// "bundle/asset": the loader checks that each one names a template of the set, as it checks a
/// child's "template", so a catalogue that lists a chunk no file holds is an error where it is written.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TemplateNameAttribute : Attribute
{
}
