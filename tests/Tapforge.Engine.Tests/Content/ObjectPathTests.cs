/*
 * Checks the text form of a path to an object or one of its components: names after "/", an
 * optional index in brackets and an optional component type after ":". Parse gives either a path
 * that prints as it was written, or null and a reason.
 */
using Tapforge.Engine.Content;

namespace Tapforge.Engine.Tests.Content;

public sealed class ObjectPathTests
{
    /// <summary>
    /// In the last case the backslashes keep "a/b" and "c[d]" as two names, and printing has to put
    /// them back.
    /// </summary>
    [Theory]
    [InlineData("/", "/")]
    [InlineData("/Items/Gate[1]/Panel", "/Items/Gate[1]/Panel")]
    [InlineData("/Items/Gate[1]:MeshRenderer", "/Items/Gate[1]:MeshRenderer")]
    [InlineData("/Arm:Spinner[2]", "/Arm:Spinner[2]")]
    [InlineData("/:Holder", "/:Holder")]
    [InlineData("/a\\/b/c\\[d\\]", "/a\\/b/c\\[d\\]")]
    public void Parse_WellFormed_ReadsBackAsWritten(string text, string written)
    {
        var path = ObjectPath.Parse(text, out var error);

        Assert.Null(error);
        Assert.Equal(written, path!.ToString());
    }

    [Theory]
    [InlineData("Items/Gate", "starts with \"/\"")]
    [InlineData("/Items//Gate", "an empty name")]
    [InlineData("/Items/", "ends with \"/\"")]
    [InlineData("/Gate[x]", "a whole number")]
    [InlineData("/Gate[1", "a whole number")]
    [InlineData("/Gate]", "without its \"[\"")]
    [InlineData("/Gate[1]x", "must follow")]
    [InlineData("/Gate:", "component type is missing")]
    public void Parse_Malformed_SaysWhy(string text, string says)
    {
        Assert.Null(ObjectPath.Parse(text, out var error));
        Assert.Contains(says, error);
    }

    [Fact]
    public void Escape_NamesWithPathCharacters_ParseToTheSameName()
    {
        // Left unescaped, this would split at the slash and read as an index and a component type.
        var name = "a/b[1]:c\\d";
        var path = ObjectPath.Parse("/" + ObjectPath.Escape(name), out _)!;

        Assert.Equal(name, Assert.Single(path.Segments).Name);
    }
}
