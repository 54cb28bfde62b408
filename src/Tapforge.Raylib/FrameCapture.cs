using Tapforge.Engine.Core;
using static Raylib_cs.Raylib;
using NativeRenderTexture = Raylib_cs.RenderTexture2D;

namespace Tapforge.Raylib;

/// <summary>
/// An off-screen copy of the frame, kept when a screenshot is asked for: the frame is drawn
/// into it and then shown, so the last one can be read back and written as a PNG.
/// </summary>
internal sealed class FrameCapture : IDisposable
{
    private NativeRenderTexture _target;
    private bool _loaded;
    private bool _hasFrame;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public NativeRenderTexture Target => _target;

    public bool HasFrame => _hasFrame;

    /// <summary>Makes the target match the window size.</summary>
    public void Ensure(int width, int height)
    {
        if (_loaded && width == Width && height == Height) return;
        Release();
        _target = LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        SetTextureFilter(_target.Texture, Raylib_cs.TextureFilter.Bilinear);
        Width = width;
        Height = height;
        _loaded = true;
        _hasFrame = false;
    }

    public void MarkDrawn() => _hasFrame = true;

    /// <summary>Draws the captured frame onto the current target, the right way up.</summary>
    public void Present()
    {
        if (!_loaded) return;
        // Render textures are stored bottom row first: a negative source height turns them up.
        var src = new Raylib_cs.Rectangle(0, 0, Width, -Height);
        var dst = new Raylib_cs.Rectangle(0, 0, Width, Height);
        DrawTexturePro(_target.Texture, src, dst, System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    /// <summary>Reads the last frame back and writes it as a PNG; false (with a log line) on failure.</summary>
    public bool WritePng(string path)
    {
        if (!_loaded || !_hasFrame)
        {
            Log.Error("No frame was drawn; screenshot " + path + " not written.");
            return false;
        }
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = LoadImageFromTexture(_target.Texture);
            try
            {
                ImageFlipVertical(ref image);
                if (!ExportImage(image, full))
                {
                    Log.Error("Screenshot " + full + " could not be written.");
                    return false;
                }
            }
            finally
            {
                UnloadImage(image);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Screenshot " + path + " could not be written: " + e.Message);
            return false;
        }
    }

    /// <summary>The last frame the right way up, as an image the caller unloads.</summary>
    public Raylib_cs.Image ReadImage()
    {
        var image = LoadImageFromTexture(_target.Texture);
        ImageFlipVertical(ref image);
        return image;
    }

    /// <summary>Colour of one pixel of the last frame (origin top left), for checks in tests.</summary>
    public unsafe Color32 ReadPixel(int x, int y)
    {
        if (!_loaded) return default;
        var image = LoadImageFromTexture(_target.Texture);
        try
        {
            x = Math.Clamp(x, 0, image.Width - 1);
            y = Math.Clamp(y, 0, image.Height - 1);
            // Stored bottom row first.
            var c = GetImageColor(image, x, image.Height - 1 - y);
            return new Color32(c.R, c.G, c.B, c.A);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>The last frame as RGBA rows, top row first.</summary>
    public unsafe Color32[] ReadPixels()
    {
        if (!_loaded) return Array.Empty<Color32>();
        var image = LoadImageFromTexture(_target.Texture);
        try
        {
            ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var w = image.Width;
            var h = image.Height;
            var result = new Color32[w * h];
            var src = (byte*)image.Data;
            for (var y = 0; y < h; y++)
            {
                var row = (h - 1 - y) * w * 4;
                for (var x = 0; x < w; x++)
                {
                    var o = row + x * 4;
                    result[y * w + x] = new Color32(src[o], src[o + 1], src[o + 2], src[o + 3]);
                }
            }
            return result;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private void Release()
    {
        if (!_loaded) return;
        UnloadRenderTexture(_target);
        _loaded = false;
    }

    public void Dispose() => Release();
}
