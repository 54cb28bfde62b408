using static Tapforge.Game.Sound.Synth;

namespace Tapforge.Game.Sound;

// The recipe of every effect: layers of tones, noise and bells, each normalised to a peak of 0.9
// so that <see cref="SoundBank.Gain"/> alone sets how loud it plays.
public static partial class SoundBank
{
    private const float Peak = 0.9f;

    // Notes used by the jingles (Hz).
    private const float C5 = 523.25f, D5 = 587.33f, E5 = 659.25f, G5 = 783.99f, A5 = 880f, B5 = 987.77f;
    private const float C6 = 1046.5f, E6 = 1318.5f, G6 = 1567.98f;

    private static float[] Make(SoundCue cue) => cue switch
    {
        SoundCue.StartTap => StartTap(),
        SoundCue.Button => Button(),
        SoundCue.Win => Win(),
        SoundCue.Lose => Lose(),
        SoundCue.Aim => Aim(),
        SoundCue.Miss => Miss(),
        SoundCue.Stretch => Stretch(),
        SoundCue.Punch => Punch(),
        SoundCue.Blow => Blow(),
        SoundCue.Knockout => Knockout(),
        SoundCue.BlockTaken => BlockTaken(),
        SoundCue.PowerTick => PowerTick(),
        SoundCue.GateGood => GateGood(),
        SoundCue.GateBad => GateBad(),
        SoundCue.Coin => Coin(),
        SoundCue.Gem => Gem(),
        SoundCue.Cash => Cash(),
        SoundCue.BoxHit => BoxHit(),
        SoundCue.BoxBurst => BoxBurst(),
        SoundCue.EnemyThrown => EnemyThrown(),
        SoundCue.Hurt => Hurt(),
        SoundCue.PlateReached => PlateReached(),
        SoundCue.Reward => Reward(),
        SoundCue.Jump => Jump(),
        SoundCue.Slide => Slide(),
        SoundCue.Fall => Fall(),
        SoundCue.BallRaise => BallRaise(),
        SoundCue.BallThrow => BallThrow(),
        SoundCue.Splash => Splash(),
        SoundCue.Bend => Bend(),
        SoundCue.Tube => Tube(),
        SoundCue.Switch => Switch(),
        SoundCue.Step => Step(),
        SoundCue.Sensor => Sensor(),
        _ => Plop(),
    };

    // A bright pop and a fifth above it: the game begins.
    private static float[] StartTap()
    {
        var b = Buffer(0.3f);
        Tone(b, 0f, 0.12f, 520f, 700f, Wave.Triangle, 0.7f, decay: 0.05f);
        Tone(b, 0.06f, 0.24f, 1040f, 1050f, Wave.Sine, 0.6f, decay: 0.08f);
        Bell(b, 0.06f, 0.24f, 1560f, 0.25f, decay: 0.06f);
        return Normalize(b, Peak);
    }

    private static float[] Button()
    {
        var b = Buffer(0.07f);
        Tone(b, 0f, 0.07f, 1400f, 950f, Wave.Triangle, 0.8f, decay: 0.018f);
        Noise(b, 0f, 0.01f, 6000f, 3000f, 0.3f, decay: 0.003f, highPass: 1500f, seed: 2);
        return Normalize(b, Peak);
    }

    // Up the major chord and a bell-lit chord on top.
    private static float[] Win()
    {
        var b = Buffer(1.5f);
        float[] notes = { C5, E5, G5, C6 };
        for (var i = 0; i < notes.Length; i++)
        {
            Tone(b, i * 0.11f, 0.3f, notes[i], notes[i], Wave.Square, 0.22f, decay: 0.12f);
            Tone(b, i * 0.11f, 0.3f, notes[i] * 2f, notes[i] * 2f, Wave.Sine, 0.15f, decay: 0.08f);
        }
        foreach (var f in new[] { C6, E6, G6 }) Bell(b, 0.46f, 1.0f, f, 0.22f, ratio: 2f, index: 1.5f, decay: 0.35f);
        Tone(b, 0.46f, 1.0f, C5, C5, Wave.Triangle, 0.3f, attack: 0.01f, decay: 0.4f, vibrato: 5f, depth: 0.004f);
        return Normalize(b, Peak);
    }

