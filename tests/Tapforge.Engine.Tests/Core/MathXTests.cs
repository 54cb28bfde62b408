/*
 * Checks how MathX blends directions and normalizes short vectors, with the hard cases being
 * opposite directions and lengths near zero.
 */
using System.Numerics;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Tests.Core;

public sealed class MathXTests
{
    /// <summary>
    /// With t at 2 the result is the end itself, so t is clamped. Lengths blend too: halfway
    /// between 2 and 4 is 3, and 3 * 0.7071 = 2.1213 on each axis.
    /// </summary>
    [Theory]
    // from (x, y, z), to (x, y, z), t, expected (x, y, z)
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0.5f, 0.70710677f, 0f, 0.70710677f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 2f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 2f, 4f, 0f, 0f, 0.5f, 2.1213203f, 0f, 2.1213203f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 0.3f, 0f, 0f, 1f)]
    public void Slerp_Directions_FollowTheArcAndBlendLength(float fx, float fy, float fz, float tx, float ty, float tz, float t, float ex, float ey, float ez)
    {
        var r = MathX.Slerp(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), t);

        Assert.Equal(ex, r.X, 4);
        Assert.Equal(ey, r.Y, 4);
        Assert.Equal(ez, r.Z, 4);
    }

    /// <summary>
    /// Opposite directions leave the plane of the turn open; level ones must stay level, at full
    /// length.
    /// </summary>
    [Fact]
    public void Slerp_OppositeLevelDirections_TurnsInTheLevelPlane()
    {
        var from = new Vector3(0f, 0f, 1f);
        var to = new Vector3(0f, 0f, -1f);

        for (var i = 1; i < 10; i++)
        {
            var r = MathX.Slerp(from, to, i / 10f);
            Assert.Equal(0f, r.Y, 5);
            Assert.Equal(1f, r.Length(), 4);
        }
        var half = MathX.Slerp(from, to, 0.5f);
        // Either side is a valid way round, so the sign is left open.
        Assert.Equal(1f, float.Abs(half.X), 4);
    }

    /// <summary>
    /// A length of 0.00001 already counts as zero, while (0, 3, 4) is divided by its length of 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.00001f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 3f, 4f, 0f, 0.6f, 0.8f)]
    public void NormalizeOrZero_ShortVectorsBecomeZero(float x, float y, float z, float ex, float ey, float ez)
    {
        Assert.Equal(new Vector3(ex, ey, ez), MathX.NormalizeOrZero(new Vector3(x, y, z)));
    }
}
