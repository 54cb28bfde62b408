using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// A recorded list of render commands, run at once by <see cref="Execute"/> through the current
/// world's <see cref="WorldHost.Executor"/> (the window backend's while a window is open, the
/// CPU executor otherwise). Buffers are reusable: <see cref="Clear"/> empties one for the next
/// recording without freeing its storage.
/// </summary>
public sealed class CommandBuffer
{
    private readonly List<RenderCommand> _commands = new();

    public CommandBuffer(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    public int Count => _commands.Count;

    public RenderCommand this[int index] => _commands[index];

    public bool IsReleased { get; private set; }

    public void SetRenderTarget(RenderTexture? target) =>
        Add(new RenderCommand(RenderCommandKind.SetRenderTarget, Target: target));

    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color color) =>
        Add(new RenderCommand(RenderCommandKind.ClearRenderTarget, ClearColor: color, ClearColorBuffer: clearColor, ClearDepth: clearDepth));

    /// <summary>Draws the renderer's mesh (one sub-mesh) with <paramref name="material"/> into the current target.</summary>
    public void DrawRenderer(Renderer renderer, Material material, int subMesh = 0, int pass = -1) =>
        Add(new RenderCommand(RenderCommandKind.DrawRenderer, Renderer: renderer, Material: material, SubMesh: subMesh, Pass: pass));

    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/>, through <paramref name="material"/> when given ("_MainTex" is the source).</summary>
    public void Blit(Texture source, RenderTexture destination, Material? material = null) =>
        Add(new RenderCommand(RenderCommandKind.Blit, Target: destination, Material: material, Source: source));

    /// <summary>
    /// Later commands change only <paramref name="region"/> of their target (texels, row 0 at the
    /// bottom) until <see cref="ClearDrawRegion"/> or the next region: what lies outside keeps what it holds.
    /// </summary>
    public void SetDrawRegion(TexelRect region) =>
        Add(new RenderCommand(RenderCommandKind.SetDrawRegion, Region: region));

    /// <summary>Later commands change their whole target again.</summary>
    public void ClearDrawRegion() => Add(new RenderCommand(RenderCommandKind.SetDrawRegion));

    /// <summary>Runs the recorded commands now, in order, through the current world's host. Recording stays for reuse.</summary>
    public void Execute() => Execute(World.Current);

    /// <summary>Runs the recorded commands now, in order, through <paramref name="world"/>'s host. Recording stays for reuse.</summary>
    public void Execute(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (IsReleased)
        {
            Log.Warning("Command buffer " + Name + " was released; it runs nothing.");
            return;
        }
        world.Host.Executor.Execute(this);
    }

    /// <summary>Empties the buffer for the next recording.</summary>
    public void Clear() => _commands.Clear();

    /// <summary>Drops the buffer; it records and runs nothing afterwards.</summary>
    public void Release()
    {
        _commands.Clear();
        IsReleased = true;
    }

    private void Add(RenderCommand c)
    {
        if (IsReleased)
        {
            Log.Warning("Command buffer " + Name + " was released; " + c.Kind + " ignored.");
            return;
        }
        _commands.Add(c);
    }
}
