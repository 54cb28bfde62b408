/*
 * Runs the program's record and replay options through App.Run and judges them by exit code,
 * printed output and the files left behind. The shared recording serves as the reference: it is
 * inspected by itself, replayed unchanged, replayed against altered game content, and offered a
 * folder already in use. The other tests write session files of their own, either broken ones that
 * must be refused with the line named, or a short valid one. Output goes to two writers that Run
 * passes along, so a test reads them only after its run.
 */
using System.Text.Json;
using Tapforge.Desktop;
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Game.Brawler;
using Tapforge.Game.Flow;
using Tapforge.Game.Publisher;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Flow;

/// <summary>--record and --replay through the command line, in-process.</summary>
[Collection("World")]
public sealed class SessionReplayTests : GameTestBase, IClassFixture<SessionRecording>
{
    private readonly SessionRecording _recording;
    private readonly string _dir;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so these writers start empty
    /// and hold the output of one run.
    /// </summary>
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public SessionReplayTests(SessionRecording recording)
    {
        _recording = recording;
        _dir = dataDir;
        Reachability.Override = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    protected override void Dispose(bool disposing)
    {
        // The catalog outlives a test, and one test below registers altered content under this
        // name. Without putting the real setup back, later tests would play the altered road.
        SceneCatalog.Register("brawler", BrawlerContent.Setup);
        base.Dispose(disposing);
    }

    private int Run(params string[] args) => App.Run(args, _out, _err);

    [Fact]
    public void Record_AutoplayTwoLevels_WritesHeaderEveryInputEventAndTheEnd()
    {
        // The fixture keeps a failed run's exit code without asserting on it, so the check is made
        // here, with the run's own errors as the message.
        Assert.True(_recording.Code == 0, _recording.Errors);
        var lines = File.ReadAllLines(_recording.File);
        using var header = JsonDocument.Parse(lines[0]);
        var h = header.RootElement;
        Assert.Equal("tapforge-session", h.GetProperty("format").GetString());
        Assert.Equal(1, h.GetProperty("version").GetInt32());
        Assert.Equal("brawler", h.GetProperty("scene").GetString());
        Assert.Equal(7, h.GetProperty("seed").GetInt32());
        Assert.Equal(720, h.GetProperty("screen").GetProperty("w").GetInt32());
        Assert.Equal(1, h.GetProperty("level").GetInt32());
        Assert.Equal(0, h.GetProperty("loseTimesCount").GetInt32());
        Assert.Equal(JsonValueKind.Object, h.GetProperty("settings").ValueKind);

        // The built-in player's taps are in it: presses, drags and releases, frame by frame.
        var kinds = lines.Skip(1).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("e").GetString()).ToList();
        Assert.Contains("down", kinds);
        Assert.Contains("move", kinds);
        Assert.Contains("up", kinds);
        using var end = JsonDocument.Parse(lines[^1]);
        Assert.Equal("end", end.RootElement.GetProperty("e").GetString());
        // GetRawText returns the JSON exactly as it stands in the file, so the printed summary and
        // the stored one must agree to the character, frame time included.
        Assert.Equal(_recording.Summary, end.RootElement.GetProperty("summary").GetRawText());
        // As many wins as attempts: both levels were won at the first try.
        Assert.Contains("\"attempts\":2,\"wins\":2", _recording.Summary);
    }

    /// <summary>
    /// Compares three results of the replay with the recording: the summary, the settings file and
    /// the analytics lines.
    /// </summary>
    [Fact]
    public void Replay_OfTheRecording_EndsTheSameWithTheSameStoreAndAnalytics()
    {
        var replayed = Path.Combine(_dir, "replayed");

        var code = Run("--replay", _recording.File, "--data-dir", replayed);

        Assert.True(code == 0, _err.ToString());
        // The summaries are not compared as text, because the time per frame varies from run to
        // run. SummaryDifferences lists the fields that differ, and the list must be empty.
        Assert.Empty(App.SummaryDifferences(_recording.Summary, _out.ToString().Trim()));
        // The settings must match as raw text, so a difference in order or spacing would fail as
        // well as a changed value.
        Assert.Equal(File.ReadAllText(Path.Combine(_recording.DataDir, "settings.json")), File.ReadAllText(Path.Combine(replayed, "settings.json")));
        Assert.Equal(
            File.ReadAllLines(Path.Combine(_recording.DataDir, PublisherAnalytics.FileName)),
            File.ReadAllLines(Path.Combine(replayed, PublisherAnalytics.FileName)));
    }

