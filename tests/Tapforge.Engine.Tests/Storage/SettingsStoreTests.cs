/*
 * Checks the static SettingsStore against a real temp folder, where a restart is played by Close
 * followed by Open on the same path. The store is shared by the whole process, so the constructor
 * and Dispose both close it around each test. Values reach disk through Save, Close or the end of
 * a World tick, and the tests take one of these paths before reopening. Results are judged from
 * two sides: the typed getters, and the raw files in the folder, meaning the settings file, its
 * .corrupt-* backups and its .tmp files. Tests that skip Open work on memory alone.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Engine.Tests.Platform;

namespace Tapforge.Engine.Tests.Storage;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other. That matters here
/// because SettingsStore is static: a class running beside this one could change or close its
/// values mid-test.
/// </summary>
[Collection("World")]
public sealed class SettingsStoreTests : EngineTestBase
{
    /// <summary>
    /// xUnit builds a new instance per test, so the Guid gives each test its own folder. The path
    /// is only computed here; the folder appears when a test or the store creates it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tapforge-settings-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Close also empties the store, so a test that never calls Open starts with no values.
    /// </summary>
    public SettingsStoreTests()
    {
        SettingsStore.Close();
    }

    /// <summary>
    /// Built from the test's own folder and not from SettingsStore.FilePath, which is null while no
    /// folder is open.
    /// </summary>
    private string FilePath => Path.Combine(_dir, SettingsStore.FileName);

    public override void Dispose()
    {
        // Closing comes before the delete because Close writes pending changes and a save
        // recreates a missing folder; in the other order the temp folder could come back.
        SettingsStore.Close();
        // Memory-only tests never create the folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        base.Dispose();
    }

    [Fact]
    public void Open_AfterSaveAndClose_ReadsTheValuesBack()
    {
        SettingsStore.Open(_dir);
        SettingsStore.SetInt("Level", 7);
        SettingsStore.SetFloat("volume", 0.25f);
        SettingsStore.SetString("name", "Stick");
        SettingsStore.Save();
        SettingsStore.Close(); // the "restart"

        // Shows that Close cleared the memory, so the values read below can only come from the
        // file.
        Assert.False(SettingsStore.HasKey("Level"));
        SettingsStore.Open(_dir);

        // The default of 1 differs from the stored 7, so a lost key cannot pass as a success.
        Assert.Equal(7, SettingsStore.GetInt("Level", 1));
        Assert.Equal(0.25f, SettingsStore.GetFloat("volume"));
        Assert.Equal("Stick", SettingsStore.GetString("name"));
    }

    /// <summary>
    /// There is no Save and no tick between the change and Close, so Close itself has to write the
    /// 40.
    /// </summary>
    [Fact]
    public void Close_WithPendingChanges_SavesThem()
    {
        SettingsStore.Open(_dir);
        SettingsStore.SetInt("Coin", 40);
        SettingsStore.Close();

        SettingsStore.Open(_dir);
        Assert.Equal(40, SettingsStore.GetInt("Coin"));
    }

    /// <summary>
    /// The keys hold quotes, backslashes, control characters, non-ASCII text and JSON syntax, which
    /// break the file if they are written without escaping. The suffixes i, f and s keep the three
    /// values apart, because a key holds one value whatever its type. With the empty case the
    /// stored names are plain i, f and s.
    /// </summary>
    [Theory]
    [InlineData("Level")]
    [InlineData("")]
    [InlineData("DyRad Gate:3 \"quoted\" \\back\\slash/")]
    [InlineData("Selector\tcurrentSelectionIndex\n")]
    [InlineData("ключ-鍵-🎮")]
    [InlineData("{\"version\":1}")]
    public void Values_WithOddKeys_SurviveARestart(string key)
    {
        SettingsStore.Open(_dir);
        SettingsStore.SetInt(key + "i", -123456789);
        SettingsStore.SetFloat(key + "f", 3.14159274f);
        SettingsStore.SetString(key + "s", "line1\nline2 \"q\" ü 🎮");
        SettingsStore.Close();

        SettingsStore.Open(_dir);
        Assert.Equal(-123456789, SettingsStore.GetInt(key + "i"));
        Assert.Equal(3.14159274f, SettingsStore.GetFloat(key + "f"));
        Assert.Equal("line1\nline2 \"q\" ü 🎮", SettingsStore.GetString(key + "s"));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(0)]
    public void GetInt_AfterRestart_KeepsExtremes(int value)
    {
        SettingsStore.Open(_dir);
        SettingsStore.SetInt("n", value);
        SettingsStore.Close();
        SettingsStore.Open(_dir);
        // The default 99 is none of the tested values, so even the 0 case proves that the number
        // was stored and not merely absent.
        Assert.Equal(value, SettingsStore.GetInt("n", 99));
    }

    /// <summary>
    /// NaN and the infinities have no JSON number form, and values such as 1e-30 vanish when
    /// printed with a fixed number of decimals. Comparing the raw bits demands an exact round trip,
    /// and the default 5 is not among the cases, so a dropped key fails.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0.1f)]
    [InlineData(1e-30f)]
    public void GetFloat_AfterRestart_IsBitExact(float value)
    {
        SettingsStore.Open(_dir);
        SettingsStore.SetFloat("f", value);
        SettingsStore.Close();
        SettingsStore.Open(_dir);
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(SettingsStore.GetFloat("f", 5f)));
    }

    /// <summary>
    /// Getters match on the stored type and do not convert: the text "12" is not parsed to 12, and
    /// the int 5 is not widened to 5.0. Open is never called, so this runs on memory alone.
    /// </summary>
    [Fact]
    public void Get_KeyStoredAsAnotherType_GivesTheDefault()
    {
        SettingsStore.SetString("Level", "12");
        SettingsStore.SetInt("Coin", 5);

        Assert.Equal(1, SettingsStore.GetInt("Level", 1));
        Assert.Equal(2.5f, SettingsStore.GetFloat("Coin", 2.5f));
        Assert.Equal("none", SettingsStore.GetString("Coin", "none"));
        // The mismatched reads above left the stored int as it was.
        Assert.Equal(5, SettingsStore.GetInt("Coin"));
        Assert.Equal(0, SettingsStore.GetInt("absent"));
        Assert.Equal("", SettingsStore.GetString("absent"));
    }

    /// <summary>
    /// One key has one value across the types, so setting the string drops the int 3 and GetInt
    /// falls back to -1.
    /// </summary>
    [Fact]
    public void Set_AnotherType_ReplacesTheValue()
    {
        SettingsStore.SetInt("k", 3);
        SettingsStore.SetString("k", "three");
        Assert.Equal(-1, SettingsStore.GetInt("k", -1));
        Assert.Equal("three", SettingsStore.GetString("k"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAll_RemoveValues_AndPersist()
    {
        SettingsStore.Open(_dir);
        SettingsStore.SetInt("a", 1);
        SettingsStore.SetInt("b", 2);
        SettingsStore.SetInt("c", 3);
        SettingsStore.DeleteKey("a");
        Assert.False(SettingsStore.HasKey("a"));
        Assert.True(SettingsStore.HasKey("b"));
        SettingsStore.Close();

        SettingsStore.Open(_dir);
        Assert.False(SettingsStore.HasKey("a"));
        Assert.Equal(2, SettingsStore.GetInt("b"));
        // DeleteAll is the only change in this session, so Close writes the file only if a
        // deletion counts as a change. Otherwise b and c would return on the next Open.
        SettingsStore.DeleteAll();
        SettingsStore.Close();

        SettingsStore.Open(_dir);
        Assert.False(SettingsStore.HasKey("b"));
        Assert.False(SettingsStore.HasKey("c"));
    }

    /// <summary>
    /// Follows the dirty flag through the frames: a clean tick writes nothing, a set value raises
    /// the flag, and the next tick saves and lowers it.
    /// </summary>
    [Fact]
    public void Tick_FrameWithAChange_SavesAtTheEndOfThatFrame()
    {
        var world = new World();
        SettingsStore.Open(_dir);
        world.Tick(0.016f);
        Assert.False(File.Exists(FilePath)); // nothing changed, nothing written

        SettingsStore.SetInt("Level", 3);
        Assert.True(SettingsStore.IsDirty);
        world.Tick(0.016f);

        Assert.False(SettingsStore.IsDirty);
        Assert.Contains("\"Level\"", File.ReadAllText(FilePath));
        var written = File.GetLastWriteTimeUtc(FilePath);
        // Moving the file time back an hour makes a rewrite visible. Two saves in quick succession
        // could otherwise carry the same timestamp and look like one.
        File.SetLastWriteTimeUtc(FilePath, written.AddHours(-1));
        world.Tick(0.016f);
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(FilePath)); // clean frames do not rewrite
    }

    /// <summary>
    /// NaN is the hard case: NaN == NaN is false, so a store comparing with that operator would see
    /// a change each time and rewrite the file on frame after frame.
    /// </summary>
    [Fact]
    public void Set_SameValueAgain_DoesNotMarkDirty()
    {
        SettingsStore.Open(_dir);
        SettingsStore.SetInt("Level", 2);
        SettingsStore.SetFloat("nan", float.NaN);
        SettingsStore.Save();
        SettingsStore.SetInt("Level", 2);
        SettingsStore.SetFloat("nan", float.NaN);
        Assert.False(SettingsStore.IsDirty);
    }

    /// <summary>
    /// Without Open there is no path to write to, so Save has to return quietly and leave the value
    /// readable in memory.
    /// </summary>
    [Fact]
    public void NotOpened_ValuesLiveInMemory_AndNothingIsWritten()
    {
        SettingsStore.SetInt("Level", 4);
        SettingsStore.Save();
        Assert.Equal(4, SettingsStore.GetInt("Level"));
        Assert.Null(SettingsStore.FilePath);
    }

    [Fact]
    public void Open_MissingNestedFolder_CreatesIt()
    {
        // The test folder does not exist yet either, so three levels have to be created.
        var nested = Path.Combine(_dir, "a", "b");
        SettingsStore.Open(nested);
        SettingsStore.SetInt("x", 1);
        SettingsStore.Save();
        Assert.True(File.Exists(Path.Combine(nested, SettingsStore.FileName)));
    }

    /// <summary>
    /// These files are rejected as a whole: broken JSON, an empty file, a root that is not an
    /// object, version 99, and a missing version. The last one holds a well-formed Level of 3, yet
    /// the key must not be loaded.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":99,\"int\":{}}")]
    [InlineData("\"just a string\"")]
    [InlineData("{\"int\":{\"Level\":3}}")]
    public void Open_CorruptedFile_KeepsABackup_StartsEmpty_AndSavesAgain(string content)
    {
        Directory.CreateDirectory(_dir);
        using var log = new LogCapture();
        File.WriteAllText(FilePath, content);
        SettingsStore.Open(_dir);
        // The same damage again within the same second must not overwrite the first backup.
        SettingsStore.Close();
        File.WriteAllText(FilePath, content);
        SettingsStore.Open(_dir);

        // Two damaged opens give two errors; the Close between them adds none.
        Assert.Equal(2, log.Count(LogLevel.Error, "Settings"));
        Assert.True(log.Has(LogLevel.Error, "moved to"));
        Assert.False(SettingsStore.HasKey("Level"));
        var backups = Directory.GetFiles(_dir, SettingsStore.FileName + ".corrupt-*");
        Assert.Equal(2, backups.Length); // one per corrupted open, none overwritten
        foreach (var b in backups) Assert.Equal(content, File.ReadAllText(b));
        // The damaged file was moved and not copied, so no settings file exists until the next
        // save.
        Assert.False(File.Exists(FilePath));

        // After the damage the store must still work as usual, so a new value goes through a full
        // restart.
        SettingsStore.SetInt("Level", 2);
        SettingsStore.Close();
        SettingsStore.Open(_dir);
        Assert.Equal(2, SettingsStore.GetInt("Level"));
    }

    [Fact]
    public void Open_FileWithInvalidUtf8_IsSetAside()
    {
        Directory.CreateDirectory(_dir);
        // 0xFF and 0xFE never occur in valid UTF-8, while the bytes around them form an ordinary
        // JSON object. The backup is compared as bytes, because decoding it to text would turn the
        // bad bytes into replacement characters and hide a difference.
        var bytes = new byte[] { (byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)'1', (byte)'}' };
        File.WriteAllBytes(FilePath, bytes);
        using var log = new LogCapture();

        SettingsStore.Open(_dir);

        Assert.Equal(1, log.Count(LogLevel.Error, "Settings"));
        var backup = Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".corrupt-*"));
        Assert.Equal(bytes, File.ReadAllBytes(backup));
    }

    /// <summary>
    /// A file that exists but cannot be read must not be taken for a missing one. Saving Level 1
    /// straight over it would lose the stored 9, so the old content has to turn up in the single
    /// backup.
    /// </summary>
    [Fact]
    public void Open_UnreadableFile_IsNotOverwritten()
    {
        // Root reads any file whatever its mode, so the case can only be made as a normal user.
        if (OperatingSystem.IsWindows() || Environment.IsPrivilegedProcess) return;
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "{\"version\":1,\"int\":{\"Level\":9}}");
        File.SetUnixFileMode(FilePath, UnixFileMode.None);
        try
        {
            SettingsStore.Open(_dir);
            SettingsStore.SetInt("Level", 1);
            SettingsStore.Close();
            File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            var backup = Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".corrupt-*"));
            Assert.Contains("9", File.ReadAllText(backup));
        }
        finally
        {
            // Runs even when an assertion fails, so no file stays behind without permissions.
            foreach (var f in Directory.GetFiles(_dir)) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    [Fact]
    public void Save_LeavesNoTempFile_AndReplacesTheWholeFile()
    {
        SettingsStore.Open(_dir);
        // Fifty values of 200 characters make the first file more than 10,000 characters long,
        // while the second save holds a single int. Writing over the old file without cutting it
        // would leave old keys after the new end.
        for (var i = 0; i < 50; i++) SettingsStore.SetString("key" + i, new string('x', 200));
        SettingsStore.Save();
        for (var i = 0; i < 50; i++) SettingsStore.DeleteKey("key" + i);
        SettingsStore.SetInt("only", 1);
        SettingsStore.Save();

        // Comparing the whole folder listing also rules out a temp file under a name this test
        // does not know.
        Assert.Equal(new[] { FilePath }, Directory.GetFiles(_dir));
        Assert.DoesNotContain("key0", File.ReadAllText(FilePath)); // shorter content, no leftover tail
    }

    [Fact]
    public void Open_StaleTempFileFromACutSave_IsRemoved_AndTheRealFileWins()
    {
        SettingsStore.Open(_dir);
        SettingsStore.SetInt("Level", 5);
        SettingsStore.Close();
        // JSON cut off in mid-value, as a process killed while writing would leave it. The
        // finished file still holds 5, and Open must read that one.
        File.WriteAllText(FilePath + ".tmp", "{\"version\":1,\"int\":{\"Level\":");

        SettingsStore.Open(_dir);

        Assert.Equal(5, SettingsStore.GetInt("Level"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// Two games on one data folder: the temporary file of another running one may be a save in
    /// progress, so it is neither removed nor written to; leftovers of this process or of one that
    /// is gone are removed.
    /// </summary>
    [Fact]
    public void Open_TempFileOfAnotherRunningGame_IsLeftAlone_AndSavesGoToOurOwn()
    {
        Directory.CreateDirectory(_dir);
        // Process 1 is always running on Linux and is never this test.
        var live = FilePath + ".tmp-1";
        // The store is not open yet, so a temp file carrying our own process id cannot be a save
        // in progress. Ids are reused, and an earlier process may have left it.
        var ours = FilePath + ".tmp-" + Environment.ProcessId;
        // The id is int.MaxValue, far above what Linux hands out, so no running process owns this
        // file.
        var gone = FilePath + ".tmp-2147483647";
        File.WriteAllText(live, "{\"version\":1,\"int\":{\"Le");
        File.WriteAllText(ours, "cut");
        File.WriteAllText(gone, "cut");

        SettingsStore.Open(_dir);
        SettingsStore.SetInt("Level", 3);
        SettingsStore.Save();

        Assert.False(SettingsStore.IsDirty);
        Assert.Equal("{\"version\":1,\"int\":{\"Le", File.ReadAllText(live));
        // Holds after the save as well: whatever temp file the save used must not stay under this
        // name.
        Assert.False(File.Exists(ours));
        Assert.False(File.Exists(gone));
        SettingsStore.Close();
        SettingsStore.Open(_dir);
        Assert.Equal(3, SettingsStore.GetInt("Level"));
    }

    [Fact]
    public void Save_FolderRemovedWhileOpen_RecreatesItAndWrites()
    {
        SettingsStore.Open(_dir);
        // Open has already created the folder, or this delete would throw. Save must not rely on
        // the folder still being there.
        Directory.Delete(_dir, recursive: true);
        SettingsStore.SetInt("Level", 6);
        SettingsStore.Save();
        Assert.True(File.Exists(FilePath));
        Assert.False(SettingsStore.IsDirty);
    }

    /// <summary>
    /// While saving fails, memory and disk drift apart: GetInt gives the new 8 and GetStoredInt the
    /// last written 7. The store stays dirty and keeps LastSaveError until a save succeeds, which
    /// brings both to 8 and clears the error.
    /// </summary>
    [Fact]
    public void Save_WhenTheFileCannotBeWritten_LogsOnceAndKeepsTheValues()
    {
        SettingsStore.Open(_dir);
        SettingsStore.SetInt("Level", 7);
        SettingsStore.Save();
        // A folder where the file itself must go makes every rename fail, root or not.
        File.Delete(FilePath);
        // The inner folder keeps the one at FilePath from being empty, so it cannot be replaced or
        // removed by a plain non-recursive delete.
        Directory.CreateDirectory(Path.Combine(FilePath, "blocker"));
        using var log = new LogCapture();
        var world = new World();

        SettingsStore.SetInt("Level", 8);
        // Three frames end with unsaved changes, but the log must carry the error once and not
        // once per frame.
        world.Tick(0.016f);
        world.Tick(0.016f);
        world.Tick(0.016f);

        Assert.Equal(1, log.Count(LogLevel.Error, "Settings not saved"));
        Assert.True(SettingsStore.IsDirty);
        Assert.NotNull(SettingsStore.LastSaveError);
        Assert.Equal(8, SettingsStore.GetInt("Level"));
        Assert.Equal(7, SettingsStore.GetStoredInt("Level", 1)); // what the player would find on the next start

        Directory.Delete(FilePath, recursive: true);
        SettingsStore.Save();
        Assert.False(SettingsStore.IsDirty);
        Assert.Null(SettingsStore.LastSaveError);
        Assert.Equal(8, SettingsStore.GetStoredInt("Level", 1));
        SettingsStore.Close();
        SettingsStore.Open(_dir);
        Assert.Equal(8, SettingsStore.GetInt("Level"));
    }

    [Fact]
    public void Save_LeftoverFolderWhereTheTempFileGoes_StillSaves()
    {
        SettingsStore.Open(_dir);
        // A non-empty folder occupies the plain .tmp name, so the save has to succeed without
        // writing a file there or clearing the folder away.
        Directory.CreateDirectory(Path.Combine(FilePath + ".tmp", "someone's"));
        SettingsStore.SetInt("Level", 4);
        SettingsStore.Save();

        Assert.False(SettingsStore.IsDirty);
        SettingsStore.Close();
        Assert.True(Directory.Exists(FilePath + ".tmp")); // not ours to delete
        // GetFiles lists files and not folders, so the .tmp folder does not count; only a temp
        // file left by the save would.
        Assert.Empty(Directory.GetFiles(_dir, SettingsStore.FileName + ".tmp*"));
        SettingsStore.Open(_dir);
        Assert.Equal(4, SettingsStore.GetInt("Level"));
    }

    [Fact]
    public void Open_FileWithByteOrderMark_ReadsNormally()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "{\"version\":1,\"int\":{\"Level\":6},\"string\":{\"name\":\"ü\"}}", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // Checks the test's own setup: 0xEF is the first byte of the UTF-8 byte order mark, and
        // without it the test would prove nothing.
        Assert.Equal(0xEF, File.ReadAllBytes(FilePath)[0]);
        using var log = new LogCapture();

        SettingsStore.Open(_dir);

        Assert.Equal(6, SettingsStore.GetInt("Level"));
        Assert.Equal("ü", SettingsStore.GetString("name"));
        Assert.Equal(0, log.Count(LogLevel.Error, "Settings"));
        Assert.Empty(Directory.GetFiles(_dir, SettingsStore.FileName + ".corrupt-*"));
    }

    /// <summary>
    /// Each case puts one unusable item next to a good Coin of 40: a wrong type, a fraction,
    /// 3000000000 (above int.MaxValue, 2147483647), null, 1e999 (beyond float), a key already
    /// present as an int, an unknown section, and a section that is not an object. The second
    /// argument is the name the error must quote: the key, or the section when that is at fault.
    /// </summary>
    [Theory]
    [InlineData("\"int\":{\"Level\":\"seven\",\"Coin\":40}", "Level")]
    [InlineData("\"int\":{\"Level\":1.5,\"Coin\":40}", "Level")]
    [InlineData("\"int\":{\"Level\":3000000000,\"Coin\":40}", "Level")]
    [InlineData("\"int\":{\"Coin\":40,\"Level\":null}", "Level")]
    [InlineData("\"int\":{\"Coin\":40},\"float\":{\"volume\":1e999}", "volume")]
    [InlineData("\"int\":{\"Coin\":40},\"float\":{\"volume\":\"loud\"}", "volume")]
    [InlineData("\"int\":{\"Coin\":40},\"string\":{\"name\":7}", "name")]
    [InlineData("\"int\":{\"Coin\":40},\"string\":{\"Coin\":\"x\"}", "Coin")]
    [InlineData("\"int\":{\"Coin\":40},\"bool\":{\"sound\":true}", "bool")]
    [InlineData("\"int\":{\"Coin\":40},\"string\":[\"a\"]", "string")]
    public void Open_OneBadValueAmongGoodOnes_LosesOnlyThatKey_AndKeepsACopy(string sections, string named)
    {
        Directory.CreateDirectory(_dir);
        var content = "{\"version\":1," + sections + "}";
        File.WriteAllText(FilePath, content);
        using var log = new LogCapture();

        SettingsStore.Open(_dir);

        Assert.Equal(40, SettingsStore.GetInt("Coin"));
        Assert.True(log.Has(LogLevel.Error, "\"" + named + "\""));
        var backup = Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(backup));
        Assert.Equal(content, File.ReadAllText(FilePath)); // nothing rewritten before the end of the frame

        // The test set nothing, yet the next Open finds a file without complaints. Dropping a bad
        // key therefore counts as a change, which Close writes.
        SettingsStore.Close();
        SettingsStore.Open(_dir); // the good keys were written back: no second copy, no second complaint
        Assert.Equal(40, SettingsStore.GetInt("Coin"));
        Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".corrupt-*"));
    }

    /// <summary>
    /// The larger depth is aimed at recursion: a reader that calls itself for each of 200,000
    /// levels can exhaust the stack, which ends the whole process instead of failing one test.
    /// </summary>
    [Theory]
    [InlineData("int", 200)]
    [InlineData("string", 200)]
    [InlineData("int", 200_000)]
    [InlineData("float", 200_000)]
    public void Open_DeeplyNestedValuePastedUnderAKey_LosesOnlyThatKey(string section, int depth)
    {
        Directory.CreateDirectory(_dir);
        // Deeper than the JSON reader's default limit (64), and than any limit of its own: the file
        // stays valid JSON, so its size is the only bound on the depth.
        var nested = new string('[', depth) + "{\"a\":1}" + new string(']', depth);
        // For "int" the junk shares a section with Coin, because a second "int" would repeat a
        // property name. For the other types Coin gets its own section in front.
        var content = section == "int"
            ? "{\"version\":1,\"int\":{\"Coin\":40,\"junk\":" + nested + "}}"
            : "{\"version\":1,\"int\":{\"Coin\":40},\"" + section + "\":{\"junk\":" + nested + "}}";
        File.WriteAllText(FilePath, content);
        using var log = new LogCapture();

        SettingsStore.Open(_dir);

        Assert.Equal(40, SettingsStore.GetInt("Coin"));
        Assert.True(log.Has(LogLevel.Error, "\"junk\""));
        Assert.False(SettingsStore.HasKey("junk"));
        Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".corrupt-*"));
    }

    /// <summary>
    /// Open replaces and does not merge. The folder holds no file here, so even a missing file
    /// clears what was set in memory.
    /// </summary>
    [Fact]
    public void Open_ReplacesMemoryOnlyValues_WithTheFile()
    {
        SettingsStore.SetInt("memoryOnly", 1);
        SettingsStore.Open(_dir);
        Assert.False(SettingsStore.HasKey("memoryOnly"));
    }
}
