/*
 * Checks the random number, point, enum and vector helpers of MyTools, and Quicksort. The tests
 * share one GlobalRandom, which the constructor seeds; tests that compare exact draws seed it
 * again themselves. The seeded helpers carry their own RandomState by reference and must leave
 * GlobalRandom where it was. Since single draws are arbitrary, most checks loop and look at range,
 * distinctness or distance. Bad input shows up as null, -1, a zero vector or a default value,
 * usually together with a log entry.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Tests.Toolkit;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because a
/// parallel test drawing from GlobalRandom would upset the state comparisons.
/// </summary>
[Collection("World")]
public sealed class MyToolsRandomTests : ToolkitFixture
{
    private const string RangeMessage = "Error : GetRandomNumbers : max - min should bigger than numberOfElement or equal !";
    /// <summary>
    /// The bad-size test compares this text and CountMessage with ==, so any change to the logged
    /// wording, even of a capital or quote, fails it.
    /// </summary>
    private const string SpacingMessage = "The 'spacingSize' Can't be bigger or equals than the 'radius'";
    private const string CountMessage = "(radius - spacingSize) Should be bigger or equals than the 'count'";

    /// <summary>
    /// xUnit creates a new instance for each test case, so each table row starts from this seed
    /// whatever ran before it.
    /// </summary>
    public MyToolsRandomTests() => GlobalRandom.InitState(1234);

    /// <summary>
    /// max is exclusive: 0 to 5 holds five values and -3 to 3 holds six, so those rows take the
    /// whole range. Asking for 0 gives an empty list, not null.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 5)]
    [InlineData(0, 100, 10)]
    [InlineData(-3, 3, 6)]
    [InlineData(10, 20, 0)]
    public void GetRandomNumbers_EnoughRoom_GivesDistinctValuesInRange(int min, int max, int n)
    {
        for (var run = 0; run < 50; run++)
        {
            var list = MyTools.GetRandomNumbers(min, max, n);
            Assert.NotNull(list);
            Assert.Equal(n, list!.Count);
            Assert.Equal(n, list.Distinct().Count());
            Assert.All(list, v => Assert.InRange(v, min, max - 1));
        }
    }

    [Fact]
    public void GetRandomNumbers_WholeRange_IsARandomOrdering()
    {
        var orders = new HashSet<string>();
        for (var run = 0; run < 50; run++)
        {
            var list = MyTools.GetRandomNumbers(0, 5, 5)!;
            Assert.Equal(new[] { 0, 1, 2, 3, 4 }, list.OrderBy(v => v));
            orders.Add(string.Join(",", list));
        }
        // Five values have 120 orders, so 50 runs give far more than 10 different ones unless the
        // order is fixed or nearly so.
        Assert.True(orders.Count > 10, "orders vary");
    }

    [Fact]
    public void GetRandomNumbers_TooFewValues_LogsAtInfoAndGivesNoList()
    {
        // 0 to 3 holds three values and four are asked for. The refusal is logged as Info, and the
        // last assert makes sure no Error goes with it.
        Assert.Null(MyTools.GetRandomNumbers(0, 3, 4));
        Assert.True(Logged(LogLevel.Info, RangeMessage));
        Assert.DoesNotContain(logs, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// max is exclusive here too: -5 to -1 holds -5, -4, -3 and -2, and leaving out -5 gives the
    /// last row. An excluded value outside the range changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 2, new[] { 0, 1, 3, 4 })]
    [InlineData(0, 5, -1, new[] { 0, 1, 2, 3, 4 })]  // nothing to exclude
    [InlineData(0, 5, 5, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(0, 2, 0, new[] { 1 })]
    [InlineData(0, 2, 1, new[] { 0 })]
    [InlineData(3, 4, 3, new[] { 3 })]               // one value: it comes back even when excluded
    [InlineData(-5, -1, -5, new[] { -4, -3, -2 })]
    public void RandomIntExcept_Value_GivesEveryOtherValueOfTheRange(int min, int max, int except, int[] expected)
    {
        var seen = new HashSet<int>();
        // With at most five possible results, 400 draws make it practically certain that each one
        // turns up, so the set can be compared exactly.
        for (var i = 0; i < 400; i++) seen.Add(MyTools.RandomIntExcept(min, max, except));
        Assert.Equal(expected, seen.OrderBy(v => v));
    }

    [Fact]
    public void RandomIntExcept_Value_UsesOneDrawWhenTheRangeHasThreeOrMore()
    {
        GlobalRandom.InitState(9);
        MyTools.RandomIntExcept(0, 10, 4);
        var after = GlobalRandom.State;
        GlobalRandom.InitState(9);
        // Ten values less the excluded one leave nine, so one draw from 0 to 9 must bring the
        // generator to the same state. A helper that redraws on a hit could use more.
        GlobalRandom.Range(0, 9);
        Assert.Equal(GlobalRandom.State, after);
    }

    [Fact]
    public void RandomIntExcept_List_PicksTheFreeValueAndAddsIt()
    {
        var except = new List<int> { 0, 1 };
        // With 0 and 1 taken, 2 is the one value left, so the result is certain without a fixed
        // seed. Leaving out both flags means the draw is added to the list.
        Assert.Equal(2, MyTools.RandomIntExcept(0, 3, except));
        Assert.Equal(new[] { 0, 1, 2 }, except);
    }

    [Theory]
    [InlineData(false, true, false)]  // used up, no repeat: -1, list unchanged
    [InlineData(true, true, true)]    // repeat and add: the draw is appended
    [InlineData(true, false, false)]  // repeat without add: the draw comes back, list unchanged
    public void RandomIntExcept_ListUsedUp_FollowsRepeatAndAdd(bool allowRepeat, bool autoAdd, bool appended)
    {
        // The list covers the whole range, so no free value is left and the two flags alone decide
        // the outcome.
        var except = new List<int> { 0, 1, 2 };
        var r = MyTools.RandomIntExcept(0, 3, except, allowRepeat, autoAdd);
        if (!allowRepeat) Assert.Equal(-1, r);
        else Assert.InRange(r, 0, 2);
        Assert.Equal(appended ? 4 : 3, except.Count);
        if (appended) Assert.Equal(r, except[^1]);
    }

    [Fact]
    public void RandomIntExcept_ListWithoutAdd_LeavesTheListAsItWas()
    {
        var except = new List<int> { 1, 3 };
        for (var i = 0; i < 100; i++)
        {
            // With adding switched on, the three free values 0, 2 and 4 would be gone after three
            // calls and the fourth would return -1.
            var r = MyTools.RandomIntExcept(0, 5, except, false, false);
            Assert.Contains(r, new[] { 0, 2, 4 });
        }
        Assert.Equal(new[] { 1, 3 }, except);
    }

    [Fact]
    public void RandomIntExcept_ListCountsEntriesNotValues()
    {
        // Two entries, both outside the range: the range of 2 counts as used up.
        var except = new List<int> { 7, 8 };
        // -1 comes back although 0 and 1 are both free, so callers must keep entries outside the
        // range, and duplicates, out of the list.
        Assert.Equal(-1, MyTools.RandomIntExcept(0, 2, except));
    }

    [Fact]
    public void RandomBySeed_SameSeed_RepeatsItsSequenceAndLeavesTheGlobalStreamAlone()
    {
        GlobalRandom.InitState(77);
        var g1 = GlobalRandom.Range(0, 1_000_000);
        var g2 = GlobalRandom.Range(0, 1_000_000);

        var run1 = SeededPair();
        // Seeding again puts the stream back before g1. The next seeded pair then runs between the
        // two global draws, so g2 matches just when that pair left the stream untouched.
        GlobalRandom.InitState(77);
        Assert.Equal(g1, GlobalRandom.Range(0, 1_000_000));
        var run2 = SeededPair();
        Assert.Equal(g2, GlobalRandom.Range(0, 1_000_000));
        Assert.Equal(run1, run2);

        static (int, int) SeededPair()
        {
            var state = default(RandomState);
            var a = MyTools.RandomBySeed(ref state, 5, 0, 1_000_000, true);
            // Passing false continues from the state the first call stored, so the pair is two
            // steps of one sequence and not the same draw twice.
            var b = MyTools.RandomBySeed(ref state, 5, 0, 1_000_000, false);
            return (a, b);
        }
    }

    [Fact]
    public void RandomBySeed_Initialize_MatchesTheSeededGenerator()
    {
        GlobalRandom.InitState(5);
        var expected = new[] { GlobalRandom.Range(0, 100), GlobalRandom.Range(0, 100), GlobalRandom.Range(0, 100) };
        // Moves the global stream off seed 5, so a match below has to come from the seed passed to
        // the helper and not from what the global stream holds.
        GlobalRandom.InitState(1);
        var state = default(RandomState);
        var got = new[]
        {
            MyTools.RandomBySeed(ref state, 5, 0, 100, true),
            MyTools.RandomBySeed(ref state, 5, 0, 100, false),
            MyTools.RandomBySeed(ref state, 5, 0, 100, false),
        };
        Assert.Equal(expected, got);
    }

    [Fact]
    public void RandomBySeed_NeverStartedState_StartsFromTheSeed()
    {
        var a = default(RandomState);
        var b = default(RandomState);
        // A default state counts as not started, so b begins from seed 3 even though its flag is
        // false. The states must match afterwards as well as the values.
        Assert.Equal(MyTools.RandomBySeed(ref a, 3, 0, 1000, true), MyTools.RandomBySeed(ref b, 3, 0, 1000, false));
        Assert.Equal(a, b);
    }

    [Fact]
    public void RandomBySeedExcept_List_AppendsToTheCallersListAndKeepsTheGlobalStream()
    {
        GlobalRandom.InitState(42);
        var before = GlobalRandom.State;
        var state = default(RandomState);
        var except = new List<int>();
        var seen = new List<int>();
        // The flag is true for the first call only; later calls continue the sequence. Each call
        // appends its result to except, so four calls use up 0 to 3 and the fifth returns -1.
        for (var i = 0; i < 4; i++) seen.Add(MyTools.RandomBySeedExcept(ref state, 8, 0, 4, i == 0, except));
        Assert.Equal(before, GlobalRandom.State);
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen.OrderBy(v => v));
        Assert.Equal(seen, except);
        Assert.Equal(-1, MyTools.RandomBySeedExcept(ref state, 8, 0, 4, false, except));
    }

    [Fact]
    public void RandomBySeedExcept_Value_NeverGivesTheExcludedValue()
    {
        var before = GlobalRandom.State;
        var state = default(RandomState);
        // In this overload the excluded value comes before the start flag, while the list overload
        // takes the flag first and the list last.
        for (var i = 0; i < 200; i++) Assert.NotEqual(2, MyTools.RandomBySeedExcept(ref state, 11, 0, 5, 2, i == 0));
        Assert.Equal(before, GlobalRandom.State);
    }

    [Fact]
    public void RandomBySeed_FunctionThrows_StillPutsTheGlobalStreamBack()
    {
        var before = GlobalRandom.State;
        var state = default(RandomState);
        // The null list is there to force an exception. The global state must be back even so,
        // which means restoring it can't depend on a normal return.
        Assert.ThrowsAny<Exception>(() => MyTools.RandomBySeedExcept(ref state, 1, 0, 3, true, null!));
        Assert.Equal(before, GlobalRandom.State);
    }

    /// <summary>
    /// Spacing equal to the radius is already refused. In the last row 3 - 1 = 2 is less than the 5
    /// points asked for, which gives the other message. Each of the three variants logs once, hence
    /// the count of 3.
    /// </summary>
    [Theory]
    [InlineData(3, 2f, 2f, SpacingMessage)]
    [InlineData(3, 2f, 3f, SpacingMessage)]
    [InlineData(5, 3f, 1f, CountMessage)]
    public void GenerateRandomUniquePositions_BadSizes_LogErrorAndGiveNoList(int count, float radius, float spacing, string message)
    {
        Assert.Null(MyTools.GenerateRandomUniquePositions(count, radius, spacing));
        Assert.Null(MyTools.GenerateRandomUniquePositionsXZ(count, radius, spacing));
        Assert.Null(MyTools.GenerateRandomUniquePositions2D(count, radius, spacing));
        Assert.Equal(3, logs.Count(l => l.Level == LogLevel.Error && l.Text == message));
    }

    /// <summary>
    /// The last two rows sit right on the size rule: 6 - 1 = 5 for five points and 2 - 1 = 1 for
    /// one point, both still accepted.
    /// </summary>
    [Theory]
    [InlineData(10, 20f, 3f)]
    [InlineData(5, 6f, 1f)]
    [InlineData(1, 2f, 1f)]
    public void GenerateRandomUniquePositions_PointsStayInsideAndApart(int count, float radius, float spacing)
    {
        var sphere = MyTools.GenerateRandomUniquePositions(count, radius, spacing)!;
        var xz = MyTools.GenerateRandomUniquePositionsXZ(count, radius, spacing)!;
        var flat = MyTools.GenerateRandomUniquePositions2D(count, radius, spacing)!;
        AssertApart(sphere, radius, spacing);
        AssertApart(xz, radius, spacing);
        Assert.All(xz, p => Assert.Equal(0f, p.Y));
        AssertApart(flat.ConvertAll(p => new Vector3(p, 0f)), radius, spacing);
    }

    [Fact]
    public void GenerateRandomUniquePositions_ImpossiblePacking_GivesUpWithAnErrorInsteadOfHanging()
    {
        // Ten points 30 apart do not fit in a disc of radius 40 (ten circles of radius 15 need one of 57).
        var list = MyTools.GenerateRandomUniquePositions2D(10, 40f, 30f);
        Assert.Null(list);
        Assert.Contains(logs, l => l.Level == LogLevel.Error && l.Text.StartsWith("GenerateRandomUniquePositions2D : no room for point", StringComparison.Ordinal));
    }

    [Fact]
    public void GenerateRandomUniquePosition_KeepsApartFromTheGivenElements()
    {
        var existing = new List<(string Name, Vector3 At)> { ("a", Vector3.Zero), ("b", new Vector3(3f, 0f, 0f)) };
        for (var i = 0; i < 50; i++)
        {
            // The selector tells the helper where each element lies, so the list can hold any
            // type. The existing points are 3 apart, and the new one must keep 2 away from both.
            var p = MyTools.GenerateRandomUniquePosition(existing, 10f, 2f, e => e.At);
            var q = MyTools.GenerateRandomUniquePositionXZ(existing, 10f, 2f, e => e.At);
            Assert.All(existing, e => Assert.True(Vector3.Distance(p, e.At) >= 2f));
            Assert.All(existing, e => Assert.True(Vector3.Distance(q, e.At) >= 2f));
            Assert.Equal(0f, q.Y);
            Assert.True(p.Length() <= 10f + 1e-4f);
        }
        var flat = new List<Vector2> { Vector2.Zero };
        var r = MyTools.GenerateRandomUniquePosition2D(flat, 5f, 1f, v => v);
        Assert.True(r.Length() >= 1f);
        Assert.Equal(2, existing.Count); // nothing is added
    }

    /// <summary>
    /// For a single new point the count in the size rule is that of the given elements: 2.5 - 1 =
    /// 1.5 is less than 2.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, SpacingMessage)]
    [InlineData(2.5f, 1f, CountMessage)] // two elements need radius - spacing of 2
    public void GenerateRandomUniquePosition_BadSizes_GiveTheZeroVector(float radius, float spacing, string message)
    {
        var existing = new List<Vector3> { Vector3.One, -Vector3.One };
        // The zero vector is also a valid position, so a caller can tell failure from success by
        // the log entry, not by the result.
        Assert.Equal(Vector3.Zero, MyTools.GenerateRandomUniquePosition(existing, radius, spacing, v => v));
        Assert.True(Logged(LogLevel.Error, message));
    }

    [Fact]
    public void GenerateRandomUniquePosition_NoRoomLeft_GivesUpWithAnError()
    {
        // A grid 25 apart leaves no spot of the disc 20 away from every node (corners left out: they are far outside).
        var grid = new List<Vector2>();
        for (var x = -100; x <= 100; x += 25)
        {
            for (var y = -100; y <= 100; y += 25)
            {
                // This also brings the 81 nodes down to 77, within the 100 - 20 = 80 that the size
                // rule allows. With the corners kept, the call would be refused for its count
                // before searching. The middle of a grid cell is about 17.7 from its nodes, less
                // than the 20 required.
                if (Math.Abs(x) == 100 && Math.Abs(y) == 100) continue;
                grid.Add(new Vector2(x, y));
            }
        }
        var r = MyTools.GenerateRandomUniquePosition2D(grid, 100f, 20f, v => v);
        Assert.Equal(Vector2.Zero, r);
        Assert.Contains(logs, l => l.Level == LogLevel.Error && l.Text.Contains("no room for a new point", StringComparison.Ordinal));
    }

    private enum Fruit
    {
        Apple,
        Pear,
        Plum,
        Fig,
    }

    /// <summary>
    /// An enum without members, for the case where there is nothing to choose from even without a
    /// condition.
    /// </summary>
    private enum Nothing
    {
    }

    [Fact]
    public void RandomEnumValue_WithAndWithoutCondition_GivesMatchingValues()
    {
        var all = new HashSet<Fruit>();
        var matching = new HashSet<Fruit>();
        for (var i = 0; i < 200; i++)
        {
            all.Add(MyTools.RandomEnumValue<Fruit>());
            matching.Add(MyTools.RandomEnumValue<Fruit>(f => f is Fruit.Pear or Fruit.Fig));
        }
        Assert.Equal(4, all.Count);
        Assert.Equal(new[] { Fruit.Pear, Fruit.Fig }, matching.OrderBy(f => f));
    }

    [Fact]
    public void RandomEnumValue_NoValueMatches_LogsAndGivesTheDefault()
    {
        // The default of Fruit is Apple, an ordinary member, so the log entry is what marks the
        // failure.
        Assert.Equal(default, MyTools.RandomEnumValue<Fruit>(_ => false));
        Assert.True(Logged(LogLevel.Error, "RandomEnumValue : no value of Fruit satisfies the condition."));
        Assert.Equal(default, MyTools.RandomEnumValue<Nothing>());
        Assert.True(Logged(LogLevel.Error, "RandomEnumValue : Nothing has no values."));
    }

    [Fact]
    public void RandomVector3_StaysInsideTheRanges()
    {
        for (var i = 0; i < 200; i++)
        {
            // One argument gives a range of plus and minus each component, so a 0 there yields
            // exactly 0. With two arguments, equal bounds such as 5 and 5 yield that value.
            var a = MyTools.RandomVector3(new Vector3(1f, 2f, 0f));
            Assert.InRange(a.X, -1f, 1f);
            Assert.InRange(a.Y, -2f, 2f);
            Assert.Equal(0f, a.Z);
            var b = MyTools.RandomVector3(new Vector3(1f, 5f, -3f), new Vector3(2f, 5f, -1f));
            Assert.InRange(b.X, 1f, 2f);
            Assert.Equal(5f, b.Y);
            Assert.InRange(b.Z, -3f, -1f);
        }
    }

    [Fact]
    public void RandomVector3_DrawsXThenYThenZ()
    {
        // The same seed is used for three single draws and then for the helper. Exact equality
        // holds when it makes one draw per component in the order X, Y, Z, so swapping two of them
        // would change seeded results.
        GlobalRandom.InitState(3);
        var x = GlobalRandom.Range(0f, 1f);
        var y = GlobalRandom.Range(0f, 2f);
        var z = GlobalRandom.Range(0f, 3f);
        GlobalRandom.InitState(3);
        Assert.Equal(new Vector3(x, y, z), MyTools.RandomVector3(Vector3.Zero, new Vector3(1f, 2f, 3f)));
    }

    /// <summary>
    /// Both bounds are inclusive. The row with 1 and 3 sorts 3, 9, 1 into 1, 3, 9 and leaves the 5
    /// and 7 at the ends alone. An empty array with right at -1 is accepted.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 3, 9, 1, 7 }, 0, 4, new[] { 1, 3, 5, 7, 9 })]
    [InlineData(new[] { 5, 3, 9, 1, 7 }, 1, 3, new[] { 5, 1, 3, 9, 7 })]
    [InlineData(new[] { 2, 2, 1, 1, 3 }, 0, 4, new[] { 1, 1, 2, 2, 3 })]
    [InlineData(new[] { 4 }, 0, 0, new[] { 4 })]
    [InlineData(new int[0], 0, -1, new int[0])]
    public void Quicksort_SortsTheRangeInPlace(int[] input, int left, int right, int[] expected)
    {
        // Sorting happens in place, so the copy keeps the row's own input unchanged, and
        // Assert.Same then shows that the returned array is the one passed in.
        var array = (int[])input.Clone();
        var result = MyTools.Quicksort(array, left, right, v => v);
        Assert.Same(array, result);
        Assert.Equal(expected, array);
    }

    [Fact]
    public void Quicksort_ByKey_OrdersElementsByTheirKey()
    {
        var words = new[] { "ccc", "a", "bbbb", "dd" };
        // The lengths 3, 1, 4 and 2 all differ, so the test says nothing about the order of
        // elements with equal keys.
        words.Quicksort(0, 3, w => w.Length);
        Assert.Equal(new[] { "a", "dd", "ccc", "bbbb" }, words);
    }

    [Fact]
    public void Quicksort_RangeOutsideTheArray_IsReportedAndLeavesItAlone()
    {
        var array = new[] { 3, 1, 2 };
        // The last index is 2, so 5 lies outside. The range has to be checked before the first
        // swap, or the array would come back partly sorted.
        MyTools.Quicksort(array, 0, 5, v => v);
        Assert.Equal(new[] { 3, 1, 2 }, array);
        Assert.Contains(logs, l => l.Level == LogLevel.Error && l.Text.StartsWith("Quicksort : range", StringComparison.Ordinal));
    }

    private static void AssertApart(List<Vector3> points, float radius, float spacing)
    {
        for (var i = 0; i < points.Count; i++)
        {
            Assert.True(points[i].Length() <= radius + 1e-3f);
            // Starting at i + 1 compares each pair once. The radius gets a small tolerance for
            // rounding, the spacing none.
            for (var j = i + 1; j < points.Count; j++) Assert.True(Vector3.Distance(points[i], points[j]) >= spacing);
        }
    }
}
