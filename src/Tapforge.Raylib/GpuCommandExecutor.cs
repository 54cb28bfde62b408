using Tapforge.Engine.Rendering;

namespace Tapforge.Raylib;

/// <summary>Runs the engine's command buffers on the GPU while a window is open.</summary>
internal sealed class GpuCommandExecutor : ICommandExecutor
{
    private readonly SceneRenderer _renderer;

    public GpuCommandExecutor(SceneRenderer renderer)
    {
        _renderer = renderer;
    }

    public void Execute(CommandBuffer buffer) => _renderer.ExecuteCommands(buffer);
}
