using Tapforge.Engine.Core;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// A texture the backend renders into. A window backend renders into its own GPU copy and
/// leaves <see cref="CpuPixels"/> alone; without one, <see cref="CpuCommandExecutor"/> runs clears
/// and copies on that CPU mirror, so headless code can read back what it did, and bumps
/// <see cref="Texture.Version"/> for each change.
/// </summary>
public sealed class RenderTexture : Texture
{
    private Color[]? _cpu;

    public RenderTexture(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.Default, string name = "")
        : base(name, width, height)
    {
        DepthBits = depthBits;
        Format = format;
    }

    public int DepthBits { get; }

    public RenderTextureFormat Format { get; }

    public bool IsCreated { get; private set; }

    /// <summary>The CPU mirror, bottom row first; made on first use, cleared to (0, 0, 0, 0).</summary>
    public Color[] CpuPixels
    {
        get
        {
            if (_cpu == null || _cpu.Length != Width * Height) _cpu = new Color[Width * Height];
            return _cpu;
        }
    }

    /// <summary>True once anything wrote the CPU mirror.</summary>
    public bool HasCpuPixels => _cpu != null;

    /// <summary>Allocates the texture (done on first use as well).</summary>
    public bool Create()
    {
        IsCreated = true;
        Revive();
        return true;
    }

    public override void Release()
    {
        IsCreated = false;
        _cpu = null;
        base.Release();
    }

    /// <summary>Clears the texture at once, here and (through the command executor) in the backend.</summary>
    public void ClearNow(Color color, bool clearDepth = true)
    {
        var cb = new CommandBuffer("Clear " + Name);
        cb.SetRenderTarget(this);
        cb.ClearRenderTarget(clearDepth, true, color);
        cb.Execute();
    }

    /// <summary>Mirror texel at (x, y), clamped to the edges.</summary>
    public Color GetCpuPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return CpuPixels[y * Width + x];
    }

    /// <summary>Marks the CPU mirror as changed.</summary>
    public void MarkCpuChanged()
    {
        IsCreated = true;
        Version++;
    }
}