    // The sad trombone: four falling steps, the last one wobbling down.
    private static float[] Lose()
    {
        var b = Buffer(1.6f);
        float[] notes = { 392f, 370f, 349.2f };
        for (var i = 0; i < notes.Length; i++) Tone(b, i * 0.3f, 0.3f, notes[i], notes[i] * 0.985f, Wave.Saw, 0.3f, attack: 0.02f, decay: 0.25f);
        Tone(b, 0.9f, 0.7f, 329.6f, 300f, Wave.Saw, 0.3f, attack: 0.02f, decay: 0.5f, vibrato: 6f, depth: 0.02f);
        Tone(b, 0f, 1.6f, 98f, 82f, Wave.Triangle, 0.25f, attack: 0.05f, decay: 0.8f);
        return Normalize(Saturate(b, 1.2f), Peak);
    }

    // A wooden tock: the block answers the finger.
    private static float[] Aim()
    {
        var b = Buffer(0.09f);
        Tone(b, 0f, 0.09f, 620f, 480f, Wave.Sine, 0.8f, decay: 0.02f);
        Noise(b, 0f, 0.015f, 4000f, 1500f, 0.4f, decay: 0.004f, seed: 3);
        return Normalize(b, Peak);
    }

    // Two dull low blips: nothing there.
    private static float[] Miss()
    {
        var b = Buffer(0.24f);
        Tone(b, 0f, 0.08f, 190f, 180f, Wave.Square, 0.4f, decay: 0.04f);
        Tone(b, 0.12f, 0.1f, 160f, 150f, Wave.Square, 0.4f, decay: 0.05f);
        return Normalize(Lowpassed(b, 900f), Peak);
    }

    // A rubbery boing rising as the leg reaches out.
    private static float[] Stretch()
    {
        var b = Buffer(0.42f);
        Tone(b, 0f, 0.42f, 170f, 760f, Wave.Triangle, 0.7f, attack: 0.01f, decay: 0.3f, vibrato: 14f, depth: 0.05f);
        Tone(b, 0f, 0.42f, 340f, 1520f, Wave.Sine, 0.2f, attack: 0.01f, decay: 0.2f, vibrato: 14f, depth: 0.05f);
        Noise(b, 0f, 0.3f, 800f, 3000f, 0.15f, attack: 0.05f, decay: 0.1f, highPass: 400f, seed: 4);
        return Normalize(b, Peak);
    }

    // A body blow: a short thud with a slap on top.
    private static float[] Punch()
    {
        var b = Buffer(0.18f);
        Tone(b, 0f, 0.18f, 150f, 55f, Wave.Sine, 0.9f, decay: 0.05f);
        Noise(b, 0f, 0.06f, 3500f, 400f, 0.6f, decay: 0.015f, seed: 5);
        return Normalize(Saturate(b, 1.5f), Peak);
    }

    // The winning blow: a harder smack with a crack and a low body.
    private static float[] Blow()
    {
        var b = Buffer(0.3f);
        Noise(b, 0f, 0.008f, 9000f, 6000f, 0.8f, decay: 0.002f, seed: 6);
        Noise(b, 0f, 0.12f, 6000f, 700f, 0.8f, decay: 0.03f, seed: 7);
        Tone(b, 0f, 0.3f, 120f, 40f, Wave.Sine, 1f, decay: 0.08f);
        return Normalize(Saturate(b, 2f), Peak);
    }

    // A boom with a cartoon whistle falling away: the enemy is out.
    private static float[] Knockout()
    {
        var b = Buffer(0.75f);
        Tone(b, 0f, 0.55f, 95f, 30f, Wave.Sine, 1f, decay: 0.15f);
        Noise(b, 0f, 0.35f, 3000f, 200f, 0.7f, decay: 0.08f, seed: 8);
        Tone(b, 0.05f, 0.6f, 1500f, 350f, Wave.Sine, 0.3f, attack: 0.02f, decay: 0.3f, vibrato: 9f, depth: 0.015f);
        return Normalize(Saturate(b, 1.8f), Peak);
    }

