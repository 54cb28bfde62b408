/*
 * Feeds the content loader small JSON files and checks the errors it collects: their file, line,
 * column, field path and wording. Each test writes into a fresh ContentFolder, calls Load, which
 * reads the files from disk, and inspects the returned set; a bad file shows up in Errors and is
 * not thrown. Where a position matters, the input carries an "@" that Unmark removes and turns
 * into the expected line and column. Other tests cover limits on size and place, template cycles,
 * error order and a second root laid over the first.
 */
using Tapforge.Engine.Content;

namespace Tapforge.Engine.Tests.Content;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, so the tests in
/// "World" take turns.
/// </summary>
[Collection("World")]
public sealed class ContentLoaderTests : EngineTestBase
{
    /// <summary>
    /// The template that bad files refer to as test/Saw. Its root has a Spinner and its Blade has
    /// no components, which is what the "/Copy/Blade" case relies on.
    /// </summary>
    private const string Saw = """{ "components": [{ "type": "Spinner" }], "children": [{ "name": "Blade" }] }""";

    private readonly ContentFolder _folder = new();

    public override void Dispose()
    {
        _folder.Dispose();
        base.Dispose();
    }

    /// <summary>The file's text with "@" where the error must point; the message after the position.</summary>
    [Theory]
    [InlineData("""{ "components": [{ "type": "Spinner", "speed": @"fast" }] }""", """components[0].speed: expected a number, got "fast" """)]
    [InlineData("""{ "components": [{ "type": "Spinner", "sped": @2 }] }""", """components[0].sped: unknown field "sped" of Spinner (did you mean "speed"?)""")]
    [InlineData("""{ "components": [{ "type": @"Spiner" }] }""", """components[0].type: unknown component "Spiner" (did you mean "Spinner"?)""")]
    [InlineData("""{ "children": [{ "name": "a" }, { "template": @"test/Sawz" }] }""", """children[1].template: no template "test/Sawz" (did you mean "test/Saw"?)""")]
    [InlineData("""{ "components": [{ "type": "Spinner", "turns": @1.5 }] }""", "components[0].turns: expected a whole number, got 1.5")]
    [InlineData("""{ "components": [{ "type": "Spinner", "steps": @300 }] }""", "components[0].steps: expected a whole number from 0 to 255, got 300 (out of range: 0 to 255)")]
    [InlineData("""{ "components": [{ "type": "Spinner", "axis": @"W" }] }""", """components[0].axis: expected one of X, Y, Z, got "W" """)]
    [InlineData("""{ "components": [{ "type": "Spinner", "offset": @[1, 2] }] }""", "components[0].offset: expected a list of 3 numbers [x, y, z], got a list of 2")]
    [InlineData("""{ "components": [{ "type": "Spinner", "tint": @"teal" }] }""", """components[0].tint: no colour named "teal" (there are none)""")]
    [InlineData("""{ "components": [{ "type": "Spinner", "lane": { "label": "a", "wide": @2 } }] }""", """components[0].lane.wide: unknown field "wide" of Lane (did you mean "width"?)""")]
    [InlineData("""{ "components": [{ "type": "Holder", "target": @"/Arm" }], "children": [{ "name": "Leg" }] }""", """components[0].target: no object at "/Arm": the root has no child named "Arm" """)]
    [InlineData("""{ "components": [{ "type": "Holder", "target": @"/Leg" }], "children": [{ "name": "Leg" }, { "name": "Leg" }] }""", """components[0].target: no object at "/Leg": the root has 2 children named "Leg"; say which with Leg[0] to Leg[1]""")]
    [InlineData("""{ "components": [{ "type": "Holder", "spinner": @"/Leg" }], "children": [{ "name": "Leg" }] }""", """components[0].spinner: "/Leg" has no Spinner (it has no components)""")]
    [InlineData("""{ "components": [{ "type": "Holder", "spinner": @"/Copy/Blade" }], "children": [{ "name": "Copy", "template": "test/Saw" }] }""", """components[0].spinner: "/Copy/Blade" has no Spinner (it has no components)""")]
    [InlineData("""{ "components": [{ "type": "Holder", "any": @"test/Saw:Holder" }] }""", """components[0].any: the template "test/Saw" has no Holder that fits a Component field""")]
    [InlineData("""{ "components": [{ "type": "Holder", "material": @"Rial" }] }""", """components[0].material: no material named "Rial" (known: Default)""")]
    [InlineData("""{ "components": [{ "type": "Holder", "callback": @"x" }] }""", """components[0].callback: "callback" of Holder cannot be set from a file: a delegate is code, not data""")]
    [InlineData("""{ "childs": @[] }""", """childs: unknown key "childs" of an object (keys: active, children, components, layer, name, position, rotation, scale, tag, template)""")]
    [InlineData("""{ "layer": @"Nope" }""", """layer: no layer named "Nope" (layers: Default, Ignore Raycast, TransparentFX, UI, Water)""")]
    [InlineData("""{ "position": @"up" }""", """position: expected a list of 3 numbers [x, y, z], got "up" """)]
    [InlineData("""{ "name": "a", @"name": "b" }""", "\"name\" is given twice in this object")]
    [InlineData("{\n  \"components\": [\n    { \"type\": \"Spinner\", \"speed\": @\"fast\" }\n  ]\n}", """components[0].speed: expected a number, got "fast" """)]
    public void Load_BadValue_NamesFileLineColumnFieldAndWhatWasExpected(string marked, string message)
    {
        // In the case spread over several lines the mark sits on the third line after 34
        // characters, so the error must say 3:35.
        var (text, line, column) = Unmark(marked);
        // Written for every case, so that test/Saw can be found and suggested. It is valid itself,
        // so the single error expected below can only come from A.json.
        _folder.Write("bundles/test/Saw.json", Saw);
        _folder.Write("bundles/test/A.json", text);

        var set = _folder.Load();

        var error = Assert.Single(set.Errors);
        // A raw string literal cannot end in a quote right before its closing quotes, so such
        // messages carry a trailing space that TrimEnd takes off. "base" is the label
        // ContentFolder gives its own root.
        Assert.Equal("base/bundles/test/A.json:" + line + ":" + column + ": " + message.TrimEnd(), error.ToString());
        Assert.False(set.IsValid);
    }

