/*
 * Reads a template name as plain text after asking the reader whether the template exists. The
 * plan holds only the name, so reading builds no template.
 */
namespace Tapforge.Engine.Content;

/// <summary>A text naming a template, "bundle/asset" (<see cref="TemplateNameAttribute"/>): kept as text, checked against the set.</summary>
internal sealed class TemplateNameShape : ValueShape
{
    public TemplateNameShape() : base(typeof(string))
    {
    }

    public override string Expected => "a template's name \"bundle/asset\"";

    public override ValuePlan? Read(JsonItem item, string path, ValueReader reader)
    {
        if (item.Kind == JsonItemKind.Null) return ConstantPlan.Null;
        // Null means no template and passes above, but an empty text is refused as malformed
        // before any lookup.
        if (item.Kind != JsonItemKind.String || item.Text.Length == 0) return Wrong(item, path, reader);
        if (!reader.HasTemplate(item.Text, out var hint))
        {
            // The item has the right form here, so the message names the missing template,
            // followed by the reader's hint, instead of using Wrong.
            reader.Error(item, path, "no template \"" + item.Text + "\"" + hint);
            return null;
        }
        return new ConstantPlan(item.Text);
    }

    public override JsonOut? Write(object? value, string path, ValueWriter writer) => value == null ? JsonOut.Null : JsonOut.String((string)value);

    public override JsonOut Schema(SchemaBuilder schema) =>
        new JsonOut.Object().Add("type", new JsonOut.Array().Add(JsonOut.String("string")).Add(JsonOut.String("null"))).Add("description", JsonOut.String(Expected));
}
