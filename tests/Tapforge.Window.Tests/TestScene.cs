using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Raylib;
using static Raylib_cs.Raylib;

namespace Tapforge.Window.Tests;

/// <summary>A fresh world with a camera at the origin looking along +z, and helpers to run it in the window and read the result.</summary>
internal sealed class TestScene
{
    public const int Width = 360;
    public const int Height = 640;

    public TestScene()
    {
        SceneLighting.Reset();
        World = new World();
        World.Current = World;
        var camObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        Camera = camObject.AddComponent<Camera>();
        Camera.ClearColor = Background;
    }

    /// <summary>Clear colour of the camera: dark grey, unlike anything the tests draw.</summary>
    public static readonly Tapforge.Engine.Core.Color Background = new(0.1f, 0.1f, 0.1f);

    public World World { get; }

    public Camera Camera { get; }

    public SceneObject Box(Vector3 position, Tapforge.Engine.Core.Color color, float size = 1f)
    {
        var material = new Material(ShaderRef.Unlit) { Color = color };
        var o = Primitives.CreateObject(PrimitiveShape.Box, "Box", material);
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(size);
        return o;
    }

    /// <summary>Runs a few frames in a window and returns the last one as pixels (top row first).</summary>
    public Frame Run(int frames = 3, Action<long>? beforeFrame = null, string? keepAs = null)
    {
        var path = keepAs ?? Path.Combine(Path.GetTempPath(), "tapforge-window-" + Guid.NewGuid().ToString("N") + ".png");
        var options = new WindowHostOptions { Width = Width, Height = Height, Frames = frames, ScreenshotPath = path, ScriptedInput = true };
        var code = WindowHost.Run(World, options, beforeFrame);
        Assert.Equal(0, code);
        try
        {
            return Frame.Load(path);
        }
        finally
        {
            if (keepAs == null) File.Delete(path);
        }
    }

    /// <summary>Where the camera puts a world point on the test window (pixels, top left).</summary>
    public Vector2 Project(Vector3 world)
    {
        var saved = World.Host.ScreenSize;
        World.Host.ScreenSize = new Vector2(Width, Height);
        var p = Camera.WorldToScreenPoint(world);
        World.Host.ScreenSize = saved;
        return new Vector2(p.X, p.Y);
    }
}

/// <summary>A frame read back from its PNG.</summary>
internal sealed class Frame
{
    private readonly Color32[] _pixels;

    private Frame(int width, int height, Color32[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public Color32 this[int x, int y] => _pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    public Color32 At(Vector2 p) => this[(int)p.X, (int)p.Y];

    public static unsafe Frame Load(string path)
    {
        var image = LoadImage(path);
        Assert.True(image.Width > 0, "screenshot " + path + " could not be read");
        try
        {
            var pixels = new Color32[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = GetImageColor(image, x, y);
                    pixels[y * image.Width + x] = new Color32(c.R, c.G, c.B, c.A);
                }
            }
            return new Frame(image.Width, image.Height, pixels);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>Number of pixels within <paramref name="radius"/> of a point that differ clearly from the background.</summary>
    public int CountNonBackground(Vector2 centre, int radius)
    {
        var bg = TestScene.Background.ToColor32();
        var n = 0;
        for (var y = (int)centre.Y - radius; y <= (int)centre.Y + radius; y++)
        {
            for (var x = (int)centre.X - radius; x <= (int)centre.X + radius; x++)
            {
                if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
                var c = this[x, y];
                if (Math.Abs(c.R - bg.R) + Math.Abs(c.G - bg.G) + Math.Abs(c.B - bg.B) > 60) n++;
            }
        }
        return n;
    }

    public static bool IsNear(Color32 c, Tapforge.Engine.Core.Color expected, int tolerance = 24)
    {
        var e = expected.ToColor32();
        return Math.Abs(c.R - e.R) <= tolerance && Math.Abs(c.G - e.G) <= tolerance && Math.Abs(c.B - e.B) <= tolerance;
    }
}
