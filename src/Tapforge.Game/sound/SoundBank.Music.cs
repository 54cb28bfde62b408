/*
 * Renders the background music into plain sample arrays. SoundBank.Music calls MakeLoop under its
 * lock and keeps the clip, so a loop is normally rendered once. Each composer takes a pair of
 * buffers from LoopBuffer, adds its drums and notes into the longer one through the Synth calls,
 * and ends with FinishLoop, which fills and returns the shorter. Layers only ever add to what is
 * there, so their order within a bar hardly matters, but FinishLoop has to come last.
 */
using static Tapforge.Game.Sound.Synth;

namespace Tapforge.Game.Sound;

// The music loops: eight bars from a small step sequencer (drums, a bass line, a light
// arpeggio or pad over a chord per bar). Notes that ring past the end fold back onto the start,
// so the loop joins without a seam.
public static partial class SoundBank
{
    private const int StepsPerBar = 16;
    private const int Bars = 8;

    /// <summary>
    /// Semitones above the root. The first three make the triad; index 3, the octave, is reached
    /// only by the runner's arpeggio.
    /// </summary>
    private static readonly int[] Major = { 0, 4, 7, 12 };
    private static readonly int[] Minor = { 0, 3, 7, 12 };

    /// <summary>
    /// The last arm takes None as well, but Music returns null for that before it gets here.
    /// </summary>
    private static float[] MakeLoop(MusicLoop loop) => loop switch
    {
        MusicLoop.Brawler => BrawlerLoop(),
        MusicLoop.Runner => RunnerLoop(),
        _ => LabLoop(),
    };

