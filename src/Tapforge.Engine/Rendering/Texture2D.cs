using Tapforge.Engine.Core;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// A texture with its pixels on the CPU as RGBA32, bottom row first (pixel (x, y) is at
/// <c>Pixels[y * Width + x]</c>). Writes change the CPU copy only; <see cref="Apply"/> bumps
/// <see cref="Version"/> so the backend uploads the new content.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false, string name = "")
        : base(name, width, height)
    {
        Format = format;
        MipChain = mipChain;
        _pixels = new Color32[Width * Height];
    }

    public TextureFormat Format { get; }

    public bool MipChain { get; }

    /// <summary>Whether code may read the pixels; textures made here always can.</summary>
    public bool IsReadable { get; set; } = true;

    /// <summary>Set by <see cref="Compress"/>: the backend may store the upload compressed.</summary>
    public bool IsCompressed { get; private set; }

    /// <summary>The CPU pixels themselves (not a copy), for the backend's upload and fast loops.</summary>
    public Color32[] Pixels => _pixels;

    /// <summary>A 1×1 opaque white texture, used where a texture is missing.</summary>
    public static Texture2D White { get; } = MakeSolid("White", new Color32(255, 255, 255, 255));

    public static Texture2D MakeSolid(string name, Color32 c)
    {
        var t = new Texture2D(1, 1, name: name);
        t._pixels[0] = c;
        t.Apply();
        return t;
    }

    /// <summary>Texel at (x, y); outside the texture, the wrap mode decides which texel.</summary>
    public Color GetPixel(int x, int y) => GetPixel32(x, y).ToColor();

    public Color32 GetPixel32(int x, int y) => _pixels[WrapIndex(y, Height) * Width + WrapIndex(x, Width)];

    /// <summary>Bilinear sample at texture coordinates (u, v), 0 to 1 from the bottom left.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var fx = u * Width - 0.5f;
        var fy = v * Height - 0.5f;
        var x0 = (int)float.Floor(fx);
        var y0 = (int)float.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        var a = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var b = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.LerpUnclamped(a, b, ty);
    }

    /// <summary>Writes one texel; a position outside the texture is ignored.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        _pixels[y * Width + x] = c.ToColor32();
    }

    public void SetPixel32(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        _pixels[y * Width + x] = c;
    }

    /// <summary>A copy of all texels, bottom row first.</summary>
    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public Color[] GetPixels() => GetPixels(0, 0, Width, Height);

    /// <summary>Texels of a block (clipped to the texture), bottom row first.</summary>
    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        var x0 = Math.Clamp(x, 0, Width);
        var y0 = Math.Clamp(y, 0, Height);
        var w = Math.Clamp(x + blockWidth, 0, Width) - x0;
        var h = Math.Clamp(y + blockHeight, 0, Height) - y0;
        if (w <= 0 || h <= 0) return Array.Empty<Color>();
        var result = new Color[w * h];
        for (var j = 0; j < h; j++)
        {
            for (var i = 0; i < w; i++) result[j * w + i] = _pixels[(y0 + j) * Width + x0 + i].ToColor();
        }
        return result;
    }

    /// <summary>Replaces all texels; an array of the wrong length is refused with a log message.</summary>
    public bool SetPixels32(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != _pixels.Length)
        {
            Log.Error("Texture " + Name + ": " + pixels.Length + " pixels given for a " + Width + "x" + Height + " texture; nothing changed.");
            return false;
        }
        pixels.CopyTo(_pixels);
        return true;
    }

    public bool SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != _pixels.Length)
        {
            Log.Error("Texture " + Name + ": " + pixels.Length + " pixels given for a " + Width + "x" + Height + " texture; nothing changed.");
            return false;
        }
        for (var i = 0; i < pixels.Length; i++) _pixels[i] = pixels[i].ToColor32();
        return true;
    }

    /// <summary>Fills every texel with one colour.</summary>
    public void Fill(Color32 c) => Array.Fill(_pixels, c);

    /// <summary>Hands the CPU changes to the backend.</summary>
    public void Apply() => Version++;

    /// <summary>Changes the size; the content is cleared.</summary>
    public void Reinitialize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _pixels = new Color32[Width * Height];
        Version++;
        Revive();
    }

    /// <summary>Marks the texture for compressed upload; the CPU pixels stay as they are.</summary>
    public void Compress(bool highQuality)
    {
        IsCompressed = true;
        Version++;
    }

    /// <summary>The pixels in this texture's <see cref="Format"/>, bottom row first.</summary>
    public byte[] GetRawTextureData()
    {
        var bpp = BytesPerPixel(Format);
        var bytes = new byte[_pixels.Length * bpp];
        for (var i = 0; i < _pixels.Length; i++)
        {
            var c = _pixels[i];
            var o = i * bpp;
            switch (Format)
            {
                case TextureFormat.RGBA32:
                    bytes[o] = c.R; bytes[o + 1] = c.G; bytes[o + 2] = c.B; bytes[o + 3] = c.A;
                    break;
                case TextureFormat.RGB24:
                    bytes[o] = c.R; bytes[o + 1] = c.G; bytes[o + 2] = c.B;
                    break;
                default:
                    bytes[o] = c.A;
                    break;
            }
        }
        return bytes;
    }

    /// <summary>Loads raw bytes in this texture's format; a buffer of the wrong size is refused with a log message.</summary>
    public bool LoadRawTextureData(ReadOnlySpan<byte> bytes)
    {
        var bpp = BytesPerPixel(Format);
        if (bytes.Length != _pixels.Length * bpp)
        {
            Log.Error("Texture " + Name + ": " + bytes.Length + " bytes given, " + _pixels.Length * bpp + " expected for " + Width + "x" + Height + " " + Format + "; nothing changed.");
            return false;
        }
        for (var i = 0; i < _pixels.Length; i++)
        {
            var o = i * bpp;
            _pixels[i] = Format switch
            {
                TextureFormat.RGBA32 => new Color32(bytes[o], bytes[o + 1], bytes[o + 2], bytes[o + 3]),
                TextureFormat.RGB24 => new Color32(bytes[o], bytes[o + 1], bytes[o + 2], 255),
                _ => new Color32(255, 255, 255, bytes[o]),
            };
        }
        return true;
    }

    public static int BytesPerPixel(TextureFormat format) => format switch
    {
        TextureFormat.RGBA32 => 4,
        TextureFormat.RGB24 => 3,
        _ => 1,
    };

    /// <summary>The texture as PNG file bytes (8-bit RGBA, top row first as the format wants).</summary>
    public byte[] EncodeToPng() => PngWriter.Encode(_pixels, Width, Height);

    private int WrapIndex(int i, int size)
    {
        if ((uint)i < (uint)size) return i;
        switch (Wrap)
        {
            case TextureWrap.Repeat:
                return (i % size + size) % size;
            case TextureWrap.Mirror:
            {
                var period = size * 2;
                var m = (i % period + period) % period;
                return m < size ? m : period - 1 - m;
            }
            default:
                return i < 0 ? 0 : size - 1;
        }
    }
}
