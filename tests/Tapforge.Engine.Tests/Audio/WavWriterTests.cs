/*
 * Checks the WAV writer from outside, by reading back the bytes of a finished file and by asking
 * for a file that cannot be made. Each test gets its own temp folder, because xUnit builds a new
 * instance per test and disposes it afterwards.
 */
using System.Buffers.Binary;
using Tapforge.Engine.Audio;

namespace Tapforge.Engine.Tests.Audio;

public sealed class WavWriterTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tapforge-wav-" + Guid.NewGuid().ToString("N"));

    public WavWriterTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try
        {
            // Deletes the folder with its contents; an IOException here is ignored so that cleanup
            // cannot fail a test that passed.
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Dispose_AfterBlocks_WritesAMonoPcmHeaderWithTheSizes()
    {
        var path = Path.Combine(_dir, "out.wav");
        var wav = WavWriter.Create(path, out var error)!;
        Assert.Null(error);

        wav.Write(new[] { 0f, 0.5f, -0.5f, 1.5f });
        wav.Write(new float[3000]);
        // The header's sizes cover both blocks, so the file is read only once the writer is
        // closed.
        wav.Dispose();

        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(Mixer.SampleRate, (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
        // 4 + 3000 samples of 2 bytes make 6008 data bytes; with the 44-byte header the file is
        // 6052 long, and the RIFF size leaves out its first 8 bytes.
        Assert.Equal(3004 * 2, (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));
        Assert.Equal(bytes.Length - 8, (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(44 + 3004 * 2, bytes.Length);
        // Samples start at byte 44, so 46 is the second one, 0.5. The fourth, 1.5, must be held at
        // the largest short instead of wrapping to a negative value.
        Assert.Equal(16384, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46)));
        Assert.Equal(-16384, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(48)));
        Assert.Equal(short.MaxValue, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(50)));
    }

    [Fact]
    public void Create_InAFolderThatIsMissing_SaysWhyAndGivesNothing()
    {
        // The test's folder exists but the two below it do not, and Create reports that through
        // its error text instead of throwing.
        var wav = WavWriter.Create(Path.Combine(_dir, "no", "such", "out.wav"), out var error);

        Assert.Null(wav);
        Assert.Contains("cannot be written", error);
    }
}