    [Fact]
    public void Replay_AfterAChangeThatAltersPlay_SaysWhichFieldsDiffer_AndKeepsNoFolder()
    {
        // The change: the road generator draws one number more before it builds, so the road differs.
        SceneCatalog.Register("brawler", static () => new GameSetup("brawler", FlowScenes.BuildList("brawler", ctx =>
        {
            // One extra draw shifts all later draws from the seeded generator, so the same seed
            // and the same taps meet a different road.
            GlobalRandom.NextUInt();
            BrawlerContent.Build(ctx);
        }), static _ => new BrawlerAutoPlayer()));

        var code = Run("--replay", _recording.File);

        Assert.Equal(ExitCodes.ReplayDiffers, code);
        var err = _err.ToString();
        Assert.Contains("the replay ended differently from the recording", err);
        Assert.Contains("\"road\" was \"", err);
        // The time per frame differs between runs anyway, so it must not be reported as a
        // difference in play.
        Assert.DoesNotContain("ms_per_frame", err);
        // The replay still runs for the recorded number of frames, even though play has gone
        // another way.
        Assert.Contains("\"frames\":" + RecordedFrames(), _out.ToString());
        // The run was given no data folder, and AppInfo.DataPath still holds the path it used
        // after App.Run has returned.
        Assert.False(Directory.Exists(AppInfo.DataPath), "a replay without --data-dir leaves no folder behind");
    }

    /// <summary>
    /// A replay must not play over a folder that already holds somebody's progress; here the
    /// settings say level 12.
    /// </summary>
    [Fact]
    public void Replay_IntoAFolderThatHoldsSettings_IsRefused()
    {
        var dir = Path.Combine(_dir, "player");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"version\":1,\"int\":{\"Level\":12}}");

        var code = Run("--replay", _recording.File, "--data-dir", dir);

