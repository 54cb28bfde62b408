using System.Buffers.Binary;

namespace Tapforge.Engine.Audio;

/// <summary>
/// A sink that writes what it gets to a WAV file: 16-bit PCM, mono, <see cref="Mixer.SampleRate"/>.
/// The header's sizes are filled in when it is disposed, so a file cut short by a crash still
/// opens with the length it says (0) and a player reads what is there. A write that fails sets
/// <see cref="Error"/> and writes nothing more; the game goes on. Blocks are converted into one
/// buffer made up front, so writing allocates nothing.
/// </summary>
public sealed class WavWriter : IAudioSink, IDisposable
{
    private const int HeaderSize = 44;

    private readonly FileStream _file;
    private readonly byte[] _buffer = new byte[Mixer.BlockSize * 2];
    private bool _closed;

    private WavWriter(string path, FileStream file)
    {
        Path = path;
        _file = file;
    }

    public string Path { get; }

    /// <summary>Samples written so far.</summary>
    public long SampleCount { get; private set; }

    /// <summary>Why the file stopped being written, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Creates (or replaces) the file and writes its header; null and a message when it cannot.</summary>
    public static WavWriter? Create(string path, out string? error)
    {
        error = null;
        try
        {
            var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            var w = new WavWriter(path, file);
            w.WriteHeader(0);
            return w;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = "\"" + path + "\" cannot be written: " + e.Message;
            return null;
        }
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        if (_closed || Error != null) return;
        try
        {
            while (samples.Length > 0)
            {
                var n = Math.Min(samples.Length, _buffer.Length / 2);
                for (var i = 0; i < n; i++)
                {
                    var s = samples[i];
                    var v = s >= 1f ? short.MaxValue : s <= -1f ? (short)-short.MaxValue : (short)float.Round(s * short.MaxValue);
                    BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(i * 2), v);
                }
                _file.Write(_buffer, 0, n * 2);
                SampleCount += n;
                samples = samples[n..];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error = "\"" + Path + "\" could not be written: " + e.Message;
        }
    }

    /// <summary>Fills in the sizes and closes the file.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        try
        {
            if (Error == null)
            {
                _file.Flush();
                WriteHeader(SampleCount);
            }
            _file.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error ??= "\"" + Path + "\" could not be finished: " + e.Message;
        }
    }

    private void WriteHeader(long samples)
    {
        var data = (uint)Math.Min(samples * 2, uint.MaxValue - HeaderSize);
        Span<byte> h = stackalloc byte[HeaderSize];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + HeaderSize - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 1); // mono
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], Mixer.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], Mixer.SampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        _file.Seek(0, SeekOrigin.Begin);
        _file.Write(h);
        _file.Seek(0, SeekOrigin.End);
    }
}
