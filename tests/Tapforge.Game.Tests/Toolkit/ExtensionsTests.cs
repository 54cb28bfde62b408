/*
 * Tests small extension methods for text lines, scene children and dictionaries keyed by colour,
 * and the random picks of NamePicker. The class belongs to the World collection, whose tests xUnit
 * does not run in parallel with each other; that matters because it uses shared state such as
 * ResourceStore. Tick advances the scene so that component updates run, and Logged looks up a
 * recorded message.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Tests.Toolkit;

[Collection("World")]
public sealed class ExtensionsTests : ToolkitFixture
{
    /// <summary>
    /// Only line feeds split the text. Carriage returns are dropped wherever they stand, and a line
    /// feed at the end adds an empty last line.
    /// </summary>
    [Theory]
    [InlineData("a\r\nb\n", new[] { "a", "b", "" })]
    [InlineData("one", new[] { "one" })]
    [InlineData("", new[] { "" })]
    [InlineData("\n\n", new[] { "", "", "" })]
    [InlineData("x\ry", new[] { "xy" })]
    public void ToLines_SplitsAtLineFeedsKeepingEmptyLines(string text, string[] expected) =>
        Assert.Equal(expected, text.ToLines());

    [Theory]
    [InlineData(0, "a")]
    [InlineData(1, "b")]
    [InlineData(2, "")]
    [InlineData(7, "")]   // past the end: the last entry
    [InlineData(-1, "a")] // negative: the first entry rather than a crash
    public void GetLine_Text_GivesTheLineOrTheLast(int lineNo, string expected) =>
        Assert.Equal(expected, "a\r\nb\n".GetLine(lineNo));

    [Fact]
    public void GetLine_EmptyArray_GivesEmptyText() => Assert.Equal("", Array.Empty<string>().GetLine(3));

    [Fact]
    public void DeleteChildren_DestroysEveryChildOnceInsideOrOutsideAFrame()
    {
        var parent = new SceneObject("parent");
        var kids = new List<SceneObject>();
        for (var i = 0; i < 4; i++) kids.Add(new SceneObject("kid" + i, parent.Transform));
        // With no frame running, the children must count as destroyed as soon as the call returns,
        // without a Tick in between.
        parent.Transform.DeleteChildren();
        Assert.All(kids, k => Assert.True(k.IsDestroyed));
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.False(parent.IsDestroyed);

        // The second half makes the same call from a component's Update, so the children go while
        // Tick is stepping the scene.
        new SceneObject("late", parent.Transform);
        var host = new SceneObject("host").AddComponent<Deleter>();
        host.Target = parent.Transform;
        Tick();
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    private sealed class Deleter : Component
    {
        /// <summary>
        /// Null between AddComponent and the assignment in the test, which is why Update checks for
        /// it.
        /// </summary>
        public Transform? Target;

        protected override void Update() => Target?.DeleteChildren();
    }

    /// <summary>
    /// The bound is inclusive: 12 against a key of 10 passes with diff 2 and fails with diff 1.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30, 0, true)]   // exact key
    [InlineData(12, 20, 30, 2, true)]   // near key
    [InlineData(12, 20, 30, 1, false)]
    [InlineData(11, 20, 30, 0, false)]  // diff 0: only equal r, g, b
    public void ContainsColor_ExactOrWithinDiff(byte r, byte g, byte b, int diff, bool expected)
    {
        var map = new Dictionary<Color32, int> { [new Color32(10, 20, 30, 255)] = 1, [new Color32(200, 200, 200, 255)] = 2 };
        Assert.Equal(expected, map.ContainsColor(new Color32(r, g, b, 255), diff));
    }

    [Fact]
    public void ContainsColor_ReportsTheMatchOrOpaqueBlack()
    {
        var key = new Color32(10, 20, 30, 255);
        var map = new Dictionary<Color32, int> { [key] = 1 };
        // The query has alpha 0 and the key 255, so the comparison below shows that the stored key
        // is reported, not the query.
        Assert.True(map.ContainsColor(new Color32(10, 20, 30, 0), out var similar, 0)); // alpha ignored
        Assert.Equal(key, similar);
        Assert.True(map.ContainsColor(key, out similar, 0));
        Assert.Equal(key, similar);
        Assert.False(map.ContainsColor(new Color32(90, 90, 90, 255), out similar, 5));
        Assert.Equal(new Color32(0, 0, 0, 255), similar);
    }

    [Fact]
    public void NamePicker_GivesDistinctNamesFromTheResource()
    {
        var names = Enumerable.Range(0, 10).Select(i => "Name" + i).ToArray();
        // Joining with CR LF also checks that no carriage return stays on a picked name, since the
        // names are compared exactly.
        ResourceStore.RegisterText("names", string.Join("\r\n", names));
        try
        {
            for (var run = 0; run < 20; run++)
            {
                var three = NamePicker.GetRandomNames(3);
                Assert.Equal(3, three.Distinct().Count());
                Assert.All(three, n => Assert.Contains(n, names));
                Assert.Contains(NamePicker.GetRandomName(), names);
            }
            // Eleven distinct names cannot come from ten, so the result is empty and the refusal
            // is logged.
            Assert.Empty(NamePicker.GetRandomNames(11));
            Assert.True(Logged(LogLevel.Info, "Error : GetRandomNumbers : max - min should bigger than numberOfElement or equal !"));
        }
        finally
        {
            // The store outlives the test, so it is emptied even when an assertion fails.
            ResourceStore.Clear();
        }
    }
}
