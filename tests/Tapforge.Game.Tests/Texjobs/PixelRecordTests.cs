/*
 * Checks the pixel structs through which texture memory is viewed: their size and channel order,
 * their conversions to and from integer vectors, their wrapping arithmetic and the bit packing of
 * RGB565. Raw bytes are reinterpreted as these structs without a conversion step, so padding or a
 * reordered field would shift the channels.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tapforge.Game.Texjobs;

namespace Tapforge.Game.Tests.Texjobs;

public class PixelRecordTests
{
    [Fact]
    public void SizeOf_EachRecord_MatchesItsTexturePixel()
    {
        Assert.Equal(4, Unsafe.SizeOf<RG32>());
        Assert.Equal(3, Unsafe.SizeOf<RGB24>());
        Assert.Equal(6, Unsafe.SizeOf<RGB48>());
        Assert.Equal(4, Unsafe.SizeOf<RGBA32>());
        Assert.Equal(8, Unsafe.SizeOf<RGBA64>());
        Assert.Equal(2, Unsafe.SizeOf<RGB565>());
        Assert.Equal(3, Marshal.SizeOf<RGB24>());
        Assert.Equal(6, Marshal.SizeOf<RGB48>());
    }

    [Fact]
    public void RawBytes_ViewedAsRecords_ReadChannelsInMemoryOrder()
    {
        byte[] raw = [1, 2, 3, 4, 5, 6, 7, 8];
        Assert.Equal(new RGBA32(1, 2, 3, 4), MemoryMarshal.Cast<byte, RGBA32>(raw)[0]);
        // Element 1 starts at byte 3, so reading 4, 5, 6 also proves a stride of 3.
        Assert.Equal(new RGB24(4, 5, 6), MemoryMarshal.Cast<byte, RGB24>(raw)[1]);
        // Bytes 1, 2 read as 0x0201 because the low byte comes first, so these values hold on
        // little-endian machines.
        Assert.Equal(new RG32(0x0201, 0x0403), MemoryMarshal.Cast<byte, RG32>(raw)[0]);
        Assert.Equal(new RGB48(0x0201, 0x0403, 0x0605), MemoryMarshal.Cast<byte, RGB48>(raw)[0]);
        Assert.Equal(new RGBA64(0x0201, 0x0403, 0x0605, 0x0807), MemoryMarshal.Cast<byte, RGBA64>(raw)[0]);
        Assert.Equal(0x0201, MemoryMarshal.Cast<byte, RGB565>(raw)[0].Value);
    }

    [Fact]
    public void IntVectors_RoundTrip_ZeroExtendAndKeepLowBits()
    {
        // Assigning without a cast needs an implicit conversion, and 255 must not turn into -1.
        Int4 wide = new RGBA32(255, 0, 128, 7);
        Assert.Equal(new Int4(255, 0, 128, 7), wide);
        // Narrowing keeps the low 8 bits and does not clamp: 261 - 256 = 5, -1 becomes 255 and 256
        // becomes 0.
        Assert.Equal(new RGBA32(5, 255, 0, 1), (RGBA32)new Int4(261, -1, 256, 257));
        Assert.Equal(new Int3(65535, 1, 2), (Int3)new RGB48(65535, 1, 2));
        Assert.Equal(new RGB48(4, 65535, 0), (RGB48)new Int3(65540, -1, 65536));
        Assert.Equal(new Int2(9, 65535), (Int2)new RG32(9, 65535));
        Assert.Equal(new RGB24(1, 2, 255), (RGB24)(Int3)new RGB24(1, 2, 255));
        Assert.Equal(new RGBA64(0, 1, 2, 65535), (RGBA64)new Int4(65536, 65537, 2, -1));
    }

    [Fact]
    public void AddAndSubtract_PastTheRange_WrapChannelByChannel()
    {
        // Sums wrap at 256 without a carry into the next channel: 250 + 10 = 260 gives 4, while 10
        // + 20 beside it stays 30.
        Assert.Equal(new RGBA32(4, 30, 0, 255), new RGBA32(250, 10, 128, 254) + new RGBA32(10, 20, 128, 1));
        Assert.Equal(new RGBA32(251, 0, 255, 0), new RGBA32(5, 10, 0, 0) - new RGBA32(10, 10, 1, 0));
        Assert.Equal(new RGB24(0, 1, 2), new RGB24(255, 255, 255) + new RGB24(1, 2, 3));
        // 1 - 65534 = -65533, and adding 65536 gives 3.
        Assert.Equal(new RG32(65535, 3), new RG32(0, 1) - new RG32(1, 65534));
        Assert.Equal(new RGB48(0, 0, 7), new RGB48(65535, 1, 3) + new RGB48(1, 65535, 4));
        Assert.Equal(new RGBA64(65535, 0, 0, 1), new RGBA64(0, 0, 5, 0) - new RGBA64(1, 0, 5, 65535));
    }

    /// <summary>
    /// Red sits in bits 11 to 15, green in 5 to 10 and blue in 0 to 4. For 33, 65, 34 the kept bits
    /// are 1, 1, 2, so the value is 2048 + 32 + 2 = 0x0822.
    /// </summary>
    [Theory]
    [InlineData(31, 0, 1, 0xF801)]
    [InlineData(0, 63, 0, 0x07E0)]
    [InlineData(33, 65, 34, 0x0822)] // only the low 5 / 6 / 5 bits survive
    [InlineData(31, 63, 31, 0xFFFF)]
    public void RGB565_Constructor_PacksChannelsIntoTheirBits(int r, int g, int b, int value)
    {
        var p = new RGB565(r, g, b);
        Assert.Equal(value, p.Value);
        Assert.Equal((r & 0x1F, g & 0x3F, b & 0x1F), (p.R, p.G, p.B));
    }

    [Fact]
    public void BIT_SetAndClearBits_GiveTheBitWeightOrZero()
    {
        var p = new RGB565 { Value = 0b1000_0000_0000_0101 };
        Assert.Equal(1, p.BIT(0));
        Assert.Equal(0, p.BIT(1));
        Assert.Equal(4, p.BIT(2));
        // The top bit must come back as 32768, not as a negative number from sign extension.
        Assert.Equal(0x8000, p.BIT(15));
        Assert.Equal(128, RGB565.BIT(7, 0x80));
        Assert.Equal(0, RGB565.BIT(6, 0x80));
    }
}
