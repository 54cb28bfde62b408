using Tapforge.Engine.Core;

namespace Tapforge.Game.Toolkit;

/// <summary>One swap rule of <see cref="ChangeImgColors"/>: which pixels match, and the colour they get.</summary>
[Serializable]
public sealed class ColorToSwap
{
    /// <summary>Match every pixel that is not fully transparent.</summary>
    public bool allValidPixel;

    public Color from;
    public Color to;

    /// <summary>Match colours within <see cref="similarityRatio"/> (per channel, byte units) of <see cref="from"/>.</summary>
    public bool includesSimilarColors;

    public float similarityRatio = 5f;

    public bool Matches(Color c)
    {
        if (allValidPixel) return c.A != 0f;
        if (includesSimilarColors) return MyTools.IsColorSimilar(c.ToColor32(), from.ToColor32(), similarityRatio);
        float dr = c.R - from.R, dg = c.G - from.G, db = c.B - from.B, da = c.A - from.A;
        return dr * dr + dg * dg + db * db + da * da < 9.9999994e-11f;
    }
}
