namespace Tapforge.Game.Texjobs;

/// <summary>Widths of successive box blurs whose combined variance matches a Gaussian's.</summary>
internal static class GaussBoxes
{
    public static void Fill(float sigma, Span<float> boxes)
    {
        var n = boxes.Length;
        if (n == 0) return;
        var variance12 = 12f * (sigma * sigma);
        var ideal = float.Sqrt(variance12 / n + 1f);
        var wl = float.Floor(ideal);
        if ((int)wl % 2 == 0) wl -= 1f;
        var wu = wl + 2f;
        var mIdeal = (variance12 - n * wl * wl - 4f * n * wl - 3f * n) / (-4f * wl - 4f);
        var m = float.Round(mIdeal);
        for (var i = 0; i < n; i++) boxes[i] = i < m ? wl : wu;
    }

    /// <summary>Radius of a box of the given (odd) width.</summary>
    public static int Radius(float width) => (int)((width - 1f) * 0.5f);
}
