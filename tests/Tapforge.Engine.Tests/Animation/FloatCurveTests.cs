/*
 * Checks that FloatCurve interpolates linearly between its keys, holds the first and last values
 * outside them, and gives 1 when it has no keys.
 */
using Tapforge.Engine.Animation;

namespace Tapforge.Engine.Tests.Animation;

public sealed class FloatCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 5f)]
    [InlineData(3f, 0f)]
    public void Evaluate_LinearKeys_InterpolatesAndHoldsTheEnds(float t, float expected)
    {
        // Rises to 10 at t = 1 and falls back, so 0.5 and 1.5 both give 5.
        var c = new FloatCurve(new CurveKey(0f, 0f), new CurveKey(1f, 10f), new CurveKey(2f, 0f));
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void Evaluate_NoKeys_DefaultValue()
    {
        Assert.Equal(1f, new FloatCurve().Evaluate(0.3f));
    }
}