    // A minor, about 110 beats a minute: a syncopated kick, a plucked bass and a dark arpeggio.
    private static float[] BrawlerLoop()
    {
        // A step is a sixteenth of a bar counted in samples, so a whole number of steps fills the
        // loop exactly: 8 * 16 * 6000 = 768000 samples.
        const int step = 6000;
        // Roots are MIDI note numbers, read together with the flags below by bar, so both arrays
        // need an entry for each of the Bars.
        int[] roots = { 57, 57, 53, 55, 57, 57, 53, 52 };
        bool[] minor = { true, true, false, false, true, true, false, false };
        var (b, ext) = LoopBuffer(step);
        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = minor[bar] ? Minor : Major;
            for (var s = 0; s < StepsPerBar; s++)
            {
                var t = Time(bar, s, step);
                if (s is 0 or 6 or 8 or 11) Kick(ext, t, 0.9f);
                // The bar and step go into the seed so that successive hits get different noise,
                // yet the same on every run.
                if (s is 4 or 12) Snare(ext, t, 0.45f, (uint)(bar * 16 + s));
                if (s % 2 == 0) Hat(ext, t, s % 4 == 2 ? 0.22f : 0.12f, (uint)(500 + bar * 16 + s));
                if (s is 0 or 3 or 6 or 8 or 10 or 14)
                {
                    // Two octaves under the root, with step 10 jumping up one: root 57 gives note
                    // 33 (55 Hz), then 45 (110 Hz).
                    var note = roots[bar] - 24 + (s == 10 ? 12 : 0);
                    Tone(ext, t, 0.2f, Hz(note), Hz(note), Wave.Saw, 0.35f, attack: 0.004f, decay: 0.09f);
                    Tone(ext, t, 0.2f, Hz(note), Hz(note), Wave.Sine, 0.35f, attack: 0.004f, decay: 0.12f);
                }
                // && binds first: every fourth step plays in all bars, and the odd steps join in
                // only in odd-numbered bars.
                if (s % 2 == 1 && bar % 2 == 1 || s % 4 == 0)
                {
                    var tone = chord[(s / 2) % 3];
                    var note = roots[bar] + tone + (s >= 8 ? 12 : 0);
                    Tone(ext, t, 0.16f, Hz(note), Hz(note), Wave.Square, 0.08f, attack: 0.003f, decay: 0.06f);
                }
            }
        }
        return FinishLoop(b, ext, 2200f);
    }

    // C major, about 126 beats a minute: four on the floor, an octave-bouncing bass, a bright arpeggio.
    private static float[] RunnerLoop()
    {
        const int step = 5250;
        int[] roots = { 60, 55, 57, 53, 60, 55, 53, 55 };
        bool[] minor = { false, false, true, false, false, false, false, false };
        var (b, ext) = LoopBuffer(step);
        int[] arp = { 0, 1, 2, 3, 2, 1, 0, 1 };
        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = minor[bar] ? Minor : Major;
            for (var s = 0; s < StepsPerBar; s++)
            {
                var t = Time(bar, s, step);
                if (s % 4 == 0) Kick(ext, t, 0.85f);
                if (s is 4 or 12) Snare(ext, t, 0.35f, (uint)(bar * 16 + s));
                if (s % 4 == 2) Hat(ext, t, 0.25f, (uint)(700 + bar * 16 + s));
                if (s % 2 == 0)
                {
                    var note = roots[bar] - 24 + (s % 4 == 2 ? 12 : 0);
                    Tone(ext, t, 0.14f, Hz(note), Hz(note), Wave.Square, 0.22f, attack: 0.003f, decay: 0.07f);
                    Tone(ext, t, 0.14f, Hz(note), Hz(note), Wave.Sine, 0.35f, attack: 0.003f, decay: 0.1f);
                }
                // The pattern climbs to the octave and back every half bar: at step 3 over root 60
                // it plays 60 + 12 + 12 = 84.
                var up = roots[bar] + 12 + chord[arp[s % 8]];
                Tone(ext, t, 0.12f, Hz(up), Hz(up), Wave.Triangle, 0.12f, attack: 0.002f, decay: 0.05f);
            }
        }
        return FinishLoop(b, ext, 4000f);
    }

    // D major, slow and sparse for the prototypes: a soft pad per bar and a few bell notes.
    private static float[] LabLoop()
    {
        const int step = 7875;
        int[] roots = { 62, 59, 55, 57, 62, 59, 55, 57 };
        bool[] minor = { false, true, false, false, false, true, false, false };
        var (b, ext) = LoopBuffer(step);
        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = minor[bar] ? Minor : Major;
            var t0 = Time(bar, 0, step);
            var barLength = StepsPerBar * step / (float)Rate;
            for (var k = 0; k < 3; k++)
            {
                var note = roots[bar] - 12 + chord[k];
                // The pad outlasts its bar by 0.4 s to overlap the next one's slow attack; the
                // last bar's overhang folds onto the start.
                Tone(ext, t0, barLength + 0.4f, Hz(note), Hz(note), Wave.Sine, 0.18f, attack: 0.6f, decay: 2.5f, vibrato: 4f, depth: 0.002f);
                // Tuned 0.3% sharp, so it beats slowly against the sine.
                Tone(ext, t0, barLength + 0.4f, Hz(note) * 1.003f, Hz(note) * 1.003f, Wave.Triangle, 0.06f, attack: 0.8f, decay: 2f);
            }
            Tone(ext, t0, barLength, Hz(roots[bar] - 24), Hz(roots[bar] - 24), Wave.Sine, 0.3f, attack: 0.05f, decay: 1.2f);
            foreach (var s in new[] { 0, 6, 10 })
            {
                var note = roots[bar] + 12 + chord[(bar + s) % 3];
                Bell(ext, Time(bar, s, step), 0.9f, Hz(note), 0.12f, ratio: 2f, index: 0.8f, decay: 0.3f);
            }
            for (var s = 2; s < StepsPerBar; s += 4) Hat(ext, Time(bar, s, step), 0.05f, (uint)(900 + bar * 16 + s));
        }
        return FinishLoop(b, ext, 3000f);
    }

    private static (float[] Loop, float[] Extended) LoopBuffer(int step)
    {
        // Both lengths are in samples; the first is the exact loop period that FinishLoop wraps
        // by.
        var length = Bars * StepsPerBar * step;
        // Two seconds of room past the end for the notes that ring on.
        return (new float[length], new float[length + 2 * Rate]);
    }

    private static float[] FinishLoop(float[] loop, float[] ext, float lowpass)
    {
        // Filtered before the fold, so the filter's state runs on across the join too.
        Lowpassed(ext, lowpass);
        // Sample loop.Length lands on 0, so the tail adds to the opening notes.
        for (var i = 0; i < ext.Length; i++) loop[i % loop.Length] += ext[i];
        // Scaling to 1 first gives the saturation the same drive however many layers were summed;
        // the second pass sets the final peak.
        return Normalize(Saturate(Normalize(loop, 1f), 1.1f), Peak);
    }

    /// <summary>
    /// Seconds from the loop's start; the cast keeps the division from dropping the fraction.
    /// </summary>
    private static float Time(int bar, int s, int step) => (bar * StepsPerBar + s) * (float)step / Rate;

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz; 12 less halves it, so 57 is 220 Hz.
    /// </summary>
    private static float Hz(int midi) => 440f * float.Pow(2f, (midi - 69) / 12f);

    private static void Kick(float[] b, float t, float gain)
    {
        Tone(b, t, 0.22f, 150f, 42f, Wave.Sine, gain, attack: 0.001f, decay: 0.07f);
        Noise(b, t, 0.006f, 5000f, 3000f, gain * 0.3f, decay: 0.002f, seed: 31);
    }

    private static void Snare(float[] b, float t, float gain, uint seed)
    {
        // The offset keeps snare seeds (104 to 224) clear of the hats', which start above 500.
        Noise(b, t, 0.16f, 7000f, 2000f, gain, decay: 0.045f, highPass: 900f, seed: seed + 100);
        Tone(b, t, 0.08f, 210f, 170f, Wave.Triangle, gain * 0.6f, decay: 0.025f);
    }

    private static void Hat(float[] b, float t, float gain, uint seed) =>
        Noise(b, t, 0.045f, 12000f, 10000f, gain, decay: 0.012f, highPass: 6500f, seed: seed);
}
