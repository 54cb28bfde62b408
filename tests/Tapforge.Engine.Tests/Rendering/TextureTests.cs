/*
 * Covers the CPU side of Texture2D and Sprite: pixel access, wrap modes, raw byte copies, PNG
 * output and sprite UVs. Tests write known colours into small textures and compare what comes
 * back. The PNG test unpacks the encoded bytes itself, using IndexOf to find the image data, so
 * row order is checked on decompressed rows. Row 0 is the bottom of a texture, while PNG stores
 * the top row first.
 */
using System.IO.Compression;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;

namespace Tapforge.Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Fact]
    public void SetPixel_ChangesCpuCopy_ApplyBumpsVersion()
    {
        var t = new Texture2D(4, 2);
        var v = t.Version;

        t.SetPixel(3, 1, Color.Red);
        t.SetPixel(9, 9, Color.Green); // outside: ignored

        Assert.Equal(Color.Red, t.GetPixel(3, 1));
        // Pixels is row by row, so (3, 1) in a texture 4 wide is index 1 * 4 + 3 = 7.
        Assert.Equal(new Color32(255, 0, 0, 255), t.Pixels[1 * 4 + 3]);
        // Writing a pixel leaves Version alone; only the Apply below moves it, by exactly one.
        Assert.Equal(v, t.Version);
        t.Apply();
        Assert.Equal(v + 1, t.Version);
    }

    [Theory]
    [InlineData(TextureWrap.Clamp, -3, 0)]
    [InlineData(TextureWrap.Clamp, 7, 3)]
    [InlineData(TextureWrap.Repeat, -1, 3)]
    [InlineData(TextureWrap.Repeat, 5, 1)]
    [InlineData(TextureWrap.Mirror, 4, 3)]
    [InlineData(TextureWrap.Mirror, -1, 0)]
    public void GetPixel_OutsideTheTexture_FollowsWrapMode(TextureWrap wrap, int x, int expectedX)
    {
        var t = new Texture2D(4, 1) { Wrap = wrap };
        // Texel i holds red i * 10, so the red value read back tells which column was sampled.
        // Mirror repeats the edge texel: x = 4 reads column 3 and x = -1 reads column 0.
        for (var i = 0; i < 4; i++) t.SetPixel32(i, 0, new Color32((byte)(i * 10), 0, 0, 255));

        Assert.Equal(expectedX * 10, t.GetPixel32(x, 0).R);
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32)]
    [InlineData(TextureFormat.RGB24)]
    [InlineData(TextureFormat.Alpha8)]
    public void RawTextureData_RoundTripsThroughACopyOfTheSameFormat(TextureFormat format)
    {
        var t = new Texture2D(3, 2, format);
        t.SetPixel32(1, 1, new Color32(10, 20, 30, 40));
        var copy = new Texture2D(3, 2, format);

        Assert.True(copy.LoadRawTextureData(t.GetRawTextureData()));

        // Raw bytes are compared rather than colours, because a format with fewer channels cannot
        // hold all four values written above.
        Assert.Equal(t.GetRawTextureData(), copy.GetRawTextureData());
        Assert.Equal(3 * 2 * Texture2D.BytesPerPixel(format), t.GetRawTextureData().Length);
    }

    [Fact]
    public void LoadRawTextureData_WrongSize_RefusedAndUnchanged()
    {
        var t = new Texture2D(2, 2);
        t.SetPixel32(0, 0, new Color32(1, 2, 3, 4));

        Assert.False(t.LoadRawTextureData(new byte[3]));
        Assert.Equal(new Color32(1, 2, 3, 4), t.GetPixel32(0, 0));
        Assert.False(t.SetPixels32(new Color32[5]));
    }

    [Fact]
    public void EncodeToPng_WritesTopRowFirst()
    {
        var t = new Texture2D(2, 2);
        t.SetPixel32(0, 0, new Color32(255, 0, 0, 255)); // bottom left
        t.SetPixel32(0, 1, new Color32(0, 0, 255, 128)); // top left

        var png = t.EncodeToPng();

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        var idat = IndexOf(png, "IDAT"u8.ToArray());
        // A PNG chunk is a 4-byte big-endian length, a 4-byte type, then the data. The length
        // therefore sits just before "IDAT" and the zlib stream starts 4 bytes after it.
        var len = png[idat - 4] << 24 | png[idat - 3] << 16 | png[idat - 2] << 8 | png[idat - 1];
        using var z = new ZLibStream(new MemoryStream(png, idat + 4, len), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is one filter byte plus 2 texels of 4 bytes, 9 in all, so the second row starts
        // at offset 9.
        Assert.Equal(2 * (1 + 2 * 4), rows.Length);
        Assert.Equal(new byte[] { 0, 0, 0, 255, 128 }, rows[..5]); // first row: filter byte, then the top-left texel
        Assert.Equal(new byte[] { 0, 255, 0, 0, 255 }, rows[9..14]);
    }

    [Fact]
    public void Sprite_Uv_CoversItsRectangle()
    {
        var t = new Texture2D(200, 100);
        var s = new Sprite(t, new Rect(50, 25, 100, 50), new System.Numerics.Vector2(0f, 0f));

        // 50 / 200 and 25 / 100 give 0.25; the far edges 150 / 200 and 75 / 100 give 0.75. The
        // world size shows 100 pixels to one unit.
        Assert.Equal(new System.Numerics.Vector2(0.25f, 0.25f), s.Uv.Min);
        Assert.Equal(new System.Numerics.Vector2(0.75f, 0.75f), s.Uv.Max);
        Assert.Equal(new System.Numerics.Vector2(1f, 0.5f), s.WorldSize);
    }

    private static int IndexOf(byte[] hay, byte[] needle)
    {
        // A needle longer than the hay makes the bound negative, so the loop is skipped and -1 is
        // returned.
        for (var i = 0; i <= hay.Length - needle.Length; i++)
        {
            if (hay.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        }
        return -1;
    }
}