    // Two bell notes up: the block is yours.
    private static float[] BlockTaken()
    {
        var b = Buffer(0.6f);
        Bell(b, 0f, 0.4f, A5, 0.5f, ratio: 2f, index: 1.2f, decay: 0.15f);
        Bell(b, 0.07f, 0.53f, E6, 0.5f, ratio: 2f, index: 1.2f, decay: 0.2f);
        return Normalize(b, Peak);
    }

    private static float[] PowerTick()
    {
        var b = Buffer(0.035f);
        Tone(b, 0f, 0.035f, 1100f, 1150f, Wave.Sine, 0.8f, decay: 0.012f);
        return Normalize(b, Peak);
    }

    // A rising sparkle through a good gate.
    private static float[] GateGood()
    {
        var b = Buffer(0.4f);
        Tone(b, 0f, 0.3f, 500f, 1500f, Wave.Triangle, 0.5f, attack: 0.01f, decay: 0.15f);
        Bell(b, 0.12f, 0.28f, G6, 0.3f, ratio: 3f, index: 1f, decay: 0.1f);
        Noise(b, 0f, 0.3f, 9000f, 9000f, 0.12f, attack: 0.05f, decay: 0.1f, highPass: 5000f, seed: 9);
        return Normalize(b, Peak);
    }

    // A falling buzz through a bad one.
    private static float[] GateBad()
    {
        var b = Buffer(0.36f);
        Tone(b, 0f, 0.36f, 420f, 140f, Wave.Square, 0.5f, attack: 0.005f, decay: 0.2f);
        Tone(b, 0f, 0.36f, 428f, 143f, Wave.Saw, 0.3f, attack: 0.005f, decay: 0.2f);
        return Normalize(Lowpassed(b, 1800f), Peak);
    }

    // The classic two-note coin.
    private static float[] Coin()
    {
        var b = Buffer(0.26f);
        Tone(b, 0f, 0.06f, B5, B5, Wave.Square, 0.4f, decay: 0f);
        Tone(b, 0.06f, 0.2f, E6, E6, Wave.Square, 0.4f, decay: 0.07f);
        return Normalize(Lowpassed(b, 5000f), Peak);
    }

    // Glass: a high bell with a shimmer.
    private static float[] Gem()
    {
        var b = Buffer(0.4f);
        Bell(b, 0f, 0.4f, 1760f, 0.6f, ratio: 2.76f, index: 1.8f, decay: 0.12f);
        Bell(b, 0.04f, 0.36f, 2637f, 0.3f, ratio: 2.76f, index: 1f, decay: 0.1f);
        return Normalize(b, Peak);
    }

    // Ka-ching: a bright rattle and two bells.
    private static float[] Cash()
    {
        var b = Buffer(0.45f);
        Noise(b, 0f, 0.06f, 9000f, 6000f, 0.5f, decay: 0.02f, highPass: 2500f, seed: 10);
        Bell(b, 0.05f, 0.4f, 2093f, 0.5f, ratio: 3.01f, index: 1.5f, decay: 0.12f);
        Bell(b, 0.09f, 0.36f, 2637f, 0.45f, ratio: 3.01f, index: 1.5f, decay: 0.12f);
        return Normalize(b, Peak);
    }

    // A knock on a wooden crate.
    private static float[] BoxHit()
    {
        var b = Buffer(0.14f);
        Tone(b, 0f, 0.14f, 240f, 170f, Wave.Triangle, 0.7f, decay: 0.03f);
        Noise(b, 0f, 0.05f, 1800f, 600f, 0.6f, decay: 0.012f, seed: 11);
        return Normalize(b, Peak);
    }

