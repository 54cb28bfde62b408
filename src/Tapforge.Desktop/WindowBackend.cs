using Tapforge.Engine.Content;

namespace Tapforge.Desktop;

/// <summary>The Raylib window, as a backend a player's run opens ahead (see <see cref="WindowBridge"/>).</summary>
internal sealed class WindowBackend : IWindowBackend
{
    public int Run(WindowRun run) => WindowBridge.Run(run);

    public int Gallery(ContentSet content, string folder, TextWriter stdout, TextWriter stderr) => WindowBridge.Gallery(content, folder, stdout, stderr);

    public IDisposable? OpenAhead(Options options) => WindowBridge.OpenAhead(options);

    public void PrepareRun(WindowRun run) => WindowBridge.PrepareRun(run);
}
