using Tapforge.Engine.Content;

namespace Tapforge.Desktop;

/// <summary>
/// A window backend that can open its window ahead of the run: <see cref="App.Run(IReadOnlyList{string}, TextWriter, TextWriter, IWindowBackend)"/>
/// opens it on the calling thread while the game starts up on a thread of its own.
/// </summary>
public interface IWindowBackend
{
    /// <summary>Runs <paramref name="run"/> in the window, on the thread that opened it ahead (if any); the exit code.</summary>
    int Run(WindowRun run);

    /// <summary>Draws every template of <paramref name="content"/> into contact sheets in <paramref name="folder"/> (--gallery); the exit code.</summary>
    int Gallery(ContentSet content, string folder, TextWriter stdout, TextWriter stderr);

    /// <summary>
    /// Opens, hidden, the window a run of <paramref name="options"/> will play in, on the calling
    /// thread; disposing the result closes it if no run took it. Null when none could be opened
    /// (the run then says why).
    /// </summary>
    IDisposable? OpenAhead(Options options);

    /// <summary>
    /// Readies what the run needs besides the window and its GL context (the sound device), on the
    /// start-up thread once the world is built, while the window may still be opening.
    /// </summary>
    void PrepareRun(WindowRun run);
}