    // The crate bursts: a crash that dies slowly, and a thump under it.
    private static float[] BoxBurst()
    {
        var b = Buffer(0.5f);
        Noise(b, 0f, 0.5f, 6000f, 500f, 0.8f, decay: 0.12f, seed: 12);
        Tone(b, 0f, 0.25f, 110f, 45f, Wave.Sine, 0.8f, decay: 0.07f);
        for (var i = 0; i < 5; i++) Noise(b, 0.04f + i * 0.05f, 0.03f, 3000f, 1500f, 0.4f, decay: 0.008f, seed: (uint)(20 + i));
        return Normalize(Saturate(b, 1.5f), Peak);
    }

    // A whoosh up and away: the enemy is sent flying.
    private static float[] EnemyThrown()
    {
        var b = Buffer(0.45f);
        Noise(b, 0f, 0.45f, 500f, 4000f, 0.8f, attack: 0.06f, decay: 0.2f, highPass: 300f, seed: 13);
        Tone(b, 0f, 0.12f, 200f, 90f, Wave.Sine, 0.6f, decay: 0.04f);
        Tone(b, 0.03f, 0.3f, 500f, 1300f, Wave.Sine, 0.2f, attack: 0.02f, decay: 0.12f);
        return Normalize(b, Peak);
    }

    // A crunch: the runner is knocked out.
    private static float[] Hurt()
    {
        var b = Buffer(0.4f);
        Noise(b, 0f, 0.2f, 2500f, 300f, 0.8f, decay: 0.05f, seed: 14);
        Tone(b, 0f, 0.4f, 220f, 55f, Wave.Saw, 0.5f, decay: 0.12f);
        return Normalize(Lowpassed(Saturate(b, 2f), 3000f), Peak);
    }

    // A ding per plate; the caller raises the pitch plate by plate.
    private static float[] PlateReached()
    {
        var b = Buffer(0.35f);
        Bell(b, 0f, 0.35f, C6, 0.7f, ratio: 2f, index: 1f, decay: 0.12f);
        Tone(b, 0f, 0.35f, C5, C5, Wave.Triangle, 0.25f, decay: 0.1f);
        return Normalize(b, Peak);
    }

    // A cascade of coins up the scale and a bell to close: the multiplier pays.
    private static float[] Reward()
    {
        var b = Buffer(1.0f);
        float[] notes = { C6, D5 * 2f, E6, G6, A5 * 2f, C6 * 2f };
        for (var i = 0; i < notes.Length; i++)
        {
            Tone(b, i * 0.07f, 0.05f, notes[i] * 0.75f, notes[i] * 0.75f, Wave.Square, 0.25f);
            Tone(b, i * 0.07f + 0.05f, 0.15f, notes[i], notes[i], Wave.Square, 0.25f, decay: 0.05f);
        }
        Bell(b, 0.45f, 0.55f, C6 * 2f, 0.4f, ratio: 2f, index: 1.5f, decay: 0.2f);
        return Normalize(Lowpassed(b, 6000f), Peak);
    }

    private static float[] Jump()
    {
        var b = Buffer(0.18f);
        Tone(b, 0f, 0.18f, 280f, 760f, Wave.Square, 0.5f, decay: 0.1f);
        return Normalize(Lowpassed(b, 3000f), Peak);
    }

    // A swish falling in pitch: under the bar.
    private static float[] Slide()
    {
        var b = Buffer(0.35f);
        Noise(b, 0f, 0.35f, 3500f, 600f, 0.8f, attack: 0.03f, decay: 0.15f, highPass: 250f, seed: 15);
        return Normalize(b, Peak);
    }

    private static float[] Fall()
    {
        var b = Buffer(0.45f);
        Tone(b, 0f, 0.35f, 600f, 150f, Wave.Triangle, 0.5f, decay: 0.15f);
        Tone(b, 0.25f, 0.2f, 120f, 50f, Wave.Sine, 0.8f, decay: 0.05f);
        Noise(b, 0.25f, 0.1f, 1500f, 300f, 0.4f, decay: 0.03f, seed: 16);
        return Normalize(b, Peak);
    }

