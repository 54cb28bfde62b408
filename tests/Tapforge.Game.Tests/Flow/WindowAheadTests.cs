using System.Text.Json;
using Tapforge.Desktop;
using Tapforge.Engine.Content;
using Tapforge.Engine.Platform;

namespace Tapforge.Game.Tests.Flow;

/// <summary>
/// A player's run opens its window ahead, on the calling thread, while the content is read and
/// the first scene built on a start-up thread, which then hands the world over to play on the
/// window's thread; a stand-in backend stands for the window.
/// </summary>
[Collection("World")]
public sealed class WindowAheadTests : GameTestBase
{
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public WindowAheadTests()
    {
        Reachability.Override = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    [Fact]
    public void Run_InAWindow_OpensItAheadAndPlaysHereTheWorldBuiltOnTheStartUpThread()
    {
        var backend = new StandInBackend();

        var code = App.Run(new[] { "--frames", "30", "--data-dir", dataDir }, _out, _err, backend);

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Equal("", _err.ToString());
        using var summary = JsonDocument.Parse(_out.ToString().Trim());
        Assert.Equal(30, summary.RootElement.GetProperty("frames").GetInt64());
        var here = Environment.CurrentManagedThreadId;
        Assert.Equal(here, backend.OpenedOn);
        Assert.Equal(here, backend.RanOn);
        // Handed over built: the first scene was there when the start-up thread readied the run.
        Assert.NotEqual(here, backend.PreparedOn);
        Assert.Equal(0, backend.SceneWhenPrepared);
        Assert.True(backend.Closed, "the window's handle was let go");
    }

    // "{dir}" is the test's data folder.
    [Theory]
    [InlineData("--record", new[] { "--frames", "5", "--data-dir", "{dir}", "--record", "{dir}/s.png", "--screenshot", "{dir}/s.png" })]
    [InlineData("--content", new[] { "--frames", "5", "--data-dir", "{dir}", "--content", "{dir}/nowhere" })]
    public void Run_StartUpRefusesBehindTheOpenWindow_ClosesItUnplayedAndSaysWhy(string named, string[] args)
    {
        var backend = new StandInBackend();

        var code = App.Run(args.Select(a => a.Replace("{dir}", dataDir)).ToArray(), _out, _err, backend);

        Assert.Equal(ExitCodes.BadCommandLine, code);
        Assert.StartsWith(named + ":", _err.ToString());
        Assert.Equal(Environment.CurrentManagedThreadId, backend.OpenedOn);
        Assert.Equal(-1, backend.RanOn);
        Assert.True(backend.Closed, "the window opened ahead was closed");
    }

    [Fact]
    public void Run_WindowFails_TheFailureReachesTheCallerAfterTheRunUnwound()
    {
        var backend = new StandInBackend { Fails = true };

        var e = Assert.Throws<InvalidOperationException>(() => App.Run(new[] { "--frames", "30", "--data-dir", dataDir }, _out, _err, backend));

        Assert.Equal("the window failed", e.Message);
        Assert.True(backend.Closed);
        // The start-up thread unwound its run: the data folder is free for the next one.
        Assert.Equal(ExitCodes.Ok, App.Run(new[] { "--headless", "--frames", "5", "--data-dir", dataDir }, new StringWriter(), new StringWriter(), backend));
    }

    [Fact]
    public void Run_Headless_OpensNoWindow()
    {
        var backend = new StandInBackend();

        Assert.Equal(ExitCodes.Ok, App.Run(new[] { "--headless", "--frames", "5", "--data-dir", dataDir }, _out, _err, backend));

        Assert.Equal(-1, backend.OpenedOn);
        Assert.Equal(-1, backend.RanOn);
    }

    /// <summary>A window backend without a window: frames on the fixed clock; it notes which thread did what.</summary>
    private sealed class StandInBackend : IWindowBackend
    {
        public int OpenedOn = -1;
        public int PreparedOn = -1;
        public int RanOn = -1;
        public int SceneWhenPrepared = -2;
        public bool Closed;
        public bool Fails;

        public int Gallery(ContentSet content, string folder, TextWriter stdout, TextWriter stderr) => throw new InvalidOperationException("no gallery here");

        public IDisposable? OpenAhead(Options options)
        {
            OpenedOn = Environment.CurrentManagedThreadId;
            return new Handle(this);
        }

        public void PrepareRun(WindowRun run)
        {
            PreparedOn = Environment.CurrentManagedThreadId;
            SceneWhenPrepared = run.World.ActiveSceneIndex;
        }

        public int Run(WindowRun run)
        {
            RanOn = Environment.CurrentManagedThreadId;
            if (Fails) throw new InvalidOperationException("the window failed");
            for (var frame = 0L; frame < run.Frames; frame++)
            {
                run.BeforeFrame?.Invoke(frame);
                run.World.Tick(App.HeadlessDelta);
                run.FramesRun = frame + 1;
                if (run.Done()) break;
            }
            return ExitCodes.Ok;
        }

        private sealed class Handle(StandInBackend owner) : IDisposable
        {
            public void Dispose() => owner.Closed = true;
        }
    }
}
