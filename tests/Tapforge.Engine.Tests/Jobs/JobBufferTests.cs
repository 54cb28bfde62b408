/*
 * Checks that a JobBuffer has exactly the requested length and contents, and that disposing it
 * twice is harmless.
 */
using Tapforge.Engine.Jobs;

namespace Tapforge.Engine.Tests.Jobs;

public class JobBufferTests
{
    [Fact]
    public void CopyOf_Source_HoldsSameValuesAtExactLength()
    {
        using var buffer = JobBuffer<int>.CopyOf(new[] { 3, 1, 4, 1, 5 });
        Assert.Equal(5, buffer.Length);
        Assert.Equal(new[] { 3, 1, 4, 1, 5 }, buffer.Span.ToArray());
        // Written through the indexer and read back through Span, so both must reach the same
        // storage.
        buffer[2] = 9;
        Assert.Equal(9, buffer.Span[2]);
    }

    [Fact]
    public void Zeroed_Length_IsAllZero()
    {
        using var buffer = JobBuffer<float>.Zeroed(3);
        Assert.Equal(new float[3], buffer.Span.ToArray());
    }

    [Fact]
    public void Dispose_Twice_LeavesAnEmptyReleasedBuffer()
    {
        var buffer = JobBuffer<int>.CopyOf(new[] { 1, 2, 3 });
        buffer.Dispose();
        buffer.Dispose();
        Assert.True(buffer.IsReleased);
        Assert.Equal(0, buffer.Span.Length);
        // A released buffer has length zero, so even index 0 is out of range.
        Assert.Throws<IndexOutOfRangeException>(() => buffer[0]);
    }
}
