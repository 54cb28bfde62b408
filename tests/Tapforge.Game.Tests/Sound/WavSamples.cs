using System.Buffers.Binary;

namespace Tapforge.Game.Tests.Sound;

/// <summary>The samples of a 16-bit mono WAV file as the game writes it, and where sounds begin in them.</summary>
internal static class WavSamples
{
    public const int PerFrame = 735;

    public static short[] Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length >= 44, "a WAV file has a 44-byte header");
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        var n = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)) / 2;
        Assert.Equal(bytes.Length - 44, n * 2);
        var samples = new short[n];
        for (var i = 0; i < n; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 2));
        return samples;
    }

    /// <summary>
    /// Whether a sound begins within <paramref name="frames"/> frames of the start of frame
    /// <paramref name="frame"/> (counted from 1, as the game's frame count is): somewhere there
    /// the changes of the signal (its first difference, so a new sound stands out over one
    /// already ringing) carry at least twice the energy of the 10 ms just before.
    /// </summary>
    public static bool OnsetNear(short[] samples, long frame, int frames = 2)
    {
        const int window = 220;
        var centre = (frame - 1) * PerFrame;
        var from = Math.Max(window + 1, centre - frames * PerFrame);
        var to = Math.Min(samples.Length - window, centre + frames * PerFrame);
        for (var at = from; at < to; at += 16)
        {
            var before = Energy(samples, at - window, window);
            var after = Energy(samples, at, window);
            if (after > 400.0 && after > 2.0 * before) return true;
        }
        return false;
    }

    /// <summary>Mean square of the first difference over <paramref name="length"/> samples from <paramref name="start"/>.</summary>
    private static double Energy(short[] s, long start, int length)
    {
        double sum = 0;
        for (var i = start; i < start + length; i++)
        {
            double d = s[i] - s[i - 1];
            sum += d * d;
        }
        return sum / length;
    }
}
