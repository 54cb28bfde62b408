using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// Runs command buffers on the CPU mirrors of render textures when there is no window: clears
/// fill the mirror, copies resample the source (nearest texel). Drawing a renderer and copying
/// through a material need a shader, which the CPU does not have; the world's host holds CPU
/// stand-ins for them (<see cref="WorldHost.AddDrawStandIn"/>, a paint brush for example), and
/// a stand-in may note the region it changed on the target. A draw no stand-in takes changes
/// nothing and a material copy none takes is a plain copy. A draw region limits clears, copies
/// and stand-ins to its texels, as the GPU's scissor does; a plain copy into a texture that already mirrors the source redoes
/// only what changed in the source since, so copying an incrementally painted texture is cheap.
/// Each host has one, <see cref="WorldHost.CpuExecutor"/>.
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
        TexelRect? region = null;
        for (var i = 0; i < buffer.Count; i++)
        {
            var c = buffer[i];
            switch (c.Kind)
            {
                case RenderCommandKind.SetRenderTarget:
                    target = c.Target;
                    break;
                case RenderCommandKind.SetDrawRegion:
                    region = c.Region;
                    break;
                case RenderCommandKind.ClearRenderTarget:
                    if (target != null && c.ClearColorBuffer && !target.IsReleased) Clear(target, c.ClearColor, region);
                    break;
                case RenderCommandKind.DrawRenderer:
                    if (target != null && c.Renderer != null && c.Material != null && !target.IsReleased)
                    {
                        var clip = region?.Intersect(target.WholeRect);
                        if (clip is { IsEmpty: true } || !_host.DrawWithStandIn(target, c.Renderer, c.Material, clip)) break;
                        MarkChanged(target, clip);
                    }
                    break;
                case RenderCommandKind.Blit:
                    if (c.Target == null || c.Source == null || c.Target.IsReleased) break;
                    target = c.Target;
                    var copyClip = region?.Intersect(target.WholeRect);
                    if (copyClip is { IsEmpty: true }) break;
                    if (c.Material != null && _host.CopyWithStandIn(c.Source, c.Target, c.Material, copyClip))
                    {
                        c.Target.CopySource = null;
                        MarkChanged(c.Target, copyClip);
                    }
                    else
                    {
                        Copy(c.Source, c.Target, region);
                    }
                    break;
            }
        }
    }

    /// <summary>A stand-in changed the target, nowhere outside <paramref name="clip"/> when there is one.</summary>
    private static void MarkChanged(RenderTexture target, TexelRect? clip)
    {
        if (clip is { } r) target.ClipCpuRegion(r);
        target.MarkCpuChanged();
    }

    private static void Clear(RenderTexture target, Color color, TexelRect? region)
    {
        var c32 = color.ToColor32();
        var whole = target.WholeRect;
        var r = region?.Intersect(whole) ?? whole;
        if (r.IsEmpty) return;
        // A mirror not made yet already reads as (0, 0, 0, 0), and one cleared to the colour and
        // left alone since holds it still: clearing again costs nothing, so textures that are set
        // up but never painted take no memory and a reused one is not wiped twice.
        if (!target.HasCpuPixels && c32 == default) return;
        if (target.IsClearedTo(c32)) return;
        Fill(target, r, c32);
        target.CopySource = null;
        target.NoteCpuRegion(r);
        target.MarkCpuChanged();
        if (r == whole) target.NoteCleared(c32);
    }

    /// <summary>
    /// Nearest-texel copy of any texture into a render texture's mirror, within <paramref name="region"/>
    /// when given, and marks the destination changed over what it wrote.
    /// </summary>
    public static void Copy(Texture source, RenderTexture dest, TexelRect? region = null)
    {
        if (ReferenceEquals(source, dest)) return;
        var whole = dest.WholeRect;
        var r = region?.Intersect(whole) ?? whole;
        if (source is RenderTexture rt && rt.Width == dest.Width && rt.Height == dest.Height)
        {
            CopySameSize(rt, dest, r);
            return;
        }
        dest.CopySource = null;
        if (r.IsEmpty) return;
        var dst = dest.CpuPixels;
        for (var y = r.Y0; y <= r.Y1; y++)
        {
            var sy = (int)((y + 0.5f) * source.Height / dest.Height);
            for (var x = r.X0; x <= r.X1; x++)
            {
                var sx = (int)((x + 0.5f) * source.Width / dest.Width);
                dst[y * dest.Width + x] = Read(source, sx, sy);
            }
        }
        dest.NoteCpuRegion(r);
        dest.MarkCpuChanged();
    }

    private static void CopySameSize(RenderTexture source, RenderTexture dest, TexelRect r)
    {
        // Already a copy of the source's previous state: only the source's last change is new.
        var mirrored = ReferenceEquals(dest.CopySource, source) && dest.Version == dest.CopyVersion;
        TexelRect changed = default;
        var knownChange = mirrored && source.TryGetCpuChange(dest.CopySourceVersion, out changed);
        var work = knownChange ? changed.Intersect(r) : r;
        // The copy relation survives when everything that differed lay inside what was copied.
        var stillMirror = r == dest.WholeRect || (knownChange && changed.Intersect(r) == changed);
        if (!work.IsEmpty)
        {
            if (!source.HasCpuPixels)
            {
                // An unwritten source reads clear (and so does an unwritten destination).
                if (dest.HasCpuPixels) Fill(dest, work, default);
            }
            else
            {
                var src = source.CpuPixels;
                var dst = dest.CpuPixels;
                var w = dest.Width;
                if (work == dest.WholeRect) src.AsSpan().CopyTo(dst);
                else
                {
                    for (var y = work.Y0; y <= work.Y1; y++) src.AsSpan(y * w + work.X0, work.Width).CopyTo(dst.AsSpan(y * w + work.X0));
                }
            }
        }
        dest.NoteCpuRegion(work);
        dest.MarkCpuChanged();
        if (stillMirror)
        {
            dest.CopySource = source;
            dest.CopySourceVersion = source.Version;
            dest.CopyVersion = dest.Version;
        }
        else
        {
            dest.CopySource = null;
        }
    }

    private static void Fill(RenderTexture t, TexelRect r, Color32 c)
    {
        var px = t.CpuPixels;
        if (r == t.WholeRect)
        {
            px.AsSpan().Fill(c);
            return;
        }
        for (var y = r.Y0; y <= r.Y1; y++) px.AsSpan(y * t.Width + r.X0, r.Width).Fill(c);
    }

    private static Color32 Read(Texture t, int x, int y) => t switch
    {
        Texture2D t2 => t2.GetPixel32(x, y),
        RenderTexture rt => rt.HasCpuPixels ? rt.CpuPixels[Math.Clamp(y, 0, rt.Height - 1) * rt.Width + Math.Clamp(x, 0, rt.Width - 1)] : default,
        _ => default,
    };
}
