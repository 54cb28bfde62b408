/*
 * Runs the desktop App in-process with --headless, --autoplay and --audio-out, then measures the
 * WAV it wrote. Run prepares a data folder, builds the command line and returns the samples with
 * the frame count the app printed. Meanwhile a listener on GameSound.Played notes each cue and its
 * frame in _played, so a test can look for the matching onset in the samples. One test skips Run
 * and checks that bad output paths are refused.
 */
using Tapforge.Desktop;
using Tapforge.Engine.Audio;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Storage;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Tests.Sound;

/// <summary>--audio-out of whole autoplayed levels: what the game played, measured in the file it wrote.</summary>
[Collection("World")]
public sealed class AudioOutTests : GameTestBase
{
    /// <summary>
    /// Filled while App.Run is working. The frame places a cue in the file: at 735 samples a frame,
    /// frame 100 starts at sample 73500.
    /// </summary>
    private readonly List<(SoundCue Cue, long Frame)> _played = new();
    private readonly Action<SoundCue, float, long> _listener;

    public AudioOutTests()
    {
        // Fixes the reported network state, so that a run does not depend on the machine's
        // connection.
        Reachability.Override = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
        _listener = (cue, _, frame) => _played.Add((cue, frame));
        GameSound.Played += _listener;
    }

    protected override void Dispose(bool disposing)
    {
        // The event is static, so a listener left on it would outlive this test. The delegate is
        // kept in a field so that the very same one is removed.
        GameSound.Played -= _listener;
        base.Dispose(disposing);
    }

    /// <summary>Autoplayed levels of <paramref name="scene"/> to a WAV; the folder's settings set first.</summary>
    private (short[] Samples, long Frames) Run(string scene, string name, bool musicOff, params string[] extra)
    {
        var folder = Path.Combine(dataDir, name);
        if (musicOff)
        {
            // The effects alone: the onsets are measured without the drums of the loop under them.
            SettingsStore.Close();
            // The volume is written to the folder the run receives as --data-dir, then saved and
            // closed, so that the app finds it there when it starts.
            SettingsStore.Open(folder);
            SettingsStore.SetInt(SoundSettings.MusicVolumeKey, 0);
            SettingsStore.Save();
            SettingsStore.Close();
        }
        var wav = Path.Combine(dataDir, name + ".wav");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Two runner levels: the first alone picks up only a handful of coins.
        var args = new List<string> { "--headless", "--autoplay", "--scene", scene, "--levels", scene == "runner" ? "2" : "1", "--seed", "5", "--data-dir", folder, "--audio-out", wav };
        args.AddRange(extra);

        var code = App.Run(args, stdout, stderr);

        Assert.True(code == 0, "exit " + code + ": " + stderr);
        // Standard output must hold a single JSON object; other text around it would make the
        // parse throw.
        var frames = System.Text.Json.JsonDocument.Parse(stdout.ToString().Trim()).RootElement.GetProperty("frames").GetInt64();
        return (WavSamples.Read(wav), frames);
    }

    [Theory]
    [InlineData("brawler", new[] { SoundCue.Blow, SoundCue.Punch, SoundCue.Knockout })]
    [InlineData("runner", new[] { SoundCue.Coin, SoundCue.Gem, SoundCue.Cash })]
    public void AudioOut_AutoplayedLevel_HasAnOnsetAtEveryBlowOrPickupAndNeverClips(string scene, SoundCue[] moments)
    {
        var (samples, frames) = Run(scene, scene, musicOff: true);

        // The game clock drives the file: 735 samples a frame, whatever the machine's speed.
        Assert.InRange(samples.Length, frames * WavSamples.PerFrame - 1, frames * WavSamples.PerFrame + 1);
        var events = _played.Where(p => moments.Contains(p.Cue)).ToList();
        // With too few moments the onset check below would pass while proving next to nothing.
        Assert.True(events.Count >= 3, scene + ": only " + events.Count + " of its moments were played");
        var missed = events.Where(e => !WavSamples.OnsetNear(samples, e.Frame)).ToList();
        Assert.True(missed.Count == 0, "no onset within two frames of: " + string.Join(", ", missed.Select(m => m.Cue + "@" + m.Frame)) + " (of " + events.Count + ")");
        // The cast to int comes before Abs because the absolute value of short.MinValue does not
        // fit a short and would throw.
        var peak = samples.Max(s => Math.Abs((int)s));
        // The lower bound rules out a nearly silent file; the upper one is the mixer's ceiling in
        // 16-bit units, plus one for rounding.
        Assert.InRange(peak, 3000, (int)(Mixer.Ceiling * short.MaxValue) + 1);
    }