        Assert.Equal(ExitCodes.BadCommandLine, code);
        Assert.Contains("--data-dir", _err.ToString());
        // The exit code alone would not show that the file was left alone, so the stored level is
        // read again.
        Assert.Contains("12", File.ReadAllText(Path.Combine(dir, "settings.json")));
    }

    private const string Header = "{\"format\":\"tapforge-session\",\"version\":1,\"scene\":\"brawler\",\"seed\":7,\"screen\":{\"w\":720,\"h\":1280}}";

    // "{H}" is a good header, "\n" separates lines.
    [Theory]
    [InlineData(null, "does not exist")]
    [InlineData("", "is empty")]
    [InlineData("\n\n", "is empty")]
    [InlineData("\u0001\u00ff garbage \u0000", "line 1 is not JSON")]
    [InlineData("{\"scene\":\"brawler\"}", "line 1 is not a session header")]
    [InlineData("{\"format\":\"tapforge-session\",\"version\":2,\"scene\":\"brawler\",\"seed\":1,\"screen\":{\"w\":720,\"h\":1280}}", "line 1 is a session of format version 2")]
    [InlineData("{\"format\":\"tapforge-session\",\"version\":1,\"scene\":\"brawler\",\"screen\":{\"w\":720,\"h\":1280}}", "line 1 has no whole-number seed")]
    [InlineData("{\"format\":\"tapforge-session\",\"version\":1,\"scene\":\"brawler\",\"seed\":1,\"screen\":{\"w\":0,\"h\":1280}}", "line 1 has no screen size")]
    [InlineData("{H}\n{\"f\":3,\"e\":\"down\",\"x\":1,\"y\":2}\n{\"f\":2,\"e\":\"up\",\"x\":1,\"y\":2}\n{\"f\":9,\"e\":\"end\"}", "line 3 is out of order: frame 2 after frame 3")]
    [InlineData("{H}\n{\"f\":3,\"e\":\"down\",\"x\":1,\"y\":2}\n{\"f\":4,\"e\":\"up\",\"x\":1,", "line 3 is not JSON")]
    [InlineData("{H}\n{\"f\":3,\"e\":\"down\",\"x\":1,\"y\":2}", "line 2 is the last line, and the end line never came")]
    [InlineData("{H}\n{\"f\":3,\"e\":\"zap\"}\n{\"f\":9,\"e\":\"end\"}", "line 2 has an unknown event \"zap\"")]
    [InlineData("{H}\n{\"e\":\"down\",\"x\":1,\"y\":2}\n{\"f\":9,\"e\":\"end\"}", "line 2 has no frame number")]
    [InlineData("{H}\n{\"f\":-1,\"e\":\"down\",\"x\":1,\"y\":2}\n{\"f\":9,\"e\":\"end\"}", "line 2 has no frame number")]
    [InlineData("{H}\n{\"f\":1,\"e\":\"down\",\"x\":\"left\",\"y\":2}\n{\"f\":9,\"e\":\"end\"}", "line 2 is a pointer event without a position")]
    [InlineData("{H}\n{\"f\":1,\"e\":\"key_down\",\"key\":\"Hyper\"}\n{\"f\":9,\"e\":\"end\"}", "line 2 has an unknown key \"Hyper\"")]
    [InlineData("{H}\n{\"f\":5,\"e\":\"down\",\"x\":1,\"y\":2}\n{\"f\":5,\"e\":\"end\"}", "line 3 ends the session at frame 5, but an event was recorded at frame 5")]
    [InlineData("{H}\n{\"f\":9,\"e\":\"end\"}\n{\"f\":10,\"e\":\"up\",\"x\":1,\"y\":2}", "line 3 comes after the end line")]
    [InlineData("[1,2,3]", "line 1 is not a session header")]
    [InlineData("{H}\n{\"f\":0,\"e\":\"end\"}", "line 2 ends the session before its first frame")]
    [InlineData("{H}\n{\"f\":3,\"e\":\"down\",\"x\":1,\"y\":2}\n{\"f\":9000,\"e\":\"end\",\"summary\":{\"scene\":\"brawler\",\"frames\":4226}}",
        "line 3 ends the session at frame 9000, but its summary says the session ran 4226 frames")]
    [InlineData("{H}\n{\"f\":20,\"e\":\"end\",\"summary\":{\"scene\":\"brawler\",\"frames\":\"20\"}}", "line 2 has a summary whose \"frames\" is not a whole number")]
    [InlineData("{H}\n{\"f\":20,\"e\":\"end\",\"summary\":{\"scene\":\"runner\",\"frames\":20}}", "line 2 has a summary of the scene \"runner\", but the header's scene is \"brawler\"")]
    public void Replay_BadFile_ExitsTwoNamingTheProblemAndTheLine(string? content, string says)
    {
        var path = Path.Combine(_dir, "bad.jsonl");
        if (content != null) File.WriteAllText(path, content.Replace("{H}", Header));

        var code = Run("--replay", path);

        Assert.Equal(ExitCodes.BadCommandLine, code);
        var err = _err.ToString();
        Assert.StartsWith("--replay: \"" + path + "\"", err);
        Assert.Contains(says, err);
        // Nothing on standard output means that the file was refused before a run could print its
        // summary.
        Assert.Equal("", _out.ToString());
    }

    [Fact]
    public void Replay_HandWrittenSession_TapsStartFromTheGivenLevel()
    {
        // What a developer writes to turn a report into a test: a level, two taps, an end.
        var path = Path.Combine(_dir, "tap.jsonl");
        // Press and release share frame 10, which shows that events of one frame are allowed as
        // long as frame numbers do not go down. The end line at frame 30 makes the run 30 frames
        // long, numbered 0 to 29.
        File.WriteAllLines(path, new[]
        {
            "{\"format\":\"tapforge-session\",\"version\":1,\"scene\":\"brawler\",\"seed\":3,\"screen\":{\"w\":720,\"h\":1280},\"level\":4}",
            "{\"f\":10,\"e\":\"down\",\"x\":360,\"y\":640}",
            "{\"f\":10,\"e\":\"up\",\"x\":360,\"y\":640}",
            "{\"f\":30,\"e\":\"end\"}",
        });

        var code = Run("--replay", path, "--data-dir", Path.Combine(_dir, "hand"));

        // Having nothing to compare is no failure: the exit code stays zero and only the message
        // on the error output tells of it.
        Assert.True(code == 0, _err.ToString());
        Assert.Contains("\"frames\":30", _out.ToString());
        Assert.Contains("\"level\":4", _out.ToString());
        // Its end line has no summary to compare with, and the run says so rather than pass for a match.
        Assert.Equal("--replay: the recording's end line has no summary; the replay ran its 30 frames and nothing was compared." + Environment.NewLine, _err.ToString());
        // The level in the header must reach the game itself, so the analytics event is checked as
        // well as the summary.
        Assert.Contains("\"event\":\"game_started\",\"level\":\"4\"", File.ReadAllText(Path.Combine(_dir, "hand", PublisherAnalytics.FileName)));
    }

    /// <summary>
    /// Reads the frame number of the end line, which is the count of frames run and so one more
    /// than the last frame's number. That is why a file with an event at frame 5 and its end at
    /// frame 5 is refused above.
    /// </summary>
    private long RecordedFrames()
    {
        using var end = JsonDocument.Parse(File.ReadAllLines(_recording.File)[^1]);
        return end.RootElement.GetProperty("f").GetInt64();
    }
}
