using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Toolkit;

public sealed partial class MyTools
{
    /// <summary>Default glow exponent: colours are brightened by 2^0.9713528.</summary>
    public const float DefaultHdrIntensity = 0.9713528f;

    /// <summary>2^<see cref="DefaultHdrIntensity"/>, the brightening of the HDR gradients.</summary>
    public const float HdrFactor = 1.9606782f;

    /// <summary>(r, g, b) × 2^<paramref name="hdrIntensity"/>, alpha unchanged.</summary>
    public static Color ColorToHDRColor(Color color, float hdrIntensity = DefaultHdrIntensity)
    {
        var f = float.Pow(2f, hdrIntensity);
        return new Color(color.R * f, color.G * f, color.B * f, color.A);
    }

    /// <summary>Each colour brightened as <see cref="ColorToHDRColor"/>, back in bytes (so clamped at 255).</summary>
    public static Color32[] ColorsToHDRColors(Color32[] colors, float hdrIntensity = DefaultHdrIntensity)
    {
        var result = new Color32[colors.Length];
        for (var i = 0; i < colors.Length; i++) result[i] = ColorToHDRColor(colors[i].ToColor(), hdrIntensity).ToColor32();
        return result;
    }

    /// <summary>True when the colour's value (its largest of r, g, b) is at least <paramref name="brightnessScale"/>.</summary>
    public static bool IsColorBright(Color color, float brightnessScale = 0.5f) =>
        float.Max(color.R, float.Max(color.G, color.B)) >= brightnessScale;

    public static bool IsColorBright(Color32 color, float brightnessScale = 0.5f) => IsColorBright(color.ToColor(), brightnessScale);

    /// <summary>The bright colours, in input order, brightened for glow when <paramref name="convertToHDR"/>.</summary>
    public static Color32[] PickBrightColors(Color32[] colors, float brightnessScale = 0.5f, bool convertToHDR = false, float hdrIntensity = DefaultHdrIntensity) =>
        PickBrightColors(new List<Color32>(colors), brightnessScale, convertToHDR, hdrIntensity).ToArray();

    public static List<Color32> PickBrightColors(List<Color32> colors, float brightnessScale = 0.5f, bool convertToHDR = false, float hdrIntensity = DefaultHdrIntensity)
    {
        var result = new List<Color32>();
        for (var i = 0; i < colors.Count; i++)
        {
            var c = colors[i];
            if (!IsColorBright(c, brightnessScale)) continue;
            result.Add(convertToHDR ? ColorToHDRColor(c.ToColor(), hdrIntensity).ToColor32() : c);
        }
        return result;
    }

    /// <summary>
    /// The two-key glow gradient: the brightened colour up to the middle, the plain colour after,
    /// stepped, so a particle drawn from it starts in one or the other with equal chance.
    /// </summary>
    private static Gradient HdrGradient(Color color, float keyAlpha, float startAlpha, float endAlpha) =>
        new(
            new[]
            {
                new GradientColorKey(new Color(color.R * HdrFactor, color.G * HdrFactor, color.B * HdrFactor, keyAlpha), 0.5f),
                new GradientColorKey(new Color(color.R, color.G, color.B, keyAlpha), 1f),
            },
            new[] { new GradientAlphaKey(startAlpha, 0f), new GradientAlphaKey(endAlpha, 1f) },
            GradientMode.Fixed);

    public static ParticleColor ParticleHDRStartColor(Color color, float startAlpha = 1f, float endAlpha = 1f) =>
        ParticleColor.RandomFrom(HdrGradient(color, color.A, startAlpha, endAlpha));

    /// <summary>Gives the effect the glow start colour of <paramref name="color"/> and returns the effect, whose settings are its main module.</summary>
    public static ParticleEffect ParticleHDRMainStartColor(ParticleEffect main, Color color)
    {
        main.StartColor = ParticleHDRStartColor(color, 1f, 1f);
        return main;
    }

