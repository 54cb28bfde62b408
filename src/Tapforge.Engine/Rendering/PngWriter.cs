/*
 * Builds a PNG in memory: the signature, an IHDR chunk with size and format, one IDAT chunk with
 * all rows zlib-compressed, and an empty IEND. Encode sets that order, and WriteChunk frames each
 * part with its length, type and a CRC taken from a table built once. The pixel array must hold at
 * least width * height entries.
 */
using System.IO.Compression;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Rendering;

/// <summary>Encodes RGBA32 pixels (bottom row first) as an 8-bit RGBA PNG (top row first).</summary>
internal static class PngWriter
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(Color32[] pixels, int width, int height)
    {
        using var png = new MemoryStream();
        png.Write(stackalloc byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });

        var ihdr = new byte[13];
        WriteBigEndian(ihdr, 0, (uint)width);
        WriteBigEndian(ihdr, 4, (uint)height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // colour type: truecolour with alpha
        WriteChunk(png, "IHDR", ihdr);

        using (var raw = new MemoryStream())
        {
            // Disposed before raw is read, because closing it writes the last compressed data and
            // the zlib checksum.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                // One filter byte, then four bytes per pixel: 9 bytes for a width of 2. Each row
                // is written before the buffer is refilled.
                var row = new byte[1 + width * 4];
                for (var y = height - 1; y >= 0; y--)
                {
                    row[0] = 0; // no filter
                    var o = 1;
                    var start = y * width;
                    for (var x = 0; x < width; x++)
                    {
                        var c = pixels[start + x];
                        row[o++] = c.R;
                        row[o++] = c.G;
                        row[o++] = c.B;
                        row[o++] = c.A;
                    }
                    z.Write(row);
                }
            }
            WriteChunk(png, "IDAT", raw.ToArray());
        }
        WriteChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        WriteBigEndian(head, 0, (uint)data.Length);
        for (var i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        var crc = 0xFFFFFFFFu;
        // The CRC covers type and data but not the length, hence the slice from 4.
        crc = Update(crc, head[4..]);
        crc = Update(crc, data);
        Span<byte> tail = stackalloc byte[4];
        WriteBigEndian(tail, 0, crc ^ 0xFFFFFFFFu);
        s.Write(tail);
    }

    private static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static void WriteBigEndian(Span<byte> b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            // Runs one byte through CRC-32, lowest bit first: 128 shifts down to 1 in seven steps,
            // and the eighth gives 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
