/*
 * Checks the process-wide GlobalRandom generator: saving, restoring and seeding its state, the
 * bounds of its integer and float ranges, and the spread of its sphere, circle and rotation draws.
 * Every test starts from the same seed set in the constructor, so the statistical checks see the
 * same draws on each run. Values too rare to wait for are forced by StateYielding, which computes
 * a state whose next raw draw is a chosen word, while DrawMixed turns a stretch of the stream into
 * text for comparison.
 */
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Tests.Core;

/// <summary>
/// The generator is shared static state, so a test drawing from it in parallel would shift the
/// stream and break the repeatability checks.
/// </summary>
[Collection("World")]
public sealed class GlobalRandomTests
{
    private const int Draws = 20000;

    public GlobalRandomTests() => GlobalRandom.InitState(12345);

    [Fact]
    public void State_SavedAndRestored_RepeatsTheSameDraws()
    {
        GlobalRandom.Range(0, 10); // somewhere in the middle of a stream
        var saved = GlobalRandom.State;
        var first = DrawMixed();

        GlobalRandom.InitState(999); // something else uses the generator meanwhile
        DrawMixed();
        GlobalRandom.State = saved;

        Assert.Equal(first, DrawMixed());
        // Pins the saved state at 16 bytes, the size of four 32-bit words with no padding.
        Assert.Equal(16, System.Runtime.InteropServices.Marshal.SizeOf<RandomState>());
    }

