namespace Tapforge.Engine.Rendering;

/// <summary>Runs recorded render commands: the window backend on the GPU, or <see cref="CpuCommandExecutor"/>.</summary>
public interface ICommandExecutor
{
    void Execute(CommandBuffer buffer);
}
