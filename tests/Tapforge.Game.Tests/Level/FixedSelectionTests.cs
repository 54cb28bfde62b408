/*
 * Checks the tagged selectors that hand out numbers from a range, with min included and max left
 * out. GetValue gives the stored index first and then steps on by a stride; saving moves the index
 * on for the next level, and passing the end wraps it and lengthens the stride. The definition is
 * stored under keys that begin with "Selector" and the tag, the position under keys that begin
 * with the tag itself. NewLevel drops the live objects, so what follows it comes from the store.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Storage;
using Tapforge.Game.Level;

namespace Tapforge.Game.Tests.Level;

[Collection("World")]
public sealed class FixedSelectionTests : ChunkLevelFixture
{
    public FixedSelectionTests() => NewLevel();

    [Fact]
    public void CreateNew_DefinitionStored_KeepsStoredRangeUnlessRecreated()
    {
        Selections.CreateNew("t", 0, 5, false, false, false);
        NewLevel();

        // With the last argument false a stored definition wins and the other arguments are
        // ignored, so the range stays 0 to 5. Passing true replaces it.
        var kept = Selections.CreateNew("t", 0, 9, true, true, false);
        Assert.Equal((0, 5, false, false), (kept.min, kept.max, kept.unique, kept.autoSave));

        NewLevel();
        var redone = Selections.CreateNew("t", 1, 9, true, false, true);
        Assert.Equal((1, 9, true), (redone.min, redone.max, redone.unique));
        Assert.Equal(9, SettingsStore.GetInt("Selectortmax"));
        Assert.Equal(1, SettingsStore.GetInt("Selectortunique"));
        Assert.Equal("t", SettingsStore.GetString("Selectort"));
    }

    [Fact]
    public void Save_TwiceInOneScene_AdvancesOnce_ForceSaveAdvancesEachTime()
    {
        var s = Selections.CreateNew("t", 0, 5, false, false, false);
        s.GetValue(true);

        // The first Save moves the index from 0 to 1 and the second does nothing in the same
        // scene; each ForceSave then adds one more, giving 3.
        s.Save();
        s.Save();
        Assert.Equal(1, SettingsStore.GetInt("tcurrentSelectionIndex"));

        s.ForceSave();
        s.ForceSave();
        Assert.Equal(3, SettingsStore.GetInt("tcurrentSelectionIndex"));
    }

    /// <summary>A selector saved before anything read its index (a fresh object of a stored selector): it moves on from the stored index.</summary>
    [Theory]
    [InlineData(false, 3, 4)]
    [InlineData(true, 3, 4)]
    [InlineData(false, 4, 0)]
    public void Save_BeforeTheIndexWasRead_MovesOnFromTheStoredIndex(bool force, int stored, int expected)
    {
        Selections.CreateNew("t", 0, 5, false, false, false);
        // Written after the definition and followed by a new scene, so the selector fetched below
        // has not read its index when it is saved. From 4 the next index is 5, which equals max
        // and wraps to 0.
        SettingsStore.SetInt("tcurrentSelectionIndex", stored);
        NewLevel();
        var s = FixedSelectionManager.SelectionClass.GetSelector("t")!;

        if (force) s.ForceSave();
        else s.Save();

        Assert.Equal(expected, SettingsStore.GetInt("tcurrentSelectionIndex"));
        Assert.Equal(expected, s.currentIndex);
    }

    [Fact]
    public void GetValue_OneRequestPerLevel_RunsThroughTheRangeThenWrapsWithALongerStride()
    {
        var seen = new List<int>();
        for (var level = 0; level < 7; level++)
        {
            NewLevel();
            var s = Selections.CreateNew("chunksOrderIndex", 0, 5, false, false, false);
            seen.Add(s.GetValue(true));
            s.Save();
        }

        Assert.Equal(new[] { 0, 1, 2, 3, 4, 0, 1 }, seen);
        // One request per level never shows the stride, because the first request gives the index
        // itself. The stored value is the proof that the wrap raised it from 1 to 2.
        Assert.Equal(2, SettingsStore.GetInt("chunksOrderIndexselectionIndexSpace"));
    }

    [Fact]
    public void GetValue_RangeTwoToFour_WrapsByMaxAndIsRaisedToMin()
    {
        var s = Selections.CreateNew("t", 2, 4, false, false, false);
        Assert.Equal(2, s.GetValue(true));
        s.Save();
        NewLevel();
        var second = Selections.CreateNew("t", 2, 4, false, false, false);
        Assert.Equal(3, second.GetValue(true));
        second.Save();

        NewLevel();
        var again = Selections.CreateNew("t", 2, 4, false, false, false);
        // The second save goes past 3, the last value, so this level starts again at 2 with stride
        // 2. Its second request comes to 2 + 2 = 4, wraps to 0 and is raised to 2.
        Assert.Equal((2, 2), (again.GetValue(true), again.GetValue(true)));
        Assert.Equal(2, again.indexSpace);
    }

    [Fact]
    public void GetValue_UniqueAndStrideBringsBackAUsedValue_GivesMin()
    {
        var s = Selections.CreateNew("u", 1, 3, true, false, false);
        // Stride 2 from index 1: the second request gives 1 + 2 = 3, which wraps to 0 and is raised to 1, already used.
        SettingsStore.SetInt("uselectionIndexSpace", 2);

        // The stride was stored after the selector was created and still counts, so it is read at
        // the first request and not on creation.
        Assert.Equal(1, s.GetValue(true));
        Assert.Equal(1, s.GetValue(true));
        // A repeat gives min even though 2 has not been handed out, and it is recorded a second
        // time.
        Assert.Equal(new[] { 1, 1 }, s.usedValue);
    }

    [Fact]
    public void GetValue_NextFalse_PreviewsTheNextValue()
    {
        var s = Selections.CreateNew("t", 0, 5, false, false, false);
        SettingsStore.SetInt("tcurrentSelectionIndex", 1);

        var preview = s.GetValue(false);
        Assert.Equal(preview, s.GetValue(true));
        // The preview does not count as a request, so one real call leaves the count at 1.
        Assert.Equal(1, s.RequestIndex);
    }

    [Fact]
    public void GetValue_AutoSave_AdvancesAtTheWinOnly()
    {
        var s = Selections.CreateNew("a", 0, 4, false, true, false);
        s.GetValue(true);
        s.GetValue(true);
        Lose();
        // The default of -1 shows that the loss wrote no position at all, although two values had
        // been taken.
        Assert.Equal(-1, SettingsStore.GetInt("acurrentSelectionIndex", -1));

        NewLevel();
        Selections.CreateNew("a", 0, 4, false, true, false).GetValue(true);
        Win();
        Assert.Equal(1, SettingsStore.GetInt("acurrentSelectionIndex"));
    }

    /// <summary>
    /// Max is left out, so 3 to 3 holds no value, and a range with a negative min is refused as
    /// well. The result, -1, lies outside what a usable range can give.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(-5, 0)]
    public void GetValue_UnusableRange_LogsAndGivesMinusOne(int min, int max)
    {
        var s = Selections.CreateNew("bad", min, max, false, false, false);

        Assert.Equal(-1, s.GetValue(true));
        Assert.True(Logged(LogLevel.Error, "\"bad\""));
    }

    [Fact]
    public void GetSelector_UnknownTag_GivesNoneAndValueOperationsLogMinusOne()
    {
        Assert.Null(Selections.GetSelector("nothing"));
        Assert.Equal(-1, Selections.GetValue("nothing", true));
        Assert.True(Logged(LogLevel.Error, "\"nothing\""));
        // Asking for an unknown tag must not create a selector as a side effect.
        Assert.Empty(Selections.selectionClasses);
    }

    [Fact]
    public void Delete_RemovesDefinitionAndPosition_ClearKeepsDefinition()
    {
        var s = Selections.CreateNew("d", 0, 3, false, false, false);
        s.GetValue(true);
        // Makes sure a position is stored first; without it the check after Clear would pass with
        // nothing to remove.
        s.ForceSave();

        s.Clear();
        Assert.False(SettingsStore.HasKey("dcurrentSelectionIndex"));
        Assert.True(SettingsStore.HasKey("Selectord"));

        FixedSelectionManager.SelectionClass.Delete("d");
        Assert.False(SettingsStore.HasKey("Selectord"));
        Assert.False(SettingsStore.HasKey("Selectordmax"));
    }
}
