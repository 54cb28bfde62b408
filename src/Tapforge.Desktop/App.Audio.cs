using Tapforge.Engine.Audio;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;
using Tapforge.Game.Sound;

namespace Tapforge.Desktop;

// Sound for the run and the desktop keys, and --audio-out: the mixer's output written to a WAV
// file on the game clock, so a headless run's file is the same every time and lines up with its frames.
public static partial class App
{
    /// <summary>--audio-out must be a .wav file in a folder that exists or can be made, and not the --record file.</summary>
    private static bool CheckAudioOut(Options options, TextWriter stderr)
    {
        if (options.AudioOut == null) return true;
        if (!CheckOutputFile("--audio-out", options.AudioOut, ".wav", stderr)) return false;
        if (options.Record != null && string.Equals(Path.GetFullPath(options.Record), Path.GetFullPath(options.AudioOut), StringComparison.Ordinal))
        {
            stderr.WriteLine("--audio-out: \"" + options.AudioOut + "\" is also the --record file; name two files.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Sets the world's sound up (the effects made, the volumes and mute from the settings or
    /// --mute, the scene's music) and its desktop keys, and opens the --audio-out file as one more
    /// output of the mixer. Null without --audio-out, or when the file cannot be made (<paramref name="failed"/>).
    /// </summary>
    private static WavWriter? StartAudio(World world, string scene, Options options, TextWriter stderr, out bool failed)
    {
        failed = false;
        var previous = World.Current;
        World.Current = world;
        try
        {
            GameSound.Start(world, scene, options.Mute);
        }
        finally
        {
            World.Current = previous;
        }
        DesktopKeys.Of(world);
        if (options.AudioOut == null) return null;
        var wav = WavWriter.Create(options.AudioOut, out var error);
        if (wav == null)
        {
            stderr.WriteLine("--audio-out: " + error);
            failed = true;
            return null;
        }
        world.Host.Audio.AddSink(wav);
        return wav;
    }

    /// <summary>Closes the --audio-out file; the exit code says if it could not be written.</summary>
    private static int FinishAudio(World world, WavWriter? wav, int code, TextWriter stderr)
    {
        if (wav == null) return code;
        world.Host.Audio.RemoveSink(wav);
        wav.Dispose();
        if (wav.Error == null) return code;
        stderr.WriteLine("--audio-out: " + wav.Error);
        return code == ExitCodes.Ok ? ExitCodes.OutputFailed : code;
    }
}