    [Fact]
    public void State_AllZeros_IsRefused_AndTheStreamGoesOn()
    {
        // A xorshift generator whose words are all zero yields only zeros, so such a state must be
        // rejected and the previous one kept.
        var before = GlobalRandom.State;
        using var log = new Platform.LogCapture();

        GlobalRandom.State = default;

        Assert.Equal(before, GlobalRandom.State);
        Assert.True(log.Has(LogLevel.Warning, "all zeros"));
        Assert.NotEqual(GlobalRandom.NextUInt(), GlobalRandom.NextUInt());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void InitState_SameSeed_SameStream_OtherSeed_OtherStream(int seed)
    {
        GlobalRandom.InitState(seed);
        var a = DrawMixed();
        GlobalRandom.InitState(seed);
        var b = DrawMixed();
        // Flips only the lowest bit, giving a neighbouring seed without overflow even at
        // int.MinValue and int.MaxValue.
        GlobalRandom.InitState(seed ^ 1);
        var c = DrawMixed();

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.NotEqual(default, GlobalRandom.State);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(-5, 5)]
    [InlineData(3, 7)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    public void RangeInt_StaysInMinIncludedMaxExcluded_AndReachesBothEnds(int min, int max)
    {
        var sawMin = false;
        var sawTop = false;
        for (var i = 0; i < Draws; i++)
        {
            var v = GlobalRandom.Range(min, max);
            Assert.InRange(v, min, max - 1);
            sawMin |= v == min;
            sawTop |= v == max - 1;
        }
        // The subtraction is done in long because int.MaxValue - int.MinValue overflows int. Both
        // ends are demanded only for ranges of up to 10 values, where 20000 draws hit each about
        // 2000 times or more; over the full int range they would hardly ever appear.
        if ((long)max - min <= 10)
        {
            Assert.True(sawMin, "min never drawn");
            Assert.True(sawTop, "max - 1 never drawn");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void RangeInt_MinEqualsMax_GivesMin(int value)
    {
        for (var i = 0; i < 10; i++) Assert.Equal(value, GlobalRandom.Range(value, value));
    }

    [Fact]
    public void RangeInt_IsRoughlyUniform()
    {
        var counts = new int[6];
        for (var i = 0; i < 60000; i++) counts[GlobalRandom.Range(0, 6)]++;
        // Each face expects 10000 hits with a standard deviation of about 91, so a 10% margin
        // fails only on real bias.
        foreach (var c in counts) Assert.InRange(c, 9000, 11000);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(-1e8f, 1e-3f)]
    [InlineData(0.1f, 1e8f)]
    [InlineData(-3.4e38f, 3.4e38f)]
    [InlineData(5f, -5f)]
    public void RangeFloat_StaysInsideBothEndsIncluded(float min, float max)
    {
        // Bounds may come in reverse, as in the row 5 to -5, so they are sorted before the check.
        var lo = float.Min(min, max);
        var hi = float.Max(min, max);
        for (var i = 0; i < Draws; i++)
        {
            var v = GlobalRandom.Range(min, max);
            // For -3.4e38 to 3.4e38 the difference max - min overflows to infinity, so a plain min
            // + (max - min) * t would fail here.
            Assert.True(float.IsFinite(v), "not finite: " + v);
            Assert.InRange(v, lo, hi);
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-1e8f, 1e-3f)]
    [InlineData(0.7f, 1e7f)]
    [InlineData(-3.4e38f, 3.4e38f)]
    public void RangeFloat_ExtremeDraws_GiveExactlyMinAndMax(float min, float max)
    {
        // The lowest and highest raw draws map to the two ends; they come once in about 8.4
        // million draws, so the state is set up to produce them next.
        GlobalRandom.State = StateYielding(0u);
        Assert.Equal(min, GlobalRandom.Range(min, max));
        GlobalRandom.State = StateYielding(0x007FFFFFu);
        // The word has its low 23 bits set, the top of 2^23 (8388608) steps. Equality is exact, so
        // rounding in the scaling may not miss an end.
        Assert.Equal(max, GlobalRandom.Range(min, max));
    }

    [Fact]
    public void StateYielding_ProducesTheWordAsked()
    {
        GlobalRandom.State = StateYielding(0xDEADBEEFu);
        // Proves the helper that the extreme-draw test depends on.
        Assert.Equal(0xDEADBEEFu, GlobalRandom.NextUInt());
    }

    [Fact]
    public void InsideUnitSphere_StaysInside_AndFillsIt()
    {
        var nearCentre = 0;
        var nearSurface = 0;
        for (var i = 0; i < Draws; i++)
        {
            var p = GlobalRandom.InsideUnitSphere;
            Assert.True(p.LengthSquared() <= 1f, "outside: " + p.Length());
            if (p.Length() < 0.5f) nearCentre++;
            if (p.Length() > 0.9f) nearSurface++;
        }
        // Uniform by volume: 1/8 of the points within half the radius, 27.1% in the outer shell.
        Assert.InRange(nearCentre / (float)Draws, 0.10f, 0.15f);
        Assert.InRange(nearSurface / (float)Draws, 0.25f, 0.29f);
    }

    [Fact]
    public void InsideUnitCircle_StaysInside_AndFillsIt()
    {
        var nearCentre = 0;
        var negativeX = 0;
        for (var i = 0; i < Draws; i++)
        {
            var p = GlobalRandom.InsideUnitCircle;
            Assert.True(p.LengthSquared() <= 1f, "outside: " + p.Length());
            if (p.Length() < 0.5f) nearCentre++;
            if (p.X < 0f) negativeX++;
        }
        // Uniform by area, a quarter of the points fall within half the radius, and half have a
        // negative X.
        Assert.InRange(nearCentre / (float)Draws, 0.22f, 0.28f);
        Assert.InRange(negativeX / (float)Draws, 0.47f, 0.53f);
    }

    [Fact]
    public void OnUnitSphere_HasLengthOne()
    {
        for (var i = 0; i < Draws; i++) Assert.InRange(GlobalRandom.OnUnitSphere.Length(), 0.9999f, 1.0001f);
    }

    [Fact]
    public void Rotation_IsAUnitQuaternion()
    {
        for (var i = 0; i < Draws; i++) Assert.InRange(GlobalRandom.Rotation.Length(), 0.9999f, 1.0001f);
    }

    /// <summary>A generator state whose next raw draw is <paramref name="word"/> (undoes the xorshift step).</summary>
    private static RandomState StateYielding(uint word)
    {
        // Next word = s3 ^ (s3 >> 19) ^ t ^ (t >> 8) with t = s0 ^ (s0 << 11); take s3 = 0.
        var t = word ^ (word >> 8) ^ (word >> 16) ^ (word >> 24);
        // Undoes t = s0 ^ (s0 << 11); the series stops at 22 because a shift by 33 leaves nothing
        // in 32 bits. For word 1, t is 1 and s0 is 0x400801, and shifting and combining that again
        // gives 1.
        var s0 = t ^ (t << 11) ^ (t << 22);
        // The middle words do not affect the next draw, but they must not both be 0: for word 0,
        // s0 is 0 too, and the all-zero state would be refused.
        return new RandomState(s0, 1u, 2u, 0u);
    }

    /// <summary>
    /// Mixes integer, float and vector draws so that a change in any of them alters the text. "R"
    /// writes floats in round-trip form, so the smallest difference shows.
    /// </summary>
    private static string DrawMixed()
    {
        var parts = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            parts.Add(GlobalRandom.Range(0, 1000).ToString());
            parts.Add(GlobalRandom.Range(-1f, 1f).ToString("R"));
            parts.Add(GlobalRandom.InsideUnitSphere.ToString());
        }
        return string.Join(",", parts);
    }
}
