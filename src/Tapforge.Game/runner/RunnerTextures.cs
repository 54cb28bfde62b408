using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;

namespace Tapforge.Game.Runner;

/// <summary>
/// The small textures the runner paints in code, each made once and shared: the road's lane lines
/// and cross bands (so speed reads on screen), the run-out's chevrons, the hazard stripes of walls
/// and the joystick's ring and knob. The looks files name the first three ("runner/RoadTile",
/// "runner/Chevrons", "runner/Hazard"); <see cref="RunnerContent.RegisterResources"/> registers them.
/// </summary>
public static class RunnerTextures
{
    private static Texture2D? _road;
    private static Texture2D? _chevrons;
    private static Texture2D? _hazard;
    private static Texture2D? _ring;
    private static Texture2D? _knob;

    public static Texture2D RoadTile => _road ??= PaintRoad();

    public static Texture2D Chevrons => _chevrons ??= PaintChevrons();

    public static Texture2D Hazard => _hazard ??= PaintStripes();

    public static Texture2D JoystickRing => _ring ??= Disc(128, 0.78f);

    public static Texture2D JoystickKnob => _knob ??= Disc(96, 0f);

    /// <summary>
    /// One road tile: white edge lines, two dashed lane lines and a darker cross band at the far
    /// end. The road tiles it once across and once every few units along, so the bands stream past.
    /// </summary>
    private static Texture2D PaintRoad()
    {
        const int n = 128;
        var t = new Texture2D(n, n, name: "RoadTile");
        var asphalt = new Color32(92, 98, 116);
        var band = new Color32(74, 79, 95);
        var line = new Color32(236, 238, 242);
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var u = (x + 0.5f) / n;
                var v = (y + 0.5f) / n;
                var c = v > 0.84f ? band : asphalt;
                if (u < 0.035f || u > 0.965f) c = line;
                else if ((float.Abs(u - 0.35f) < 0.012f || float.Abs(u - 0.65f) < 0.012f) && v < 0.5f) c = line;
                t.Pixels[y * n + x] = c;
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Yellow chevrons pointing along the road on orange: the run-out after the end gate.</summary>
    private static Texture2D PaintChevrons()
    {
        const int n = 128;
        var t = new Texture2D(n, n, name: "Chevrons");
        var baseColor = new Color32(240, 120, 40);
        var chevron = new Color32(255, 214, 70);
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var u = (x + 0.5f) / n;
                var v = (y + 0.5f) / n;
                var s = v - float.Abs(u - 0.5f) * 0.9f;
                s -= float.Floor(s);
                t.Pixels[y * n + x] = s < 0.35f ? chevron : baseColor;
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Red and white diagonal hazard stripes.</summary>
    private static Texture2D PaintStripes()
    {
        const int n = 64;
        var t = new Texture2D(n, n, name: "Hazard");
        var red = new Color32(224, 46, 40);
        var white = new Color32(245, 245, 245);
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++) t.Pixels[y * n + x] = (x + y) % 32 < 16 ? red : white;
        }
        t.Apply();
        return t;
    }

    /// <summary>A white disc with a soft edge; with <paramref name="hole"/> above 0 a ring whose inside is faint.</summary>
    private static Texture2D Disc(int size, float hole)
    {
        var t = new Texture2D(size, size, name: hole > 0f ? "JoystickRing" : "JoystickKnob") { Wrap = TextureWrap.Clamp };
        var r = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) / r;
                var edge = MathX.Clamp01((1f - d) * r * 0.5f);
                var a = edge;
                if (hole > 0f && d < hole) a = 0.28f + 0.72f * MathX.Clamp01((d - hole + 0.06f) / 0.06f);
                t.Pixels[y * size + x] = new Color32(255, 255, 255, (byte)(a * 255f));
            }
        }
        t.Apply();
        return t;
    }

    internal static void ResetStatics()
    {
        _road = null;
        _chevrons = null;
        _hazard = null;
        _ring = null;
        _knob = null;
    }
}
