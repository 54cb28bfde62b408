using Tapforge.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineTexture2D = Tapforge.Engine.Rendering.Texture2D;
using NativeRenderTexture = Raylib_cs.RenderTexture2D;
using NativeTexture = Raylib_cs.Texture2D;

namespace Tapforge.Raylib;

/// <summary>
/// GPU copies of the engine's textures, by texture id: CPU textures uploaded again when their
/// version changes, render textures allocated at their size. Both keep the engine's row order
/// (bottom row first), which is also OpenGL's, so texture coordinates mean the same on both sides.
/// Released textures are dropped at the next frame; uploaded copies of CPU textures not drawn for
/// a while are dropped as well (they can be uploaded again), render targets never are.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _released = new();
    private readonly List<int> _stale = new();
    private readonly List<Entry> _written = new();
    private readonly Action<Texture> _onReleased;
    private long _frame;

    public GpuTextures()
    {
        _onReleased = OnReleased;
        Texture.Released += _onReleased;
        var white = EngineTexture2D.White;
        White = GetTexture(white);
    }

    /// <summary>The 1×1 white texture bound where a material has none.</summary>
    public NativeTexture White { get; private set; }

    /// <summary>The GPU texture to sample for <paramref name="texture"/> (white when it is missing or released).</summary>
    public NativeTexture GetTexture(Texture? texture)
    {
        if (texture == null || texture.IsReleased) return White;
        switch (texture)
        {
            case EngineTexture2D t2:
                return Sync2D(t2);
            case RenderTexture rt:
            {
                var target = Target(rt);
                if (target.Id == 0) return White;
                var e = _entries[rt.Id];
                // Command buffers read targets themselves: their copies catch up when the buffer ends.
                return e.HasSample && !InCommands ? e.Sample : target.Texture;
            }
            default:
                return White;
        }
    }

    /// <summary>
    /// The GPU render target of <paramref name="rt"/> to draw into, made (or remade at a new size)
    /// on demand. Drawing into it this way (a camera pass) makes later sampling read the target
    /// itself: only targets drawn by command buffers are sampled through a copy.
    /// </summary>
    public NativeRenderTexture GetRenderTexture(RenderTexture rt)
    {
        var target = Target(rt);
        if (!InCommands && _entries.TryGetValue(rt.Id, out var e) && e.HasSample) e.DropSample();
        return target;
    }

    /// <summary>True while the GPU holds a copy of <paramref name="texture"/> (a render target or an upload).</summary>
    public bool Holds(Texture texture) => _entries.TryGetValue(texture.Id, out var e) && e.Loaded;

    /// <summary>True while a command buffer runs: targets drawn now are noted for their sampling copies.</summary>
    public bool InCommands { get; set; }

    /// <summary>A command buffer changed <paramref name="region"/> of <paramref name="rt"/> (null: all of it).</summary>
    public void NoteCommandWrite(RenderTexture rt, TexelRect? region)
    {
        if (rt.Format == RenderTextureFormat.Depth || !_entries.TryGetValue(rt.Id, out var e) || !e.Loaded) return;
        var r = region?.Intersect(rt.WholeRect) ?? rt.WholeRect;
        if (r.IsEmpty) return;
        e.Pending = e.PendingAny ? e.Pending.Union(r) : r;
        e.PendingAny = true;
        if (!_written.Contains(e)) _written.Add(e);
    }

    /// <summary>
    /// Brings the sampling copies of the targets a command buffer drew up to date (what it drew,
    /// not the whole target). Sampling a texture that is a render target costs a software
    /// rasteriser dearly on every draw that reads it; reading a plain copy costs what any texture does.
    /// </summary>
    public void RefreshSampleCopies()
    {
        for (var i = 0; i < _written.Count; i++)
        {
            var e = _written[i];
            if (!e.Loaded || !e.PendingAny) continue;
            if (!e.HasSample && !e.MakeSample()) continue;
            var r = e.Pending;
            Raylib_cs.Rlgl.EnableFramebuffer(e.Target.Id);
            GlCopy.ToTexture(e.Sample.Id, r.X0, r.Y0, r.Width, r.Height);
            Raylib_cs.Rlgl.DisableFramebuffer();
            e.PendingAny = false;
        }
        _written.Clear();
    }

    private NativeRenderTexture Target(RenderTexture rt)
    {
        if (!_entries.TryGetValue(rt.Id, out var e))
        {
            e = new Entry { IsRenderTarget = true };
            _entries.Add(rt.Id, e);
        }
        e.LastUsed = _frame;
        if ((!e.Loaded && !e.Failed) || e.Width != rt.Width || e.Height != rt.Height)
        {
            e.Release();
            var depth = rt.Format == RenderTextureFormat.Depth;
            e.Target = depth ? FloatTarget.Load(rt.Width, rt.Height) : LoadRenderTexture(rt.Width, rt.Height);
            e.Texture = e.Target.Texture;
            e.Width = rt.Width;
            e.Height = rt.Height;
            e.Loaded = e.Target.Id != 0;
            // A format the driver refused is not asked for again at this size (it logged once).
            e.Failed = !e.Loaded;
            e.Filter = (TextureFilter)(-1);
            if (!e.Loaded) return e.Target;
            // A fresh target starts transparent, as the engine's mirror does; a depth target starts
            // at the far plane (1), where nothing has been drawn.
            BeginTextureMode(e.Target);
            ClearBackground(depth ? Raylib_cs.Color.White : new Raylib_cs.Color(0, 0, 0, 0));
            EndTextureMode();
        }
        if (e.Loaded) ApplySampling(e, rt);
        return e.Target;
    }

    private NativeTexture Sync2D(EngineTexture2D t)
    {
        if (!_entries.TryGetValue(t.Id, out var e))
        {
            e = new Entry();
            _entries.Add(t.Id, e);
        }
        e.LastUsed = _frame;
        if (e.Loaded && e.Version == t.Version && e.Width == t.Width && e.Height == t.Height)
        {
            ApplySampling(e, t);
            return e.Texture;
        }
        var pixels = t.Pixels;
        fixed (Engine.Core.Color32* p = pixels)
        {
            if (e.Loaded && e.Width == t.Width && e.Height == t.Height)
            {
                UpdateTexture(e.Texture, p);
            }
            else
            {
                e.Release();
                var id = Raylib_cs.Rlgl.LoadTexture(p, t.Width, t.Height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
                e.Texture = new NativeTexture { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
                e.Width = t.Width;
                e.Height = t.Height;
                e.Loaded = id != 0;
                e.Filter = (TextureFilter)(-1);
            }
        }
        e.Version = t.Version;
        ApplySampling(e, t);
        return e.Texture;
    }

    private static void ApplySampling(Entry e, Texture t)
    {
        if (e.Filter == t.Filter && e.Wrap == t.Wrap) return;
        e.Filter = t.Filter;
        e.Wrap = t.Wrap;
        ApplySampling(e.Texture, t);
        if (e.HasSample) ApplySampling(e.Sample, t);
    }

    private static void ApplySampling(NativeTexture native, Texture t)
    {
        SetTextureFilter(native, t.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        SetTextureWrap(native, t.Wrap switch
        {
            TextureWrap.Clamp => Raylib_cs.TextureWrap.Clamp,
            TextureWrap.Mirror => Raylib_cs.TextureWrap.MirrorRepeat,
            _ => Raylib_cs.TextureWrap.Repeat,
        });
    }

    private void OnReleased(Texture t)
    {
        lock (_released) _released.Add(t.Id);
    }

    /// <summary>Frees released textures and, now and then, the copies of textures no longer used.</summary>
    public void EndFrame()
    {
        _frame++;
        lock (_released)
        {
            for (var i = 0; i < _released.Count; i++)
            {
                if (_entries.Remove(_released[i], out var e)) e.Release();
            }
            _released.Clear();
        }
        if (_frame % 1800 != 0) return;
        foreach (var pair in _entries)
        {
            // A render target holds what was drawn into it, which cannot be uploaded again: it is
            // freed only when its texture is released (pooled paint textures wait unused for a
            // reload, and the pool releases those the next level did not take).
            if (pair.Value.IsRenderTarget) continue;
            if (_frame - pair.Value.LastUsed > 1800 && pair.Key != EngineTexture2D.White.Id) _stale.Add(pair.Key);
        }
        for (var i = 0; i < _stale.Count; i++)
        {
            if (_entries.Remove(_stale[i], out var e)) e.Release();
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        Texture.Released -= _onReleased;
        foreach (var e in _entries.Values) e.Release();
        _entries.Clear();
    }

    private sealed class Entry
    {
        public bool IsRenderTarget;
        public bool Loaded;
        public bool Failed;
        public int Version = int.MinValue;
        public int Width;
        public int Height;
        public long LastUsed;
        public TextureFilter Filter = (TextureFilter)(-1);
        public TextureWrap Wrap;
        public NativeTexture Texture;
        public NativeRenderTexture Target;

        /// <summary>A plain texture holding what command buffers drew into the target, read in its place.</summary>
        public NativeTexture Sample;
        public bool HasSample;
        public TexelRect Pending;
        public bool PendingAny;

        public bool MakeSample()
        {
            var id = Raylib_cs.Rlgl.LoadTexture(null, Width, Height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
            if (id == 0) return false;
            Sample = new NativeTexture { Id = id, Width = Width, Height = Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            HasSample = true;
            // The sampling state is set on the copy at its next use, and the copy starts as the whole target.
            Filter = (TextureFilter)(-1);
            Pending = new TexelRect(0, 0, Width - 1, Height - 1);
            PendingAny = true;
            return true;
        }

        public void DropSample()
        {
            if (!HasSample) return;
            UnloadTexture(Sample);
            Sample = default;
            HasSample = false;
        }

        public void Release()
        {
            if (!Loaded) return;
            DropSample();
            PendingAny = false;
            if (IsRenderTarget) UnloadRenderTexture(Target);
            else UnloadTexture(Texture);
            Loaded = false;
        }
    }
}