    /// <summary>
    /// Recolours an effect (and its direct children) keeping each one's start alpha: with
    /// <paramref name="HDR"/> into the glow gradient, otherwise as a single colour of the same kind.
    /// </summary>
    public static void ChangeParticleSystemColor(ParticleEffect particle, Color color, bool HDR, bool withChildren)
    {
        var current = particle.StartColor;
        var alpha = current.Color.A;
        var setting = HDR
            ? ParticleColor.RandomFrom(HdrGradient(color, alpha, 1f, 1f))
            : current with { Color = new Color(color.R, color.G, color.B, alpha) };
        particle.StartColor = setting;
        if (!withChildren) return;
        var t = particle.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject.GetComponent<ParticleEffect>();
            if (child == null)
            {
                Log.Warning("ChangeParticleSystemColor : child " + t.GetChild(i).SceneObject.Name + " of " + particle.Name + " has no particle effect; skipped.");
                continue;
            }
            var childAlpha = child.StartColor.Color.A;
            child.StartColor = setting with { Color = new Color(color.R, color.G, color.B, childAlpha) };
        }
    }

    /// <summary>A start colour giving each particle one of the first 8 colours, each equally likely.</summary>
    public static ParticleColor RandomStartColors(Color32[] colors)
    {
        var n = Math.Min(colors.Length, 8);
        var keys = new GradientColorKey[n];
        for (var i = 0; i < n; i++) keys[i] = new GradientColorKey(colors[i].ToColor(), (i + 1) / (float)n);
        return ParticleColor.RandomFrom(new Gradient(keys, Array.Empty<GradientAlphaKey>(), GradientMode.Fixed));
    }

    /// <summary>True when r, g and b each differ by at most <paramref name="similarityRatio"/>; alpha is ignored.</summary>
    public static bool IsColorSimilar(Color32 a, Color32 b, float similarityRatio) =>
        IsColorSimilar(a, b, similarityRatio, out _);

    /// <summary>As the other form; also gives 255 minus the mean channel difference.</summary>
    public static bool IsColorSimilar(Color32 a, Color32 b, float similarityRatio, out float actualSimilarityRatio)
    {
        var dr = Math.Abs(a.R - b.R);
        var dg = Math.Abs(a.G - b.G);
        var db = Math.Abs(a.B - b.B);
        actualSimilarityRatio = 255f - (dr + dg + db) / 3f;
        return dr <= similarityRatio && dg <= similarityRatio && db <= similarityRatio;
    }

    /// <summary>
    /// Sets one colour on the renderer through a fresh override block, so many renderers can be
    /// recoloured without a material copy each; any other override the renderer had is dropped.
    /// The renderer copies the block's values in, so one scratch block serves every call (aiming
    /// recolours a block on every drag frame).
    /// </summary>
    public static void ChangeMaterialColorWithoutInstance(Renderer renderer, string name, Color color)
    {
        var block = ScratchBlock;
        block.Clear();
        block.SetColor(name, color);
        renderer.SetPropertyBlock(block);
    }

    private static readonly MaterialPropertyBlock ScratchBlock = new();

    /// <summary>A readable copy of a texture: same size and format, no mipmaps, the same raw pixels.</summary>
    public static Texture2D ReadTexture(Texture2D texture)
    {
        var copy = new Texture2D(texture.Width, texture.Height, texture.Format, false, texture.Name);
        copy.LoadRawTextureData(texture.GetRawTextureData());
        copy.Apply();
        return copy;
    }

    /// <summary>A new texture holding exactly the sprite's rectangle of its texture.</summary>
    public static Texture2D SpriteToTexture2D(Sprite sprite, bool compress = true)
    {
        var source = sprite.Texture.IsReadable ? sprite.Texture : ReadTexture(sprite.Texture);
        var r = sprite.Rect;
        int x = (int)r.X, y = (int)r.Y, w = (int)r.Width, h = (int)r.Height;
        var pixels = source.GetPixels(x, y, w, h);
        var tex = new Texture2D(Math.Max(1, w), Math.Max(1, h));
        tex.SetPixels(pixels);
        tex.Name = sprite.Texture.Name;
        tex.Wrap = sprite.Texture.Wrap;
        tex.Apply();
        if (compress) tex.Compress(true);
        return tex;
    }

    /// <summary>A sprite over the whole texture, pivot at the lower left corner.</summary>
    public static Sprite Texture2DToSprite(Texture2D texture) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero, Sprite.DefaultPixelsPerUnit);

    /// <summary>
    /// Writes the texture as a PNG into the data folder's <paramref name="folderName"/> folder,
    /// named <paramref name="imgName"/> (default: the texture's name and a random number). Both
    /// names come from callers, so the file never leaves that folder: directory parts of the image
    /// name are dropped, a folder or name with ".." or a rooted path is refused, and so is a folder
    /// or file that a symbolic link leads out of the data folder. Returns the path written, or null.
    /// </summary>
    public static string? SaveTextureAsPNG(Texture2D texture, string imgName = "", string folderName = "Textures")
    {
        string? name;
        if (string.IsNullOrEmpty(imgName))
        {
            var baseName = string.IsNullOrEmpty(texture.Name) ? "Tex_" : texture.Name;
            name = SafeFileName(baseName + GlobalRandom.Range(0, 100000).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            name = SafeFileName(imgName);
        }
        if (name == null)
        {
            Log.Error("SaveTextureAsPNG : '" + imgName + "' is not a usable file name; nothing saved.");
            return null;
        }
        var bytes = EncodePng(texture);
        var path = DataFiles.Write(AppInfo.DataPath, folderName ?? "", name + ".png", bytes, out var problem);
        if (path == null)
        {
            Log.Error("SaveTextureAsPNG : could not write '" + name + ".png' in the folder '" + folderName + "': " + problem + "; nothing saved.");
            return null;
        }
        Log.Info(bytes.Length / 1024 + "Kb was saved as: " + Path.GetDirectoryName(path));
        return path;
    }

    // Only the last part of a name counts; "." and ".." are not names.
    private static string? SafeFileName(string name)
    {
        var last = name.Replace('\\', '/');
        var slash = last.LastIndexOf('/');
        if (slash >= 0) last = last[(slash + 1)..];
        if (last.Length == 0 || last == "." || last == ".." || last.Contains('\0')) return null;
        return last;
    }

    /// <summary>PNG bytes of the texture (its rows run bottom up, a PNG's top down).</summary>
    internal static byte[] EncodePng(Texture2D texture)
    {
        int w = texture.Width, h = texture.Height;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        var pixels = texture.Pixels;
        var row = new byte[w * 4];
        var dst = bitmap.GetPixels();
        for (var y = 0; y < h; y++)
        {
            var src = (h - 1 - y) * w;
            for (var x = 0; x < w; x++)
            {
                var c = pixels[src + x];
                row[x * 4] = c.R;
                row[x * 4 + 1] = c.G;
                row[x * 4 + 2] = c.B;
                row[x * 4 + 3] = c.A;
            }
            Marshal.Copy(row, 0, dst + y * bitmap.RowBytes, row.Length);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
