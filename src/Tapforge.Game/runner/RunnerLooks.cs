using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;

namespace Tapforge.Game.Runner;

/// <summary>
/// The runner's materials and the small textures painted for them in code: the road's lane
/// lines and cross bands (so speed reads on screen), the run-out's chevrons and the hazard stripes.
/// </summary>
public sealed class RunnerLooks
{
    public static readonly Color PlayerColor = new(0.16f, 0.48f, 1f);
    public static readonly Color SawColor = new(0.78f, 0.8f, 0.84f);
    public static readonly Color DangerColor = new(0.9f, 0.16f, 0.14f);

    public RunnerLooks()
    {
        Road = Textured("Road", RoadTexture(), new Color(1f, 1f, 1f));
        EnemyRoad = Textured("EnemyRoad", RoadTexture(), new Color(1f, 0.78f, 0.74f));
        Boost = Textured("Boost", ChevronTexture(), Color.White);
        Hazard = Textured("Hazard", StripeTexture(), Color.White);
        Rail = Plain("Rail", new Color(0.92f, 0.93f, 0.96f));
        Side = Plain("Side", new Color(0.3f, 0.33f, 0.42f));
        Saw = Plain("Saw", SawColor);
        SawHub = Plain("SawHub", DangerColor);
        Slot = Plain("Slot", new Color(0.12f, 0.12f, 0.15f));
        Spike = Plain("Spike", new Color(0.72f, 0.74f, 0.78f));
        SpikeBase = Plain("SpikeBase", new Color(0.55f, 0.08f, 0.08f));
        Post = Plain("Post", new Color(0.98f, 0.78f, 0.2f));
        PostBlue = Plain("PostBlue", new Color(0.25f, 0.6f, 1f));
        Banner = Plain("Banner", new Color(0.1f, 0.12f, 0.2f));
        Sea = Plain("Sea", new Color(0.22f, 0.55f, 0.78f));
        Wall = Plain("Wall", new Color(0.95f, 0.95f, 0.95f));
        Wall.MainTexture = Hazard.MainTexture;
        JoystickRing = Disc(128, 0.78f);
        JoystickKnob = Disc(96, 0f);
    }

    public Texture2D JoystickRing { get; }

    public Texture2D JoystickKnob { get; }

    public Material Road { get; }

    public Material EnemyRoad { get; }

    public Material Boost { get; }

    public Material Hazard { get; }

    public Material Rail { get; }

    public Material Side { get; }

    public Material Saw { get; }

    public Material SawHub { get; }

    public Material Slot { get; }

    public Material Spike { get; }

    public Material SpikeBase { get; }

    public Material Post { get; }

    public Material PostBlue { get; }

    public Material Banner { get; }

    public Material Sea { get; }

    public Material Wall { get; }

    /// <summary>The colour of final plate <paramref name="i"/> of <paramref name="count"/>: cool blue up to gold.</summary>
    public static Color PlateColor(int i, int count)
    {
        var t = count > 1 ? i / (float)(count - 1) : 0f;
        return Color.Lerp(new Color(0.3f, 0.55f, 0.95f), new Color(1f, 0.78f, 0.18f), t);
    }

    public static Material Plain(string name, Color color) => new(ShaderRef.Lit) { Name = name, Color = color };

    private static Material Textured(string name, Texture2D texture, Color color) =>
        new(ShaderRef.Lit) { Name = name, Color = color, MainTexture = texture };

    /// <summary>
    /// One road tile: white edge lines, two dashed lane lines and a darker cross band at the far
    /// end. The road tiles it once across and once every few units along, so the bands stream past.
    /// </summary>
    private static Texture2D RoadTexture()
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
    private static Texture2D ChevronTexture()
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

    /// <summary>Red and white diagonal hazard stripes for walls and spike plates.</summary>
    private static Texture2D StripeTexture()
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
    internal static Texture2D Disc(int size, float hole)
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
}
