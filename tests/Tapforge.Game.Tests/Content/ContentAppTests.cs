/*
 * Drives App.Run in-process on content folders written by the tests, and judges it by exit code,
 * by the text in two string writers and by the world it ran. Files go under _mine, which is laid
 * over the shipped content or, where a test redirects GameContent.BuiltInFolder, over _builtIn.
 * Start-up errors go through AssertRefused, which also proves that the data folder was left alone.
 * The live reload tests pass App.Run a callback that ticks the world itself, saves files midway
 * and waits for LiveContent to pick them up.
 */
using System.Text.Json;
using Tapforge.Desktop;
using Tapforge.Engine.Content;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Content;
using Tapforge.Game.Flow;
using Tapforge.Game.Level;
using Tapforge.Game.Runner;
using Tapforge.Game.Scenes;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Tests.Content;

/// <summary>Content files through the command line, run in-process: --content, --check, start-up errors, live reload.</summary>
[Collection("World")]
public sealed class ContentAppTests : GameTestBase
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so both writers start empty. Nothing clears
    /// them within a test: text from a second Run is added to that of the first.
    /// </summary>
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();
    private readonly string _mine;
    private readonly string _builtIn;

    /// <summary>What the overlay scene found when it was built.</summary>
    private static readonly List<string> Seen = new();

    public ContentAppTests()
    {
        // Fixes the reported network state, so that a run does not depend on the connection of the
        // machine it is on.
        Reachability.Override = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
        _mine = Path.Combine(dataDir, "mine");
        _builtIn = Path.Combine(dataDir, "builtin");
        // The folder must exist before a run, since --content refuses a missing one. Both folders
        // start empty.
        Directory.CreateDirectory(_mine);
        Directory.CreateDirectory(_builtIn);
    }

    /// <summary>
    /// Passes no callback; the tests that need to act while the world is running call App.Run
    /// directly.
    /// </summary>
    private int Run(params string[] args) => App.Run(args, _out, _err);

    /// <summary>
    /// Creates missing folders and overwrites an existing file, which is how the live reload tests
    /// imitate a maker saving again.
    /// </summary>
    private void Write(string root, string path, string text)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>The file's text with "@" where the error must point.</summary>
    [Theory]
    [InlineData("wrong type", "ObsSaws1.json", "{\n  \"children\": [{ \"name\": \"Saw\", \"components\": [{ \"type\": \"Rotate\", \"speed\": @\"fast\" }] }]\n}", "children[0].components[0].speed: expected a number, got \"fast\"")]
    [InlineData("unknown field", "ObsSaws1.json", "{ \"components\": [{ \"type\": \"Rotate\", \"sped\": @540 }] }", "components[0].sped: unknown field \"sped\" of Rotate (did you mean \"speed\"?)")]
    [InlineData("unknown component", "ObsSaws1.json", "{ \"components\": [{ \"type\": @\"Rotator\" }] }", "components[0].type: unknown component \"Rotator\" (did you mean \"Rotate\"?)")]
    [InlineData("missing reference", "ObsSaws1.json", "{ \"children\": [{ \"template\": @\"runner/ObsSaws\" }] }", "children[0].template: no template \"runner/ObsSaws\" (did you mean \"runner/ObsSaws1\"?)")]
    [InlineData("missing resource", "ObsSaws1.json", "{ \"components\": [{ \"type\": \"MeshRenderer\", \"Mesh\": @\"Cube\" }] }", "components[0].Mesh: no mesh named \"Cube\" (known: Box, Capsule, Cylinder, Plane, Quad, Sphere, paint/PaintableBox)")]
    [InlineData("truncated", "ObsSaws1.json", "{ \"children\": [{ \"name\": \"Saw\", \"components\": [{ \"type\": \"Rotate\"@", "the file ends in the middle of its JSON (cut short?): an object or list is not closed")]
    public void Run_BadContentFile_ListsItWithFileLineColumnExitsTwoAndStoresNothing(string _, string file, string marked, string message)
    {
        // Against an empty built-in folder: the hints then name the maker's own templates only.
        GameContent.BuiltInFolder = _builtIn;
        // The position is taken from the mark, so the cases need no hand-counted columns. In the
        // "unknown component" case the mark is the 28th character of the only line, and the error
        // must start at 1:28.
        var (text, line, column) = Unmark(marked);
        Write(_mine, "bundles/runner/" + file, text);

        AssertRefused(_mine + "/bundles/runner/" + file + ":" + line + ":" + column + ": " + message);
    }

    [Fact]
    public void Run_CycleOfTemplates_IsRefused()
    {
        // The pair must be refused at the reference that closes the loop. Starting from A, that is
        // the one in B.json, on its second line, where the value begins at column 17.
        Write(_mine, "bundles/runner/A.json", "{ \"children\": [{ \"template\": \"runner/B\" }] }");
        Write(_mine, "bundles/runner/B.json", "{ \"children\": [\n  { \"template\": \"runner/A\" }] }");

        AssertRefused(_mine + "/bundles/runner/B.json:2:17: children[0].template: template reference cycle: runner/A places runner/B places runner/A; a template cannot contain a copy of itself");
    }

    [Fact]
    public void Run_FileOf50MB_IsRefusedWithoutBeingRead()
    {
        var path = Path.Combine(_mine, "bundles", "runner", "Huge.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // 50L << 20 is 52,428,800 bytes, or 50 MiB. SetLength gives the file its size without any
        // JSON being written, so an error about its syntax would mean it had been parsed. The
        // using closes the file before the run looks at it.
        using (var f = File.Create(path)) f.SetLength(50L << 20);

        AssertRefused(_mine + "/bundles/runner/Huge.json:1:1: the file is 50 MiB; a content file may be at most 4 MiB (is it the file you meant?)");
    }

    [Fact]
    public void Run_ErrorsInSeveralFiles_ListsEveryOne()
    {
        // Two errors in one file and a third in another kind of file: checking must stop neither
        // at the first error nor at the first bad file.
        Write(_mine, "bundles/mine/A.json", "{ \"components\": [{ \"type\": \"Rotate\", \"speed\": true, \"eulerAngles\": [1] }] }");
        Write(_mine, "looks/mine.json", "{ \"colors\": { \"mine/Red\": \"red\" } }");

        AssertRefused(_mine + "/bundles/mine/A.json:1:47: components[0].speed: expected a number, got true",
            _mine + "/bundles/mine/A.json:1:68: components[0].eulerAngles: expected a list of 3 numbers [x, y, z], got a list of 1",
            _mine + "/looks/mine.json:1:27: colors.mine/Red: expected a colour: [r, g, b] or [r, g, b, a] from 0 to 1, or \"#rrggbb\", got \"red\"");
        // AssertRefused only looks for the errors it is given; the total shows that there are no
        // others.
        Assert.Contains("content: 3 errors; read ", _err.ToString());
    }

    /// <summary>Exit 2, each error on stderr, nothing on stdout, and the data folder as it was: no log, no analytics, the settings untouched.</summary>
    private void AssertRefused(params string[] errors)
    {
        // The settings file is planted so that there is something a run could change. The listing
        // is taken after that, so it includes the file.
        var settings = Path.Combine(dataDir, SettingsStore.FileName);
        File.WriteAllText(settings, "{\"version\":1,\"int\":{\"Level\":3}}");
        var before = File.ReadAllBytes(settings);
        // Sorted because the order of GetFileSystemEntries is not guaranteed. Only the top level
        // of the data folder is compared.
        var entries = Directory.GetFileSystemEntries(dataDir).OrderBy(e => e).ToList();

        var code = Run("--headless", "--frames", "30", "--data-dir", dataDir, "--content", _mine);

        Assert.Equal(ExitCodes.BadCommandLine, code);
        var err = _err.ToString();
        // The added line end pins the end of the message, so an error with extra text after it
        // does not pass.
        foreach (var e in errors) Assert.Contains(e + "\n", err);
        Assert.Contains("Nothing ran", err);
        Assert.Equal("", _out.ToString());
        Assert.Equal(before, File.ReadAllBytes(settings));
        Assert.Equal(entries, Directory.GetFileSystemEntries(dataDir).OrderBy(e => e).ToList());
    }

    [Fact]
    public void Check_GoodContent_SaysSoAndExitsZero_BadContent_ListsEveryErrorAndExitsTwo()
    {
        // With an empty built-in folder the counts below cover the maker's single file alone.
        GameContent.BuiltInFolder = _builtIn;
        Write(_mine, "bundles/mine/Saw.json", "{ \"components\": [{ \"type\": \"Rotate\", \"speed\": 540 }] }");

        Assert.Equal(0, Run("--check", "--content", _mine));
        Assert.StartsWith("content: no errors; read 1 file", _out.ToString());
        Assert.Contains("(1 templates, 0 looks)", _out.ToString());

        // Overwrites the good file. The errors sit in two different components, so the check has
        // to carry on past the first one.
        Write(_mine, "bundles/mine/Saw.json", "{ \"components\": [{ \"type\": \"Rotate\", \"speed\": \"fast\" }, { \"type\": \"Nope\" }] }");
        Assert.Equal(2, Run("--check", "--content", _mine));
        Assert.Contains("Saw.json:1:47: components[0].speed: expected a number, got \"fast\"", _err.ToString());
        Assert.Contains("Saw.json:1:67: components[1].type: unknown component \"Nope\"", _err.ToString());
        Assert.Contains("content: 2 errors", _err.ToString());
    }

    [Theory]
    [InlineData("--check", "leave --frames out", new[] { "--check", "--frames", "5" })]
    [InlineData("--check", "leave --scene out", new[] { "--scene", "runner", "--check" })]
    [InlineData("--write-schema", "leave --content out", new[] { "--write-schema", "{dir}", "--content", "{dir}" })]
    [InlineData("--check", "cannot be used with --export-content", new[] { "--check", "--export-content", "{dir}" })]
    [InlineData("--gallery", "draws the templates and plays nothing; leave --scene out", new[] { "--gallery", "{dir}/sheets", "--scene", "runner" })]
    [InlineData("--gallery", "the folder name is empty", new[] { "--gallery", " " })]
    [InlineData("--check", "cannot be used with --gallery", new[] { "--check", "--gallery", "{dir}/sheets" })]
    [InlineData("--content", "there is no folder", new[] { "--gallery", "{dir}/sheets", "--content", "{dir}/nowhere" })]
    [InlineData("--content", "there is no folder", new[] { "--headless", "--content", "{dir}/nowhere" })]
    [InlineData("--content", "there is no folder", new[] { "--check", "--content", "{dir}/nowhere" })]
    [InlineData("--content", "a value is missing", new[] { "--headless", "--content" })]
    [InlineData("--content", "given twice", new[] { "--content", "{dir}", "--content", "{dir}" })]
    public void Run_ContentOptionMisused_ExitsTwoNamingIt(string named, string says, string[] args)
    {
        // Attribute arguments must be constants, so the cases write "{dir}" and the real folder is
        // filled in here. It exists, while "{dir}/nowhere" does not.
        var code = Run(args.Select(a => a.Replace("{dir}", _mine)).ToArray());

        Assert.Equal(2, code);
        Assert.Contains(named, _err.ToString());
        Assert.Contains(says, _err.ToString());
    }

    [Fact]
    public void Gallery_BadContentOrNoWindowBackend_DrawsNothingAndSaysWhy()
    {
        var sheets = Path.Combine(dataDir, "sheets");
        Write(_mine, "bundles/mine/Block.json", "{ \"components\": [{ \"type\": \"MeshRenderer\", \"Mesh\": \"Cube\" }] }");

        // This process has no window backend either, yet the exit code is 2 and not 3: content is
        // checked before the backend is needed.
        Assert.Equal(2, Run("--gallery", sheets, "--content", _mine));
        Assert.Contains(_mine + "/bundles/mine/Block.json:1:", _err.ToString());
        Assert.Contains("Nothing drawn", _err.ToString());

        // Good content, but a program without the window backend (a test, a tool) cannot draw it.
        Write(_mine, "bundles/mine/Block.json", "{ \"components\": [{ \"type\": \"MeshRenderer\", \"Mesh\": \"Box\" }] }");
        Assert.Equal(3, Run("--gallery", sheets, "--content", _mine));
        Assert.Contains("No window backend is available", _err.ToString());

        // An ordinary file where the sheets folder should go. This too is refused with 2, ahead of
        // the missing backend.
        File.WriteAllText(Path.Combine(dataDir, "a-file"), "");
        Assert.Equal(2, Run("--gallery", Path.Combine(dataDir, "a-file")));
        Assert.Contains("is a file", _err.ToString());
        // Neither run that named this folder may have created it.
        Assert.False(Directory.Exists(sheets));
    }

    [Fact]
    public void Run_ContentFolder_ReplacesAndAddsTemplatesAndResources()
    {
        // One template for each case: Kept is only in the built-in folder, Replaced is in both,
        // and Added is only in the maker's.
        GameContent.BuiltInFolder = _builtIn;
        Write(_builtIn, "bundles/fixture/Kept.json", "{ \"components\": [{ \"type\": \"Rotate\", \"speed\": 1 }] }");
        Write(_builtIn, "bundles/fixture/Replaced.json", "{ \"components\": [{ \"type\": \"Rotate\", \"speed\": 2 }] }");
        Write(_mine, "bundles/fixture/Replaced.json", "{ \"components\": [{ \"type\": \"Rotate\", \"speed\": 20 }] }");
        // Places a built-in template from the maker's folder and overrides its speed, so 30 must
        // win over Kept's own 1.
        Write(_mine, "bundles/fixture/Added.json", "{ \"children\": [{ \"template\": \"fixture/Kept\", \"components\": [{ \"type\": \"Rotate\", \"speed\": 30 }] }] }");
        // With a single name in the list the random pick has only one possible result.
        Write(_mine, "resources/names.txt", "Zed");
        // The scene's build step runs Look inside the run, when the overlay is in force, and
        // leaves its findings in Seen for the assertion afterwards.
        SceneCatalog.Register("content-overlay", static () => new GameSetup("content-overlay", new[] { new SceneDefinition("only", static _ => Look()) }) { HasLevels = false });

        var code = Run("--headless", "--frames", "2", "--scene", "content-overlay", "--data-dir", dataDir, "--content", _mine);

        // Assert.True rather than Equal, so that a failure prints what the run wrote to stderr.
        Assert.True(code == 0, _err.ToString());
        Assert.Equal(new[] { "Kept 1", "Replaced 20", "Added 30", "name Zed" }, Seen);

        static void Look()
        {
            // The list is static and outlives the test instance, so old entries must go before new
            // ones are added.
            Seen.Clear();
            foreach (var asset in new[] { "Kept", "Replaced", "Added" })
            {
                var copy = SceneObject.Instantiate(AssetBundleSystem.LoadTemplate("fixture", asset)!);
                // The search has to cover the copy itself and its children: Kept and Replaced
                // carry Rotate on their root, Added only on the child it places.
                Seen.Add(asset + " " + copy.GetComponentInChildren<Rotate>()!.speed);
            }
            Seen.Add("name " + NamePicker.GetRandomName());
        }
    }

    [Fact]
    public void Check_ShippedContent_HasNoErrors()
    {
        // No --content is given, so the shipped files are checked on their own.
        Assert.Equal(0, Run("--check"));
    }

    /// <summary>The shipped runner/Coin.json with the coin's worth set to <paramref name="value"/> (a number, or any JSON).</summary>
    private static string CoinWorth(string value)
    {
        var shipped = File.ReadAllText(Path.Combine(GameContent.BuiltInFolder, "bundles", "runner", "Coin.json"));
        // Without this check a change in the shipped file would make Replace do nothing, and the
        // reload tests would save an unchanged coin. The value goes in as raw JSON, so "\"lots\""
        // becomes a string where a number belongs.
        Assert.Contains("\"value\": 1", shipped);
        return shipped.Replace("\"value\": 1", "\"value\": " + value);
    }

    private static List<Coin> Coins(World world)
    {
        var coins = new List<Coin>();
        world.FindAll(coins);
        return coins;
    }

    [Fact]
    public void Run_InAWindow_ASavedChunkPartIsBuiltAgainInPlace_ABadSaveShowsItsErrorAndKeepsTheLevel()
    {
        LiveContent? live = null;
        // Stays -1 until the callback is about to subscribe. The final check for 0 therefore
        // proves both that the callback got that far and that no scene was loaded after it.
        var scenesLoaded = -1;
        string? shown = null;
        var worths = new List<int>();

        var code = App.Run(new[] { "--scene", "runner", "--data-dir", dataDir, "--content", _mine }, _out, _err, run =>
        {
            var world = run.World;
            live = world.GetSystem<LiveContent>();
            Assert.NotNull(live);
            // Lets the level start before its objects are captured and the counter is attached, so
            // the first load is not counted.
            Tick(world, 10);
            scenesLoaded = 0;
            world.SceneLoaded += _ => scenesLoaded++;
            // Kept to compare by reference later: a reload of the whole level could not pass as a
            // rebuild in place.
            var runner = Player.player!;
            var camera = CameraManager._camera!;
            var builder = ChunkManager.instance!;

            Write(_mine, "bundles/runner/Coin.json", CoinWorth("7"));
            // Applied must reach exactly 1 for the wait to end, which means one reload has gone
            // through.
            TickUntil(world, () => live!.Applied == 1);
            Tick(world, 2);
            // The same level, the same runner and camera; every coin of the track is the saved one.
            Assert.Same(runner, Player.player);
            Assert.Same(camera, CameraManager._camera);
            Assert.Same(builder, ChunkManager.instance);
            // Distinct leaves one entry for each different worth. The result must be exactly 7, so
            // a coin still at the old 1 fails the test, and so does a track with no coins.
            worths.AddRange(Coins(world).Select(c => c.value).Distinct());

            // The last good save was 7, so after this refused one the coins must still hold 7 and
            // not the shipped 1.
            Write(_mine, "bundles/runner/Coin.json", CoinWorth("\"lots\""));
            TickUntil(world, () => live!.Errors.Count > 0);
            Tick(world, 2);
            // Copied out because the text is checked only after App.Run has returned.
            shown = live!.ShownText;
            Assert.Same(runner, Player.player);
            Assert.All(Coins(world), c => Assert.Equal(7, c.value));
            run.FramesRun = 1;
            return 0;
        });

        Assert.True(code == 0, _err.ToString());
        Assert.Equal(0, scenesLoaded);
        Assert.Equal(new[] { 7 }, worths);
        Assert.Contains(_mine + "/bundles/runner/Coin.json:", shown);
        Assert.Contains("components[1].value: expected a whole number", shown);
    }

    [Fact]
    public void Run_InAWindow_ASavedRunnerField_LoadsTheLevelAgainFromTheStoredProgress()
    {
        var scenesLoaded = 0;
        var speed = 0f;
        var shipped = File.ReadAllText(Path.Combine(GameContent.BuiltInFolder, "bundles", "runner", "Player.json"));
        // Guards the Replace below, which would otherwise save the file unchanged if the shipped
        // speed were written differently.
        Assert.Contains("\"speed\": 5,", shipped);

        var code = App.Run(new[] { "--scene", "runner", "--data-dir", dataDir, "--content", _mine }, _out, _err, run =>
        {
            var world = run.World;
            var live = world.GetSystem<LiveContent>()!;
            Tick(world, 10);
            // Attached after the first ten frames, so only a load caused by the save is counted.
            // Unlike a coin, a changed runner field must load the scene exactly once.
            world.SceneLoaded += _ => scenesLoaded++;

            Write(_mine, "bundles/runner/Player.json", shipped.Replace("\"speed\": 5,", "\"speed\": 6.5,"));
            TickUntil(world, () => live.Applied == 1);
            Tick(world, 2);
            // Player.player is read again here, not kept from before the save, because the scene
            // has been loaded anew.
            speed = Player.player!.speed;
            run.FramesRun = 1;
            return 0;
        });

        Assert.True(code == 0, _err.ToString());
        Assert.Equal(1, scenesLoaded);
        Assert.Equal(6.5f, speed);
    }

    [Fact]
    public void Run_RecordingOrReplayingInAWindow_WatchesNothing()
    {
        var record = Path.Combine(dataDir, "s.jsonl");
        // Starts as true, so the test also fails if the callback is never called.
        var watched = true;

        App.Run(new[] { "--frames", "3", "--data-dir", dataDir, "--record", record, "--content", _mine }, _out, _err, run =>
        {
            // A null system means that nothing looks for saved files, so the content stays the
            // same for the whole recording.
            watched = run.World.GetSystem<LiveContent>() != null;
            return 0;
        });

        Assert.False(watched);
    }

    [Theory]
    [InlineData("runner-autoplay-3-levels.jsonl")]
    [InlineData("runner-window-by-hand.jsonl")]
    public void Replay_RunnerFromItsExportedFiles_EndsAsRecorded(string session)
    {
        // Only the file list of the result is used. Each entry's own path places it in the maker's
        // folder, so the replay reads the exported copies in place of the built-in ones.
        var (files, _, _, _) = CodeTemplates.Write("runner", dataDir);
        foreach (var f in files) Write(_mine, f.Path, f.Text);
        // Export and replay share one process. Settings or static state left from the first could
        // make the second differ from its recording.
        SettingsStore.Close();
        GameStatics.ResetAll();

        // A data folder of its own keeps the replay apart from whatever is stored in dataDir.
        var code = Run("--replay", Path.Combine(AppContext.BaseDirectory, "Fixtures", "sessions", session), "--data-dir", Path.Combine(dataDir, "replayed"), "--content", _mine);

        Assert.True(code == 0, "exit " + code + ": " + _err);
    }

    [Fact]
    public void All_ShippedSchemaFiles_AreWhatTheRegisteredTypesGive()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "schema");
        foreach (var (file, text) in ContentSchema.All(GameContent.Types))
        {
            // The generated text must match the shipped file exactly, so a change to a registered
            // type that alters its schema fails here until the file is written again.
            var shipped = Path.Combine(folder, file);
            Assert.True(File.Exists(shipped), "assets/schema/" + file + " is missing: run dotnet run --project src/Tapforge.Desktop -- --write-schema assets/schema");
            Assert.True(text == File.ReadAllText(shipped), "assets/schema/" + file + " is stale: run dotnet run --project src/Tapforge.Desktop -- --write-schema assets/schema");
        }
        // Parse throws on malformed JSON. Comparing texts would not notice that, because the
        // generator and the file could be wrong in the same way.
        using var _ = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "template.json")));
    }

    /// <summary>The text without its "@", and the line and column (from 1) where it was.</summary>
    private static (string Text, int Line, int Column) Unmark(string marked)
    {
        // The text must contain a mark, or the slice below throws. Only the first "@" counts.
        var at = marked.IndexOf('@');
        var before = marked[..at];
        // On the first line LastIndexOf gives -1, the line start becomes 0 and the column is at +
        // 1. In the "wrong type" case the line break is at index 1 and the mark at 78, so the line
        // starts at 2 and the result is 2:77.
        return (marked.Remove(at, 1), before.Count(c => c == '\n') + 1, at - (before.LastIndexOf('\n') + 1) + 1);
    }

    private static void Tick(World world, int frames)
    {
        // Each step advances the world by the same Frame, however long the real frame takes.
        for (var i = 0; i < frames; i++) world.Tick(Frame);
    }

    private static void TickUntil(World world, Func<bool> done)
    {
        // The limit is in real time because a saved file is noticed while the test runs, not after
        // a known number of frames. A condition that already holds returns without a tick.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "not reloaded in 20 s");
            world.Tick(Frame);
            // Ticks do not wait for real time by themselves. The pause lets some pass between
            // frames and caps the loop at about 4,000 ticks in its 20 seconds.
            Thread.Sleep(5);
        }
    }
}
