/*
 * Checks the application icon from two sides: the PNG stored in the repository must hold exactly
 * the pixels that AppIcon draws, and the drawing must have its expected look at several sizes. The
 * stored file goes through the small PNG reader at the end of the class, so pixels are compared
 * and not compressed bytes. With the environment variable set, the first test rewrites the file
 * before reading it back.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Tests.Flow;

public sealed class AppIconTests
{
    /// <summary>
    /// Climbs from the test binaries to the nearest folder holding Tapforge.sln. Above the file
    /// system's root the parent is null, which ends the loop and fails the assertion.
    /// </summary>
    private static string ShippedPath
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tapforge.sln"))) dir = dir.Parent;
            Assert.True(dir != null, "the repository root is above the test's folder");
            return Path.Combine(dir!.FullName, "assets", "icons", "tapforge.png");
        }
    }

    /// <summary>
    /// The PNG the installable build ships is the drawing at its size. After a change to the
    /// drawing, write it again with TAPFORGE_WRITE_ICON=1 dotnet test --filter AppIconTests.
    /// </summary>
    [Fact]
    public void Png_ShippedFile_IsTheDrawing()
    {
        if (Environment.GetEnvironmentVariable("TAPFORGE_WRITE_ICON") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(ShippedPath)!);
            File.WriteAllBytes(ShippedPath, AppIcon.Png());
        }

        var (width, height, rgba) = Decode(File.ReadAllBytes(ShippedPath));

        Assert.Equal(AppIcon.FileSize, width);
        Assert.Equal(AppIcon.FileSize, height);
        Assert.True(rgba.AsSpan().SequenceEqual(AppIcon.Rgba(AppIcon.FileSize)), "assets/icons/tapforge.png is not the drawing; write it again (see the summary)");
    }

    [Theory]
    [InlineData(64)]
    [InlineData(256)]
    public void Rgba_AnySize_ClearCornersATileAndAWhiteFigure(int size)
    {
        var rgba = AppIcon.Rgba(size);

        Assert.Equal(size * size * 4, rgba.Length);
        // Byte 3 of each four is alpha, so this and the next check read the first and last pixels'
        // opacity.
        Assert.Equal(0, rgba[3]);
        Assert.Equal(0, rgba[(size * size - 1) * 4 + 3]);
        var centre = (size / 2 * size + size / 2) * 4;
        Assert.Equal(255, rgba[centre + 3]);
        // The stickman's head, white on the tile.
        var head = ((int)(0.27f * size) * size + (int)(0.33f * size)) * 4;
        // At size 64 the sample is row 17, column 21, so head is (17 * 64 + 21) * 4 = 4436.
        Assert.True(rgba[head] > 240 && rgba[head + 1] > 240 && rgba[head + 2] > 240);
    }

    /// <summary>Reads an 8-bit RGBA PNG whose rows carry no filter, as the engine writes them.</summary>
    private static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        // A PNG may split its pixels over several IDAT chunks that form one zlib stream, so they
        // are joined before inflating.
        var idat = new MemoryStream();
        int width = 0, height = 0;
        // Skips the eight-byte PNG signature.
        var at = 8;
        while (at < png.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                // Bit depth 8 and colour type 6 mean four bytes a pixel, which the row arithmetic
                // below relies on.
                Assert.Equal(8, data[8]);
                Assert.Equal(6, data[9]);
            }
            else if (type == "IDAT")
            {
                idat.Write(data);
            }
            // Length, type and checksum take four bytes each around the data; the checksum is not
            // compared.
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Each row starts with a filter byte, so at width 64 rows are 257 bytes apart. Filter
            // 0 means the bytes can be copied as they are.
            Assert.Equal(0, rows[y * (width * 4 + 1)]);
            Array.Copy(rows, y * (width * 4 + 1) + 1, rgba, y * width * 4, width * 4);
        }
        return (width, height, rgba);
    }
}
