namespace Tapforge.Engine.Content;

/// <summary>Collects the schema's shared definitions (records, gradients) so each is written once and referred to.</summary>
internal sealed class SchemaBuilder
{
    private readonly Dictionary<string, JsonOut?> _definitions = new(StringComparer.Ordinal);

    /// <summary>A "$ref" to definition <paramref name="name"/>, made with <paramref name="make"/> the first time.</summary>
    public JsonOut Define(string name, Func<JsonOut> make, bool nullable = false)
    {
        if (!_definitions.ContainsKey(name))
        {
            _definitions[name] = null;
            _definitions[name] = make();
        }
        var r = new JsonOut.Object().Add("$ref", JsonOut.String("#/definitions/" + name));
        return nullable ? new JsonOut.Object().Add("anyOf", new JsonOut.Array().Add(r).Add(new JsonOut.Object().Add("type", JsonOut.String("null")))) : r;
    }

    public JsonOut.Object Definitions()
    {
        var o = new JsonOut.Object();
        foreach (var (name, value) in _definitions.OrderBy(d => d.Key, StringComparer.Ordinal)) o.Add(name, value!);
        return o;
    }
}
