using System.Runtime.InteropServices;
using Tapforge.Engine.Audio;
using Tapforge.Engine.Core;
using static Raylib_cs.Raylib;

namespace Tapforge.Raylib;

/// <summary>
/// The window's sound output: a sink of the world's mixer that queues what the game renders each
/// frame and hands it to a Raylib audio stream as the device asks for more (<see cref="Pump"/>,
/// once a frame, on the window's thread). The queue starts the device only once it holds two of
/// the device's buffers, so the uneven pace of frames does not leave gaps; when it runs dry it
/// fills with silence and gathers again. Without a sound device the game says so once in the
/// log and plays silent.
/// </summary>
internal sealed unsafe class SoundDevice : IAudioSink, IDisposable
{
    /// <summary>Samples of one of the stream's buffers (about 23 ms).</summary>
    internal const int BufferSamples = 1024;

    // Room for a third of a second; past that the oldest samples go (a run faster than real time).
    private const int QueueSamples = 16384;
    private const int StartAt = 2 * BufferSamples;

    private static bool _saidNoDevice;

    private readonly short[] _queue = new short[QueueSamples];
    private readonly short[] _out = new short[BufferSamples];
    private Raylib_cs.AudioStream _stream;
    private int _read;
    private int _count;
    private bool _flowing;
    private bool _open;

    private SoundDevice()
    {
    }

    /// <summary>Samples waiting for the device.</summary>
    internal int Queued => _count;

    /// <summary>Buffers the device got with too little in the queue (filled out with silence).</summary>
    internal int Underruns { get; private set; }

    /// <summary>Opens the default sound device and a mono stream at the mixer's rate; null (said once in the log) when there is none.</summary>
    public static SoundDevice? Open()
    {
        bool ready;
        try
        {
            // The sound libraries say at length on the terminal that there is no card; the one
            // line of the game's log says it better.
            SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
            using (QuietStderr.Begin()) InitAudioDevice();
            ready = IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            ready = false;
        }
        finally
        {
            SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        }
        if (!ready)
        {
            if (!_saidNoDevice) Log.Info("No sound device could be opened; the game plays without sound.");
            _saidNoDevice = true;
            return null;
        }
        SetAudioStreamBufferSizeDefault(BufferSamples);
        var device = new SoundDevice { _stream = LoadAudioStream(Mixer.SampleRate, 16, 1), _open = true };
        if (!IsAudioStreamValid(device._stream))
        {
            Log.Info("The sound device would not take a stream; the game plays without sound.");
            CloseAudioDevice();
            return null;
        }
        // Both of the stream's buffers start as silence; the queue's samples follow once gathered.
        PlayAudioStream(device._stream);
        return device;
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            if (_count == QueueSamples)
            {
                _read = (_read + 1) % QueueSamples;
                _count--;
            }
            var s = samples[i];
            _queue[(_read + _count) % QueueSamples] = (short)(Math.Clamp(s, -1f, 1f) * short.MaxValue);
            _count++;
        }
    }

    /// <summary>Hands the device every buffer it has played out.</summary>
    public void Pump()
    {
        if (!_open) return;
        if (!_flowing && _count >= StartAt) _flowing = true;
        while (_flowing && IsAudioStreamProcessed(_stream))
        {
            var n = Math.Min(_count, BufferSamples);
            for (var i = 0; i < n; i++) _out[i] = _queue[(_read + i) % QueueSamples];
            _read = (_read + n) % QueueSamples;
            _count -= n;
            if (n < BufferSamples)
            {
                Array.Clear(_out, n, BufferSamples - n);
                Underruns++;
                _flowing = false;
            }
            fixed (short* p = _out) UpdateAudioStream(_stream, p, BufferSamples);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        StopAudioStream(_stream);
        UnloadAudioStream(_stream);
        CloseAudioDevice();
    }

    /// <summary>Points the process's stderr at /dev/null for a moment (Linux; elsewhere it does nothing).</summary>
    private readonly struct QuietStderr : IDisposable
    {
        private readonly int _saved;

        private QuietStderr(int saved) => _saved = saved;

        public static QuietStderr Begin()
        {
            if (!OperatingSystem.IsLinux()) return new QuietStderr(-1);
            try
            {
                var saved = dup(2);
                var devnull = open("/dev/null", 1);
                if (saved < 0 || devnull < 0) return new QuietStderr(-1);
                dup2(devnull, 2);
                close(devnull);
                return new QuietStderr(saved);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return new QuietStderr(-1);
            }
        }

        public void Dispose()
        {
            if (_saved < 0) return;
            dup2(_saved, 2);
            close(_saved);
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int dup(int fd);

        [DllImport("libc", SetLastError = true)]
        private static extern int dup2(int from, int to);

        [DllImport("libc", SetLastError = true)]
        private static extern int close(int fd);

        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
        private static extern int open(string path, int flags);
    }
}