    [Theory]
    [InlineData("{ \"components\": [{ \"type\": \"Spinner\"@", "the file ends in the middle of its JSON (cut short?)")]
    [InlineData("{ \"children\": [\n  { \"name\": \"a\" },\n@", "the file ends in the middle of its JSON (cut short?)")]
    [InlineData("@", "the file is empty")]
    [InlineData("{ \"name\": n@ope }", "not valid JSON")]
    [InlineData("@[1, 2]", "expected an object")]
    [InlineData("{ \"name\": \"a\" } @{}", "not valid JSON: '{' is invalid after a single JSON value")]
    public void Load_BrokenFile_SaysWhereAndWhat(string marked, string says)
    {
        // A mark at the end of the text means that the error points just past the last character;
        // for an empty file that is 1:1. In the "nope" case it points at the "o", where the text
        // stops matching null.
        var (text, line, column) = Unmark(marked);
        _folder.Write("bundles/test/A.json", text);

        var error = Assert.Single(_folder.Load().Errors);

        Assert.Equal("base/bundles/test/A.json", error.File);
        Assert.Equal((line, column), (error.Line, error.Column));
        Assert.Contains(says, error.Message);
    }

    [Fact]
    public void Load_CommentsAndTrailingCommas_AreAllowed()
    {
        // Has a line comment, a block comment and a trailing comma in an object, in a list and at
        // the root, none of which strict JSON allows.
        _folder.Write("bundles/test/A.json", "// a chunk\n{ /* the root */ \"name\": \"A\", \"components\": [{ \"type\": \"Spinner\", \"speed\": 2, },], }\n");

        Assert.Empty(_folder.Load().Errors);
    }

    [Fact]
    public void Load_FileOverTheLimit_IsRefusedFromItsSizeAlone()
    {
        // Sparse: the file says it is 50 MB without taking the disk, and the loader must not read it.
        var path = _folder.Write("bundles/test/Huge.json", "");
        // 50L << 20 is 52,428,800 bytes, which the message gives as 50 MiB.
        using (var f = new FileStream(path, FileMode.Open)) f.SetLength(50L << 20);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var set = _folder.Load();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var error = Assert.Single(set.Errors);
        Assert.Equal("base/bundles/test/Huge.json:1:1: the file is 50 MiB; a content file may be at most 4 MiB (is it the file you meant?)", error.ToString());
        // The bound is 1 MiB. Reading the file into managed memory would take about fifty times
        // that, so staying below it shows that the size was checked first.
        Assert.True(allocated < 1 << 20, allocated + " bytes allocated");
    }

    [Fact]
    public void Load_TemplateOutsideABundleFolder_IsAnError()
    {
        // One file sits too high, right under bundles, and one a folder too deep. The .md file
        // must not count, which is why two errors are expected and not three.
        _folder.Write("bundles/Loose.json", "{}");
        _folder.Write("bundles/test/deeper/A.json", "{}");
        _folder.Write("bundles/test/notes.md", "not content");

        var set = _folder.Load();

        Assert.Equal(2, set.Errors.Count);
        Assert.All(set.Errors, e => Assert.Contains("a template sits in a bundle's folder: bundles/BUNDLE/ASSET.json", e.Message));
    }

