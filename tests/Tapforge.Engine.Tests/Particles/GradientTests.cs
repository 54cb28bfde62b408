/*
 * Checks how Gradient.Evaluate chooses a colour in Fixed and Blend mode, and what it returns
 * without keys. Colour and alpha keys sit at different times, so each track has to be looked up
 * separately.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;

namespace Tapforge.Engine.Tests.Particles;

public sealed class GradientTests
{
    /// <summary>
    /// R is above 1, so a result clamped to 1 would fail the comparisons.
    /// </summary>
    private static readonly Color Bright = new(1.9606782f, 0.98033911f, 0f);
    private static readonly Color Plain = new(1f, 0.5f, 0f);

    private static Gradient TwoKeys(GradientMode mode) => new(
        new[] { new GradientColorKey(Bright, 0.5f), new GradientColorKey(Plain, 1f) },
        new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.5f, 1f) },
        mode);

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.5001f, false)]
    [InlineData(1f, false)]
    public void Evaluate_Fixed_TakesTheFirstKeyAtOrAfterTheTime(float t, bool bright)
    {
        var c = TwoKeys(GradientMode.Fixed).Evaluate(t);
        Assert.Equal(bright ? Bright.R : Plain.R, c.R, 5);
        // Fixed alpha steps as well: only the key at 1 is 0.5.
        Assert.Equal(t > 0f ? 0.5f : 1f, c.A, 5);
    }

    [Fact]
    public void Evaluate_Blend_InterpolatesBetweenKeysAndHoldsOutside()
    {
        var g = TwoKeys(GradientMode.Blend);
        Assert.Equal(Bright.R, g.Evaluate(0.2f).R, 5);
        // 0.75 lies halfway between the colour keys at 0.5 and 1, so R is their average. The alpha
        // keys span 0 to 1, so alpha is halfway at 0.5: 0.75.
        Assert.Equal((Bright.R + Plain.R) / 2f, g.Evaluate(0.75f).R, 4);
        Assert.Equal(0.75f, g.Evaluate(0.5f).A, 4);
    }

    [Fact]
    public void Evaluate_NoKeys_OpaqueWhite()
    {
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
    }
}
