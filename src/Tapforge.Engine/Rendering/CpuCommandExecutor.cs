using Tapforge.Engine.Core;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// Runs command buffers on the CPU mirrors of render textures when there is no window: clears
/// fill the mirror, copies resample the source (nearest texel). Drawing a renderer and copying
/// through a material need a shader, which the CPU does not have; <see cref="DrawHook"/> and
/// <see cref="BlitHook"/> let code supply a CPU stand-in (a paint brush, for example). Without a
/// hook a draw changes nothing and a material copy is a plain copy.
/// </summary>
public sealed class CpuCommandExecutor : ICommandExecutor
{
    /// <summary>Stand-in for drawing a renderer with a material into a target.</summary>
    public static Action<RenderTexture, Renderer, Material>? DrawHook { get; set; }

    /// <summary>Stand-in for copying through a material; return false to fall back to a plain copy.</summary>
    public static Func<Texture, RenderTexture, Material, bool>? BlitHook { get; set; }

    public void Execute(CommandBuffer buffer)
    {
        RenderTexture? target = null;
        for (var i = 0; i < buffer.Count; i++)
        {
            var c = buffer[i];
            switch (c.Kind)
            {
                case RenderCommandKind.SetRenderTarget:
                    target = c.Target;
                    break;
                case RenderCommandKind.ClearRenderTarget:
                    if (target != null && c.ClearColorBuffer && !target.IsReleased)
                    {
                        // A mirror not made yet already reads as (0, 0, 0, 0): clearing to that costs
                        // nothing, so textures that are set up but never painted take no memory.
                        if (!target.HasCpuPixels && c.ClearColor == Color.Clear) break;
                        Array.Fill(target.CpuPixels, c.ClearColor);
                        target.MarkCpuChanged();
                    }
                    break;
                case RenderCommandKind.DrawRenderer:
                    if (target != null && c.Renderer != null && c.Material != null && !target.IsReleased)
                    {
                        DrawHook?.Invoke(target, c.Renderer, c.Material);
                        target.MarkCpuChanged();
                    }
                    break;
                case RenderCommandKind.Blit:
                    if (c.Target == null || c.Source == null || c.Target.IsReleased) break;
                    target = c.Target;
                    if (c.Material == null || BlitHook == null || !BlitHook(c.Source, c.Target, c.Material)) Copy(c.Source, c.Target);
                    c.Target.MarkCpuChanged();
                    break;
            }
        }
    }

    /// <summary>Nearest-texel copy of any texture into a render texture's mirror.</summary>
    public static void Copy(Texture source, RenderTexture dest)
    {
        if (ReferenceEquals(source, dest)) return;
        if (source is RenderTexture rt && rt.Width == dest.Width && rt.Height == dest.Height)
        {
            // Same size: a straight copy of the mirror (or nothing to copy into a fresh one).
            if (!rt.HasCpuPixels)
            {
                if (dest.HasCpuPixels) Array.Clear(dest.CpuPixels);
                return;
            }
            Array.Copy(rt.CpuPixels, dest.CpuPixels, rt.CpuPixels.Length);
            return;
        }
        var dst = dest.CpuPixels;
        for (var y = 0; y < dest.Height; y++)
        {
            var sy = (int)((y + 0.5f) * source.Height / dest.Height);
            for (var x = 0; x < dest.Width; x++)
            {
                var sx = (int)((x + 0.5f) * source.Width / dest.Width);
                dst[y * dest.Width + x] = Read(source, sx, sy);
            }
        }
    }

    private static Color Read(Texture t, int x, int y) => t switch
    {
        Texture2D t2 => t2.GetPixel(x, y),
        RenderTexture rt => rt.HasCpuPixels ? rt.GetCpuPixel(x, y) : Color.Clear,
        _ => Color.Clear,
    };
}
