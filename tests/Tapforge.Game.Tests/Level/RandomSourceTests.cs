/*
 * Checks the sources that produce the numbers: a sequence that walks its range with a stride, a
 * seeded draw, and the type that is not implemented. A source reads its stored state when it is
 * created, GetValue(true) moves it on and GetValue(false) only peeks. With auto save, a win writes
 * the state for the next level, while a loss leaves it so that a retry gives the same values.
 * Hence the order in the tests: prepare the store, start a level, create the source, take values,
 * end the level.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Storage;
using Tapforge.Game.Level;

namespace Tapforge.Game.Tests.Level;

[Collection("World")]
public sealed class RandomSourceTests : LevelFixture
{
    /// <summary>
    /// Passes true each time, so every request moves the source on and counts as used.
    /// </summary>
    private static List<int> Take(IRandomType source, int n)
    {
        var list = new List<int>();
        for (var i = 0; i < n; i++) list.Add(source.GetValue(true));
        return list;
    }

    [Fact]
    public void SequenceRandom_FreshInstall_StartsAtMin()
    {
        NewLevel();
        var s = new SequenceRandom("walk", Details(3, 7), false);

        // A peek before the first request shows the value to come without using it up, so the next
        // request gives 3 again.
        Assert.Equal(3, s.GetValue(false));
        Assert.Equal(3, s.GetValue(true));
        Assert.Equal("walk", SettingsStore.GetString("DyRadSequenceRandomwalk"));
    }

    /// <summary>
    /// Within a level the value is (index + request × stride) modulo 5. In level 4 index 3 and
    /// stride 1 give 3, 4, 0. After level 5 the index wraps to 0 and the stride becomes 2, so level
    /// 6 gives 0, 2, 4 and level 7, at index 1, gives 1, 3, 0.
    /// </summary>
    [Fact]
    public void SequenceRandom_ThreeValuesALevel_WalksAndWidensItsStrideAcrossLevels()
    {
        // Each level is won; the index moves one on, and its wrap after level 5 widens the stride.
        var expected = new[]
        {
            new[] { 0, 1, 2 }, new[] { 1, 2, 3 }, new[] { 2, 3, 4 }, new[] { 3, 4, 0 },
            new[] { 4, 0, 1 }, new[] { 0, 2, 4 }, new[] { 1, 3, 0 },
        };
        for (var level = 0; level < expected.Length; level++)
        {
            NewLevel();
            var s = new SequenceRandom("walk", Details(0, 5), false);
            Assert.Equal(expected[level], Take(s, 3));
            Win();
        }
        Assert.Equal(2, SettingsStore.GetInt("DyRadSequenceRandomIndexwalk"));
        Assert.Equal(2, SettingsStore.GetInt("DyRadSequenceRandomSpacewalk"));
    }

    [Fact]
    public void SequenceRandom_MoreRequestsThanValues_WidensTheStrideInMemoryOnly()
    {
        NewLevel();
        var s = new SequenceRandom("walk", Details(0, 4, autoSave: false), false);

        var values = Take(s, 6);

        // Requests 4 and 5 each bump the stride (1 → 2 → 3) before their value is computed.
        Assert.Equal(new[] { 0, 1, 2, 3, 0, 3 }, values);
        Assert.Equal(3, s.indexSpace);
        Assert.False(SettingsStore.HasKey("DyRadSequenceRandomSpacewalk"));
    }

    /// <summary>
    /// The loss must not move the stored index, otherwise the new source would start one value
    /// further on.
    /// </summary>
    [Fact]
    public void SequenceRandom_LostLevel_GivesTheSameValuesAgain()
    {
        NewLevel();
        var first = Take(new SequenceRandom("walk", Details(0, 5), false), 3);
        Lose();
        NewLevel();
        var again = Take(new SequenceRandom("walk", Details(0, 5), false), 3);

        Assert.Equal(first, again);
    }

    [Fact]
    public void SequenceRandom_UniquePeekAfterTheFirstValue_EndsAndRepeatsTheValue()
    {
        NewLevel();
        var s = new SequenceRandom("walk", Details(0, 5, unique: true), false);
        var first = s.GetValue(true);

        // Step 0 on a used value could never move on; it is handed out again and the log says why.
        Assert.Equal(first, s.GetValue(false));
        Assert.True(Logged(LogLevel.Error, t => t.StartsWith("Error : SequenceRandom : no value found for 'walk' (the step is 0")));
    }

    [Theory]
    [InlineData(0, 3, 1)]
    [InlineData(2, 6, 1)]
    [InlineData(-4, 1, 1)]
    [InlineData(0, 5, 0)]
    [InlineData(0, 5, -2)]
    public void SequenceRandom_UniqueRangeUsedUpOrBadStride_EndsWithAValueInRange(int min, int max, int storedStride)
    {
        // Stored before the source is created, as that is when the stride is read. Strides of 0
        // and -2 cannot walk the range properly, yet the search must still end.
        SettingsStore.SetInt("DyRadSequenceRandomSpacewalk", storedStride);
        NewLevel();
        var s = new SequenceRandom("walk", Details(min, max, unique: true), false);

        // Asks for twice as many values as the range holds: 6 for the range 0 to 3. With stride 1
        // the first half must be all different; the second half has to repeat values, and the log
        // says so.
        var values = Take(s, (max - min) * 2);

        Assert.All(values, v => Assert.InRange(v, min, max - 1));
        if (storedStride == 1) Assert.Equal(max - min, values.Take(max - min).Distinct().Count());
        Assert.True(Logged(LogLevel.Error, t => t.StartsWith("Error : SequenceRandom : no value found")));
    }

    /// <summary>
    /// The upper bound is left out, so 4 to 4 holds no number and the answer is -1.
    /// </summary>
    [Fact]
    public void SequenceRandom_EmptyRange_LogsAndGivesNoValue()
    {
        NewLevel();
        var s = new SequenceRandom("walk", Details(4, 4), false);

        Assert.Equal(-1, s.GetValue(true));
        Assert.True(Logged(LogLevel.Error, t => t.Contains("max should be bigger than min for 'walk'")));
    }

    /// <summary>
    /// The seed comes from the level number: a lost level is tried again with the same number and
    /// so the same values, and a win changes them.
    /// </summary>
    [Fact]
    public void SeedRandom_LevelBase_SameLevelSameValuesNextLevelNew()
    {
        NewLevel();
        var attempt1 = Take(new SeedRandom("drop", Details(0, 1000), SeedRandom.SeedBase.Level, false), 4);
        Lose();
        NewLevel();
        var attempt2 = Take(new SeedRandom("drop", Details(0, 1000), SeedRandom.SeedBase.Level, false), 4);
        Win();
        NewLevel();
        var level2 = Take(new SeedRandom("drop", Details(0, 1000), SeedRandom.SeedBase.Level, false), 4);

        Assert.Equal(attempt1, attempt2);
        Assert.NotEqual(attempt1, level2);
        // A level-based seed moves with the level number; nothing is stored for it.
        Assert.False(SettingsStore.HasKey("DyRadSeedRandomSeeddrop"));
        // The details do not ask for unique values, so four different ones show that the draw
        // moves on with each request.
        Assert.Equal(4, attempt1.Distinct().Count());
    }

    [Fact]
    public void SeedRandom_LocalBaseWithAutoSave_CounterGrowsByOneAfterAWin()
    {
        NewLevel();
        var s = new SeedRandom("drop", Details(0, 10), SeedRandom.SeedBase.Local, false);
        s.GetValue(true);
        Win();

        // The default of -1 tells a missing key from a stored 0; the counter goes from 0 to 1.
        Assert.Equal(1, SettingsStore.GetInt("DyRadSeedRandomSeeddrop", -1));
    }

    /// <summary>
    /// The shared stream is played twice from seed 5, the second time with a SeedRandom used
    /// between its two draws. If the source drew from that stream, b would differ from the second
    /// plain value.
    /// </summary>
    [Fact]
    public void SeedRandom_PeekAndSharedStream_PeekDrawsNothingAndTheSharedStreamIsUntouched()
    {
        NewLevel();
        GlobalRandom.InitState(5);
        var plain = new[] { GlobalRandom.Range(0, 1000), GlobalRandom.Range(0, 1000) };

        GlobalRandom.InitState(5);
        var a = GlobalRandom.Range(0, 1000);
        var s = new SeedRandom("drop", Details(0, 100), SeedRandom.SeedBase.Local, false);
        var first = s.GetValue(true);
        var peek = s.GetValue(false);
        var b = GlobalRandom.Range(0, 1000);

        Assert.Equal(plain, new[] { a, b });
        Assert.Equal(first, peek);
        Assert.Equal(first, s.GetInitialValue(true));
        // One draw, one peek and one look at the initial value leave a single used value, so only
        // the draw counts.
        Assert.Single(s.usedValue);
    }

    /// <summary>
    /// Three values fill the range in some order, so they are sorted before comparing. The fourth
    /// request gives -1, where a used-up SequenceRandom repeats a value in range.
    /// </summary>
    [Fact]
    public void SeedRandom_UniqueRangeUsedUp_GivesMinusOne()
    {
        NewLevel();
        var s = new SeedRandom("drop", Details(0, 3, unique: true), SeedRandom.SeedBase.Level, false);

        var values = Take(s, 4);

        Assert.Equal(new[] { 0, 1, 2 }, values.Take(3).OrderBy(v => v));
        Assert.Equal(-1, values[3]);
    }

    [Fact]
    public void SeedRandom_ReCreated_ForgetsTheStoredCounterButKeepsTheSeedItRead()
    {
        SettingsStore.SetInt("DyRadSeedRandomSeeddrop", 7);
        SettingsStore.SetString("DyRadSeedRandomdrop", "drop");
        NewLevel();

        // The last argument asks for a new start: the source takes 7 as its seed, then removes the
        // stored counter, while the key holding the tag is there afterwards.
        var s = new SeedRandom("drop", Details(0, 10), SeedRandom.SeedBase.Local, true);

        Assert.Equal(7, s.seed);
        Assert.False(SettingsStore.HasKey("DyRadSeedRandomSeeddrop"));
        Assert.Equal("drop", SettingsStore.GetString("DyRadSeedRandomdrop"));
    }

    [Fact]
    public void NorvaRandom_AnyOperation_LogsOnceAndHandsOutPlainValuesInRange()
    {
        NewLevel();
        var s = IRandomType.Create("plain", RandomChain.RandomType.NorvaRandom, SeedRandom.SeedBase.Level, Details(2, 6, unique: true), false);

        var values = Take(s, 4);
        s.Save();
        s.ForceSave();
        s.Clear();

        // Four unique requests must use up the range 2 to 5, in any order.
        Assert.Equal(new[] { 2, 3, 4, 5 }, values.OrderBy(v => v));
        // Peeking still gives the last value handed out, even after Clear.
        Assert.Equal(values[^1], s.GetValue(false));
        Assert.Equal("NorvaRandom", s.GetInfo());
        // All the calls above go through the same unimplemented type, yet the message comes once
        // for the source and not once for each call.
        Assert.Equal(1, logs.Count(l => l.Level == LogLevel.Error && l.Text.StartsWith("NorvaRandom is not implemented : 'plain'")));
    }

    [Fact]
    public void AutoSave_ManyValuesAsked_SubscribesOnceAndSavesOnce()
    {
        NewLevel();
        var s = new SequenceRandom("walk", Details(0, 50), false);
        Take(s, 20);
        s.GetInitialValue(true);

        Win();

        // Twenty requests and one initial value still move the index by one. If each request
        // subscribed to the win again, the index would be higher.
        Assert.Equal(1, SettingsStore.GetInt("DyRadSequenceRandomIndexwalk"));
    }
}
