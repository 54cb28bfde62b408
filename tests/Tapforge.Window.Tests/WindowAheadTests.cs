/*
 * Calls App.Run with a WindowBackend and checks the two ways a window opened early can end: the
 * run takes it, or start-up refuses and it is closed. After either, WindowHost.IsOpenAhead must be
 * false, so that no unused window is left in the process for the next run.
 */
using Tapforge.Desktop;
using Tapforge.Game.Flow;
using Tapforge.Raylib;

namespace Tapforge.Window.Tests;

/// <summary>The program's own backend, as a player's run uses it: the window opened ahead of the run, hidden, and taken by it.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowAheadTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tapforge-window-ahead-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // A folder that was never made throws DirectoryNotFoundException, which is an
            // IOException and so is swallowed below.
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [DisplayFact]
    public void Run_AsAPlayerStartsIt_TheWindowOpenedAheadShowsTheStartScreen()
    {
        var shot = Path.Combine(_dir, "ahead.png");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = App.Run(new[] { "--scene", "brawler", "--data-dir", _dir, "--frames", "30", "--screenshot", shot }, stdout, stderr, new WindowBackend());

        Assert.True(code == 0, stderr.ToString());
        Assert.Contains("\"frames\":30", stdout.ToString());
        // LevelManager.inst is static and can still be read after the run has returned.
        Assert.Equal("LEVEL 1", LevelManager.inst!.levelText!.Text);
        Assert.True(new FileInfo(shot).Length > 10_000, "the screenshot holds a real picture");
        Assert.False(WindowHost.IsOpenAhead);
    }

    [DisplayFact]
    public void Run_StartUpRefusesWhileTheWindowOpens_ClosesItAndTheNextRunOpensItsOwn()
    {
        var stderr = new StringWriter();

        // Nothing creates the "nowhere" folder, so --content is refused during start-up.
        var code = App.Run(new[] { "--data-dir", _dir, "--frames", "5", "--content", Path.Combine(_dir, "nowhere") }, new StringWriter(), stderr, new WindowBackend());

        Assert.Equal(ExitCodes.BadCommandLine, code);
        Assert.StartsWith("--content:", stderr.ToString());
        Assert.False(WindowHost.IsOpenAhead);
        var stdout = new StringWriter();
        // A second run in the same process shows that the refused one left nothing behind that
        // stops it.
        Assert.Equal(0, App.Run(new[] { "--data-dir", _dir, "--frames", "5" }, stdout, new StringWriter(), new WindowBackend()));
        Assert.Contains("\"frames\":5", stdout.ToString());
    }
}
