/*
 * Checks the JSON schema text generated from a type registry: that it describes the registered
 * components and their fields, and that equal registries give equal text. ContentFolder supplies
 * the registry; no content is loaded here.
 */
using System.Text.Json;
using Tapforge.Engine.Content;

namespace Tapforge.Engine.Tests.Content;

[Collection("World")]
public sealed class ContentSchemaTests : IDisposable
{
    private readonly ContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Template_DescribesEveryRegisteredComponentAndItsMembers()
    {
        using var doc = JsonDocument.Parse(ContentSchema.Template(_folder.Types));
        var defs = doc.RootElement.GetProperty("definitions");

        var names = defs.GetProperty("component").GetProperty("properties").GetProperty("type").GetProperty("enum").EnumerateArray().Select(e => e.GetString()).ToList();
        // Compares in order as well, so the enum must list the components just as the registry
        // does.
        Assert.Equal(_folder.Types.Components.Select(c => c.Name), names);
        var spinner = defs.GetProperty("component.Spinner").GetProperty("properties");
        Assert.Equal("number", spinner.GetProperty("speed").GetProperty("type").GetString());
        Assert.Equal(new[] { "X", "Y", "Z" }, spinner.GetProperty("axis").GetProperty("enum").EnumerateArray().Select(e => e.GetString()));
        // With additional properties off, a validator flags a misspelled field, as the loader does
        // for an unknown one.
        Assert.False(defs.GetProperty("component.Spinner").GetProperty("additionalProperties").GetBoolean());
        Assert.False(defs.GetProperty("component.Holder").GetProperty("properties").TryGetProperty("callback", out _), "a delegate is not content");
    }

    [Fact]
    public void All_SameTypes_SameText()
    {
        // A second folder registers the same types in the same order, so any difference in the
        // text would come from the generator.
        var again = new ContentFolder();
        try
        {
            Assert.Equal(ContentSchema.All(_folder.Types), ContentSchema.All(again.Types));
        }
        finally
        {
            again.Dispose();
        }
    }
}
