/*
 * Checks the URL opening, data folder and frame rate settings of AppInfo. The settings are static,
 * so the constructor swaps in an opener that only records URLs, and Dispose puts the earlier one
 * back. URL tests call OpenUrl and then look at the recorded list, the return value and the
 * captured log. No browser is started by them.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;

namespace Tapforge.Engine.Tests.Platform;

[Collection("World")]
public sealed class AppInfoTests : EngineTestBase
{
    private readonly List<string> _opened = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still catches the opener that
    /// was there before the recording one is put in.
    /// </summary>
    private readonly Action<string> _originalOpener = AppInfo.UrlOpener;

    public AppInfoTests()
    {
        // xUnit makes a new instance for each test case, so the recorded list starts out empty
        // every time.
        AppInfo.UrlOpener = _opened.Add;
    }

    public override void Dispose()
    {
        AppInfo.UrlOpener = _originalOpener;
        AppInfo.DataPath = "";
        base.Dispose();
    }

    [Theory]
    [InlineData("https://example.com/game?id=1&x=2", "https://example.com/game?id=1&x=2")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.com/a b", "https://example.com/a%20b")]
    [InlineData("https://example.com/$(reboot);rm -rf ~", "https://example.com/$(reboot);rm%20-rf%20~")]
    public void OpenUrl_AbsoluteHttpOrHttps_IsHandedOverNormalised(string url, string expected)
    {
        Assert.True(AppInfo.OpenUrl(url));
        // The opener gets the parsed form, not the typed text: scheme and host in lower case, a
        // slash after a bare host, and spaces as %20. Characters such as $ ( ) ; are legal in a
        // path and pass unchanged.
        Assert.Equal(new[] { expected }, _opened);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("example.com")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("--help")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("http://")]
    public void OpenUrl_AnythingElse_IsRefusedAndLogged(string url)
    {
        using var log = new LogCapture();
        Assert.False(AppInfo.OpenUrl(url));
        // A false result alone would not prove that the opener was left alone, so the recorded
        // list is checked too. "/etc/passwd" is a case of its own, since .NET on Unix can parse it
        // as an absolute file URI.
        Assert.Empty(_opened);
        Assert.True(log.Has(LogLevel.Error, "OpenUrl refused"));
    }

    [Fact]
    public void OpenUrl_OpenerThrows_IsLoggedNotThrown()
    {
        AppInfo.UrlOpener = _ => throw new InvalidOperationException("no desktop");
        using var log = new LogCapture();
        // OpenUrl turns the opener's exception into false and an error line that carries the
        // exception's message, so callers need no try block.
        Assert.False(AppInfo.OpenUrl("https://example.com"));
        Assert.True(log.Has(LogLevel.Error, "no desktop"));
    }

    [Fact]
    public void OpenUrl_DesktopOpenerThatCannotRun_IsRefusedAndLogged()
    {
        // Starting a program that is not there fails at once, before any process exists.
        AppInfo.UrlOpener = static url => AppInfo.OpenWithDesktop("/nonexistent/tapforge-opener", url);
        using var log = new LogCapture();

        Assert.False(AppInfo.OpenUrl("https://example.com/x"));
        // The captured lines are passed as the assert message, so a failure shows what was logged
        // instead.
        Assert.True(log.Has(LogLevel.Error, "/nonexistent/tapforge-opener could not run"), string.Join("\n", log.Lines.Select(l => l.Message)));
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "OpenUrl: xdg-open could not open \"https://example.com/x\" (exit code 1).")]
    [InlineData(4, "OpenUrl: xdg-open could not open \"https://example.com/x\" (exit code 4).")]
    [InlineData(-1, "OpenUrl: xdg-open could not open \"https://example.com/x\" (exit code -1).")]
    public void OpenerFailure_ExitCode_NothingForZeroElseTheLineToLog(int exitCode, string? expected)
    {
        // The exit code is judged apart from running a program, so the cases need no real process;
        // null means there is nothing to log.
        Assert.Equal(expected, AppInfo.OpenerFailure("xdg-open", "https://example.com/x", exitCode));
    }

    [Fact]
    public void DataPath_SetByHost_WinsOverTheDefault_AndNullRestoresIt()
    {
        // Read before the host's path is set, so the last assert has the true default to compare
        // with.
        var def = AppInfo.DataPath;
        Assert.EndsWith(Path.DirectorySeparatorChar + "Tapforge", def);
        Assert.True(Path.IsPathRooted(def));

        AppInfo.DataPath = "/tmp/somewhere";
        Assert.Equal("/tmp/somewhere", AppInfo.DataPath);
        AppInfo.DataPath = "";
        Assert.Equal(def, AppInfo.DataPath);
    }

    [Fact]
    public void DefaultDataPath_FollowsXdgDataHome_OnlyWhenAbsolute()
    {
        // The variable belongs to the whole process, so it is saved here and put back in finally;
        // a saved null removes it again.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/Tapforge", AppInfo.DefaultDataPath());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/dir");
            // A relative value is ignored, as the XDG base directory rules ask, and the path falls
            // back to .local/share as if the variable were unset.
            Assert.EndsWith(Path.Combine(".local", "share", "Tapforge"), AppInfo.DefaultDataPath());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.EndsWith(Path.Combine(".local", "share", "Tapforge"), AppInfo.DefaultDataPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    [Fact]
    public void TargetFrameRate_ForwardsToTheClock()
    {
        AppInfo.TargetFrameRate = 1000;
        // Read from GameTime, not from AppInfo, to show that the value arrives at the clock
        // itself.
        Assert.Equal(1000, GameTime.TargetFrameRate);
        Assert.Equal("Tapforge", AppInfo.ProductName);
    }
}
