using Tapforge.Engine.Core;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// A texture the backend renders into. A window backend renders into its own GPU copy and
/// leaves <see cref="CpuPixels"/> alone; without one, <see cref="CpuCommandExecutor"/> runs clears
/// and copies on that CPU mirror, so headless code can read back what it did, and bumps
/// <see cref="Texture.Version"/> for each change. The mirror holds 8-bit texels, as the default
/// GPU format does, and it remembers which block of texels the last change touched, so work
/// derived from it (a copy, a seam pass) can redo just that block.
/// </summary>
public sealed class RenderTexture : Texture
{
    private Color32[]? _cpu;
    private TexelRect _pending = TexelRect.Empty;
    private bool _pendingNoted;
    private TexelRect _lastChange;
    private int _clearVersion = int.MinValue;
    private Color32 _clearColor;

    public RenderTexture(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.Default, string name = "")
        : base(name, width, height)
    {
        DepthBits = depthBits;
        Format = format;
        _lastChange = TexelRect.Whole(Width, Height);
    }

    public int DepthBits { get; }

    public RenderTextureFormat Format { get; }

    public bool IsCreated { get; private set; }

    /// <summary>The CPU mirror, bottom row first; made on first use, cleared to (0, 0, 0, 0).</summary>
    public Color32[] CpuPixels
    {
        get
        {
            if (_cpu == null || _cpu.Length != Width * Height) _cpu = new Color32[Width * Height];
            return _cpu;
        }
    }

    /// <summary>True once anything wrote the CPU mirror.</summary>
    public bool HasCpuPixels => _cpu != null;

    /// <summary>Every texel of this texture.</summary>
    public TexelRect WholeRect => TexelRect.Whole(Width, Height);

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
        CopySource = null;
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
        return _cpu == null ? Color.Clear : _cpu[y * Width + x].ToColor();
    }

    /// <summary>
    /// Tells the texture that the change about to be marked touched only <paramref name="region"/>
    /// (several notes before one mark add up). Without a note a change counts as the whole texture.
    /// </summary>
    public void NoteCpuRegion(TexelRect region)
    {
        _pending = _pendingNoted ? _pending.Union(region) : region;
        _pendingNoted = true;
    }

    /// <summary>The change about to be marked lies inside <paramref name="region"/>: what was noted (or, without a note, the whole texture) is cut to it.</summary>
    internal void ClipCpuRegion(TexelRect region)
    {
        _pending = (_pendingNoted ? _pending : WholeRect).Intersect(region);
        _pendingNoted = true;
    }

    /// <summary>Marks the CPU mirror as changed, over the region noted since the last mark (or all of it).</summary>
    public void MarkCpuChanged()
    {
        IsCreated = true;
        _lastChange = _pendingNoted ? _pending.Intersect(WholeRect) : WholeRect;
        _pending = TexelRect.Empty;
        _pendingNoted = false;
        Version++;
    }

    /// <summary>
    /// What changed since <paramref name="sinceVersion"/>, when that is known: only the step from
    /// that version to the current one is remembered; for anything older this is false.
    /// </summary>
    public bool TryGetCpuChange(int sinceVersion, out TexelRect region)
    {
        if (sinceVersion == Version)
        {
            region = TexelRect.Empty;
            return true;
        }
        region = _lastChange;
        return sinceVersion == Version - 1;
    }

    /// <summary>True when the mirror holds <paramref name="color"/> everywhere: cleared to it and not changed since.</summary>
    public bool IsClearedTo(Color32 color) => _clearVersion == Version && _clearColor == color;

    /// <summary>Records that the change just marked was a clear to <paramref name="color"/>.</summary>
    internal void NoteCleared(Color32 color)
    {
        _clearVersion = Version;
        _clearColor = color;
    }

    /// <summary>The texture this mirror is a plain copy of, as it stood at <see cref="CopySourceVersion"/>; valid while <see cref="Texture.Version"/> equals <see cref="CopyVersion"/>.</summary>
    internal RenderTexture? CopySource { get; set; }

    internal int CopySourceVersion { get; set; }

    internal int CopyVersion { get; set; }
}