    // A rising bubble: water gathers into a ball.
    private static float[] BallRaise()
    {
        var b = Buffer(0.4f);
        Tone(b, 0f, 0.4f, 260f, 900f, Wave.Sine, 0.7f, attack: 0.05f, decay: 0.25f, vibrato: 22f, depth: 0.08f);
        Noise(b, 0f, 0.4f, 1200f, 2500f, 0.15f, attack: 0.1f, decay: 0.15f, highPass: 600f, seed: 17);
        return Normalize(b, Peak);
    }

    private static float[] BallThrow()
    {
        var b = Buffer(0.32f);
        Noise(b, 0f, 0.32f, 900f, 5000f, 0.8f, attack: 0.02f, decay: 0.1f, highPass: 500f, seed: 18);
        Tone(b, 0f, 0.15f, 700f, 300f, Wave.Sine, 0.3f, decay: 0.05f);
        return Normalize(b, Peak);
    }

    // A splash: a wash of noise and a scatter of droplets.
    private static float[] Splash()
    {
        var b = Buffer(0.6f);
        Noise(b, 0f, 0.6f, 5000f, 800f, 0.8f, attack: 0.005f, decay: 0.15f, seed: 19);
        var state = 0x9E3779B9u;
        for (var i = 0; i < 9; i++)
        {
            state = state * 1664525u + 1013904223u;
            var f = 700f + (state >> 20) % 1400;
            Tone(b, 0.02f + i * 0.045f, 0.05f, f, f * 1.6f, Wave.Sine, 0.3f, decay: 0.015f);
        }
        return Normalize(b, Peak);
    }

    // A swell of flowing water.
    private static float[] Bend()
    {
        var b = Buffer(0.7f);
        Noise(b, 0f, 0.7f, 600f, 2200f, 0.8f, attack: 0.25f, decay: 0f, highPass: 300f, seed: 21);
        Tone(b, 0f, 0.7f, 180f, 260f, Wave.Sine, 0.35f, attack: 0.2f, vibrato: 5f, depth: 0.06f);
        return Normalize(b, Peak);
    }

    // A rushing stream rising through the tube.
    private static float[] Tube()
    {
        var b = Buffer(0.6f);
        Noise(b, 0f, 0.6f, 1500f, 4500f, 0.8f, attack: 0.08f, decay: 0.3f, highPass: 800f, seed: 22);
        Tone(b, 0f, 0.6f, 300f, 600f, Wave.Sine, 0.2f, attack: 0.08f, decay: 0.3f, vibrato: 18f, depth: 0.05f);
        return Normalize(b, Peak);
    }

    // Two quick notes up: something was switched.
    private static float[] Switch()
    {
        var b = Buffer(0.12f);
        Tone(b, 0f, 0.05f, 880f, 880f, Wave.Triangle, 0.6f, decay: 0.02f);
        Tone(b, 0.05f, 0.07f, 1320f, 1320f, Wave.Triangle, 0.6f, decay: 0.025f);
        return Normalize(b, Peak);
    }

    private static float[] Step()
    {
        var b = Buffer(0.05f);
        Tone(b, 0f, 0.05f, 700f, 720f, Wave.Triangle, 0.8f, decay: 0.015f);
        return Normalize(b, Peak);
    }

    private static float[] Sensor()
    {
        var b = Buffer(0.25f);
        Bell(b, 0f, 0.25f, 1318.5f, 0.6f, ratio: 2f, index: 0.8f, decay: 0.07f);
        return Normalize(b, Peak);
    }

    // A round plop: something was moved to where the finger tapped.
    private static float[] Plop()
    {
        var b = Buffer(0.18f);
        Tone(b, 0f, 0.18f, 380f, 140f, Wave.Sine, 0.8f, decay: 0.05f);
        Tone(b, 0f, 0.05f, 900f, 1800f, Wave.Sine, 0.25f, decay: 0.015f);
        return Normalize(b, Peak);
    }

    private static float[] Lowpassed(float[] b, float hz)
    {
        var a = 1f - float.Exp(-2f * float.Pi * hz / Rate);
        var y = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            y += a * (b[i] - y);
            b[i] = y;
        }
        return b;
    }
}
