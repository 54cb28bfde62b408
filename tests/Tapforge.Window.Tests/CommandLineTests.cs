using Tapforge.Desktop;
using Tapforge.Desktop.Session;
using Tapforge.Engine.Storage;

namespace Tapforge.Window.Tests;

/// <summary>
/// Command lines the program refuses before anything runs, in-process with the real window
/// backend plugged in (it is never reached): exit 2, a message naming the option, no stack trace.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tapforge-command-line-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    // "{dir}" is the test's data folder.
    [Theory]
    [InlineData("--frames", "given twice", new[] { "--headless", "--frames", "5", "--frames", "9", "--data-dir", "{dir}" })]
    [InlineData("--scene", "given twice", new[] { "--headless", "--scene", "runner", "--data-dir", "{dir}", "--scene", "brawler" })]
    [InlineData("--data-dir", "given twice", new[] { "--headless", "--data-dir", "{dir}", "--data-dir", "{dir}/other" })]
    [InlineData("--record", "own settings.json", new[] { "--headless", "--frames", "5", "--data-dir", "{dir}", "--record", "{dir}/settings.json" })]
    [InlineData("--record", "own log.txt", new[] { "--headless", "--frames", "5", "--data-dir", "{dir}", "--record", "{dir}/log.txt" })]
    [InlineData("--record", "own analytics.jsonl", new[] { "--headless", "--frames", "5", "--data-dir", "{dir}", "--record", "{dir}/./analytics.jsonl" })]
    [InlineData("--record", "also the --screenshot", new[] { "--frames", "5", "--data-dir", "{dir}", "--record", "{dir}/s.png", "--screenshot", "{dir}/s.png" })]
    public void Run_BadCommandLine_ExitsTwoNamingTheOption_AndTouchesNoFile(string named, string says, string[] args)
    {
        Directory.CreateDirectory(_dir);
        var settings = Path.Combine(_dir, SettingsStore.FileName);
        const string Progress = "{\"version\":1,\"int\":{\"Level\":4}}";
        File.WriteAllText(settings, Progress);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = App.Run(args.Select(a => a.Replace("{dir}", _dir)).ToArray(), stdout, stderr, WindowBridge.Run);

        Assert.Equal(2, code);
        var err = stderr.ToString();
        Assert.StartsWith(named + ":", err);
        Assert.Contains(says, err);
        Assert.DoesNotContain("   at ", err);
        Assert.Equal("", stdout.ToString());
        Assert.Equal(Progress, File.ReadAllText(settings));
        Assert.Equal(new[] { settings }, Directory.GetFiles(_dir));
    }

    /// <summary>
    /// A large file without line breaks named as a replay (a video, a disk image) is refused at its
    /// first line's limit; read whole it took memory by the gigabyte, and the process down with it.
    /// </summary>
    [Fact]
    public void Run_ReplayOfAFileWithoutLineBreaks_StopsAtTheLineLimit_ExitsTwo()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "disk.img");
        using (var f = File.Create(path)) f.SetLength(SessionFile.MaxLineLength + 4096);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = App.Run(new[] { "--replay", path }, stdout, stderr, WindowBridge.Run);

        Assert.Equal(2, code);
        Assert.Contains("line 1 is longer than " + SessionFile.MaxLineLength + " characters", stderr.ToString());
        Assert.Equal("", stdout.ToString());
    }
}