    [Theory]
    [InlineData(new[] { "A:B", "B:A" }, "test/A places test/B places test/A")]
    [InlineData(new[] { "A:A" }, "test/A places test/A")]
    [InlineData(new[] { "A:B", "B:C", "C:A" }, "test/A places test/B places test/C places test/A")]
    public void Load_CycleOfTemplateCopies_IsAnError(string[] placements, string chain)
    {
        foreach (var p in placements)
        {
            // "A:B" stands for a file A whose only child is a copy of B. An entry such as "A:A"
            // makes a template that places itself.
            var (from, to) = (p[..p.IndexOf(':')], p[(p.IndexOf(':') + 1)..]);
            _folder.Write("bundles/test/" + from + ".json", "{ \"children\": [{ \"template\": \"test/" + to + "\" }] }");
        }

        var set = _folder.Load();

        // A cycle is reported once, though each file in it could be a starting point. The chain
        // begins at A and ends by repeating it.
        var error = Assert.Single(set.Errors);
        Assert.Contains("template reference cycle: " + chain, error.Message);
        Assert.Equal("children[0].template", error.Path);
    }

    [Fact]
    public void Load_ErrorsInSeveralFiles_EveryOneListedInFileOrder()
    {
        // B is written before A, yet A's error must come first: the order follows the file paths,
        // not the order of writing. Within B the errors follow the text, and a bad file does not
        // stop the others from being checked.
        _folder.Write("bundles/test/B.json", "{ \"components\": [{ \"type\": \"Spinner\", \"speed\": \"x\", \"turns\": \"y\" }] }");
        _folder.Write("bundles/test/A.json", "{ \"components\": [{ \"type\": \"Nope\" }] }");
        _folder.Write("looks/test.json", "{ \"colors\": { \"c\": [1] } }");

        var errors = _folder.Load().Errors.Select(e => e.File + " " + e.Path).ToList();

        Assert.Equal(new[]
        {
            "base/bundles/test/A.json components[0].type",
            "base/bundles/test/B.json components[0].speed",
            "base/bundles/test/B.json components[0].turns",
            "base/looks/test.json colors.c",
        }, errors);
    }

    [Fact]
    public void Load_ALaterRoot_ReplacesAFileOfTheSamePathAndAddsNewOnes()
    {
        _folder.Write("bundles/test/A.json", "{ \"components\": [{ \"type\": \"Spinner\", \"speed\": 1 }] }");
        _folder.Write("bundles/test/B.json", "{}");
        // A sibling of the base folder, not a child. Disposing _folder therefore does not remove
        // it, and the finally block has to.
        var mine = Path.Combine(_folder.Root, "..", Path.GetFileName(_folder.Root) + "-mine");
        try
        {
            _folder.Write("bundles/test/A.json", "{ \"components\": [{ \"type\": \"Spinner\", \"speed\": 2 }] }", mine);
            _folder.Write("bundles/test/C.json", "{ \"components\": [{ \"type\": \"Spinner\", \"speed\": 3 }] }", mine);

            var set = _folder.Load(mine);

            Assert.Empty(set.Errors);
            // A exists in both roots, B only in the base and C only in the second; the merged set
            // must list each name once.
            Assert.Equal(new[] { "test/A", "test/B", "test/C" }, set.TemplateNames);
            // Speed 2 comes from the later root's file, where the base's file says 1.
            Assert.Equal(2f, set.BuildTemplate("test/A", world)!.GetComponent<Spinner>()!.speed);
            Assert.Equal(3f, set.BuildTemplate("test/C", world)!.GetComponent<Spinner>()!.speed);
            Assert.Contains("mine/bundles/test/A.json", set.Files);
            // A replaced file drops out of the list altogether, so Files names only what the set
            // was built from.
            Assert.DoesNotContain("base/bundles/test/A.json", set.Files);
        }
        finally
        {
            Directory.Delete(mine, true);
        }
    }

    /// <summary>The text without its "@", and the line and column (from 1, in characters) where it was.</summary>
    internal static (string Text, int Line, int Column) Unmark(string marked)
    {
        // Only the first "@" counts, and there must be one: without it IndexOf gives -1 and the
        // slice below throws.
        var at = marked.IndexOf('@');
        var before = marked[..at];
        var line = before.Count(c => c == '\n') + 1;
        // For "ab\nc@d" the mark is at 4 and the last newline at 2, so the column is 4 - 3 + 1 =
        // 2. On the first line LastIndexOf gives -1, the line start becomes 0, and the column is
        // the index plus 1.
        var column = at - (before.LastIndexOf('\n') + 1) + 1;
        return (marked.Remove(at, 1), line, column);
    }
}
