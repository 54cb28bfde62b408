/*
 * Builds a new texture by passing each pixel of the chosen texture or sprite through the swap
 * rules, and keeps it in generatedTex. Action does the whole build and can then hand the result to
 * the materials. AssignToMaterials and ExtractIntoPNG work on whatever generatedTex holds, so
 * Action has to run before them.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;

namespace Tapforge.Game.Toolkit;

/// <summary>A development tool: builds a recoloured copy of a texture or sprite by swap rules, to save colour variants of art.</summary>
[Serializable]
public sealed class ChangeImgColors
{
    /// <summary>Enable switch.</summary>
    public bool _ = true;

    public ImageType imageType = ImageType.Texture;

    [MyAttributes.ShowIf(nameof(imageType), ImageType.Texture)]
    public Texture2D? texture;

    [MyAttributes.ShowIf(nameof(imageType), ImageType.Sprite)]
    public Sprite? sprite;

    public bool compress = true;
    public Texture2D? generatedTex;
    public bool assignToMaterial;

    [MyAttributes.ShowIf(nameof(assignToMaterial))]
    public Material[]? materials;

    public ColorToSwap[]? colorsToSwaps;

    public void Action()
    {
        // An early return leaves generatedTex as a previous run set it.
        if (!_) return;
        if (imageType == ImageType.Texture && texture == null) return;
        if (imageType == ImageType.Sprite && sprite == null) return;
        Log.Info("Action Prossing ......");
        // A sprite is first cut out into its own texture, so only its rectangle is recoloured; a
        // texture is copied only when its pixels are not readable.
        var source = imageType == ImageType.Sprite
            ? MyTools.SpriteToTexture2D(sprite!, compress)
            : texture!.IsReadable ? texture : MyTools.ReadTexture(texture);
        var result = new Texture2D(source.Width, source.Height);
        var rules = colorsToSwaps ?? Array.Empty<ColorToSwap>();
        for (var y = 0; y < source.Height; y++)
        {
            for (var x = 0; x < source.Width; x++)
            {
                var c = source.GetPixel(x, y);
                // The first matching rule ends the search, so a replaced colour is not swapped
                // again: with red to blue, then blue to green, a red pixel ends blue. The new
                // colour brings its own alpha.
                for (var r = 0; r < rules.Length; r++)
                {
                    if (rules[r] == null || !rules[r].Matches(c)) continue;
                    c = rules[r].to;
                    break;
                }
                result.SetPixel(x, y, c);
            }
        }
        result.Name = source.Name;
        result.Wrap = source.Wrap;
        result.Apply();
        if (compress) result.Compress(true);
        generatedTex = result;
        if (assignToMaterial) AssignToMaterials();
    }

    public void AssignToMaterials()
    {
        if (materials == null) return;
        for (var i = 0; i < materials.Length; i++)
        {
            if (materials[i] != null) materials[i].MainTexture = generatedTex;
        }
    }

    public void ExtractIntoPNG()
    {
        if (generatedTex == null)
        {
            Log.Warning("ExtractIntoPNG : there is no generated texture to save.");
            return;
        }
        MyTools.SaveTextureAsPNG(generatedTex, "", "Textures");
    }
}
