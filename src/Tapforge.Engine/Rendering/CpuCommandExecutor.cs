using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// Runs command buffers on the CPU mirrors of render textures when there is no window: clears
/// fill the mirror, copies resample the source (nearest texel). Drawing a renderer and copying
/// through a material need a shader, which the CPU does not have; the world's host holds CPU
/// stand-ins for them (<see cref="WorldHost.AddDrawStandIn"/>, a paint brush for example).
/// Without one a draw changes nothing and a material copy is a plain copy. Each host has one,
/// <see cref="WorldHost.CpuExecutor"/>.
/// </summary>
public sealed class CpuCommandExecutor : ICommandExecutor
{
    private readonly WorldHost _host;

    internal CpuCommandExecutor(WorldHost host)
    {
        _host = host;
    }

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
                        _host.DrawWithStandIn(target, c.Renderer, c.Material);
                        target.MarkCpuChanged();
                    }
                    break;
                case RenderCommandKind.Blit:
                    if (c.Target == null || c.Source == null || c.Target.IsReleased) break;
                    target = c.Target;
                    if (c.Material == null || !_host.CopyWithStandIn(c.Source, c.Target, c.Material)) Copy(c.Source, c.Target);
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