    [Theory]
    [InlineData("brawler")]
    [InlineData("runner")]
    public void AudioOut_WithTheMusic_IsNeverSilentAndNeverClips(string scene)
    {
        var (samples, _) = Run(scene, scene + "-music", musicOff: false);

        // Every second of the run holds sound: at least the music.
        for (var s = 0; s + 44100 <= samples.Length; s += 44100)
        {
            // Each window of 44100 samples is one second, or 60 frames of 735, and has its own
            // peak. A shorter remainder at the end is not checked.
            var peak = 0;
            for (var i = s; i < s + 44100; i++) peak = Math.Max(peak, Math.Abs((int)samples[i]));
            Assert.True(peak > 1000, "second " + s / 44100 + " is silent");
        }
        Assert.True(samples.Max(s => Math.Abs((int)s)) <= (int)(Mixer.Ceiling * short.MaxValue) + 1);
    }

    [Fact]
    public void AudioOut_Muted_IsSilentAndAsLong()
    {
        var (samples, frames) = Run("brawler", "muted", musicOff: false, "--mute");

        Assert.InRange(samples.Length, frames * WavSamples.PerFrame - 1, frames * WavSamples.PerFrame + 1);
        Assert.All(samples, s => Assert.Equal(0, s));
        // Muting silences the output only; the game still raises its cues.
        Assert.Contains(_played, p => p.Cue == SoundCue.Blow);
        // --mute is for the run: the stored choice is untouched.
        SettingsStore.Open(Path.Combine(dataDir, "muted"));
        // The key must be absent, since even a stored "not muted" would mean that the run had
        // written to the settings.
        Assert.False(SettingsStore.HasKey(SoundSettings.MutedKey));
    }

    [Fact]
    public void AudioOut_SameSeedTwice_WritesTheSameFile()
    {
        var first = Run("runner", "one", musicOff: false).Samples;
        GameSoundReset();
        // A new folder gives the second run the same empty settings as the first, with no progress
        // carried over; the seed is the same too.
        var second = Run("runner", "two", musicOff: false).Samples;

        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData("{dir}/out.mp3", "must name a .wav file")]
    [InlineData("{dir}", "is a folder")]
    [InlineData("{dir}/same.jsonl.wav|record", "is also the --record file")]
    public void AudioOut_UnusablePath_IsRefusedBeforeAnythingRuns(string path, string message)
    {
        // The case data are constants, so {dir} stands for the test's folder and the suffix
        // |record asks for the same file to be passed to --record as well.
        var record = path.EndsWith("|record", StringComparison.Ordinal);
        var file = path.Replace("|record", "").Replace("{dir}", dataDir);
        var args = new List<string> { "--headless", "--frames", "5", "--data-dir", Path.Combine(dataDir, "d"), "--audio-out", file };
        if (record) args.AddRange(new[] { "--record", file });
        var stderr = new StringWriter();

        var code = App.Run(args, new StringWriter(), stderr);

        Assert.Equal(ExitCodes.BadCommandLine, code);
        Assert.Contains(message, stderr.ToString());
    }

    /// <summary>
    /// Forgets the cues heard so far, so that those of the next run are not mixed with them.
    /// </summary>
    private void GameSoundReset() => _played.Clear();
}
